namespace Engine.Graphics;

/// <summary>The layout of one pixel. The numbers are stored in documents and travel between peers.</summary>
public enum TextureFormat
{
    Rgb24 = 3,
    Rgba32 = 4,
    RgbaHalf = 17,
    RgbaFloat = 20,
    R8 = 63,

    /// <summary>For render textures only: depth without colour, read in shaders with a sampler2DShadow.</summary>
    Depth = 100,
}
