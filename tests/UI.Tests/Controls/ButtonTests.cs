/*
 * Drives the button controls with pointer and keys on a test panel and checks their clicks, icons,
 * classes and announced changes. Most tests build a control from markup with Show, act through
 * Panel and then read the control, while Engine.Advance or Engine.Step lets time and styles catch
 * up. The tests that count clicks share the _clicks field.
 */
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Mirendo.SharedUI.DualImageButton;
using Mirendo.SharedUI.IconLabelButton;
using Mirendo.SharedUI.MaterialSymbol;
using Mirendo.SharedUI.RefreshButton;

namespace UI.Tests.Controls;

public sealed class ButtonTests : ThemedPanelTest
{
    private static readonly Vector2 Outside = new(200, 390);

    private int _clicks;

    [Fact]
    public void ClickEnterAndSpaceActivateButReleasingOutsideOrBeingDisabledDoesNot()
    {
        var button = Show<DualImageButton>("""<DualImageButton text="Go" />""");
        button.Clicked += () => _clicks++;

        Panel.Click(button);
        Panel.PressKey(Key.Enter);
        Panel.PressKey(Key.Space);
        // One click each came from the pointer, Enter and Space.
        Assert.Equal(3, _clicks);

        // The press starts on the button but ends outside, so the count stays at three.
        Panel.Drag(button.PanelBounds.Center, Outside);
        button.Enabled = false;
        Panel.Press(button);
        Assert.False(button.IsPressed);
        Panel.Release();
        Assert.Equal(3, _clicks);
    }

    [Fact]
    public void TheActiveSymbolShowsOnlyWhileTheButtonIsHeld()
    {
        var button = Show<DualImageButton>("""
            <DualImageButton left-icon-code-point="e5c4" left-active-icon-code-point="e86c"
              right-icon-code-point="e879" />
            """);
        var (left, right) = (button.Get<MaterialSymbol>("left-symbol"), button.Get<MaterialSymbol>("right-symbol"));

        // A hold can end by release, by the pointer leaving or by a cancelled press, and each must
        // bring the normal symbol back.
        Action[] ends = [Panel.Release, () => Panel.MoveTo(Outside), () => Panel.Panel.Pointers.CancelPress(0)];
        foreach (var end in ends)
        {
            Panel.Press(button);
            // The left text is the character of the active code point e86c. The right symbol has
            // no active code point and keeps its own.
            Assert.Equal(("\ue86c", "e879"), (left.Get<TextElement>().Text, right.CodePoint));
            end();
            Assert.Equal("e5c4", left.CodePoint);
            // After leaving, the mouse button is still down, so it is let go before the next
            // round.
            Panel.Release();
        }
    }

    [Fact]
    public void RoleAndCaptionSwitchTheirClassesAndOnlyChangesAreAnnounced()
    {
        var (button, announced) = (new DualImageButton(), new List<string>());
        button.PropertyChanged += announced.Add;

        (button.Role, button.Text, button.Size) =
            (DualImageButton.ButtonRole.Bottom, " ", DualImageButton.ButtonSize.Medium);
        // A caption of blanks counts as none, so its label is hidden.
        Assert.True(
            button.HasClass("dual-image-button--is-fullwidth") && button.Get("center-label").HasClass("hide-label"));

        (button.Role, button.Text, button.Tone) =
            (DualImageButton.ButtonRole.Default, "Go", (DualImageButton.ButtonTone)99);
        // The undefined tone 99 adds no class, and the classes of the former role are gone.
        Assert.Equal(
            ["button", "dual-image-button", "dual-image-button--size-medium", "dual-image-button--role-default"],
            button.Classes);
        Assert.False(button.Get("center-label").HasClass("hide-label"));
        // Size is missing because the button was Medium from the start, and setting the same value
        // announces nothing.
        Assert.Equal(["Role", "Text", "Role", "Text", "Tone"], announced);
    }

    [Fact]
    public void ARefreshButtonRepeatsUntilItIsSwitchedOffOrLeavesItsPanel()
    {
        var button = Show<RefreshButton>("""<RefreshButton auto-refresh="true" />""");
        button.Clicked += () => _clicks++;

        Engine.Advance(4.8);
        Assert.Equal(0, _clicks);
        // No click by 4.8 seconds and two by 10.3 fit one click every five seconds.
        Engine.Advance(5.5);
        Assert.Equal(2, _clicks);

        button.AutoRefresh = false;
        Engine.Advance(6);
        button.AutoRefresh = true;
        // Leaving the panel stops the repetition although AutoRefresh is on, and being shown again
        // does not resume it: six more seconds bring no click.
        button.RemoveFromParent();
        Panel.Show(button);
        Engine.Advance(6);
        Assert.Equal(2, _clicks);
    }

    // Without the theme, no sheet selects the hover or checked state, so neither restyles the button.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheIconOfAnIconLabelButtonFollowsItsState(bool isThemed)
    {
        var panel = isThemed ? Panel : new TestPanel(Engine);
        if (!isThemed)
        {
            // Without a theme nothing gives the button a size, and the pointer needs an area to
            // hit.
            panel.AddStyles(".icon-label-button { width: 120px; height: 40px; }");
        }

        var button = panel.Show(new IconLabelButton
        {
            IconDefault = new Texture2D(1, 1),
            IconHover = new Texture2D(1, 1),
            IconActive = new Texture2D(1, 1),
            IconDisabled = new Texture2D(1, 1),
        });

        AssertIcon(button.IconDefault);
        panel.MoveTo(button);
        AssertIcon(button.IconHover);
        panel.Press(button);
        AssertIcon(button.IconActive);
        panel.MoveTo(Outside);
        AssertIcon(button.IconDefault);
        // A checked button wears the active icon even with the pointer elsewhere.
        button.IsChecked = true;
        AssertIcon(button.IconActive);
        // Disabling the root reaches the button too, and the disabled icon wins over the checked
        // one.
        panel.Root.Enabled = false;
        AssertIcon(button.IconDisabled);

        void AssertIcon(Texture2D? expected)
        {
            // The step brings the computed style up to date. Same compares references, so four
            // equally small textures can still be told apart.
            Engine.Step();
            Assert.Same(expected, button.Get("icon").ComputedStyle.BackgroundImage);
        }
    }

    /// <summary>
    /// The group starts at 0, and the click on B reports 1. Space then presses the focused B again:
    /// it is unchecked and None reported if the group may be empty, and otherwise nothing changes.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1 })]
    [InlineData(true, new[] { 1, ToggleGroup.None })]
    public void AToggleGroupChecksOneButtonAtMost(bool allowsEmpty, int[] expected)
    {
        var group = Show<ToggleGroup>($"""
            <ToggleGroup value="0" allows-empty-selection="{allowsEmpty}">
              <Button text="A" /><Button text="B" /></ToggleGroup>
            """);
        var changes = RecordChanges<int>();
        Assert.True(group.Buttons[0].IsChecked);

        Panel.Click(group.Buttons[1]);
        Panel.PressKey(Key.Space);

        Assert.Equal(expected, changes);
        Assert.Equal([false, !allowsEmpty], group.Buttons.Select(button => button.IsChecked));
    }
}
