using Engine;
using Engine.Graphics;

namespace Runtime.Rendering;

/// <summary>Draws a grid over the opaque surfaces on which nothing may be placed.</summary>
public sealed class BlockerOverlayFeature : RendererFeature
{
    /// <summary>Without it nothing is drawn.</summary>
    public Material? GridMaterial { get; set; }

    public LayerMask RenderingLayers { get; init; } = LayerMask.Of(Runtime.RenderingLayers.Blocked);

    public override void AfterOpaques(RenderContext context)
    {
        if (GridMaterial is { IsDestroyed: false })
        {
            context.RedrawOpaques(RenderingLayers, GridMaterial);
        }
    }
}
