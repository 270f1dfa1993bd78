using Engine;
using Engine.Graphics;
using Runtime.Utils;

namespace Runtime.Processing;

/// <summary>
/// Moves the pivot of everything below the root to the centre of what it shows, which stays in place.
/// </summary>
public sealed class CenterObjectsProcessor : ISceneProcessor
{
    private readonly Dictionary<Mesh, Mesh> _centeredMeshes = [];

    public void ProcessScene(SceneObject root)
    {
        foreach (var child in root.Transform.Children)
        {
            ProcessScene(child.SceneObject);
            MovePivot(child, CenterMesh(child.SceneObject) ?? CenterOfChildren(child));
        }
    }

    private static Vector3 CenterOfChildren(Transform group) => group.InverseTransformVector(
        SceneObjectUtils.GetExactCombinedMeshRendererBounds(group.SceneObject, localSpace: false).Center
        - group.Position);

    private static void MovePivot(Transform transform, Vector3 localPoint)
    {
        transform.LocalPosition += transform.LocalRotation * (transform.LocalScale * localPoint);
        foreach (var child in transform.Children)
        {
            child.LocalPosition -= localPoint;
        }
    }

    /// <summary>
    /// Gives the object the centred copy of its mesh and returns the old centre; null without a mesh.
    /// </summary>
    private Vector3? CenterMesh(SceneObject obj)
    {
        if (obj.Find<MeshRenderer>()?.Mesh is not { } mesh)
        {
            return null;
        }

        var center = mesh.Bounds.Center;
        obj.Get<MeshFilter>().Mesh = _centeredMeshes.GetValueOrDefault(mesh)
            ?? (_centeredMeshes[mesh] = mesh.Transformed(Matrix4x4.CreateTranslation(-center)));
        return center;
    }
}
