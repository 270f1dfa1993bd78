/*
 * Lets a renderer be removed without a search, since each one stores its own list index.
 */
namespace Engine.Graphics;

/// <summary>The enabled renderers and lights of one scene.</summary>
internal sealed class SceneContents
{
    public List<Renderer> Renderers { get; } = [];

    public List<Light> Lights { get; } = [];

    public void Add(Renderer renderer)
    {
        renderer.ListIndex = Renderers.Count;
        Renderers.Add(renderer);
    }

    public void Remove(Renderer renderer)
    {
        // The last renderer fills the gap, so order changes: removing index 1 of 4 moves 3 to 1.
        var last = Renderers[^1];
        (Renderers[renderer.ListIndex], last.ListIndex) = (last, renderer.ListIndex);
        Renderers.RemoveAt(Renderers.Count - 1);
    }
}
