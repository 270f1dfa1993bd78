using System.Globalization;

namespace Engine;

/// <summary>
/// A colour with straight alpha. It is sRGB-encoded, as a person would pick it, unless its use says linear.
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1)
{
    public static Color White => new(1, 1, 1);

    public static Color Black => new(0, 0, 0);

    public static Color Clear => default;

    /// <summary>This sRGB colour as linear light.</summary>
    public Color Linear => new(ToLinear(R), ToLinear(G), ToLinear(B), A);

    /// <summary>This linear colour encoded as sRGB.</summary>
    public Color Srgb => new(ToSrgb(R), ToSrgb(G), ToSrgb(B), A);

    public Vector3 Rgb => new(R, G, B);

    public static implicit operator Vector4(Color color) => new(color.R, color.G, color.B, color.A);

    public static explicit operator Color(Vector4 vector) => new(vector.X, vector.Y, vector.Z, vector.W);

    public static Color Lerp(Color from, Color to, float amount) => (Color)Vector4.Lerp(from, to, amount);

    /// <summary>The colour written as 0xRRGGBB.</summary>
    public static Color FromRgb(uint rgb, float alpha = 1) =>
        new((byte)(rgb >> 16) / 255f, (byte)(rgb >> 8) / 255f, (byte)rgb / 255f, alpha);

    /// <summary>Hue, saturation and value each run from 0 to 1.</summary>
    public static Color FromHsv(float hue, float saturation, float value)
    {
        return new Color(Channel(5), Channel(3), Channel(1));

        float Channel(int offset)
        {
            var sector = float.Repeat(offset + hue * 6, 6);
            return value - value * saturation * float.Clamp01(MathF.Min(sector, 4 - sector));
        }
    }

    /// <summary>Reads "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        color = default;
        if (text is not ['#', .. { Length: 3 or 4 or 6 or 8 } digits])
        {
            return false;
        }

        var pairs = digits.Length < 6 ? string.Concat(digits.Select(digit => new string(digit, 2))) : digits;
        if (!uint.TryParse(pairs.PadRight(8, 'F'), NumberStyles.AllowHexSpecifier, null, out var rgba))
        {
            return false;
        }

        color = FromRgb(rgba >> 8, (byte)rgba / 255f);
        return true;
    }

    public static byte ToByte(float channel) => (byte)MathF.Round(float.Clamp01(channel) * 255);

    /// <summary>Six upper-case hexadecimal digits, without a "#".</summary>
    public string ToHexRgb() => $"{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}";

    public (float Hue, float Saturation, float Value) ToHsv()
    {
        var value = Rgb.MaxComponent;
        var chroma = value - Rgb.MinComponent;
        if (chroma <= 0 || value <= 0)
        {
            return (0, 0, value);
        }

        var sector = value == R ? (G - B) / chroma : value == G ? 2 + (B - R) / chroma : 4 + (R - G) / chroma;
        return (float.Repeat(sector / 6, 1), chroma / value, value);
    }

    // The generated form would print Linear and Srgb too, each of which prints them again, without end.
    public override string ToString() => FormattableString.Invariant($"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");

    private static float ToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float ToSrgb(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;
}
