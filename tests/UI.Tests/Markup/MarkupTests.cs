/*
 * Turns small pieces of markup into elements and checks what arrives in their properties, or which
 * fault is reported. Two tests read the finished tree after Show, one of them with included
 * templates that have data sources of their own. The last runs parsing and instantiation together
 * and expects an exception that names file, line and problem.
 */
using Engine.UI;
using Mirendo.SharedUI.DualImageButton;

namespace UI.Tests.Markup;

public sealed class MarkupTests : ThemedPanelTest
{
    [Fact]
    public void AttributesSetPropertiesAndTheRestKeepTheirDefaults()
    {
        var button = Show<DualImageButton>("""
            <DualImageButton name="Go" class="a b" style="width: 90px"
              role="bottom-secondary" left-icon-code-point="e5c4" />
            <Slider value="7.5" high-value="10" />
            """);

        Assert.Equal(("Go", 90, "e5c4"), (button.Name, button.Layout.Width, button.LeftIconCodePoint));
        // The hyphen of the role is dropped in the class name: "bottom-secondary" ends as
        // "bottomsecondary".
        Assert.True(
            button.HasClass("a") && button.HasClass("b") && button.HasClass("dual-image-button--role-bottomsecondary"));
        Assert.Equal(DualImageButton.ButtonSize.Medium, button.Size);
        // The value is listed before its limit, and the default limit is 1. It must still arrive
        // as 7.5 and not be clamped on the way.
        Assert.Equal(7.5f, Panel.Root.Get<Slider>().Value);
    }

    [Fact]
    public void IncludedTemplatesAreSeparateTreesWithTheirOwnAttributesAndSources()
    {
        // The source is a plain string, whose Length of 4 is what the first row shows. The second
        // row gets that number itself as its source, on which the template's binding fails and is
        // logged.
        MarkupResources.Add("Outer", "four");
        Show<Element>("""
            <Element data-source="Outer">
              <Include src="Tests/Row.xml" name="First" />
              <Include src="Tests/Row.xml" data-source="{Length}" name="Second" class="row" />
            </Element>
            """);

        Engine.Log.Expect("Tests/Row.xml:2: Cannot bind Text");
        Assert.Equal("4", Panel.Root.Get("First").Get<Label>().Text);
        // A class on the include is added to the one from the template and does not replace it.
        Assert.Equal(["card", "row"], Panel.Root.Get("Second").Classes);
    }

    [Theory]
    [InlineData("<Label>", "does not match")]
    [InlineData("<Lable />", "no element <Lable>")]
    [InlineData("<Label txet='a' />", "no attribute \"txet\"")]
    [InlineData("<Label>words</Label>", "\"text\" attribute")]
    [InlineData("<Label layout='1' />", "cannot be set")]
    [InlineData("<Label text='{a b}' />", "no binding")]
    [InlineData("<Label style='colour: red' />", "colour")]
    [InlineData("<Label data-source='Nobody' />", "no resource \"Nobody\"")]
    [InlineData("<Gap gap-height='Huge' />", "none of None, ExtraSmall4")]
    [InlineData("<Slider value='1,5' />", "1,5")]
    [InlineData("<Button clicked='Save' />", "takes a listener")]
    [InlineData("<Include src='Tests/Absent.xml' />", "Absent.xml")]
    [InlineData("<Style />", "needs a \"src\"")]
    public void AFaultNamesItsFileAndLine(string tag, string problem)
    {
        var fault = Assert.Throws<SourceException>(() => Parse("\n<Label />\n" + tag).Instantiate());

        Assert.StartsWith("test.xml:3: ", fault.Message);
        Assert.Contains(problem, fault.Message);
    }
}
