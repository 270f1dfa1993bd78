/*
 * Checks the look and behaviour of toggles and foldouts: the sliding handle, the choice between
 * symbols and textures, and which clicks fold. Each test shows its markup, picks out inner
 * elements by class or name and then works with real pointer and key input. Simulated time is
 * advanced where an animation is to be caught halfway.
 */
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Mirendo.SharedUI.FoldoutComponent;
using Mirendo.SharedUI.MaterialSymbol;
using Mirendo.SharedUI.ToggleComponent;

namespace UI.Tests.Controls;

public sealed class ToggleTests : ThemedPanelTest
{
    [Fact]
    public void TheHandleStartsInPlaceAndSlidesAfterAClick()
    {
        var toggle = Show<ToggleComponent>("""<ToggleComponent label="Voice" value="true" />""");
        var handle = toggle.Get(className: "toggle-component__handle");
        var on = handle.Layout.X;
        Engine.Advance(0.5);
        // A toggle that starts switched on must show its handle at the final place at once, not
        // slide there.
        Assert.Equal(on, handle.Layout.X);

        Panel.Click(toggle);
        Engine.Advance(0.1);
        var midway = handle.Layout.X;
        Engine.Advance(0.2);

        Assert.False(toggle.Value);
        // After 0.1 seconds the handle must be at least one pixel away from both ends, which a
        // jump without animation would fail. By 0.3 seconds it has arrived.
        Assert.InRange(midway, handle.Layout.X + 1, on - 1);
    }

    [Fact]
    public void SymbolsNeedAPairFollowTheValueAndWinOverTextures()
    {
        var toggle =
            Show<ToggleComponent>("""<ToggleComponent checked-icon-code-point="e029" fill-checked-icon="true" />""");
        var (icon, symbol, changes) =
            (toggle.Get(className: "toggle-component__icon"), toggle.Get<MaterialSymbol>(), RecordChanges<bool>());
        // A symbol for the checked state alone is no pair, so the default look stays.
        Assert.True(toggle.HasClass("toggle-component--default"));

        (toggle.CheckedIconTexture, toggle.UncheckedIconTexture) = (new Texture2D(1, 1), new Texture2D(1, 1));
        // With the symbol pair still incomplete the textures are used, and the value is false.
        Assert.Same(toggle.UncheckedIconTexture, icon.Style.BackgroundImage);

        // Completes the pair, so from here on the symbols replace the textures.
        toggle.UncheckedIconCodePoint = "e02b";
        Panel.PressKey(Key.Tab);
        Panel.PressKey(Key.Space);
        Assert.Equal(("e029", true), (symbol.CodePoint, symbol.HasClass(MaterialSymbol.FillClass)));
        Assert.Null(icon.Style.BackgroundImage);

        // The symbol must follow this silent change too, while the recorded list keeps only the
        // true from the Space key. The fill was requested for the checked icon only.
        toggle.SetValueWithoutNotify(false);
        Assert.Equal(("e02b", false), (symbol.CodePoint, symbol.HasClass(MaterialSymbol.FillClass)));
        Assert.Equal([true], changes);
        Assert.True(toggle.HasClass("toggle-component--icon") && !toggle.HasClass("toggle-component--default"));
    }

    [Fact]
    public void AFoldoutIsFoldedByItsHeaderButNotByControlsInIt()
    {
        var foldout = Show<FoldoutComponent>("""
            <FoldoutComponent text="Rooms">
              <FoldoutContainerHeader>
                <Button name="A" text="A" /><Button name="B" text="B" enabled="false" /><ToggleComponent name="C" />
              </FoldoutContainerHeader>
              <Toggle name="D" text="D" />
              <Element><FoldoutContainerHeader name="Stray" /></Element>
            </FoldoutComponent>
            """);
        var folds = new List<bool>();
        foldout.ValueChanged += folds.Add;
        // Only a header directly inside the foldout fills the right side; the one nested in
        // another element stays where it is.
        Assert.True(
            foldout.RightHeader.Contains(foldout.Get("A")) && !foldout.RightHeader.Contains(foldout.Get("Stray")));

        // None of these clicks may fold, not even the one on the disabled B, which could otherwise
        // fall through to the header.
        foreach (var name in "ABCD")
        {
            Panel.Click(foldout.Get(name.ToString()));
        }

        // Folds the content, which gives D no height. The click also leaves the focus there, so
        // Enter unfolds it again.
        Panel.Click(foldout.Toggle.Checkmark);
        Assert.Equal(0, foldout.Get("D").Layout.Height);
        Panel.PressKey(Key.Enter);

        Assert.Equal([false, true], folds);
        Assert.True(foldout.Get<Toggle>("C").Value && foldout.Get<Toggle>("D").Value);
    }
}
