namespace Engine;

/// <summary>A vector of three whole numbers.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public static implicit operator Vector3(Vector3Int vector) => new(vector.X, vector.Y, vector.Z);

    /// <summary>Rounds each component to the nearest whole number, halves to the even one.</summary>
    public static Vector3Int Round(Vector3 vector) =>
        new((int)MathF.Round(vector.X), (int)MathF.Round(vector.Y), (int)MathF.Round(vector.Z));
}
