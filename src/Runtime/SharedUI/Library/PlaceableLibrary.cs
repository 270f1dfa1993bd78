/*
 * Shows either a picker of groups or the rows of one group, both in the same container. While
 * attached, it follows the current asset manager, and each change of assets or project queues
 * RefreshAsync, which fetches the groups and hands them to ApplyGroups. ShowSelection then decides
 * between ShowGroup and ShowGroupPicker by _selectedGroup. Two cancellation sources keep late
 * answers out: one for the search for groups, one for the loading of rows.
 */
using System.Diagnostics;
using Engine.Graphics;
using Engine.UI;
using Mirendo.SharedUI.DualImageButton;
using Mirendo.SharedUI.PanelScrollView;
using Mirendo.SharedUI.PanelView;
using Runtime.Interfaces;
using Runtime.Portal;
using Runtime.Utils;
using Utils;

using static Mirendo.SharedUI.PanelView.PanelView;

namespace Runtime.SharedUI;

/// <summary>Offers the current project's placeables: first their groups, then the members of the one chosen.</summary>
public sealed partial class PlaceableLibrary : Element
{
    public const string ViewName = "PlaceableView";

    public static readonly Guid BuiltInGroupGuid = new("942e0d48-ebaa-4879-8c71-18883b4519c7");

    private const string BackIcon = "e5c4";
    private const float RefreshCoolDownSeconds = 3;

    private static readonly ActivitySource Tracer = new(typeof(PlaceableLibrary).FullName!);

    /// <summary>
    /// Empty while a group is open; the container then holds rows instead.
    /// </summary>
    private readonly List<Element> _groupTiles = [];
    private readonly RerunnableNonConcurrentTask _refreshTask;
    private readonly Element _groupHeader = new Element { Name = "GroupHeader" }.WithClass("row");
    private readonly Element _rowsContainer = new Element { Name = "Rows" }.WithClass("library__rows");
    private readonly Label _groupName =
        new Label { Name = "GroupName" }.WithClass("text-component", "text-component--h3", "grow", "single-line");

    private readonly PanelScrollView _view = new()
    {
        Name = ViewName,
        Direction = ScrollDirection.Horizontal,
        BackgroundColor = PanelColor.Secondary,
        LeftPadding = SpacingScale.None,
        RightPadding = SpacingScale.None,
        TopPadding = SpacingScale.None,
        BottomPadding = SpacingScale.None,
        MoveHorizontalScrollerIntoPadding = true,
    };

    /// <summary>
    /// Replaced as a whole by each refresh. Whoever replaces it must show the selection or the
    /// picker afterwards, or the tiles no longer match it.
    /// </summary>
    private IReadOnlyList<Group> _groups = [];
    private IAssetManager? _assetManager;
    private CancellationTokenSource _refreshCancellation = new();
    private CancellationTokenSource _displayCancellation = new();
    /// <summary>
    /// Null while the picker is up, and from a change of project until a group is chosen.
    /// </summary>
    private Guid? _selectedGroup;

    public PlaceableLibrary()
    {
        _refreshTask = new RerunnableNonConcurrentTask(RefreshCoolDownSeconds, RefreshAsync);
        var back = new DualImageButton
        {
            Name = "Back",
            Size = DualImageButton.ButtonSize.Large,
            Tone = DualImageButton.ButtonTone.Navigation,
            LeftIconCodePoint = BackIcon,
        };
        back.Clicked += ShowGroupPicker;

        AddClass("library");
        Add(new PanelView { Name = "GroupHeaderStrip", BackgroundColor = PanelColor.Secondary })
            .WithClass("library__strip")
            .Add(_groupHeader.WithChildren(back, _groupName));
        Add(_view).WithClass("library__view").Add(_rowsContainer);
        RowsDirection = FlexDirection.Column;
        // With no groups yet this makes no tile, so it does not need RowTemplate, which is set
        // only after construction. It does hide the group's header.
        ShowGroupPicker();
        On<AttachedEvent>(_ => OnAttached());
        On<DetachedEvent>(_ => OnDetached());
    }

    public enum LibraryState
    {
        Loading,
        Ready,
        Failed,
    }

    /// <summary>Makes every tile, of groups and of placeables alike. It must hold a button.</summary>
    public MarkupTemplate? RowTemplate { get; set; }

    /// <summary>Stands for a group, and for a placeable without a preview.</summary>
    public Texture? DefaultIcon { get; set; }

    public FlexDirection RowsDirection
    {
        get;
        set => _rowsContainer.Style.FlexDirection = field = value;
    }

    /// <summary>The height of every tile.</summary>
    public float? RowHeight
    {
        get;
        set
        {
            field = value;
            // Reaches the tiles that exist; CreateTile gives the height to later ones. Null leaves
            // the present tiles as they are.
            if (value is { } height)
            {
                foreach (var tile in _rowsContainer.Children)
                {
                    tile.Style.Height = height;
                }
            }
        }
    }

    /// <summary>How the last search for groups has ended.</summary>
    public LibraryState State { get; private set; }

    public bool IsPickerShown => _groupHeader.Style.Visibility == Visibility.Hidden;

    /// <summary>Whether there is more to place than what every installation has.</summary>
    public bool HasImportedGroups { get; private set; }

    /// <summary>
    /// Cancels the work that holds the old token before giving out a new one, so only the latest
    /// caller's work goes on.
    /// </summary>
    private static CancellationToken Renew(ref CancellationTokenSource source)
    {
        source.Cancel();
        source = new CancellationTokenSource();
        return source.Token;
    }

    private void OnAttached()
    {
        App.Update += FollowAssetManager;
        Projects.Changed += OnProjectsChanged;
        Localization.SelectedLocaleChanged += OnLocaleChanged;
    }

