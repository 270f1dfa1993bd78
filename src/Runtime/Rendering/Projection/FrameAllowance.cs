using System.Diagnostics;
using Engine;
using Engine.Graphics;

namespace Runtime.Rendering;

/// <summary>Spreads work for the graphics device over frames, taking no more than a share of each.</summary>
internal sealed class FrameAllowance
{
    // The share is of what the rest of the frame took, in the shorter of the last two frames, so frames grow by that
    // much while the work lasts, and one long frame does not excuse a long turn in the next. The limit is for a slow
    // device.
    private const double ShareOfAFrame = 0.4;
    private const double MostSeconds = 0.02;

    // Work often begins in a frame that something else has made long too, such as the end of a load that the page
    // shows. After a pause the turns therefore start short and double each frame until they reach the share.
    private const double FirstSeconds = 0.001;
    private const int FramesOfAPause = 10;

    private long _frame = -FramesOfAPause - 1;
    private long _start;
    private long _end;
    private double _allowed;
    private double _lastRest;

    /// <summary>To be awaited before each step. The first step of a frame always goes ahead.</summary>
    public async ValueTask WaitForTurnAsync(CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        if (_frame == Clock.FrameCount && Stopwatch.GetElapsedTime(_start).TotalSeconds >= _allowed)
        {
            await Wait.NextFrame(cancellation);
        }

        if (_frame != Clock.FrameCount)
        {
            BeginTurn();
        }
    }

    /// <summary>
    /// To be called after each step. A software device works on the same processor, so its time counts.
    /// </summary>
    public void EndStep()
    {
        if (GraphicsDevice.IsSoftware)
        {
            GraphicsDevice.Finish();
        }

        _end = Stopwatch.GetTimestamp();
    }

    private void BeginTurn()
    {
        var isAfterPause = _frame < Clock.FrameCount - FramesOfAPause;
        var ownLastFrame = _frame == Clock.FrameCount - 1 ? Stopwatch.GetElapsedTime(_start, _end).TotalSeconds : 0;
        var rest = Math.Max(0, Clock.RealDeltaTime - ownLastFrame);
        var usual = isAfterPause ? rest : Math.Min(rest, _lastRest);
        var most = isAfterPause ? FirstSeconds : Math.Min(2 * Math.Max(_allowed, FirstSeconds), MostSeconds);
        (_frame, _lastRest, _allowed) = (Clock.FrameCount, rest, Math.Min(usual * ShareOfAFrame, most));
        _start = _end = Stopwatch.GetTimestamp();
    }
}
