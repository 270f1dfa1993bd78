using Engine.Graphics;

namespace Runtime.Game;

/// <summary>
/// Holds ambient occlusion's place among a renderer's features. It adds no pass: occlusion is baked into the materials.
/// </summary>
public sealed class CustomAmbientOcclusion : RendererFeature
{
    public string Name { get; } = "Ambient occlusion";

    public bool UseVolumes { get; init; }

    public override void AfterOpaques(RenderContext context)
    {
    }
}
