/*
 * Fills one instantiated template from a markup and writes the user's edits back through the page.
 * The constructor loads the gallery before the comments, since a comment looks up its preview
 * among the loaded snapshots. Field edits and new comments change the topic in memory first, then
 * call the page's Save, and are taken back if that fails. The comment being drafted consists of
 * the input's text and an optional viewpoint reference, and ShowDraft brings the controls in line
 * with both.
 */
using Engine.Graphics;
using Engine.UI;
using Runtime.BCF;
using Runtime.Data;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>One open issue: its gallery, its fields and its comments. It owns the pictures that it shows.</summary>
internal sealed class IssueView : IDisposable
{
    private readonly BcfPage _page;
    private readonly TextField _commentInput;
    /// <summary>
    /// Keyed by viewpoint identifier, with "" for a viewpoint that has none, so at most one of
    /// those is shown.
    /// </summary>
    private readonly Dictionary<string, (Texture2D Texture, Element Element)> _loadedSnapshots = [];
    /// <summary>
    /// Each reader fetches the current text from the topic, which lets ShowFields refill the fields
    /// at any time.
    /// </summary>
    private readonly List<(TextField Field, Func<string?> Read)> _fields = [];
    private readonly List<(Label Byline, Comment Comment)> _bylines = [];
    /// <summary>
    /// Null means no reference. Any other value must be a key of _loadedSnapshots, because
    /// ShowDraft indexes with it.
    /// </summary>
    private string? _viewpointToReferenceInComment;

    public IssueView(BcfPage page, Markup markup)
    {
        (_page, Markup, Root) = (page, markup, page.IssueTemplate.Instantiate());
        var topic = markup.Topic;
        Root.DataSource = topic;
        topic.Viewpoints.ForEach(viewPoint => AddToGallery(viewPoint));
        topic.Comments.ForEach(comment => ShowComment(comment));

        ConnectField("TitleInput", () => topic.Title, text => topic.Title = text);
        ConnectField("DescriptionInput", () => topic.Description, text => topic.Description = text);
        ConnectField("DueDateInput", () => topic.DueDateString, text => topic.DueDateString = text ?? "");
        ShowFields();

        _commentInput = Root.Get("Comments").Get<TextField>("CommentInput");
        _commentInput.ValueChanged += _ => ShowDraft();
        // Trickle-down catches the submit on its way to the field, and stopping it there keeps it
        // from going further.
        _commentInput.On<SubmitEvent>(
            submit =>
            {
                SubmitComment();
                submit.StopPropagation();
            },
            EventPhase.TrickleDown);
        Root.Get<Button>("SendComment").Clicked += SubmitComment;
        Root.Get<Button>("DropReference").Clicked += () => ReferTo(null);
        ShowDraft();
    }

    public Markup Markup { get; }

    public Element Root { get; }

    /// <summary>A viewpoint without a readable picture is left out.</summary>
    public void AddToGallery(ViewPoint viewPoint, bool scrollToIt = false)
    {
        var guid = viewPoint.Guid ?? "";
        // The duplicate test comes first, so that no second texture is loaded that the dictionary
        // would not hold and Dispose would not destroy.
        if (_loadedSnapshots.ContainsKey(guid)
            || string.IsNullOrWhiteSpace(viewPoint.Snapshot)
            || _page.BcfStore?.GetSnapshot(Markup, viewPoint) is not { } picture)
        {
            return;
        }

        var snapshot = new SnapshotViewModel { Image = picture };
        snapshot.JumpClicked.Add(() => _page.JumpTo(Markup, viewPoint));
        snapshot.CommentClicked.Add(() =>
        {
            ReferTo(guid);
            _commentInput.Focus();
            ScrollTo(_commentInput);
        });

        var item = Root.Get("Gallery").Add(_page.SnapshotTemplate.Instantiate());
        item.DataSource = snapshot;
        _loadedSnapshots[guid] = (picture, item);
        if (scrollToIt)
        {
            ScrollTo(Root.Get("AddPhoto"));
        }
    }

