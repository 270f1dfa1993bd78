using Engine.Graphics;

namespace Runtime.Processing;

/// <summary>How finely occlusion and ground shadows are baked.</summary>
public sealed record OcclusionBakeConfig
{
    /// <summary>The directions of light, each of which costs one shadow map.</summary>
    public int SampleCount { get; init; } = 128;

    /// <summary>Whether light comes from above only.</summary>
    public bool UseHemisphere { get; init; }

    /// <summary>How many texels the occlusion is spread beyond the seams.</summary>
    public int DilationCount { get; init; } = 256;

    /// <summary>How far in front of a surface, in metres, something must be to shadow it.</summary>
    public float DepthBias { get; init; } = 0.01f;

    /// <summary>Whether to bake into <see cref="Mesh.Uv1"/> rather than <see cref="Mesh.Uv0"/>.</summary>
    public bool UseUV2 { get; init; }

    /// <summary>Lightens the darkest corners, and those of small objects most.</summary>
    public float OcclusionBias { get; init; } = 2;

    public float OcclusionGain { get; init; } = 1;

    public int ShadowMapSize { get; init; } = 4096;

    /// <summary>The longest side of an occlusion map, however large the material's own textures are.</summary>
    public int LargestMapSize { get; init; } = Texture.MaxSize;

    /// <summary>The same for the ground shadow, which is soft and needs less.</summary>
    public int LargestShadowPlaneSize { get; init; } = Texture.MaxSize;
}
