using Engine.Graphics;

namespace Engine.Geometry;

/// <summary>One object of a loaded model, placed within its parent.</summary>
internal sealed record GltfNode(string Name, Pose Pose, Vector3 Scale)
{
    /// <summary>The mesh, with a material or none for each of its sub-meshes.</summary>
    public (Mesh Mesh, GltfMaterial?[] Materials)? Shape { get; init; }

    public (LightKind Kind, Color Color, float Intensity)? Light { get; init; }

    public List<GltfNode> Children { get; init; } = [];
}
