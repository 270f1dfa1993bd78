using System.Diagnostics;
using System.Globalization;

namespace Benchmarks;

/// <summary>
/// How the calling thread has spent its time since the last reading: on a core, or ready to run but waiting for one.
/// The wait is the delay that the machine itself adds. The kernel keeps both sums for each thread; where it does not,
/// the shares read as zero.
/// </summary>
internal sealed class WaitForCore
{
    private const string OwnThread = "/proc/thread-self/schedstat";
    private const double NanosecondsPerSecond = 1e9;

    private (long Ran, long Waited) _last = Read();
    private long _since = Stopwatch.GetTimestamp();

    /// <summary>The machine's load averaged over the last minute: the threads that ran or waited to.</summary>
    public static double LoadAverage() =>
        File.Exists("/proc/loadavg")
            ? double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture)
            : 0;

    /// <summary>The shares of the time since the last call, or since it was made, that the thread ran and waited.</summary>
    public (double Ran, double Waited) TakeShares()
    {
        var (now, at) = (Read(), Stopwatch.GetTimestamp());
        var seconds = NanosecondsPerSecond * Stopwatch.GetElapsedTime(_since, at).TotalSeconds;
        var shares = ((now.Ran - _last.Ran) / seconds, (now.Waited - _last.Waited) / seconds);
        (_last, _since) = (now, at);
        return shares;
    }

    // The first two of the three figures are the time on a core and the time on a run queue, in nanoseconds.
    private static (long Ran, long Waited) Read()
    {
        var figures = File.Exists(OwnThread) ? File.ReadAllText(OwnThread).Split(' ') : [];
        return figures.Length >= 2 && long.TryParse(figures[0], out var ran) && long.TryParse(figures[1], out var waited)
            ? (ran, waited)
            : (0, 0);
    }
}
