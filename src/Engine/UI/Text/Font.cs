using HarfBuzzSharp;
using SkiaSharp;

namespace Engine.UI;

/// <summary>One face of a shipped typeface, ready to shape and draw at any size.</summary>
internal sealed class Font
{
    private const int LightestWeight = 400;
    private const int BoldestWeight = 700;
    private const int WeightStep = 100;

    // One glyph to a character: a caret can then stand anywhere, and "->" in a name stays as typed. Emoji are the
    // exception: a family or a flag is a sequence that only ligatures make one picture of.
    private static readonly Feature[] Features = [Feature.Parse("-liga"), Feature.Parse("-calt")];
    private static readonly Dictionary<(FontFamily, int Variant), Font> Loaded = [];
    private static readonly Dictionary<FallbackFace, Font?> LoadedFallbacks = [];
    private static readonly HarfBuzzSharp.Buffer Buffer = new();

    private readonly HarfBuzzSharp.Font _shaper;
    private readonly Feature[] _features;
    private readonly SKFont _drawer;
    private readonly Dictionary<ushort, SKPath?> _outlines = [];
    private readonly float _ascent;
    private readonly float _descent;

    private Font(string path, bool isSymbols, bool isFilled, bool isEmoji = false)
    {
        var face = new Face(Blob.FromFile(ContentFiles.PathOf(path)), 0);
        var typeface = SKTypeface.FromFile(ContentFiles.PathOf(path))
            ?? throw new FileNotFoundException("A font is missing.", path);
        if (isFilled)
        {
            typeface = typeface.Clone(
                [new SKFontVariationPositionCoordinate { Axis = SKFourByteTag.Parse("FILL"), Value = 1 }]);
        }

        (UnitsPerEm, IsSymbols, _features) = (face.UnitsPerEm, isSymbols, isEmoji ? [] : Features);
        _shaper = new HarfBuzzSharp.Font(face);
        _drawer = new SKFont(typeface) { Subpixel = true, LinearMetrics = true, Hinting = SKFontHinting.None };

        var extents = _shaper.GetFontExtentsForDirection(Direction.LeftToRight);
        (_ascent, _descent) = (extents.Ascender / UnitsPerEm, -extents.Descender / UnitsPerEm);
    }

    public float UnitsPerEm { get; }

    public bool IsSymbols { get; }

    /// <summary>In ems, from the middle of a line.</summary>
    public float BaselineBelowMiddle => (_ascent - _descent) / 2;

    public static FontFamily FamilyNamed(string name) => name switch
    {
        "Inter" or "sans-serif" => FontFamily.Text,
        "Material Symbols Rounded" => FontFamily.Symbols,
        _ => throw ValueParser.Expected("Inter or Material Symbols Rounded", name),
    };

    public static Font For(ComputedStyle style)
    {
        var isSymbols = style.FontFamily == FontFamily.Symbols;
        var variant = isSymbols
            ? (int)MathF.Round(float.Clamp01(style.FontFill))
            : Math.Clamp((int)MathF.Round(style.FontWeight / WeightStep) * WeightStep, LightestWeight, BoldestWeight);
        if (!Loaded.TryGetValue((style.FontFamily, variant), out var font))
        {
            font = new Font(
                isSymbols ? "Fonts/Symbols.ttf" : $"Fonts/Inter-{variant}.ttf", isSymbols, isSymbols && variant == 1);
            Loaded[(style.FontFamily, variant)] = font;
        }

        return font;
    }

    /// <summary>
    /// The face of a script that the shipped typeface lacks, loaded on first need; null when it is not shipped, which
    /// leaves the character to the typeface's empty box.
    /// </summary>
    public static Font? Fallback(FallbackFace face)
    {
        if (!LoadedFallbacks.TryGetValue(face, out var font))
        {
            var path = $"Fonts/Fallback/{face}.ttf";
            font = ContentFiles.Exists(path) ? new Font(path, false, false, face == FallbackFace.Emoji) : null;
            LoadedFallbacks[face] = font;
        }

        return font;
    }

    public bool Has(int codePoint) => _shaper.TryGetGlyph((uint)codePoint, out _);

    /// <summary>A symbol fills a square; text takes whole points above and below its baseline.</summary>
    public float NaturalLineHeight(float size) =>
        IsSymbols ? size : MathF.Round(_ascent * size) + MathF.Round(_descent * size);

    /// <summary>
    /// The glyphs of a run of a text, in font units, with the text around it as context; clusters index the whole
    /// text. The buffer is good until the next call.
    /// </summary>
    public HarfBuzzSharp.Buffer Shape(string text, int start, int length, bool isRightToLeft)
    {
        Buffer.ClearContents();
        Buffer.AddUtf16(text, start, length);
        Buffer.Direction = isRightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        Buffer.GuessSegmentProperties();
        _shaper.Shape(Buffer, _features);
        return Buffer;
    }

    /// <summary>Good until the next call.</summary>
    public SKFont AtSize(float size)
    {
        _drawer.Size = size;
        return _drawer;
    }

    /// <summary>In font units.</summary>
    public SKPath? Outline(ushort glyph) =>
        _outlines.TryGetValue(glyph, out var path) ? path : _outlines[glyph] = AtSize(UnitsPerEm).GetGlyphPath(glyph);
}
