using Engine.Networking;
using Engine.UI;
using Runtime.Inspector;
using Runtime.Interfaces;
using Runtime.SharedUI.Inspector;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>Lists every inspectable object. The open entry is the selected object, and shows its properties.</summary>
public sealed class ObjectListPage : Page
{
    private readonly List<ObjectListItem> _items = [];
    private Element _list = null!;
    private bool _addedItems;
    private bool _isInitialized;
    private bool _isFollowing;
    private AppPropertyPanel? _openPanel;
    private NetworkManager? _network;

    /// <summary>A foldout whose data source is an <see cref="ObjectListItem"/>, around "PropertyRows".</summary>
    public required MarkupTemplate ItemTemplate { get; init; }

    public bool IsEmpty => _items.Count == 0;

    public override void Open()
    {
        Fill();
        if (_items.Find(item => item.Foldout.Value) is { } open)
        {
            Reveal(open.Foldout);
        }
    }

    protected override void OnEnable()
    {
        Initialized.Add(OnInitialized);
        Deinitialized.Add(OnDeinitialized);
    }

    // New entries and rows have their place only after the panel's next update, which applies their bindings.
    private static void Reveal(Foldout foldout) => foldout.Schedule(() => foldout.Schedule(() =>
    {
        VisualElementUtils.ScrollTo(foldout);
        foldout.Toggle.Focus();
    }));

    private void OnInitialized(Element root)
    {
        // A wait from before the engine was reset never ends.
        (_list, _network, _isInitialized, _isFollowing) = (root.Get("Objects"), NetworkManager.Instance, true, false);
        IClickable.SelectionChanged += OnSelectionChanged;
        Inspectable.Registered += AddItem;
        Inspectable.Unregistered += RemoveItem;
        _network?.ClientStarted += Fill;
        _network?.ClientStopped += OnClientStopped;
    }

    private void OnDeinitialized()
    {
        _isInitialized = false;
        Clear();
        IClickable.SelectionChanged -= OnSelectionChanged;
        Inspectable.Registered -= AddItem;
        Inspectable.Unregistered -= RemoveItem;
        _network?.ClientStarted -= Fill;
        _network?.ClientStopped -= OnClientStopped;
    }

    private void OnClientStopped(bool wasHost) => Clear();

    private void Fill()
    {
        if (!_addedItems)
        {
            _addedItems = true;
            foreach (var inspectable in Inspectable.All)
            {
                AddItem(inspectable);
            }
        }
    }

    private void Clear()
    {
        ClosePanel();
        _addedItems = false;
        _list.Clear();
        _items.Clear();
    }

    private void AddItem(Inspectable inspectable)
    {
        if (inspectable.IsDestroyed || _items.Exists(item => item.Inspectable == inspectable))
        {
            return;
        }

        var item = new ObjectListItem(inspectable, _list.Add(ItemTemplate.Instantiate()));
        _items.Add(item);
        item.Foldout.DataSource = item;
        item.Foldout.SetValueWithoutNotify(false);
        item.Foldout.ValueChanged += isOpen => OnToggled(item, isOpen);
        if (IClickable.Selection.TryGetInspectable(out var selected) && selected == inspectable)
        {
            ShowSelection(IClickable.Selection);
        }
    }

    private void RemoveItem(Inspectable inspectable)
    {
        if (_openPanel?.Target == inspectable.SceneObject)
        {
            ClosePanel();
        }

        if (_items.Find(item => item.Inspectable == inspectable) is { } listed)
        {
            listed.Root.RemoveFromParent();
            _items.Remove(listed);
        }
    }

    private void OnToggled(ObjectListItem item, bool isOpen)
    {
        if (!isOpen)
        {
            IClickable.Selection = null;
            return;
        }

        OpenOnly(item);
        if (item.Inspectable.GetPrimaryClickable() is { } clickable)
        {
            IClickable.Selection = clickable;
        }
    }

    private void OnSelectionChanged(IClickable? previous, IClickable? selection)
    {
        if (!_isFollowing)
        {
            _isFollowing = true;
            FollowSelectionAsync().PrintExceptionsOnFaulted();
        }
    }

    // Later, with whatever is selected then: the frame that shows the selection has the toolbar and the gizmo to lay
    // out and paint, and the entry's rows cost a layout of the menu, which is hidden as often as not.
    private async Task FollowSelectionAsync()
    {
        await IClickable.AfterSelectionShownAsync();
        _isFollowing = false;
        if (_isInitialized)
        {
            ShowSelection(IClickable.Selection);
        }
    }

    private void ShowSelection(IClickable? selection)
    {
        ClosePanel();
        var selected = selection.TryGetInspectable(out var inspectable)
            ? _items.Find(item => item.Inspectable == inspectable)
            : null;
        OpenOnly(selected);
        if (selected is null)
        {
            return;
        }

        Reveal(selected.Foldout);
        if (selected.PropertyRows is { } rows)
        {
            _openPanel = new AppPropertyPanel(rows);
            _openPanel.Bind(selected.Inspectable.SceneObject);
        }
    }

    private void OpenOnly(ObjectListItem? open) =>
        _items.ForEach(item => item.Foldout.SetValueWithoutNotify(item == open));

    private void ClosePanel()
    {
        _openPanel?.Dispose();
        _openPanel = null;
    }

    /// <summary>One entry of the list, and the data source of its foldout.</summary>
    public sealed class ObjectListItem(Inspectable inspectable, Element root)
    {
        private readonly string _name = inspectable.Name;

        /// <summary>As it was when the object was listed.</summary>
        public string Name => BuiltInNames.Translate(_name);

        public Inspectable Inspectable => inspectable;

        public Foldout Foldout { get; } = root.Get<Foldout>();

        public bool HasRows => PropertyRows is { Children.Count: > 0 };

        internal Element Root { get; } = root;

        internal Element? PropertyRows { get; } = root.Find("PropertyRows");
    }
}
