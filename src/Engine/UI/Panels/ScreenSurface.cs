/*
 * Shows a document's panel in the window through a screen overlay. The constructor registers the
 * overlay, hooks the panel's events and fits the panel at once; from then on FitToScreen runs on
 * Updating and Show on Painted. Show and the overlay share one list of rectangles, refilled in
 * place after each paint. Dispose takes back the registration and the hooks.
 */
using Engine.Graphics;

namespace Engine.UI;

/// <summary>Keeps the panel of a document at the size of the window, and its picture over the cameras' ones.</summary>
internal sealed class ScreenSurface : IDisposable
{
    private readonly Region _coverage = new();
    private readonly ScreenOverlay _overlay;

    public ScreenSurface(Document document)
    {
        Document = document;
        Screen.Overlays.Add(_overlay = new ScreenOverlay { Order = document.Order, Coverage = _coverage.Rects });
        Panel.Updating += FitToScreen;
        Panel.Painted += Show;
        FitToScreen();
    }

    public Document Document { get; }

    public Panel Panel => Document.Panel;

    /// <summary>From the window's pixels, which count from the bottom left.</summary>
    public Vector2 ToPanel(Vector2 pixel) => new Vector2(pixel.X, Screen.Height - pixel.Y) / Panel.Scale;

    public void Dispose()
    {
        Screen.Overlays.Remove(_overlay);
        Panel.Updating -= FitToScreen;
        Panel.Painted -= Show;
        Panel.Pointers.Leave(PointerIds.Mouse);
        Panel.Root.Blur();
    }

    private void FitToScreen()
    {
        Panel.Scale = Screen.Scale * Document.Scale;
        // A missing texture or a changed window size leads to a new texture; the old one is
        // destroyed before its reference is replaced.
        if (Panel.TargetTexture is not { } texture || (texture.Width, texture.Height) != (Screen.Width, Screen.Height))
        {
            Panel.TargetTexture?.Destroy();
            Panel.TargetTexture = Panel.CreateTexture(Screen.Width, Screen.Height);
        }
    }

    private void Show()
    {
        _coverage.Rects.Clear();
        Cover(Panel.Root);
        _overlay.Texture = _coverage.Rects.Count > 0 ? Panel.TargetTexture : null;
    }

    private void Cover(Element element)
    {
        var area = element.PaintedArea;
        // Flips to the window's upward count: in a window 600 high, an area whose lower edge is at
        // 150 gets Y 450.
        _coverage.Add(area with { Y = Screen.Height - area.Max.Y });
        // Equal areas mean the parts paint nothing outside this element, so the walk can stop
        // here.
        foreach (var child in area == element.PaintedSubtreeArea ? [] : element.PartSpan)
        {
            Cover(child);
        }
    }
}
