/*
 * Gives a box two forms: a unit cube stretched by size for convex tests, and plain bounds in the
 * object's own space for rays.
 */
namespace Engine.Physics;

/// <summary>A box along the object's axes. It may be flat.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set => Reshape(ref field, value); }

    public Vector3 Size { get; set => Reshape(ref field, value); } = Vector3.One;

    internal override Convex ConvexAt(in Matrix4x4 matrix) =>
        new(ConvexHull.Cube, Matrix4x4.Compose(Center, Quaternion.Identity, Size) * matrix);

    internal override bool Raycast(Ray ray, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        var local = new LocalRay(ray, Matrix);
        // Size stays out of the matrix that the ray inverts, so a flat box can still be hit; the
        // absolute value keeps min below max.
        var box = Bounds.FromCenter(Center, Vector3.Abs(Size));
        var distance = new SlabRay(new Bounds(local.Origin, local.Origin), local.Direction).Entry(box);
        if (!local.IsValid || distance is 0 or SlabRay.Miss || distance > maxDistance)
        {
            hit = default;
            return false;
        }

        // The face that was hit is the last of the three near ones to be passed.
        var (normal, latest) = (Vector3.Zero, float.NegativeInfinity);
        for (var axis = 0; axis < 3; axis++)
        {
            var speed = local.Direction[axis];
            // From (-2, 0, 0) along (1, 0.1, 0), a unit box's near faces are passed at 1.5 for X
            // and -5 for Y, so the normal is -X. A speed of zero divides to infinity or NaN, which
            // the next check discards.
            var passed = ((speed > 0 ? box.Min : box.Max)[axis] - local.Origin[axis]) / speed;
            if (speed != 0 && passed > latest)
            {
                (normal, latest) = (Vector3.Zero.WithElement(axis, -MathF.Sign(speed)), passed);
            }
        }

        hit = local.ToWorld(new ShapeHit(distance, normal), this);
        return true;
    }
}
