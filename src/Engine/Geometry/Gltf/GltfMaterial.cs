using Engine.Graphics;

namespace Engine.Geometry;

/// <summary>A material as a model describes it. Its colours are linear.</summary>
public sealed class GltfMaterial
{
    /// <summary>The material's place in the file's list.</summary>
    public int Index { get; init; }

    public string Name { get; init; } = "";

    public GltfAlphaMode AlphaMode { get; init; }

    /// <summary>Under a mask, the least alpha that is drawn.</summary>
    public float AlphaCutoff { get; init; } = 0.5f;

    public bool IsDoubleSided { get; init; }

    public Color BaseColor { get; init; } = Color.White;

    public Color EmissiveColor { get; init; } = Color.Black;

    public float Roughness { get; init; } = 1;

    public float Metallic { get; init; } = 1;

    public Texture2D? BaseColorTexture { get; init; }

    public Texture2D? OcclusionTexture { get; init; }

    /// <summary>Whether the occlusion map lies on the mesh's second texture coordinates rather than the drawn ones.</summary>
    public bool OcclusionOnSecondSet { get; init; }

    public Texture2D? MetallicRoughnessTexture { get; init; }

    public Texture2D? EmissiveTexture { get; init; }

    public Texture2D? NormalTexture { get; init; }

    /// <summary>How much light passes through, as glass lets it: 0 for an opaque surface, 1 for clear glass.</summary>
    public float Transmission { get; init; }

    /// <summary>A map's tiling that leaves the coordinates as they are.</summary>
    public static Vector4 Untiled => new(1, 1, 0, 0);

    // Each map's scale and offset of the coordinates, as (scale u, scale v, offset u, offset v), and its turn in
    // radians, anticlockwise with v running upwards: a map's coordinates are scaled, turned about the origin and then
    // moved. The loader moves the coordinates themselves where all of a material's maps lie alike, and these are for
    // materials whose maps do not, and for occlusion on the second set.
    public Vector4 BaseColorTiling { get; init; } = Untiled;

    public Vector4 OcclusionTiling { get; init; } = Untiled;

    public Vector4 MetallicRoughnessTiling { get; init; } = Untiled;

    public Vector4 EmissiveTiling { get; init; } = Untiled;

    public Vector4 NormalTiling { get; init; } = Untiled;

    public float BaseColorRotation { get; init; }

    public float OcclusionRotation { get; init; }

    public float MetallicRoughnessRotation { get; init; }

    public float EmissiveRotation { get; init; }

    public float NormalRotation { get; init; }

    // Which of the mesh's texture coordinates each map is read from: 0 for the drawn ones, 1 for the second set,
    // which reaches the shader as the file has it. Occlusion says so through OcclusionOnSecondSet.
    public int BaseColorSet { get; init; }

    public int MetallicRoughnessSet { get; init; }

    public int EmissiveSet { get; init; }

    public int NormalSet { get; init; }

    /// <summary>What the loader bakes into the coordinates of the geometry drawn with this material.</summary>
    internal GltfUvTransform UvTransform { get; init; } = GltfUvTransform.None;
}
