/*
 * Builds one large page of controls and measures its texts for clipping and for contrast. The
 * constructor does the shared work for each test: it registers the pictures, loads the gallery,
 * opens one control and forces pseudo-states on others, then lets half a second pass. Both tests
 * draw their elements from ShownTexts and select the offenders, so a failure lists the texts
 * concerned.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;

namespace UI.Tests.Controls;

/// <summary>
/// Paints every control into "Pictures/controls.png", and checks what can be checked without looking.
/// </summary>
public sealed class GalleryTests : ThemedPanelTest
{
    /// <summary>
    /// Compared with the ratio from Contrast, which runs from 1 for equal colours to 21 for black
    /// on white.
    /// </summary>
    private const float LeastContrast = 4.5f;

    public GalleryTests()
        : base(width: 2320, height: 920)
    {
        // Alpha is 22 minus the distance from the centre at 31.5, clamped: opaque up to 21 pixels,
        // clear from 22, with a soft edge of one pixel between.
        MarkupResources.Add("Dot", new Texture2D(64, 64).Fill(
            (x, y) => Color.White with { A = float.Clamp01(22 - new Vector2(x - 31.5f, y - 31.5f).Length()) }));
        MarkupResources.Add("Photo", new Texture2D(64, 64).Fill(
            (x, y) => Color.Lerp(Color.FromRgb(0x80BF73), Color.FromRgb(0xA8D8FF), Sky(x, y))));
        Panel.Show(MarkupTemplate.Load("Tests/Gallery.xml").Instantiate());

        // A panel has too few pointers and focuses to put a page full of controls into these states by input.
        Panel.Click(Panel.Root.Get("Open"));
        SetState("as-hover", PseudoStates.Hover);
        SetState("as-press", PseudoStates.Hover | PseudoStates.Active);
        SetState("as-focus", PseudoStates.FocusVisible);
        var selected = Panel.Root.Get<TextField>("Selected").Input;
        selected.SetState(PseudoStates.Focus | PseudoStates.FocusVisible, true);
        selected.Send(new FocusInEvent());
        Engine.Advance(0.5);
    }

    [Fact]
    public void NoTextIsCutOffOrLeavesThePage()
    {
        Panel.SavePng("controls");

        var page = Panel.Root.PanelBounds;
        // Wrapping text is measured at its own width, so a lack of room shows in the height; other
        // text gets a practically unlimited width, so it shows in the width. One pixel of
        // tolerance absorbs rounding. The inner text of text fields is left out, because it may
        // scroll beyond its field.
        Assert.Empty(
            from text in ShownTexts()
            let needed = text.MeasureText(
                text.Text, text.ComputedStyle.WhiteSpace == WhiteSpace.Normal ? text.ContentRect.Width + 1 : 1e6f)
            where !text.HasClass("text-field__text")
            where needed.X > text.ContentRect.Width + 1 || needed.Y > text.ContentRect.Height + 1
                || !page.Contains(text.PanelBounds.Max)
            select text.Text);
    }

    [Theory]
    [InlineData("--surface-navigation")]
    [InlineData("--surface-primary")]
    [InlineData("--surface-secondary")]
    [InlineData("--surface-tertiary")]
    public void EnabledTextStandsOutFromItsBackground(string surface)
    {
        // Repaints the cards with the surface under test, which BackgroundOf then finds behind the
        // texts on them.
        foreach (var card in Panel.Root.FindAll<Element>(className: "card"))
        {
            card.Style.Set($"background-color: var({surface})");
        }

        Panel.PressKey(Key.Down);

        var texts = ShownTexts().Where(text => text.IsEnabledInHierarchy && text.ComputedStyle.Color.A > 0).ToList();
        // Without this lower bound, a filter that let hardly any text through would make the check
        // below pass for nothing.
        Assert.True(texts.Count > 100);
        Assert.Empty(
            from text in texts
            let contrast = Contrast(text.ComputedStyle.Color, BackgroundOf(text))
            where contrast < LeastContrast
            select $"{text.Text}: {contrast:0.0}");
    }

    /// <summary>
    /// Gives 0 above a wavy horizon and 1 from one pixel below it: at x = 0, y = 30 gives 0 and y =
    /// 31 gives 1. The sine moves that edge up and down by 8 pixels.
    /// </summary>
    private static float Sky(int x, int y) => float.Clamp01(y - 30 - 8 * MathF.Sin(x / 9f));

    /// <summary>
    /// Blends each background over that of its visual parent by its alpha, so a clear element
    /// yields the colour behind it and an opaque one its own. The recursion ends in black where
    /// there is no element left.
    /// </summary>
    private static Color BackgroundOf(Element? element) => element?.ComputedStyle.BackgroundColor is { } own
        ? Color.Lerp(BackgroundOf(element.VisualParent), own, own.A)
        : Color.Black;

    /// <summary>
    /// Takes the larger of the two quotients, so the order of the colours does not matter. The 0.05
    /// keeps black from dividing by zero: white on black is 1.05 / 0.05 = 21.
    /// </summary>
    private static float Contrast(Color first, Color second)
    {
        var (a, b) = (Luminance(first) + 0.05f, Luminance(second) + 0.05f);
        return Math.Max(a / b, b / a);

        static float Luminance(Color color) => Vector3.Dot(color.Linear.Rgb, new Vector3(0.2126f, 0.7152f, 0.0722f));
    }

    private IEnumerable<TextElement> ShownTexts() =>
        Panel.Root.FindAll<TextElement>().Where(
            text => text.Text.Length > 0 && text.Layout.Height > 0 && text.Parts.Count == 0);

    /// <summary>
    /// Sets the states on the elements found within each control too, since a state forced on the
    /// control alone would not reach its inner elements.
    /// </summary>
    private void SetState(string className, PseudoStates states)
    {
        var controls = Panel.Root.FindAll<Element>(className: className);
        foreach (var element in controls.SelectMany(control => control.FindAll<Element>()))
        {
            element.SetState(states, true);
        }
    }
}
