namespace Engine.Graphics;

/// <summary>What a texture shows beyond its edges.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
    Mirror,
}
