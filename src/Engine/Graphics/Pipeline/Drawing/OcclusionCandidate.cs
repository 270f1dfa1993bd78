namespace Engine.Graphics;

/// <summary>A renderer in a view's frustum, with what drawing it takes and whether walls hide it.</summary>
internal struct OcclusionCandidate(Renderer renderer, Mesh mesh, in Matrix4x4 toWorld, in Bounds bounds)
{
    public readonly Renderer Renderer = renderer;
    public readonly Mesh Mesh = mesh;
    public readonly Matrix4x4 ToWorld = toWorld;
    public readonly Bounds Bounds = bounds;
    public bool IsHidden;
}
