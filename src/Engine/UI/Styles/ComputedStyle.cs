/*
 * Holds one value per style property and offers each under its own type. Every getter reads the
 * shared array through the indexer and picks the field of StyleValue that suits the property:
 * Keyword, Length, Number, Color, Vector or Reference. StyleResolver uses an instance in two ways,
 * as the style in force on an element and as the scratch copy of the values wanted for it. Nothing
 * is cached, so a getter shows a change as soon as the array holds it.
 */
using Engine.Graphics;

namespace Engine.UI;

/// <summary>The values in force for an element since its panel's last update, running transitions included.</summary>
public sealed class ComputedStyle
{
    /// <summary>
    /// Each instance gets its own copy of the initial values, so the getters work before any
    /// styling and writes do not reach the shared defaults. The position in the array is the number
    /// of the property.
    /// </summary>
    private readonly StyleValue[] _values = [.. StyleProperties.Initial];

    /// <summary>
    /// Keywords are stored as plain numbers and cast back without a check, so the enum read here
    /// must be the one that was written for the property.
    /// </summary>
    public Display Display => (Display)this[StyleProperty.Display].Keyword;

    public Position Position => (Position)this[StyleProperty.Position].Keyword;

    /// <summary>
    /// May be pixels, a percentage or automatic. Length.Resolve turns it into pixels once the
    /// caller supplies the whole: 25 percent of 400 gives 100.
    /// </summary>
    public Length Top => this[StyleProperty.Top].Length;

    public Length Right => this[StyleProperty.Right].Length;

    public Length Bottom => this[StyleProperty.Bottom].Length;

    public Length Left => this[StyleProperty.Left].Length;

    /// <summary>
    /// Auto and MaxContent resolve to not a number, which fails every ordinary comparison, so
    /// callers need to test for them before they calculate.
    /// </summary>
    public Length Width => this[StyleProperty.Width].Length;

    public Length Height => this[StyleProperty.Height].Length;

    public Length MinWidth => this[StyleProperty.MinWidth].Length;

    public Length MinHeight => this[StyleProperty.MinHeight].Length;

    public Length MaxWidth => this[StyleProperty.MaxWidth].Length;

    public Length MaxHeight => this[StyleProperty.MaxHeight].Length;

    /// <summary>Width over height; 0 for none.</summary>
    public float AspectRatio => this[StyleProperty.AspectRatio].Number;

    public Length MarginTop => this[StyleProperty.MarginTop].Length;

    public Length MarginRight => this[StyleProperty.MarginRight].Length;

    public Length MarginBottom => this[StyleProperty.MarginBottom].Length;

    public Length MarginLeft => this[StyleProperty.MarginLeft].Length;

    /// <summary>
    /// Padding is a bare number, unlike the margins, so it can be added up without knowing the size
    /// of a parent.
    /// </summary>
    public float PaddingTop => this[StyleProperty.PaddingTop].Number;

    public float PaddingRight => this[StyleProperty.PaddingRight].Number;

    public float PaddingBottom => this[StyleProperty.PaddingBottom].Number;

    public float PaddingLeft => this[StyleProperty.PaddingLeft].Number;

    /// <summary>
    /// A bare number like the padding, which lets Border and Insets be worked out before layout.
    /// </summary>
    public float BorderTopWidth => this[StyleProperty.BorderTopWidth].Number;

    public float BorderRightWidth => this[StyleProperty.BorderRightWidth].Number;

    public float BorderBottomWidth => this[StyleProperty.BorderBottomWidth].Number;

    public float BorderLeftWidth => this[StyleProperty.BorderLeftWidth].Number;

    public FlexDirection FlexDirection => (FlexDirection)this[StyleProperty.FlexDirection].Keyword;

    public FlexWrap FlexWrap => (FlexWrap)this[StyleProperty.FlexWrap].Keyword;

    public float FlexGrow => this[StyleProperty.FlexGrow].Number;

    public float FlexShrink => this[StyleProperty.FlexShrink].Number;

    /// <summary>
    /// A Length, whereas FlexGrow and FlexShrink are bare factors, so this one has to be resolved
    /// against a whole.
    /// </summary>
    public Length FlexBasis => this[StyleProperty.FlexBasis].Length;

    public Align JustifyContent => (Align)this[StyleProperty.JustifyContent].Keyword;

    public Align AlignItems => (Align)this[StyleProperty.AlignItems].Keyword;

    public Align AlignSelf => (Align)this[StyleProperty.AlignSelf].Keyword;

    public Align AlignContent => (Align)this[StyleProperty.AlignContent].Keyword;

    public float RowGap => this[StyleProperty.RowGap].Number;

    public float ColumnGap => this[StyleProperty.ColumnGap].Number;

    public TextOverflow TextOverflow => (TextOverflow)this[StyleProperty.TextOverflow].Keyword;

    public FontFamily FontFamily => (FontFamily)this[StyleProperty.FontFamily].Keyword;

    /// <summary>
    /// A line height in percent is resolved against this number: 150 percent at a font size of 20
    /// gives 30.
    /// </summary>
    public float FontSize => this[StyleProperty.FontSize].Number;

    public float FontWeight => this[StyleProperty.FontWeight].Number;

