using System.Buffers.Binary;
using Engine.Graphics;
using SkiaSharp;

namespace Window.Tests;

/// <summary>
/// An X server of its own, with a mouse and a keyboard. It is as large as the program's window unless it is given
/// a size, in which the window can then be resized.
/// </summary>
internal sealed class Display : IDisposable
{
    private readonly Child _server;
    private readonly string _folder;
    private readonly int _width;
    private readonly int _height;

    /// <param name="folder">Where the server keeps its picture.</param>
    /// <param name="size">In pixels; by default, that of the program's window.</param>
    public Display(string folder, (int Width, int Height)? size = null)
    {
        _folder = folder;
        (_width, _height) = size ?? (Screen.DefaultWidth, Screen.DefaultHeight);
        _server = new Child(
            "Xvfb",
            ["-displayfd", "1", "-screen", "0", $"{_width}x{_height}x24", "-fbdir", folder,
             "-nolisten", "tcp", "-noreset"]);
    }

    public Vector2 Size => new(_width, _height);

    /// <summary>As DISPLAY takes it. The server prints its number once it is ready.</summary>
    public string Name => field ??= $":{_server.WaitForLine(line => int.TryParse(line, out _))}";

    /// <summary>Where the server has the cursor.</summary>
    public Vector2 Cursor
    {
        get
        {
            // "x:640 y:360 screen:0 window:1"
            var words = Send("getmouselocation").Split(' ', ':');
            return new Vector2(int.Parse(words[1]), int.Parse(words[3]));
        }
    }

    /// <summary>Sends real input events; the arguments are xdotool's.</summary>
    public string Send(params string[] command) => Child.Run("xdotool", command, ("DISPLAY", Name));

    public void SavePicture(string path)
    {
        // A window dump: a header that begins with its length, a colour table, and then the pixels.
        const int ColorCountOffset = 76;
        const int BytesPerColor = 12;

        var dump = File.ReadAllBytes(Path.Combine(_folder, "Xvfb_screen0")).AsSpan();
        var pixels = dump[(BinaryPrimitives.ReadInt32BigEndian(dump)
            + BinaryPrimitives.ReadInt32BigEndian(dump[ColorCountOffset..]) * BytesPerColor)..];

        // The copy below reads as many pixels as the size says, whatever the dump holds.
        var info = new SKImageInfo(_width, _height, SKColorType.Bgra8888, SKAlphaType.Opaque);
        if (pixels.Length < info.BytesSize)
        {
            throw new InvalidDataException(
                $"The screen's dump holds {pixels.Length} bytes of pixels, not the {info.BytesSize} of {_width} x {_height}.");
        }

        using var picture = SKImage.FromPixelCopy(info, pixels);
        using var png = picture.Encode();
        File.WriteAllBytes(path, png.ToArray());
    }

    public void Dispose() => _server.Dispose();
}
