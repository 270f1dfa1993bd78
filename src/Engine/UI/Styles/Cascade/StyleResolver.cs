/*
 * Restyles the stale elements of a tree, parents before children, since children inherit finished
 * values. Visit walks down with the style sheets in scope and a staleness handed on from above;
 * Resolve gathers the matching rules, their variables and the cascaded values for one element.
 * Differences go to the element either at once or through Transitions. The lists and _wanted are
 * scratch space reused from element to element, so nothing may hold on to them between calls.
 */
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>Works out the computed style of the elements of one panel whose style may have changed.</summary>
internal sealed class StyleResolver(Transitions transitions)
{
    /// <summary>
    /// Works as a stack: sheets of outer elements come first, and the index of a sheet is passed to
    /// its Match along with the element.
    /// </summary>
    private readonly List<StyleSheet> _sheets = [];
    private readonly List<(long Rank, StyleRule Rule)> _matches = [];
    private readonly List<Declaration> _variables = [];
    private readonly List<Element> _listeners = [];
    private readonly ComputedStyle _wanted = new();

    /// <summary>
    /// The states that the rules met so far select. A sheet is met before anything that it styles is styled, and what
    /// it styles is styled again once it is added, so a state outside these cannot change a style.
    /// </summary>
    public PseudoStates SelectedStates { get; private set; }

    public void Update(Element root)
    {
        Visit(root, Staleness.None);

        // Handlers may change the tree, so they run when the walk is over.
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i].Send(new StyleResolvedEvent());
        }

        _listeners.Clear();
    }

    private void Visit(Element element, Staleness fromAbove)
    {
        var staleness = (element.Staleness | fromAbove) & Staleness.AnyStyle;
        if (staleness == Staleness.None)
        {
            return;
        }

        // Cleared before the work starts, so a mark set on this element while it or its parts are
        // being styled is kept for the next update.
        element.Staleness &= ~Staleness.AnyStyle;
        var outerSheets = _sheets.Count;
        foreach (var sheet in element.OwnStyleSheets)
        {
            _sheets.Add(sheet);
            SelectedStates |= sheet.SelectedStates;
        }

        // SubtreeStyle travels all the way down, whereas OwnStyle reaches the children alone. They
        // pass it on only if their own inherited values or variables change in turn.
        var forChildren = staleness & Staleness.SubtreeStyle;
        // With StyleBelow by itself this element's style still holds, and the walk just passes
        // through to stale parts further down.
        if (staleness != Staleness.StyleBelow && Resolve(element))
        {
            forChildren |= Staleness.OwnStyle;
        }

        foreach (var child in element.PartSpan)
        {
            Visit(child, forChildren);
        }

        // Drops the sheets of this element, so its siblings are not styled by them.
        _sheets.RemoveRange(outerSheets, _sheets.Count - outerSheets);
    }

    /// <returns>Whether something changed that children inherit.</returns>
    private bool Resolve(Element element)
    {
        _matches.Clear();
        for (var i = 0; i < _sheets.Count; i++)
        {
            _sheets[i].Match(element, i, _matches);
        }

        // Ascending, because later declarations overwrite earlier ones. The sort is not stable, so
        // rules of equal rank would come in no fixed order.
        _matches.Sort(static (a, b) => a.Rank.CompareTo(b.Rank));
        var style = element.ComputedStyle;
        var parent = element.VisualParent?.ComputedStyle;
        var previousVariables = style.Variables;
        // Must come before Cascade, which reads the variables back from the element's computed
        // style.
        style.Variables = CollectVariables(element, parent?.Variables);
        Cascade(element, parent);

        // Comparing references is enough, as StyleVariables.For returns the previous object when
        // the declarations and the inherited object are the same.
        var affectsChildren = style.Variables != previousVariables;
        for (StyleProperty property = 0; (int)property < StyleProperties.Count; property++)
        {
            // TakesOver has to be asked first, even when the values are equal, because it also
            // drops a glide whose target is out of date.
            if (!transitions.TakesOver(element, property, _wanted) && style[property] != _wanted[property])
            {
                element.ApplyStyleValue(property, _wanted[property]);
                affectsChildren |= property.IsInherited;
            }
        }

        // Set after the loop, so the first styling applies its values at once instead of gliding
        // from the initial ones.
        element.HasBeenStyled = true;
        if (element.Handles<StyleResolvedEvent>())
        {
            _listeners.Add(element);
        }

        return affectsChildren;
    }

    private StyleVariables? CollectVariables(Element element, StyleVariables? inherited)
    {
        _variables.Clear();
        foreach (var (_, rule) in _matches)
        {
            _variables.AddRange(rule.Variables);
        }

        // The element's own variables go last, and lookup takes the last declaration of a name, so
        // they win over those of rules.
        foreach (var declaration in element.Style.Declarations)
        {
            if (declaration.IsVariable)
            {
                _variables.Add(declaration);
            }
        }

        return StyleVariables.For(inherited, CollectionsMarshal.AsSpan(_variables), element.ComputedStyle.Variables);
    }

    private void Cascade(Element element, ComputedStyle? parent)
    {
        for (StyleProperty property = 0; (int)property < StyleProperties.Count; property++)
        {
            // Inherited properties start with a marker that the last loop replaces by the parent's
            // value, unless a declaration overwrites it.
            _wanted[property] = property.IsInherited ? StyleValue.Inherit : StyleProperties.Initial[(int)property];
        }

        foreach (var (_, rule) in _matches)
        {
            Apply(rule.Declarations, element.ComputedStyle.Variables);
        }

        // Whatever is applied later wins: rules by rank, then the element's declarations, then its
        // values.
        Apply(element.Style.Declarations, element.ComputedStyle.Variables);
        Apply(element.Style.Values);

        // The text colour comes before every other colour, so it is settled when they ask for it.
        for (StyleProperty property = 0; (int)property < StyleProperties.Count; property++)
        {
            ref var value = ref _wanted[property];
            if (value.Kind == StyleValueKind.CurrentColor && property != StyleProperty.Color)
            {
                value = _wanted[StyleProperty.Color];
            }
            else if (value.Kind is StyleValueKind.Inherit or StyleValueKind.CurrentColor)
            {
                // The text colour cannot refer to itself, so CurrentColor there acts as Inherit.
                // An element without a parent gets the initial value.
                value = parent is null ? StyleProperties.Initial[(int)property] : parent[property];
            }
        }
    }

    private void Apply(ReadOnlySpan<Declaration> declarations, StyleVariables? variables)
    {
        foreach (var declaration in declarations)
        {
            Apply(declaration.Resolve(variables));
        }
    }

    private void Apply(ReadOnlySpan<(StyleProperty Property, StyleValue Value)> values)
    {
        foreach (var (property, value) in values)
        {
            _wanted[property] = value;
        }
    }
}
