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

    /// <summary>Adds linear light that comes evenly from all directions.</summary>
    public void AddAmbientLight(Color color) => this[0] += color.Rgb;
}
