using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine;

namespace Harness;

/// <summary>
/// A fresh engine on the calling thread, with a data folder of its own and a clock that moves only when stepped.
/// Disposing it fails the test if an error was logged that the test did not expect.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public const double FrameSeconds = 1.0 / 50;

    /// <summary>Only ever reached by a test that is failing; generous, since the machine may be busy.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// For work that takes a quiet machine many seconds of computing, such as importing the sample apartment, and so a
    /// busy one minutes.
    /// </summary>
    public static readonly TimeSpan LongPatience = TimeSpan.FromMinutes(4);

    private static readonly TimeSpan IdleFrame = TimeSpan.FromMilliseconds(1);
    private static readonly TimeSpan BusyFrame = TimeSpan.FromMilliseconds(20);

    private readonly SynchronizationContext? _outerContext = SynchronizationContext.Current;
    private readonly TemporaryFolder _folder = new();

    /// <param name="dataPath">A data folder that outlasts this engine, for tests of a restart.</param>
    public TestEngine(string? dataPath = null, string[]? arguments = null, bool isDedicatedServer = false) =>
        Application.Start(dataPath ?? _folder.Path, arguments, isDedicatedServer);

    public LogWatcher Log { get; } = new();

    public void Step(int frames = 1, double secondsEach = FrameSeconds)
    {
        // The runner may construct a test class under one context and run its test under another.
        MainThread.Adopt();
        for (var i = 0; i < frames; i++)
        {
            FrameLoop.Step(secondsEach);
        }
    }

    /// <summary>Steps through that much game time, as fast as the frames run.</summary>
    public void Advance(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>Steps frames, and lets other threads and the network catch up, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var start = Stopwatch.GetTimestamp();
        MainThread.Adopt();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(start) > Patience)
            {
                throw new TimeoutException($"Waited in vain for {what}. The log:\n{Log}");
            }

            Step();
            MainThread.RunFor(IdleFrame, BusyFrame);
        }
    }

    /// <summary>Starts asynchronous work on the main thread and steps until it has ended.</summary>
    public void Run(Func<Task> work)
    {
        MainThread.Adopt();
        var task = work();
        StepUntil(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <inheritdoc cref="Run(Func{Task})"/>
    public T Run<T>(Func<Task<T>> work)
    {
        T result = default!;
        Run(async () => { result = await work(); });
        return result;
    }

    public void Dispose()
    {
        MainThread.Adopt();
        FrameLoop.Reset();
        SynchronizationContext.SetSynchronizationContext(_outerContext);
        _folder.Dispose();
        Log.Dispose();
    }
}
