/*
 * Compares the physics queries (overlap, cast, sweep, closest point and penetration) with answers
 * computed independently from simple geometry. Some tests draw hundreds of random cases with
 * CsCheck and probe just inside and just outside the exact limit; others use fixed scenes with
 * hand-worked distances. Colliders come from the Harness.Props helpers and are queried through
 * PhysicsQuery, the collider or the body, mostly without stepping the engine.
 */
using CsCheck;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using static Harness.Props;

namespace Engine.Tests.Physics;

public sealed class VolumeQueryTests : IDisposable
{
    /// <summary>
    /// Whole millimetres from -3000 to 3000 are divided by 1000, giving coordinates within 3 m of
    /// the origin; 1500 becomes 1.5.
    /// </summary>
    private static readonly Gen<Vector3> Points =
        Gen.Int[-3000, 3000].Array[3].Select(mm => new Vector3(mm[0], mm[1], mm[2]) / 1000);

    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpheresAgreeWithTheDistanceToABox(bool isMesh)
    {
        // The expected shape in local space. The collider is a unit box scaled to this size, and
        // the pose only turns and shifts it, so distances measured locally hold in the world too.
        var box = Bounds.FromCenter(default, new Vector3(1, 2, 3));
        var pose = new Pose(new Vector3(10, 3, -4), Quaternion.Euler(30, 40, 50));
        Collider collider = isMesh
            ? new MeshCollider { Mesh = new MeshBuilder().Box(Vector3.One).Build() }
            : new BoxCollider();
        Place(collider, pose.Position, pose.Rotation, box.Size);

        // Starting more than 0.3 m away keeps the 0.25 m sphere of the cast clear of the box at
        // the outset.
        Gen.Select(Points.Where(point => DistanceOf(point) > 0.3f), Points).Check(
            (local, aim) =>
            {
                var (point, distance) = (pose.TransformPoint(local), DistanceOf(local));
                Near.Equal(pose.TransformPoint(box.ClosestPoint(local)), collider.ClosestPoint(point), 2e-3f);
                // The true distance is bracketed by 1 mm: a slightly larger sphere must touch and
                // a slightly smaller one must not.
                Assert.True(PhysicsQuery.CheckSphere(point, distance + 1e-3f));
                Assert.False(PhysicsQuery.CheckSphere(point, distance - 1e-3f));

                // Dividing by 8 keeps the aim within 0.375 m of the centre on each axis, inside
                // the smallest half extent of 0.5 m, so the cast is bound to hit.
                var ray = new Ray(point, pose.TransformPoint(aim / 8) - point);
                Assert.True(PhysicsQuery.SphereCast(ray, 0.25f, out var hit));
                // On contact the sphere's centre lies one radius from the box, and the hit point
                // lies one radius back from that centre against the normal.
                Assert.Equal(0.25f, DistanceOf(pose.InverseTransformPoint(ray.PointAt(hit.Distance))), 1e-3);
                Near.Equal(ray.PointAt(hit.Distance) - 0.25f * hit.Normal, hit.Point, 0.01f);
            },
            count: 500);

        float DistanceOf(Vector3 local) => Vector3.Distance(local, box.ClosestPoint(local));
    }

    [Fact]
    public void ATurnedBoxOverlapsAFloorExactlyWhenACornerReachesIt()
    {
        Floor(cells: 7);
        Gen.Select(Points, Points).Check(
            (at, angles) =>
            {
                // A plate 1 cm thick, turned by up to 180 degrees about each axis, since the drawn
                // values reach 3 and are multiplied by 60.
                var (half, turn) = (new Vector3(0.3f, 0.005f, 0.7f), Quaternion.Euler(angles * 60));
                // How far the turned box extends below its centre: world up is brought into the
                // box's frame and its absolute parts weigh the half extents. Unturned this is
                // 0.005; rolled 90 degrees about z it is 0.3.
                var reach = Vector3.Dot(Vector3.Abs(turn.Inverted * Vector3.Up), half);
                Assert.True(PhysicsQuery.CheckBox(at with { Y = reach - 1e-3f }, half, turn));
                Assert.False(PhysicsQuery.CheckBox(at with { Y = reach + 1e-3f }, half, turn));
            },
            count: 500);
    }

