using Engine;
using Engine.Graphics;
using Runtime;
using Runtime.Game;
using Runtime.Rendering;

namespace Content;

/// <summary>What measures the light around furniture, and the ways of drawing that cameras choose from.</summary>
public static class LightingTemplates
{
    private static readonly Color BlockedGrid = Color.FromRgb(0xF0584A, alpha: 0.85f);

    // It sees the building alone: it stands inside the object that it lights, and other furniture may be gone soon.
    private static readonly Template CubeCamera = new("Cube camera", root => root.Add(new Camera
    {
        Enabled = false,
        CullingMask = LayerMask.Of(Layers.Default),
        RendererIndex = RealTimeCubemapProbe.ProbeRendererIndex,
        AntiAliasing = AntiAliasing.None,

        // The middle of a picture is only this far from its wall.
        NearClip = 0.005f,
        FarClip = 50,
    }));

    public static Template Manager { get; } = new("Lighting", root => root.Add(new SHManager
    {
        CameraTemplate = CubeCamera,
        ComputeShader = ComputeShader.Load("ProjectHarmonics"),
    }));

    /// <summary>Cameras choose by index, so the order matters.</summary>
    public static void AddRenderers()
    {
        var grid = new Material(Shader.Get("BlockerGrid")) { Color = BlockedGrid };
        RenderPipeline.Renderers[0].Features.Add(new CustomAmbientOcclusion());
        RenderPipeline.Renderers[0].Features.Add(new BlockerOverlayFeature { GridMaterial = grid });
        RenderPipeline.Renderers.Add(new RendererSetup { Layers = LayerMask.Of(Layers.XRay) });
        RenderPipeline.Renderers.Add(new RendererSetup { Substitute = new Material(Shader.Get("Surroundings")) });
    }
}
