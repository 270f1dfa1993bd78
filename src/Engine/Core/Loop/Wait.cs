namespace Engine;

/// <summary>
/// Waits on the frame loop, for the main thread. A cancelled wait throws at the moment it would have been looked at
/// next, which is at most a frame later.
/// </summary>
public static class Wait
{
    internal static readonly ContinuationQueue EndOfFrameQueue = new();
    private static readonly ContinuationQueue NextFrameQueue = new(waitsForNewFrame: true);

    /// <summary>Resumes after the updates of the next frame.</summary>
    public static FrameAwaitable NextFrame(CancellationToken cancellation = default) =>
        new(NextFrameQueue, cancellation);

    /// <summary>Resumes when the frame has been drawn, before it is shown.</summary>
    public static FrameAwaitable EndOfFrame(CancellationToken cancellation = default) =>
        new(EndOfFrameQueue, cancellation);

    public static Task Seconds(double seconds, CancellationToken cancellation = default)
    {
        var end = Clock.Time + seconds;
        return Until(() => Clock.Time >= end, cancellation);
    }

    public static Task RealSeconds(double seconds, CancellationToken cancellation = default)
    {
        var end = Clock.RealTime + seconds;
        return Until(() => Clock.RealTime >= end, cancellation);
    }

    /// <summary>Tests the condition now and then once a frame.</summary>
    public static async Task Until(Func<bool> condition, CancellationToken cancellation = default)
    {
        cancellation.ThrowIfCancellationRequested();
        while (!condition())
        {
            await NextFrame(cancellation);
        }
    }

    internal static void ResumeDue() => NextFrameQueue.Resume();

    internal static void Reset()
    {
        NextFrameQueue.Clear();
        EndOfFrameQueue.Clear();
    }
}
