using System.Diagnostics;

namespace Engine;

/// <summary>The routines that wait for one moment of the frame.</summary>
internal sealed class ContinuationQueue(bool waitsForNewFrame = false)
{
    private readonly Queue<(Action Continuation, long Frame)> _waiting = [];

    public void Add(Action continuation)
    {
        MainThread.Verify();
        _waiting.Enqueue((continuation, Clock.FrameCount));
    }

    /// <summary>Resumes those that are waiting now; one that waits again has its turn next time.</summary>
    public void Resume()
    {
        for (var left = _waiting.Count; left > 0 && _waiting.TryPeek(out var next); left--)
        {
            if (waitsForNewFrame && next.Frame == Clock.FrameCount)
            {
                return;
            }

            var (continuation, _) = _waiting.Dequeue();
            var start = FrameStages.IsRecording ? Stopwatch.GetTimestamp() : 0;
            Callbacks.Invoke(continuation);
            if (start != 0)
            {
                FrameStages.NoteWork(continuation, start);
            }
        }
    }

    public void Clear() => _waiting.Clear();
}
