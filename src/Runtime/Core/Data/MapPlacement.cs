using Engine.Graphics;

namespace Runtime.Data;

/// <summary>
/// Where a material's map lies on the texture coordinates, as its tiling and turn say: the lit shader's placing, for
/// what reads maps without a graphics device.
/// </summary>
public static class MapPlacement
{
    /// <summary>A tiling that leaves the coordinates as they are: (scale u, scale v, offset u, offset v).</summary>
    public static Vector4 Untiled => new(1, 1, 0, 0);

    /// <summary>The map's tiling and turn in radians; a material that has neither leaves the map where it is.</summary>
    public static (Vector4 Tiling, float Rotation) Of(Material material, PropertyId tiling, PropertyId rotation) =>
        (material.Properties.Has(tiling) ? material.Properties.GetVector(tiling) : Untiled,
            material.Properties.Has(rotation) ? material.Properties.GetFloat(rotation) : 0);

    /// <summary>Which texture coordinates the map is read from; a material that does not say reads the first.</summary>
    public static int SetOf(Material material, PropertyId set) =>
        material.Properties.Has(set) && material.Properties.GetFloat(set) > 0.5f ? 1 : 0;

    /// <summary>Scales the coordinates, turns them anticlockwise about the origin, then moves them.</summary>
    public static Vector2 Apply(Vector2 uv, Vector4 tiling, float rotation)
    {
        var (sin, cos) = MathF.SinCos(rotation);
        var scaled = uv * new Vector2(tiling.X, tiling.Y);
        return new Vector2((cos * scaled.X) - (sin * scaled.Y), (sin * scaled.X) + (cos * scaled.Y))
            + new Vector2(tiling.Z, tiling.W);
    }

    /// <summary>Where the map of the material lies at the coordinates.</summary>
    public static Vector2 Place(Material material, PropertyId tiling, PropertyId rotation, Vector2 uv)
    {
        var (scaleOffset, turn) = Of(material, tiling, rotation);
        return Apply(uv, scaleOffset, turn);
    }
}
