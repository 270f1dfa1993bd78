/*
 * Checks what a panel really paints, by probing single points, counting painted pixels and
 * comparing whole pictures. The tests put elements on a panel through Show, let the engine step
 * and then read the panel's target texture. Box fixes a size of 60 by 60, so a probe's place
 * relative to an edge, border or shadow can be worked out by hand. A style changed after Show
 * needs an engine step before the picture is read again.
 */
using Engine.Graphics;
using Engine.UI;
using Harness;

namespace Engine.Tests.UI;

public sealed class PaintTests : IDisposable
{
    private const string Symbol = "font-family: 'Material Symbols Rounded'; font-size: 60px";
    private const string Star = "\ue838";

    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// Each entry becomes one class, look0 to look9, in the test of random changes. An element can
    /// carry several at once, and then the rule with the higher index wins where two set the same
    /// property.
    /// </summary>
    private static readonly string[] Looks =
    [
        "background: #f43; border-radius: 12px; box-shadow: 0 6px 16px #0008",
        "border: 3px solid #06c; border-top-color: #fc0; border-radius: 50%",
        "background: linear-gradient(135deg, #06c, #0c9); color: white; text-align: center; justify-content: center",
        "background: #fff; opacity: 0.5; rotate: 20deg",
        "outline: 2px solid #06c; outline-offset: 2px; border-radius: 99px; box-shadow: inset 0 2px 6px #0008",
        "overflow: hidden; border-radius: 20px; background: #ddd; white-space: nowrap; padding-top: 6px",
        "white-space: nowrap; text-overflow: ellipsis; font-weight: 700; border-bottom: 1px solid",
        "translate: 7.3px 4px; scale: 1.2; font-size: 11px",
        "visibility: hidden",
        "display: none",
    ];

    private readonly TestEngine _engine = new();
    private readonly TestPanel _panel;

    /// <summary>
    /// At scale 2 a box of 60 units covers 120 pixels a side. ColorAt takes units, while
    /// PaintedPixels counts pixels.
    /// </summary>
    public PaintTests() => _panel = new TestPanel(_engine, scale: 2);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The probes sit just inside or outside an edge. With a radius of 20, (1, 1) lies about 27
    /// from the corner's centre at (20, 20), so it stays clear. The shadow moved by 20 spans 20 to
    /// 80: it shows at 70 but is cut out beneath the box at 40. The outline covers 62 to 66. Turned
    /// by 45 degrees, the box reaches about 42 from its centre, which takes in x = 68.
    /// </summary>
    [Theory]
    [InlineData("background: #f00", 1, 1, "#f00f")]
    [InlineData("background: #f00; border-radius: 20px", 1, 1, "#0000")]
    [InlineData("background: #f00; opacity: 0.4", 30, 30, "#f006")]
    [InlineData("background: #f00; border: 4px solid #00f", 2, 30, "#00ff")]
    [InlineData("border: 4px solid #00f; border-right-color: #0f0", 58, 30, "#0f0f")]
    [InlineData("background: linear-gradient(to right, #f00 20%, #00f 80%)", 55, 30, "#00ff")]
    [InlineData("box-shadow: 20px 0 2px #00f", 70, 30, "#00ff")]
    [InlineData("box-shadow: 20px 0 2px #00f", 40, 30, "#0000")]
    [InlineData("outline: 4px solid #0f0; outline-offset: 2px", 64, 30, "#0f0f")]
    [InlineData("background: #f00; rotate: 45deg", 68, 30, "#f00f")]
    public void AStyleColoursItsPixels(string style, float x, float y, string expected)
    {
        _panel.Show(Box(new Element(), style));

        Assert.True(Color.TryParseHtml(expected, out var color));
        Near.Equal(color, _panel.ColorAt(new Vector2(x, y)));
    }

    [Fact]
    public void APictureIsUprightFittedAndClippedByItsParent()
    {
        var frame = Box(new Element(), "overflow: hidden; border-radius: 0 0 0 30px");
        // Rows 0 and 1 are red yet show at the bottom, so a texture's rows count upwards. To cover
        // the square, the 8 by 4 picture grows to 120 by 60 and loses its sides.
        frame.Add(
            Box(new Image { Texture = new Texture2D(8, 4).Fill((_, y) => y < 2 ? Red : Blue) }, "object-fit: cover"));
        _panel.Show(frame);

        Near.Equal(Blue, _panel.ColorAt(new Vector2(2, 2)));
        Near.Equal(Red, _panel.ColorAt(new Vector2(58, 58)));
        // The parent's rounded corner has its centre at (30, 30). This point is about 40 away,
        // beyond the radius of 30, so the child is clipped here.
        Near.Equal(Color.Clear, _panel.ColorAt(new Vector2(2, 58)));
    }

    [Fact]
    public void ASymbolIsHollowUntilFilled()
    {
        var star = _panel.Show(Box(new Label(Star), Symbol));
        // The middle of the star lies inside its outline, so its alpha tells a hollow glyph from a
        // filled one.
        Assert.Equal(0, _panel.ColorAt(new Vector2(30)).A);

        star.Style.Set("font-variation-settings: 'FILL' 1");
        _engine.Step();
        Assert.Equal(1, _panel.ColorAt(new Vector2(30)).A);
    }

