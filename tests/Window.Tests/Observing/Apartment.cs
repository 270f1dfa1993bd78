using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Xr;
using Harness;
using Runtime.AssetManagement;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SharedUI;

namespace Window.Tests;

/// <summary>What a program holds of the session in the sample apartment. All of it runs inside the program.</summary>
internal static class Apartment
{
    public const float CeilingHeight = 2.7f;

    public static readonly Vector3 ChairPlace = new(0.6f, 0, 0.2f);

    // What the mouse holds keeps its distance, so the way runs round the place where the users stand.
    public static readonly Vector3 ChairWay = new(0.65f, 0, -0.35f);
    public static readonly Vector3 BeforeTheDoor = new(0.5f, 0, -1.9f);
    public static readonly Vector3 DoorHandle = new(2.98f, 1.02f, -1.4f);
    public static readonly Vector3 OpenDoorHandle = new(2.4f, 1.02f, -1f);
    public static readonly Vector3 RulerPlace = new(2.2f, 0, -2.6f);

    // The ruler is set down beside the spot that it measures, nearer the user.
    public static readonly Vector3 RulerDrop = new(1.96f, 0, -2.57f);
    public static readonly Vector3 CanPlace = new(2.2f, 0, -2f);
    public static readonly Vector3 StrokeStart = new(3, 1.5f, -2.2f);
    public static readonly Vector3 StrokeWay = new(0, 0.3f, -0.7f);

    public static bool IsLoaded => Door is not null && !Assets.IsLoadingSpawnedAssets;

    public static string[] PieceNames =>
        [.. Scene.Main.FindAll<ObjectAssetLoader>().Select(piece => $"{piece.Name} {piece.AssetGuid}").Order()];

    public static Guid[] PieceGuids =>
        [.. Scene.Main.FindAll<ObjectAssetLoader>().Select(piece => piece.AssetGuid).Distinct()];

    /// <summary>The name of the message that is in the way, if one is.</summary>
    public static string? Prompt => MessageManager.Current.Top?.SceneObject.Name;

    public static SceneBox.SyncState? SceneState =>
        MenuInput.FindShown("Scenes")?.Children.OfType<SceneBox>().SingleOrDefault()?.State;

    public static SceneObject? Door =>
        Scene.Main.FindAll<Rigidbody>().SingleOrDefault(body => body.Name == "Bathroom")?.SceneObject;

    /// <summary>In degrees. The leaf's own space is that of the closed door.</summary>
    public static float DoorAngle => MathF.Abs(float.DeltaAngle(0, Door!.Transform.Rotation.EulerAngles.Y));

    public static string RulerReading => Placed("Ruler")?.Get<RulerVisuals>().Label.Text ?? "";

    public static SprayCanRig Can => Placed("Spray can")!.Get<SprayCanRig>();

    /// <summary>The samples of all finished strokes, in the world.</summary>
    public static Vector3[] Paint =>
    [
        .. Can.SketchTool.Strokes.SelectMany(stroke => stroke.Positions ?? [])
            .Select(sample => Can.SketchTool.StrokeRoot?.TransformPoint(sample) ?? sample),
    ];

    private static IAssetManager Assets => IAssetManager.Current;

    /// <summary>A door leaf by name; the joint that it hangs on is on the host only.</summary>
    public static SceneObject DoorNamed(string name) =>
        Scene.Main.FindAll<GrabNetworkedClickable>().Single(door => door.SceneObject.Name == name).SceneObject;

    public static Vector3 HandleOf(string door) =>
        DoorNamed(door).Transform.TransformPoint(DoorNamed(door).Get<GrabNetworkedClickable>().LocalHandlePosition);

    /// <summary>
    /// A point of the floor a little off the plane of the door's shut leaf, on the side that it opens to, and beyond its
    /// handle, from where the leaf is seen nearly along itself. It is reckoned from the shut leaf, however far the door
    /// stands open now.
    /// </summary>
    public static Vector3 EdgeOnOf(string door)
    {
        const float Beyond = 1.2f;
        const float Off = 0.4f;

        var leaf = DoorNamed(door).Transform;
        var (handle, opened) = (OpenedHandleOf(door, 0), OpenedHandleOf(door, 1));
        var hinge = leaf.TransformPoint(((HingeJoint)leaf.SceneObject.Get<Joint>()).Anchor);
        var along = (handle - hinge with { Y = handle.Y }).Normalized;
        var side = Vector3.Cross(Vector3.Cross(along, opened - handle), along).Normalized;
        return (handle + (along * Beyond) + (side * Off)) with { Y = XrOrigin.Current!.Transform.Position.Y };
    }

