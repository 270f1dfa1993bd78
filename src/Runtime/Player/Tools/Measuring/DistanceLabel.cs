using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Runtime.Player;

/// <summary>Shows a length in metres, facing the camera and equally large on the screen from near and far.</summary>
public sealed class DistanceLabel : Component
{
    /// <summary>From this many metres away, a label has the scale that its template gave it.</summary>
    public const float ReferenceDistance = 10;

    // Of the label's height: the strip of the screen between the reading and what it measures.
    private const float GapShare = 0.25f;

    // About five degrees on either side of upright, in which a line keeps the reading on the side it had; else a
    // hand that holds a line upright would make the reading jump from side to side.
    private const float UprightSine = 0.09f;

    private const float ShortestOnImage = 1e-6f;

    // Of the half view: the reading stands beside the part of its line that lies within this much of the view, so
    // that the reading itself stays on the screen whenever the line is.
    private const float AnchorView = 0.8f;

    private static readonly List<DistanceLabel> ShownLabels = [];

    private Label _label = null!;
    private float _metres = float.NaN;
    private Vector2 _side = Vector2.UnitY;

    /// <summary>Holds a label named "Distance".</summary>
    public required Document Document { get; init; }

    /// <summary>
    /// The quad that shows the document, on a child of the label, centred on it. It moves within the label so that it
    /// covers neither the line nor the marks at its ends.
    /// </summary>
    public required MeshRenderer Face { get; init; }

    /// <summary>How many metres the label floats in front of its <see cref="Anchor"/>.</summary>
    public required float Standoff { get; init; }

    /// <summary>How far the marks at the two ends of the line reach around them, in the units of the label's parent.</summary>
    public float EndRadius { get; init; }

    /// <summary>The label grows with its distance up to this many times its <see cref="InitialScale"/>.</summary>
    public float TextSizeMax { get; init; } = 3;

    /// <summary>Every reading that is shown, for what is placed beside an object and must not hide one.</summary>
    public static IReadOnlyList<DistanceLabel> Shown => ShownLabels;

    public float InitialScale { get; private set; }

    public Vector3 Anchor { get; private set; }

    /// <summary>The ends of the line that the label reads, in the world.</summary>
    public (Vector3 Start, Vector3 End) Span { get; private set; }

    public string Text => _label.Text;

    /// <param name="anchor">A point of the line, which the label stands beside.</param>
    public void Show(float metres, Vector3 anchor, Vector3 start, Vector3 end)
    {
        (Anchor, Span) = (anchor, (start, end));
        if (metres != _metres)
        {
            (_metres, _label.Text) = (metres, $"{metres:F2} m");
        }
    }

    public void FitTo(Camera camera)
    {
        var eye = camera.Transform.Position;
        var shown = ShownAnchor(camera, AnchorView) ?? ShownAnchor(camera, 1);
        var anchor = shown ?? Anchor;
        var position = anchor + (eye - anchor).Normalized * Standoff;

        // The face stands square to the view, so its image shrinks with its depth, not with its distance: grown with
        // the distance, a reading beside the viewer, as at the edge of the view or slid in from beyond it, would
        // fill the screen.
        var depth = MathF.Max(Vector3.Dot(position - eye, camera.Transform.Forward), camera.NearClip);
        var growth = MathF.Min(depth / ReferenceDistance, TextSizeMax);
        Transform.Pose = new Pose(position, Quaternion.LookRotation(camera.Transform.Forward));
        Transform.LocalScale = new Vector3(InitialScale * growth);
        if (Clearance(camera, slidesIn: shown is not null) is { } clearance)
        {
            Face.Transform.LocalPosition = clearance;
        }
    }

    protected override void OnAwake()
    {
        (InitialScale, _label) = (Transform.LocalScale.X, Document.Root.Get<Label>("Distance"));

        // Furniture in front of a line would hide the reading of a line that is plainly in view. Its queue still comes
        // before the documents', so that a document, which is nearer, hides it.
        Face.Material!.SetKeyword(Keywords.OnTop, true);
    }

    protected override void OnEnable() => ShownLabels.Add(this);

    protected override void OnDisable() => ShownLabels.Remove(this);

    private static Vector2 HalfView(Camera camera) =>
        new Vector2(camera.Aspect, 1) * float.TanPi(camera.FieldOfView / 360);

