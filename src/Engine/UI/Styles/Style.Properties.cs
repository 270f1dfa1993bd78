using Engine.Graphics;

namespace Engine.UI;

public sealed partial class Style
{
    public Display? Display
    {
        get => (Display?)Get(StyleProperty.Display)?.Keyword;
        set => Put(StyleProperty.Display, (int?)value);
    }

    public Position? Position
    {
        get => (Position?)Get(StyleProperty.Position)?.Keyword;
        set => Put(StyleProperty.Position, (int?)value);
    }

    public Length? Top { get => Get(StyleProperty.Top)?.Length; set => Put(StyleProperty.Top, value); }

    public Length? Right { get => Get(StyleProperty.Right)?.Length; set => Put(StyleProperty.Right, value); }

    public Length? Bottom { get => Get(StyleProperty.Bottom)?.Length; set => Put(StyleProperty.Bottom, value); }

    public Length? Left { get => Get(StyleProperty.Left)?.Length; set => Put(StyleProperty.Left, value); }

    public Length? Width { get => Get(StyleProperty.Width)?.Length; set => Put(StyleProperty.Width, value); }

    public Length? Height { get => Get(StyleProperty.Height)?.Length; set => Put(StyleProperty.Height, value); }

    public Length? MinWidth { get => Get(StyleProperty.MinWidth)?.Length; set => Put(StyleProperty.MinWidth, value); }

    public Length? MinHeight
    {
        get => Get(StyleProperty.MinHeight)?.Length;
        set => Put(StyleProperty.MinHeight, value);
    }

    public Length? MaxWidth { get => Get(StyleProperty.MaxWidth)?.Length; set => Put(StyleProperty.MaxWidth, value); }

    public Length? MaxHeight
    {
        get => Get(StyleProperty.MaxHeight)?.Length;
        set => Put(StyleProperty.MaxHeight, value);
    }

    /// <summary>Width over height; 0 for none.</summary>
    public float? AspectRatio
    {
        get => Get(StyleProperty.AspectRatio)?.Number;
        set => Put(StyleProperty.AspectRatio, value);
    }

