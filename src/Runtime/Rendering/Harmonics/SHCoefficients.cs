using System.Runtime.CompilerServices;

namespace Runtime.Rendering.Harmonics;

/// <summary>The 27 numbers of second-order lighting: nine for red, then nine for green, then nine for blue.</summary>
[InlineArray(Length)]
public struct SHCoefficients : IEquatable<SHCoefficients>
{
    public const int ChannelCount = 3;
    public const int PerChannel = 9;
    public const int Length = ChannelCount * PerChannel;

    private float _first;

    /// <summary>One coefficient's red, green and blue.</summary>
    public readonly Vector3 GetRgb(int coefficient) =>
        new(this[coefficient], this[PerChannel + coefficient], this[2 * PerChannel + coefficient]);

    public void SetRgb(int coefficient, Vector3 rgb) =>
        (this[coefficient], this[PerChannel + coefficient], this[2 * PerChannel + coefficient]) = (rgb.X, rgb.Y, rgb.Z);

    public readonly bool Equals(SHCoefficients other) => ((ReadOnlySpan<float>)this).SequenceEqual(other);

    public override readonly bool Equals(object? obj) => obj is SHCoefficients other && Equals(other);

    public override readonly int GetHashCode() => GetRgb(0).GetHashCode();
}
