using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// A box in the retained tree of an interface: styled by sheets, laid out as a flexbox, painted by its panel.
/// </summary>
public partial class Element
{
    private readonly List<string> _classes = [];
    private List<StyleSheet>? _styleSheets;
    private PseudoStates _states;

    public Element() => Style = new Style(this);

    /// <summary>What queries and "#name" selectors look for. It need not be unique.</summary>
    public string Name
    {
        get;
        set
        {
            field = value;
            InvalidateSelectors();
        }
    } = "";

    public IReadOnlyList<string> Classes => _classes;

    public Style Style { get; }

    public ComputedStyle ComputedStyle { get; } = new();

    /// <summary>The element's own switch; see <see cref="IsEnabledInHierarchy"/>.</summary>
    public bool Enabled
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                InvalidateSelectors();
            }
        }
    } = true;

    /// <summary>False under a disabled ancestor too. A disabled element takes no input and no focus.</summary>
    public bool IsEnabledInHierarchy => Enabled && VisualParent?.IsEnabledInHierarchy != false;

    /// <summary>False lets pointers through to what lies behind; the children decide for themselves.</summary>
    public bool IsPickable { get; set; } = true;

    /// <summary>Setting it writes the inline display: none, or whatever the sheets say.</summary>
    public bool IsDisplayed
    {
        get => Style.Display != Display.None;
        set => Style.Display = value ? null : Display.None;
    }

    /// <summary>The ":checked" state.</summary>
    public bool IsChecked
    {
        get => (_states & PseudoStates.Checked) != 0;
        set => SetState(PseudoStates.Checked, value);
    }

    public PseudoStates States
    {
        get
        {
            var states = IsEnabledInHierarchy
                ? _states | PseudoStates.Enabled
                : (_states & ~(PseudoStates.Hover | PseudoStates.Active)) | PseudoStates.Disabled;
            if (VisualParent is not { _parts: var siblings })
            {
                return states | PseudoStates.Root;
            }

            return states
                | (siblings[0] == this ? PseudoStates.FirstChild : 0)
                | (siblings[^1] == this ? PseudoStates.LastChild : 0);
        }
    }

    internal ReadOnlySpan<StyleSheet> OwnStyleSheets => CollectionsMarshal.AsSpan(_styleSheets);

    internal Staleness Staleness { get; set; }

    /// <summary>False until the first cascade in this panel, whose values apply without transitions.</summary>
    internal bool HasBeenStyled { get; set; }

    internal int RunningTransitions { get; set; }

    public bool HasClass(string name) => _classes.Contains(name);

    public void AddClass(params ReadOnlySpan<string> names)
    {
        foreach (var name in names)
        {
            SetClass(name, true);
        }
    }

    public void RemoveClass(string name) => SetClass(name, false);

    public void SetClass(string name, bool isPresent)
    {
        if (HasClass(name) == isPresent)
        {
            return;
        }

        if (isPresent)
        {
            _classes.Add(name);
        }
        else
        {
            _classes.Remove(name);
        }

        InvalidateSelectors();
    }

    /// <summary>Styles this element and all in it. Among equally specific rules, inner and later sheets win.</summary>
    public void AddStyleSheet(StyleSheet sheet)
    {
        if (!(_styleSheets ??= []).Contains(sheet))
        {
            _styleSheets.Add(sheet);
            Invalidate(Staleness.SubtreeStyle);
        }
    }

    public override string ToString() =>
        GetType().Name + (Name.Length > 0 ? "#" + Name : "") + string.Concat(_classes.Select(name => "." + name));

    internal void SetState(PseudoStates state, bool isOn)
    {
        var states = isOn ? _states | state : _states & ~state;
        if (states != _states)
        {
            var changed = states ^ _states;
            _states = states;

            // The focus marks every element above it, and a change that no rule selects would restyle the whole
            // panel for nothing.
            if (Panel is not { } panel || (changed & panel.SelectedStates) != 0)
            {
                InvalidateSelectors();
            }

            OnStatesChanged(changed);
        }
    }

    /// <summary>
    /// After a change of the element's own states, whether or not a sheet selects them: a restyle, and so a
    /// <see cref="StyleResolvedEvent"/>, follows only a change that a sheet of the panel selects.
    /// </summary>
    protected virtual void OnStatesChanged(PseudoStates changed)
    {
    }

    /// <summary>Marks this element, and leaves a trail from the root by which the next update finds it.</summary>
    internal void Invalidate(Staleness staleness)
    {
        Staleness |= staleness;
        var trail = (staleness & Staleness.Layout)
            | ((staleness & Staleness.AnyStyle) != 0 ? Staleness.StyleBelow : 0)
            | ((staleness & Staleness.AnyPaint) != 0 ? Staleness.PaintBelow : 0);
        for (var ancestor = VisualParent; ancestor is not null; ancestor = ancestor.VisualParent)
        {
            ancestor.Staleness |= trail;
        }
    }

    internal void ApplyStyleValue(StyleProperty property, in StyleValue value)
    {
        ComputedStyle[property] = value;
        if (property.AffectsPaint)
        {
            var paint = property.AffectsSubtreePaint ? Staleness.SubtreePaint : Staleness.OwnPaint;
            Invalidate(property.AffectsLayout ? paint | Staleness.Layout : paint);
        }
    }

    private void InvalidateSelectors()
    {
        Invalidate(Staleness.SubtreeStyle);
        if (Panel is not null)
        {
            SiblingAt(1)?.Invalidate(Staleness.SubtreeStyle);
        }
    }
}
