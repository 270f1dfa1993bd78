/*
 * Turns an attribute value in braces into a DataBinding or a LocalizedString. Parse tries two
 * anchored patterns in turn, so the whole text has to fit one of them. Text without the braces
 * yields null and is left to the caller as a literal, while braces that fit neither pattern throw.
 */
using System.Text.RegularExpressions;

namespace Engine.UI;

/// <summary>
/// Reads the bindings of attribute values: {Path}, {!Path}, {=Path}, {Path:format} and {@Table.key variable=Path}.
/// </summary>
internal static partial class BindingSyntax
{
    /// <summary>
    /// The marks have a fixed order: {=!Sound.On} matches and {!=Sound.On} does not. A path holds
    /// no colon, so everything after the first one is the format.
    /// </summary>
    [GeneratedRegex(@"^\{(?<twoWay>=)?(?<not>!)?(?<path>\w+(\.\w+)*)(:(?<format>.+))?\}$")]
    private static partial Regex Data { get; }

    [GeneratedRegex(@"^\{@(?<table>\w+)\.(?<key>[\w.-]+)(\s+(?<variable>\w+)=(?<path>[\w.]+))*\}$")]
    private static partial Regex Localized { get; }

    /// <summary>The binding that the text declares, or null when it is a plain value.</summary>
    public static Binding? Parse(string text, SourceLocation location)
    {
        if (!text.StartsWith('{') || !text.EndsWith('}'))
        {
            return null;
        }

        if (Data.Match(text) is { Success: true, Groups: var data })
        {
            return new DataBinding(data["path"].Value, data["twoWay"].Success ? BindingMode.TwoWay : BindingMode.OneWay)
            {
                IsNegated = data["not"].Success,
                Format = data["format"].Success ? data["format"].Value : null,
                Location = location,
            };
        }

        if (Localized.Match(text) is { Success: true, Groups: var entry })
        {
            // Both groups capture once per repetition, so position pairs them: "a=X b=Y.Z" gives
            // (a, X) and (b, Y.Z).
            var variables = entry["variable"].Captures.Zip(
                entry["path"].Captures, (name, path) => (name.Value, (object?)new DataBinding(path.Value)));
            return new LocalizedString(entry["table"].Value, entry["key"].Value, [.. variables])
            {
                Location = location,
            };
        }

        throw new FormatException($"\"{text}\" is no binding.");
    }
}
