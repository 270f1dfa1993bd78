namespace Engine.UI;

/// <summary>Conveniences for building trees in code.</summary>
public static class ElementExtensions
{
    public static T WithClass<T>(this T element, params ReadOnlySpan<string> names)
        where T : Element
    {
        element.AddClass(names);
        return element;
    }

    /// <summary>Appends the children and returns the parent.</summary>
    public static T WithChildren<T>(this T element, params ReadOnlySpan<Element> children)
        where T : Element
    {
        foreach (var child in children)
        {
            element.Add(child);
        }

        return element;
    }

    /// <summary>
    /// Whether an event that reached a control is meant for it, and not for another control inside it.
    /// </summary>
    internal static bool IsMeantFor(this ElementEvent e, Element control)
    {
        var element = e.Target;
        while (element is { IsFocusable: false } && element != control)
        {
            element = element.VisualParent;
        }

        return element == control;
    }

    /// <summary>Calls back when the control is clicked, submitted, or has the focus while Space goes down.</summary>
    internal static void OnActivated(this Element control, Action activate)
    {
        control.On<ClickEvent>(Activate);
        control.On<SubmitEvent>(Activate);
        control.On<KeyDownEvent>(e =>
        {
            if (e.Key == Windowing.Key.Space && e.Target == control)
            {
                e.StopPropagation();
                activate();
            }
        });

        void Activate(ElementEvent e)
        {
            if (e.IsMeantFor(control))
            {
                activate();
            }
        }
    }
}
