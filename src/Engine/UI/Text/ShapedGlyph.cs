namespace Engine.UI;

/// <summary>
/// A glyph of a cluster of characters, from a start up to an end, and where it stands from the left edge of its
/// cluster and from the baseline, in pixels.
/// </summary>
internal readonly record struct ShapedGlyph(ushort Id, int Character, int ClusterEnd, Vector2 InCluster);
