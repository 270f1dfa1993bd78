/*
 * Gathers a view's lights once, then answers per object which of them to shade with. Collect picks
 * the sun, turns the other lights in view into packed lamps and keeps no more than fit in a 64-bit
 * mask. Choose returns such a mask for a box, and FeaturesFor and Pack turn the mask into shader
 * features and shader data. A bit is an index into the list of lamps, so a mask holds only until
 * the next Clear or Collect. Collect adds to what is there, so Clear has to come first for a new
 * view.
 */
namespace Engine.Graphics;

/// <summary>The lights of a view other than its sun, and the choice of those that matter most to each object.</summary>
internal sealed class LampList
{
    /// <summary>The two numbers of lamps that shaders are compiled for.</summary>
    public const int Few = 3;
    public const int Many = 8;

    private const int Capacity = sizeof(ulong) * 8;
    private const int VectorsPerLamp = 3;
    private const float FaintestLight = 0.004f;

    // A further directional light is a very bright lamp very far away.
    private const float FarAway = 1e4f;

    private readonly List<Lamp> _lamps = [];
    /// <summary>
    /// Reused by each call of Pack, so a span it returned is overwritten by the next call.
    /// </summary>
    private readonly Vector4[] _packed = new Vector4[Many * VectorsPerLamp];
    private ShaderFeatures _spots;

    /// <summary>The brightest directional light.</summary>
    public Light? Sun { get; private set; }

    /// <summary>
    /// The spot feature is set for the whole view: a choice without spot lamps still gets it if
    /// Collect met one.
    /// </summary>
    public ShaderFeatures FeaturesFor(ulong chosen) => BitOperations.PopCount(chosen) switch
    {
        0 => ShaderFeatures.None,
        <= Few => ShaderFeatures.FewLamps | _spots,
        _ => ShaderFeatures.ManyLamps | _spots,
    };

    public void Clear()
    {
        (Sun, _spots) = (null, ShaderFeatures.None);
        _lamps.Clear();
    }

    public void Collect(List<Light> lights, in View view)
    {
        foreach (var light in lights)
        {
            // The strict comparison keeps the first of equally bright lights, and a directional
            // light of zero intensity never becomes the sun.
            if (light.Kind == LightKind.Directional && light.Intensity > (Sun?.Intensity ?? 0))
            {
                Sun = light;
            }
        }

        foreach (var light in lights)
        {
            var reach = Bounds.FromCenter(light.Transform.Position, new Vector3(2 * light.Range));
            var isSeen = light.Kind == LightKind.Directional || (light.Range > 0 && view.Frustum.MayContain(reach));
            if (light != Sun && light.Intensity > 0 && isSeen)
            {
                _lamps.Add(Describe(light, view.Position));
                _spots |= _lamps[^1].Axis == Vector4.Zero ? ShaderFeatures.None : ShaderFeatures.SpotLamps;
            }
        }

        if (_lamps.Count > Capacity)
        {
            // Sorted by descending importance so that the cut drops the least; directional lamps
            // carry float.MaxValue and stay in front.
            _lamps.Sort(static (a, b) => b.Importance.CompareTo(a.Importance));
            _lamps.RemoveRange(Capacity, _lamps.Count - Capacity);
        }
    }

    /// <summary>The lamps that are brightest at a box, one bit each.</summary>
    public ulong Choose(in Bounds bounds) => _lamps.Count == 0 ? 0 : ChooseAmongAll(bounds);

    /// <summary>The chosen lamps as the lighting include reads them, padded with dark ones.</summary>
    public ReadOnlySpan<Vector4> Pack(ulong chosen)
    {
        var packed = _packed.AsSpan(0, (BitOperations.PopCount(chosen) <= Few ? Few : Many) * VectorsPerLamp);
        packed.Clear();
        // Each turn clears the lowest set bit: 0b10100 puts lamp 2 in vectors 0 to 2 and lamp 4 in
        // 3 to 5, leaving 6 to 8 zero. More than eight bits would overrun the span; Choose never
        // returns so many.
        for (var i = 0; chosen != 0; chosen &= chosen - 1, i += VectorsPerLamp)
        {
            (packed[i], packed[i + 1], packed[i + 2], _) = _lamps[BitOperations.TrailingZeroCount(chosen)];
        }

        return packed;
    }

    private static Lamp Describe(Light light, Vector3 viewer)
    {
        var (position, forward, radiance) = (light.Transform.Position, light.Transform.Forward, light.Radiance);
        if (light.Kind == LightKind.Directional)
        {
            // The squared distance in the colour cancels the falloff: radiance 2 becomes 2e8, and
            // divided by 1 + 1e8 is about 2 again. A zero in Place.W means no limit of range.
            return new Lamp(
                new(viewer - forward * FarAway, 0), new(radiance * FarAway * FarAway, 1), default, float.MaxValue);
        }

        var (coneScale, coneOffset) = (0f, 1f);
        if (light.Kind is LightKind.Spot or LightKind.Pyramid or LightKind.Box)
        {
            const float SharpestEdge = 1e-3f;
            // Dividing by 360 halves the full angle, as CosPi takes half turns: 120 degrees gives
            // cos 60°, or 0.5. With an inner angle of 0 the scale is 2 and the offset -1, which
            // maps cosine 0.5 to 0 and cosine 1 to 1.
            var (outer, inner) = (float.CosPi(light.SpotAngle / 360), float.CosPi(light.InnerSpotAngle / 360));
            coneScale = 1 / MathF.Max(inner - outer, SharpestEdge);
            coneOffset = -outer * coneScale;
        }

        return new Lamp(
            new(position, 1 / (light.Range * light.Range)),
            new(radiance, coneOffset),
            new(-forward * coneScale, 0),
            radiance.MaxComponent / (1 + Vector3.DistanceSquared(position, viewer)));
    }

    private ulong ChooseAmongAll(in Bounds bounds)
    {
        Span<float> strengths = stackalloc float[_lamps.Count];
        var chosen = 0ul;
        for (var i = 0; i < _lamps.Count; i++)
        {
            var (place, color, _, _) = _lamps[i];
            var squared = Vector3.DistanceSquared(bounds.ClosestPoint(place.AsVector3()), place.AsVector3());
            // Place.W is one over the squared range, so a product of 1 or more is out of reach.
            // Radiance 1 at distance 15 gives 1/226, about 0.0044, and is kept; at 20 it gives
            // 0.0025 and is too faint.
            strengths[i] = squared * place.W < 1 ? color.AsVector3().MaxComponent / (1 + squared) : 0;
            chosen |= strengths[i] > FaintestLight ? 1ul << i : 0;
        }

        // Drops one lamp a turn, the weakest left, until eight remain; of equals the lowest index
        // goes.
        while (BitOperations.PopCount(chosen) > Many)
        {
            var weakest = BitOperations.TrailingZeroCount(chosen);
            for (var rest = chosen; rest != 0; rest &= rest - 1)
            {
                var other = BitOperations.TrailingZeroCount(rest);
                weakest = strengths[other] < strengths[weakest] ? other : weakest;
            }

            chosen &= ~(1ul << weakest);
        }

        return chosen;
    }

    private readonly record struct Lamp(Vector4 Place, Vector4 Color, Vector4 Axis, float Importance);
}
