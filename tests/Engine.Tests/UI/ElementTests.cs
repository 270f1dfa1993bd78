/*
 * Checks the element tree apart from input and styling: logical against visual parents, changes
 * made during attachment, scheduled actions, and caret positions in text. TestPanel supplies a
 * live panel on the test's engine, and showing an element there attaches it. Box is a minimal
 * control whose children live in an inner container.
 */
using Engine.UI;
using Harness;

namespace Engine.Tests.UI;

public sealed class ElementTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TestPanel _panel;

    public ElementTests() => _panel = new TestPanel(_engine);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ChildrenGoToTheContentContainerAndStillBelongToTheControl()
    {
        var box = new Box();
        var (first, second) = (box.Add(new Label("a")), box.Add(new Label("b") { Name = "B" }));

        // The index counts the list as it stands, with the element still in it: 2 means after
        // both, so the element ends up last.
        box.Insert(2, first);

        Assert.Equal([second, first], box.Children);
        Assert.Same(box, first.Parent);
        Assert.Same(box.ContentContainer, first.VisualParent);
        Assert.Same(second, box.Get<Label>("B"));
        // The box already holds the label, so this would close a cycle.
        Assert.Throws<InvalidOperationException>(() => first.Add(box));
    }

    [Fact]
    public void AnElementMayMoveItselfWhileBeingAttached()
    {
        var box = new Box();
        var (mover, stayer) = (box.Add(new Element()), box.Add(new Element()));
        mover.On<AttachedEvent>(MoveOnce);

        _panel.Show(box);

        Assert.Same(box, mover.VisualParent);
        Assert.All([mover, stayer], element => Assert.Same(_panel.Panel, element.Panel));

        void MoveOnce(AttachedEvent e)
        {
            // Unsubscribes before moving, since the move may attach the element again and call
            // this handler anew.
            mover.Off<AttachedEvent>(MoveOnce);
            box.AddPart(mover);
        }
    }

    [Fact]
    public void ScheduledActionsRunOnlyInAPanel()
    {
        var element = new Element();
        var (once, repeats) = (0, 0);
        element.Schedule(() => once++);
        var repeating = element.Schedule(() => repeats++, interval: 0.25);
        _engine.Advance(1);
        Assert.Equal((0, 0), (once, repeats));

        _panel.Show(element);
        _engine.Advance(0.6);
        element.RemoveFromParent();
        _engine.Advance(1);
        // Within 0.6 s the repeating action runs at about 0, 0.25 and 0.5 s, and not at all after
        // the removal.
        Assert.Equal((1, 3), (once, repeats));

        _panel.Show(element);
        repeating.Cancel();
        _engine.Advance(1);
        // The fourth run happens while the element is shown again, before the cancellation; the
        // single action does not return.
        Assert.Equal((1, 4), (once, repeats));
    }

    [Fact]
    public void CaretsAndHitsAgreeAcrossLinesAndNeverSplitACharacter()
    {
        var label = _panel.Show(new Label("wrapped words\ne\u0301😀")
        {
            Style = { Width = 80, PaddingLeft = 7, TextAlign = TextAlign.Center },
        });
        // Offsets 15 and 17 are missing: the first parts the e from its accent, the second splits
        // the emoji's surrogate pair.
        int[] stops = [.. Enumerable.Range(0, 15), 16, 18];

        Assert.Equal(3 * label.CaretRect(0).Height, label.Layout.Height);
        Assert.All(
            stops, index => Assert.Equal(index, label.IndexAt(label.CaretRect(index).Center + new Vector2(0.5f, 0))));
        Assert.Equal(18, label.IndexAt(new Vector2(500, 500)));
        // Characters 3 to 10 run from "wrapped" into "words", which are on separate lines.
        Assert.Equal(2, label.SelectionRects(3, 10).Count());
    }

    private sealed class Box : Element
    {
        /// <summary>
        /// AddPart is needed here because Add would place the child in the ContentContainer, which
        /// is not set yet.
        /// </summary>
        public Box() => ContentContainer = AddPart(new Element());

        public override Element ContentContainer { get; }
    }
}
