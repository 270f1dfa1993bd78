using Engine;
using Engine.UI;
using Runtime.BCF;
using Runtime.Data;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>The issues kept on this device: their list, or one of them. Every change is stored as it is made.</summary>
public sealed partial class BcfPage : Page
{
    private const string Table = "MainMenu";

    private Element _root = null!;
    private Element _topicContainer = null!;
    private Markup[] _topicsOnDisplay = [];

    public static string ArchivePath => Path.Combine(Application.DataPath, "issues.bcf");

    /// <summary>A row of the list, for a <see cref="Topic"/>.</summary>
    public required MarkupTemplate EntryTemplate { get; init; }

    /// <summary>The issue view, for a <see cref="Topic"/>.</summary>
    public required MarkupTemplate IssueTemplate { get; init; }

    /// <summary>An item of the gallery, for a <see cref="SnapshotViewModel"/>.</summary>
    public required MarkupTemplate SnapshotTemplate { get; init; }

    /// <summary>For a <see cref="Comment"/>.</summary>
    public required MarkupTemplate CommentTemplate { get; init; }

    /// <summary>Holds the button that joins the host's header while an issue is open.</summary>
    public required MarkupTemplate BackTemplate { get; init; }

    public Signal AddIssueClicked { get; } = new();

    /// <summary>Null while the page has no tree, and when the file cannot be opened.</summary>
    public EditableBcfZip? BcfStore { get; private set; }

    public bool HasTopics => _topicsOnDisplay.Length > 0;

    public bool IsEmpty => BcfStore is not null && !HasTopics;

    /// <summary>The path of the archive, if it could not be opened.</summary>
    public string? UnreadablePath { get; private set; }

    /// <summary>What went wrong with the user's last action, in their language.</summary>
    public string? Problem { get; private set; }

    public override float MinWidth => 800;

    private EditableBcfZip Store => BcfStore ?? throw new InvalidOperationException("The issue archive is not open.");

    /// <summary>Creates an issue with a first snapshot and opens it. Without a snapshot, nothing is stored.</summary>
    public async Task AddIssueAsync()
    {
        var now = DateTime.UtcNow;
        var topic = new Topic
        {
            Guid = Guid.NewGuid().ToString(),
            Title = Localization.Get(Table, "issueNew"),
            CreationAuthor = GameSettings.UserName,
            CreationDate = now,
            DueDate = now.AddMonths(1),
            DueDateSpecified = true,
        };
        await AddSnapshotAsync(new Markup { Topic = topic });
        RefreshList();
        Array.Find(_topicsOnDisplay, markup => markup.Topic.Guid == topic.Guid)?.Topic.OpenClicked!.Raise();
    }

    /// <summary>Reads the archive and lists its topics; one that is unreadable is reported and left alone.</summary>
    public void OpenArchive()
    {
        CloseArchive();
        try
        {
            (BcfStore, UnreadablePath) = (new EditableBcfZip(ArchivePath), null);
            BcfStore.SaveFailed += () => Problem = Localization.Get(Table, "issueNotSaved");
        }
        catch (Exception exception)
            when (exception is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            UnreadablePath = ArchivePath;
            Log.Error($"The issue archive {ArchivePath} cannot be opened and is left as it is: {exception.Message}");
        }

        RefreshList();
    }

    // The language, and with it the form of dates, is changed on another page.
    public override void Open() => _issue?.ShowFields();

    protected override void OnEnable()
    {
        AddIssueClicked.Add(() => TakePhotoAsync(AddIssueAsync).PrintExceptionsOnFaulted());
        Initialized.Add(root =>
        {
            (_root, _topicContainer) = (root, root.Get("Issues"));
            OpenArchive();
        });
        Deinitialized.Add(CloseArchive);
    }

    private void CloseArchive()
    {
        GoBack();
        BcfStore?.Dispose();
        BcfStore = null;
    }

    private void RefreshList()
    {
        _topicContainer.Clear();
        var markups = BcfStore?.GetMarkups() ?? [];
        _topicsOnDisplay = [.. markups.OrderBy(markup => markup.Topic.ServerAssignedId, StringComparer.CurrentCulture)];
        Array.ForEach(_topicsOnDisplay, AddEntry);
    }

    private void AddEntry(Markup markup)
    {
        var topic = markup.Topic;
        (topic.OpenClicked, topic.PhotoClicked, topic.DeleteClicked) = (new(), new(), new());
        topic.OpenClicked.Add(() => OpenIssue(markup));
        topic.PhotoClicked.Add(
            () => TakePhotoAsync(() => AddSnapshotToGalleryAsync(markup)).PrintExceptionsOnFaulted());
        topic.DeleteClicked.Add(() => Delete(markup));

        var entry = _topicContainer.Add(EntryTemplate.Instantiate());
        (entry.IsFocusable, entry.DataSource) = (true, topic);
        entry.On<PointerDownEvent>(_ => topic.OpenClicked.Raise());
    }

    private void Delete(Markup markup)
    {
        if (Attempt(() => Store.DeleteMarkup(markup), "issueNotDeleted"))
        {
            RefreshList();
            GoBack();
        }
    }

    /// <summary>Logs a failure, and tells the user of it with the text of that key.</summary>
    private bool Attempt(Action action, string problemKey)
    {
        Problem = null;
        try
        {
            action();
            return true;
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            Problem = Localization.Get(Table, problemKey);
            return false;
        }
    }
}
