/*
 * Gives code typed access to single style properties on top of Get, Put and PutReference. A getter
 * unpacks the stored StyleValue with the accessor for its type and returns null when Get does; a
 * setter passes its value, null included, to Put, or to PutReference for objects. Because
 * StyleValue does not check its kind when read, the type used here must agree with what
 * PropertyParser.Longhand stores for the same property. Each member touches one longhand and
 * nothing else.
 */
using Engine.Graphics;

namespace Engine.UI;

// The properties that code or a binding sets one by one; Set reaches all of them.
public sealed partial class Style
{
    public Display? Display
    {
        get => (Display?)Get(StyleProperty.Display)?.Keyword;
        // Enums have no conversion to StyleValue, so the value goes through int, which makes it
        // Discrete as Keyword does for a style sheet. A null stays null and does not become
        // keyword 0.
        set => Put(StyleProperty.Display, (int?)value);
    }

    public Position? Position
    {
        get => (Position?)Get(StyleProperty.Position)?.Keyword;
        set => Put(StyleProperty.Position, (int?)value);
    }

    /// <summary>
    /// A Length keeps its unit next to its amount, so Length.Percent(50) is read back as a
    /// percentage and not as 50 pixels.
    /// </summary>
    public Length? Top { get => Get(StyleProperty.Top)?.Length; set => Put(StyleProperty.Top, value); }

    public Length? Bottom { get => Get(StyleProperty.Bottom)?.Length; set => Put(StyleProperty.Bottom, value); }

    public Length? Left { get => Get(StyleProperty.Left)?.Length; set => Put(StyleProperty.Left, value); }

    public Length? Width { get => Get(StyleProperty.Width)?.Length; set => Put(StyleProperty.Width, value); }

    public Length? Height { get => Get(StyleProperty.Height)?.Length; set => Put(StyleProperty.Height, value); }

    public Length? MinWidth { get => Get(StyleProperty.MinWidth)?.Length; set => Put(StyleProperty.MinWidth, value); }

    /// <summary>
    /// Length.Auto is what a style sheet's "none" is stored as. It is a value of its own and
    /// differs from null.
    /// </summary>
    public Length? MaxHeight
    {
        get => Get(StyleProperty.MaxHeight)?.Length;
        set => Put(StyleProperty.MaxHeight, value);
    }

    public Length? MarginRight
    {
        get => Get(StyleProperty.MarginRight)?.Length;
        set => Put(StyleProperty.MarginRight, value);
    }

    public Length? MarginBottom
    {
        get => Get(StyleProperty.MarginBottom)?.Length;
        set => Put(StyleProperty.MarginBottom, value);
    }

    /// <summary>
    /// A plain number of pixels, because the parser reads padding with Pixels. Margins are a Length
    /// instead and can also be a percentage or Auto.
    /// </summary>
    public float? PaddingLeft
    {
        get => Get(StyleProperty.PaddingLeft)?.Number;
        set => Put(StyleProperty.PaddingLeft, value);
    }

    public FlexDirection? FlexDirection
    {
        get => (FlexDirection?)Get(StyleProperty.FlexDirection)?.Keyword;
        set => Put(StyleProperty.FlexDirection, (int?)value);
    }

    /// <summary>
    /// Sets the grow factor alone. The shorthand "flex: 1" in a style sheet also sets the shrink
    /// factor to 1 and the basis to 0%, so the two are not interchangeable.
    /// </summary>
    public float? FlexGrow { get => Get(StyleProperty.FlexGrow)?.Number; set => Put(StyleProperty.FlexGrow, value); }

    public float? FlexShrink
    {
        get => Get(StyleProperty.FlexShrink)?.Number;
        set => Put(StyleProperty.FlexShrink, value);
    }

    /// <summary>
    /// The initial value is Length.Auto, while a basis left out of a "flex" shorthand with numbers
    /// becomes 0%.
    /// </summary>
    public Length? FlexBasis
    {
        get => Get(StyleProperty.FlexBasis)?.Length;
        set => Put(StyleProperty.FlexBasis, value);
    }

    public TextOverflow? TextOverflow
    {
        get => (TextOverflow?)Get(StyleProperty.TextOverflow)?.Keyword;
        set => Put(StyleProperty.TextOverflow, (int?)value);
    }

    public FontFamily? FontFamily
    {
        // The parser stores the result of Font.FamilyNamed as an int too, so values from code and
        // from a style sheet read back alike.
        get => (FontFamily?)Get(StyleProperty.FontFamily)?.Keyword;
        set => Put(StyleProperty.FontFamily, (int?)value);
    }

    /// <summary>
    /// In pixels; the initial value is 14.
    /// </summary>
    public float? FontSize { get => Get(StyleProperty.FontSize)?.Number; set => Put(StyleProperty.FontSize, value); }

