/*
 * Acts as a user who picks targets, positions and pauses at random from a seed. DoAsync waits a
 * few frames, chooses a hand and turns one Deed into hand movements, button presses or requests to
 * the manager. The deeds share a few steps: Any picks a target, ReachAsync moves the hand there,
 * and DragAsync or ClickAsync uses it. Objects can vanish during any wait, so targets are checked
 * again after waiting. The hands and the current selection outlast a deed, so one deed can affect
 * the next.
 */
using Content;
using Engine;
using Engine.Networking;
using Engine.Xr;
using Harness;
using Runtime.AssetManagement;
using Runtime.Interfaces;
using Runtime.Player;
using Scenario.Tests.Objects;

using static Scenario.Tests.Assets.SampleAssets;

namespace Scenario.Tests.Endurance;

/// <summary>
/// Does one thing with the headset's hands, or with what a button calls. Like a person it does not wait for the
/// server, and carries on when the object or the session goes from under its hands. It runs inside a peer.
/// </summary>
internal sealed class RestlessUser(int seed, Guid scene, Guid[] furniture)
{
    /// <summary>
    /// Compared with the list as this peer knows it. Requests still on their way are not counted,
    /// so the session can go somewhat above this.
    /// </summary>
    private const int MostObjects = 20;

    /// <summary>
    /// All choices come from this one generator, so adding or moving a draw changes all that
    /// follows for the same seed.
    /// </summary>
    private readonly Random _random = new(seed);

    public static bool IsInSession => Peer.Network.IsConnectedClient;

    public static List<T> All<T>()
        where T : Component => Scene.Main.FindAll<T>();

    /// <summary>Returns whether the deed found something to act on.</summary>
    public async Task<bool> DoAsync(Deed deed)
    {
        await FramesAsync(_random.Next(1, 8));
        var hand = _random.Next(2) == 0 ? Showroom.Device.Left : Showroom.Device.Right;
        // Asked after the wait, during which the session may have ended; in that case the deed is
        // not started. The last arm takes LoadScene and whatever has no arm of its own, so a new
        // Deed needs one.
        return IsInSession && deed switch
        {
            Deed.Place => Place(_random.GetItems([.. furniture, Guid.Parse(BuiltInLibrary.HumanGuid)], 1)[0]),
            Deed.Carry => await DragAsync(hand, Any<Placeable>()),
            Deed.OpenDoor => await DragAsync(hand, Any<GrabNetworkedClickable>()),
            Deed.Undo => await UndoAsync(hand),
            Deed.Delete => Delete(),
            Deed.Spray => await SprayAsync(hand),
            Deed.Measure => await MeasureAsync(hand),
            _ => LoadScene(),
        };
    }

    private static async Task FramesAsync(int count)
    {
        for (var i = 0; i < count; i++)
        {
            await Wait.NextFrame();
        }
    }

    private static async Task ClickAsync(ScriptedHand hand, HandButtons button)
    {
        hand.Press(button);
        await FramesAsync(2);
        hand.Release(button);
        await FramesAsync(2);
    }

    /// <summary>
    /// The target needs an Interactable on its own object. Two frames pass so that the hover can
    /// register, and the target may be destroyed meanwhile, hence that check before its object is
    /// used.
    /// </summary>
    private static async Task<bool> ReachAsync(ScriptedHand hand, Component? target)
    {
        if (target is null)
        {
            return false;
        }

        hand.MoveTo(target.Transform.Position);
        await FramesAsync(2);
        return !target.IsDestroyed && target.SceneObject.Get<Interactable>().IsHovered;
    }

    /// <summary>
    /// Null when there is none, and in that case no random number is drawn.
    /// </summary>
    private T? Any<T>()
        where T : Component => All<T>() is { Count: > 0 } all ? all[_random.Next(all.Count)] : null;

    private float Between(float least, float most) => float.Lerp(least, most, _random.NextSingle());

    private bool LoadScene()
    {
        Spawn(scene);
        return true;
    }

    private bool Place(Guid guid)
    {
        if (Manager.SpawnedAssets.Count >= MostObjects)
        {
            return false;
        }

        // Random places within a box of 6 by 0.7 by 3, turned about the vertical axis only.
        var place = new Vector3(Between(-3, 3), Between(0.5f, 1.2f), Between(-2, 1));
        Manager.RequestSpawningAssetWithGuid(guid, place, Quaternion.Euler(0, Between(0, 360), 0));
        return true;
    }

