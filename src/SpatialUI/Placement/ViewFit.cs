using Engine;
using Engine.Graphics;

namespace Runtime.SpatialUI;

/// <summary>
/// The one rule by which documents keep inside the view: a document held square to the line of sight shrinks about the
/// point straight ahead until it is no larger than the view less a margin, and then slides in from any edge that it
/// would still cross. Nothing changes for a document that is inside already.
/// </summary>
public static class ViewFit
{
    /// <summary>As a share of the half view, so that a document keeps clear of the window's edge.</summary>
    public const float UsableView = 0.94f;

    /// <summary>The tangents of half the usable view's width and height.</summary>
    public static Vector2 Spread(Camera camera) =>
        new Vector2(camera.Aspect, 1) * float.TanPi(camera.FieldOfView / 360) * UsableView;

    /// <summary>How much an area must shrink, and then slide, to lie inside the usable view.</summary>
    /// <param name="area">
    /// Seen from the eye, as tangents to the right and up of the line of sight: offsets in a plane square to it,
    /// divided by that plane's distance.
    /// </param>
    /// <returns>The share of its size to keep, and the slide in tangents, after shrinking.</returns>
    public static (float Share, Vector2 Slide) Of(Rect area, Vector2 spread)
    {
        if (area is not { Width: > 0, Height: > 0 })
        {
            return (1, Vector2.Zero);
        }

        var share = MathF.Min(1, MathF.Min(2 * spread.X / area.Width, 2 * spread.Y / area.Height));
        var (min, max) = (area.Position * share, area.Max * share);
        var slide = Vector2.Max(-spread - min, Vector2.Zero) + Vector2.Min(spread - max, Vector2.Zero);
        return (share, slide);
    }

    /// <summary>
    /// Where a document is seen from the eye, as tangents like those given to <see cref="Of"/>; empty while it shows
    /// nothing or reaches behind the eye.
    /// </summary>
    public static Rect SeenArea(Pose eye, SceneObject document, float nearest)
    {
        var area = ShownArea(document);
        if (area is not { Width: > 0, Height: > 0 })
        {
            return default;
        }

        var (least, most) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var corner in (ReadOnlySpan<Vector2>)[area.Position, area.Max, new(area.X, area.Max.Y), new(area.Max.X, area.Y)])
        {
            var seen = eye.InverseTransformPoint(document.Transform.TransformPoint(new Vector3(corner, 0)));
            if (seen.Z <= nearest)
            {
                return default;
            }

            (least, most) = (Vector2.Min(least, seen.AsVector2() / seen.Z), Vector2.Max(most, seen.AsVector2() / seen.Z));
        }

        return new Rect(least, most - least);
    }

    /// <summary>What a document's quad shows, in its own plane and units; empty while it shows nothing.</summary>
    public static Rect ShownArea(SceneObject document)
    {
        if (document.Find<MeshFilter>()?.Mesh is not { VertexCount: > 0 } mesh)
        {
            return default;
        }

        var bounds = mesh.Bounds;
        return new Rect(bounds.Min.AsVector2(), (bounds.Max - bounds.Min).AsVector2());
    }
}
