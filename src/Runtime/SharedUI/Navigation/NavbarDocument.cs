using Engine;
using Engine.Networking;
using Engine.UI;
using Mirendo.SharedUI.DualImageButton;
using Mirendo.SharedUI.Frame;
using Runtime.Data;
using Runtime.Inspector;
using Runtime.Interfaces;
using Runtime.Portal;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>The main menu: a bar of page buttons in two groups, and beside it the open page.</summary>
public sealed partial class NavbarDocument : Component
{
    private const float CornerRadius = 16;

    private static readonly string[] GroupNames = ["Session", "Settings"];

    private Document _uiDocument = null!;
    private Frame _navbar = null!;
    private ToggleGroup[] _groups = [];
    private Button[] _groupButtons = [];
    private Element _quit = null!;
    private bool _isFollowingSelection;
    private NetworkManager? _network;

    /// <summary>Raised after a page was shown.</summary>
    public event Action? PageOpened;

    public static NavbarDocument? Instance { get; private set; }

    /// <summary>The header and scroll view in which every page is shown.</summary>
    public required MarkupTemplate PageTemplate { get; init; }

    /// <summary>Session, then Settings.</summary>
    public required IReadOnlyList<PageGroup> PageGroups { get; init; }

    /// <summary>Pages then fill the document, and one of them is always open.</summary>
    public bool Simplify { get; init; }

    /// <summary>The item that was shown last, also when its page has been closed since.</summary>
    public PageItem? CurrentPage { get; set; }

    /// <summary>Whether the set-up has ended. Pages can be shown only from then on.</summary>
    public bool IsReady { get; private set; }

    private bool IsConnected => _network is { IsConnectedClient: true };

    protected override void OnAwake()
    {
        Instance = this;
        SetUpAsync().PrintExceptionsOnFaulted();
    }

    protected override void OnDestroy()
    {
        _network?.ConnectionChanged -= OnConnectionChanged;
        GameSettings.SettingsRefreshed -= OnSettingsRefreshed;
        IClickable.SelectionChanged -= SelectionChanged;
        Instance = Instance == this ? null : Instance;
    }

    private static void OnSettingsRefreshed()
    {
        if (GameSettings.OutOfBoxExperience || string.IsNullOrWhiteSpace(GameSettings.AuthenticationToken))
        {
            MessageManager.Current.ShowOutOfBoxExperience();
        }
    }

    private async Task SetUpAsync()
    {
        BuildBar();
        var isFrameInitialized = false;
        _navbar.Initialized += _ => isFrameInitialized = true;

        Localization.LoadTables();
        if (GameSettings.AuthenticationToken.Length > 0)
        {
            await PortalSession.Current.SetUserDataAsync();
            PortalSession.RaiseUserChanged();
        }

        DestroyToken.ThrowIfCancellationRequested();
        if (!TryInstantiatePages())
        {
            return;
        }

        ClockRoutine(_navbar.Get<Label>("Time")).PrintExceptionsOnFaulted();

        // The bar's source makes its entries transparent when the frame wakes, and only then can they fade in.
        await Wait.Until(() => isFrameInitialized, DestroyToken);
        await Wait.NextFrame(DestroyToken);

        // A session may have begun in the meantime.
        _network = NetworkManager.Instance;
        _network?.ConnectionChanged += OnConnectionChanged;
        ChangePageGroupSelection(0);
        ShowConnectionState(IsConnected);
        foreach (var child in _navbar.Get("Nav").Children)
        {
            child.Style.Opacity = 1;
        }

        IsReady = true;
        OnSettingsRefreshed();
        GameSettings.SettingsRefreshed += OnSettingsRefreshed;
        IClickable.SelectionChanged += SelectionChanged;
    }

