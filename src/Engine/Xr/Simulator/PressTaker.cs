namespace Engine.Xr;

/// <summary>
/// Who takes a press of the mouse's button while a view of its own has the mouse, as the flat view does.
/// </summary>
public enum PressTaker
{
    /// <summary>
    /// A menu, which is drawn over everything: the hand's, or one of the documents that the view shows on the screen.
    /// </summary>
    Menu,

    /// <summary>The hand, on what the mouse holds in every view, as it does a door.</summary>
    Hand,

    /// <summary>The view: its own handles, which it draws over the world, or else what it shows.</summary>
    View,
}
