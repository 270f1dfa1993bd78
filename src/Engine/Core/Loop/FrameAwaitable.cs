/*
 * Awaiting puts the continuation in the queue, to run when the frame loop resumes that queue; a
 * token cancelled beforehand skips the wait.
 */
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A wait for a moment of the frame, which allocates nothing.</summary>
public readonly struct FrameAwaitable : ICriticalNotifyCompletion
{
    private readonly ContinuationQueue _queue;
    private readonly CancellationToken _cancellation;

    internal FrameAwaitable(ContinuationQueue queue, CancellationToken cancellation)
    {
        _queue = queue;
        _cancellation = cancellation;
    }

    public bool IsCompleted => _cancellation.IsCancellationRequested;

    public FrameAwaitable GetAwaiter() => this;

    /// <summary>
    /// Cancelling does not wake a waiting routine early; it is noticed here on resumption, and
    /// thrown into the routine.
    /// </summary>
    public void GetResult() => _cancellation.ThrowIfCancellationRequested();

    public void OnCompleted(Action continuation) => _queue.Add(continuation);

    public void UnsafeOnCompleted(Action continuation) => _queue.Add(continuation);
}
