using System.Runtime.CompilerServices;
using Engine;
using Engine.Networking;

namespace Harness;

/// <summary>
/// One device of a <see cref="TestSession"/>: an engine with its own thread, data folder and copy of every static.
/// </summary>
/// <remarks>
/// A lambda given to a peer runs on that peer's main thread and sees that peer's statics. What it captures or returns
/// is copied across, except objects of the framework's own types (a <c>List&lt;string&gt;</c>), which both sides
/// share. Scene objects and components stay where they are: hold on to one with <see cref="Keep{T}"/>. A peer's
/// context serves the next test when this one is done, so a static of a test's own is not fresh.
/// </remarks>
public sealed class Peer
{
    private static readonly TimeSpan BusyFrame = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan TimeoutAfterKill = TimeSpan.FromSeconds(2);

    private static TestEngine? _engine;

    private readonly TestSession _session;
    private readonly string _name;
    private PeerContext? _context = PeerContext.Rent();
    private Action _step = null!;

    internal Peer(TestSession session, string name) => (_session, _name) = (session, name);

    /// <summary>Inside a peer: its engine.</summary>
    public static TestEngine Engine =>
        _engine ?? throw new InvalidOperationException("This code is not inside a peer.");

    /// <summary>Inside a peer: its network manager.</summary>
    public static NetworkManager Network =>
        NetworkManager.Instance ?? throw new InvalidOperationException("There is no network manager here.");

    public bool IsRunning { get; private set; }

    public ulong ClientId => Get(() => Network.LocalClientId);

    private PeerContext Context => _context ?? throw new InvalidOperationException($"{this} has quit.");

    public void Run(Action action) => Context.Call(action);

    /// <summary>Steps the whole session until the work has ended.</summary>
    public void Run(Func<Task> work) => Finish(Begin(work));

    public T Get<T>(Func<T> query) => (T)Context.BringHome(Context.Call(query))!;

    /// <inheritdoc cref="Run(Func{Task})"/>
    public T Get<T>(Func<Task<T>> work)
    {
        var task = Begin(work);
        Finish(task);
        return ResultOf<T>(task);
    }

    /// <summary>What work that was begun in this peer, and has ended, returned.</summary>
    public T ResultOf<T>(Task work) =>
        (T)Context.BringHome(work.GetType().GetProperty(nameof(Task<T>.Result))!.GetValue(work))!;

    /// <summary>Starts the work, which goes on as the session is stepped.</summary>
    public Task Begin(Func<Task> work) => (Task)Context.Call(work)!;

    /// <summary>Leaves the result inside the peer, for later lambdas of this same peer to use.</summary>
    public Kept<T> Keep<T>(Func<T> make)
        where T : class => new(Context.Call(make)!);

    /// <summary>Steps the whole session until the condition holds inside this peer.</summary>
    public void WaitUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        _session.StepUntil(() => Get(condition), $"{what} on {this}");

    /// <summary>How many of this peer's log messages contain the text.</summary>
    public int CountInLog(string text) => Get(() => Engine.Log.Count(text));

    /// <summary>Tolerates errors that contain the text.</summary>
    public void AllowInLog(string text) => Run(() => Engine.Log.Allow(text));

    /// <summary>Steps the whole session until this peer has logged the text, which may be an error.</summary>
    public void WaitForLog(string text)
    {
        AllowInLog(text);
        WaitUntil(() => Engine.Log.Count(text) > 0, $"\"{text}\" in the log");
    }

    /// <summary>
    /// Pulls the plug: no more frames and no goodbye. The others notice after two seconds of real time.
    /// </summary>
    public void Kill()
    {
        Run(() => NetworkManager.Instance?.Transport.FallSilent());
        IsRunning = false;
        _session.RunOnAll(() => NetworkManager.Instance?.Transport.DisconnectTimeout = TimeoutAfterKill);
    }

    /// <summary>Ends the program in order, and throws if it logged an error that the test did not expect.</summary>
    public void Quit()
    {
        if (_context is not { } context)
        {
            return;
        }

        (_context, IsRunning) = (null, false);
        try
        {
            context.Call(() =>
            {
                using var engine = _engine;
                _engine = null;
            });
        }
        finally
        {
            context.Return();
        }
    }

    public override string ToString() => _name;

    internal void Start(string? dataPath, string[]? arguments, bool isDedicatedServer)
    {
        Run(() =>
        {
            _engine = new TestEngine(dataPath, arguments, isDedicatedServer);
            NetworkManager.Created += manager =>
            {
                manager.Transport.ListensOnLoopbackOnly = true;
                manager.Transport.DisconnectTimeout = TestEngine.Patience;
            };
        });
        _step = Context.Bind(StepInside);
        IsRunning = true;
    }

    internal void Step() => Context.Execute(_step);

    private static void StepInside()
    {
        Engine.Step();
        MainThread.RunFor(TimeSpan.Zero, BusyFrame);
    }

    private void Finish(Task task)
    {
        _session.StepUntil(() => task.IsCompleted, $"asynchronous work on {this}");
        task.GetAwaiter().GetResult();
    }
}
