using Harness;

namespace Engine.Tests.Core;

public sealed class LifeCycleTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ATemplateWakesOnlyWhenCompleteAndInExecutionOrder()
    {
        var inner = new Template("inner", root => root.Add(new Recorder("inner", _calls)));
        new Template("outer", root =>
        {
            inner.Instantiate(root.Transform);
            root.AddChild("early").Add(new Recorder("early", _calls, order: -1));
            Assert.Empty(_calls);
        }).Instantiate();

        Assert.Equal(["early awake", "early enable", "inner awake", "inner enable"], TakeCalls());
        _engine.Step();
        Assert.Equal(["early start", "inner start", "early update", "inner update"], TakeCalls());
    }

    [Fact]
    public void SwitchingAParentOffAndOnNeitherRestartsNorDoublesItsChild()
    {
        var parent = new SceneObject("parent");
        parent.AddChild("child").Add(new Recorder("a", _calls));
        _engine.Step();
        TakeCalls();

        parent.IsActive = false;
        parent.IsActive = true;
        _engine.Step();
        parent.IsActive = false;
        _engine.Step();

        Assert.Equal(["a disable", "a enable", "a update", "a disable"], TakeCalls());
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndEndsRoutines()
    {
        var root = new SceneObject("root");
        var component = root.AddChild("child").Add(new Recorder("a", _calls));
        var routine = Wait.Seconds(100, component.DestroyToken);

        root.Destroy();
        root.Destroy();
        Assert.False(component.IsDestroyed);
        _engine.Step(2);

        Assert.Equal(["a awake", "a enable", "a start", "a update", "a disable", "a destroy"], _calls);
        Assert.True(component.IsDestroyed && root.IsDestroyed && routine.IsCanceled);
        Assert.Empty(Scene.Main.Roots);
    }

    [Fact]
    public void AFailingUpdateIsLoggedAndTheOthersStillRun()
    {
        new SceneObject("bad").Add<Failing>();
        new SceneObject("good").Add(new Recorder("good", _calls));
        _engine.Step();

        _engine.Log.Expect("out of order");
        Assert.Contains("good update", _calls);
    }

    [Fact]
    public void AFailingTemplateLeavesNothingBehind()
    {
        var broken = new Template("broken", root =>
        {
            root.Add(new Recorder("a", _calls));
            throw new InvalidDataException();
        });

        Assert.Throws<InvalidDataException>(() => broken.Instantiate());
        Assert.Empty(Scene.Main.Roots);
        Assert.Empty(_calls);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(50)]
    [InlineData(144)]
    public void ASecondHasFiftyFixedStepsAtAnyFrameRate(int frameRate)
    {
        var counter = new SceneObject("counter").Add<StepCounter>();
        _engine.Step(frameRate, 1.0 / frameRate);
        Assert.Equal(50, counter.Steps);
    }

    [Fact]
    public void AwaitsReturnToTheMainThreadWithoutCostingAFrameEach()
    {
        const int Awaits = 500;
        _engine.Run(async () =>
        {
            for (var i = 0; i < Awaits; i++)
            {
                await Task.Run(() => { });
                Assert.True(MainThread.IsCurrent);
            }
        });

        Assert.True(Clock.FrameCount < Awaits / 2, $"{Clock.FrameCount} frames");
    }

    private string[] TakeCalls()
    {
        var calls = _calls.ToArray();
        _calls.Clear();
        return calls;
    }

    private sealed class Recorder(string label, List<string> calls, int order = 0) : Component
    {
        public override int ExecutionOrder => order;

        protected override void OnAwake() => calls.Add($"{label} awake");

        protected override void OnEnable() => calls.Add($"{label} enable");

        protected override void OnStart() => calls.Add($"{label} start");

        protected override void OnUpdate() => calls.Add($"{label} update");

        protected override void OnDisable() => calls.Add($"{label} disable");

        protected override void OnDestroy() => calls.Add($"{label} destroy");
    }

    private sealed class Failing : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("out of order");
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        protected override void OnFixedUpdate() => Steps++;
    }
}