    /// <summary>1 draws symbols filled, 0 in outline.</summary>
    public float FontFill => this[StyleProperty.FontFill].Number;

    /// <summary>A percentage is of the font size.</summary>
    public Length LineHeight => this[StyleProperty.LineHeight].Length;

    public float LetterSpacing => this[StyleProperty.LetterSpacing].Number;

    public TextAlign TextAlign => (TextAlign)this[StyleProperty.TextAlign].Keyword;

    public WhiteSpace WhiteSpace => (WhiteSpace)this[StyleProperty.WhiteSpace].Keyword;

    /// <summary>
    /// After styling this is a settled colour. Other properties set to the current colour have by
    /// then received the wanted value of this one, not a link to it.
    /// </summary>
    public Color Color => this[StyleProperty.Color].Color;

    public Visibility Visibility => (Visibility)this[StyleProperty.Visibility].Keyword;

    public Color BackgroundColor => this[StyleProperty.BackgroundColor].Color;

    /// <summary>
    /// Null when the value holds no reference, or one of another type; the cast does not throw.
    /// </summary>
    public Texture? BackgroundImage => this[StyleProperty.BackgroundImage].Reference as Texture;

    public ImageFit BackgroundSize => (ImageFit)this[StyleProperty.BackgroundSize].Keyword;

    public ImageFit ObjectFit => (ImageFit)this[StyleProperty.ObjectFit].Keyword;

    /// <summary>Multiplies the background picture and the picture of an image element.</summary>
    public Color ImageTint => this[StyleProperty.ImageTint].Color;

    /// <summary>
    /// Each side has its own colour and its own width, so code that draws a border cannot take one
    /// side for all four.
    /// </summary>
    public Color BorderTopColor => this[StyleProperty.BorderTopColor].Color;

    public Color BorderRightColor => this[StyleProperty.BorderRightColor].Color;

    public Color BorderBottomColor => this[StyleProperty.BorderBottomColor].Color;

    public Color BorderLeftColor => this[StyleProperty.BorderLeftColor].Color;

    /// <summary>
    /// The four corners are separate lengths and may be percentages, so the caller must choose the
    /// whole that they are a share of.
    /// </summary>
    public Length BorderTopLeftRadius => this[StyleProperty.BorderTopLeftRadius].Length;

    public Length BorderTopRightRadius => this[StyleProperty.BorderTopRightRadius].Length;

    public Length BorderBottomRightRadius => this[StyleProperty.BorderBottomRightRadius].Length;

    public Length BorderBottomLeftRadius => this[StyleProperty.BorderBottomLeftRadius].Length;

    public float OutlineWidth => this[StyleProperty.OutlineWidth].Number;

    public float OutlineOffset => this[StyleProperty.OutlineOffset].Number;

    public Color OutlineColor => this[StyleProperty.OutlineColor].Color;

    public float Opacity => this[StyleProperty.Opacity].Number;

    public Overflow Overflow => (Overflow)this[StyleProperty.Overflow].Keyword;

    /// <summary>
    /// Kept as a length, so a shift can follow the size of whatever whole the caller resolves it
    /// against.
    /// </summary>
    public Length TranslateX => this[StyleProperty.TranslateX].Length;

    public Length TranslateY => this[StyleProperty.TranslateY].Length;

    public Vector2 Scale => this[StyleProperty.Scale].Vector;

    /// <summary>Degrees, clockwise.</summary>
    public float Rotate => this[StyleProperty.Rotate].Number;

    public Length TransformOriginX => this[StyleProperty.TransformOriginX].Length;

    public Length TransformOriginY => this[StyleProperty.TransformOriginY].Length;

    /// <summary>Property names as in a style sheet, separated by commas.</summary>
    public string? TransitionProperty => this[StyleProperty.TransitionProperty].Reference as string;

    /// <summary>
    /// The arguments go left, top, right, bottom, which differs from the order in which the
    /// properties are declared above. Insets keeps to the same order, so that its sum pairs the
    /// right sides: a left border of 2 and a left padding of 8 make 10.
    /// </summary>
    internal Edges Border => new(BorderLeftWidth, BorderTopWidth, BorderRightWidth, BorderBottomWidth);

    /// <summary>Border and padding together: what lies between the element's edge and its content.</summary>
    internal Edges Insets => Border + new Edges(PaddingLeft, PaddingTop, PaddingRight, PaddingBottom);

    /// <summary>
    /// True for both directions along the row; code that needs to know which end comes first must
    /// look at FlexDirection itself.
    /// </summary>
    internal bool IsRow => FlexDirection is FlexDirection.Row or FlexDirection.RowReverse;

    /// <summary>
    /// Null when the element neither declares nor inherits variables. StyleResolver sets it before
    /// cascading and compares it by reference to see whether children are affected, so replacing it
    /// with an equal copy would restyle them needlessly.
    /// </summary>
    internal StyleVariables? Variables { get; set; }

    /// <summary>
    /// Returns a reference into the array, so an assignment through it changes this style in place.
    /// StyleResolver does that on its scratch copy alone and sends changes to an element's style
    /// through ApplyStyleValue. A property outside the range of the array throws.
    /// </summary>
    internal ref StyleValue this[StyleProperty property] => ref _values[(int)property];
}
