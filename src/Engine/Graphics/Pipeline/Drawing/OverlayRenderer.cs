/*
 * Draws the overlays whose texture still exists in ascending order, using full-screen passes that
 * the scissor test confines to the covered parts.
 */
using Silk.NET.OpenGL;

namespace Engine.Graphics;

/// <summary>Blends the <see cref="Screen.Overlays"/> over a finished picture.</summary>
internal static class OverlayRenderer
{
    private static readonly List<(ScreenOverlay Overlay, int Index)> Ordered = [];

    public static void Draw(Device device, RenderTexture target)
    {
        foreach (var overlay in Screen.Overlays)
        {
            if (overlay.Texture is { IsDestroyed: false })
            {
                Ordered.Add((overlay, Ordered.Count));
            }
        }

        // The sort is not stable, so the index keeps overlays of equal order in their listed
        // sequence.
        Ordered.Sort(static (a, b) => (a.Overlay.Order, a.Index).CompareTo((b.Overlay.Order, b.Index)));
        device.Targets.Bind(target, null);
        device.Gl.Enable(EnableCap.ScissorTest);
        foreach (var (overlay, _) in Ordered)
        {
            PipelineMaterials.Overlay.Texture = overlay.Texture;
            // Null coverage means one pass over the whole target, an empty one no pass.
            for (var i = 0; i < (overlay.Coverage?.Count ?? 1); i++)
            {
                var part = overlay.Coverage?[i] ?? new Rect(0, 0, target.Width, target.Height);
                // Rounding edges rather than sizes lets adjoining parts meet exactly: 10.4 to 20.6
                // becomes 10 to 21.
                var (min, max) = (Vector2.Round(part.Position), Vector2.Round(part.Max));
                device.Gl.Scissor((int)min.X, (int)min.Y, (uint)(max.X - min.X), (uint)(max.Y - min.Y));
                device.Drawer.DrawFullScreen(PipelineMaterials.Overlay);
            }
        }

        device.Gl.Disable(EnableCap.ScissorTest);
        Ordered.Clear();
    }
}
