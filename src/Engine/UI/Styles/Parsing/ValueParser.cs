/*
 * Holds the stateless readers that turn pieces of text into numbers, lengths, colours and other
 * single values. Split and Arguments cut text without breaking brackets or quotes, InUnit and
 * Number read the figures, and the readers for colours, shadows, gradients and easings are built
 * on these. A reader that finds no match throws what Expected creates. Numbers are read with the
 * invariant culture, so the decimal separator is a point on every machine.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Reads the single values of a declaration. A value that makes no sense is a <see cref="FormatException"/>.
/// </summary>
internal static class ValueParser
{
    /// <summary>Splits at a separator, except within brackets and quotes. A space stands for all white space.</summary>
    public static string[] Split(string text, char separator = ' ')
    {
        var parts = new List<string>();
        var (start, depth, quote) = (0, 0, '\0');
        for (var i = 0; i < text.Length; i++)
        {
            var c = char.IsWhiteSpace(text[i]) ? ' ' : text[i];
            // Only the quote character that opened a string closes it. Brackets and separators
            // inside are skipped, so they neither change the depth nor split.
            if (quote != '\0' || c is '"' or '\'')
            {
                quote = quote == '\0' ? c : c == quote ? '\0' : quote;
                continue;
            }

            depth += c == '(' ? 1 : c == ')' ? -1 : 0;
            if (depth == 0 && c == separator)
            {
                parts.Add(text[start..i].Trim());
                start = i + 1;
            }
        }

        parts.Add(text[start..].Trim());
        // Runs of white space leave empty parts, which are dropped here. Empty text therefore
        // gives an empty array.
        return [.. parts.Where(part => part.Length > 0)];
    }

    /// <summary>
    /// The arguments of a call such as "url(a.png)", or null when the text is no call of that function.
    /// </summary>
    public static string[]? Arguments(string text, string function) =>
        text.StartsWith(function + "(", StringComparison.Ordinal) && text.EndsWith(')')
            ? Split(text[(function.Length + 1)..^1], ',')
            : null;

    public static string Unquote(string text) => text.Trim('"', '\'');

    /// <summary>
    /// Looks at the first character only, to tell "12px" from a word. Number may still reject the
    /// text.
    /// </summary>
    public static bool IsNumeric(string text) => text is [(>= '0' and <= '9') or '.' or '-' or '+', ..];

    public static float Number(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number)
            ? number
            : throw Expected("a number", text);

    /// <summary>
    /// Zero is the one number accepted without a unit.
    /// </summary>
    public static float Pixels(string text) =>
        text == "0" ? 0 : InUnit(text, "px") ?? throw Expected("a length in px", text);

    /// <summary>
    /// Milliseconds must be tried first, because "200ms" also ends in "s" and "200m" is no number.
    /// A null from InUnit stays null through the division, so ?? moves on.
    /// </summary>
    public static float Seconds(string text) =>
        InUnit(text, "ms") / 1000 ?? InUnit(text, "s") ?? throw Expected("a time in s or ms", text);

    /// <summary>
    /// "0.25turn" gives 90.
    /// </summary>
    public static float Degrees(string text) =>
        text is "0" or "none"
            ? 0
            : InUnit(text, "deg") ?? InUnit(text, "turn") * 360 ?? throw Expected("an angle", text);

    /// <summary>A number, or a percentage of 1.</summary>
    public static float Fraction(string text) => InUnit(text, "%") / 100 ?? Number(text);

    /// <summary>
    /// "none" reads as Auto, which lets a maximum size be written as "none".
    /// </summary>
    public static Length Length(string text) => text switch
    {
        "auto" or "none" => UI.Length.Auto,
        "max-content" => UI.Length.MaxContent,
        _ => InUnit(text, "%") is { } percent ? UI.Length.Percent(percent) : Pixels(text),
    };

    /// <summary>
    /// Hyphens are dropped and case is ignored, so "flex-start" finds FlexStart. The IsNumeric test
    /// is needed because Enum.TryParse would also accept "2".
    /// </summary>
    public static int Keyword<T>(string text)
        where T : struct, Enum =>
        !IsNumeric(text) && Enum.TryParse<T>(text.Replace("-", ""), ignoreCase: true, out var keyword)
            ? Convert.ToInt32(keyword, CultureInfo.InvariantCulture)
            : throw Expected($"one of {string.Join(", ", Enum.GetNames<T>())}", text);

    public static Color Color(string text)
    {
        // Commas, spaces and the slash are brought to one form, so "rgb(255, 0, 0)" and "rgb(255 0
        // 0 / 50%)" both match. At most one word may follow the three channels; without it alpha
        // is 1.
        if ((Arguments(text, "rgb") ?? Arguments(text, "rgba")) is { } arguments
            && Split(string.Join(' ', arguments).Replace('/', ' ')) is [var r, var g, var b, .. { Length: < 2 } alpha])
        {
            return new Color(Number(r) / 255, Number(g) / 255, Number(b) / 255, alpha is [var a] ? Fraction(a) : 1);
        }

        return text switch
        {
            "transparent" => Engine.Color.Clear,
            "white" => Engine.Color.White,
            "black" => Engine.Color.Black,
            _ => Engine.Color.TryParseHtml(text, out var color) ? color : throw Expected("a colour", text),
        };
    }

    public static Easing Easing(string text) => text switch
    {
        "linear" => new Easing(0, 0, 1, 1),
        "ease" => UI.Easing.Ease,
        "ease-in" => new Easing(0.42f, 0, 1, 1),
        "ease-out" => new Easing(0, 0, 0.58f, 1),
        "ease-in-out" => new Easing(0.42f, 0, 0.58f, 1),
        _ => Arguments(text, "cubic-bezier") is [var x1, var y1, var x2, var y2]
            ? new Easing(Number(x1), Number(y1), Number(x2), Number(y2))
            : throw Expected("a timing function", text),
    };

    public static Shadow Shadow(string text)
    {
        var words = Split(text);
        var lengths = words.Where(IsNumeric).Select(Pixels).ToArray();
        // Words may come in any order, but exactly one besides "inset" must be left as the colour.
        // "0 2px 4px black" gives offset (0, 2) and blur 4, and the missing spread becomes 0.
        if (lengths.Length is < 2 or > 4
            || words.Where(word => !IsNumeric(word) && word != "inset").ToArray() is not [var color])
        {
            throw Expected("two to four lengths and a colour", text);
        }

        return new Shadow(
            new Vector2(lengths[0], lengths[1]), lengths.ElementAtOrDefault(2), lengths.ElementAtOrDefault(3),
            Color(color), words.Contains("inset"));
    }

    /// <summary>A texture, a <see cref="LinearGradient"/> or null.</summary>
    public static object? Picture(string text) =>
        text == "none" ? null
        : Arguments(text, "url") is [var path] ? Pictures.Load(Unquote(path))
        : Arguments(text, "linear-gradient") is { Length: > 1 } arguments ? Gradient(arguments)
        : throw Expected("none, url() or linear-gradient()", text);

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw" within an
    /// expression.
    /// </summary>
    public static FormatException Expected(string what, string text) => new($"Expected {what} but found '{text}'.");

    private static LinearGradient Gradient(string[] arguments)
    {
        // Null means that the first argument is already a colour stop; it is then kept among the
        // stops and the angle defaults to 180, downwards.
        float? degrees = arguments[0] switch
        {
            "to top" => 0,
            "to right" => 90,
            "to bottom" => 180,
            "to left" => 270,
            var first => IsNumeric(first) ? Degrees(first) : null,
        };
        var stops = arguments.Skip(degrees is null ? 0 : 1).Select(stop => Split(stop)).ToArray();
        // Stops without a position are spread evenly by index: three of them lie at 0, 0.5 and 1.
        // Math.Max avoids dividing by zero for a single stop.
        return new LinearGradient(
            degrees ?? 180,
            [.. stops.Select(stop => Color(stop[0]))],
            [.. stops.Select((stop, i) => stop is [_, var at] ? Fraction(at) : i / Math.Max(stops.Length - 1f, 1))]);
    }

    /// <summary>
    /// Null means "not in this unit", so callers can try another. With the right ending but a
    /// malformed number, as in "1.2.3px", Number throws instead.
    /// </summary>
    private static float? InUnit(string text, string unit) =>
        text.EndsWith(unit, StringComparison.Ordinal) && IsNumeric(text) ? Number(text[..^unit.Length]) : null;
}
