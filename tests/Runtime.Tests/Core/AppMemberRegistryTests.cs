/*
 * Checks how AppMemberRegistry finds the members marked with ShowInApp and keeps the result for
 * each type. Get answers at once for an object, while PrepareFor has a worker look at the
 * components of a scene object ahead of time. The Building event is raised on the thread that does
 * the looking, which lets the tests count, hold up or break a look. It is static, so each test
 * removes its handler in a finally block.
 */
using System.Collections.Concurrent;
using Engine;
using Harness;
using Runtime.Inspector;

namespace Runtime.Tests.Core;

public sealed class AppMemberRegistryTests
{
    [Fact]
    public void FindsInheritedMarksAndSkipsMethodsThatAButtonCannotCall()
    {
        var lamp = new Lamp();
        var members = AppMemberRegistry.Get(lamp);

        // Label is read-only by its attribute and Presses by its private setter. Sorting the pairs
        // keeps the check independent of the order in which reflection lists members.
        Assert.Equal(
            [("Brightness", false), ("Label", true), ("Presses", true)],
            members.Properties.Select(property => (property.Name, property.IsReadOnly)).Order());
        // Press is the one action: its mark sits on the abstract method and is inherited by the
        // override. Dim needs an argument and Describe a type argument, so neither is listed.
        Assert.Single(members.Actions).Invoke(lamp);
        Assert.Equal(1, lamp.Presses);
        Assert.Same(members, AppMemberRegistry.Get(new Lamp()));
        Assert.Same(AppMemberSet.Empty, AppMemberRegistry.Get("nothing marked"));
    }

    [Fact]
    public void ATypeIsLookedAtOnceThoughMoreObjectsAreListedWhileAWorkerLooksAtIt()
    {
        using var engine = new TestEngine();
        var mainThread = Environment.CurrentManagedThreadId;
        var (first, second) = (new SceneObject("First"), new SceneObject("Second"));
        first.Add<Switch>();
        second.Add<Switch>();
        var builds = new ConcurrentQueue<Type>();
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        AppMemberRegistry.Building += Watch;
        try
        {
            // True means that a look was started. The second object then gets false, because its
            // only marked type is still being looked at on the worker.
            Assert.True(AppMemberRegistry.PrepareFor(first));
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "No worker looked at the component.");
            Assert.False(AppMemberRegistry.PrepareFor(second));
            gate.Set();
            Assert.Equal(["On"], AppMemberRegistry.Get(second.Get<Switch>()).Properties.Select(p => p.Name));
            Assert.Equal([typeof(Switch)], builds.Where(type => type == typeof(Switch)));
        }
        finally
        {
            // Setting the gate again does no harm, and it frees the worker if an assertion failed
            // before the first Set.
            gate.Set();
            AppMemberRegistry.Building -= Watch;
        }

        // The first look is held on the worker until the second object was listed.
        void Watch(Type type)
        {
            builds.Enqueue(type);
            // Only the first look on another thread waits. If the main thread waited here, nobody
            // would be left to open the gate.
            if (type == typeof(Switch) && !started.IsSet && Environment.CurrentManagedThreadId != mainThread)
            {
                started.Set();
                gate.Wait();
            }
        }
    }

    [Fact]
    public void AFailedLookOnTheWorkerIsLogged()
    {
        using var engine = new TestEngine();
        var target = new SceneObject("Broken");
        target.Add<Broken>();
        AppMemberRegistry.Building += Fail;
        try
        {
            Assert.True(AppMemberRegistry.PrepareFor(target));
            engine.Log.Allow("unreadable");
            // The exception is thrown on the worker, so the engine is stepped until it turns up in
            // the log.
            engine.StepUntil(() => engine.Log.Count("unreadable") == 1);
        }
        finally
        {
            AppMemberRegistry.Building -= Fail;
        }

        static void Fail(Type type)
        {
            if (type == typeof(Broken))
            {
                throw new InvalidOperationException("unreadable");
            }
        }
    }

    private abstract class Appliance
    {
        [ShowInApp]
        public abstract void Press();
    }

    private sealed class Lamp : Appliance
    {
        [ShowInApp]
        public float Brightness { get; set; }

        [ShowInApp(ReadOnly = true)]
        public string Label { get; set; } = "";

        [ShowInApp]
        public int Presses { get; private set; }

        public override void Press() => Presses++;

        [ShowInApp]
        public void Dim(float amount) => Brightness -= amount;

        [ShowInApp]
        public void Describe<T>() => Label = typeof(T).Name;
    }

    private sealed class Broken : Component
    {
        [ShowInApp]
        public int Value { get; set; }
    }

    private sealed class Switch : Component
    {
        [ShowInApp]
        public bool On { get; set; }
    }
}
