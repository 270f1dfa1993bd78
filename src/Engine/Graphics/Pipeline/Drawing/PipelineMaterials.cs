/*
 * Creates each material on first access and keeps it, so all callers share one instance and
 * whatever is set on it.
 */
namespace Engine.Graphics;

/// <summary>The materials of the pipeline's own passes.</summary>
internal static class PipelineMaterials
{
    public static Material Depth => field ??= new Material(Shader.Get("Hidden/Depth"));

    public static Material EdgeSmoothing => field ??= new Material(Shader.Get("Hidden/EdgeSmoothing"));

    public static Material Overlay => field ??= new Material(Shader.Get("Hidden/Overlay"));
}
