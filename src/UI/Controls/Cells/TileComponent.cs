namespace Mirendo.SharedUI.TileComponent;

/// <summary>A tile with an icon, two lines of text and an arrow.</summary>
public sealed class TileComponent : Element
{
    private readonly Element _icon = new Element().WithClass("tile-component__icon");
    private readonly Element _arrow = new Element().WithClass("tile-component__arrow");

    private readonly Label _primary =
        new Label().WithClass("tile-component__primary", "text-component--body1", "text-component--primary");

    private readonly Label _secondary =
        new Label().WithClass("tile-component__secondary", "text-component--body2", "text-component--secondary");

    public TileComponent()
    {
        AddClass("tile-component");
        this.WithChildren(
            _icon, new Element().WithClass("tile-component__text").WithChildren(_primary, _secondary), _arrow);
        (Layout, Type) = (LayoutMode.TextOnly, TileType.Primary);

        // A style sheet may give the pictures as well as a property.
        _icon.On<StyleResolvedEvent>(_ => SetClass("has-icon", _icon.ComputedStyle.BackgroundImage is Texture2D));
        _arrow.On<StyleResolvedEvent>(_ => SetClass("has-arrow", _arrow.ComputedStyle.BackgroundImage is Texture2D));
    }

    public enum LayoutMode
    {
        TextOnly,
        SettingsHorizontal,
    }

    public enum TileType
    {
        Primary,
        Secondary,
    }

    /// <summary>The arrangement of the parts. The tile's box is the element's property of the same name.</summary>
    public new LayoutMode Layout
    {
        get;
        set
        {
            field = value;
            SetClass("tile-component--layout-text-only", value == LayoutMode.TextOnly);
            SetClass("tile-component--layout-settings-horizontal", value == LayoutMode.SettingsHorizontal);
        }
    }

    [InMarkup(Name = "tile-type")]
    public TileType Type
    {
        get;
        set => this.SwapClassList("tile-component--", field = value, lowerCase: true);
    }

    public string? PrimaryText
    {
        get;
        set => _primary.Text = field = value;
    }

    public string? SecondaryText
    {
        get;
        set
        {
            _secondary.Text = field = value;
            SetClass("has-secondary", !string.IsNullOrEmpty(value));
        }
    }

    /// <summary>Until this is set, a style sheet may give the icon; null then means none.</summary>
    public Texture2D? IconTexture
    {
        get;
        set => _icon.ShowBackground(field = value);
    }

    /// <inheritdoc cref="IconTexture"/>
    public Texture2D? ArrowTexture
    {
        get;
        set => _arrow.ShowBackground(field = value);
    }
}
