/*
 * Maps style sheet names to longhand properties and holds each property's initial value and
 * traits. Two tables are built once, when the type is initialized: Named looks names up in the
 * first, and Initial is indexed by the property's number. Traits and initial values are given as
 * ranges over the StyleProperty enum, so the place of a member in that enum decides how it
 * behaves. Check these ranges, and those in PropertyParser, whenever the enum changes.
 */
using System.Text.Json;
using static Engine.UI.StyleProperty;

namespace Engine.UI;

/// <summary>What is known of each property: its name, its initial value and what a change of it disturbs.</summary>
internal static class StyleProperties
{
    /// <summary>
    /// Holds while TransitionTimingFunction is the last member and the numbering starts at 0
    /// without gaps.
    /// </summary>
    public const int Count = (int)TransitionTimingFunction + 1;

    private const float InitialFontSize = 14;
    private const float RegularWeight = 400;

    /// <summary>
    /// Names are matched with exact case. Named hands out the stored arrays themselves, so callers
    /// must not change them.
    /// </summary>
    private static readonly Dictionary<string, StyleProperty[]> Longhands = NameProperties();

    /// <summary>
    /// Enum.GetValues sorts by number, which puts each value at the index of its property as long
    /// as the numbering has no gaps.
    /// </summary>
    public static StyleValue[] Initial { get; } = [.. Enum.GetValues<StyleProperty>().Select(InitialValue)];

    extension(StyleProperty property)
    {
        public bool IsInherited => property is >= StyleProperty.FontFamily and <= StyleProperty.Visibility;

        // Everything up to WhiteSpace counts, so a new member placed before it triggers layout.
        public bool AffectsLayout => property <= StyleProperty.WhiteSpace;

        // Display stands outside the range and is named separately.
        public bool AffectsSubtreePaint => property is StyleProperty.Display or (>= Opacity and <= TransformOriginY);

        public bool AffectsPaint => property < TransitionProperty;
    }

    /// <summary>The properties that a name of a style sheet sets: one, or several for a shorthand.</summary>
    public static StyleProperty[] Named(string name) =>
        Longhands.GetValueOrDefault(name) ?? throw new FormatException($"There is no property '{name}'.");

    private static Dictionary<string, StyleProperty[]> NameProperties()
    {
        // The order in these arrays is the order in which PropertyParser hands out values: top,
        // right, bottom, left for sides, and clockwise from the top left for corners.
        StyleProperty[] widths = [BorderTopWidth, BorderRightWidth, BorderBottomWidth, BorderLeftWidth];
        StyleProperty[] colors = [BorderTopColor, BorderRightColor, BorderBottomColor, BorderLeftColor];
        var names = new Dictionary<string, StyleProperty[]>
        {
            ["all"] = Enum.GetValues<StyleProperty>(),
            ["inset"] = [Top, Right, Bottom, Left],
            ["margin"] = [MarginTop, MarginRight, MarginBottom, MarginLeft],
            ["padding"] = [PaddingTop, PaddingRight, PaddingBottom, PaddingLeft],
            ["border-width"] = widths,
            ["border-color"] = colors,
            ["border-radius"] =
                [BorderTopLeftRadius, BorderTopRightRadius, BorderBottomRightRadius, BorderBottomLeftRadius],
            ["border"] = [.. widths, .. colors],
            ["border-top"] = [BorderTopWidth, BorderTopColor],
            ["border-right"] = [BorderRightWidth, BorderRightColor],
            ["border-bottom"] = [BorderBottomWidth, BorderBottomColor],
            ["border-left"] = [BorderLeftWidth, BorderLeftColor],
            ["outline"] = [OutlineWidth, OutlineColor],
            ["gap"] = [RowGap, ColumnGap],
            ["flex"] = [FlexGrow, FlexShrink, FlexBasis],
            ["background"] = [BackgroundColor, BackgroundImage],
            ["translate"] = [TranslateX, TranslateY],
            ["transform-origin"] = [TransformOriginX, TransformOriginY],
            ["font-variation-settings"] = [FontFill],
            ["transition"] = [TransitionProperty, TransitionDuration, TransitionDelay, TransitionTimingFunction],
        };
        foreach (var property in Enum.GetValues<StyleProperty>())
        {
            // BorderTopWidth becomes "border-top-width". The indexer overwrites, so a member whose
            // name equals a shorthand would replace that shorthand.
            names[JsonNamingPolicy.KebabCaseLower.ConvertName(property.ToString())] = [property];
        }

        return names;
    }

    /// <summary>
    /// The kinds must match those that PropertyParser produces, or a transition from the initial
    /// value cannot blend: 0f is a number, but a plain 0 would be Discrete. The default at the end
    /// is Discrete with keyword 0 and no reference.
    /// </summary>
    private static StyleValue InitialValue(StyleProperty property) => property switch
    {
        (>= Top and <= MaxHeight) or FlexBasis or LineHeight => Length.Auto,
        (>= MarginTop and <= MarginLeft) or (>= BorderTopLeftRadius and <= BorderBottomLeftRadius) => new Length(0),
        TranslateX or TranslateY => new Length(0),
        TransformOriginX or TransformOriginY => Length.Percent(50),
        AspectRatio or (>= PaddingTop and <= BorderLeftWidth) or FlexGrow or RowGap or ColumnGap => 0f,
        FontFill or LetterSpacing or OutlineWidth or OutlineOffset or Rotate => 0f,
        FlexShrink or Opacity => 1f,
        FontSize => InitialFontSize,
        FontWeight => RegularWeight,
        JustifyContent or AlignContent => (int)Align.FlexStart,
        AlignItems => (int)Align.Stretch,
        ObjectFit => (int)ImageFit.Contain,
        StyleProperty.Color => Engine.Color.Black,
        ImageTint => Engine.Color.White,
        BackgroundColor or (>= BorderTopColor and <= BorderLeftColor) or OutlineColor => Engine.Color.Clear,
        Scale => Vector2.One,
        _ => default(StyleValue),
    };
}
