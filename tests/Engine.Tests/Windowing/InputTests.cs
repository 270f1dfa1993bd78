/*
 * Checks how queued input turns into key, mouse and action states from frame to frame. Tests fill
 * InputQueue with changes or let the engine send them, then step and look at the devices, the
 * actions or their events. Several changes queued before one step stand for a slow frame, and none
 * of them may be lost. The last tests save and load changed bindings, using maps that NewMap
 * builds alike.
 */
using Engine.Windowing;
using Harness;

namespace Engine.Tests.Windowing;

public sealed class InputTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EveryTapWithinOneSlowFrameIsSeen()
    {
        var events = new List<string>();
        var action = Enabled(Key.M);
        action.Started += () => events.Add("started");
        action.Performed += () => events.Add("performed");
        action.Cancelled += () => events.Add("cancelled");

        // Two taps make four changes of one key. The four steps below give each its own frame,
        // since a single frame could not show the key both down and up.
        for (var i = 0; i < 2; i++)
        {
            InputQueue.Press(Key.M);
            InputQueue.Release(Key.M);
        }

        _engine.Step(4);
        Assert.Equal(["started", "performed", "cancelled", "started", "performed", "cancelled"], events);
    }

    [Fact]
    public void ADragWithinOneSlowFrameIsPressedHeldAndReleasedWhereItWasMade()
    {
        InputQueue.MoveMouse(new Vector2(10, 0));
        InputQueue.Press(MouseButton.Left);
        InputQueue.MoveMouse(new Vector2(20, 0));
        InputQueue.Release(MouseButton.Left);
        InputQueue.MoveMouse(new Vector2(30, 0));

        var seen = new List<(float, bool)>();
        // Five queued changes yield five states. The button goes down while the mouse is still at
        // 10 and up while it is at 20, so neither end of the drag slips to a later position.
        while (!InputQueue.IsEmpty)
        {
            _engine.Step();
            seen.Add((Mouse.Position.X, Mouse.Control(MouseButton.Left).IsPressed));
        }

        Assert.Equal([(10, false), (10, true), (20, true), (20, false), (30, false)], seen);
    }

    [Fact]
    public void KeyRepeatsAmongMouseMovesBuildNoBacklog()
    {
        // W is never released, so the presses after the first are repeats. They must not split the
        // moves over several frames: the first step adds up ten moves of 1, and the second finds
        // none left.
        for (var i = 0; i < 10; i++)
        {
            InputQueue.Press(Key.W);
            InputQueue.MoveMouse(default, Vector2.UnitX);
        }

        _engine.Step();
        Assert.Equal(10, Mouse.Delta.Value);
        _engine.Step();
        Assert.Equal(0, Mouse.Delta.Value);
    }

    [Fact]
    public void CompositesAndModifiersCombineTheirKeys()
    {
        var move = Enabled(InputBinding.Stick(Key.W, Key.S, Key.A, Key.D));
        var undo = Enabled(InputBinding.Of(Key.Z).With(Key.Control));
        var undone = 0;
        undo.Performed += () => undone++;

        _engine.Press(Key.W);
        _engine.Press(Key.A);
        // W is up and A is left, which gives (-1, 1), shortened to length 1 so that a diagonal is
        // no stronger than a straight push.
        Near.Equal(new Vector3(-1, 1, 0).Normalized, new Vector3(move.Vector, 0));

        _engine.Tap(Key.Z);
        Assert.Equal(0, undone);
        // Control is released before Z, all ahead of the next step. The action still performs
        // once, because Control was down when Z was struck.
        InputQueue.Press(Key.Control);
        InputQueue.Press(Key.Z);
        InputQueue.Release(Key.Control);
        _engine.Release(Key.Z);
        Assert.Equal(1, undone);
    }

    [Fact]
    public void TypingWritesTextInOrderAndFiresNoActionEvenWithTheKeyThatEndsIt()
    {
        var action = Enabled(Key.W, Key.Enter);
        // W goes down before typing starts and is never released, so the last assertion also
        // covers a key held from before.
        _engine.Press(Key.W);
        Keyboard.IsTyping = true;
        var written = "";
        Keyboard.TextTyped += text => written += text;
        // Enter switches typing off from inside the handler. The text queued behind it is
        // therefore dropped, although the same step processes it.
        Keyboard.KeyStruck += stroke =>
            (written, Keyboard.IsTyping) = ($"{written}<{stroke.Key}>", stroke.Key != Key.Enter);

        InputQueue.Type("ä");
        InputQueue.Press(Key.Backspace);
        InputQueue.Release(Key.Backspace);
        InputQueue.Type("b");
        InputQueue.Press(Key.Enter);
        InputQueue.Type("lost");
        _engine.Step();
        Assert.Equal("ä<Backspace>b<Enter>", written);

        // Enter was not released after it ended the typing, so this press is a repeat and must not
        // start the action.
        _engine.Press(Key.Enter);
        Assert.False(action.IsPressed);
    }

    [Fact]
    public void ALockedCursorStaysWhileMovementIsReported()
    {
        _engine.MoveMouseBy(100, 100);
        Mouse.CursorLock = CursorLock.Locked;
        _engine.MoveMouseBy(7, 0);
        // The position stays where the lock caught it, while the delta still reports the 7.
        Assert.Equal((new Vector2(100, 100), 7), (Mouse.Position, Mouse.Delta.Value));
    }

    [Fact]
    public void SavedOverridesComeBackInAnotherMap()
    {
        var (first, second) = (NewMap(), NewMap());
        Assert.Equal("", first.SaveOverrides());
        // Index 1 is the Y binding that NewMap sets up. J is the negative side of the axis, which
        // is why Alt and J give -1 in the second map.
        first.Actions[0].Override(1, InputBinding.Axis(Key.J, MouseButton.Middle).With(Key.Alt));

        second.LoadOverrides(first.SaveOverrides());
        _engine.Press(Key.Alt);
        _engine.Press(Key.J);
        Assert.Equal(-1, second.Actions[0].Value);

        second.LoadOverrides("");
        // The second load brings Y back, so loading also removes overrides that an earlier load
        // had set.
        Assert.Equal("Y", second.Actions[0].Bindings[1].ToString());
    }

    /// <summary>
    /// The cases fail at different depths: text that is no JSON, an entry that is null, missing
    /// members, an index below zero, and a valid index with an unknown and a null control. Loading
    /// must not throw for any of them.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[null]")]
    [InlineData("""[{"action":"Turn"}]""")]
    [InlineData("""[{"action":"Turn","index":-1,"controls":["Keyboard/J"],"modifiers":[]}]""")]
    [InlineData("""[{"action":"Turn","index":0,"controls":["Keyboard/Gone", null],"modifiers":[]}]""")]
    public void DamagedOverridesLeaveTheDefaults(string json)
    {
        var map = NewMap();
        map.LoadOverrides(json);
        Assert.Equal("", map.SaveOverrides());
    }

    /// <summary>
    /// Both maps name their action Turn, the name by which a saved override refers to it.
    /// </summary>
    private static InputMap NewMap() =>
        new SceneObject("Input").Add(new InputMap { Actions = [new InputAction("Turn", Key.X, Key.Y)] });

    /// <summary>
    /// Keys convert to bindings, so callers can pass either. The action is enabled here because the
    /// tests expect it to react at once.
    /// </summary>
    private static InputAction Enabled(params InputBinding[] bindings)
    {
        var action = new InputAction("Action", bindings);
        action.Enable();
        return action;
    }
}