    private void BuildBar()
    {
        _uiDocument = SceneObject.Get<Document>();
        (_uiDocument.Root.Style.FlexDirection, _uiDocument.Root.DataSource) = (FlexDirection.Row, this);
        _navbar = _uiDocument.Root.Get<Frame>("Navbar");
        if (Simplify)
        {
            var corners = _navbar.Get<ScrollView>().Style;
            corners.BorderTopLeftRadius = corners.BorderBottomLeftRadius = CornerRadius;
        }
        else
        {
            _navbar.Get<Toggle>("Presence").IsDisplayed = false;
        }

        _quit = _navbar.Get("Quit");
        _quit.IsDisplayed = false;
        _groups = Array.ConvertAll(GroupNames, name => _navbar.Get<ToggleGroup>(name));
        _groupButtons = Array.ConvertAll(GroupNames, name => _navbar.Get<Button>(name));
        foreach (var (index, group) in _groups.Index())
        {
            (group.IsDisplayed, group.AllowsEmptySelection) = (index == 0, !Simplify);
            group.ValueChanged += _ => AddPage(index, Selected);
            _groupButtons[index].Clicked += () => ChangePageGroupSelection(index);
            foreach (var item in PageGroups[index].Pages)
            {
                var button = group.Add(new DualImageButton
                {
                    Name = item.Title.Key,
                    Tone = DualImageButton.ButtonTone.Navigation,
                    IsFullWidth = true,
                    LeftIconCodePoint = item.IconCodePoint,
                    IsDisplayed = false,
                });
                button.SetBinding(nameof(Button.Text), item.Title);
            }
        }
    }

    private bool TryInstantiatePages()
    {
        foreach (var item in PageGroups.SelectMany(group => group.Pages).Where(item => item.Template is not null))
        {
            item.TemplateInstance = item.Template!.Instantiate();
            item.Page = item.TemplateInstance.Find<Frame>()?.DataSource as Page;
            if (item.Page is null)
            {
                Log.Error("A page is missing a valid Frame. Pages require a Frame and with valid data source."
                    + $" ({item.Template})");
                return false;
            }
        }

        return true;
    }

    private async Task ClockRoutine(Label time)
    {
        while (true)
        {
            var (now, locale) = (DateTime.Now, Localization.SelectedLocale);
            time.Text = now.ToString("t", locale.Culture);
            var secondsGone = now.TimeOfDay.TotalSeconds % TimeSpan.SecondsPerMinute;
            var nextMinute = Clock.RealTime + TimeSpan.SecondsPerMinute - secondsGone;
            await Wait.Until(() => Clock.RealTime >= nextMinute || Localization.SelectedLocale != locale, DestroyToken);
        }
    }

    private void OnConnectionChanged(NetworkManager network, ConnectionEvent change)
    {
        if (change.ClientId == network.LocalClientId)
        {
            ShowConnectionState(change.Kind == ConnectionEventKind.Connected);
        }
    }

    private void ShowConnectionState(bool connected)
    {
        _quit.IsDisplayed = connected;
        ShowButtons(connected);
        if (connected)
        {
            AddPage(static item => item.OpensOnConnecting);
        }
    }

    private void SelectionChanged(IClickable? previous, IClickable? selection)
    {
        if (!_isFollowingSelection)
        {
            _isFollowingSelection = true;
            FollowSelectionAsync(CurrentPage).PrintExceptionsOnFaulted();
        }
    }

    // Later: the frame that shows the selection has the toolbar and the gizmo to lay out and paint, and the page to
    // switch to costs a layout of the menu, which is hidden as often as not. A page that the user picked meanwhile
    // came last, and stays.
    private async Task FollowSelectionAsync(PageItem? shown)
    {
        try
        {
            await IClickable.AfterSelectionShownAsync(DestroyToken);
        }
        finally
        {
            _isFollowingSelection = false;
        }

        if (!Simplify && CurrentPage == shown && CurrentPage is { OpensOnSelecting: false }
            && IClickable.Selection.TryGetInspectable(out _))
        {
            AddPage(static item => item.OpensOnSelecting);
        }
    }
}
