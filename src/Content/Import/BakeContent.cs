using Engine;
using Engine.Graphics;
using Runtime.Processing;
using Runtime.Utils;

namespace Content;

/// <summary>What the import bakes a placeable's occlusion and ground shadow with.</summary>
public static class BakeContent
{
    /// <summary>Chosen so that a device that draws in software gets through a furnished flat in seconds.</summary>
    /// <remarks>
    /// A shadow map of 4096 texels a side and maps as large as the materials' textures import the sample apartment
    /// three to five times slower, and the shadow map is most of that; the caps keep each texture's proportions.
    /// </remarks>
    public static OcclusionBakeConfig Settings { get; } = new()
    {
        SampleCount = 128,
        DilationCount = 8,
        DepthBias = 0.002f,
        ShadowMapSize = 1024,
        LargestMapSize = 256,
        LargestShadowPlaneSize = 128,
    };

    public static Template ShadowPlane { get; } = new(SceneObjectUtils.ShadowPrefix, root =>
        root.AddMesh(new MeshBuilder().Quad().Build(), new Material(Shader.Get("GroundShadow"))));
}