    public Length? MarginTop
    {
        get => Get(StyleProperty.MarginTop)?.Length;
        set => Put(StyleProperty.MarginTop, value);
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

    public Length? MarginLeft
    {
        get => Get(StyleProperty.MarginLeft)?.Length;
        set => Put(StyleProperty.MarginLeft, value);
    }

    public float? PaddingTop
    {
        get => Get(StyleProperty.PaddingTop)?.Number;
        set => Put(StyleProperty.PaddingTop, value);
    }

    public float? PaddingRight
    {
        get => Get(StyleProperty.PaddingRight)?.Number;
        set => Put(StyleProperty.PaddingRight, value);
    }

    public float? PaddingBottom
    {
        get => Get(StyleProperty.PaddingBottom)?.Number;
        set => Put(StyleProperty.PaddingBottom, value);
    }

    public float? PaddingLeft
    {
        get => Get(StyleProperty.PaddingLeft)?.Number;
        set => Put(StyleProperty.PaddingLeft, value);
    }

    public float? BorderTopWidth
    {
        get => Get(StyleProperty.BorderTopWidth)?.Number;
        set => Put(StyleProperty.BorderTopWidth, value);
    }

    public float? BorderRightWidth
    {
        get => Get(StyleProperty.BorderRightWidth)?.Number;
        set => Put(StyleProperty.BorderRightWidth, value);
    }

    public float? BorderBottomWidth
    {
        get => Get(StyleProperty.BorderBottomWidth)?.Number;
        set => Put(StyleProperty.BorderBottomWidth, value);
    }

    public float? BorderLeftWidth
    {
        get => Get(StyleProperty.BorderLeftWidth)?.Number;
        set => Put(StyleProperty.BorderLeftWidth, value);
    }

    public FlexDirection? FlexDirection
    {
        get => (FlexDirection?)Get(StyleProperty.FlexDirection)?.Keyword;
        set => Put(StyleProperty.FlexDirection, (int?)value);
    }

    public FlexWrap? FlexWrap
    {
        get => (FlexWrap?)Get(StyleProperty.FlexWrap)?.Keyword;
        set => Put(StyleProperty.FlexWrap, (int?)value);
    }

    public float? FlexGrow { get => Get(StyleProperty.FlexGrow)?.Number; set => Put(StyleProperty.FlexGrow, value); }

    public float? FlexShrink
    {
        get => Get(StyleProperty.FlexShrink)?.Number;
        set => Put(StyleProperty.FlexShrink, value);
    }

    public Length? FlexBasis
    {
        get => Get(StyleProperty.FlexBasis)?.Length;
        set => Put(StyleProperty.FlexBasis, value);
    }

    public Align? JustifyContent
    {
        get => (Align?)Get(StyleProperty.JustifyContent)?.Keyword;
        set => Put(StyleProperty.JustifyContent, (int?)value);
    }

    public Align? AlignItems
    {
        get => (Align?)Get(StyleProperty.AlignItems)?.Keyword;
        set => Put(StyleProperty.AlignItems, (int?)value);
    }

    public Align? AlignSelf
    {
        get => (Align?)Get(StyleProperty.AlignSelf)?.Keyword;
        set => Put(StyleProperty.AlignSelf, (int?)value);
    }

    public Align? AlignContent
    {
        get => (Align?)Get(StyleProperty.AlignContent)?.Keyword;
        set => Put(StyleProperty.AlignContent, (int?)value);
    }

    public float? RowGap { get => Get(StyleProperty.RowGap)?.Number; set => Put(StyleProperty.RowGap, value); }

    public float? ColumnGap { get => Get(StyleProperty.ColumnGap)?.Number; set => Put(StyleProperty.ColumnGap, value); }

    public TextOverflow? TextOverflow
    {
        get => (TextOverflow?)Get(StyleProperty.TextOverflow)?.Keyword;
        set => Put(StyleProperty.TextOverflow, (int?)value);
    }

    public FontFamily? FontFamily
    {
        get => (FontFamily?)Get(StyleProperty.FontFamily)?.Keyword;
        set => Put(StyleProperty.FontFamily, (int?)value);
    }

    public float? FontSize { get => Get(StyleProperty.FontSize)?.Number; set => Put(StyleProperty.FontSize, value); }

    public float? FontWeight
    {
        get => Get(StyleProperty.FontWeight)?.Number;
        set => Put(StyleProperty.FontWeight, value);
    }

    /// <summary>1 draws symbols filled, 0 in outline.</summary>
    public float? FontFill { get => Get(StyleProperty.FontFill)?.Number; set => Put(StyleProperty.FontFill, value); }

    /// <summary>A percentage is of the font size.</summary>
    public Length? LineHeight
    {
        get => Get(StyleProperty.LineHeight)?.Length;
        set => Put(StyleProperty.LineHeight, value);
    }

    public float? LetterSpacing
    {
        get => Get(StyleProperty.LetterSpacing)?.Number;
        set => Put(StyleProperty.LetterSpacing, value);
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

    public Color? BackgroundColor
    {
        get => Get(StyleProperty.BackgroundColor)?.Color;
        set => Put(StyleProperty.BackgroundColor, value);
    }

    public Texture? BackgroundImage
    {
        get => Get(StyleProperty.BackgroundImage)?.Reference as Texture;
        set => PutReference(StyleProperty.BackgroundImage, value);
    }

    public ImageFit? BackgroundSize
    {
        get => (ImageFit?)Get(StyleProperty.BackgroundSize)?.Keyword;
        set => Put(StyleProperty.BackgroundSize, (int?)value);
    }

    public ImageFit? ObjectFit
    {
        get => (ImageFit?)Get(StyleProperty.ObjectFit)?.Keyword;
        set => Put(StyleProperty.ObjectFit, (int?)value);
    }

    /// <summary>Multiplies the background picture and the picture of an image element.</summary>
    public Color? ImageTint { get => Get(StyleProperty.ImageTint)?.Color; set => Put(StyleProperty.ImageTint, value); }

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

    public float? OutlineWidth
    {
        get => Get(StyleProperty.OutlineWidth)?.Number;
        set => Put(StyleProperty.OutlineWidth, value);
    }

    public float? OutlineOffset
    {
        get => Get(StyleProperty.OutlineOffset)?.Number;
        set => Put(StyleProperty.OutlineOffset, value);
    }

    public Color? OutlineColor
    {
        get => Get(StyleProperty.OutlineColor)?.Color;
        set => Put(StyleProperty.OutlineColor, value);
    }

    public float? Opacity { get => Get(StyleProperty.Opacity)?.Number; set => Put(StyleProperty.Opacity, value); }

    public Overflow? Overflow
    {
        get => (Overflow?)Get(StyleProperty.Overflow)?.Keyword;
        set => Put(StyleProperty.Overflow, (int?)value);
    }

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

    public Vector2? Scale { get => Get(StyleProperty.Scale)?.Vector; set => Put(StyleProperty.Scale, value); }

    /// <summary>Degrees, clockwise.</summary>
    public float? Rotate { get => Get(StyleProperty.Rotate)?.Number; set => Put(StyleProperty.Rotate, value); }

    public Length? TransformOriginX
    {
        get => Get(StyleProperty.TransformOriginX)?.Length;
        set => Put(StyleProperty.TransformOriginX, value);
    }

    public Length? TransformOriginY
    {
        get => Get(StyleProperty.TransformOriginY)?.Length;
        set => Put(StyleProperty.TransformOriginY, value);
    }

    /// <summary>Property names as in a style sheet, separated by commas.</summary>
    public string? TransitionProperty
    {
        get => Get(StyleProperty.TransitionProperty)?.Reference as string;
        set => PutReference(StyleProperty.TransitionProperty, value);
    }
}
