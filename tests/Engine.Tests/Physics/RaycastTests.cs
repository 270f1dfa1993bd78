using CsCheck;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using static Harness.Props;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private static readonly Gen<Vector3> Points =
        Gen.Int[-2000, 2000].Array[3]
            .Select(mm => new Vector3(mm[0], mm[1], mm[2]) / 1000 + new Vector3(3e-4f, 1e-4f, 7e-4f));

    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 0.5f, 3)]
    [InlineData(-1, 2, 1)]
    [InlineData(0.02f, 0.02f, 0.02f)]
    public void MeshRaysAgreeWithTestingEveryTriangle(float x, float y, float z)
    {
        var mesh = Grid(3, 12, (u, v) => MathF.Sin(4 * u) * MathF.Cos(3 * v));
        var collider =
            Place(new MeshCollider { Mesh = mesh }, new(0.1f, 0.2f, 0), Quaternion.Euler(20, 50, 10), new(x, y, z));
        var hits = 0;
        Gen.Select(Points, Points, Gen.Bool).Check(
            (from, to, backFaces) =>
            {
                var (start, end) = (collider.Transform.TransformPoint(from), collider.Transform.TransformPoint(to));
                var ray = new Ray(start, end - start);
                var (triangle, share) = NearestTriangle(mesh, from, to - from, backFaces);
                var isHit =
                    PhysicsQuery.Raycast(ray, out var hit, filter: new QueryFilter { HitBackFaces = backFaces });
                Assert.Equal(triangle >= 0, isHit);
                if (isHit)
                {
                    hits++;
                    var local = Vector3.Lerp(from, to, share);
                    var corners = mesh.Indices[(3 * triangle)..]
                        .Select(i => collider.Transform.TransformPoint(mesh.Positions[i]));
                    Assert.Equal(triangle, hit.TriangleIndex);
                    Near.Equal(collider.Transform.TransformPoint(local), hit.Point, 2e-3f);
                    Near.Equal(
                        new(local.X / 3 + 0.5f, local.Z / 3 + 0.5f, 0), new Vector3(hit.TextureCoordinate(), 0), 2e-3f);
                    Assert.All(
                        corners.Take(3), corner => Assert.Equal(0, Vector3.Dot(corner - hit.Point, hit.Normal), 1e-4));
                    Assert.True(Vector3.Dot(hit.Normal, ray.Direction) < 0);
                }
            },
            count: 300);

        Assert.True(hits > 30);
    }

    [Fact]
    public void NoRaySlipsThroughASharedEdgeOrCorner()
    {
        var mesh = Grid(7.3f, 20, (u, v) => 0.01f * MathF.Sin(u * v));
        var floor = Place(new MeshCollider { Mesh = mesh }, new(31.7f, -2, 5), Quaternion.Euler(0, 33, 0));
        var inner = mesh.Indices.Chunk(3).Select(triangle => Array.ConvertAll(triangle, i => mesh.Positions[i]))
            .Where(corners => corners.All(corner => Vector3.Abs(corner).MaxComponent < 3.6f));

        foreach (var target in inner.SelectMany(p => new[] { p[0], (p[0] + p[1]) / 2, Vector3.Lerp(p[1], p[2], 0.3f) }))
        {
            var point = floor.Transform.TransformPoint(target);
            Assert.True(PhysicsQuery.Raycast(new Ray(point + Vector3.Up, Vector3.Down), out _));
            Assert.True(PhysicsQuery.Raycast(new Ray(point + new Vector3(3, 2, 1), new(-3, -2, -1)), out _));
        }
    }

    [Theory]
    [InlineData("box", 1, 1.5f)]
    [InlineData("hull", 1, 1.5f)]
    [InlineData("sphere", 1.5f, 1.5f)]
    [InlineData("capsule", 1, 3)]
    public void ScaledShapesAreHitFromOutsideOnly(string shape, float halfWidth, float halfHeight)
    {
        Collider collider = shape switch
        {
            "box" => new BoxCollider(),
            "hull" => new MeshCollider { Mesh = new MeshBuilder().Box(Vector3.One).Build(), IsConvex = true },
            "sphere" => new SphereCollider(),
            _ => new CapsuleCollider(),
        };
        var center = new Vector3(5, 1, 2);
        var turn = Quaternion.Euler(10, 70, 25);
        Place(collider, center, turn, new Vector3(-2, 3, 1));

        foreach (var (side, reach) in new[] { (turn * Vector3.Right, halfWidth), (turn * Vector3.Down, halfHeight) })
        {
            var ray = new Ray(center + 10 * side, -side);
            Assert.True(PhysicsQuery.Raycast(ray, out var hit));
            Near.Equal(center + reach * side, hit.Point, 1e-3f);
            Near.Equal(side, hit.Normal, 2e-3f);
            Near.Equal(hit.Point, collider.ClosestPoint(ray.Origin), 5e-3f);
            Assert.False(PhysicsQuery.Raycast(ray, out _, maxDistance: hit.Distance - 0.01f));
            Assert.False(PhysicsQuery.Raycast(new Ray(ray.Origin, side), out _));
            Assert.False(PhysicsQuery.Raycast(new Ray(center, side), out _));
        }

        Assert.Equal(center, collider.ClosestPoint(center));
    }

    [Fact]
    public void RaysOnAHullAgreeWithRaysOnItsTriangles()
    {
        var mesh = new MeshBuilder().Cone(1.5f, 0.5f, 2, segments: 7).Build();
        var hull = Place(new MeshCollider { Mesh = mesh, IsConvex = true });
        var faces = Place(new MeshCollider { Mesh = mesh });
        Gen.Select(Points, Points).Check(
            (from, to) =>
            {
                var ray = new Ray(from.Normalized * 8, to / 8 - from.Normalized * 8);
                Assert.True(faces.Raycast(ray, out var expected));
                Assert.True(hull.Raycast(ray, out var actual));
                Near.Equal(expected.Point, actual.Point, 1e-3f);
                Assert.True(
                    expected.Barycentric.MinComponent < 0.01f || Vector3.Angle(expected.Normal, actual.Normal) < 0.1f);
            },
            count: 1000);
    }

    [Fact]
    public void SeveralHitsComeNearestFirstAndRespectTheFilter()
    {
        var boxes = new[] { 7, 3, 9, 1, 5 }.ToDictionary(z => z, z => Place(new BoxCollider(), new Vector3(0, 0, z)));
        boxes[1].IsTrigger = true;
        boxes[3].SceneObject.Layer = 4;
        var other = new Scene("Other");
        boxes[7].SceneObject.MoveTo(other);

        Assert.Equal([0.5f, 2.5f, 4.5f], Distances(default));
        Assert.Equal([2.5f, 4.5f, 8.5f], Distances(new QueryFilter { IgnoreTriggers = true }));
        Assert.Equal([2.5f], Distances(LayerMask.Of(4)));
        Assert.Equal([6.5f], Distances(new QueryFilter { Scene = other }));

        static IEnumerable<float> Distances(QueryFilter filter)
        {
            var hits = new RaycastHit[3];
            var count = PhysicsQuery.RaycastAll(new Ray(Vector3.Zero, Vector3.Forward), hits, filter: filter);
            return hits[..count].Select(hit => hit.Distance);
        }
    }

    [Fact]
    public void QueriesSeeEveryChangeOfTheSameFrame()
    {
        var root = new SceneObject("Root");
        var box = root.AddChild("Box", new Vector3(0, 0, 5)).Add(new BoxCollider());
        Assert.Equal(4.5f, Distance());

        root.Transform.Position = new Vector3(0, 0, 100);
        Assert.Equal(104.5f, Distance());
        root.Transform.LocalScale = new Vector3(2);
        Assert.Equal(109, Distance());
        box.Size = new Vector3(2);
        Assert.Equal(108, Distance());
        var body = root.Add(new Rigidbody { IsKinematic = true });
        body.Position = Vector3.Zero;
        Assert.Equal(8, Distance());
        root.Transform.Position = new Vector3(0, 0, 1);
        Assert.Equal(9, Distance());
        root.IsActive = false;
        Assert.Null(Distance());
        root.IsActive = true;
        Assert.Equal(9, Distance());
        body.DestroyImmediately();
        Assert.Null(box.Rigidbody);
        box.DestroyImmediately();
        Assert.Null(Distance());

        static float? Distance() =>
            PhysicsQuery.Raycast(new Ray(default, Vector3.Forward), out var hit) ? hit.Distance : null;
    }

    [Fact]
    public void AChangedMeshCountsOnceItIsAssignedAgain()
    {
        var floor = Floor();
        var ray = new Ray(new Vector3(1, 5, 2), Vector3.Down);
        Assert.True(floor.Raycast(ray, out _));

        var mesh = floor.Mesh!;
        mesh.Positions = Array.ConvertAll(mesh.Positions, position => position + Vector3.Up);
        MeshCollider.PrepareAsync(mesh).Wait();
        floor.Mesh = mesh;

        Assert.True(floor.Raycast(ray, out var hit));
        Assert.Equal(4, hit.Distance, 1e-5);
    }

    // The mesh's own space is free of scale and mirroring, and a ray's share of its length is the same in every space.
    private static (int Triangle, float Share) NearestTriangle(
        Mesh mesh, Vector3 origin, Vector3 direction, bool backFaces)
    {
        var nearest = (Triangle: -1, Share: float.PositiveInfinity);
        foreach (var (index, corners) in mesh.Indices.Chunk(3).Index())
        {
            var (a, b, c) = (mesh.Positions[corners[0]], mesh.Positions[corners[1]], mesh.Positions[corners[2]]);
            var normal = Vector3.Cross(b - a, c - a);
            var share = Vector3.Dot(a - origin, normal) / Vector3.Dot(direction, normal);
            var point = origin + share * direction;
            var isInside = new[] { (a, b), (b, c), (c, a) }
                .All(edge => Vector3.Dot(Vector3.Cross(edge.Item2 - edge.Item1, point - edge.Item1), normal) >= 0);

            if (isInside && share >= 0 && share < nearest.Share && (backFaces || Vector3.Dot(direction, normal) < 0))
            {
                nearest = (index, share);
            }
        }

        return nearest;
    }
}
