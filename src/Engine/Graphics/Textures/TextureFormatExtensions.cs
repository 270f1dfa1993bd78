namespace Engine.Graphics;

/// <summary>What follows from a <see cref="TextureFormat"/>.</summary>
public static class TextureFormatExtensions
{
    extension(TextureFormat format)
    {
        public int BytesPerPixel => format switch
        {
            TextureFormat.R8 => 1,
            TextureFormat.Rgb24 => 3,
            TextureFormat.Rgba32 or TextureFormat.Depth => 4,
            TextureFormat.RgbaHalf => 8,
            TextureFormat.RgbaFloat => 16,
            _ => throw new NotSupportedException($"There is no texture format {format}."),
        };

        /// <summary>Whether pixels of this format can be sRGB-encoded; all others are linear.</summary>
        public bool AllowsSrgb => format is TextureFormat.Rgb24 or TextureFormat.Rgba32;
    }
}
