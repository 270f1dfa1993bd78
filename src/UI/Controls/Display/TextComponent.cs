/*
 * Shows text whose look comes from style classes: one for the type style, one for the variant and
 * an optional one for centring. The setters store the choice and ApplyClasses rewrites the whole
 * set, so an earlier choice leaves no class behind. The names are also available through static
 * methods, for labels that want the look without being this type.
 */
namespace Mirendo.SharedUI.TextComponent;

/// <summary>A label in one of the theme's type styles.</summary>
public sealed class TextComponent : Label
{
    public const string BaseClass = "text-component";

    /// <summary>
    /// Indexed by the number of the TextStyle member, so both lists must keep the same order and
    /// length; the same holds for VariantClasses and TextVariant.
    /// </summary>
    private static readonly string[] StyleClasses =
    [
        "text-component--h1", "text-component--h2", "text-component--h3", "text-component--body1",
        "text-component--body1-em", "text-component--body2", "text-component--body2-em", "text-component--hint",
    ];

    private static readonly string[] VariantClasses =
        ["text-component--primary", "text-component--secondary", "text-component--tertiary"];

    private TextStyle _selectedStyle = TextStyle.Body1;
    private TextVariant _selectedVariant;
    private bool _center;

    public TextComponent()
    {
        AddClass(BaseClass);
        ApplyClasses();
    }

    public enum TextStyle
    {
        Headline1,
        Headline2,
        Headline3,
        Body1,
        Body1Emphasized,
        Body2,
        Body2Emphasized,
        Hint,
    }

    public enum TextVariant
    {
        Primary,
        Secondary,
        Tertiary,
    }

    public TextStyle SelectedStyle
    {
        get => _selectedStyle;
        set
        {
            _selectedStyle = value;
            ApplyClasses();
        }
    }

    public TextVariant Variant
    {
        get => _selectedVariant;
        set
        {
            _selectedVariant = value;
            ApplyClasses();
        }
    }

    public bool Center
    {
        get => _center;
        set
        {
            _center = value;
            SetClass("text-component--text-align-center", value);
        }
    }

    /// <summary>
    /// A number outside the enum falls back to Body1 instead of running past the array.
    /// </summary>
    public static string StyleToClass(TextStyle style) =>
        StyleClasses[(int)(Enum.IsDefined(style) ? style : TextStyle.Body1)];

    public static string VariantToClass(TextVariant variant) =>
        VariantClasses[(int)(Enum.IsDefined(variant) ? variant : TextVariant.Primary)];

    private void ApplyClasses()
    {
        var (style, variant) = (StyleToClass(_selectedStyle), VariantToClass(_selectedVariant));
        foreach (var name in StyleClasses.Concat(VariantClasses))
        {
            // One pass serves both lists because they share no name: a single style and a single
            // variant stay set.
            SetClass(name, name == style || name == variant);
        }
    }
}
