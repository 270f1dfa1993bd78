/*
 * Converts a declaration into pairs of longhand property and StyleValue. Parse asks
 * StyleProperties which longhands the name covers, Shorthand cuts the text into one text for each
 * of them, and Longhand converts each text with the readers of ValueParser. Pairing is purely by
 * position, so the arrays built here must keep the order of the table in StyleProperties. Text
 * that fits no form raises a FormatException, to which Declaration adds the file and line.
 */
using static Engine.UI.StyleProperty;
using static Engine.UI.ValueParser;

namespace Engine.UI;

/// <summary>Turns the name and text of a declaration into values of longhand properties.</summary>
internal static class PropertyParser
{
    /// <summary>
    /// For "margin: 1px 2px", Named gives top, right, bottom and left, Shorthand gives 1px, 2px,
    /// 1px, 2px, and the result is four pairs in that order.
    /// </summary>
    public static (StyleProperty Property, StyleValue Value)[] Parse(string name, string text)
    {
        var properties = StyleProperties.Named(name);
        // The two general keywords come first because they fit any property and must not reach the
        // readers. In Shorthand the order of cases matters as well: "flex: 1 0" ends in a digit
        // and sets the shrink factor, while "flex: 1 200px" falls through to the basis.
        var values = text switch
        {
            "inherit" => properties.Select(_ => StyleValue.Inherit),
            "initial" => properties.Select(property => StyleProperties.Initial[(int)property]),
            _ when properties is [var only] => [Longhand(only, text)],
            _ => Shorthand(name, text, properties.Length).Zip(properties, (part, property) => Longhand(property, part)),
        };
        // The shorthand values are lazy, so their parse errors arise while this array is filled.
        // Zip stops at the shorter side, so a Shorthand case that returned too few texts would
        // silently drop properties.
        return [.. properties.Zip(values)];
    }

    /// <summary>The text for each of the shorthand's longhands.</summary>
    private static string[] Shorthand(string name, string text, int count) => (name, Split(text)) switch
    {
        ("border" or "border-top" or "border-right" or "border-bottom" or "border-left" or "outline", var words) =>
            Line(words, count / 2),
        ("flex", ["none"]) => ["0", "0", "auto"],
        ("flex", ["auto"]) => ["1", "1", "auto"],
        ("flex", [var grow]) => [grow, "1", "0%"],
        ("flex", [var grow, var shrink]) when char.IsDigit(shrink[^1]) => [grow, shrink, "0%"],
        ("flex", [var grow, var basis]) => [grow, "1", basis],
        ("flex", { Length: 3 } words) => words,
        ("background", [var one]) => one == "none" || one.StartsWith("url(") || one.StartsWith("linear-gradient(")
            ? ["transparent", one]
            : [one, "none"],
        ("translate", ["none"]) => ["0", "0"],
        ("translate", [var x]) => [x, "0"],
        ("transform-origin", [var y and ("top" or "bottom"), .. var x]) => [x.FirstOrDefault("center"), y],
        ("transform-origin", [var x]) => [x, "center"],
        ("transition", _) => Transitions(text),
        (_, [var all]) when count is 2 or 4 => [.. Enumerable.Repeat(all, count)],
        (_, [var vertical, var horizontal]) when count == 4 => [vertical, horizontal, vertical, horizontal],
        (_, [var top, var horizontal, var bottom]) when count == 4 => [top, horizontal, bottom, horizontal],
        (_, var words) when words.Length == count => words,
        _ => throw Expected($"a value for '{name}'", text),
    };

    /// <summary>
    /// Gives all widths first and then all colours, as the "border" entry of StyleProperties lists
    /// them. With 8 longhands, sides is 4 and "1px solid red" becomes four times "1px" and four
    /// times "red"; "none" alone becomes "0" and "currentcolor".
    /// </summary>
    private static string[] Line(string[] words, int sides)
    {
        var width = words.FirstOrDefault(IsNumeric, "0");
        var color = words.FirstOrDefault(word => !IsNumeric(word) && word is not ("solid" or "none"), "currentcolor");
        return [.. Enumerable.Repeat(width, sides), .. Enumerable.Repeat(color, sides)];
    }

