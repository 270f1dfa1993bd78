using Engine;
using Engine.UI;
using Mirendo.SharedUI;
using Mirendo.SharedUI.ListCell;
using Runtime.Inspector;

namespace Runtime.SharedUI.Inspector;

/// <summary>Shows the marked members of an object's components as rows of controls, and as quick actions.</summary>
/// <param name="actionRoot">Without one, the quick actions form the first row.</param>
public sealed class AppPropertyPanel(Element propertyRoot, Element? actionRoot = null) : IDisposable
{
    private readonly Element _propertyRoot = propertyRoot ?? throw new ArgumentNullException(nameof(propertyRoot));
    private readonly Dictionary<string, ListCell> _rowsByGroup = new(StringComparer.Ordinal);

    /// <summary>Raised after <see cref="Bind"/> has rebuilt the panel.</summary>
    public event Action? ContentChanged;

    /// <summary>Setting it does not rebuild the panel.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Shows another object, or with null, nothing.</summary>
    public void Bind(SceneObject? target)
    {
        if (target != Target)
        {
            Target = target;
            Rebuild();
            ContentChanged?.Invoke();
        }
    }

    /// <summary>
    /// Shows a stand-in with a control of every kind until its panel has been laid out and painted once, unless
    /// another object is shown first. The first object that the toolbar showed took 35 ms to build, in the frame in
    /// which it was selected; in a test the first took 40 times what the next did, nearly all of it the first use of
    /// each kind of control's code.
    /// </summary>
    public async Task WarmUpAsync()
    {
        var standIn = new SceneObject("Property panel warm-up");
        standIn.Add<EveryControl>();
        Target = standIn;
        Rebuild();
        try
        {
            // Panels are laid out and painted after the frame's updates, so this frame's are done by the next.
            await Wait.NextFrame();
        }
        finally
        {
            if (Target == standIn)
            {
                Target = null;
                Rebuild();
            }

            standIn.DestroyImmediately();
        }
    }

    public void Dispose()
    {
        Target = null;
        Rebuild();
        ContentChanged = null;
    }

    // The sort is stable, so equal orders stay as they were collected.
    private static List<Entry> Collect(SceneObject target) =>
    [
        .. from component in target.FindAll<Component>()
           where !component.IsDestroyed
           let members = AppMemberRegistry.Get(component)
           from entry in members.Properties.Select(property => new Entry(component, property, null))
               .Concat(members.Actions.Select(action => new Entry(component, null, action)))
           orderby entry.Attribute.Order
           select entry,
    ];

    private static bool HasLabelOnRow(Entry entry) =>
        entry.Attribute.GroupLabel
        || (string.IsNullOrEmpty(entry.Attribute.Group)
            && (entry.Property is not { } property || AppControlFactory.PrefersRowLabel(property.ValueType)));

    private static Element? Create(Entry entry, bool bindLabel) => entry.Action is { } action
        ? AppControlFactory.CreateAction(entry.Component, action, bindLabel)
        : AppControlFactory.CreateProperty(entry.Component, entry.Property!, entry.Component.SceneObject, bindLabel);

    private void Rebuild()
    {
        _propertyRoot.Clear();
        actionRoot?.Clear();
        _rowsByGroup.Clear();
        if (Target is { IsDestroyed: false })
        {
            var entries = Collect(Target).ToLookup(entry => entry.Attribute.Placement);
            EmitQuickActions(entries[AppPlacement.QuickAction]);
            EmitRows(entries[AppPlacement.Row]);
        }
    }

    private void EmitQuickActions(IEnumerable<Entry> entries)
    {
        var parent = actionRoot;
        foreach (var entry in entries)
        {
            var mark = entry.Attribute;
            if (Create(entry, bindLabel: mark is { HasLabel: true, HasIcon: false }) is not { } control)
            {
                continue;
            }

            if (mark is { HasLabel: true, HasIcon: true })
            {
                Tooltip.Attach(control, AppControlFactory.LabelOf(mark));
            }

            parent ??= _propertyRoot.Add(new ListCell { AlignRightContent = ListCell.RightAlignment.Left });
            parent.Add(control);
        }
    }

    private void EmitRows(IEnumerable<Entry> entries)
    {
        foreach (var entry in entries)
        {
            var (mark, isLabelOnRow) = (entry.Attribute, HasLabelOnRow(entry));
            if (Create(entry, bindLabel: mark.HasLabel && !isLabelOnRow) is not { } control)
            {
                continue;
            }

            var row = RowOf(mark.Group);
            if (mark.HasLabel && isLabelOnRow)
            {
                row.SetBinding(nameof(ListCell.PrimaryText), AppControlFactory.LabelOf(mark));
            }

            row.Add(control);
        }
    }

    private ListCell RowOf(string? group)
    {
        if (string.IsNullOrEmpty(group))
        {
            return AddRow();
        }

        return _rowsByGroup.TryGetValue(group, out var row) ? row : _rowsByGroup[group] = AddRow();

        ListCell AddRow() => _propertyRoot.Add(new ListCell { IsFilled = true });
    }

    /// <summary>A member of each kind that a panel shows, in each place.</summary>
    private sealed class EveryControl : Component
    {
        [ShowInApp("MainMenu", "yes", Placement = AppPlacement.QuickAction, IconCodePoint = "e88a")]
        public bool QuickSwitch { get; set; }

        [ShowInApp("MainMenu", "yes")]
        public bool Switch { get; set; }

        [ShowInApp(Min = 0, Max = 1)]
        public float Slider { get; set; }

        [ShowInApp(Group = "Numbers")]
        public float Number { get; set; }

        [ShowInApp(Group = "Numbers")]
        public int Count { get; set; }

        [ShowInApp("MainMenu", "position")]
        public Vector3 Place { get; set; }

        [ShowInApp("MainMenu", "color")]
        public Color Tint { get; set; }

        [ShowInApp("MainMenu", "name")]
        public string Label { get; set; } = "";

        [ShowInApp]
        public string Maker => "";

        [ShowInApp("MainMenu", "delete", Placement = AppPlacement.QuickAction, IconCodePoint = "e872")]
        public void QuickAction()
        {
        }

        [ShowInApp("MainMenu", "undo")]
        public void Action()
        {
        }
    }

    /// <summary>One marked member: a property or an action.</summary>
    private readonly record struct Entry(Component Component, AppPropertyMember? Property, AppActionMember? Action)
    {
        public ShowInAppAttribute Attribute => Action?.Attribute ?? Property!.Attribute;
    }
}
