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
            var placements = PlacementsIn(root);
            Straighten(root, placements, FootprintsOf(root, placements).ToDictionary(group => group.Key, YawOf));
        }
    }

    /// <summary>
    /// Does the same, but finds the groups' turns, which take the hull of every vertex that they hold, off the main
    /// thread: for a model of many parts that is most of the work. The turns depend only on the first placements, so
    /// the tree is not touched until they are known.
    /// </summary>
    public async Task ProcessSceneAsync(SceneObject root)
    {
        if (IsGroup(root))
        {
            var placements = PlacementsIn(root);
            var footprints = FootprintsOf(root, placements);
            var yaws = await Task.Run(() => footprints.ToDictionary(group => group.Key, YawOf));
            Straighten(root, placements, yaws);
        }
    }

    private static Dictionary<SceneObject, Matrix4x4> PlacementsIn(SceneObject root) =>
        root.SelfAndDescendants(includeInactive: true).ToDictionary(obj => obj, obj => obj.Transform.LocalToWorld);

    // What each group's turn is found from, gathered on the main thread; a group that cannot be measured stays as
    // it is.
    private static Dictionary<SceneObject, Footprint> FootprintsOf(
        SceneObject root, Dictionary<SceneObject, Matrix4x4> placements)
    {
        var footprints = new Dictionary<SceneObject, Footprint>();
        foreach (var group in StraightenedGroups(root))
        {
            var renderers = group.FindAllInChildren<MeshRenderer>();
            var count = renderers.Sum(renderer => (long)(renderer.Mesh?.VertexCount ?? 0));
            if (count is < FewestVertices or > MostVertices)
            {
                Log.Info($"Object {group.Name} has {count} vertices and is not suitable for caliper method.");
                footprints[group] = new([]);
                continue;
            }

            footprints[group] = new(
                [.. renderers.Select(renderer => (renderer.Mesh?.Positions ?? [], placements[renderer.SceneObject]))]);
        }

        return footprints;
    }

    // The groups that the straightening reaches, in its order: one inside a part is put back with the part.
    private static IEnumerable<SceneObject> StraightenedGroups(SceneObject group) =>
        group.Transform.Children.Where(child => IsGroup(child.SceneObject))
            .SelectMany(child => StraightenedGroups(child.SceneObject)).Prepend(group);

    private static bool SceneObjectIsLikeEmpty(SceneObject obj) => obj is { Components: [], Transform.Children: [] };

    private static bool SceneObjectIsLight(SceneObject obj) => obj.Find<Light>() is not null;

    private static bool IsGroup(SceneObject obj) =>
        obj.Find<MeshRenderer>() is null && !SceneObjectIsLikeEmpty(obj) && !SceneObjectIsLight(obj);

    private static void Straighten(
        SceneObject group, Dictionary<SceneObject, Matrix4x4> placements, Dictionary<SceneObject, float> yaws)
    {
        group.Transform.LocalScale = Vector3.One;
        group.Transform.Pose = new Pose(placements[group].Translation, Quaternion.Euler(0, yaws[group], 0));
        foreach (var child in group.Transform.Children)
        {
            if (IsGroup(child.SceneObject))
            {
                Straighten(child.SceneObject, placements, yaws);
            }
            else
            {
                PutBack(child.SceneObject, placements);
            }
        }
    }

    private static float YawOf(KeyValuePair<SceneObject, Footprint> group)
    {
        if (group.Value.Parts.Count == 0)
        {
            return 0;
        }

        var footprint = group.Value.Parts.SelectMany(part => part.Positions
            .Select(vertex => Vector3.Transform(vertex, part.Placement))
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

    // The vertices of every mesh that a group holds, each with the placement of its part in the world.
    private readonly record struct Footprint(IReadOnlyList<(Vector3[] Positions, Matrix4x4 Placement)> Parts);
}
