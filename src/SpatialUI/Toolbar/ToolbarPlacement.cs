using Engine;
using Engine.Graphics;

namespace Runtime.SpatialUI;

/// <summary>
/// Finds the toolbar's place: square to the line of sight like every document, with its lower left corner seen at the
/// object's upper right one. Where the view ends too soon for that, as a window's often does, it changes sides and is
/// fitted into the view by the rule that every document keeps (see <see cref="ViewFit"/>); it moves aside from a
/// document that would be drawn over it; and it steps off a measurement's reading, which it would hide.
/// </summary>
internal sealed class ToolbarPlacement
{
    // In tangents of the view. The other side must be this much better, or the toolbar would flicker between the two.
    private const float SideHysteresis = 0.06f;

    // In tangents of the view, a few pixels: between a reading and the toolbar that stepped off it.
    private const float ReadingGap = 0.006f;

    // In tangents of the view: rounding, not a real step out of it.
    private const float OutsideTolerance = 1e-4f;

    private const float Right = 1;

    private float _side = Right;

    /// <summary>Goes back to the right, for another object.</summary>
    public void Reset() => _side = Right;

    /// <param name="size">Of the object, in metres.</param>
    /// <param name="distance">Of the toolbar's plane from the eye, along the line of sight.</param>
    /// <param name="surface">Of the toolbar, in metres, before it is fitted.</param>
    /// <param name="covers">Where documents that are drawn over the toolbar are seen, as tangents.</param>
    /// <param name="readings">Where measurements' readings are seen, as tangents; the toolbar would hide them.</param>
    /// <returns>Its pose, and the share of its size that it keeps to fit in the view.</returns>
    public (Pose Pose, float Share) Beside(
        Vector3 pivot,
        Vector3 size,
        Camera camera,
        float distance,
        Vector2 surface,
        ReadOnlySpan<Rect> covers,
        ReadOnlySpan<Rect> readings)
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
            && Moved(-_side, covers, readings) + SideHysteresis < Moved(_side, covers, readings))
        {
            _side = -_side;
        }

        var (placed, share) = Placed(_side, covers, readings);
        var middle = placed.Center * distance;
        return (new Pose(eye.TransformPoint(new Vector3(middle, distance)), eye.Rotation), share);

        Rect Beside(float side) =>
            new(new Vector2(side == Right ? corner.X + reach : corner.X - reach - extent.X, corner.Y), extent);

        // How far the toolbar is from where it belongs.
        float Moved(float side, ReadOnlySpan<Rect> covers, ReadOnlySpan<Rect> readings) =>
            Vector2.Distance(Placed(side, covers, readings).Area.Center, Beside(side).Center);

        (Rect Area, float Share) Placed(float side, ReadOnlySpan<Rect> covers, ReadOnlySpan<Rect> readings)
        {
            var wanted = Beside(side);
            var (share, slide) = ViewFit.Of(wanted, spread);
            var shrunk = new Rect(wanted.Position * share, wanted.Size * share);

            // It slides by no more than its own size, so that it leaves the view with its object.
            slide = Vector2.Clamp(slide, -shrunk.Size, shrunk.Size);
            var uncovered = Uncovered(shrunk with { X = shrunk.X + slide.X, Y = shrunk.Y + slide.Y }, covers, spread);
            return (OffReadings(uncovered, readings, covers, spread), share);
        }
    }

    /// <summary>
    /// Moves an area that lies over a reading to the nearest place beside any reading, above, below or to a side, that
    /// lies over none, reaches no further out of the view and into no document drawn over it that it was not in
    /// already. It stays where it is where there is no such place.
    /// </summary>
    private static Rect OffReadings(Rect area, ReadOnlySpan<Rect> readings, ReadOnlySpan<Rect> covers, Vector2 spread)
    {
        if (!OverlapsAny(area, readings))
        {
            return area;
        }

        var (best, nearest) = (area, float.MaxValue);
        var outside = Outside(area, spread) + OutsideTolerance;
        foreach (var reading in readings)
        {
            foreach (var moved in (ReadOnlySpan<Rect>)
                [
                    area with { Y = reading.Max.Y + ReadingGap },
                    area with { Y = reading.Y - ReadingGap - area.Height },
                    area with { X = reading.Max.X + ReadingGap },
                    area with { X = reading.X - ReadingGap - area.Width },
                ])
            {
                var shift = Vector2.Distance(moved.Position, area.Position);
                if (shift < nearest
                    && !OverlapsAny(moved, readings)
                    && Outside(moved, spread) <= outside
                    && !EntersAny(moved, area, covers))
                {
                    (best, nearest) = (moved, shift);
                }
            }
        }

        return best;
    }

    private static bool OverlapsAny(Rect area, ReadOnlySpan<Rect> others)
    {
        foreach (var other in others)
        {
            if (area.Overlaps(other))
            {
                return true;
            }
        }

        return false;
    }

    private static bool EntersAny(Rect moved, Rect area, ReadOnlySpan<Rect> others)
    {
        foreach (var other in others)
        {
            if (moved.Overlaps(other) && !area.Overlaps(other))
            {
                return true;
            }
        }

        return false;
    }

    // How far the area reaches beyond the view at its farthest edge; 0 inside it.
    private static float Outside(Rect area, Vector2 spread)
    {
        var beyond = Vector2.Max(-spread - area.Position, area.Max - spread);
        return MathF.Max(MathF.Max(beyond.X, beyond.Y), 0);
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
