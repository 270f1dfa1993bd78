namespace Engine.Graphics;

/// <summary>Draws the enabled cameras in every frame.</summary>
public static class RenderPipeline
{
    /// <summary>The ways of drawing that cameras choose from; at first there is only the plain one.</summary>
    public static List<RendererSetup> Renderers { get; } = [new()];

    internal static void Start()
    {
    }
}
