/*
 * Evaluates the nine basis functions and converts lighting between two scalings of the same 27
 * numbers. Raw values are integrals against the basis; engine-convention values already contain
 * the basis constant over π, so shading needs only products of direction components. Light is
 * projected through SHBasis in raw form, then converted, blended by Lerp and packed by
 * ToAmbientProbe. SHCoefficients does not record its scaling, so converting twice scales twice.
 */
using Engine;
using Engine.Graphics;

namespace Runtime.Rendering.Harmonics;

/// <summary>The real spherical-harmonics basis up to the second order, and the way from it to the shaders.</summary>
public static class SHUtility
{
    public const float SH_L0_NORMALIZATION = 0.2820948f;
    public const float SH_L1_NORMALIZATION = 0.48860252f;
    public const float SH_L2_2_NORMALIZATION = 1.0925485f;
    public const float SH_L2_1_NORMALIZATION = 1.0925485f;
    public const float SH_L20_NORMALIZATION = 0.31539157f;
    public const float SH_L21_NORMALIZATION = 1.0925485f;
    public const float SH_L22_NORMALIZATION = 0.54627424f;

    /// <summary>The solid angle that the samples of a projection share between them.</summary>
    public const float FullSphere = 4 * MathF.PI;

    /// <summary>
    /// Entry k is the constant in front of basis function k in SHBasis, so both must keep the same
    /// order.
    /// </summary>
    private static ReadOnlySpan<float> Normalizations =>
    [
        SH_L0_NORMALIZATION,
        SH_L1_NORMALIZATION, SH_L1_NORMALIZATION, SH_L1_NORMALIZATION,
        SH_L2_2_NORMALIZATION, SH_L2_1_NORMALIZATION, SH_L20_NORMALIZATION, SH_L21_NORMALIZATION, SH_L22_NORMALIZATION,
    ];

    /// <summary>Basis function 0 to 8 at a unit direction in world axes.</summary>
    public static float SHBasis(int index, Vector3 direction) => index switch
    {
        0 => SHBasisL0(),
        1 => SHBasisL1_1(direction),
        2 => SHBasisL10(direction),
        3 => SHBasisL11(direction),
        4 => SHBasisL2_2(direction),
        5 => SHBasisL2_1(direction),
        6 => SHBasisL20(direction),
        7 => SHBasisL21(direction),
        8 => SHBasisL22(direction),
        _ => throw new ArgumentException("Invalid SH basis index"),
    };

    public static float SHBasisL0() => SH_L0_NORMALIZATION;

    public static float SHBasisL1_1(Vector3 d) => SH_L1_NORMALIZATION * d.Y;

    public static float SHBasisL10(Vector3 d) => SH_L1_NORMALIZATION * d.Z;

    public static float SHBasisL11(Vector3 d) => SH_L1_NORMALIZATION * d.X;

    public static float SHBasisL2_2(Vector3 d) => SH_L2_2_NORMALIZATION * d.X * d.Y;

    public static float SHBasisL2_1(Vector3 d) => SH_L2_1_NORMALIZATION * d.Y * d.Z;

    public static float SHBasisL20(Vector3 d) => SH_L20_NORMALIZATION * (3 * d.Z * d.Z - 1);

    public static float SHBasisL21(Vector3 d) => SH_L21_NORMALIZATION * d.X * d.Z;

    public static float SHBasisL22(Vector3 d) => SH_L22_NORMALIZATION * (d.X * d.X - d.Y * d.Y);

    public static void RawCoefficientsToEngineConventionInPlace(ref SHCoefficients sh)
    {
        for (var i = 0; i < SHCoefficients.Length; i++)
        {
            // The remainder drops the channel: i = 10 is green's coefficient 1 and takes entry 1.
            // Even light of strength 1, once convolved, has a raw coefficient 0 of about 11.137,
            // and 11.137 * 0.2820948 / π gives 1.
            sh[i] = sh[i] * Normalizations[i % SHCoefficients.PerChannel] / MathF.PI;
        }
    }

    public static SHCoefficients RawCoefficientsToEngineConvention(SHCoefficients sh)
    {
        // The parameter is a copy, so the caller's values stay as they were.
        RawCoefficientsToEngineConventionInPlace(ref sh);
        return sh;
    }

    public static void EngineConventionToRawCoefficientsInPlace(ref SHCoefficients sh)
    {
        for (var i = 0; i < SHCoefficients.Length; i++)
        {
            sh[i] = sh[i] * MathF.PI / Normalizations[i % SHCoefficients.PerChannel];
        }
    }

    public static SHCoefficients EngineConventionToRawCoefficients(SHCoefficients sh)
    {
        EngineConventionToRawCoefficientsInPlace(ref sh);
        return sh;
    }

    /// <summary>Blends two lightings; <paramref name="t"/> is held within 0 and 1.</summary>
    public static EngineSphericalHarmonicsL2 Lerp(EngineSphericalHarmonicsL2 a, EngineSphericalHarmonicsL2 b, float t)
    {
        t = float.Clamp01(t);
        for (var i = 0; i < SHCoefficients.Length; i++)
        {
            // Collects the result in the parameter's own copy; with t = 0.25, 2 and 6 give 3.
            a.Coefficients[i] += (b.Coefficients[i] - a.Coefficients[i]) * t;
        }

        return a;
    }

    /// <summary>The values of "_SHAr", "_SHAg", "_SHAb", "_SHBr", "_SHBg", "_SHBb" and "_SHCr", in order.</summary>
    public static Vector4[] GetShaderCoefficients(EngineSphericalHarmonicsL2 sh)
    {
        var probe = ToAmbientProbe(sh);
        return [probe.Ar, probe.Ag, probe.Ab, probe.Br, probe.Bg, probe.Bb, probe.C];
    }

    /// <summary>The same seven vectors, in the form that can be written to a renderer or a material.</summary>
    public static AmbientProbe ToAmbientProbe(EngineSphericalHarmonicsL2 sh)
    {
        return new(Linear(0), Linear(1), Linear(2), Quadratic(0), Quadratic(1), Quadratic(2), new Vector4(sh[8], 1));

        // Factors of x, y, z and 1. The basis runs y, z, x, hence 3, 1, 2. The -1 in 3z² - 1 has
        // no direction in it, so coefficient 6 comes off the constant term.
        Vector4 Linear(int c) => new(sh[c, 3], sh[c, 1], sh[c, 2], sh[c, 0] - sh[c, 6]);

        // Factors of xy, yz, z² and xz; the 3 is the one in 3z² - 1. The x² - y² term is left to
        // the last vector, which holds all three channels.
        Vector4 Quadratic(int c) => new(sh[c, 4], sh[c, 5], 3 * sh[c, 6], sh[c, 7]);
    }
}
