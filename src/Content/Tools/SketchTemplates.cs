using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Xr;
using Runtime;
using Runtime.Inspector;
using Runtime.Player;

using static Content.SprayCanModel;

namespace Content;

/// <summary>The spray can, with its dock and the marker of its aim.</summary>
internal static class SketchTemplates
{
    // The paint's edge thins out into specks, so a stroke looks about half as wide as this.
    private const float StrokeWidth = 0.05f;
    private const float MarkerSize = 0.1f;

    // Stands out on white walls, where yellow would not.
    private static readonly Color Paint = Color.FromRgb(0xFF5A1F);

    // From the controller's tip back into the glove.
    private static readonly Vector3 Grip = new(-0.004f, -0.04f, -0.045f);

    /// <summary>The dock is carried like furniture; the strokes are in the world, and stay where they are.</summary>
    public static void AddSprayCan(SceneObject root)
    {
        // Undo and redo are the strokes'.
        PlacementTemplates.AddMovable(root, withHistory: false);
        PlacementTemplates.AddSnapping(root);
        root.Add<Inspectable>();
        root.Get<Placeable>().Size = new Vector3(2 * BaseRadius, CanHeight, 2 * BaseRadius);
        root.Get<Interactable>().TakesTools = true;
        AddSolid(root, BaseRadius, BaseHeight);
        AddSolid(root, CupRadius, CupHeight);

        var dock = root.AddChild("Seat", CanSeat);
        var can = dock.AddChild("Can");
        var tool = can.Add(new SketchTool
        {
            Nozzle = can.AddChild("Nozzle", Nozzle).Transform,
            StrokeWidth = StrokeWidth,
            StrokeMaterial = new Material(Shader.Get("Tools/SprayPaint")),
            IconHit = AddMarker(root),
        });
        root.Add(new SprayCanRig
        {
            Can = can.Transform,
            Dock = dock.Transform,
            SketchTool = tool,
            Sync = root.Add(new SketchNetworkSync { Tool = tool }),
            RootInteractable = AddHandle(dock),
            PaintedParts = [AddCan(can, Paint), AddDock(root, Paint)],
            SketchColor = Paint,
            GripLocalPosition = Grip,
        });
    }

    public static void AddPortrait(SceneObject stage)
    {
        AddDock(stage, Paint);
        AddCan(stage.AddChild("Can", CanSeat), Paint);
    }

    private static void AddSolid(SceneObject root, float radius, float height) =>
        root.AddChild("Solid", Vector3.Up * (DockBottom + height / 2)).Add(new MeshCollider
        {
            Mesh = new MeshBuilder().Cylinder(radius, height, segments: 12).Build("Dock's solid"),
            IsConvex = true,
        });

    // It stays on the dock, so that a can in a hand neither catches paint nor pushes furniture.
    private static Interactable AddHandle(SceneObject dock)
    {
        var handle = dock.AddChild("Handle");
        handle.Add(new CapsuleCollider { Radius = CanRadius + 0.006f, Height = CanHeight });
        return handle.Add<Interactable>();
    }

    private static Renderer AddMarker(SceneObject root)
    {
        var quad = new MeshBuilder().At(Vector3.Zero, Quaternion.Euler(90, 0, 0)).Quad(MarkerSize, MarkerSize);
        var marker = root.AddChild("Aim marker");
        marker.IsActive = false;
        var renderer = marker.AddMesh(quad.Build(marker.Name), new Material(Shader.Get("Tools/SprayMarker")));
        renderer.CastsShadows = false;
        return renderer;
    }
}
