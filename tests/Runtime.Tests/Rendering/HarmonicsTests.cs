/*
 * Checks the harmonics arithmetic without an engine, from projection through convolution to the
 * coefficients given to shaders. Project sums a known radiance over evenly spread directions, and
 * the tests compare the result with what that function must give.
 */
using Engine;
using Harness;
using Runtime.Rendering.Harmonics;

namespace Runtime.Tests.Rendering;

public sealed class HarmonicsTests
{
    [Fact]
    public void ProjectedLightShadesAsItsClosedFormSays()
    {
        // A cosine lobe keeps all of the constant band, two thirds of the linear and a quarter of the quadratic one.
        var axis = Vector3.Normalize(new Vector3(1, 2, -3));
        var lighting = Project(d => Bands(Vector3.Dot(d, axis))).ConvolveRadianceToIrradiance().AsEngineConvention();
        // The layout the loop relies on: 0 to 2 hold the linear and constant terms of each
        // channel, 3 to 5 four quadratic ones, and 6 the factor of x² - y² for all three channels.
        var v = SHUtility.GetShaderCoefficients(lighting);

        foreach (var n in Directions(20))
        {
            var (linear, quadratic) = (new Vector4(n, 1), new Vector4(n.X * n.Y, n.Y * n.Z, n.Z * n.Z, n.Z * n.X));
            var shaded = v[6].AsVector3() * (n.X * n.X - n.Y * n.Y);
            for (var channel = 0; channel < 3; channel++)
            {
                shaded[channel] += Vector4.Dot(v[channel], linear) + Vector4.Dot(v[3 + channel], quadratic);
            }

            Near.Equal(Bands(Vector3.Dot(n, axis)) * new Vector3(1, 2 / 3f, 1 / 4f), shaded, 0.002f);
        }

        // Each channel isolates one band: red the constant, green the linear and blue the
        // quadratic. A wrong factor for a band thus shows up in one channel.
        static Vector3 Bands(float cosine) => new(1, cosine, 3 * cosine * cosine - 1);
    }

    [Fact]
    public void TheConventionsConvertBothWaysAndBlendingIsClamped()
    {
        var raw = Project(d => d + Vector3.One);
        EngineSphericalHarmonicsL2 lighting = raw;

        // Straight up, the radiance (0, 1, 0) + (1, 1, 1) is (1, 2, 1). A conversion that mixed up
        // the axes would raise another channel.
        Near.Equal(new Color(1, 2, 1), ((RawSphericalHarmonicsL2)lighting).Evaluate(Vector3.Up));
        Assert.Equal(default, SHUtility.Lerp(default, lighting, -0.5f));
        Assert.Equal(lighting, SHUtility.Lerp(default, lighting, 1.7f));
        Assert.NotEqual(lighting, SHUtility.Lerp(default, lighting, 0.5f));
    }

    private static RawSphericalHarmonicsL2 Project(Func<Vector3, Vector3> radiance)
    {
        const int Samples = 4000;
        var sum = default(RawSphericalHarmonicsL2);
        foreach (var direction in Directions(Samples))
        {
            sum.AddSample(direction, radiance(direction));
        }

        // Each sample stands for an equal share of the sphere's area, 4 pi / 4000.
        return sum * (4 * MathF.PI / Samples);
    }

    /// <summary>
    /// Steps y evenly and turns by the golden angle each time, which covers the sphere evenly
    /// without random numbers. The half step keeps clear of the poles: with 20 directions y runs
    /// from 0.95 to -0.95.
    /// </summary>
    private static IEnumerable<Vector3> Directions(int count) => Enumerable.Range(0, count).Select(i =>
    {
        var y = 1 - (2 * i + 1.0) / count;
        var (sin, cos) = Math.SinCos(i * Math.PI * (3 - Math.Sqrt(5)));
        var radius = Math.Sqrt(1 - y * y);
        return new Vector3((float)(radius * cos), (float)y, (float)(radius * sin));
    });
}
