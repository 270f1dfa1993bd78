using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Physics;
using Engine.Xr;
using Runtime;
using Runtime.History;
using Runtime.Player;

namespace Content;

/// <summary>What makes an object movable, snapping or a door, and the outline that stands for one to be placed.</summary>
public static class PlacementTemplates
{
    // Far heavier than a door, so that a cabinet is not thrown about by its own.
    private const float FurnitureKilograms = 30;

    // The rate a second at which a carried object closes the way to its target. It acts twice in a row, on the server
    // after the holder and on every other peer after the server, so the default of 10 showed a move to the others a
    // good tenth of a second late; at 20 a step still covers less than half the way, and does not overshoot.
    private const float FollowRate = 20;

    // With these a door follows the hand within a fifth of a second without swinging past it, and stays where it is
    // let go. A drawer, which has to move all of its mass, takes a little longer.
    private const float DoorKilograms = 2;
    private const float DoorDamping = 16;
    private const float DoorNewtonsPerMetre = 130;
    private const float DoorMostNewtons = 60;

    // Round outlines are seen from close by, in the hand.
    private const int PreviewSegments = 32;

    private static readonly Color Landing = Color.FromRgb(0x4DB8FF);
    private static readonly Color Fits = Color.FromRgb(0x3DD68C);
    private static readonly Color DoesNotFit = Color.FromRgb(0xF0584A);

    /// <summary>Switches itself off on waking, until a drag begins.</summary>
    public static Template PreviewGhost { get; } = new("Placement preview", root =>
    {
        var valid = new Material(Shader.Get("Tools/PlacementBox")) { Color = Fits };
        var invalid = new Material(valid) { Color = DoesNotFit };
        root.Layer = Layers.UI;
        var shapes = new Dictionary<PlacementShape, Mesh>
        {
            [PlacementShape.Box] = new MeshBuilder().Box(Vector3.One).Build("Placement box"),
            [PlacementShape.Cylinder] =
                new MeshBuilder().Cylinder(0.5f, 1, PreviewSegments).Build("Placement cylinder"),
            [PlacementShape.Sphere] = new MeshBuilder().Sphere(0.5f, PreviewSegments).Build("Placement sphere"),
        };
        root.AddMesh(shapes[PlacementShape.Box], valid).CastsShadows = false;
        root.Add(new PreviewGhost { ValidMaterial = valid, InvalidMaterial = invalid, Shapes = shapes });
    });

    /// <summary>Lets users carry the object, undo that and delete it. It stays where it is let go.</summary>
    /// <param name="root">The root of a networked object.</param>
    /// <param name="withHistory">False for an object whose undo means something else.</param>
    public static void AddMovable(SceneObject root, bool withHistory = true)
    {
        root.Layer = Layers.Placeable;
        root.Add(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = FurnitureKilograms });
        root.Add(new ClickableBaseInteractable { SelectMode = SelectMode.Multiple });
        root.Add(new RigidbodyRepresentation { LinearSpeed = FollowRate, AngularSpeed = FollowRate });
        root.Add<GrabRepresentation>();
        if (withHistory)
        {
            root.Add<NetworkClickableReplayable>();
        }

        root.Add<Destroyable>();
    }

    /// <summary>Lets a movable object be selected, and snap to a surface: downwards, unless told otherwise.</summary>
    public static void AddSnapping(SceneObject root)
    {
        root.Add(new SnapToDirection { Enabled = false });
        root.Add(new GhostRenderer { GhostMaterial = new Material(Shader.Get("Tools/Ghost")) { Color = Landing } });
        root.Add<Placeable>();
    }

    /// <summary>All of a door but its joint, which comes with its document.</summary>
    public static void AddDoor(SceneObject root)
    {
        root.Layer = Layers.Placeable;
        root.Add(new Rigidbody
        {
            IsKinematic = true,
            UseGravity = false,
            Mass = DoorKilograms,
            LinearDamping = DoorDamping,
            AngularDamping = DoorDamping,
        });
        root.Add<NetworkTransform>();
        root.Add<NetworkRigidbody>();
        root.Add<XRNetworkGrabInteractable>();
        root.Add<GrabNetworkedClickable>();
        root.Add(new ForceGrabInteractable { MoveForce = DoorNewtonsPerMetre, MoveForceLimit = DoorMostNewtons });
    }
}
