namespace Engine;

/// <summary>The engine's time, in seconds. It moves only between frames, and only as the frame loop tells it.</summary>
public static class Clock
{
    public const float FixedDeltaTime = (float)FixedStep;

    private const double FixedStep = 0.02;

    // After a stall the game clock skips the lost time, or catching up on physics would cause the next stall.
    private const double LongestFrame = 0.2;

    // Keeps a frame of exactly n steps from running n - 1 of them through rounding.
    private const double StepTolerance = 1e-9;

    private static float _frameDeltaTime;
    private static long _fixedSteps;

    public static long FrameCount { get; private set; }

    /// <summary>Game time since the start.</summary>
    public static double Time { get; private set; }

    /// <summary>Time since the start, including the stalls that game time skips.</summary>
    public static double RealTime { get; private set; }

    /// <summary>The game time that this frame covers; within a fixed step, that step.</summary>
    public static float DeltaTime => IsInFixedStep ? FixedDeltaTime : _frameDeltaTime;

    public static float RealDeltaTime { get; private set; }

    internal static bool IsInFixedStep { get; private set; }

    /// <summary>
    /// How far the frame lies past the last fixed step, from 0 to 1; for interpolating between steps.
    /// </summary>
    public static float FixedStepFraction => (float)Math.Clamp(Time / FixedStep - _fixedSteps, 0, 1);

    internal static void BeginFrame(double seconds)
    {
        var gameSeconds = Math.Min(seconds, LongestFrame);
        FrameCount++;
        RealTime += seconds;
        RealDeltaTime = (float)seconds;
        Time += gameSeconds;
        _frameDeltaTime = (float)gameSeconds;
    }

    internal static bool TryBeginFixedStep() => IsInFixedStep = (_fixedSteps + 1) * FixedStep <= Time + StepTolerance;

    internal static void EndFixedStep()
    {
        _fixedSteps++;
        IsInFixedStep = false;
    }

    internal static void Reset()
    {
        (FrameCount, _fixedSteps, Time, RealTime) = (0, 0, 0, 0);
        (_frameDeltaTime, RealDeltaTime, IsInFixedStep) = (0, 0, false);
    }
}
