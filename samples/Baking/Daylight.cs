namespace Samples;

/// <summary>
/// The soft light on what is built in: brighter towards the windows and darker in corners. It is stored as occlusion,
/// which dims ambient light only, so the sun and its shadows stay free to move.
/// </summary>
internal sealed class Daylight(IReadOnlyList<Room> rooms, Bounds[] solids)
{
    private const int RayCount = 96;
    private const float Reach = 0.9f;
    private const float CornerDepth = 0.62f;
    private const float Lift = 0.003f;

    private const float RoomLight = 0.68f;
    private const float WindowLight = 3.2f;
    private const float BouncedLight = 0.25f;
    private const float BounceSpread = 2.7f;
    private const float OutdoorLight = 0.75f;

    // Every point uses the same rays, so the shading has no noise. Added to a normal, they weigh as light does.
    private static readonly Vector3[] Rays =
        [.. Enumerable.Range(0, RayCount).Select(i => Noise.OnSphere(i, RayCount))];

    private readonly (Vector3 Min, Vector3 Max)[] _solids = [.. solids.Select(solid => (solid.Min, solid.Max))];

    private readonly (Vector3 Min, Vector3 Max, Vector3[][] Windows)[] _rooms =
    [
        .. rooms.Select(room => (
            room.Space.Min,
            room.Space.Max,
            room.Openings.Where(each => each.IsWindow).Select(each => each.Corners).ToArray())),
    ];

    /// <summary>From 0 to 1, in linear light.</summary>
    public float At(Vector3 point, Vector3 normal)
    {
        point += normal * Lift;
        return Incoming(point, normal) * (1 - CornerDepth * Enclosure(point, normal));
    }

    private static float SquaredDistance(Vector3 point, Vector3 min, Vector3 max) =>
        Vector3.DistanceSquared(point, Vector3.Clamp(point, min, max));

    /// <summary>The share of a surface's view that a polygon fills, by Lambert's formula.</summary>
    private static float ShareOf(Vector3[] polygon, Vector3 point, Vector3 normal)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < polygon.Length; i++)
        {
            var from = Vector3.Normalize(polygon[i] - point);
            var to = Vector3.Normalize(polygon[(i + 1) % polygon.Length] - point);
            sum += Vector3.Normalize(Vector3.Cross(from, to)) * MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1, 1));
        }

        // A polygon that sinks below the surface's horizon fades out as a sphere of its size would.
        var flux = sum / float.Tau * MathF.Sign(Vector3.Dot(sum, polygon[0] + polygon[2] - 2 * point));
        return MathF.Max((flux.LengthSquared() + Vector3.Dot(flux, normal)) / (flux.Length() + 1), 0);
    }

    private float Incoming(Vector3 point, Vector3 normal)
    {
        const float WallDepth = 0.08f;
        const float SkyLean = 0.15f;
        foreach (var (min, max, windows) in _rooms)
        {
            if (SquaredDistance(point, min, max) < WallDepth * WallDepth)
            {
                var light = RoomLight;
                foreach (var window in windows)
                {
                    var area = Vector3.Cross(window[1] - window[0], window[3] - window[0]).Length();
                    var squared = Vector3.DistanceSquared(point, (window[0] + window[2]) / 2);
                    light += WindowLight * ShareOf(window, point, normal);
                    light += BouncedLight * area / (BounceSpread + squared);
                }

                return MathF.Tanh(light);
            }
        }

        return OutdoorLight + SkyLean * normal.Y;
    }

    /// <summary>From 0 in the open to 1 where solids are close on every side.</summary>
    private float Enclosure(Vector3 point, Vector3 normal)
    {
        Span<int> near = stackalloc int[_solids.Length];
        var count = 0;
        for (var i = 0; i < _solids.Length; i++)
        {
            var (min, max) = _solids[i];
            var height = Vector3.Sum(Vector3.Max((min - point) * normal, (max - point) * normal));
            if (height > 0 && SquaredDistance(point, min, max) < Reach * Reach)
            {
                near[count++] = i;
            }
        }

        var sum = 0f;
        foreach (var ray in count > 0 ? Rays : [])
        {
            var (inverse, nearest) = (Vector3.One / Vector3.Normalize(normal + ray), Reach);
            foreach (var i in near[..count])
            {
                var (toMin, toMax) = ((_solids[i].Min - point) * inverse, (_solids[i].Max - point) * inverse);
                var (entries, exits) = (Vector3.MinNative(toMin, toMax), Vector3.MaxNative(toMin, toMax));
                var entry = float.MaxNative(float.MaxNative(entries.X, entries.Y), float.MaxNative(entries.Z, 0));
                if (entry < nearest && float.MinNative(float.MinNative(exits.X, exits.Y), exits.Z) > entry + Lift)
                {
                    nearest = entry;
                }
            }

            sum += (1 - nearest / Reach) * (1 - nearest / Reach);
        }

        return sum / RayCount;
    }
}
