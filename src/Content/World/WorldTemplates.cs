/*
 * Builds the objects with which the user moves, aligns and hides the virtual world, with meshes
 * from WorldModels. Three templates cover the world origin, a boundary post and the location
 * panel, and PlayspacePage hands the post template on. FitOutRig works on an existing rig: it
 * finds the room, adds the two alignment markers, the two-handed world grab, Presence and the
 * teleport shortcut. Presence is made before its listeners, because its visibility event drives
 * both the markers and the room's opening to the sky.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Xr;
using Mirendo.SharedUI;
using Runtime;
using Runtime.Alignment;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;

namespace Content;

/// <summary>What ties the user's room to the virtual world: the ways to move it, to align it and to hide it.</summary>
public static class WorldTemplates
{
    /// <summary>
    /// Metres from the origin marker to the target marker at the start, along their parent's
    /// forward axis; grabbing either one changes it.
    /// </summary>
    private const float MarkerSpacing = 1.5f;

    /// <summary>
    /// Serves as both the camera's mask and the far casters' mask, so that what is drawn and what a
    /// ray can reach cover the same layers.
    /// </summary>
    private static readonly LayerMask RealWorld = LayerMask.Of(Layers.UI, Layers.Rig);

    /// <summary>It must stand, unmoved, under the same parent as the rig.</summary>
    public static Template Origin { get; } = new("World placement", root =>
    {
        root.Layer = Layers.Rig;
        // The indicators become children of root, beside the world origin and not below it, so
        // moving that object does not carry them along.
        root.AddChild("World origin").Add(new WorldOrigin
        {
            TeleportIndicator = AddIndicator(root, "Teleport indicator", ControllerModel.Accent),
            RefusedIndicator = AddIndicator(root, "Refused teleport indicator", ControllerModel.Refused),
        });
    });

    public static Template BoundaryMarker { get; } = new("Boundary marker", root =>
    {
        // Layers.Rig is in each of the three masks that FitOutRig gives to Presence, so these
        // masks leave the post visible and within reach.
        root.Layer = Layers.Rig;
        root.AddMesh(WorldModels.BoundaryPost(), new Material(Shader.Get("Controller"))).CastsShadows = false;
        // The capsule spans y from -0.05 to 1.15, around the post and the knob centred at 1.05,
        // and is far wider than the post's 0.018 so that it is easy to grab.
        root.Add(new CapsuleCollider { Center = Vector3.Up * 0.55f, Radius = 0.12f, Height = 1.2f });
        root.Add<XRLocalFloorLockedGrabTransformer>();
        root.Add<GrabInteractable>();
    });

    public static Template LocationPanel { get; } =
        new("Location panel", root => root.Add<LocationWorldAlignmentDocument>());

    internal static PlayspacePage PlayspacePage() => new()
    {
        BoundaryMaterial = new Material(Shader.Get("Boundary")) { Color = ControllerModel.Accent },
        BoundaryMarkerTemplate = BoundaryMarker,
    };

    private static Transform AddIndicator(SceneObject root, string name, Color color)
    {
        var indicator = root.AddChild(name);
        // The mesh holds the colour and the fading alpha in its vertices, hence a white,
        // transparent material. The rising band is a single surface, seen from inside the ring as
        // well as from outside, hence both sides.
        var glow = Material.Unlit(Color.White, Keywords.Transparent, Keywords.DoubleSided);
        indicator.AddMesh(WorldModels.TeleportIndicator(color), glow).CastsShadows = false;
        indicator.IsActive = false;
        return indicator.Transform;
    }

    /// <summary>Completes a rig that has its head and hands and has not woken yet.</summary>
    internal static void FitOutRig(SceneObject worldOffset)
    {
        // Single throws unless exactly one XrOrigin is found; inactive objects count because the
        // rig has not woken yet.
        var room = worldOffset.FindAllInChildren<XrOrigin>(includeInactive: true).Single();
        // One parent for both handles and both pins, so that a single IsActive shows or hides them
        // together.
        var markers = worldOffset.AddChild("Room markers");
        room.SceneObject.Add(new AlignmentLocomotion
        {
            WorldOffset = worldOffset.Transform,
            OriginMarker = AddMarker(markers, "Origin", 1, Vector3.Zero, arrow => arrow.AlignOrigin()),
            TargetMarker = AddMarker(
                markers, "Target", 2, Vector3.Forward * MarkerSpacing, arrow => arrow.AlignTarget()),
        });

        worldOffset.Add(new GrabWorldMovement
        {
            LeftGrabAction = RigControls.GrabWorld(Handedness.Left),
            RightGrabAction = RigControls.GrabWorld(Handedness.Right),
            LeftController = room.Hands.Single(hand => hand.Handedness == Handedness.Left).Transform,
            RightController = room.Hands.Single(hand => hand.Handedness == Handedness.Right).Transform,
        });

        var presence = worldOffset.Add(new Presence
        {
            UserPresenceAction = RigControls.UserPresence(),
            ToggleAction = RigControls.ToggleVirtualWorld(),
            Camera = room.Head.SceneObject.Get<Camera>(),
            Casters = worldOffset.FindAllInChildren<InteractionCaster>(includeInactive: true),
            CameraLayerMask = RealWorld,
            CasterNearLayerMask = LayerMask.Of(Layers.Rig),
            CasterFarLayerMask = RealWorld,
        });

        // The markers go on points of the real room, and would only be in the way inside a building.
        presence.VirtualWorldVisibilityChanged += isShown => markers.IsActive = !isShown;
        // Takes the flag as it is, while the markers take it inverted. Both handlers run only when
        // the event is raised; no starting state is set here.
        presence.VirtualWorldVisibilityChanged += isShown => RigTemplates.OpenRoomToSky(room, isShown);
        worldOffset.Add(new FirstSceneReveal { Presence = presence });

        // The spread copies the rays found at this moment, so the hands must already have theirs,
        // and a ray added later is not included.
        worldOffset.Add(new TeleportShortcut
        {
            Surface = AddTableModelSurface(room.SceneObject),
            Head = room.Head,
            Rays = [.. worldOffset.FindAllInChildren<RayInteractor>(includeInactive: true)],
        });
    }

    /// <summary>
    /// Makes two siblings: a handle without a mesh, which is grabbed, and a visible pin that
    /// follows it. The handle's transform is returned, so AlignmentLocomotion works with what the
    /// hand moves and not with the pin.
    /// </summary>
    private static Transform AddMarker(
        SceneObject markers, string name, int number, Vector3 position, Action<AlignmentArrow> align)
    {
        const float Height = WorldModels.MarkerHeight;

        var handle = markers.AddChild(name, position);
        // With a Height of 0.42 the capsule is 0.67 tall and centred at 0.21, so it spans y from
        // -0.125 to 0.545 and takes in the label at the top.
        handle.Add(new CapsuleCollider { Center = Vector3.Up * (Height / 2), Radius = 0.13f, Height = Height + 0.25f });
        handle.Add<XRLocalFloorLockedGrabTransformer>();

        // What is seen stays upright, however the hand tilts what it holds.
        var pin = markers.AddChild($"{name} pin", position);
        var label = pin.AddChild("Number", Vector3.Up * Height);
        var plastic = new Material(Shader.Get("Controller"));
        pin.Add(new LockRelativePositionToSibling { Sibling = handle.Transform });
        pin.AddMesh(WorldModels.MarkerPin(number), plastic).CastsShadows = false;
        label.AddMesh(WorldModels.MarkerLabel(number), Material.Unlit(Color.White)).CastsShadows = false;

        // For the last centimetres, when the user stands over the marker.
        var crosshair = pin.AddChild("Crosshair");
        crosshair.AddMesh(WorldModels.MarkerCrosshair(), Material.Unlit(Color.White)).CastsShadows = false;
        crosshair.Add(new HideBasedOnCameraAngle { MaximumAngle = 35 });

        var arrow = pin.Add(new AlignmentArrow { Number = label.Transform });
        // Runs once no hand holds the handle any more. The rotation is cleared first, so that
        // align never sees the turn or tilt that the hand left behind.
        handle.Add<GrabInteractable>().LastSelectExited += _ =>
        {
            handle.Transform.LocalRotation = Quaternion.Identity;
            align(arrow);
        };
        return handle.Transform;
    }

    private static SceneObject AddTableModelSurface(SceneObject room)
    {
        // Turns layout points into metres: 160 by 40 points become a quad of about 0.168 by 0.042.
        const float LabelPointsPerMetre = 950;
        var labelSize = new Vector2(160, 40);

        var surface = room.AddChild("Table model");
        // Spans y from -0.085 to 0.065 and z from -0.04 to 0.04, so one box takes in the token and
        // most of the label, which lies in the plane of its front face.
        surface.Add(new BoxCollider { Center = new Vector3(0, -0.01f, 0), Size = new Vector3(0.15f, 0.15f, 0.08f) });
        surface.Add<GlobalScaledAlignmentInteractable>();
        // The right-hand rotation applies first: the house turns about its own upright axis and is
        // then tipped about the surface's x axis.
        surface.AddChild("Token", default, Quaternion.Euler(-32, 0, 0) * Quaternion.Euler(0, 32, 0))
            .AddMesh(WorldModels.TableModelToken(), new Material(Shader.Get("Controller"))).CastsShadows = false;

        var label = surface.AddChild("Label", new Vector3(0, -0.066f, -0.04f));
        var document = label.Add(new Document
        {
            Markup = MarkupTemplate.Load("UI/World/TableModelLabel.xml"),
            Theme = Theme.Sheet,
            Size = labelSize,
            Scale = 2,
        });
        // The quad shows the texture that the document paints into, so the document has to exist
        // before this material.
        label.AddMesh(
            new MeshBuilder().Quad(labelSize.X / LabelPointsPerMetre, labelSize.Y / LabelPointsPerMetre).Build("Label"),
            new Material(Shader.Panel) { Texture = document.TargetTexture }).CastsShadows = false;
        surface.IsActive = false;
        return surface;
    }
}
