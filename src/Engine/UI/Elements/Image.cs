using Engine.Graphics;

namespace Engine.UI;

/// <summary>Shows a texture, scaled as "object-fit" says and multiplied by "image-tint".</summary>
public class Image : Element
{
    public const string ClassName = "image";

    public Image()
    {
        AddClass(ClassName);
        Painting += canvas => canvas.DrawTexture(Texture, ContentRect, ComputedStyle.ObjectFit, ComputedStyle.ImageTint);
    }

    /// <summary>After changing its pixels, call <see cref="Element.Repaint"/>.</summary>
    public Texture? Texture
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                InvalidateContent();
            }
        }
    }

    protected internal override Vector2 MeasureContent(float availableWidth) => Texture is { IsDestroyed: false } texture
        ? new Vector2(texture.Width, texture.Height) * (float.IsFinite(availableWidth) ? availableWidth / texture.Width : 1)
        : Vector2.Zero;
}
