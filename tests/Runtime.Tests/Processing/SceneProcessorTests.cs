/*
 * Checks the passes that clean up an imported object tree: one moves turns and scales down into
 * the meshes, one centres pivots and one adds mesh colliders. They change the tree in place, so
 * the tests note corners or poses first and compare them afterwards. The order matters:
 * transformations are applied before objects are centred, and colliders come last, when the meshes
 * are final. Random trees come from a seed, so a failing one can be built again.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.Processing;

namespace Runtime.Tests.Processing;

public sealed class SceneProcessorTests : IDisposable
{
    private readonly TestEngine _engine = new();
    /// <summary>
    /// Off its pivot by (3, 1, 0) and four times as long as it is wide, so it gives the centring
    /// something to move and has one clear main axis.
    /// </summary>
    private readonly Mesh _beam = new MeshBuilder().At(3, 1, 0).Box(4, 1, 1).Build();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TreesThatAreTiltedStretchedAndMirroredLookAsBeforeWithUprightGroups()
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var root = RandomTree(new Random(seed));
            // Taken before the passes alter the tree. Normals go through the transposed inverse
            // matrix, which keeps them at right angles to a face that is stretched or mirrored.
            var before = CornersOf(root);

            new ApplyTransformationsDownToMeshRenderers().ProcessScene(root);
            new CenterObjectsProcessor().ProcessScene(root);

            // Corners are paired by position in the list, so the passes must keep the order of
            // parts and of vertices.
            Assert.All(before.Zip(CornersOf(root)), corner => Near.Equal(corner.First, corner.Second, 0.01f));
            Near.Equal(Vector3.Up, root.Transform.Up);
            Assert.Equal(Vector3.One, root.Transform.LocalScale);
            Assert.All(root.FindAllInChildren<MeshRenderer>(), part => Near.Equal(default, part.Mesh!.Bounds.Center));
        }
    }

    // The import finds the turns off the main thread; the tree must end as the one-piece pass leaves it.
    [Fact]
    public void StraighteningOffTheMainThreadLeavesTheSameTree()
    {
        for (var seed = 0; seed < 50; seed++)
        {
            // Two generators with the same seed yield equal trees, one for each way of running the
            // pass.
            var (inline, offThread) = (RandomTree(new Random(seed)), RandomTree(new Random(seed)));

            new ApplyTransformationsDownToMeshRenderers().ProcessScene(inline);
            _engine.Run(() => new ApplyTransformationsDownToMeshRenderers().ProcessSceneAsync(offThread));

            // Compared without tolerance. The positions are joined into a string because tuples
            // compare strings by content; a member without a mesh gives an empty one.
            Assert.Equal(StateOf(inline), StateOf(offThread));
        }

        static List<(Pose, Vector3, string)> StateOf(SceneObject root) =>
        [
            .. root.SelfAndDescendants(includeInactive: true).Select(member => (
                member.Transform.LocalPose,
                member.Transform.LocalScale,
                string.Join(' ', member.Find<MeshFilter>()?.Mesh?.Positions ?? []))),
        ];
    }

    [Fact]
    public void AGroupTakesItsAxesAndPivotFromWhatItHolds()
    {
        var root = new SceneObject("Root");
        var group = root.AddChild("Group", localRotation: Quaternion.Euler(40, 0, 0));
        var beam = group.AddChild("Beam").AddMesh(_beam);
        // This sets the world rotation, so the beam ends up with a yaw of 30 and without the
        // group's tilt of 40.
        beam.Transform.Rotation = Quaternion.Euler(0, 30, 0);

        new ApplyTransformationsDownToMeshRenderers().ProcessScene(root);
        new CenterObjectsProcessor().ProcessScene(root);

        // The beam is longest along its own x, and the group's forward must follow that line;
        // either direction will do, hence the absolute value.
        Assert.Equal(1, MathF.Abs(Vector3.Dot(group.Transform.Forward, beam.Transform.Right)), 1e-4f);
        // The centre of the beam, (3, 1, 0), turned by 30 degrees: about (2.6, 1, -1.5).
        Near.Equal(Quaternion.Euler(0, 30, 0) * new Vector3(3, 1, 0), group.Transform.Position);
        Assert.Equal(Vector3.Zero, root.Transform.Position);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(65536)]
    public void AGroupWithTooFewOrTooManyVerticesIsNotTurned(int count)
    {
        var group = new SceneObject("Hall");
        group.Transform.Rotation = Quaternion.Euler(10, 20, 30);
        group.AddChild("Line").AddMesh(
            new Mesh { Positions = [.. Enumerable.Range(0, count).Select(i => new Vector3(i))] });

        new ApplyTransformationsDownToMeshRenderers().ProcessScene(group);

        // The group does not keep its old turn of (10, 20, 30) either; without axes of its own it
        // ends up unrotated.
        Near.Equal(Quaternion.Identity, group.Transform.Rotation);
        _engine.Log.Expect($"Object Hall has {count} vertices and is not suitable for caliper method.");
    }

    [Fact]
    public void MarkersAndLightsKeepTheirPosesAndASharedMeshStaysShared()
    {
        var root = new SceneObject("Root");
        root.Transform.Rotation = Quaternion.Euler(0, 0, 90);
        var marker = root.AddChild("Hinge", Vector3.One).Transform;
        var lamp = root.AddChild("Lamp", Vector3.Up).Add<Light>().Transform;
        var (first, second) =
            (root.AddChild("First").AddMesh(_beam), root.AddChild("Second", Vector3.One).AddMesh(_beam));
        // An empty collider that is there beforehand. The last assertion expects it to stay
        // without a mesh and to get no second one beside it, while First receives a new collider.
        second.SceneObject.Add<MeshCollider>();
        var (markerPose, lampPose) = (marker.Pose, lamp.Pose);

        new ApplyTransformationsDownToMeshRenderers().ProcessScene(root);
        new CenterObjectsProcessor().ProcessScene(root);
        new CreateMeshCollidersFromMeshFiltersProcessor().ProcessScene(root);

        Near.Equal(markerPose.Position, marker.Position);
        Near.Equal(markerPose.Rotation, marker.Rotation, 0.1f);
        Near.Equal(lampPose.Rotation, lamp.Rotation, 0.1f);
        // The root's quarter turn goes into the mesh, which must happen once for both users and
        // not yield a copy for each.
        Assert.Same(first.Mesh, second.Mesh);
        Assert.Equal([first.Mesh, null], root.FindAllInChildren<MeshCollider>().Select(collider => collider.Mesh));
    }

    // Each vertex, and a point off it along its face's normal, which tells the inside from the outside.
    private static List<Vector3> CornersOf(SceneObject root) =>
    [
        .. from part in root.FindAllInChildren<MeshRenderer>()
           from vertex in part.Mesh!.Positions.Zip(part.Mesh.Normals)
           let toWorld = Matrix4x4.Transpose(part.Transform.WorldToLocal)
           let point = part.Transform.TransformPoint(vertex.First)
           from corner in new[] { point, point + Vector3.TransformNormal(vertex.Second, toWorld).Normalized }
           select corner,
    ];

    private SceneObject RandomTree(Random random)
    {
        List<SceneObject> members = [new("Root")];
        for (var i = 0; i < 8; i++)
        {
            // The parent is drawn from the members so far, so the tree may become a chain, a flat
            // list or something in between.
            members.Add(members[random.Next(members.Count)].AddChild($"Node {i}"));
            if (random.Next(2) == 0)
            {
                members[^1].AddMesh(_beam);
            }
        }

        foreach (var member in members)
        {
            // The root is moved and scaled too. Scales lie between 0.5 and 1.5 before one in three
            // is mirrored along y, so none is zero and the matrices can be inverted. The draws
            // must keep their order for a seed to give the same tree.
            member.Transform.LocalPose = new Pose(Next() * 4, Quaternion.Euler(Next() * 360));
            member.Transform.LocalScale = (random.Next(2) == 0 ? Vector3.One : Next() + new Vector3(0.5f))
                * new Vector3(1, random.Next(3) == 0 ? -1 : 1, 1);
        }

        return members[0];

        Vector3 Next() => new(random.NextSingle(), random.NextSingle(), random.NextSingle());
    }
}
