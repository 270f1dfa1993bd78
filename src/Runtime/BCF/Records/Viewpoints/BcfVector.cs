namespace Runtime.BCF;

/// <summary>Three coordinates in the archive's axes, which are right-handed with z up.</summary>
public abstract class BcfVector
{
    public double X { get; set; }

    public double Y { get; set; }

    public double Z { get; set; }

    /// <summary>Whether each coordinate is a number that the engine's single precision can hold.</summary>
    internal bool IsFinite => Holds(X) && Holds(Y) && Holds(Z);

    public static implicit operator Vector3(BcfVector vector) =>
        new((float)-vector.X, (float)vector.Z, (float)-vector.Y);

    protected static T FromEngine<T>(Vector3 vector)
        where T : BcfVector, new() => new() { X = -vector.X, Y = -vector.Z, Z = vector.Y };

    /// <summary>Whether the number is finite once narrowed as the engine narrows it.</summary>
    internal static bool Holds(double value) => float.IsFinite((float)value);
}
