/*
 * Checks spacing, insertion order and the progress ring through the layout and style values they
 * produce. The tests share only the themed panel and build their own markup. Sizes are read after
 * an engine step and angles after simulated time, because neither is settled at the moment a
 * property is set.
 */
using Engine;
using Engine.UI;
using Mirendo.SharedUI;
using Mirendo.SharedUI.Gap;
using Mirendo.SharedUI.PanelView;
using Mirendo.SharedUI.ProgressRing;
using Utils;

namespace UI.Tests.Controls;

public sealed class LayoutControlTests : ThemedPanelTest
{
    [Fact]
    public void EveryStepOfTheSpacingScaleIsWiderThanTheOneBefore()
    {
        var panel = Show<PanelView>("<PanelView><Gap /></PanelView>");
        // Starting at -1 lets a first step of height zero still count as wider than the one
        // before.
        var (gap, previous, announcements) = (panel.Get<Gap>(), -1f, 0);
        panel.PropertyChanged += _ => announcements++;

        foreach (var step in Enum.GetValues<PanelView.SpacingScale>())
        {
            panel.TopPadding = panel.BottomPadding = gap.GapHeight = step;
            Engine.Step();
            Assert.True(gap.Layout.Height > previous);
            // Top padding, gap and bottom padding all use the same step, so the panel is three
            // gaps high.
            Assert.Equal(3 * gap.Layout.Height, panel.Layout.Height);
            previous = gap.Layout.Height;
        }

        // The class counts would be higher if the class of an earlier step stayed behind when the
        // next was set.
        Assert.Equal((5, 2, 28), (panel.Classes.Count, gap.Classes.Count, announcements));
    }

    [Fact]
    public void InsertAfterElementUsesTheLogicalParent()
    {
        var view = Show<ScrollView>("""<ScrollView><Label name="A" /><Label name="C" /></ScrollView>""");

        new Label { Name = "B" }.InsertAfterElement(view.Get("A"));
        new Label { Name = "D" }.InsertAfterElement(view.Get("C"));

        Assert.Equal("ABCD", string.Concat(view.Children.Select(child => child.Name)));
    }

    [Fact]
    public void AProgressRingTurnsOnlyWhileItIsLaidOut()
    {
        new SceneObject("Events").Add(new EventManager());
        var ring = Show<ProgressRing>("<ProgressRing />");
        Engine.Advance(1);
        Assert.Equal(180, ring.Style.Rotate!.Value, 4.0);

        // Hiding the parent takes the ring out of the layout; the wider tolerance allows for a
        // little turning before it stops.
        ring.Parent!.IsDisplayed = false;
        Engine.Advance(1);
        Assert.Equal(180, ring.Style.Rotate.Value, 8.0);

        ring.Parent.IsDisplayed = true;
        Engine.Advance(0.5);
        ring.RemoveFromParent();
        Engine.Advance(1);
        // Half a second at 180 degrees per second gives 90, so the ring began again from zero when
        // it was shown, and the second after its removal added nothing.
        Assert.Equal(90, ring.Style.Rotate.Value, 4.0);
    }
}
