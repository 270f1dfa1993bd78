using System.Diagnostics;

namespace Engine;

/// <summary>
/// Adds up, while <see cref="IsRecording"/>, how long the main thread spends in each stage of its frames, and which
/// continuation took longest, so that a long frame can be laid open. Off, a stage costs one test of a flag.
/// </summary>
public static class FrameStages
{
    private static readonly long[] Ticks = new long[Enum.GetValues<FrameStage>().Length];
    private static (long Ticks, Delegate? Work) _longestWork;

    // A stage under way when the stages are taken counts only from then on, in what is taken next.
    private static long _takenAt;

    public static bool IsRecording { get; set; }

    /// <summary>Starts timing a stage, which ends when the returned timing is disposed.</summary>
    public static Timing Measure(FrameStage stage) => new(stage, IsRecording ? Stopwatch.GetTimestamp() : 0);

    /// <summary>The milliseconds spent in each stage since the last take, and the longest continuation; then clears.</summary>
    public static (double[] Milliseconds, string LongestWork, double LongestWorkMilliseconds) Take()
    {
        var milliseconds = Array.ConvertAll(Ticks, static ticks => ticks * 1000.0 / Stopwatch.Frequency);
        var longest = (NameOf(_longestWork.Work), _longestWork.Ticks * 1000.0 / Stopwatch.Frequency);
        Array.Clear(Ticks);
        _longestWork = default;
        _takenAt = Stopwatch.GetTimestamp();
        return (milliseconds, longest.Item1, longest.Item2);
    }

    internal static void NoteWork(Delegate work, long startTicks)
    {
        var ticks = Stopwatch.GetTimestamp() - Math.Max(startTicks, _takenAt);
        if (ticks > _longestWork.Ticks)
        {
            _longestWork = (ticks, work);
        }
    }

    // An await's continuation is a method of the box that holds the state machine, which is named after the
    // asynchronous method that awaited; a lambda is named after the method that it was written in.
    private static string NameOf(Delegate? work)
    {
        if (work is null)
        {
            return "";
        }

        var target = work.Target?.GetType();
        return target is { IsGenericType: true } && target.GetGenericArguments()[^1] is { } machine
            ? $"{machine.DeclaringType?.Name}.{machine.Name}"
            : $"{work.Method.DeclaringType?.DeclaringType?.Name ?? work.Method.DeclaringType?.Name}.{work.Method.Name}";
    }

    /// <summary>The time from the start of a stage; adds it to the stage when disposed.</summary>
    public readonly struct Timing(FrameStage stage, long start) : IDisposable
    {
        public void Dispose()
        {
            if (start != 0)
            {
                Ticks[(int)stage] += Stopwatch.GetTimestamp() - Math.Max(start, _takenAt);
            }
        }
    }
}
