using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;
using Engine;

namespace Harness;

/// <summary>
/// A private copy of the engine and of all that is built on it, with a thread to run it. Contexts are kept for the
/// next test, because compiling the code anew is most of what a peer costs.
/// </summary>
internal sealed class PeerContext : AssemblyLoadContext
{
    // Holds its class maps process-wide, by type name.
    private const string BsonLibrary = "MongoDB.Bson";

    private static readonly ConcurrentStack<PeerContext> Idle = [];
    private static readonly ConcurrentDictionary<string, bool> IsPrivateByName = [];

    private readonly BlockingCollection<Action> _work = [];
    private readonly SemaphoreSlim _done = new(0);

    private PeerContext()
        : base("Peer") =>
        new Thread(Serve) { IsBackground = true, Name = "Peer" }.UnsafeStart();

    public static PeerContext Rent() => Idle.TryPop(out var context) ? context : new PeerContext();

    public static bool IsPrivate(AssemblyName name) => IsPrivateByName.GetOrAdd(name.Name!, static name =>
        name == BsonLibrary
        || name == typeof(FrameLoop).Assembly.GetName().Name
        || (File.Exists(PathOf(name))
            && Default.LoadFromAssemblyName(new(name)).GetReferencedAssemblies().Any(IsPrivate)));

    public void Return() => Idle.Push(this);

    /// <summary>The same method as this context knows it.</summary>
    public Action Bind(Action action) => (Action)new Transplanter(Default, this).Copy(action)!;

    /// <summary>Runs the test's delegate in here, and returns its result as it is.</summary>
    public object? Call(Delegate code)
    {
        var transplanter = new Transplanter(Default, this);
        object? result = null;
        Execute(() =>
        {
            var copy = (Delegate)transplanter.Copy(code)!;
            result = copy.GetType().GetMethod(nameof(Action.Invoke))!
                .Invoke(copy, BindingFlags.DoNotWrapExceptions, null, null, null);
            transplanter.WriteBackAssignments();
        });
        return result;
    }

    public object? BringHome(object? value) => new Transplanter(this, Default).Copy(value);

    public void Execute(Action work)
    {
        ExceptionDispatchInfo? failure = null;
        _work.Add(() =>
        {
            try
            {
                work();
            }
            catch (Exception exception)
            {
                failure = ExceptionDispatchInfo.Capture(exception);
            }
        });
        _done.Wait();
        failure?.Throw();
    }

    protected override Assembly? Load(AssemblyName name) =>
        IsPrivate(name) ? LoadFromAssemblyPath(PathOf(name.Name!)) : null;

    private static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, $"{name}.dll");

    private void Serve()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            work();
            _done.Release();
        }
    }
}
