using Engine;
using Engine.Graphics;

namespace Runtime.SpatialUI;

/// <summary>
/// Finds the toolbar's place: its lower left corner is seen at the object's upper right one. Where the view ends too
/// soon for that, as a window's often does, it changes sides and slides into the view.
/// </summary>
internal sealed class ToolbarPlacement
{
    private const float ShortestDirection = 1e-5f;

    // In radians. The other side must be this much better, or the toolbar would flicker between the two.
    private const float SideHysteresis = 0.06f;

    // As a share of the half view.
    private const float UsableView = 0.96f;

    // Sliding turns the quad, which moves its corners again, by less each time.
    private const int SlideSteps = 3;

    private const float Right = 1;

    private float _side = Right;

    /// <summary>Goes back to the right, for another object.</summary>
    public void Reset() => _side = Right;

    /// <param name="size">Of the object, in metres.</param>
    /// <param name="surface">Of the toolbar, in metres.</param>
    public Pose Beside(Vector3 pivot, Vector3 size, Camera camera, float distance, Vector2 surface)
    {
        var eye = camera.Transform.Position;
        var right = DirectionOf(Vector3.Cross(Vector3.Up, pivot - eye));
        var (top, reach) = (pivot + Vector3.Up * size.Y / 2, right * MathF.Max(size.X, size.Z) / 2);
        var view = new View(camera, distance, surface);
        if (view.Contains(pivot) && Overhang(-_side) + SideHysteresis < Overhang(_side))
        {
            _side = -_side;
        }

        return view.PoseAlong(view.SlideIn(DirectionAt(_side), _side, Vector2.UnitX), _side);

        // The height is settled first: a corner far above the view also seems to lie beside it.
        Vector3 DirectionAt(float side) => view.SlideIn(DirectionOf(top + side * reach - eye), side, Vector2.UnitY);

        float Overhang(float side) => MathF.Abs(view.Overhang(DirectionAt(side), side).X);
    }

    private static Vector3 DirectionOf(Vector3 way) =>
        way.Length() > ShortestDirection ? Vector3.Normalize(way) : Vector3.Zero;

    private readonly struct View(Camera camera, float distance, Vector2 surface)
    {
        private readonly Pose _eye = camera.Transform.Pose;

        // The tangents of half the view's width and height.
        private readonly Vector2 _spread =
            new Vector2(camera.Aspect, 1) * float.TanPi(camera.FieldOfView / 360) * UsableView;

        public bool Contains(Vector3 point) => Overhang(point) == Vector2.Zero;

        public Pose PoseAlong(Vector3 direction, float side)
        {
            var rotation = direction == Vector3.Zero ? Quaternion.Identity : Quaternion.LookRotation(direction);
            var toMiddle = rotation * new Vector3(side * surface.X / 2, surface.Y / 2, 0);
            return new Pose(_eye.Position + direction * distance + toMiddle, rotation);
        }

        /// <summary>Slides by no more than the toolbar's size, so that it leaves the view with its object.</summary>
        public Vector3 SlideIn(Vector3 direction, float side, Vector2 axis)
        {
            var farthest = new Vector2(MathF.Atan2(surface.X, distance), MathF.Atan2(surface.Y, distance));
            var (slide, slid) = (Vector2.Zero, direction);
            for (var step = 0; step < SlideSteps; step++)
            {
                slide = Vector2.Clamp(slide - axis * Overhang(slid, side), -farthest, farthest);
                slid = Quaternion.CreateFromAxisAngle(_eye.Rotation * Vector3.Up, slide.X)
                    * (Quaternion.CreateFromAxisAngle(_eye.Rotation * Vector3.Right, -slide.Y) * direction);
            }

            return slid;
        }

        /// <summary>The angles by which the toolbar reaches beyond the view, to the right and upwards.</summary>
        public Vector2 Overhang(Vector3 direction, float side)
        {
            var pose = PoseAlong(direction, side);
            var (least, most) = (Vector2.Zero, Vector2.Zero);
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(-1, -1), new(-1, 1), new(1, -1), new(1, 1)])
            {
                var overhang = Overhang(pose.Position + pose.Rotation * new Vector3(corner * surface / 2, 0));
                (least, most) = (Vector2.Min(least, overhang), Vector2.Max(most, overhang));
            }

            return least + most;
        }

        private Vector2 Overhang(Vector3 point)
        {
            var seen = Quaternion.Inverse(_eye.Rotation) * (point - _eye.Position);
            var angles = new Vector2(MathF.Atan2(seen.X, seen.Z), MathF.Atan2(seen.Y, seen.Z));
            var limits = new Vector2(MathF.Atan(_spread.X), MathF.Atan(_spread.Y));
            return angles - Vector2.Clamp(angles, -limits, limits);
        }
    }
}
