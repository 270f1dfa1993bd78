using Engine;

namespace Benchmarks;

/// <summary>Runs a measurement that spans frames.</summary>
internal static class RealFrames
{
    /// <summary>Runs the real frame loop until the measurement has ended, and passes its failure on.</summary>
    public static void RunUntilDone(Task measuring)
    {
        measuring.ContinueWith(_ => Application.Quit(), TaskScheduler.FromCurrentSynchronizationContext());
        FrameLoop.Run();
        measuring.GetAwaiter().GetResult();
    }
}
