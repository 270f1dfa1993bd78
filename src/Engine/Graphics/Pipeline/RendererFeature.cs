namespace Engine.Graphics;

/// <summary>Extra drawing that a <see cref="RendererSetup"/> does for each camera.</summary>
public abstract class RendererFeature
{
    /// <summary>Runs after the opaque geometry, before the sky and what is transparent.</summary>
    public abstract void AfterOpaques(RenderContext context);
}
