using System.Diagnostics;
using Engine;
using Engine.Graphics;

namespace Runtime.Rendering;

/// <summary>Spreads work for the graphics device over frames, taking no more than a share of each.</summary>
internal sealed class FrameAllowance
{
    // The share is of the last frame, this work included, so frames grow by about a half. The limit keeps one long
    // frame, such as a load's, from excusing the next.
    private const double ShareOfAFrame = 0.3;
    private const double MostSeconds = 0.02;

    private long _frame = -1;
    private long _start;

    /// <summary>To be awaited before each step. The first step of a frame always goes ahead.</summary>
    public async ValueTask WaitForTurnAsync(CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        var allowed = Math.Min(Clock.RealDeltaTime * ShareOfAFrame, MostSeconds);
        if (_frame == Clock.FrameCount && Stopwatch.GetElapsedTime(_start).TotalSeconds >= allowed)
        {
            await Wait.NextFrame(cancellation);
        }

        if (_frame != Clock.FrameCount)
        {
            (_frame, _start) = (Clock.FrameCount, Stopwatch.GetTimestamp());
        }
    }

    /// <summary>A software device works on the same processor, so its time counts, and waiting loses nothing.</summary>
    public static void EndStep()
    {
        if (GraphicsDevice.IsSoftware)
        {
            GraphicsDevice.Finish();
        }
    }
}