    [Fact]
    public void OverlapsListEachColliderOnceAsFarAsTheyFit()
    {
        Collider[] touched = [Floor(cells: 40), Place(new SphereCollider(), new Vector3(1.4f, 0, 0))];
        // Its centre is 1.1 × √2 ≈ 1.56 m away, farther than the touched sphere at 1.4 m, although
        // it is nearer along each single axis. A test of bounding boxes alone would list it
        // wrongly.
        Place(new SphereCollider(), new Vector3(1.1f, 1.1f, 0));
        var found = new Collider[4];

        // Sets are compared because the order of the results is not part of the contract.
        Assert.Equal(touched.ToHashSet(), found[..PhysicsQuery.OverlapSphere(default, 1, found)].ToHashSet());
        // With room for one, the result counts the entries written, not the colliders touched.
        Assert.Equal(1, PhysicsQuery.OverlapSphere(default, 1, found.AsSpan(0, 1)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(200)]
    public void ASweptChairFindsTheFloorAndTheWallItFaces(int cells)
    {
        var (floor, wall) = (Floor(cells), Wall(2, cells, isTurnedAway: true));
        var chair = Chair(new Vector3(0.03f, 0.12f, 0.3f));

        Assert.True(chair.SweepTest(Vector3.Down, out var hit, 0.2f));
        Assert.Equal((floor, 0.12f), (hit.Collider, MathF.Round(hit.Distance, 4)));
        Near.Equal(Vector3.Up, hit.Normal);
        Assert.False(chair.SweepTest(Vector3.Down, out _, 0.11f));

        // Hovering, resting or slightly sunk, the chair must slide past the floor and report the
        // wall at the same distance.
        foreach (var height in new[] { 0.002f, 0, -0.003f })
        {
            chair.Position = chair.Position with { Y = height };
            Assert.True(chair.SweepTest(Vector3.Right, out hit));
            Assert.Equal((wall, 1.72f), (hit.Collider, MathF.Round(hit.Distance, 4)));
            Near.Equal(Vector3.Left, hit.Normal);
        }

        // The loop left the chair 3 mm deep in the floor, so a sweep into it ends at once.
        Assert.True(chair.SweepTest(Vector3.Down, out hit, 0.2f));
        Assert.Equal(0, hit.Distance);

        // Sweeping from somewhere else leaves the chair where it is.
        Assert.True(chair.SweepTest(Vector3.Down, out hit, 0.2f, offset: Vector3.Up * 0.1f));
        // Raised by 0.1 from -0.003, the chair has 0.097 left to fall.
        Assert.Equal(0.097f, hit.Distance, 1e-4f);
        Assert.Equal(-0.003f, chair.Position.Y);
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.003f)]
    [InlineData(0.2f)]
    public void PenetrationIsMeasuredAtThePosesGiven(float depth)
    {
        // Scaled to 2 m, the crate reaches 1 m below its centre, just like the ball. Both stand
        // far from the origin, so a result based on their scene poses would be wrong.
        var crate = Place(new BoxCollider(), new Vector3(9), scale: new Vector3(2));
        var ball = Place(new SphereCollider { Radius = 1 }, new Vector3(-9));
        // The box's top lies at y = 0 (centre -1 plus half of 2), level with the floor, so one
        // expectation serves both grounds.
        Collider[] grounds = [Floor(cells: 50), Place(new BoxCollider { Center = new(0, -1, 0), Size = new(9, 2, 9) })];
        Collider[] shapes = [crate, ball];
        var turn = Quaternion.Euler(0, 25, 0);

        foreach (var (ground, shape) in grounds.SelectMany(_ => shapes, ValueTuple.Create))
        {
            // With depth 0.2 the sunk shape's centre is at 0.8 and its lowest point at -0.2; the
            // clear one hangs 0.2 above the ground.
            var (sunk, clear) = (new Pose(new(0.1f, 1 - depth, 0.3f), turn), new Pose(new(0, 1 + depth, 0), turn));
            Assert.True(
                PhysicsQuery.ComputePenetration(shape, sunk, ground, Pose.Identity, out var way, out var found));
            Near.Equal(Vector3.Up * depth, way * found);
            // The direction is the way out for the first collider named, so swapping the two turns
            // it around.
            Assert.True(PhysicsQuery.ComputePenetration(ground, Pose.Identity, shape, sunk, out way, out found));
            Near.Equal(Vector3.Down * depth, way * found);
            Assert.False(PhysicsQuery.ComputePenetration(shape, clear, ground, Pose.Identity, out _, out _));
        }
    }

    [Fact]
    public void DegenerateShapesDisturbNeitherQueriesNorSteps()
    {
        // No points, one repeated point, a line, a single flat triangle, and points that are not
        // finite.
        Vector3[][] clouds =
        [
            [],
            [default, default, default],
            [default, Vector3.Right, 2 * Vector3.Right],
            [default, Vector3.Right, Vector3.Forward],
            [default, Vector3.NaN, Vector3.PositiveInfinity],
        ];
        foreach (var positions in clouds)
        {
            foreach (var (isConvex, scale) in new[] { (false, 1), (true, 1), (false, 0), (true, 0) })
            {
                // Index 7 lies beyond the vertices and the last index starts a triangle that is
                // never completed.
                var mesh = new Mesh { Positions = positions, Indices = [0, 1, 2, 0, 1, 7, 2] };
                Place(new MeshCollider { Mesh = mesh, IsConvex = isConvex }, scale: new Vector3(scale));
                Place(new MeshCollider { Mesh = mesh, IsConvex = isConvex }, scale: new Vector3(scale))
                    .SceneObject.Add<Rigidbody>();
            }
        }

        Place(new BoxCollider(), Vector3.NaN).SceneObject.Add<Rigidbody>();
        Place(new MeshCollider());
        // A box without height, which must still be hit from above with a proper normal.
        var target = Place(new BoxCollider { Size = new Vector3(1, 0, 1) }, new Vector3(0, 3, 0));
        _engine.Step(10);

        Assert.True(PhysicsQuery.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.Down), out var hit));
        Assert.Equal((target, Vector3.Up), (hit.Collider, hit.Normal));
        // The flat triangle through the origin lies in the sphere's path, so a hit is due;
        // neighbouring bad shapes must not leak NaN into it.
        Assert.True(PhysicsQuery.SphereCast(new Ray(Vector3.Up, Vector3.Down), 0.1f, out hit));
        Assert.True(hit.Normal.AllFinite && hit.Point.AllFinite);
        Assert.True(PhysicsQuery.CheckSphere(default, 0.1f));
        Assert.False(PhysicsQuery.Raycast(new Ray(Vector3.Up, Vector3.Zero), out _));
        Assert.False(PhysicsQuery.CheckSphere(Vector3.NaN, 1));
    }
}
