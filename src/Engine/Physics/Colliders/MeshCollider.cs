using Engine.Graphics;

namespace Engine.Physics;

/// <summary>
/// The triangles of a mesh, or their convex hull. Rays see the triangles from the front, but bodies are stopped from
/// both sides. A body that is itself moving or swept meets the world with the hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh as it is when assigned; assign it again after changing it.</summary>
    public Mesh? Mesh
    {
        get;
        set
        {
            field = value;
            Geometry = value is null ? null : CollisionMesh.Of(value);
            Reshaped();
        }
    }

    public bool IsConvex { get; set => Reshape(ref field, value); }

    internal CollisionMesh? Geometry { get; private set; }

    internal override bool HasShape => IsConvex ? Geometry?.Hull is not null : Triangles is { IsEmpty: false };

    internal override TriangleTree? Triangles => IsConvex ? null : Geometry?.Tree;

    /// <summary>Builds a large mesh's tree on a worker, so that its first collider does not stall a frame.</summary>
    public static Task PrepareAsync(Mesh mesh)
    {
        var geometry = CollisionMesh.Of(mesh);
        return Task.Run(() => geometry.Tree);
    }

    internal override Convex ConvexAt(in Matrix4x4 matrix) => new(Geometry!.Hull!, matrix);

    internal override Bounds BoundsAt(in Matrix4x4 matrix) =>
        Triangles?.Bounds.Transformed(matrix) ?? base.BoundsAt(matrix);

    internal override bool Raycast(Ray ray, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        hit = default;
        if (Triangles is not { } triangles)
        {
            if (ConvexPairs.Sweep(Convex.Sphere(ray.Origin, 0), Shape, ray.Direction, maxDistance, out var reached)
                && reached.Gap > 0)
            {
                hit = new RaycastHit(this, ray.PointAt(reached.Gap), reached.Normal, reached.Gap);
            }
        }
        else if (new LocalRay(ray, Matrix) is { IsValid: true } local
            && triangles.Raycast(local.Origin, local.Direction, maxDistance, hitBackFaces, out var found))
        {
            hit = local.ToWorld(found, this);
        }

        return hit.Collider is not null;
    }

    private protected override Vector3 ClosestPoint(Vector3 point, in Matrix4x4 matrix) =>
        Triangles?.ClosestPoint(point, matrix) ?? base.ClosestPoint(point, matrix);
}
