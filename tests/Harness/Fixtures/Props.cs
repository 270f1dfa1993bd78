using Engine;
using Engine.Graphics;
using Engine.Physics;

namespace Harness;

/// <summary>Things to bump into, and a way of moving them.</summary>
public static class Props
{
    public const float ChairWidth = 0.5f;

    public static T Place<T>(T collider, Vector3 position = default, Quaternion? rotation = null, Vector3? scale = null)
        where T : Collider
    {
        var transform = new SceneObject(typeof(T).Name).Transform;
        transform.Pose = new Pose(position, rotation ?? Quaternion.Identity);
        transform.LocalScale = scale ?? Vector3.One;
        return transform.SceneObject.Add(collider);
    }

    /// <summary>A square around the origin that faces up, with texture coordinates from 0 to 1.</summary>
    public static Mesh Grid(float size, int cells, Func<float, float, float>? height = null)
    {
        var row = cells + 1;
        Vector2[] uv = [.. Enumerable.Range(0, row * row).Select(i => new Vector2(i % row, i / row) / cells)];
        var flat = uv.Select(point => (point - new Vector2(0.5f)) * size);
        var corners = Enumerable.Range(0, cells * cells).Select(cell => cell + cell / cells);
        return new Mesh
        {
            Positions = [.. flat.Select(point => new Vector3(point.X, height?.Invoke(point.X, point.Y) ?? 0, point.Y))],
            Uv0 = uv,
            Indices = [.. corners.SelectMany(i => new[] { i, i + row, i + 1, i + 1, i + row, i + row + 1 })],
        };
    }

    public static MeshCollider Floor(int cells = 1) => Place(new MeshCollider { Mesh = Grid(20, cells) });

    /// <summary>
    /// A wall without thickness across the x axis, whose front faces the origin unless it is turned away.
    /// </summary>
    public static MeshCollider Wall(float x, int cells = 1, bool isTurnedAway = false) => Place(
        new MeshCollider { Mesh = Grid(20, cells) },
        new Vector3(x, 0, 0),
        Quaternion.Euler(0, 0, isTurnedAway ? -90 : 90));

    public static Rigidbody Crate(Vector3 position, Vector3? size = null) =>
        Place(new BoxCollider { Size = size ?? Vector3.One }, position)
            .SceneObject.Add(new Rigidbody { UseGravity = false });

    /// <summary>Four legs, a seat and a back, each a hull of its own, with the origin on the floor.</summary>
    public static Rigidbody Chair(Vector3 position, float heading = 0)
    {
        var chair = new SceneObject("Chair");
        chair.Transform.Pose = new Pose(position, Quaternion.Euler(0, heading, 0));
        var leg = new MeshBuilder().Cylinder(0.02f, 0.45f, segments: 8).Build();
        foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            AddPart(new Vector3(x * 0.22f, 0.225f, z * 0.22f), leg);
        }

        AddPart(new Vector3(0, 0.47f, 0), new MeshBuilder().Box(ChairWidth, 0.04f, ChairWidth).Build());
        AddPart(new Vector3(0, 0.7f, -0.235f), new MeshBuilder().Box(ChairWidth, 0.42f, 0.03f).Build());
        return chair.Add(new Rigidbody { UseGravity = false, InertiaTensor = Vector3.One });

        void AddPart(Vector3 at, Mesh mesh) =>
            chair.AddChild("Part", at).Add(new MeshCollider { Mesh = mesh, IsConvex = true });
    }

    /// <summary>Sets the velocities of a body that a hand is leading to a pose.</summary>
    public static void DriveTowards(this Rigidbody body, Pose target, float topSpeed = 6)
    {
        const float Gain = 10;
        body.LinearVelocity = Vector3.ClampLength(Gain * (target.Position - body.Position), topSpeed);
        body.AngularVelocity = Gain * Quaternion.TurnBetween(body.Rotation, target.Rotation);
    }

    public static Bounds Extent(this Rigidbody body) =>
        body.SceneObject.FindAllInChildren<Collider>()
            .Select(collider => collider.Bounds).Aggregate((a, b) => a.Including(b));
}
