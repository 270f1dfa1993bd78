using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Graphics;

namespace Runtime.Utils;

/// <summary>Measures and handles whole trees of scene objects.</summary>
public static class SceneObjectUtils
{
    /// <summary>Begins the name of every baked ground-shadow plane.</summary>
    public const string ShadowPrefix = "Shadow";

    public static bool IsShadowPlane(SceneObject obj) => obj.Name.StartsWith(ShadowPrefix, StringComparison.Ordinal);

    /// <summary>
    /// The box around every vertex of the active tree, shadow planes aside; without any, the object's world position.
    /// </summary>
    public static Bounds GetExactCombinedMeshRendererBounds(SceneObject obj, bool localSpace)
    {
        var fromWorld = localSpace ? obj.Transform.WorldToLocal : Matrix4x4.Identity;
        Bounds? bounds = null;
        foreach (var renderer in obj.FindAllInChildren<MeshRenderer>())
        {
            if (IsShadowPlane(renderer.SceneObject) || renderer.Mesh is not { } mesh)
            {
                continue;
            }

            var matrix = renderer.Transform.LocalToWorld * fromWorld;
            foreach (var vertex in mesh.Positions)
            {
                var point = Vector3.Transform(vertex, matrix);
                bounds = bounds?.Including(point) ?? new Bounds(point, point);
            }
        }

        return bounds ?? PointAt(obj);
    }

    /// <summary>Every vertex of the active tree, shadow planes aside.</summary>
    public static IEnumerable<Vector3> GetWorldVertices(SceneObject obj) =>
        from renderer in obj.FindAllInChildren<MeshRenderer>()
        where !IsShadowPlane(renderer.SceneObject)
        from vertex in renderer.Mesh?.Positions ?? []
        select renderer.Transform.TransformPoint(vertex);

    /// <summary>Quick, but boxes around boxes come out too large, and shadow planes count.</summary>
    public static Bounds GetApproximateCombinedWorldMeshRendererBounds(SceneObject obj) =>
        obj.FindAllInChildren<MeshRenderer>()
            .Select(renderer => renderer.Bounds)
            .DefaultIfEmpty(PointAt(obj))
            .Aggregate((all, next) => all.Including(next));

    public static IEnumerable<Vector3> GetCorners(Bounds bounds) =>
        from x in new[] { bounds.Min.X, bounds.Max.X }
        from y in new[] { bounds.Min.Y, bounds.Max.Y }
        from z in new[] { bounds.Min.Z, bounds.Max.Z }
        select new Vector3(x, y, z);

    /// <summary>Destroys the tree at the end of the frame, children before their parents.</summary>
    public static void RecursiveDestroy(Transform transform)
    {
        foreach (var child in transform.Children)
        {
            RecursiveDestroy(child);
        }

        transform.SceneObject.Destroy();
    }

    /// <summary>Inactive descendants keep their layer.</summary>
    public static void ChangeLayerOfObjectAndChildren(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var member in obj.SelfAndDescendants())
        {
            member.Layer = layer;
        }
    }

    /// <summary>The component of that kind that is nearest the root, on the way from the object up.</summary>
    public static bool TryGetTopmostComponent<T>(SceneObject obj, [NotNullWhen(true)] out T? component)
        where T : class
    {
        component = null;
        for (var level = obj; level is not null; level = level.Parent)
        {
            component = level.Find<T>() ?? component;
        }

        return component is not null;
    }

    private static Bounds PointAt(SceneObject obj) => new(obj.Transform.Position, obj.Transform.Position);
}
