namespace Engine.Graphics;

/// <summary>
/// Ambient light as second-order spherical harmonics, packed into the seven vectors that shaders read. For a normal n,
/// red is Ar · (x, y, z, 1) + Br · (xy, yz, zz, zx) + C.x × (xx - yy), and green and blue likewise.
/// </summary>
public readonly record struct AmbientProbe(
    Vector4 Ar, Vector4 Ag, Vector4 Ab, Vector4 Br, Vector4 Bg, Vector4 Bb, Vector4 C)
{
    private static readonly PropertyId[] Ids = ["_SHAr", "_SHAg", "_SHAb", "_SHBr", "_SHBg", "_SHBb", "_SHCr"];

    /// <summary>The same light from every side.</summary>
    public static AmbientProbe Uniform(Color color) => Gradient(color, color, color);

    /// <summary>The light on surfaces that face down, sideways and up.</summary>
    public static AmbientProbe Gradient(Color ground, Color horizon, Color sky)
    {
        var (low, middle, high) = (ground.Linear.Rgb, horizon.Linear.Rgb, sky.Linear.Rgb);
        var (slope, bend) = ((high - low) / 2, (high + low) / 2 - middle);

        // On the unit sphere yy = (1 - zz - (xx - yy)) / 2.
        return new AmbientProbe(A(0), A(1), A(2), B(0), B(1), B(2), new Vector4(-bend / 2, 1));

        Vector4 A(int channel) => new(0, slope[channel], 0, middle[channel] + bend[channel] / 2);

        Vector4 B(int channel) => new(0, 0, -bend[channel] / 2, 0);
    }

    /// <summary>
    /// This light with more of a colour on surfaces that face a direction, and as much less on their backs.
    /// </summary>
    public AmbientProbe Leaning(Vector3 direction, Color color)
    {
        var (axis, light) = (new Vector4(direction.Normalized, 0), color.Linear);
        return this with { Ar = Ar + axis * light.R, Ag = Ag + axis * light.G, Ab = Ab + axis * light.B };
    }

    /// <summary>How many vectors a shader reads.</summary>
    public const int VectorCount = 7;

    /// <summary>The light that the properties "_SHAr" to "_SHCr" hold, if they hold all of it.</summary>
    public static bool TryReadFrom(PropertyBlock properties, out AmbientProbe probe)
    {
        probe = default;
        if (!Ids.All(properties.Has))
        {
            return false;
        }

        Vector4 Read(int i) => properties.GetVector(Ids[i]);
        probe = new AmbientProbe(Read(0), Read(1), Read(2), Read(3), Read(4), Read(5), Read(6));
        return true;
    }

    /// <summary>Takes the properties "_SHAr" to "_SHCr" out, so that the globals show through.</summary>
    public static void RemoveFrom(PropertyBlock properties)
    {
        foreach (var id in Ids)
        {
            properties.Remove(id);
        }
    }

    /// <summary>Sets the properties "_SHAr" to "_SHCr".</summary>
    public void WriteTo(PropertyBlock properties)
    {
        Span<Vector4> vectors = stackalloc Vector4[VectorCount];
        CopyTo(vectors);
        for (var i = 0; i < vectors.Length; i++)
        {
            properties.SetVector(Ids[i], vectors[i]);
        }
    }

    /// <summary>Writes the vectors in the order of the properties, as a table of lights holds them.</summary>
    public void CopyTo(Span<Vector4> vectors)
    {
        ReadOnlySpan<Vector4> own = [Ar, Ag, Ab, Br, Bg, Bb, C];
        own.CopyTo(vectors);
    }
}
