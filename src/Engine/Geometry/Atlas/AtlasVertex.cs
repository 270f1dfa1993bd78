namespace Engine.Geometry;

/// <summary>A vertex as placed in an atlas; seams make several of them from one source vertex.</summary>
/// <param name="Page">Negative for a vertex of degenerate triangles only, which are given no place.</param>
public readonly record struct AtlasVertex(int Page, int Chart, Vector2 Uv, int Source);
