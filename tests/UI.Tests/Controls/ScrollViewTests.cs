/*
 * Drives scroll views by touch, wheel, thumb and keyboard, and compares the resulting offsets with
 * the room the content needs. Most tests fill a view 200 pixels high with the same ten buttons,
 * whose total height of 400 leaves 200 to scroll. Several also check who gets the input: the view,
 * a control inside it or an outer view.
 */
using Engine.UI;
using Engine.Windowing;

namespace UI.Tests.Controls;

public sealed class ScrollViewTests : ThemedPanelTest
{
    private static readonly string TenButtons = string.Concat(Enumerable.Repeat("""<Button text="Item" />""", 10));

    [Fact]
    public void DraggingScrollsInsteadOfClickingButATrembleStillClicks()
    {
        var view = Show<ScrollView>($"""<PanelScrollView style="height: 200px">{TenButtons}</PanelScrollView>""");
        var (button, clicks) = ((Button)view.Children[3], 0);
        button.Clicked += () => clicks++;
        Panel.PointerId = PointerIds.Touch;

        // The content moves up with the finger by 100, so the same button lies under the pointer
        // at y = 40, where the second drag starts. That one moves only 3 by 6 pixels and so still
        // counts as a click.
        Panel.Drag(new Vector2(100, 140), new Vector2(100, 40));
        Assert.Equal((100, 0, false), (view.ScrollOffset, clicks, button.IsPressed));

        Panel.Drag(new Vector2(100, 40), new Vector2(103, 46));
        Assert.Equal((100, 1), (view.ScrollOffset, clicks));
    }

    [Fact]
    public void ASliderKeepsItsDrag()
    {
        var view = Show<ScrollView>($"""<ScrollView style="height: 200px">{TenButtons}<Slider /></ScrollView>""");
        view.ScrollTo(view.Get<Slider>());
        Engine.Step();

        // The pointer goes far right and far down. The slider takes the sideways part up to its
        // maximum of 1, and the view must stay at its end although the drag is also vertical.
        Panel.Drag(new Vector2(20, 190), new Vector2(400, 390));

        Assert.Equal((view.MaxScrollOffset, 1), (view.ScrollOffset, view.Get<Slider>().Value));
    }

    [Fact]
    public void TheWheelPassesToTheOuterViewAtTheEndOfTheInnerOne()
    {
        var outer = Show<ScrollView>($"""
            <ScrollView style="height: 300px">
              <ScrollView name="Inner" style="height: 200px">{TenButtons}</ScrollView>{TenButtons}
            </ScrollView>
            """);
        var inner = outer.Get<ScrollView>("Inner");

        // Ten notches are more than the inner view can use, yet the excess of the same event is
        // not handed on. Only the next notch, which finds the inner view at its end, moves the
        // outer one.
        Panel.Scroll(inner, 10);
        Assert.Equal((200, 0), (inner.ScrollOffset, outer.ScrollOffset));
        Panel.Scroll(inner, 1);
        Assert.True(outer.ScrollOffset > 0);
    }

    [Fact]
    public void ThumbAndTabKeyScrollAndShrinkingContentComesBack()
    {
        var view = Show<ScrollView>($"""<ScrollView style="height: 200px">{TenButtons}</ScrollView>""");
        var thumb = view.Get(className: "scroll-view__thumb");

        // With content twice as high as the view, the thumb fills half the track. Half its height
        // is then half its free travel, which scrolls 100 of 200.
        Panel.Drag(thumb.PanelBounds.Center, thumb.PanelBounds.Center + new Vector2(0, thumb.Layout.Height / 2));
        Assert.Equal(100, view.ScrollOffset, 1.0);
        // Shift and Tab go backwards to the last button, and focusing it scrolls it into sight at
        // the very end.
        Panel.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Equal(200, view.ScrollOffset);

        // With nothing left to scroll, the old offset of 200 is out of range and has to return to
        // zero at the next layout.
        view.Clear();
        Engine.Step();
        Assert.Equal((0, 0), (view.ScrollOffset, thumb.Layout.Height));
    }

    [Fact]
    public void ColumnsThatWrapScrollSideways()
    {
        Panel.AddStyles(".button { width: 150px }");
        var view = Show<ScrollView>($"""
            <PanelScrollView direction="Horizontal" left-padding="None" right-padding="None" style="height: 100px">
              <Element style="flex-wrap: wrap; flex-grow: 1">{TenButtons}</Element>
            </PanelScrollView>
            """);

        Panel.Scroll(view, 20);

        // Two buttons fit into a height of 100, so ten make five columns of 150. Less the panel
        // width of 400, that leaves 350 to scroll.
        Assert.Equal(5 * 150 - 400, view.ScrollOffset);
        Assert.Equal(400, view.FindAll<Button>().Last().PanelBounds.Max.X);
    }
}
