/*
 * Checks the fade that an image card draws over its picture, and how cards answer to clicks and
 * keys. FadeOf fetches the fade as the texture in the computed style, so the tests read its pixels
 * directly without rendering the panel.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using Engine.Windowing;
using Harness;
using Mirendo.SharedUI.ImageCard;
using Mirendo.SharedUI.SceneModule;

namespace UI.Tests.Controls;

public sealed class CardTests : ThemedPanelTest
{
    /// <summary>
    /// Out of range values are clamped: resolution 0 gives two rows, and the alphas 1.5 and -0.2
    /// become 1 and 0. With five rows from 1 to 0.2, the middle row has alpha 0.6. The red top
    /// colour leaves the ramp white.
    /// </summary>
    [Theory]
    [InlineData("", 64, 1, 0)]
    [InlineData("gradient-resolution='0' gradient-top-alpha='1.5' gradient-bottom-alpha='-0.2'", 2, 0, 1)]
    [InlineData("gradient-resolution='5' gradient-top-alpha='0.2' gradient-top-color='#f00'", 5, 1, 0.2f)]
    public void TheFadeIsAnEvenWhiteRamp(string attributes, int rows, float bottom, float top)
    {
        var fade = FadeOf(Show<ImageCard>($"<ImageCard {attributes} />"));

        Assert.Equal(rows, fade.Height);
        Assert.All(Enumerable.Range(0, rows), row => Near.Equal(
            new Color(1, 1, 1, float.Lerp(bottom, top, row / (rows - 1f))), fade.GetPixel(0, row)));
    }

    [Fact]
    public void ACardDimsWhileAnAncestorIsDisabledAndGetsItsOwnFadeBack()
    {
        var card = Show<ImageCard>("<ImageCard gradient-top-alpha='0.2' />");

        card.Parent!.Enabled = false;
        Engine.Advance(0.12);
        // Row 63 is the top one of the default 64. Disabled, it has 0.5 in place of the card's
        // 0.2.
        Assert.Equal(0.5, FadeOf(card).GetPixel(0, 63).A, 0.01);

        // This value is set while the card is dimmed and does not last: enabling brings back the
        // 0.2 from before.
        card.GradientTopAlpha = 0.9f;
        card.Parent.Enabled = true;
        Engine.Advance(0.12);
        Assert.Equal(0.2, FadeOf(card).GetPixel(0, 63).A, 0.01);
    }

    [Fact]
    public void CardsAnswerToClicksOnTheirCaptionsAndToKeys()
    {
        var scene = Show<SceneModule>("""
            <SceneModule date-text="3 May"><Label name="Caption" text="Loft" /></SceneModule>
            <ImageCard><Label name="Caption" text="Chair" /></ImageCard>
            """);
        var card = Panel.Root.Get<ImageCard>();
        var (changes, clicks) = (RecordChanges<bool>(), 0);
        card.Clicked += () => clicks++;

        foreach (var caption in Panel.Root.FindAll<Label>("Caption"))
        {
            Assert.EndsWith("__tile", caption.VisualParent!.Classes[0]);
            Panel.Click(caption);
            Panel.PressKey(Key.Space);
        }

        // The click turns the scene module on and Space turns it off, while the image card counts
        // the same two inputs as clicks.
        Assert.Equal([true, false], changes);
        Assert.Equal(2, clicks);
        Assert.True(scene.Get(className: "scene-module__date").IsDisplayed);
        Assert.False(scene.Get(className: "scene-module__icon").IsDisplayed);
    }

    private static Texture2D FadeOf(ImageCard card) =>
        (Texture2D)card.Get(className: "image-card__gradient").ComputedStyle.BackgroundImage!;
}
