using Engine;
using Engine.UI;
using Mirendo.SharedUI.MaterialSymbol;

namespace Runtime.Player;

/// <summary>
/// The glyph that stands in for the hidden cursor while the gizmo is dragged, and the words beside the cursor that say
/// why a handle that it pressed does not move.
/// </summary>
public sealed class GizmoCursor : Component
{
    private const string PlaneGlyph = "f71e";
    private const string AxisGlyph = "f69b";
    private const float Size = 32;

    // Below and to the right of the cursor's point, clear of the arrow that it draws, and off the window's edges.
    private const float HintOffset = 20;
    private const float HintMargin = 4;

    // Dark copies a point to each side give the white glyph its outline.
    private static readonly Vector2[] OutlineOffsets = [new(-1, -1), new(-1, 1), new(1, -1), new(1, 1)];

    private readonly Element _glyph = new() { IsPickable = false, IsDisplayed = false };
    private readonly List<MaterialSymbol> _copies = [];
    private readonly Label _hint = new() { IsPickable = false, IsDisplayed = false };
    private Vector2 _hintPixel;

    private Document Document => SceneObject.Get<Document>();

    /// <param name="isFree">The drag goes any way in a plane, rather than along one line.</param>
    public void Show(bool isFree)
    {
        _copies.ForEach(copy => copy.CodePoint = isFree ? PlaneGlyph : AxisGlyph);
        _glyph.IsDisplayed = true;
    }

    public void Hide() => _glyph.IsDisplayed = false;

    /// <summary>What the words beside the cursor say, or null while there are none.</summary>
    public string? Hint => _hint.IsDisplayed ? _hint.Text : null;

    /// <param name="pixel">Where the cursor is, on the screen from the bottom left.</param>
    public void ShowHint(Vector2 pixel, string text)
    {
        (_hint.Text, _hintPixel, _hint.IsDisplayed) = (text, pixel, true);
        PlaceHint();
    }

    public void HideHint() => _hint.IsDisplayed = false;

    /// <param name="pixel">On the screen, from the bottom left.</param>
    /// <param name="degrees">Clockwise.</param>
    public void Place(Vector2 pixel, float degrees)
    {
        var corner = pixel / Document.Panel.Scale - new Vector2(Size / 2);
        (_glyph.Style.Left, _glyph.Style.Bottom, _glyph.Style.Rotate) = (corner.X, corner.Y, degrees);
    }

    protected override void OnAwake()
    {
        var style = _glyph.Style;
        (style.Position, style.Width, style.Height) = (Position.Absolute, Size, Size);
        (style.FontFamily, style.FontSize, style.LineHeight) = (FontFamily.Symbols, Size, Size);
        Array.ForEach(OutlineOffsets, offset => AddCopy(offset, Color.Black));
        AddCopy(Vector2.Zero, Color.White);
        Document.Root.Add(_glyph);
        _hint.AddClass("tooltip");
        _hint.On<GeometryChangedEvent>(_ => PlaceHint());
        Document.Root.Add(_hint);
    }

    // A tooltip's place is counted from the top left.
    private void PlaceHint()
    {
        var panel = Document.Panel;
        var point = new Vector2(_hintPixel.X / panel.Scale, panel.Size.Y - (_hintPixel.Y / panel.Scale));
        var farthest = panel.Size - _hint.Layout.Size - new Vector2(HintMargin);
        var corner = Vector2.Max(Vector2.Min(point + new Vector2(HintOffset), farthest), new Vector2(HintMargin));
        (_hint.Style.TranslateX, _hint.Style.TranslateY) = (MathF.Round(corner.X), MathF.Round(corner.Y));
    }

    private void AddCopy(Vector2 offset, Color color) => _copies.Add(_glyph.Add(new MaterialSymbol
    {
        IsPickable = false,
        Style = { Position = Position.Absolute, Left = offset.X, Top = offset.Y, Color = color },
    }));
}
