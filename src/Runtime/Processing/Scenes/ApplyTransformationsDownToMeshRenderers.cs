using Engine;
using Engine.Graphics;
using Runtime.Utils;

namespace Runtime.Processing;

/// <summary>
/// Stands every group upright at unit scale, with its axes along the footprint of what it holds. What a group carried
/// in scale and tilt moves into its children, so nothing looks different.
/// </summary>
public sealed class ApplyTransformationsDownToMeshRenderers : ISceneProcessor
{
    private const int FewestVertices = 3;
    private const int MostVertices = ushort.MaxValue;
    private const float ShearTolerance = 1e-4f;

    public void ProcessScene(SceneObject root)
    {
        if (IsGroup(root))
        {
            var placements = root.SelfAndDescendants(includeInactive: true)
                .ToDictionary(obj => obj, obj => obj.Transform.LocalToWorld);
            Straighten(root, placements);
        }
    }

    private static bool SceneObjectIsLikeEmpty(SceneObject obj) => obj is { Components: [], Transform.Children: [] };

    private static bool SceneObjectIsLight(SceneObject obj) => obj.Find<Light>() is not null;

    private static bool IsGroup(SceneObject obj) =>
        obj.Find<MeshRenderer>() is null && !SceneObjectIsLikeEmpty(obj) && !SceneObjectIsLight(obj);

    private static void Straighten(SceneObject group, Dictionary<SceneObject, Matrix4x4> placements)
    {
        group.Transform.LocalScale = Vector3.One;
        group.Transform.Pose = new Pose(
            placements[group].Translation, Quaternion.Euler(0, YawOf(group, placements), 0));
        foreach (var child in group.Transform.Children)
        {
            if (IsGroup(child.SceneObject))
            {
                Straighten(child.SceneObject, placements);
            }
            else
            {
                PutBack(child.SceneObject, placements);
            }
        }
    }

    private static float YawOf(SceneObject group, Dictionary<SceneObject, Matrix4x4> placements)
    {
        var renderers = group.FindAllInChildren<MeshRenderer>();
        var count = renderers.Sum(renderer => (long)(renderer.Mesh?.VertexCount ?? 0));
        if (count is < FewestVertices or > MostVertices)
        {
            Log.Info($"Object {group.Name} has {count} vertices and is not suitable for caliper method.");
            return 0;
        }

        var footprint = renderers.SelectMany(renderer => (renderer.Mesh?.Positions ?? [])
            .Select(vertex => Vector3.Transform(vertex, placements[renderer.SceneObject]))
            .Select(point => new Vector2(point.X, point.Z)));
        return GeometryUtils.FindMinBoundingAngle(GeometryUtils.ConvexHull(footprint));
    }

    // A turned child of a stretched group is sheared. No transform can hold that, so it goes into the vertices.
    private static void PutBack(SceneObject obj, Dictionary<SceneObject, Matrix4x4> placements)
    {
        var local = placements[obj] * obj.Parent!.Transform.WorldToLocal;
        var (pose, scale) = local.ToPoseAndScale();
        (obj.Transform.LocalPose, obj.Transform.LocalScale) = (pose, scale);

        var error = Matrix4x4.Compose(pose.Position, pose.Rotation, scale) - local;
        if (error.X.Length() + error.Y.Length() + error.Z.Length() <= ShearTolerance * scale.Length())
        {
            return;
        }

        obj.Transform.LocalScale = new Vector3(scale.X < 0 ? -1 : 1, 1, 1);
        if (obj.Find<MeshFilter>() is { Mesh: { } mesh } filter)
        {
            filter.Mesh = mesh.Transformed(placements[obj] * obj.Transform.WorldToLocal);
        }

        foreach (var child in obj.Transform.Children)
        {
            PutBack(child.SceneObject, placements);
        }
    }
}
