/*
 * Takes the model's JSON text, walks its materials array and follows one fixed path of member
 * names inside each material. A missing step becomes an undefined element, whose text is no
 * number, so that material is left out of the result instead of failing the read.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Geometry;

namespace Runtime.Import;

/// <summary>Finds the materials of a model that glow more strongly than a colour can say.</summary>
public static class EmissiveStrengthReader
{
    private static readonly string[] StrengthPath =
        ["extensions", "KHR_materials_emissive_strength", "emissiveStrength"];

    /// <summary>The strengths by material index.</summary>
    /// <exception cref="InvalidDataException">The bytes are neither a sound GLB nor a JSON object.</exception>
    public static Dictionary<int, float> Read(byte[] model)
    {
        using var json = Parse(GltfFile.ReadJson(model));
        var strengths = new Dictionary<int, float>();
        if (MemberOf(json.RootElement, "materials") is { ValueKind: JsonValueKind.Array } materials)
        {
            foreach (var (index, material) in materials.EnumerateArray().Index())
            {
                var text = StrengthPath.Aggregate(material, MemberOf).ToString();
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var strength))
                {
                    // A number too large for a float, such as 1e99, parses as infinity and is
                    // recorded as 1.
                    strengths[index] = float.IsFinite(strength) ? strength : 1;
                }
            }
        }

        return strengths;
    }

    /// <summary>
    /// Text whose first character after white space is not '{' is refused before parsing, and the
    /// parser's JsonException is translated, so callers need to catch only one type for bad text.
    /// </summary>
    private static JsonDocument Parse(string text)
    {
        try
        {
            return text.AsSpan().TrimStart().StartsWith('{')
                ? JsonDocument.Parse(text)
                : throw new InvalidDataException("The file is not a glTF model.");
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"The model's JSON is damaged: {exception.Message}");
        }
    }

    /// <summary>
    /// The kind is checked first because TryGetProperty throws on anything but an object. The
    /// undefined default may be passed in again, so Aggregate can finish the path.
    /// </summary>
    private static JsonElement MemberOf(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var member) ? member : default;
}