    private bool Delete()
    {
        // Counts as done once the request is sent, whatever the server makes of it.
        var doomed = Any<Destroyable>();
        doomed?.DestroyRpc();
        return doomed is not null;
    }

    private async Task<bool> DragAsync(ScriptedHand hand, Component? target)
    {
        if (!await ReachAsync(hand, target))
        {
            return false;
        }

        hand.Press(HandButtons.Grip);
        await FramesAsync(1);
        // Read before the wave, since the object may be lost or destroyed on the way. The hand
        // waves and lets go even when it holds nothing, so the grip is not left pressed for the
        // next deed.
        var isHeld = target is { IsDestroyed: false } && target.SceneObject.Get<Interactable>().IsSelected;
        await WaveAsync(hand, _random.Next(40));
        hand.Release(HandButtons.Grip);
        return isHeld;
    }

    private async Task WaveAsync(ScriptedHand hand, int frames)
    {
        // One stride is made each frame, at most 0.03 along an axis, so the longest drag of 39
        // frames moves up to 1.17 along x or z.
        var stride = 0.03f * new Vector3(Between(-1, 1), Between(-0.3f, 0.3f), Between(-1, 1));
        var turn = Quaternion.Euler(0, Between(-1, 1), 0);
        for (var i = 0; i < frames; i++)
        {
            hand.Pose = new Pose(hand.Pose.Position + stride, turn * hand.Pose.Rotation);
            await Wait.NextFrame();
        }
    }

    private async Task<bool> UndoAsync(ScriptedHand hand)
    {
        // Missing the target does not end the deed: an object selected by an earlier one can still
        // have its history undone.
        if (await ReachAsync(hand, Any<Placeable>()))
        {
            await ClickAsync(hand, HandButtons.Trigger);
            await FramesAsync(_random.Next(12));
        }

        var history = IClickable.Selection?.OwnerComponent.SceneObject.Find<IReplayable>();
        history?.Undo();
        // Redo follows in one case of three.
        if (_random.Next(3) == 0)
        {
            history?.Redo();
        }

        // In half the cases the selection stays for later deeds.
        if (_random.Next(2) == 0)
        {
            IClickable.Selection = null;
        }

        return history is not null;
    }

    private async Task<bool> SprayAsync(ScriptedHand hand)
    {
        if (Any<SprayCanRig>() is not { } can)
        {
            // Nothing was sprayed, so the answer is false, but a later deed can find the can.
            Place(Guid.Parse(BuiltInLibrary.SprayCanGuid));
            return false;
        }

        if (!await ReachAsync(hand, can.RootInteractable))
        {
            return false;
        }

        await ClickAsync(hand, HandButtons.Grip);
        // Being equipped takes the server's answer, which may not come. Each frame has a chance of
        // 1 in 40 to give up, so the wait lasts 39 frames on average and cannot hang for good.
        while (!can.IsDestroyed && !can.IsEquipped && _random.Next(40) > 0)
        {
            await Wait.NextFrame();
        }

        var hasSprayed = false;
        if (can.IsEquipped)
        {
            // The hand stands 1 in front of the wall at height 2.2 and aims at a random point on
            // it at height 2.
            hand.MoveTo(new Vector3(Between(-1, 1), 2.2f, Showroom.WallZ - 1));
            hand.AimAt(new Vector3(Between(-1, 1), 2, Showroom.WallZ));
            await FramesAsync(2);
            hand.Press(HandButtons.Trigger);
            await WaveAsync(hand, _random.Next(5, 25));
            // Has to be read while the trigger is still down.
            hasSprayed = can.SketchTool.IsSpraying;
            hand.Release(HandButtons.Trigger);
        }

        // The can may yet come to a hand that has stopped waiting for it.
        await Wait.Until(() => can.IsDestroyed || can.Sync!.HasDrawer || _random.Next(40) == 0);
        // Asked anew, as the can may have arrived after the spraying was skipped. A second click
        // of the grip gives it back, so that it does not stay in this hand.
        if (can.IsEquipped)
        {
            await ClickAsync(hand, HandButtons.Grip);
        }

        return hasSprayed;
    }

    private async Task<bool> MeasureAsync(ScriptedHand hand)
    {
        if (Any<RulerMeasurePoint>() is { } point)
        {
            return await DragAsync(hand, point);
        }

        // Without a point to drag, both tools are requested for a later deed, each subject to the
        // limit on objects.
        Place(Guid.Parse(BuiltInLibrary.RulerGuid));
        Place(Guid.Parse(BuiltInLibrary.ProbeGuid));
        return false;
    }
}
