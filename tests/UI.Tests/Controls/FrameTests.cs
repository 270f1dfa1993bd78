/*
 * Checks when a Frame raises Initialized and Deinitialized on its data source. The constructor
 * registers a Page whose two signals append to one list, so comparing that list with the expected
 * items proves the number and the order of signals at once. A Frame under a Document must reach
 * the page, while one shown straight in the panel must only log.
 */
using Engine;
using Engine.UI;
using Mirendo.SharedUI.Frame;

namespace UI.Tests.Controls;

public sealed class FrameTests : ThemedPanelTest
{
    private const string Tags =
        """<Frame data-source="Page" initialized="{Initialized}" deinitialized="{Deinitialized}" />""";

    private readonly List<object> _heard = [];

    public FrameTests()
    {
        var page = new Page();
        page.Initialized.Add(_heard.Add);
        page.Deinitialized.Add(() => _heard.Add("gone"));
        MarkupResources.Add(page);
    }

    [Fact]
    public void AFrameTellsItsPageOnceOfItselfAndOnceOfTheEndOfItsDocument()
    {
        var document = new SceneObject("Menu").Add(new Document { Markup = Parse(Tags) });
        var frame = document.Root.Get<Frame>();
        Assert.IsType<Page>(frame.DataSource);

        Engine.Step();
        // The signal is not yet due after one step; the five steps below also prove that it does
        // not repeat.
        Assert.Empty(_heard);
        Engine.Step(5);
        Assert.Equal([frame], _heard);

        document.Destroy();
        Engine.Step(2);
        Assert.Equal([frame, "gone"], _heard);
    }

    [Fact]
    public void AFrameOutsideAnyDocumentLogsAndRaisesNothing()
    {
        Show<Frame>(Tags);
        Engine.Step(5);

        Engine.Log.Expect("in no document");
        Assert.Empty(_heard);
    }

    public sealed class Page
    {
        public Signal<Element> Initialized { get; } = new();

        public Signal Deinitialized { get; } = new();
    }
}
