using Engine;

namespace Runtime.Rendering.Harmonics;

/// <summary>A function on the sphere, as the integrals of its product with each of the nine basis functions.</summary>
public record struct RawSphericalHarmonicsL2
{
    // The three bands of the clamped cosine lobe.
    public const float AHat0 = MathF.PI;
    public const float AHat1 = 2 * MathF.PI / 3;
    public const float AHat2 = MathF.PI / 4;

    private SHCoefficients _sh;

    public RawSphericalHarmonicsL2(EngineSphericalHarmonicsL2 engineConventionSH) =>
        _sh = SHUtility.EngineConventionToRawCoefficients(engineConventionSH.Coefficients);

    private static ReadOnlySpan<float> CosineLobe => [AHat0, AHat1, AHat1, AHat1, AHat2, AHat2, AHat2, AHat2, AHat2];

    public float this[int channel, int coefficient]
    {
        readonly get => _sh[channel * SHCoefficients.PerChannel + coefficient];
        set => _sh[channel * SHCoefficients.PerChannel + coefficient] = value;
    }

    /// <summary>One coefficient's red, green and blue.</summary>
    public Vector3 this[int coefficient]
    {
        readonly get => _sh.GetRgb(coefficient);
        set => _sh.SetRgb(coefficient, value);
    }

    public static implicit operator RawSphericalHarmonicsL2(EngineSphericalHarmonicsL2 sh) => new(sh);

    public static implicit operator EngineSphericalHarmonicsL2(RawSphericalHarmonicsL2 sh) => sh.AsEngineConvention();

    public static RawSphericalHarmonicsL2 operator *(RawSphericalHarmonicsL2 sh, float factor)
    {
        foreach (ref var coefficient in sh._sh)
        {
            coefficient *= factor;
        }

        return sh;
    }

    /// <summary>Turns the light that arrives from each direction into the light on a surface facing it.</summary>
    public static void ConvolveRadianceToIrradianceInPlace(ref RawSphericalHarmonicsL2 sh)
    {
        for (var k = 0; k < SHCoefficients.PerChannel; k++)
        {
            sh[k] *= CosineLobe[k];
        }
    }

    /// <inheritdoc cref="ConvolveRadianceToIrradianceInPlace"/>
    public readonly RawSphericalHarmonicsL2 ConvolveRadianceToIrradiance()
    {
        var irradiance = this;
        ConvolveRadianceToIrradianceInPlace(ref irradiance);
        return irradiance;
    }

    public readonly SHCoefficients AsRaw() => _sh;

    public readonly EngineSphericalHarmonicsL2 AsEngineConvention() =>
        new() { Coefficients = SHUtility.RawCoefficientsToEngineConvention(_sh) };

    /// <summary>Adds one sample of a projection; multiply by 4π over their number once all are in.</summary>
    public void AddSample(Vector3 direction, Vector3 linearColor)
    {
        for (var k = 0; k < SHCoefficients.PerChannel; k++)
        {
            this[k] += linearColor * SHUtility.SHBasis(k, direction);
        }
    }

    public readonly Color Evaluate(Vector3 direction)
    {
        var sum = Vector3.Zero;
        for (var k = 0; k < SHCoefficients.PerChannel; k++)
        {
            sum += this[k] * SHUtility.SHBasis(k, direction);
        }

        return new Color(sum.X, sum.Y, sum.Z);
    }
}
