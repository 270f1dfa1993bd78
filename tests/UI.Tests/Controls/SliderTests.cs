/*
 * Operates sliders with pointer and keys and checks value, handle position and handle colours.
 * Positions are taken from the laid-out handle or track and moved by a known number of pixels, so
 * the expected values follow from the width of the track. The pressed look is checked while the
 * pointer is still down, since it ends with the release.
 */
using Engine;
using Engine.UI;
using Engine.Windowing;
using Mirendo.SharedUI.SliderComponent;

namespace UI.Tests.Controls;

public sealed class SliderTests : ThemedPanelTest
{
    [Fact]
    public void TheHandleStaysUnderThePointerAndStopsAtTheEnds()
    {
        var slider = Show<Slider>(
            """<SliderComponent low-value="10" high-value="20" value="15" handle-icon-code-point="e050" />""");
        // Gripping 8 pixels beside the centre shows that the handle keeps its distance from the
        // pointer instead of jumping to it.
        var grip = slider.Dragger.PanelBounds.Center + new Vector2(8, 0);

        Panel.Press(grip);
        Assert.Equal(15, slider.Value, 0.02);
        // 93 pixels are a quarter of the handle's travel, so 15 grows by 2.5 on a range of 10. The
        // 200 pixels downwards must not matter.
        Panel.MoveTo(grip + new Vector2(93, 200));
        Assert.Equal(17.5, slider.Value, 0.02);
        Assert.Equal(grip.X - 8 + 93, slider.Dragger.PanelBounds.Center.X, 0.6);

        Panel.MoveTo(new Vector2(-50, 0));
        Panel.Release();
        // Moving back after the release must leave the value at the lower end.
        Panel.MoveTo(grip);
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void PointerAndKeysMoveInWholeSteps()
    {
        var slider = Show<Slider>("""<SliderComponent high-value="3" step="1" />""");
        var changes = RecordChanges<float>();

        Panel.Click(slider.DragContainer.PanelBounds.Center + new Vector2(20, 0));
        Array.ForEach([Key.Right, Key.Right, Key.Left, Key.Home], key => Panel.PressKey(key));

        // The click lands a little above 1.5 and rounds to 2. The second Right finds the slider at
        // its maximum of 3 and reports no change, which is why five inputs give four entries.
        Assert.Equal([2, 3, 2, 0], changes);
        Assert.Equal(0, slider.Dragger.Layout.Width);
    }

    /// <summary>
    /// The two neighbouring greys, 186 and 187 per channel, pin down the brightness at which the
    /// icon changes.
    /// </summary>
    [Theory]
    [InlineData(0x3da9fcu, true)]
    [InlineData(0xbababau, true)]
    [InlineData(0xbbbbbbu, false)]
    public void APressedHandleTakesTheClickColourWithALightIconWhenThatIsDark(uint rgb, bool isLight)
    {
        var slider =
            Panel.Show(new SliderComponent { HandleIconCodePoint = "e050", HandleClickColor = Color.FromRgb(rgb) });
        // A complete click comes first, to show that the release removes both the inline colour
        // and the icon class.
        Panel.Click(slider);
        Assert.Equal(
            (null, false), (slider.Dragger.Style.BackgroundColor, slider.HasClass("slider-component-icon-light")));

        Panel.Press(slider);

        Assert.Equal(Color.FromRgb(rgb), slider.Dragger.ComputedStyle.BackgroundColor);
        Assert.Equal(isLight, slider.HasClass("slider-component-icon-light"));
    }
}
