using System.Runtime.InteropServices;

namespace Engine.Graphics;

/// <summary>A texture whose pixels are kept in memory. What changes is uploaded when it is next drawn.</summary>
public sealed class Texture2D : Texture
{
    private readonly byte[] _data;
    private (int First, int End) _changedRows;
    private (int Version, Color Color)? _mean;

    public Texture2D(
        int width, int height, TextureFormat format = TextureFormat.Rgba32, bool hasMips = false, bool isSrgb = true)
        : base(width, height, format, isSrgb)
    {
        _data = new byte[checked(width * height * format.BytesPerPixel)];
        HasMips = hasMips;
    }

    private Texture2D(byte[] pixels, int width, int height, TextureFormat format, bool hasMips, bool isSrgb)
        : base(width, height, format, isSrgb)
    {
        if (pixels.Length != (long)width * height * format.BytesPerPixel)
        {
            throw new ArgumentException(
                $"{pixels.Length} bytes do not fit {width} by {height} pixels of {format}.", nameof(pixels));
        }

        _data = pixels;
        HasMips = hasMips;
        MarkChanged(0, height);
    }

    public bool HasMips { get; }

    /// <summary>The pixels of the largest level, bottom row first, without padding.</summary>
    public ReadOnlySpan<byte> Data => _data;

    /// <summary>Changes whenever the pixels do.</summary>
    public int Version { get; private set; }

    internal int RowBytes => Width * Format.BytesPerPixel;

    /// <summary>Roughly the mean of the pixels, as an sRGB colour.</summary>
    internal Color MeanColor => (_mean?.Version == Version ? _mean : _mean = (Version, EstimateMean())).Value.Color;

    /// <summary>
    /// A texture that keeps the array it is given, bottom row first, instead of a copy: a large picture is then held
    /// once while it loads, not twice. The caller must not use the array afterwards.
    /// </summary>
    public static Texture2D Adopting(
        byte[] pixels, int width, int height, TextureFormat format, bool hasMips = false, bool isSrgb = true) =>
        new(pixels, width, height, format, hasMips, isSrgb);

    /// <summary>Replaces all pixels; the bytes must be exactly as many as <see cref="Data"/> has.</summary>
    public void SetData(ReadOnlySpan<byte> data)
    {
        if (data.Length != _data.Length)
        {
            throw new ArgumentException($"The texture takes {_data.Length} bytes, not {data.Length}.", nameof(data));
        }

        data.CopyTo(_data);
        MarkChanged(0, Height);
    }

    /// <summary>Copies a rectangle out of a picture of the same size and format that is stored top row first.</summary>
    /// <param name="top">The rectangle's first row, counted from the top.</param>
    public void SetFromTopDown(ReadOnlySpan<byte> picture, int left, int top, int width, int height)
    {
        var (offset, length) = (left * Format.BytesPerPixel, width * Format.BytesPerPixel);
        for (var row = top; row < top + height; row++)
        {
            picture.Slice(row * RowBytes, RowBytes).Slice(offset, length)
                .CopyTo(_data.AsSpan((Height - 1 - row) * RowBytes + offset));
        }

        MarkChanged(Height - top - height, Height - top);
    }

    /// <summary>A copy of a rectangle, given by its bottom left pixel.</summary>
    public Texture2D Crop(int x, int y, int width, int height)
    {
        var copy = new Texture2D(width, height, Format, HasMips, IsSrgb);
        for (var row = 0; row < height; row++)
        {
            Data.Slice((y + row) * RowBytes, RowBytes).Slice(x * Format.BytesPerPixel, copy.RowBytes)
                .CopyTo(copy._data.AsSpan(row * copy.RowBytes));
        }

        return copy;
    }

