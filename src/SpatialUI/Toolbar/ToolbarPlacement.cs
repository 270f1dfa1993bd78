using Engine;
using Engine.Graphics;

namespace Runtime.SpatialUI;

/// <summary>
/// Finds the toolbar's place: square to the line of sight like every document, with its lower left corner seen at the
/// object's upper right one. Where the view ends too soon for that, as a window's often does, it changes sides and is
/// fitted into the view by the rule that every document keeps (see <see cref="ViewFit"/>); and it moves aside from a
/// document that would be drawn over it.
/// </summary>
internal sealed class ToolbarPlacement
{
    // In tangents of the view. The other side must be this much better, or the toolbar would flicker between the two.
    private const float SideHysteresis = 0.06f;

    private const float Right = 1;

    private float _side = Right;

    /// <summary>Goes back to the right, for another object.</summary>
    public void Reset() => _side = Right;

    /// <param name="size">Of the object, in metres.</param>
    /// <param name="distance">Of the toolbar's plane from the eye, along the line of sight.</param>
    /// <param name="surface">Of the toolbar, in metres, before it is fitted.</param>
    /// <param name="covers">Where documents that are drawn over the toolbar are seen, as tangents.</param>
    /// <returns>Its pose, and the share of its size that it keeps to fit in the view.</returns>
    public (Pose Pose, float Share) Beside(
        Vector3 pivot, Vector3 size, Camera camera, float distance, Vector2 surface, ReadOnlySpan<Rect> covers)
    {
        var eye = camera.Transform.Pose;
        var spread = ViewFit.Spread(camera);
        var top = eye.InverseTransformPoint(pivot + Vector3.Up * size.Y / 2);

        // A point behind the eye is seen at the edge of the near plane, far out of the view, and so is its toolbar.
        var depth = MathF.Max(top.Z, camera.NearClip);
        var (corner, reach) = (top.AsVector2() / depth, MathF.Max(size.X, size.Z) / 2 / depth);
        var extent = surface / distance;
        // An object on the screen, even within the margin that documents keep, may have its toolbar on either side.
        if (IsInView(eye.InverseTransformPoint(pivot), camera.NearClip, spread / ViewFit.UsableView)
            && Moved(-_side, covers) + SideHysteresis < Moved(_side, covers))
        {
            _side = -_side;
        }

        var (placed, share) = Placed(_side, covers);
        var middle = placed.Center * distance;
        return (new Pose(eye.TransformPoint(new Vector3(middle, distance)), eye.Rotation), share);

        Rect Beside(float side) =>
            new(new Vector2(side == Right ? corner.X + reach : corner.X - reach - extent.X, corner.Y), extent);

        // How far the toolbar is from where it belongs.
        float Moved(float side, ReadOnlySpan<Rect> covers) =>
            Vector2.Distance(Placed(side, covers).Area.Center, Beside(side).Center);

        (Rect Area, float Share) Placed(float side, ReadOnlySpan<Rect> covers)
        {
            var wanted = Beside(side);
            var (share, slide) = ViewFit.Of(wanted, spread);
            var shrunk = new Rect(wanted.Position * share, wanted.Size * share);

            // It slides by no more than its own size, so that it leaves the view with its object.
            slide = Vector2.Clamp(slide, -shrunk.Size, shrunk.Size);
            return (Uncovered(shrunk with { X = shrunk.X + slide.X, Y = shrunk.Y + slide.Y }, covers, spread), share);
        }
    }

    private static bool IsInView(Vector3 seen, float nearest, Vector2 spread) =>
        seen.Z > nearest && MathF.Abs(seen.X / seen.Z) <= spread.X && MathF.Abs(seen.Y / seen.Z) <= spread.Y;

    /// <summary>
    /// Moves the area sideways out of each cover that it overlaps, to the nearer side that keeps it in the view. It
    /// stays where it is where neither side does.
    /// </summary>
    private static Rect Uncovered(Rect area, ReadOnlySpan<Rect> covers, Vector2 spread)
    {
        foreach (var cover in covers)
        {
            if (!area.Overlaps(cover))
            {
                continue;
            }

            var (toRight, toLeft) = (cover.Max.X - area.X, cover.X - area.Max.X);
            var fitsRight = cover.Max.X + area.Width <= spread.X;
            var fitsLeft = cover.X - area.Width >= -spread.X;
            var shift = (fitsRight, fitsLeft) switch
            {
                (true, true) => MathF.Abs(toRight) <= MathF.Abs(toLeft) ? toRight : toLeft,
                (true, false) => toRight,
                (false, true) => toLeft,
                _ => 0,
            };
            area = area with { X = area.X + shift };
        }

        return area;
    }
}
