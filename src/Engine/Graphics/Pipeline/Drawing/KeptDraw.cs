namespace Engine.Graphics;

/// <summary>
/// For measuring: something that a view keeps to draw, with its level, how many of the level's indices are drawn
/// (0 for all), the diagonal of its bounds in pixels, where it is placed and the view that keeps it.
/// </summary>
internal readonly record struct KeptDraw(
    Renderer? Renderer,
    Mesh Mesh,
    int SubMesh,
    int Lod,
    int IndexCount,
    float Pixels,
    Matrix4x4 ToWorld,
    Vector3 Viewer,
    Matrix4x4 ViewProjection,
    float ViewWidth,
    float ViewHeight);
