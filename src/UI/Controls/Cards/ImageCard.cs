namespace Mirendo.SharedUI.ImageCard;

/// <summary>A button that is a picture, with its children over a fade at the bottom.</summary>
public sealed class ImageCard : Button
{
    private readonly CardFace _face;

    public ImageCard() => _face = new CardFace(this, this, "image-card");

    // The base constructor may add parts before the face exists.
    public override Element ContentContainer => _face?.Tile ?? this;

    public Texture2D? BackgroundTexture { get => _face.Picture; set => _face.Picture = value; }

    /// <summary>Only stored: the fade has the tint that the style sheet gives it.</summary>
    public Color GradientTopColor { get; set; } = CardFace.DefaultTopColor;

    /// <inheritdoc cref="GradientTopColor"/>
    public Color GradientBottomColor { get; set; } = CardFace.DefaultBottomColor;

    public float GradientTopAlpha { get => _face.TopAlpha; set => _face.TopAlpha = value; }

    public float GradientBottomAlpha { get => _face.BottomAlpha; set => _face.BottomAlpha = value; }

    /// <summary>The height of the fade's texture in pixels.</summary>
    public int GradientResolution { get => _face.Resolution; set => _face.Resolution = value; }
}