    /// <summary>
    /// The update handler must go before ConnectTo(null), or the next update would connect again.
    /// Attaching anew finds _assetManager null, so the next update reconnects and refreshes.
    /// </summary>
    private void OnDetached()
    {
        App.Update -= FollowAssetManager;
        Projects.Changed -= OnProjectsChanged;
        Localization.SelectedLocaleChanged -= OnLocaleChanged;
        ConnectTo(null);
    }

    /// <summary>
    /// Polls on every update, as the instance can appear, change or vanish while the library is
    /// open.
    /// </summary>
    private void FollowAssetManager()
    {
        if (IAssetManager.Instance != _assetManager)
        {
            ConnectTo(IAssetManager.Instance);
        }
    }

    private void ConnectTo(IAssetManager? manager)
    {
        _assetManager?.OnAssetsChanged -= _refreshTask.Queue;
        // The search is cancelled before the groups are cleared, so that an answer from the old
        // manager cannot fill them again. They are cleared before the picker is shown, so that it
        // drops their tiles.
        _refreshCancellation.Cancel();
        (_groups, State, HasImportedGroups) = ([], LibraryState.Loading, false);
        ShowGroupPicker();
        _assetManager = manager;
        if (manager is not null)
        {
            manager.OnAssetsChanged += _refreshTask.Queue;
            _refreshTask.Queue();
        }
    }

    private void OnProjectsChanged()
    {
        // Only the choice is dropped here. Rows on show stay until the refresh brings the new
        // project's groups and ShowSelection, finding nothing selected, turns to the picker.
        _selectedGroup = null;
        _refreshTask.Queue();
    }

    /// <summary>
    /// Built-in names are translated when a display is made, so the displays have to be made again.
    /// </summary>
    private void OnLocaleChanged(Locale locale) => ShowSelection();

    private async Task RefreshAsync()
    {
        using var activity = Tracer.StartActivity();
        var cancellation = Renew(ref _refreshCancellation);
        // Leaves State as it was. RowTemplate must be set by the time a refresh runs, since
        // CreateTile relies on it.
        if (_assetManager is null || Panel is null || RowTemplate is null)
        {
            return;
        }

        try
        {
            var groups = await GetOfferedGroupsAsync(_assetManager, cancellation);
            // A cancelled search returns an empty list, which would otherwise pass for a project
            // without groups.
            if (!cancellation.IsCancellationRequested)
            {
                ApplyGroups(groups);
            }
        }
        catch (Exception) when (!cancellation.IsCancellationRequested)
        {
            // The groups found earlier stay on offer. A search that fails after its cancellation
            // does not get here, because State then belongs to whatever replaced it.
            State = LibraryState.Failed;
            throw;
        }
    }

    private void ApplyGroups(IReadOnlyList<Group> groups)
    {
        (_groups, State) = (groups, LibraryState.Ready);
        // Groups without a member to offer are already left out, so an imported group that the
        // project cannot use does not count.
        HasImportedGroups = groups.Any(group => !group.IsBuiltIn);
        ShowSelection();
    }

    private void ShowSelection()
    {
        // A null selection equals no guid, and a selected group that is no longer offered is not
        // found; both lead to the picker.
        if (_groups.FirstOrDefault(group => group.Guid == _selectedGroup) is { } selected)
        {
            ShowGroup(selected);
        }
        else
        {
            ShowGroupPicker();
        }
    }

    private void ShowGroupPicker()
    {
        _selectedGroup = null;
        // Rows still loading would otherwise be inserted among the group tiles.
        _displayCancellation.Cancel();
        RemoveRowsExcept([]);
        _groupHeader.Style.Visibility = Visibility.Hidden;

        // Tiles that are made anew would lose a click that is under way.
        var displays = _groups
            .Select(group => new PlaceableDisplay(group.Guid, group.Translate(group.Name), DefaultIcon))
            .ToList();
        // Compares guid, name and icon by value, not the members. A refresh that changes only
        // members therefore keeps the tiles.
        if (displays.SequenceEqual(_groupTiles.Select(tile => tile.DataSource)))
        {
            return;
        }

        RemoveGroupTiles();
        foreach (var display in displays)
        {
            var (tile, button) = CreateTile();
            tile.DataSource = display;
            // Looks the group up at the click, since the tile may have outlived the Group it was
            // made from and that one's members may be out of date.
            button.Clicked += () => ShowGroup(_groups.First(group => group.Guid == display.Guid));
            _groupTiles.Add(_rowsContainer.Add(tile));
        }
    }

    private void ShowGroup(Group group)
    {
        // A refresh or a change of language shows the same group again and keeps the user's place.
        // The picker clears the selection, so opening a group from there starts at the beginning.
        if (_selectedGroup != group.Guid)
        {
            _view.ScrollOffset = 0;
        }

        (_selectedGroup, _groupName.Text) = (group.Guid, group.Translate(group.Name));
        // Must come before the rows load, because their insert positions do not count group tiles.
        RemoveGroupTiles();
        _groupHeader.Style.Visibility = null;
        ShowGroupRowsAsync(group).PrintExceptionsOnFaulted();
    }

    private void RemoveGroupTiles()
    {
        _groupTiles.ForEach(tile => tile.RemoveFromParent());
        _groupTiles.Clear();
    }

    private (Element Root, Button Button) CreateTile()
    {
        var root = RowTemplate!.Instantiate();
        var button = root.Get<Button>();
        // Goes right after the button's first child. It is not pickable, so it takes no clicks
        // from the button.
        button.Insert(1, new Element { IsPickable = false }.WithClass("gradient"));
        if (RowHeight is { } height)
        {
            root.Style.Height = height;
        }

        return (root, button);
    }
}
