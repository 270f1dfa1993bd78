using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>The one thread that runs frames, and to which every <c>await</c> that began there returns.</summary>
public static class MainThread
{
    // How long a chain of awaits may go quiet, for a statement or a small file, and still count as busy.
    private static readonly TimeSpan ShortInputOutput = TimeSpan.FromMilliseconds(2);

    private static Context _context = new();
    private static int _threadId;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == _threadId;

    /// <summary>Makes the calling thread the main thread.</summary>
    public static void Adopt()
    {
        _threadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    /// <summary>Throws when called from any other thread.</summary>
    public static void Verify()
    {
        if (!IsCurrent)
        {
            throw new InvalidOperationException("This can only be done on the main thread.");
        }
    }

    /// <summary>Queues work for the main thread, from any thread.</summary>
    public static void Post(Action work) => _context.Post(static state => ((Action)state!)(), work);

    /// <summary>
    /// Runs continuations as they arrive for <paramref name="duration"/>, and beyond that up to
    /// <paramref name="whileBusy"/> for as long as they keep coming.
    /// </summary>
    public static void RunFor(TimeSpan duration, TimeSpan whileBusy)
    {
        var start = Stopwatch.GetTimestamp();
        var end = duration;
        var elapsed = TimeSpan.Zero;
        do
        {
            var didWork = _context.RunNext(waitFor: end - elapsed);
            elapsed = Stopwatch.GetElapsedTime(start);
            if (didWork)
            {
                end = Max(end, Min(elapsed + ShortInputOutput, whileBusy));
            }
        }
        while (elapsed < end);
    }

    /// <summary>Runs what is queued now, but not what that queues in turn.</summary>
    internal static void RunPending()
    {
        for (var left = _context.PendingCount; left > 0; left--)
        {
            _context.RunNext(waitFor: TimeSpan.Zero);
        }
    }

    // Work that is still in flight holds the old context, so it can never resume in the next run.
    internal static void Reset()
    {
        _context = new Context();
        Adopt();
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private sealed class Context : SynchronizationContext
    {
        private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = [];
        private readonly SemaphoreSlim _available = new(0);

        public int PendingCount => _available.CurrentCount;

        public override SynchronizationContext CreateCopy() => this;

        public override void Send(SendOrPostCallback callback, object? state) =>
            throw new NotSupportedException("Blocking on the main thread invites deadlock; post instead.");

        public override void Post(SendOrPostCallback callback, object? state)
        {
            _queue.Enqueue((callback, state));
            _available.Release();
        }

        public bool RunNext(TimeSpan waitFor)
        {
            var milliseconds = Math.Max(0, (int)Math.Ceiling(waitFor.TotalMilliseconds));
            if (!_available.Wait(milliseconds) || !_queue.TryDequeue(out var work))
            {
                return false;
            }

            var start = FrameStages.IsRecording ? Stopwatch.GetTimestamp() : 0;
            try
            {
                work.Callback(work.State);
            }
            catch (OperationCanceledException)
            {
                // An asynchronous handler that was cancelled has simply ended.
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }

            if (start != 0)
            {
                FrameStages.NoteWork(work.State as Delegate ?? work.Callback, start);
            }

            return true;
        }
    }
}
