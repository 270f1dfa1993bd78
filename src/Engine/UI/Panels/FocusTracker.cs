namespace Engine.UI;

/// <summary>Knows which element of a panel receives the keys, and moves that role about.</summary>
internal sealed class FocusTracker(Panel panel)
{
    public Element? Focused { get; private set; }

    /// <summary>An element that cannot take the focus leaves it where it is.</summary>
    public void MoveTo(Element? element, bool isByKeyboard = false)
    {
        var next = element?.FocusDelegate ?? element;
        if (next == Focused || (next is not null && !CanFocus(next)))
        {
            return;
        }

        var previous = Focused;
        Mark(previous, false, isByKeyboard: true);
        Focused = null;
        previous?.Send(new FocusOutEvent());

        // A handler may have put the focus elsewhere, or removed the element that was to get it.
        if (Focused is null && next?.Panel == panel)
        {
            Focused = next;
            Mark(next, true, isByKeyboard);
            next.Send(new FocusInEvent());
        }
    }

    public void MoveToPressed(Element? pressed)
    {
        while (pressed is not null && !CanFocus(pressed.FocusDelegate ?? pressed))
        {
            pressed = pressed.VisualParent;
        }

        MoveTo(pressed);
    }

    /// <summary>Goes to the next or previous focusable element in document order, round and round.</summary>
    public void Step(int direction)
    {
        var stops = panel.Root.FindAll<Element>()
            .Where(element => element.FocusDelegate is null && CanFocus(element) && IsShown(element))
            .ToList();
        if (stops.Count > 0)
        {
            var index = Focused is null ? -1 : stops.IndexOf(Focused);
            var next = index < 0 && direction < 0 ? stops.Count - 1 : (index + direction + stops.Count) % stops.Count;
            MoveTo(stops[next], isByKeyboard: true);
        }
    }

    /// <summary>Takes the focus from an element that was hidden or disabled.</summary>
    public void Validate()
    {
        if (Focused is { } focused && !(focused.IsEnabledInHierarchy && IsShown(focused)))
        {
            MoveTo(null);
        }
    }

    private static bool CanFocus(Element element) =>
        element.IsFocusable && element.IsEnabledInHierarchy
        && !(element.VisualParent is { } parent && IsRefusedAbove(parent, element));

    // A field that is not focusable speaks for the part that stands in for it.
    private static bool IsRefusedAbove(Element ancestor, Element part) =>
        ancestor.FocusDelegate == part
            ? !ancestor.IsFocusable
            : ancestor.VisualParent is { } next && IsRefusedAbove(next, part);

    private static bool IsShown(Element element)
    {
        for (var ancestor = element; ancestor is not null; ancestor = ancestor.VisualParent)
        {
            if (ancestor.ComputedStyle.Display == Display.None)
            {
                return false;
            }
        }

        return element.ComputedStyle.Visibility == Visibility.Visible;
    }

    private static void Mark(Element? element, bool isOn, bool isByKeyboard)
    {
        element?.SetState(isByKeyboard ? PseudoStates.Focus | PseudoStates.FocusVisible : PseudoStates.Focus, isOn);
        for (; element is not null; element = element.VisualParent)
        {
            element.SetState(PseudoStates.FocusWithin, isOn);
        }
    }
}
