/*
 * Checks documents drawn over the window: what they cover, how they follow its size and lifetime,
 * and which of them receives mouse and keyboard input. BoxOnScreen builds a document with one
 * painted, focusable box, and Click and Drain push queued input through whole frames. Screen,
 * Keyboard, InputQueue and ScreenDocuments are static, so the tests reach them directly while the
 * engine does the stepping.
 */
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Harness;

namespace Engine.Tests.UI;

public sealed class DocumentTests : IDisposable
{
    /// <summary>
    /// Window y grows upwards, so the box in the top left corner spans x 0 to 200 and y 500 to 600
    /// at scale 2.
    /// </summary>
    private static readonly Vector2 OnTheBox = new(50, 580);
    private static readonly Vector2 BesideTheBox = new(500, 100);

    private readonly TestEngine _engine = new();

    public DocumentTests() => Screen.Resize(800, 600, scale: 2);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AScreenDocumentFollowsTheWindowAndCoversOnlyWhatItPaints()
    {
        var box = BoxOnScreen();
        var overlay = Assert.Single(Screen.Overlays);
        // The box's 200 × 100 pixels plus a margin of 2 on the sides that do not touch the
        // window's edge.
        Assert.Equal(new Rect(0, 498, 202, 102), Assert.Single(overlay.Coverage!));

        Screen.Resize(400, 300);
        _engine.Step();
        Assert.Equal(400, overlay.Texture!.Width);
        Assert.Equal(new Vector2(400, 300), box.Panel!.Size);

        box.IsDisplayed = false;
        _engine.Step();
        Assert.Null(overlay.Texture);

        box.Panel.Document!.SceneObject.Destroy();
        _engine.Step();
        Assert.Empty(Screen.Overlays);
        Assert.Null(box.Panel);
    }

    [Fact]
    public void TheTopmostDocumentGetsTheClickAndThenTheKeys()
    {
        // The upper one is created first, so the order must decide and not the time of creation.
        var (upper, lower) = (BoxOnScreen(order: 1), BoxOnScreen());
        var typed = "";
        upper.On<TextInputEvent>(e => typed += e.Text);

        Click(OnTheBox);
        InputQueue.Type("ä");
        Drain();
        Assert.Equal((true, false, true, "ä"), (upper.HasFocus, lower.HasFocus, Keyboard.IsTyping, typed));

        Click(BesideTheBox);
        Assert.False(upper.HasFocus || Keyboard.IsTyping);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADragStaysWithWhoeverItBeganOn(bool beginsOnTheBox)
    {
        BoxOnScreen();
        InputQueue.MoveMouse(beginsOnTheBox ? OnTheBox : BesideTheBox);
        InputQueue.Press(MouseButton.Left);
        Drain();
        InputQueue.MoveMouse(beginsOnTheBox ? BesideTheBox : OnTheBox);
        Drain();
        Assert.Equal(beginsOnTheBox, ScreenDocuments.HasMouse);

        InputQueue.Release(MouseButton.Left);
        Drain();
        // Once the button is up, the pointer's present place decides again, and that is the
        // opposite of where the drag began.
        Assert.Equal(!beginsOnTheBox, ScreenDocuments.HasMouse);
    }

    private Element BoxOnScreen(int order = 0)
    {
        var document = new SceneObject("Menu").Add(new Document { IsOnScreen = true, Order = order });
        var box = document.Root.Add(new Element { IsFocusable = true });
        box.Style.Set("width: 100px; height: 50px; background: white");
        // Lays out the box, so that it can be hit by the input that follows.
        _engine.Step();
        return box;
    }

    private void Click(Vector2 position)
    {
        InputQueue.MoveMouse(position);
        InputQueue.Press(MouseButton.Left);
        InputQueue.Release(MouseButton.Left);
        Drain();
    }

    private void Drain()
    {
        _engine.StepUntil(() => InputQueue.IsEmpty);
        // One more frame lets the last input take full effect after the queue has run empty.
        _engine.Step();
    }
}
