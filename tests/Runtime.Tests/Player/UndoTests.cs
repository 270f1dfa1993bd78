/*
 * Drives the undo history of a clickable object and reads the outcome from the object's position.
 * The constructor makes a teleport of the clickable's destination move the object, so that an undo
 * or redo shows in its pose. Record sets a pose and then checkpoints it; the tests follow up with
 * undos and redos.
 */
using Engine;
using Harness;
using Runtime.History;

namespace Runtime.Tests.Player;

public sealed class UndoTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly SceneObject _object = new("Object");
    private readonly LocalClickableReplayable _history;

    public UndoTests()
    {
        var destination = _object.Add<PlainClickable>().Destination;
        destination.TeleportTriggered += () => _object.Transform.Pose = destination.Pose;
        _history = _object.Add<LocalClickableReplayable>();
    }

    public void Dispose() => _engine.Dispose();

    // A digit is a checkpoint at that x, "<" an undo and ">" a redo.
    [Theory]
    [InlineData("<>", 0)]
    [InlineData("123<", 2)]
    [InlineData("123<<<<>", 2)]
    [InlineData("123>><", 2)]
    [InlineData("123<<7>", 7)]
    [InlineData("123<<7<", 1)]
    public void TheCursorStopsAtBothEndsAndACheckpointDropsWhatWasUndone(string steps, float x)
    {
        // The start pose is no state: in "123<<<<>" the undos give 2, 1, 1, 1 and the redo 2.
        foreach (var step in steps)
        {
            Action take = step switch { '<' => _history.Undo, '>' => _history.Redo, _ => () => Record(step - '0') };
            take();
        }

        Assert.Equal(x, _object.Transform.Position.X);
    }

    [Theory]
    [InlineData(0.2f, 0, false)]
    [InlineData(0.2f, 360, false)]
    [InlineData(0.2f, 1, true)]
    [InlineData(0.4f, 0, true)]
    public void ANudgeIsNoStepUnlessItTurns(float x, float degrees, bool isRecorded)
    {
        Record(-5);
        Record(0);
        Record(x, degrees);
        // From a recorded nudge the undo leads to 0; if it was dropped, the cursor still stands on
        // 0 and goes to -5.
        _history.Undo();

        Assert.Equal(isRecorded ? 0 : -5, _object.Transform.Position.X);
    }

    [Fact]
    public void ACheckpointThatIsStillPendingIsTheOneThatAnUndoTakesBack()
    {
        Record(1);
        Record(2);
        // The handler must run before the undo picks its target, so that 3 is already the newest
        // state.
        _history.BeforeUndo += () => Record(3);

        _history.Undo();
        Assert.Equal(2, _object.Transform.Position.X);
        _history.Redo();
        Assert.Equal(3, _object.Transform.Position.X);
    }

    [Fact]
    public void PastItsBoundTheHistoryForgetsItsOldestStates()
    {
        const int Beyond = 10;
        for (var x = 0; x < ClickableUndoHistory.MostStates + Beyond; x++)
        {
            Record(x);
        }

        // More undos than stored states, so the cursor ends on the oldest, which is 10 once 0 to 9
        // are pushed out.
        for (var i = 0; i < ClickableUndoHistory.MostStates + Beyond; i++)
        {
            _history.Undo();
        }

        Assert.Equal(Beyond, _object.Transform.Position.X);
    }

    private void Record(float x, float degrees = 0)
    {
        _object.Transform.Pose = new Pose(Vector3.Right * x, Quaternion.Euler(0, degrees, 0));
        _history.Add();
    }
}