    /// <summary>The pixel as it is stored, without decoding sRGB. A single channel reads as grey.</summary>
    public Color GetPixel(int x, int y)
    {
        var pixel = BytesOf(x, y);
        switch (Format)
        {
            case TextureFormat.RgbaFloat:
                return MemoryMarshal.Read<Color>(pixel);
            case TextureFormat.RgbaHalf:
                var halves = MemoryMarshal.Cast<byte, Half>(pixel);
                return new Color((float)halves[0], (float)halves[1], (float)halves[2], (float)halves[3]);
            case TextureFormat.R8:
                return new Color(pixel[0] / 255f, pixel[0] / 255f, pixel[0] / 255f);
            default:
                return new Color(
                    pixel[0] / 255f, pixel[1] / 255f, pixel[2] / 255f, pixel is [_, _, _, var a] ? a / 255f : 1);
        }
    }

    public void SetPixel(int x, int y, Color color)
    {
        var pixel = BytesOf(x, y);
        Vector4 channels = color;
        for (var i = 0; i < Math.Min(pixel.Length, 4); i++)
        {
            switch (Format)
            {
                case TextureFormat.RgbaFloat:
                    MemoryMarshal.Cast<byte, float>(pixel)[i] = channels[i];
                    break;
                case TextureFormat.RgbaHalf:
                    MemoryMarshal.Cast<byte, Half>(pixel)[i] = (Half)channels[i];
                    break;
                default:
                    pixel[i] = Color.ToByte(channels[i]);
                    break;
            }
        }

        MarkChanged(y, y + 1);
    }

    /// <summary>Sets every pixel to the colour that the function gives for its column and row.</summary>
    public Texture2D Fill(Func<int, int, Color> colorAt)
    {
        for (var i = 0; i < Width * Height; i++)
        {
            SetPixel(i % Width, i / Width, colorAt(i % Width, i / Width));
        }

        return this;
    }

    /// <summary>The blend of the four stored pixels around a texture coordinate.</summary>
    public Color SampleBilinear(Vector2 uv)
    {
        var point = uv * new Vector2(Width, Height) - new Vector2(0.5f);
        var (x, y) = ((int)MathF.Floor(point.X), (int)MathF.Floor(point.Y));
        return Color.Lerp(Row(y), Row(y + 1), point.Y - y);

        Color Row(int row) => Color.Lerp(At(x, row), At(x + 1, row), point.X - x);

        Color At(int column, int row) => GetPixel(Wrapped(column, Width), Wrapped(row, Height));
    }

    /// <summary>The array behind <see cref="Data"/>, for those that must share it among threads.</summary>
    internal byte[] Pixels => _data;

    /// <summary>The rows that changed since this was last called.</summary>
    internal (int First, int End) TakeChangedRows()
    {
        (var rows, _changedRows) = (_changedRows, default);
        return rows;
    }

    private Color EstimateMean()
    {
        const int Samples = 64;

        // Rows go by the golden ratio, since a regular grid could fall on the joints of a tiled floor.
        const float GoldenStep = 0.618034f;
        var sum = Vector4.Zero;
        for (var i = 0; i < Samples; i++)
        {
            var pixel = GetPixel((2 * i + 1) * Width / (2 * Samples), (int)(i * GoldenStep % 1 * Height));
            sum += IsSrgb ? pixel.Linear : pixel;
        }

        return ((Color)(sum / Samples)).Srgb;
    }

    private int Wrapped(int index, int size)
    {
        var inPair = (index % (2 * size) + 2 * size) % (2 * size);
        return Wrap switch
        {
            TextureWrap.Clamp => Math.Clamp(index, 0, size - 1),
            TextureWrap.Mirror => Math.Min(inPair, 2 * size - 1 - inPair),
            _ => inPair % size,
        };
    }

    private Span<byte> BytesOf(int x, int y) =>
        _data.AsSpan(y * RowBytes, RowBytes).Slice(x * Format.BytesPerPixel, Format.BytesPerPixel);

    private void MarkChanged(int first, int end)
    {
        _changedRows = _changedRows.First == _changedRows.End
            ? (first, end)
            : (Math.Min(first, _changedRows.First), Math.Max(end, _changedRows.End));
        Version++;
    }
}
