using System.Collections.Concurrent;
using System.Diagnostics;
using Desktop;
using Engine;
using Harness;
using Runtime.Alignment;
using Runtime.SharedUI;

namespace Benchmarks;

/// <summary>The whole application without a window, running frames against the wall clock on its own thread.</summary>
internal sealed class Client : IDisposable
{
    private readonly Peer _peer;
    private readonly ConcurrentQueue<Action> _errands = [];
    private readonly Thread _thread;
    private bool _isDisposed;

    public Client(TestSession session, int index, string portal)
    {
        _peer = session.AddPeer($"client {index}");
        _errands.Enqueue(() => _peer.Run(() =>
        {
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

    private void Run()
    {
        var errands = _errands;
        while (!_isDisposed)
        {
            _peer.Run(() => FrameLoop.RunWhile(() => errands.IsEmpty));
            if (errands.TryDequeue(out var errand))
            {
                errand();
            }
        }
    }
}
