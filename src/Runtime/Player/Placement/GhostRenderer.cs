using Engine;
using Engine.Graphics;

namespace Runtime.Player;

/// <summary>Draws a see-through copy of its object somewhere else.</summary>
public sealed class GhostRenderer : Component
{
    public required Material GhostMaterial { get; init; }

    /// <summary>For this frame only, shows the renderers as they would stand with the object at the pose.</summary>
    public void RenderGhost(Pose pose, List<Renderer> renderers)
    {
        var move = (pose * Transform.Pose.Inverted).ToMatrix();
        foreach (var renderer in renderers)
        {
            if (renderer is MeshRenderer { IsActiveAndEnabled: true, Mesh: { } mesh })
            {
                for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
                {
                    RenderPipeline.DrawMesh(mesh, renderer.Transform.LocalToWorld * move, GhostMaterial, subMesh);
                }
            }
        }
    }
}