    /// <summary>Crouches, as somebody does to look along a handle, in the simulated headset.</summary>
    public static bool LowerTheEyeTo(float height)
    {
        var simulator = (DesktopSimulator)XrSystem.Device!;
        var room = XrOrigin.Current!.Transform;
        simulator.Head = simulator.Head with { Position = simulator.Head.Position with { Y = height - room.Position.Y } };
        return true;
    }

    /// <summary>How far the door has opened: degrees for a hinge, centimetres for a slide.</summary>
    public static float OpeningOf(string door) => DoorNamed(door).Get<Joint>() switch
    {
        HingeJoint hinge => MathF.Abs(hinge.Angle),
        SliderJoint slide => MathF.Abs(slide.Offset) * 100,
        _ => throw new InvalidOperationException($"{door} hangs on no joint here."),
    };

    /// <summary>Where the handle would be with the door opened by that share of its travel.</summary>
    public static Vector3 OpenedHandleOf(string door, float share) =>
        OpenedPointOf(door, DoorNamed(door).Get<GrabNetworkedClickable>().LocalHandlePosition, share);

    /// <summary>
    /// Where a point of the leaf, in the leaf's own space, would be with the door opened by that share.
    /// </summary>
    public static Vector3 OpenedPointOf(string door, Vector3 onTheLeaf, float share)
    {
        var leaf = DoorNamed(door).Transform;
        var point = leaf.TransformPoint(onTheLeaf);
        switch (leaf.SceneObject.Get<Joint>())
        {
            case HingeJoint { Limits: var (min, max) } hinge:
                var anchor = leaf.TransformPoint(hinge.Anchor);
                var turn = Quaternion.AngleAxis((min + max) * share - hinge.Angle, leaf.TransformDirection(hinge.Axis));
                return anchor + turn * (point - anchor);
            case SliderJoint { Limits: var (least, most) } slide:
                return point + leaf.TransformDirection(slide.Axis) * ((least + most) * share - slide.Offset);
            default:
                throw new InvalidOperationException($"{door} has no limited joint here.");
        }
    }

    public static bool IsPromptWaiting(string name) => Prompt == name;

    public static SceneObject RulerPoint(bool isFirst) =>
        Placed("Ruler")!.Get<RulerMeasurement>() is var ruler && isFirst
            ? ruler.PointA.SceneObject
            : ruler.PointB.SceneObject;

    public static bool IsHeld(SceneObject thing) =>
        thing.FindAllInChildren<Interactable>().Any(part => part.IsSelected);

    public static bool IsOver(SceneObject? thing, Vector3 floor) =>
        thing is not null && Vector3.Distance(thing.Transform.Position with { Y = floor.Y }, floor) < 0.15f;

    /// <summary>What has been taken from the library under that name, once it is complete.</summary>
    public static SceneObject? Placed(string name) => Assets.SpawnedAssets
        .Select(entry => Assets.TryGetSpawnedAssetObject(entry.ObjectId, out var placed) ? placed : null)
        .SingleOrDefault(placed => placed?.Name == name && !Assets.IsLoadingSpawnedAssets);

    /// <summary>A piece of the sample's furniture.</summary>
    public static SceneObject Piece(string name) =>
        Scene.Main.FindAll<Placeable>().Single(piece => piece.SceneObject.Name.Contains(name)).SceneObject;

    /// <summary>The box round all that is drawn of the thing.</summary>
    public static Bounds DrawnBounds(SceneObject thing) => thing.FindAllInChildren<Renderer>()
        .Select(renderer => renderer.Bounds).Aggregate((all, next) => all.Including(next));

    /// <summary>The library's tile for a group or a piece.</summary>
    public static Element? Tile(string name) => MenuInput.FindShown("Rows")?.Children
        .FirstOrDefault(tile => tile.DataSource is PlaceableDisplay display && display.Name == name)?.Get<Button>();
}
