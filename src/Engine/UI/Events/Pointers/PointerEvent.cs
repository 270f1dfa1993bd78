namespace Engine.UI;

/// <summary>Something that a mouse, a finger or a ray did.</summary>
public abstract class PointerEvent : ElementEvent
{
    public int PointerId { get; internal set; }

    /// <summary>In the panel's coordinates.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>In the coordinates of the element whose handler is running.</summary>
    public Vector2 LocalPosition => CurrentTarget.PanelToLocal(Position);

    /// <summary>How far the pointer came since its previous position.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The button of the current or latest press.</summary>
    public PointerButton Button { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>1 for a single press, 2 for the second of a double click, and so on.</summary>
    public int ClickCount { get; internal set; }

    public KeyModifiers Modifiers { get; internal set; }

    internal override bool ReachesDisabled => false;
}
