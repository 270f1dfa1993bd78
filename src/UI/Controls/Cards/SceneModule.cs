namespace Mirendo.SharedUI.SceneModule;

/// <summary>A selectable card for a scene: a picture with an icon and a date, and its children over a fade.</summary>
public sealed class SceneModule : Toggle
{
    private readonly Image _icon = new Image { IsDisplayed = false }.WithClass("scene-module__icon");
    private readonly Label _date = new Label { IsDisplayed = false }.WithClass("scene-module__date");
    private readonly CardFace _face;

    public SceneModule()
    {
        _face = new CardFace(this, Input, "scene-module");
        _face.Overlay.Insert(0, new Element().WithClass("scene-module__top-data").WithChildren(_icon, _date));
    }

    // The base constructor may add parts before the face exists.
    public override Element ContentContainer => _face?.Tile ?? this;

    public Texture2D? BackgroundTexture { get => _face.Picture; set => _face.Picture = value; }

    public Texture2D? IconTexture
    {
        get;
        set
        {
            _icon.Texture = field = value;
            _icon.IsDisplayed = value is not null;
        }
    }

    public string? DateText
    {
        get;
        set
        {
            _date.Text = field = value;
            _date.IsDisplayed = !string.IsNullOrEmpty(value);
        }
    }

    /// <summary>Only stored: the fade has the tint that the style sheet gives it.</summary>
    public Color GradientTopColor { get; set; } = CardFace.DefaultTopColor;

    /// <inheritdoc cref="GradientTopColor"/>
    public Color GradientBottomColor { get; set; } = CardFace.DefaultBottomColor;

    public float GradientTopAlpha { get => _face.TopAlpha; set => _face.TopAlpha = value; }

    public float GradientBottomAlpha { get => _face.BottomAlpha; set => _face.BottomAlpha = value; }

    /// <summary>The height of the fade's texture in pixels.</summary>
    public int GradientResolution { get => _face.Resolution; set => _face.Resolution = value; }
}
