using System.Diagnostics;
using Engine;
using Engine.Graphics;

namespace Runtime.Utils;

/// <summary>
/// Spreads the main thread's part of a load that comes while the user is at work, such as making the objects of a
/// model of a thousand parts and joining its meshes, over frames, so that no frame carries it whole.
/// </summary>
public static class LoadTurns
{
    /// <summary>
    /// A small share of a quiet frame on a software device.
    /// </summary>
    public static readonly TimeSpan DefaultPerFrame = TimeSpan.FromMilliseconds(4);

    private static long _frame = -1;
    private static long _start;

    /// <summary>
    /// How long the steps of all loads may take together in one frame, counted from the first step that the frame
    /// takes. The first step of each frame always goes ahead, so a load moves on however small this is.
    /// </summary>
    public static TimeSpan PerFrame { get; set; } = DefaultPerFrame;

    /// <summary>
    /// To be awaited before each step: goes on at once while the frame's time for loads is not spent, and otherwise in
    /// a later frame. A load that the user waits through with nothing yet to work in, as the first scene of a session
    /// is, goes on at once: spreading it out would only stretch the wait.
    /// </summary>
    public static async ValueTask WaitForTurnAsync(CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        while (!RenderPipeline.IsLoadWaitedFor && _frame == Clock.FrameCount
            && Stopwatch.GetElapsedTime(_start) >= PerFrame)
        {
            await Wait.NextFrame(cancellation);
        }

        if (_frame != Clock.FrameCount)
        {
            (_frame, _start) = (Clock.FrameCount, Stopwatch.GetTimestamp());
        }
    }
}
