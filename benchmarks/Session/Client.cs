using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Desktop;
using Engine;
using Harness;
using Runtime.Alignment;
using Runtime.SharedUI;

namespace Benchmarks;

/// <summary>
/// The whole application without a window or a graphics device, running frames against the wall clock on its own thread.
/// It stands for a user's device in what it sends and takes in, not in what it draws.
/// </summary>
internal sealed partial class Client : IDisposable
{
    // The clients stand for devices of their own, but here they share the cores with the server, which on a busy
    // machine would wait behind them for its turn. A thread's niceness passes to the threads that it starts, such as
    // those of its transport.
    // The kind of id that follows, a process; on Linux it names a thread, and 0 the calling one.
    private const int WhichThread = 0;
    private const int CallingThread = 0;
    private const int Niceness = 10;

    // The frame's leftovers: continuations that come due in the frame, such as the store's answers while joining.
    private static readonly TimeSpan LongestWorkSlice = TimeSpan.FromMilliseconds(8);

    private readonly Peer _peer;
    private readonly ConcurrentQueue<Action> _errands = [];
    private readonly Thread _thread;
    private bool _isDisposed;

    public Client(TestSession session, int index, string portal)
    {
        _peer = session.AddPeer($"client {index}");
        _errands.Enqueue(() => _peer.Run(() =>
        {
            Yield();
            Startup.Load(new LaunchOptions { Portal = new Uri(portal) });
            new Attendee(index).Prepare();
        }));
        _thread = new Thread(Run) { IsBackground = true };
        _thread.Start();
    }

    /// <summary>Ends when the client is in the session and shows all of it, and tells how long that took.</summary>
    public Task<TimeSpan> JoinAsync(ushort port, bool isFurnished) => GetAsync(async () =>
    {
        var page = Page.Find<JoinPage>()!;
        await Wait.Until(() => page.IsInitialized);
        var start = Stopwatch.GetTimestamp();
        page.ConnectUri = $"127.0.0.1:{port}";
        page.Connect();
        await Wait.Until(() => Location.ClientLocation is not null && (!isFurnished || Warehouse.IsComplete));
        return Stopwatch.GetElapsedTime(start);
    });

    /// <summary>Runs the work inside the client, between two of its frames.</summary>
    public async Task<T> GetAsync<T>(Func<Task<T>> work)
    {
        var result = new TaskCompletionSource<Task>(TaskCreationOptions.RunContinuationsAsynchronously);
        _errands.Enqueue(() => result.SetResult(_peer.Begin(work)));
        var task = await result.Task;
        await task.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        return _peer.ResultOf<T>(task);
    }

    public void Dispose()
    {
        _errands.Enqueue(() => _isDisposed = true);
        _thread.Join();
    }

    // Frames at the application's rate. Between two of them the thread waits on its queue of continuations, as the
    // application's own loop does, and runs each as it comes, such as the store's answers while joining: asleep, it
    // would leave each of them for the next frame, and a join of 500 objects would take a frame for every await. What
    // a frame made due runs for at most a slice, and the next frame is never put off for more of them: here the
    // clients share the cores with the server.
    private static void RunFrames(ConcurrentQueue<Action> errands)
    {
        var period = (long)(Stopwatch.Frequency / FrameLoop.TargetFrameRate);
        var (previous, due) = (Stopwatch.GetTimestamp(), Stopwatch.GetTimestamp());
        while (errands.IsEmpty)
        {
            var start = Stopwatch.GetTimestamp();
            FrameLoop.Step(Stopwatch.GetElapsedTime(previous, start).TotalSeconds);
            MainThread.RunFor(TimeSpan.Zero, whileBusy: LongestWorkSlice);
            (previous, due) = (start, Math.Max(due + period, Stopwatch.GetTimestamp() - period));
            if (Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due) is { Ticks: > 0 } rest)
            {
                MainThread.RunFor(rest, whileBusy: TimeSpan.Zero);
            }
        }
    }

    /// <summary>Lets the server go ahead of the calling thread, and of the threads that it starts from now on.</summary>
    public static void Yield() => _ = SetPriority(WhichThread, CallingThread, Niceness);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    private void Run()
    {
        var errands = _errands;
        while (!_isDisposed)
        {
            _peer.Run(() => RunFrames(errands));
            if (errands.TryDequeue(out var errand))
            {
                errand();
            }
        }
    }
}
