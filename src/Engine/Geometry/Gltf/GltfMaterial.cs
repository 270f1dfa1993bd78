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

    /// <summary>How much light passes through, as glass lets it: 0 for an opaque surface, 1 for clear glass.</summary>
    public float Transmission { get; init; }

    /// <summary>
    /// The scale and offset of the maps' coordinates, as (scale u, scale v, offset u, offset v). The loader moves the
    /// coordinates themselves where all of a material's maps lie alike; this is for the rest.
    /// </summary>
    public Vector4 MapScaleOffset { get; init; } = new(1, 1, 0, 0);

    /// <summary>What the loader bakes into the coordinates of the geometry drawn with this material.</summary>
    internal GltfUvTransform UvTransform { get; init; } = GltfUvTransform.None;
}