    /// <summary>
    /// Turns entries into columns, one for each transition longhand. "opacity 0.2s ease-in 0.1s,
    /// color 1s" gives "opacity,color", "0.2s,1s", "0.1s,0s" and "ease-in,ease": the first time is
    /// the duration and the second the delay.
    /// </summary>
    private static string[] Transitions(string text)
    {
        var entries = Split(text, ',').Select(entry => Split(entry)).ToArray();
        return
        [
            Column(words => IsNumeric(words[0]) ? "all" : words[0]),
            Column(words => words.FirstOrDefault(IsNumeric, "0s")),
            Column(words => words.Where(IsNumeric).Skip(1).FirstOrDefault("0s")),
            Column(words => words.Skip(1).FirstOrDefault(word => !IsNumeric(word), "ease")),
        ];

        // Joined by commas again, so that Longhand reads a column just like a longhand written out
        // by hand.
        string Column(Func<string[], string> pick) => string.Join(',', entries.Select(pick));
    }

    /// <summary>
    /// The type of each arm picks the conversion to StyleValue and with it the kind: int makes a
    /// Discrete value, float a blendable number. The range patterns depend on the order of the
    /// StyleProperty enum, and a property without an arm is read as a Length. Some texts are
    /// rewritten first: "start" becomes "flex-start", line height "1.5" becomes 150 percent, and
    /// aspect ratio "16/9" becomes about 1.78, with 0 for "auto".
    /// </summary>
    private static StyleValue Longhand(StyleProperty property, string text) => property switch
    {
        StyleProperty.Display => Keyword<Display>(text),
        StyleProperty.Position => Keyword<Position>(text),
        StyleProperty.FlexDirection => Keyword<FlexDirection>(text),
        StyleProperty.FlexWrap => Keyword<FlexWrap>(text),
        StyleProperty.TextOverflow => Keyword<TextOverflow>(text),
        StyleProperty.TextAlign => Keyword<TextAlign>(text),
        StyleProperty.WhiteSpace => Keyword<WhiteSpace>(text),
        StyleProperty.Visibility => Keyword<Visibility>(text),
        StyleProperty.Overflow => Keyword<Overflow>(text),
        >= JustifyContent and <= AlignContent => Keyword<Align>(text is "start" or "end" ? "flex-" + text : text),
        BackgroundSize or ObjectFit => Keyword<ImageFit>(text == "100% 100%" ? "fill" : text),
        StyleProperty.FontFamily => (int)Font.FamilyNamed(Unquote(Split(text, ',').FirstOrDefault(""))),
        FontWeight => text switch { "normal" => 400f, "bold" => 700f, _ => Number(text) },
        FontFill => Split(text) is [var axis, var amount] && Unquote(axis) == "FILL" ? Number(amount) : Number(text),
        LineHeight => text == "normal" ? UI.Length.Auto
            : char.IsDigit(text[^1]) ? UI.Length.Percent(Number(text) * 100)
            : Length(text),
        AspectRatio => text == "auto" ? 0f : Split(text, '/') is [var x, var y] ? Number(x) / Number(y) : Number(text),
        FlexGrow or FlexShrink => Number(text),
        Opacity => Fraction(text),
        Rotate => Degrees(text),
        Scale => Split(text == "none" ? "1" : text) switch
        {
            [var x, var y] => new Vector2(Fraction(x), Fraction(y)),
            var words => new Vector2(Fraction(string.Join(' ', words))),
        },
        TransformOriginX or TransformOriginY =>
            Length(
                text switch { "left" or "top" => "0%", "center" => "50%", "right" or "bottom" => "100%", _ => text }),
        (>= PaddingTop and <= BorderLeftWidth) or RowGap or ColumnGap => Pixels(text),
        FontSize or LetterSpacing or OutlineWidth or OutlineOffset => Pixels(text),
        StyleProperty.Color or BackgroundColor or ImageTint or OutlineColor
            or (>= BorderTopColor and <= BorderLeftColor) =>
            text.Equals("currentcolor", StringComparison.OrdinalIgnoreCase) ? StyleValue.CurrentColor : Color(text),
        BackgroundImage => StyleValue.Of(Picture(text)),
        BoxShadow => StyleValue.Of(text == "none" ? null : List(text, ValueParser.Shadow)),
        TransitionProperty => StyleValue.Of(UI.Transitions.CheckNames(text)),
        TransitionDuration or TransitionDelay => StyleValue.Of(List(text, Seconds)),
        TransitionTimingFunction => StyleValue.Of(List(text, ValueParser.Easing)),
        _ => Length(text),
    };

    /// <summary>
    /// Commas within brackets do not split, so a cubic-bezier() stays one entry. One bad entry
    /// fails the whole list.
    /// </summary>
    private static T[] List<T>(string text, Func<string, T> parse) => [.. Split(text, ',').Select(parse)];
}
