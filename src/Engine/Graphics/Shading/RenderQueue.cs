namespace Engine.Graphics;

/// <summary>Landmarks in the order in which materials are drawn.</summary>
public static class RenderQueue
{
    public const int Opaque = 2000;

    /// <summary>What comes later is drawn after the sky, from far to near.</summary>
    public const int LastOpaque = 2500;

    public const int Transparent = 3000;

    /// <summary>From here on things are drawn after edges have been smoothed, so text stays sharp.</summary>
    public const int Interface = 3500;

    /// <summary>
    /// For what shows on top of the world: documents, and after them what points at them. What shows through the
    /// scene without being a document, as a measurement's reading, comes before this, so that a document hides it.
    /// </summary>
    public const int Overlay = 4000;
}
