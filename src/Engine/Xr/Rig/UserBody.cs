using Engine.Physics;

namespace Engine.Xr;

/// <summary>
/// The room that a user's body takes up: a column of spheres from the knees, which step over a threshold, to just
/// below the eyes, which pass under a door's lintel. They stand no more than a radius apart, so that no shelf or table
/// top fits between two of them. Walking and jumping both keep it out of walls and furniture.
/// </summary>
public static class UserBody
{
    public const float Radius = 0.2f;

    private const float KneeHeight = 0.35f;
    private const float BelowEyes = 0.1f;
    private const float Skin = 0.02f;

    // A plate between two spheres is met by one of them wherever it stands, with half a radius to spare.
    private const float Spacing = Radius;

    /// <summary>Whether the body, standing on the point with its eyes that high above it, overlaps anything.</summary>
    /// <param name="feet">Where the body stands, on the room's floor however high the eyes are.</param>
    /// <param name="scale">The rig's, by which the user is larger or smaller than life.</param>
    public static bool Overlaps(Vector3 feet, float eyeHeight, float scale, QueryFilter filter)
    {
        for (var sphere = 0; sphere < SpheresBelow(eyeHeight); sphere++)
        {
            var centre = feet + Vector3.Up * (HeightOf(sphere, eyeHeight) * scale);
            if (PhysicsQuery.CheckSphere(centre, Radius * scale, filter))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first thing that the body would walk into on a step, and its surface's normal there.</summary>
    public static bool TryFindObstacle(
        Vector3 feet, float eyeHeight, float scale, Vector3 step, QueryFilter filter, out Vector3 normal)
    {
        normal = default;
        var reach = step.Length() + Skin * scale;
        if (step == default)
        {
            return false;
        }

        for (var sphere = 0; sphere < SpheresBelow(eyeHeight); sphere++)
        {
            // A sphere may stand in something already: a piece was put down on the user, a door swung into them. That
            // stops it only where the step would take it deeper, so the user can step out; everything else still
            // stops it, or a body that a door leaf stood in would walk through the wall behind the leaf.
            var centre = feet + Vector3.Up * (HeightOf(sphere, eyeHeight) * scale);
            var ray = new Ray(centre, Vector3.Normalize(step));
            if (PhysicsQuery.SphereCastOut(ray, Radius * scale, out var hit, reach, filter)
                && Vector3.Dot(hit.Normal, step) < 0)
            {
                normal = hit.Normal;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// How much of a rise, or of a crouch where the height is negative, the eyes take before they meet something. Only the
    /// sphere below the eyes moves then: the others keep their height until the eyes come down to them, and rising adds
    /// spheres where the eyes have passed.
    /// </summary>
    public static float Rise(Vector3 feet, float eyeHeight, float scale, float height, QueryFilter filter)
    {
        var centre = feet + Vector3.Up * (HeightOf(SpheresBelow(eyeHeight) - 1, eyeHeight) * scale);
        var way = Vector3.Up * MathF.Sign(height);
        var skin = Skin * scale;
        if (height == 0 || PhysicsQuery.CheckSphere(centre, (Radius - Skin) * scale, filter)
            || !PhysicsQuery.SphereCast(new Ray(centre, way), Radius * scale, out var hit, MathF.Abs(height) + skin, filter)
            || Vector3.Dot(hit.Normal, way) >= 0)
        {
            return height;
        }

        return MathF.Sign(height) * MathF.Max(0, hit.Distance - skin);
    }

    // Those at the knees and above, every spacing up to the one below the eyes, which is the last.
    private static int SpheresBelow(float eyeHeight) =>
        1 + Math.Max(0, (int)MathF.Ceiling((EyeSphere(eyeHeight) - KneeHeight) / Spacing));

    // A user who crouches has all the spheres at the eyes.
    private static float HeightOf(int sphere, float eyeHeight) =>
        sphere == SpheresBelow(eyeHeight) - 1
            ? EyeSphere(eyeHeight)
            : MathF.Min(KneeHeight + (sphere * Spacing), EyeSphere(eyeHeight));

    private static float EyeSphere(float eyeHeight) => MathF.Max(eyeHeight - BelowEyes, 0);
}
