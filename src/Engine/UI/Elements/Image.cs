/*
 * Paints through a handler added in the constructor, which reads the texture and computed style
 * anew at each painting.
 */
using Engine.Graphics;

namespace Engine.UI;

/// <summary>Shows a texture, scaled as "object-fit" says and multiplied by "image-tint".</summary>
public class Image : Element
{
    public const string ClassName = "image";

    public Image()
    {
        AddClass(ClassName);
        Painting += canvas =>
            canvas.DrawTexture(Texture, ContentRect, ComputedStyle.ObjectFit, ComputedStyle.ImageTint);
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

    protected internal override Vector2 MeasureContent(float availableWidth)
    {
        // A missing or destroyed texture measures zero, which also keeps the next line from
        // dividing by zero.
        var size = Texture is { IsDestroyed: false } ? new Vector2(Texture.Width, Texture.Height) : Vector2.Zero;
        // Fills the width on offer, in proportion: 200 by 100 offered 50 gives 50 by 25, offered
        // 400 gives 400 by 200. An infinite width keeps the pixel size.
        return size.X > 0 && float.IsFinite(availableWidth) ? size * (availableWidth / size.X) : size;
    }
}