    /// <summary>Shows the fields as stored, and every date as the selected language writes it.</summary>
    public void ShowFields()
    {
        // Set without notification, since this shows stored values and is no edit by the user.
        _fields.ForEach(each => each.Field.SetValueWithoutNotify(each.Read() ?? ""));
        _bylines.ForEach(each => each.Byline.Text = each.Comment.Header);
    }

    public void Dispose()
    {
        // The tree goes first, so that no displayed element still uses a texture when it is
        // destroyed.
        Root.RemoveFromParent();
        foreach (var (texture, _) in _loadedSnapshots.Values)
        {
            texture.Destroy();
        }
    }

    // What has just been added has no place yet.
    private static void ScrollTo(Element element)
    {
        element.Panel?.UpdateLayout();
        element.Schedule(() => VisualElementUtils.ScrollTo(element));
    }

    // Not a two-way binding: the virtual keyboard sets the value with every key, which would rewrite the archive each
    // time and refuse a date that is half typed.
    private void ConnectField(string name, Func<string?> read, Action<string?> write)
    {
        var field = Root.Get<TextField>(name);
        _fields.Add((field, read));
        field.Input.On<FocusOutEvent>(_ =>
        {
            // Kept to undo a failed save. Null counts as "", so leaving an untouched field whose
            // title is null saves nothing.
            var before = read();
            if (field.Value == (before ?? ""))
            {
                return;
            }

            write(field.Value);
            if (_page.Save(Markup))
            {
                // Reads the property back, in case it words the text differently from what was
                // typed.
                field.SetValueWithoutNotify(read() ?? "");
            }
            else
            {
                // The field keeps the text for another try.
                write(before);
            }
        });
    }

    private void SubmitComment()
    {
        var comment = new Comment
        {
            Author = GameSettings.UserName,
            Date = DateTime.UtcNow,
            CommentProperty = _commentInput.Value,
            Viewpoint = _viewpointToReferenceInComment is { Length: > 0 } guid ? new() { Guid = guid } : null,
        };
        // Added before saving, because Save stores the markup as a whole. On failure the comment
        // is removed again, while the typed text and the reference stay for another try.
        Markup.Topic.Comments.Add(comment);
        if (!_page.Save(Markup))
        {
            Markup.Topic.Comments.Remove(comment);
            ScrollTo(Root.Get("Problem"));
            return;
        }

        ShowComment(comment);
        _commentInput.Value = "";
        ReferTo(null);
        ScrollTo(_commentInput);
    }

    private void ShowComment(Comment comment)
    {
        // A comment whose viewpoint has no loaded picture is still listed, only without a preview.
        if (comment.Viewpoint?.Guid is { } guid && _loadedSnapshots.TryGetValue(guid, out var snapshot))
        {
            comment.PreviewImage = snapshot.Texture;
            comment.ImageClicked.Add(() => VisualElementUtils.ScrollTo(snapshot.Element));
        }

        var item = Root.Get("CommentList").Add(_page.CommentTemplate.Instantiate());
        item.DataSource = comment;
        var byline = item.Get<Label>("Byline");
        byline.Text = comment.Header;
        // The byline is plain text set once, so it is remembered for ShowFields to rewrite when
        // the language changes.
        _bylines.Add((byline, comment));
    }

    private void ReferTo(string? viewpoint)
    {
        _viewpointToReferenceInComment = viewpoint;
        ShowDraft();
    }

    private void ShowDraft()
    {
        // A non-null key comes only from a gallery item's button, by which time AddToGallery has
        // stored its entry, and entries are not removed while the view lives.
        var picture = _viewpointToReferenceInComment is { } guid ? _loadedSnapshots[guid].Texture : null;
        var reference = Root.Get("Reference");
        reference.IsDisplayed = picture is not null;
        reference.Get<Image>("ReferenceImage").Texture = picture;
        // A picture alone is enough to send: with a reference and empty text the button is
        // enabled, and with neither it is disabled.
        Root.Get("SendComment").Enabled = picture is not null || _commentInput.Value.Length > 0;
    }
}