    [Theory]
    [InlineData(TextOverflow.Clip, true)]
    [InlineData(TextOverflow.Ellipsis, false)]
    public void AnEllipsisKeepsALongLineInItsBox(TextOverflow overflow, bool spills)
    {
        _panel.Show(
            Box(new Label("Much too long a name") { Style = { TextOverflow = overflow } }, "white-space: nowrap"));

        // Looks along y = 10 from x = 61 to 120, just past the box's right edge. Clip alone does
        // not stop the text there, because the box does not hide its overflow.
        Assert.Equal(spills, Enumerable.Range(61, 60).Any(x => _panel.ColorAt(new Vector2(x, 10)).A > 0));
    }

    [Fact]
    public void OnlyWhatChangedIsLaidOutAndPainted()
    {
        _panel.AddStyles(".label:hover { background: #f00 }");
        var label = _panel.Show(Box(new Label("Hover"), ""));
        var (layouts, pixels) = (_panel.Panel.LayoutCount, _panel.Panel.PaintedPixels);

        _engine.Step(5);
        Assert.Equal(pixels, _panel.Panel.PaintedPixels);

        _panel.MoveTo(label);
        // The hovered box is 120 by 120 pixels. The upper bound leaves 20 more in each direction
        // for a margin around it, but not for repainting the whole panel.
        Assert.InRange(_panel.Panel.PaintedPixels - pixels, 120 * 120, 140 * 140);
        // A new background changes no sizes, so hovering must repaint without another layout.
        Assert.Equal(layouts, _panel.Panel.LayoutCount);
    }

    [Fact]
    public void AnySeriesOfChangesLeavesThePictureThatAFreshPaintGives()
    {
        _panel.AddStyles(":root { flex-direction: row; flex-wrap: wrap; gap: 18px; padding: 18px; background: #f4f4f8 }"
            + ".label { width: 76px; height: 76px }"
            + string.Concat(Looks.Select((look, i) => $".look{i} {{ {look} }}")));
        List<Element> elements = [.. Looks.Select((_, i) => _panel.Show(new Label("Größe der Wohnküche")))];
        elements.ForEach(element => element.AddClass($"look{elements.IndexOf(element)}"));
        _panel.Show(Box(new Label(Star), Symbol));
        _panel.Show(Box(new Label(Star), Symbol + "; font-fill: 1"));
        _panel.SavePng("looks");

        // The fixed seed makes a failing series repeatable.
        var random = new Random(1);
        for (var i = 0; i < 60; i++)
        {
            // The three draws are made on every pass, whichever branch follows, so the choice of
            // branch does not shift the random series.
            var (element, other, look) = (Any(), Any(), $"look{random.Next(Looks.Length)}");
            // Every fourth pass moves an element into another, unless that would put it inside its
            // own subtree. The other passes, and a refused move, switch one look on or off.
            if (i % 4 == 0 && !element.Contains(other))
            {
                other.Add(element);
            }
            else
            {
                element.SetClass(look, !element.HasClass(look));
            }

            // Stepping after each change makes the panel patch its picture 60 times, so a leftover
            // from any pass can still be found at the end.
            _engine.Step();
        }

        var patched = _panel.Panel.TargetTexture!;
        // A new texture holds nothing of the old picture, so the next step has to paint the whole
        // panel. Keep hold of the patched texture first, since this assignment replaces it.
        var fresh = _panel.Panel.TargetTexture = Panel.CreateTexture(patched.Width, patched.Height);
        _engine.Step();

        // The rasteriser may shade a curved edge slightly differently where a clip cuts it.
        Assert.InRange(fresh.Data.ToArray().Zip(patched.Data.ToArray(), (a, b) => Math.Abs(a - b)).Max(), 0, 40);

        Element Any() => elements[random.Next(elements.Count)];
    }

    // A hidden document stops its panel's painting; what changed meanwhile must show once it paints again, and what
    // left must not linger in the picture.
    [Fact]
    public void APausedPanelPaintsNothingAndCatchesUpOnceItResumes()
    {
        var kept = _panel.Show(Box(new Element(), "background: #f00"));
        var gone = _panel.Show(Box(new Element(), "background: #00f"));
        // Taken after both boxes are shown, so that their own painting is not counted.
        var pixels = _panel.Panel.PaintedPixels;

        _panel.Panel.IsPainting = false;
        kept.Style.Set("background: #0f0");
        gone.RemoveFromParent();
        _engine.Step(3);
        Assert.Equal(pixels, _panel.Panel.PaintedPixels);
        // The style is already green, but the paused picture still has the old red.
        Near.Equal(Red, _panel.ColorAt(new Vector2(30)));

        _panel.Panel.IsPainting = true;
        _engine.Step();
        var resumed = _panel.Panel.TargetTexture!;
        var fresh = _panel.Panel.TargetTexture = Panel.CreateTexture(resumed.Width, resumed.Height);
        _engine.Step();
        // Compares the bytes exactly, which catches both a missed colour change and remains of the
        // removed box. These boxes have no curved edges, so no tolerance is needed.
        Assert.Equal(fresh.Data.ToArray(), resumed.Data.ToArray());
        Near.Equal(new Color(0, 1, 0), _panel.ColorAt(new Vector2(30)));
    }

    /// <summary>
    /// Puts the size before the given style, so a later declaration in that style can override it.
    /// Returns the same element, which lets calls be nested inside Show or Add.
    /// </summary>
    private static Element Box(Element element, string style)
    {
        element.Style.Set("width: 60px; height: 60px; " + style);
        return element;
    }
}
