using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Xr;
using Mirendo.SharedUI;
using Runtime;
using Runtime.History;
using Runtime.Player;

namespace Content;

/// <summary>The parts of the ruler and of the measurement probe.</summary>
internal static class MeasuringTemplates
{
    // Both points start inside the box in which the ruler was placed, and so never inside a wall.
    private const float PointGrabRadius = 0.07f;

    // It widens the lines as well: to about four pixels in a window of the default size, dark edges included.
    private const float LabelScale = 2.2f;

    // Readings keep their size for a user who looks down on the building as a table model, or leans in close.
    private const float TextSizeMax = 30;
    private const float MinLineWidth = 0.001f;

    // A label floats this share of the way to the eye, which lifts it clear of the wall that it lies along.
    private const float LabelDepthPull = 0.25f;

    private const float GuideCore = 0.6f;
    private const int GuideQueue = RenderQueue.Interface + 1;
    private const int LabelQueue = GuideQueue + 1;

    private static readonly Vector2 LabelPoints = new(112, 32);

    public static void AddRuler(SceneObject root)
    {
        root.Layer = Layers.Handle;
        var a = root.AddChild("Point A", Vector3.Left * (RulerMeasurement.PointSpacing / 2));
        var b = root.AddChild("Point B", Vector3.Right * (RulerMeasurement.PointSpacing / 2));
        var ruler = root.Add(new RulerMeasurement { PointA = a.Transform, PointB = b.Transform });
        AddPoint(a, ruler, RulerMeasurement.Endpoint.A);
        AddPoint(b, ruler, RulerMeasurement.Endpoint.B);
        root.Add(new RulerVisuals
        {
            Line = AddLine(root, MeasuringModels.Tape),
            Label = AddLabel(root, MeasuringModels.Tape, standoff: 0.1f, MeasuringModels.RulerPointRadius),
            PerpendicularGuide = AddGuide(root, MeasuringModels.Depth),
            LevelGuide = AddGuide(root, MeasuringModels.Width),
            PlumbGuide = AddGuide(root, MeasuringModels.Height),
            DiagonalGuide = AddGuide(root, Color.White),
        });
        root.Add<Destroyable>();
    }

    /// <summary>Completes an object that can be carried and snapped.</summary>
    public static void AddProbe(SceneObject root)
    {
        root.Add(new SphereCollider { Radius = MeasuringModels.ProbeRadius });
        root.Get<Placeable>().Size = new Vector3(2 * MeasuringModels.ProbeRadius);
        root.AddMesh(MeasuringModels.Probe(), Plastic(Color.White));
        root.Add(new MeasurementProbe
        {
            RightLeft = AddAxis(root, MeasuringModels.Width),
            UpDown = AddAxis(root, MeasuringModels.Height),
            ForwardBackward = AddAxis(root, MeasuringModels.Depth),
        });
    }

    public static void AddRulerPortrait(SceneObject stage) =>
        stage.AddMesh(MeasuringModels.RulerPortrait(), Plastic(Color.White));

    public static void AddProbePortrait(SceneObject stage) =>
        stage.AddMesh(MeasuringModels.ProbePortrait(), Plastic(Color.White));

    private static Material Plastic(Color color) => new(Shader.Get("Controller")) { Color = color };

    private static void AddPoint(SceneObject point, RulerMeasurement ruler, RulerMeasurement.Endpoint endpoint)
    {
        point.AddMesh(MeasuringModels.RulerPoint(), Plastic(Color.White)).CastsShadows = false;
        point.Add(new SphereCollider { Radius = PointGrabRadius });
        point.Add<Interactable>();
        point.Add(new RulerMeasurePoint { Ruler = ruler, Endpoint = endpoint });
        point.Add<LocalClickableReplayable>();
    }

    private static ProbeAxis AddAxis(SceneObject probe, Color color)
    {
        var axis = probe.AddChild("Probe axis");
        axis.Layer = Layers.Handle;
        var (arrow, icon, paint) = (MeasuringModels.Arrowhead(), MeasuringModels.SurfaceIcon(), Plastic(color));
        return axis.Add(new ProbeAxis
        {
            Line = AddLine(axis, color, MeasuringModels.ArrowLength),
            Label = AddLabel(axis, color, standoff: 0.05f, MeasuringModels.SurfaceIconRadius),
            Arrows = (AddMark(arrow), AddMark(arrow)),
            Icons = (AddMark(icon), AddMark(icon)),
        });

        Transform AddMark(Mesh mesh)
        {
            var mark = axis.AddChild(mesh.Name);
            mark.AddMesh(mesh, paint).CastsShadows = false;
            return mark.Transform;
        }
    }

    private static MeasureLine AddLine(SceneObject parent, Color color, float inset = 0)
    {
        var line = parent.AddChild("Line");
        var material = new Material(Shader.Get("Tools/MeasureLine")) { Color = color };
        return line.Add(new MeasureLine
        {
            Line = line.Add(new LineRenderer { Material = material, Enabled = false }),
            MinLineWidth = MinLineWidth,
            Inset = inset,
        });
    }

    // Thinner than the ruler's own line and drawn over it, so that a snap shows as a coloured core.
    private static MeasureLine AddGuide(SceneObject ruler, Color color)
    {
        var guide = AddLine(ruler, color);
        guide.Line.WidthMultiplier = GuideCore;
        guide.Line.Material!.Queue = GuideQueue;
        return guide;
    }

    /// <param name="endRadius">Of the marks at the ends of the line, which the label keeps clear of.</param>
    private static DistanceLabel AddLabel(SceneObject parent, Color color, float standoff, float endRadius)
    {
        const float MetresPerPoint =
            DistanceLabel.ReferenceDistance / LabelScale / DocumentQuad.PointsPerMetreAtOneMetre;

        var label = parent.AddChild("Label");
        label.Transform.LocalScale = new Vector3(LabelScale);
        var document = label.Add(new Document
        {
            Markup = MarkupTemplate.Load("UI/Measuring/DistanceLabel.xml"),
            Theme = Theme.Sheet,
            Size = LabelPoints,
            Scale = 2,
        });
        var style = document.Root.Get("Distance").Style;
        style.BorderTopColor = style.BorderRightColor = style.BorderBottomColor = style.BorderLeftColor = color;

        var size = LabelPoints * MetresPerPoint;
        var material = new Material(Shader.Panel) { Texture = document.TargetTexture, Queue = LabelQueue };
        material.Properties.SetFloat("_DepthPull", LabelDepthPull);
        var face = label.AddChild("Face").AddMesh(new MeshBuilder().Quad(size.X, size.Y).Build("Label"), material);
        face.CastsShadows = false;
        return label.Add(new DistanceLabel
        {
            Document = document,
            Face = face,
            Standoff = standoff,
            EndRadius = endRadius,
            TextSizeMax = TextSizeMax,
        });
    }
}
