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
    /// The scale and offset in the engine's space, where v runs upwards, as a shader's tiling holds them. A shader
    /// scales, then turns by <see cref="Rotation"/> anticlockwise about the origin, then adds the offset; flipping v
    /// turns the file's clockwise turn about its top left corner into that, and moves the offset to match.
    /// </summary>
    public Vector4 ToScaleOffset()
    {
        var (sin, cos) = MathF.SinCos(Rotation);
        return new(Scale.X, Scale.Y, Offset.X + (sin * Scale.Y), 1 - Offset.Y - (cos * Scale.Y));
    }
}
