/*
 * Checks that a page without overrides passes its Initialized and Deinitialized signals to the
 * frames nested below its root, outer before inner, and not to the root itself.
 */
using Engine.UI;
using Harness;
using Mirendo.SharedUI.Frame;
using Runtime.SharedUI;

namespace Runtime.Tests.SharedUI;

public sealed class PageTests
{
    [Fact]
    public void APlainPagePassesItsSignalsToNestedFramesOuterFirst()
    {
        using var engine = new TestEngine();
        var calls = new List<string>();
        var root = Recording("root").WithChildren(Recording("outer").WithChildren(Recording("inner")));
        var page = new PlainPage();
        page.Load();

        // Comes before any Initialized, so no frame may hear it; the expected list therefore
        // starts with "+outer".
        page.Deinitialized.Raise();
        page.Initialized.Raise(root);
        page.Deinitialized.Raise();

        Assert.Equal(["+outer", "+inner", "-outer", "-inner"], calls);

        Frame Recording(string name)
        {
            var frame = new Frame { Name = name };
            frame.Initialized += element => calls.Add("+" + element.Name);
            // This signal carries no element, so the handler uses the captured name.
            frame.Deinitialized += () => calls.Add("-" + name);
            return frame;
        }
    }

    private sealed class PlainPage : Page;
}
