/*
 * Checks how style sheets are parsed, matched and resolved into computed styles. The constructor
 * builds one small tree, and the tests apply CSS to it and read the label's computed style or the
 * card's layout. Apply adds a sheet and steps the engine, which resolves the styles. A test that
 * then changes a class, a state or an inline value must step again before it reads the result.
 */
using Engine.UI;
using Harness;

namespace Engine.Tests.UI;

public sealed class StyleTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TestPanel _panel;
    private readonly Element _card = new() { Name = "Card" };
    private readonly Element _row = new();
    private readonly Label _label = new("Text") { Name = "Title" };

    public StyleTests()
    {
        _panel = new TestPanel(_engine);
        _card.AddClass("card");
        _row.AddClass("row");
        // Add returns the child it was given, so this chain nests: the card is in the root, the
        // row in the card and the icon in the row. The label follows the icon as the row's last
        // child.
        _panel.Root.Add(_card).Add(_row).Add(new Element { Name = "Icon" });
        _row.Add(_label);
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("TextElement", true)]
    [InlineData("Image", false)]
    [InlineData("Label#Title.label", true)]
    [InlineData(".card .label", true)]
    [InlineData(".card>.label", false)]
    [InlineData(":root > #Card > * > .label", true)]
    [InlineData("#Icon + .label", true)]
    [InlineData(".label:first-child", false)]
    [InlineData(".label:last-child:enabled", true)]
    [InlineData(".label:not(#Title)", false)]
    [InlineData(".other, .row :not(:checked)", true)]
    public void SelectorsMatch(string selector, bool matches)
    {
        // The value 3 only marks a match; the selector under test is the sole rule that sets it.
        Apply(selector + " { flex-grow: 3 }");

        Assert.Equal(matches, _label.ComputedStyle.FlexGrow == 3);
    }

    [Fact]
    public void InlineBeatsSpecificBeatsInnerBeatsLater()
    {
        _row.AddStyleSheet(StyleSheet.Parse(".label { padding: 2px }"));
        _label.Style.PaddingLeft = 4;
        Apply("#Title { padding-left: 3px; padding-top: 3px } .label { padding: 1px; gap: 1px } .label { gap: 5px }");

        var style = _label.ComputedStyle;
        // Each side is won by a different rule: left by the inline 4, top by the 3 of the id
        // selector, right by the 2 from the row's own sheet over the panel's 1. The gap is 5
        // because the later of two equal rules wins.
        Assert.Equal((4, 3, 2, 5), (style.PaddingLeft, style.PaddingTop, style.PaddingRight, style.RowGap));

        _label.Style.PaddingLeft = null;
        _engine.Step();
        // With the inline value gone, the id rule's 3 is next in line. The computed style fetched
        // earlier is read again, so it must follow the change.
        Assert.Equal(3, style.PaddingLeft);
    }

    [Fact]
    public void VariablesAndInheritedValuesFollowAnAncestorsClass()
    {
        Apply("""
            :root { --unit: 4px; --edge: var(--unit) }
            .dense { --unit: 1px; color: rgb(255 0 0 / 50%) }
            .label { padding: var(--edge) var(--absent, 9px); border: 1px solid }
            """);
        var style = _label.ComputedStyle;
        // The top takes 4 through --edge and --unit, the left the fallback 9 because --absent is
        // not set.
        Assert.Equal((4, 9), (style.PaddingTop, style.PaddingLeft));

        _card.AddClass("dense");
        _engine.Step();

        // The reference in --edge is resolved for the label, so the nearer --unit of the card
        // turns 4 into 1.
        Assert.Equal(1, style.PaddingTop);
        // The border names no colour and so takes the label's text colour, which it inherits from
        // the card.
        Assert.Equal(new Color(1, 0, 0, 0.5f), style.BorderTopColor);
    }

    [Fact]
    public void ATransitionSkipsTheFirstStyleGlidesAndTurnsBackFromWhereItIs()
    {
        Apply(".card { margin-left: 100px; transition: margin 1s linear } .card:checked { margin-left: 200px }");
        Assert.Equal(100, _card.Layout.X);

        _card.IsChecked = true;
        _engine.Step();
        _engine.Advance(0.5);
        Assert.Equal(150, _card.Layout.X, 0.5);

        _card.IsChecked = false;
        _engine.Step();
        _engine.Advance(0.5);
        // The way back starts at 150 and takes the full second, so halfway it is near 125. A start
        // from 200 would give 150 here.
        Assert.Equal(126, _card.Layout.X, 1.0);

        _engine.Advance(0.6);
        Assert.Equal(100, _card.Layout.X);
    }

    /// <summary>
    /// Lines count from 1 and include those inside comments. An unclosed block is reported at the
    /// line where it opens, not at the end of the text. An import is named by its path beside the
    /// importing file, hence UI/Absent.css.
    /// </summary>
    [Theory]
    [InlineData("/* a\ncomment */\n.a {\n  colour: red;\n}", 4, "colour")]
    [InlineData(".a {\n  width: 3px;\n\n  height: 3 }", 4, "'3'")]
    [InlineData(".a { width: 0 }\n.b:hovered { }", 2, "hovered")]
    [InlineData("\n.a { width: 0;\n.b { }", 2, "'}'")]
    [InlineData(".a { transition: colr 1s }", 1, "colr")]
    [InlineData(".a { background-image: url(Absent.png) }", 1, "Absent.png")]
    [InlineData("\n@import \"Absent.css\";", 2, "UI/Absent.css")]
    public void AMistakeNamesItsFileAndLine(string css, int line, string culprit)
    {
        var error = Assert.Throws<SourceException>(() => StyleSheet.Parse(css, "UI/Page.css"));

        Assert.StartsWith($"UI/Page.css:{line}: ", error.Message);
        Assert.Contains(culprit, error.Message);
    }

    [Fact]
    public void AVariableWithoutAValueIsLoggedOnce()
    {
        // The star matches several elements and --a refers to itself, so each of them fails to
        // resolve the width. The log must still hold one message, for the line that uses the
        // variable.
        _panel.Root.AddStyleSheet(StyleSheet.Parse("* { --a: var(--a);\n width: var(--a) }", "Page.css"));
        _engine.Step();

        Assert.Equal(1, _engine.Log.Count("Page.css:2: "));
        _engine.Log.Expect("Page.css:2: ");
    }

    // Focus marks every element that holds it, up to the root; unless a rule selects that, nothing else is restyled.
    [Theory]
    [InlineData(".label { flex-grow: 2 }", 2, false)]
    [InlineData(".label { flex-grow: 2 } .card:focus-within .label { flex-grow: 3 }", 3, true)]
    public void FocusRestylesWhatHoldsItOnlyWhereARuleSelectsThat(string css, float grow, bool restylesAll)
    {
        // The first element stands beside the card and never holds the focus, so restyling it
        // shows that the change spread beyond the focused branch.
        var (aside, field) = (_panel.Root.Add(new Element()), _row.Add(new Element { IsFocusable = true }));
        var restyled = 0;
        aside.On<StyleResolvedEvent>(_ => restyled++);
        Apply(css);

        // Applying the sheet may already have resolved this element's style; only what focus
        // causes should count.
        restyled = 0;
        field.Focus();
        _engine.Step();
        Assert.Equal((grow, restylesAll), (_label.ComputedStyle.FlexGrow, restyled > 0));

        field.Blur();
        _engine.Step();
        Assert.Equal(2, _label.ComputedStyle.FlexGrow);
    }

    private void Apply(string css)
    {
        _panel.AddStyles(css);
        _engine.Step();
    }
}
