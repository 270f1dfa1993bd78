using System.Diagnostics;

namespace Engine;

/// <summary>Runs frames: one by one with a given duration, or against the wall clock until the program quits.</summary>
public static class FrameLoop
{
    private const double DefaultFrameRate = 60;

    // Asynchronous work that is making progress may take as long as the frame did, within these limits, even when
    // the frame has used up its budget. Loading then halves the frame rate instead of crawling one await a frame.
    private static readonly TimeSpan ShortestWorkSlice = TimeSpan.FromMilliseconds(8);
    private static readonly TimeSpan LongestWorkSlice = TimeSpan.FromMilliseconds(50);

    private static readonly Action[][] Subscribers =
        [.. Enum.GetValues<FramePhase>().Select(_ => Array.Empty<Action>())];
    private static readonly Queue<Action> PendingDestruction = [];

    /// <summary>Raised by <see cref="Reset"/> once the scenes are gone; services return to their first state.</summary>
    public static event Action? Resetting;

    public static double TargetFrameRate { get; set; } = DefaultFrameRate;

    /// <summary>Calls back in that phase of every frame. A subscription outlasts <see cref="Reset"/>.</summary>
    public static void Subscribe(FramePhase phase, Action callback) =>
        Subscribers[(int)phase] = [.. Subscribers[(int)phase], callback];

    public static void Unsubscribe(FramePhase phase, Action callback) =>
        Subscribers[(int)phase] = Array.FindAll(Subscribers[(int)phase], other => other != callback);

    /// <summary>Runs one frame that lasts the given time, however long it really takes.</summary>
    public static void Step(double seconds)
    {
        Clock.BeginFrame(seconds);
        using (FrameStages.Measure(FrameStage.Input))
        {
            Raise(FramePhase.Input);
            Raise(FramePhase.Actions);
            Raise(FramePhase.NetworkReceive);
            MainThread.RunPending();
        }

        using (FrameStages.Measure(FrameStage.Physics))
        {
            while (Clock.TryBeginFixedStep())
            {
                ComponentScheduler.FixedUpdate();
                Raise(FramePhase.Physics);
                Clock.EndFixedStep();
            }
        }

        using (FrameStages.Measure(FrameStage.Updates))
        {
            Raise(FramePhase.BeforeUpdate);
            ComponentScheduler.Update();
            Wait.ResumeDue();
            Raise(FramePhase.Animation);
            ComponentScheduler.LateUpdate();
            DestroyPending();
        }

        Measured(FrameStage.NetworkSend, FramePhase.NetworkSend);
        Measured(FrameStage.Interface, FramePhase.Interface);
        Measured(FrameStage.Render, FramePhase.Render);
        using (FrameStages.Measure(FrameStage.EndOfFrame))
        {
            Wait.EndOfFrameQueue.Resume();
        }

        using (FrameStages.Measure(FrameStage.Present))
        {
            Raise(FramePhase.Present);
            DestroyPending();
        }
    }

    /// <summary>Runs frames until <see cref="Application.Quit"/>, shuts down, and returns the exit code.</summary>
    public static int Run()
    {
        RunWhile(static () => Application.ExitCode is null);
        var exitCode = Application.ExitCode!.Value;
        Reset();
        return exitCode;
    }

    /// <summary>Runs frames against the wall clock for as long as the condition holds.</summary>
    public static void RunWhile(Func<bool> condition)
    {
        var previousStart = Stopwatch.GetTimestamp();
        while (condition())
        {
            var start = Stopwatch.GetTimestamp();
            Step(Stopwatch.GetElapsedTime(previousStart, start).TotalSeconds);
            previousStart = start;

            var spent = Stopwatch.GetElapsedTime(start);
            var slice = new TimeSpan(Math.Clamp(spent.Ticks, ShortestWorkSlice.Ticks, LongestWorkSlice.Ticks));
            using (FrameStages.Measure(FrameStage.AfterFrame))
            {
                MainThread.RunFor(TimeSpan.FromSeconds(1 / TargetFrameRate) - spent, whileBusy: slice);
            }
        }
    }

    /// <summary>
    /// Announces the quit, destroys every scene and leaves the engine as it was before its first frame.
    /// </summary>
    public static void Reset()
    {
        Application.RaiseQuitting();
        Scene.Reset();
        DestroyPending();
        Callbacks.InvokeEach(Resetting);
        Preferences.Close();
        ComponentScheduler.Reset();
        Wait.Reset();
        MainThread.Reset();
        Clock.Reset();
        Application.Reset();
        TargetFrameRate = DefaultFrameRate;
    }

    internal static void DestroyAtEndOfFrame(Action destroy) => PendingDestruction.Enqueue(destroy);

    private static void DestroyPending()
    {
        while (PendingDestruction.TryDequeue(out var destroy))
        {
            destroy();
        }
    }

    private static void Measured(FrameStage stage, FramePhase phase)
    {
        using (FrameStages.Measure(stage))
        {
            Raise(phase);
        }
    }

    private static void Raise(FramePhase phase)
    {
        foreach (var callback in Subscribers[(int)phase])
        {
            Callbacks.Invoke(callback);
        }
    }
}
