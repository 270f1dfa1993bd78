namespace Engine.Physics;

/// <summary>How a body's mass is spread, in metres along the body's axes.</summary>
/// <param name="InertiaPerKilogram">About the centre.</param>
/// <param name="Radius">Reaches from the centre to the farthest corner.</param>
internal readonly record struct MassProperties(Vector3 Center, Vector3 InertiaPerKilogram, float Radius)
{
    // Gives flat colliders some volume, and so some weight.
    private const float Padding = 0.005f;

    /// <summary>Takes each solid collider for a box of even density: furniture need only turn plausibly.</summary>
    public static MassProperties Of(Pose pose, List<Collider> colliders)
    {
        var toBody = pose.Inverted.ToMatrix();
        var (volume, moment, squares) = (0f, Vector3.Zero, Vector3.Zero);
        Bounds? whole = null;
        foreach (var collider in colliders)
        {
            if (collider.IsSolid)
            {
                var box = collider.BoundsAt(collider.Matrix * toBody).Expanded(Padding);
                var share = box.Size.X * box.Size.Y * box.Size.Z;
                volume += share;
                moment += box.Center * share;
                squares += (box.Center * box.Center + box.Size * box.Size / 12) * share;
                whole = whole?.Including(box) ?? box;
            }
        }

        if (whole is not { } extent)
        {
            return new MassProperties(Vector3.Zero, Vector3.One, 0);
        }

        var center = moment / volume;
        var spread = Vector3.Max(squares / volume - center * center, new Vector3(Padding * Padding / 3));
        var inertia = new Vector3(spread.Y + spread.Z, spread.X + spread.Z, spread.X + spread.Y);
        return new MassProperties(center, inertia, Vector3.Max(extent.Max - center, center - extent.Min).Length());
    }
}
