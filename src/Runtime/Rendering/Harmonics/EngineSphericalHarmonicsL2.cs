using Engine;

namespace Runtime.Rendering.Harmonics;

/// <summary>
/// Lighting as it is blended, stored, sent and shaded: each raw coefficient times its basis constant, over π.
/// </summary>
public record struct EngineSphericalHarmonicsL2
{
    public SHCoefficients Coefficients;

    public float this[int channel, int coefficient]
    {
        readonly get => Coefficients[channel * SHCoefficients.PerChannel + coefficient];
        set => Coefficients[channel * SHCoefficients.PerChannel + coefficient] = value;
    }

    /// <summary>One coefficient's red, green and blue.</summary>
    public Vector3 this[int coefficient]
    {
        readonly get => Coefficients.GetRgb(coefficient);
        set => Coefficients.SetRgb(coefficient, value);
    }

    /// <summary>The same linear light from all directions.</summary>
    public static EngineSphericalHarmonicsL2 Uniform(Color color) => new() { [0] = color.Rgb };

    /// <summary>Adds linear light that comes evenly from all directions.</summary>
    public void AddAmbientLight(Color color) => this[0] += color.Rgb;

    /// <summary>Adds light from a unit direction, such that a surface facing it gains just that colour.</summary>
    public void AddDirectionalLight(Vector3 direction, Color color)
    {
        // Three bands overshoot the peak of the cosine lobe by a sixteenth.
        const float Normalization = 16 * MathF.PI / 17;
        var light = default(RawSphericalHarmonicsL2);
        light.AddSample(direction, color.Rgb * Normalization);
        var irradiance = light.ConvolveRadianceToIrradiance().AsEngineConvention();
        for (var k = 0; k < SHCoefficients.PerChannel; k++)
        {
            this[k] += irradiance[k];
        }
    }
}
