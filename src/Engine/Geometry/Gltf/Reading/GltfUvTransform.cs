namespace Engine.Geometry;

/// <summary>Where a material's maps lie on a mesh: a set of texture coordinates, moved, turned and scaled.</summary>
internal readonly record struct GltfUvTransform(int Set, Vector2 Offset, float Rotation, Vector2 Scale)
{
    public static readonly GltfUvTransform None = new(0, Vector2.Zero, 0, Vector2.One);

    /// <summary>Places a coordinate of the file, in the file's own space, where the maps expect it.</summary>
    public Vector2 Apply(Vector2 uv)
    {
        var (sin, cos) = MathF.SinCos(Rotation);
        var scaled = uv * Scale;
        return Offset + new Vector2((cos * scaled.X) + (sin * scaled.Y), (cos * scaled.Y) - (sin * scaled.X));
    }

    /// <summary>
    /// The scale and offset in the engine's space, where v runs upwards, as a shader's tiling holds them. A turn has
    /// no place there and is left out.
    /// </summary>
    public Vector4 ToScaleOffset() => new(Scale.X, Scale.Y, Offset.X, 1 - Scale.Y - Offset.Y);
}
