using Engine;
using Engine.Graphics;
using Engine.Xr;
using Runtime;
using Runtime.Game;
using Runtime.Player;

namespace Content;

/// <summary>
/// The user: a head with the main camera, two hands with their controllers, and the room around them.
/// </summary>
public static class RigTemplates
{
    private const float FieldOfView = 62;
    private const float ReticleSize = 0.03f;
    private const string RoomName = "Room";

    // Above the menus, which themselves show through walls.
    private const int PointerQueue = RenderQueue.Overlay + 100;

    private static readonly Color Idle = new(1, 1, 1, 0.7f);
    private static readonly Color Holding = Color.FromRgb(0xFFC857);

    /// <summary>The root is the world offset, which places and scales the user's room in the virtual world.</summary>
    public static Template Rig { get; } = new("World offset", root =>
    {
        root.Layer = Layers.Rig;
        var origin = root.AddChild("XR origin");
        var head = AddHead(origin);
        var left = AddHand(origin, Handedness.Left);
        var right = AddHand(origin, Handedness.Right);
        AvatarTemplates.AddToHead(head, origin.Add(new XrOrigin { Head = head.Transform, Hands = [left, right] }));

        // Above the palm rather than beside it, where the library would cover what is being furnished.
        var abovePalm = new Vector3(-0.03f, 0.13f, 0.18f);
        origin.Add(new HandMenu { Head = head.Transform, Palm = left.Transform, Offset = abovePalm, Enabled = false });
        AddRoom(origin);

        root.Add<FoveationStarter>();
        root.Add(new FlatViewSwitch { RigTemplate = FlatViewTemplates.Rig, HeadCamera = head.Get<Camera>() });
        root.Add(new SelectionHighlighter { HighlightMaterial = new Material(Shader.Get("Tools/Highlight")) });
    });

    /// <summary>Leaves only the floor of the room, under the virtual world's sky, or closes the room again.</summary>
    internal static void OpenRoomToSky(XrOrigin origin, bool isOpen)
    {
        origin.Head.SceneObject.Get<Camera>().ShowsSky = isOpen;
        origin.SceneObject.FindChild(RoomName)!.Get<MeshRenderer>().Overrides.SetFloat("_IsOpen", isOpen ? 1 : 0);
    }

    private static SceneObject AddHead(SceneObject origin)
    {
        var head = origin.AddChild("Head");
        head.Tag = Camera.MainTag;
        head.Add(new Camera { FieldOfView = FieldOfView, ShowsSky = false });
        head.Add<XRCameraScaleAdjuster>();
        return head;
    }

    private static TrackedHand AddHand(SceneObject origin, Handedness side)
    {
        var hand = origin.AddChild($"{side} hand");
        var aim = hand.AddChild("Aim").Transform;
        ControllerModel.AddTo(hand.AddChild("Controller"), side);
        AvatarTemplates.AddToHand(hand, side);

        var fingertip = hand.AddChild("Fingertip", ControllerModel.Tip)
            .Add(new PokeInteractor { Handedness = side, Mask = LayerMask.Of(Layers.UI) });
        hand.Add(new InteractionGroup
        {
            Members = [fingertip, AddTeleporter(hand, aim, side), AddPointer(hand, aim, side)],
        });
        return hand.Add(new TrackedHand { Handedness = side, Aim = aim });
    }

    private static NearFarInteractor AddPointer(SceneObject hand, Transform aim, Handedness side)
    {
        var holder = hand.AddChild("Pointer", ControllerModel.Tip);
        var pointer = holder.Add(new NearFarInteractor
        {
            Handedness = side,
            RayOrigin = aim,

            // Menus within reach are the fingertip's business.
            NearCaster = holder.Add(new SphereCaster { Mask = ~LayerMask.Of(Layers.UI) }),
            FarCaster = holder.Add(new PrioritizedCurveInteractionCaster { PriorityLayers = LayerMask.Of(Layers.UI) }),
        });
        holder.Add<CurveInteractionCasterScaleAdjuster>();
        holder.Add<XRClickableDeselectHandler>();
        AddRayVisual(pointer, Idle, Holding);
        return pointer;
    }

    private static RayInteractor AddTeleporter(SceneObject hand, Transform aim, Handedness side)
    {
        var holder = hand.AddChild("Teleporter", ControllerModel.Tip);
        var teleporter = holder.Add(new RayInteractor
        {
            Handedness = side,
            RayOrigin = aim,
            // A ruler's point lying on the floor is in nothing's way, so a jump aimed at that floor goes there.
            Caster = holder.Add(new CurveCaster { Mask = ~LayerMask.Of(Layers.UI, Layers.Handle) }),
            InteractionLayers = LayerMask.Of(InteractionLayers.Teleport),
            SelectInput = RigControls.Teleport(side),
        });
        holder.Add<XRRayInteractorScaleAdjuster>();
        holder.Add<CurveInteractionCasterScaleAdjuster>();
        AddRayVisual(teleporter, ControllerModel.Refused, ControllerModel.Accent);
        return teleporter;
    }

    private static void AddRayVisual(Interactor interactor, Color idle, Color selecting)
    {
        var line = interactor.SceneObject.AddChild("Line");
        var reticle = line.AddChild("Reticle").AddMesh(
            new MeshBuilder().Quad(ReticleSize, ReticleSize).Build("Reticle"),
            new Material(Shader.Get("Tools/Reticle")) { Queue = PointerQueue + 1 });
        reticle.CastsShadows = false;
        line.Add(new LineRenderer { Material = new Material(Shader.Get("Tools/RayLine")) { Queue = PointerQueue } });
        line.Add(new RayVisual
        {
            Interactor = interactor,
            Reticle = reticle,
            IdleColor = idle,
            HoverColor = ControllerModel.Accent,
            SelectColor = selecting,
        });
        line.Add<LineRendererScaleAdjuster>();
    }

    private static void AddRoom(SceneObject origin)
    {
        // The shader works out what each pixel looks at; the box only has to surround the head wherever it goes.
        const float BoxSize = 2000;

        var material = new Material(Shader.Get("Room"));
        material.Properties.SetFloat("_PlaySpaceExtent", DesktopSimulator.PlaySpaceExtent);
        var room = origin.AddChild(RoomName);
        room.AddMesh(new MeshBuilder().Box(new Vector3(BoxSize)).Build("Room"), material).CastsShadows = false;
    }
}
