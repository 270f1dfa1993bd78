using System.Text.RegularExpressions;

namespace Engine.UI;

/// <summary>The named variables of a text: "{count}", or with a format, "{size:0.0}".</summary>
public static partial class TextVariables
{
    [GeneratedRegex(@"\{(?<name>\w+)(?::(?<format>[^{}]+))?\}")]
    private static partial Regex Placeholder { get; }

    public static IEnumerable<string> NamesIn(string text) =>
        Placeholder.Matches(text).Select(match => match.Groups["name"].Value).Distinct();

    /// <summary>Puts the values in. A variable without one stays as written, so that the omission shows.</summary>
    internal static string Fill(
        string text, ReadOnlySpan<(string Name, object? Value)> variables, IFormatProvider culture)
    {
        if (variables.IsEmpty)
        {
            return text;
        }

        var values = variables.ToArray().ToDictionary();
        return Placeholder.Replace(text, match =>
        {
            if (!values.TryGetValue(match.Groups["name"].Value, out var value))
            {
                return match.Value;
            }

            var format = match.Groups["format"] is { Success: true } group ? group.Value : null;
            return value is IFormattable formattable ? formattable.ToString(format, culture) : $"{value}";
        });
    }
}
