namespace Engine.Graphics;

/// <summary>Extra drawing that a <see cref="RendererSetup"/> does for each camera after the opaque geometry.</summary>
public abstract class RendererFeature
{
}
