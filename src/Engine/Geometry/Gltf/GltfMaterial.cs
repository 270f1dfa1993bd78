using Engine.Graphics;

namespace Engine.Geometry;

/// <summary>A material as a model describes it. Its colours are linear.</summary>
public sealed class GltfMaterial
{
    /// <summary>The material's place in the file's list.</summary>
    public int Index { get; init; }

    public string Name { get; init; } = "";

    public GltfAlphaMode AlphaMode { get; init; }

    public bool IsDoubleSided { get; init; }

    public Color BaseColor { get; init; } = Color.White;

    public Color EmissiveColor { get; init; } = Color.Black;

    public float Roughness { get; init; } = 1;

    public float Metallic { get; init; } = 1;

    public Texture2D? BaseColorTexture { get; init; }

    public Texture2D? OcclusionTexture { get; init; }

    public Texture2D? MetallicRoughnessTexture { get; init; }

    public Texture2D? EmissiveTexture { get; init; }

    public Texture2D? NormalTexture { get; init; }
}
