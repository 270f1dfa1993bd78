/*
 * Checks that the colour picker's ring, square, sliders and hex text all show and change one
 * colour. The constructor shows a fresh picker bound to _source, and the tests aim at its graphic
 * by offsets from Center. Values are read from the picker itself, and RecordChanges or a handler
 * tells which changes it announced.
 */
using Engine;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Mirendo.SharedUI.SliderComponent;
using Runtime.SharedUI;

namespace UI.Tests.Controls;

public sealed class ColorPickerTests : ThemedPanelTest
{
    /// <summary>
    /// Distances from Center: a point at 85 lies on the ring, and the square reaches 50 to each
    /// side.
    /// </summary>
    private const float RingRadius = 85;
    private const float HalfSquare = 50;

    private readonly Source _source = new();
    private readonly ColorPicker _picker;
    private readonly GraphicColorPicker _graphic;

    public ColorPickerTests()
        : base(height: 600)
    {
        _picker = Show<ColorPicker>("<ColorPicker name-label='Head' />", _source);
        _graphic = _picker.Get<GraphicColorPicker>();
    }

    private Vector2 Center => _graphic.PanelBounds.Center;

    /// <summary>
    /// Hue grows anticlockwise from the right, and y points down, so (0, -1) is the top of the ring
    /// and a quarter turn, 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, -1, 0.25f)]
    [InlineData(-1, 0, 0.5f)]
    [InlineData(0, 1, 0.75f)]
    public void TheRingShowsTheHueThatAClickOnItPicks(float x, float y, float hue)
    {
        Panel.Click(Center + RingRadius * new Vector2(x, y));

        Assert.Equal(hue, _picker.HueValue, 0.001);
        Near.Equal(Color.FromHsv(hue, 1, 1), Panel.ColorAt(Center + RingRadius * new Vector2(x, y)), 0.03f);
    }

    [Fact]
    public void APressBetweenSquareAndRingPicksNothing()
    {
        var changes = RecordChanges<Color>();

        // The press begins 60 from the centre, outside the square and inside the ring. Ending on
        // the ring must not pick a hue, since the press did not begin there.
        Panel.Drag(Center + new Vector2(HalfSquare + 10, 0), Center + new Vector2(RingRadius, 10));

        Assert.Empty(changes);
    }

    [Fact]
    public void DraggingOutOfTheSquareHoldsItsCornerAndEveryPartFollows()
    {
        _picker.SetBinding(nameof(ColorPicker.Value), nameof(Source.Color), BindingMode.TwoWay);
        Engine.Step();

        // The drag ends at (150, -100) and is held at the corner (50, -50), which is full
        // saturation and brightness. The hue stays that of the bound dark blue, so the result is
        // #0000FF.
        Panel.Drag(Center, Center + new Vector2(3 * HalfSquare, -2 * HalfSquare));

        Assert.Equal((1, 1, "#0000FF"), (_picker.SaturationValue, _picker.BrightnessValue, _picker.HexValue));
        Near.Equal(new Color(0, 0, 1), _source.Color);
    }

    [Fact]
    public void ADraggedSliderMovesTheGraphicAndWearsItsColour()
    {
        var slider = _picker.Get<SliderComponent>("hue-value");

        // A press in the middle of the slider gives hue 0.5, which is cyan.
        Panel.Press(slider.DragContainer);
        Assert.Equal(0.5, _graphic.Hue, 0.01);
        Near.Equal(new Color(0, 1, 1), slider.Dragger.ComputedStyle.BackgroundColor, 0.05f);

        Panel.Release();
        _picker.HueValue = 0.1f;
        // Once released, the dragger has no colour of its own any more, even if the hue is changed
        // from code.
        Assert.Null(slider.Dragger.Style.BackgroundColor);
    }

    /// <summary>
    /// Grey has no hue, so #666666 keeps the earlier 0.5, and its brightness is 102 / 255 = 0.4. A
    /// text that is no colour changes nothing and announces nothing, but stays in the field.
    /// </summary>
    [Theory]
    [InlineData("#0f0", 1 / 3f, 1, 1, 1)]
    [InlineData("#666666", 0.5f, 0, 0.4f, 1)]
    [InlineData("teal?", 0.5f, 1, 1, 0)]
    public void TheHexTextCountsOnceConfirmedAndStaysAsTyped(
        string text, float hue, float saturation, float brightness, int events)
    {
        _picker.SetValueWithoutNotify(new Color(0, 1, 1));
        var changes = RecordChanges<Color>();

        Panel.Click(_picker.Get<TextField>("hex-value").Input);
        // Everything is selected first, so the typed text replaces the old value.
        Panel.PressKey(Key.A, KeyModifiers.Control);
        Panel.Type(text);
        Assert.Empty(changes);
        Panel.PressKey(Key.Enter);

        Near.Equal(new Vector3(hue, saturation, brightness),
            new(_picker.HueValue, _picker.SaturationValue, _picker.BrightnessValue));
        Assert.Equal((text, events), (_picker.HexValue, changes.Count));
    }

    [Fact]
    public void AChangeIgnoresAlphaAndNamesTheColourLastAnnounced()
    {
        var changes = new List<(Color, Color)>();
        _picker.On<ChangeEvent<Color>>(e => changes.Add((e.PreviousValue, e.NewValue)));
        var (red, green) = (new Color(1, 0, 0), new Color(0, 1, 0));
        Assert.Equal("#000000", _picker.HexValue);

        _picker.Value = red with { A = 0.5f };
        _picker.Value = red;
        _picker.SetValueWithoutNotify(Color.White);
        _picker.Value = green;

        // Half transparent red is announced as opaque red, so setting red again is no change.
        // White was set silently, so the last event still names red as the previous colour.
        Assert.Equal([(Color.Clear, red), (red, green)], changes);
    }

    private sealed class Source
    {
        public Color Color { get; set; } = new(0, 0, 0.5f);
    }
}