    /// <summary>The middle of the part of the line inside that share of the view, if any of it is.</summary>
    private Vector3? ShownAnchor(Camera camera, float share)
    {
        var (start, end) = Span;
        var eye = camera.Transform.Pose;
        var (a, b) = (eye.InverseTransformPoint(start), eye.InverseTransformPoint(end));
        var spread = HalfView(camera) * share;
        var (from, to) = (0f, 1f);

        // Each side of the view is a plane on whose inner side the measure is positive, and it changes evenly along
        // the line.
        Clip(a.Z - camera.NearClip, b.Z - camera.NearClip);
        Clip((a.Z * spread.X) - a.X, (b.Z * spread.X) - b.X);
        Clip((a.Z * spread.X) + a.X, (b.Z * spread.X) + b.X);
        Clip((a.Z * spread.Y) - a.Y, (b.Z * spread.Y) - b.Y);
        Clip((a.Z * spread.Y) + a.Y, (b.Z * spread.Y) + b.Y);
        return from <= to ? Vector3.Lerp(start, end, (from + to) / 2) : null;

        void Clip(float atStart, float atEnd)
        {
            if (atStart < 0 && atEnd < 0)
            {
                (from, to) = (1, 0);
            }
            else if (atStart < 0)
            {
                from = MathF.Max(from, atStart / (atStart - atEnd));
            }
            else if (atEnd < 0)
            {
                to = MathF.Min(to, atStart / (atStart - atEnd));
            }
        }
    }

    /// <summary>
    /// Where the face goes within the label: off the line's image by its own half extent and a gap, on the side of
    /// the viewer's up, and past the marks at the ends where the line's image is too short to hold it between them.
    /// Null while the whole line lies behind the near plane.
    /// </summary>
    /// <param name="slidesIn">Whether some of the line is in view, so that its reading must be too.</param>
    private Vector3? Clearance(Camera camera, bool slidesIn)
    {
        // On the image plane at unit depth, in the label's own right and up, which face the camera squarely.
        var (eye, forward, near) = (camera.Transform.Position, camera.Transform.Forward, camera.NearClip);
        var (right, up) = (Transform.Right, Transform.Up);
        var (start, end) = Span;
        var (startDepth, endDepth) = (Vector3.Dot(start - eye, forward), Vector3.Dot(end - eye, forward));
        if (startDepth < near && endDepth < near)
        {
            return null;
        }

        // The marks are the label's siblings, and so share the scale of the world that the label's parent is in.
        var scale = Transform.WorldScale.X;
        var endRadius = EndRadius * scale / Transform.LocalScale.X;

        // An end behind the near plane is off the screen, and so is its mark.
        var crossing = Vector3.Lerp(start, end, float.InverseLerp(startDepth, endDepth, near));
        (Vector2 Point, float Radius) first =
            startDepth < near ? (OnImage(crossing), 0) : (OnImage(start), endRadius / startDepth);
        (Vector2 Point, float Radius) last =
            endDepth < near ? (OnImage(crossing), 0) : (OnImage(end), endRadius / endDepth);
        var depth = Vector3.Dot(Transform.Position - eye, forward);
        var half = Face.Mesh!.Bounds.Extents.AsVector2() * scale / depth;
        var gap = GapShare * 2 * half.Y;
        var view = HalfView(camera);

        var line = last.Point - first.Point;
        var along = line.Length() > ShortestOnImage ? Vector2.Normalize(line) : Vector2.UnitX;
        var side = new Vector2(-along.Y, along.X);
        if (MathF.Abs(side.Y) < UprightSine ? Vector2.Dot(side, _side) < 0 : side.Y < 0)
        {
            side = -side;
        }

        var middle = OnImage(Transform.Position);
        var (halfAlong, halfAcross) = (Extent(along), Extent(side));
        var pastMarks = MathF.Max(Overlap(first), Overlap(last));
        var away = halfAcross + gap + pastMarks;

        // At the edge of the view, the reading takes the side of the line that keeps it on the screen.
        if (!IsOnScreen(middle + side * away) && IsOnScreen(middle - side * away))
        {
            side = -side;
        }

        _side = side;

        // Where neither side is on the screen, as beside a line that leaves the view near its end, it slides in; the
        // reading of a line wholly out of view stays beside it, out of view too.
        var centre = middle + side * away;
        var room = Vector2.Max(view - half, Vector2.Zero);
        var slide = slidesIn ? Vector2.Clamp(centre, -room, room) - centre : Vector2.Zero;
        var offset = (side * away + slide) * depth / scale;
        return new Vector3(offset.X, offset.Y, 0);

        Vector2 OnImage(Vector3 point)
        {
            var way = point - eye;
            return new Vector2(Vector3.Dot(way, right), Vector3.Dot(way, up)) / Vector3.Dot(way, forward);
        }

        bool IsOnScreen(Vector2 centre) =>
            MathF.Abs(centre.X) + half.X <= view.X && MathF.Abs(centre.Y) + half.Y <= view.Y;

        float Extent(Vector2 direction) => half.X * MathF.Abs(direction.X) + half.Y * MathF.Abs(direction.Y);

        // A mark that lies beyond the face along the line leaves it room; else the face must clear it sideways.
        float Overlap((Vector2 Point, float Radius) mark) =>
            MathF.Abs(Vector2.Dot(mark.Point - middle, along)) - mark.Radius < halfAlong + gap ? mark.Radius : 0;
    }
}
