/*
 * Swaps the issue list for a single IssueView and back. OpenIssue puts the view beside the hidden
 * list, retitles the host's header and adds a back button; GoBack takes these down again, using
 * the fields below, which are filled while an issue is open and null otherwise. Save and JumpTo
 * serve the open view and report failures through Problem.
 */
using Engine.UI;
using Mirendo.SharedUI;
using Runtime.BCF;

namespace Runtime.SharedUI;

// An open issue takes the place of the list, and borrows the header of the page's host.
public sealed partial class BcfPage
{
    private IssueView? _issue;
    private Button? _back;
    private Element? _title;
    private Binding? _titleBinding;

    /// <summary>Stores the topic as it now is; false, and the user is told, if that fails.</summary>
    internal bool Save(Markup markup) => Attempt(() => Store.UpdateMarkup(markup), "issueNotSaved");

    internal void JumpTo(Markup markup, ViewPoint viewPoint)
    {
        VisualizationInfo? info = null;
        if (!string.IsNullOrWhiteSpace(viewPoint.Viewpoint))
        {
            Attempt(() => info = Store.GetVisualizationInfo(markup, viewPoint), "issueNoViewpoint");
        }

        // Sets the final message for three cases: no viewpoint file named, one that failed to
        // load, and one without a camera. With a camera, it clears any earlier problem.
        Problem = info?.BcfCamera is null ? Localization.Get(Table, "issueNoViewpoint") : null;
        JumpToVisualizationInfo(info);
    }

    private void OpenIssue(Markup markup)
    {
        // Closes an issue that is still open, so that the binding saved below is the host's own
        // title and not the previous issue's.
        GoBack();
        _issue = new IssueView(this, markup);
        _issue.Root.InsertAfterElement(_root);
        _root.IsDisplayed = false;

        var scrollView = _root.FindInParents<ScrollView>()!;
        scrollView.ScrollOffset = 0;

        var (header, topic) = (scrollView.Parent!.Get("Header"), markup.Topic);
        _title = header.Get("Title");
        _titleBinding = _title.GetBinding(nameof(Label.Text));
        _title.SetBinding(
            nameof(Label.Text),
            topic.IndexSpecified
                ? new LocalizedString(Table, "issue", ("id", topic.Index))
                : new LocalizedString(Table, "issueUnnumbered"));

        _back = BackTemplate.Instantiate().Get<Button>();
        _back.Clicked += () =>
        {
            RefreshList();
            GoBack();
        };
        header.Insert(0, _back);
    }

    private void GoBack()
    {
        // Cleared even when no issue is open.
        Problem = null;
        if (_issue is null)
        {
            return;
        }

        _issue.Dispose();
        _back?.RemoveFromParent();
        _title?.SetBinding(nameof(Label.Text), _titleBinding);
        _root.IsDisplayed = true;
        (_issue, _back, _title, _titleBinding) = (null, null, null, null);
    }
}
