/*
 * Checks how pointer and key events travel through a small tree: a row holding two focusable
 * elements side by side. Listen subscribes a logger on all three, so the shared list records which
 * element heard an event and in what order. TestPanel plays the pointer and keyboard on the panel,
 * and the expected lists spell out the whole route.
 */
using Engine.UI;
using Engine.Windowing;
using Harness;

namespace Engine.Tests.UI;

public sealed class InputTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TestPanel _panel;
    private readonly Element _row = new() { Name = "row", Style = { FlexDirection = FlexDirection.Row, Height = 50 } };
    private readonly Element _left = new() { Name = "left", IsFocusable = true, Style = { Width = 100 } };
    private readonly Element _right = new() { Name = "right", IsFocusable = true, Style = { Width = 100 } };
    private readonly List<string> _heard = [];

    public InputTests()
    {
        _panel = new TestPanel(_engine);
        _row.Add(_left);
        _row.Add(_right);
        _panel.Show(_row);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AnEventTricklesDownThenBubblesUpUntilStopped()
    {
        Listen<PointerDownEvent>("down", EventPhase.TrickleDown);
        Listen<PointerDownEvent>("up");
        // Registered after the logger, so the right element still records the event, while the row
        // no longer hears it bubble.
        _right.On<PointerDownEvent>(e => e.StopPropagation());

        _panel.Click(_left);
        _panel.Click(_right);

        Assert.Equal(["down row", "down left", "up left", "up row", "down row", "down right", "up right"], _heard);
    }

    [Fact]
    public void AClickGoesToWhatHoldsBothPressAndRelease()
    {
        Listen<ClickEvent>("click");

        // Pressed on the left and released on the right, the click belongs to their nearest common
        // ancestor, the row.
        _panel.Drag(_left.PanelBounds.Center, _right.PanelBounds.Center);
        Assert.Equal(["click row"], _heard);

        _panel.Press(_left);
        // A cancelled press must not become a click on release, nor may a click reach a child of a
        // disabled row.
        _panel.Panel.Pointers.CancelPress(PointerIds.Mouse);
        _panel.Release();
        _row.Enabled = false;
        _panel.Click(_left);
        Assert.Equal(["click row"], _heard);
    }

    [Fact]
    public void ACapturedFingerStaysWithItsElementWhileTheMouseGoesItsOwnWay()
    {
        Listen<PointerMoveEvent>("move");
        _left.On<PointerDownEvent>(e => _left.CapturePointer(e.PointerId));
        // A second driver on the same panel with its own pointer id, so finger and mouse act side
        // by side.
        var finger = new TestPanel(_engine, _panel.Panel) { PointerId = PointerIds.Touch };

        finger.Press(_left);
        finger.MoveTo(_right);
        _panel.MoveTo(_right);
        // The captured finger reports to the left element though it is over the right; the mouse,
        // free of that capture, reports to the right.
        Assert.Equal(["move left", "move row", "move right", "move row"], _heard);
        Assert.True(_left.States.HasFlag(PseudoStates.Active));

        finger.Release();
        Assert.False(_left.HasPointerCapture(PointerIds.Touch));
        Assert.Equal(PseudoStates.None, _left.States & (PseudoStates.Active | PseudoStates.Hover));
        Assert.True(_right.States.HasFlag(PseudoStates.Hover));
    }

    [Fact]
    public void HoverFollowsElementsThatMoveUnderARestingPointer()
    {
        Listen<PointerEnterEvent>("enter");
        Listen<PointerLeaveEvent>("leave");

        _panel.MoveTo(_left);
        // With the left element gone, the right one slides to x 0 to 100, beneath the pointer that
        // rests at x = 50.
        _left.IsDisplayed = false;
        _engine.Step();
        _panel.Panel.Pointers.Leave(PointerIds.Mouse);

        // The row is entered and left just once, because the pointer stays within it while its
        // children change.
        Assert.Equal(["enter row", "enter left", "leave left", "enter right", "leave right", "leave row"], _heard);
    }

    /// <summary>
    /// The point (50, 25) lies on the left element, at x 0 to 100. Moved by -100%, the right one
    /// covers it, being the later sibling. Scaled by 3 about its centre at 150, it spans 0 to 300.
    /// A row of 10 px shrinks both to end above the point. With the row shifted up, the right
    /// element is drawn outside it and can be picked, unless the row clips its overflow.
    /// </summary>
    [Theory]
    [InlineData("", "", "left")]
    [InlineData("", "translate: -100% 0", "right")]
    [InlineData("", "translate: -100% 0; visibility: hidden", "left")]
    [InlineData("", "scale: 3 1", "right")]
    [InlineData("height: 10px", "", null)]
    [InlineData("translate: 0 -50px", "translate: -100% 50px", "right")]
    [InlineData("translate: 0 -50px; overflow: hidden", "translate: -100% 50px", null)]
    public void PickingSeesWhatIsDrawn(string rowStyle, string rightStyle, string? picked)
    {
        _row.Style.Set(rowStyle);
        _right.Style.Set(rightStyle);
        _engine.Step();

        Assert.Equal(picked, _panel.Panel.Pick(new Vector2(50, 25))?.Name);
    }

    [Fact]
    public void KeysGoToTheFocusWhichTabMovesAndHidingEnds()
    {
        Listen<TextInputEvent>("text");
        Listen<SubmitEvent>("submit");

        _panel.Click(_left);
        _panel.Type("a");
        _panel.PressKey(Key.Tab);
        _panel.PressKey(Key.Enter);
        Assert.Equal(["text left", "text row", "submit right", "submit row"], _heard);
        Assert.True(_right.States.HasFlag(PseudoStates.FocusVisible) && _row.States.HasFlag(PseudoStates.FocusWithin));

        // From the last focusable element, Tab wraps around to the first.
        _panel.PressKey(Key.Tab);
        Assert.True(_left.HasFocus);

        _row.IsDisplayed = false;
        _engine.Step();
        Assert.Null(_panel.Panel.FocusedElement);
    }

    [Fact]
    public void RemovingAnElementInMidPressLeavesNothingHeld()
    {
        _left.On<PointerDownEvent>(e => _left.CapturePointer(e.PointerId));
        Listen<FocusOutEvent>("blur");
        _panel.Press(_left);

        _left.RemoveFromParent();
        _panel.Release();

        // The row hears the blur too, so the event still travels the old path although the element
        // is being removed.
        Assert.Equal(["blur left", "blur row"], _heard);
        Assert.Null(_panel.Panel.Pointers.CaptorOf(PointerIds.Mouse));
        Assert.All([_left, _row], element => Assert.False(element.States.HasFlag(PseudoStates.Active)));
    }

    private void Listen<T>(string what, EventPhase phase = EventPhase.BubbleUp)
        where T : ElementEvent
    {
        foreach (var element in _row.FindAll<Element>())
        {
            // CurrentTarget is the element whose listener is running, not the one the event was
            // aimed at, so the log shows the route.
            element.On<T>(e => _heard.Add($"{what} {e.CurrentTarget.Name}"), phase);
        }
    }
}