    /// <summary>A percentage is of the font size.</summary>
    public Length? LineHeight
    {
        // A style sheet's "line-height: 1.5" is stored as 150 percent, so the same height from
        // code is Length.Percent(150).
        get => Get(StyleProperty.LineHeight)?.Length;
        set => Put(StyleProperty.LineHeight, value);
    }

    public TextAlign? TextAlign
    {
        get => (TextAlign?)Get(StyleProperty.TextAlign)?.Keyword;
        set => Put(StyleProperty.TextAlign, (int?)value);
    }

    public WhiteSpace? WhiteSpace
    {
        get => (WhiteSpace?)Get(StyleProperty.WhiteSpace)?.Keyword;
        set => Put(StyleProperty.WhiteSpace, (int?)value);
    }

    public Color? Color { get => Get(StyleProperty.Color)?.Color; set => Put(StyleProperty.Color, value); }

    public Visibility? Visibility
    {
        get => (Visibility?)Get(StyleProperty.Visibility)?.Keyword;
        set => Put(StyleProperty.Visibility, (int?)value);
    }

    /// <summary>
    /// Uses all four numbers of the StyleValue, alpha included. The currentcolor marker is a kind
    /// and not a colour, so this type cannot express it.
    /// </summary>
    public Color? BackgroundColor
    {
        get => Get(StyleProperty.BackgroundColor)?.Color;
        set => Put(StyleProperty.BackgroundColor, value);
    }

    public Texture? BackgroundImage
    {
        // A style sheet can also store a LinearGradient here, for which "as" gives null. A null
        // therefore does not prove that there is no background image.
        get => Get(StyleProperty.BackgroundImage)?.Reference as Texture;
        set => PutReference(StyleProperty.BackgroundImage, value);
    }

    /// <summary>
    /// The four sides are separate properties; a border in one colour needs all four set.
    /// </summary>
    public Color? BorderTopColor
    {
        get => Get(StyleProperty.BorderTopColor)?.Color;
        set => Put(StyleProperty.BorderTopColor, value);
    }

    public Color? BorderRightColor
    {
        get => Get(StyleProperty.BorderRightColor)?.Color;
        set => Put(StyleProperty.BorderRightColor, value);
    }

    public Color? BorderBottomColor
    {
        get => Get(StyleProperty.BorderBottomColor)?.Color;
        set => Put(StyleProperty.BorderBottomColor, value);
    }

    public Color? BorderLeftColor
    {
        get => Get(StyleProperty.BorderLeftColor)?.Color;
        set => Put(StyleProperty.BorderLeftColor, value);
    }

    /// <summary>
    /// A Length like the other corners, so a percentage is possible; the initial radius is 0.
    /// </summary>
    public Length? BorderTopLeftRadius
    {
        get => Get(StyleProperty.BorderTopLeftRadius)?.Length;
        set => Put(StyleProperty.BorderTopLeftRadius, value);
    }

    public Length? BorderTopRightRadius
    {
        get => Get(StyleProperty.BorderTopRightRadius)?.Length;
        set => Put(StyleProperty.BorderTopRightRadius, value);
    }

    public Length? BorderBottomRightRadius
    {
        get => Get(StyleProperty.BorderBottomRightRadius)?.Length;
        set => Put(StyleProperty.BorderBottomRightRadius, value);
    }

    public Length? BorderBottomLeftRadius
    {
        get => Get(StyleProperty.BorderBottomLeftRadius)?.Length;
        set => Put(StyleProperty.BorderBottomLeftRadius, value);
    }

    /// <summary>
    /// The parser stores "50%" as 0.5, so values from code use the same scale, where the initial 1
    /// is opaque.
    /// </summary>
    public float? Opacity { get => Get(StyleProperty.Opacity)?.Number; set => Put(StyleProperty.Opacity, value); }

    /// <summary>
    /// A Length, unlike the plain number of Rotate, so the shift can be given in pixels or as a
    /// percentage.
    /// </summary>
    public Length? TranslateX
    {
        get => Get(StyleProperty.TranslateX)?.Length;
        set => Put(StyleProperty.TranslateX, value);
    }

    public Length? TranslateY
    {
        get => Get(StyleProperty.TranslateY)?.Length;
        set => Put(StyleProperty.TranslateY, value);
    }

    /// <summary>Degrees, clockwise.</summary>
    public float? Rotate { get => Get(StyleProperty.Rotate)?.Number; set => Put(StyleProperty.Rotate, value); }

    /// <summary>Property names as in a style sheet, separated by commas.</summary>
    public string? TransitionProperty
    {
        // The parser passes style sheet text through Transitions.CheckNames before storing it;
        // this setter hands its string straight to PutReference.
        get => Get(StyleProperty.TransitionProperty)?.Reference as string;
        set => PutReference(StyleProperty.TransitionProperty, value);
    }
}
