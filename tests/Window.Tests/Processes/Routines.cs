using Engine;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SpatialUI;

namespace Window.Tests;

/// <summary>What the walks do in the same way: change views, open the menu, select and wait for a piece to settle.</summary>
internal static class Routines
{
    // The same place and turn, in one program, or as another shows something let go once the last report has come.
    public const float SameMetres = 0.01f;
    public const float SameDegrees = 1;

    // Along a gizmo's arrow from its centre, in its own units: on the grip, short of the head.
    private const float GripReach = 1.3f;

    /// <summary>Goes into the flat-screen view or back into the headset with the key that the controls page names.</summary>
    public static void InTheFlatView(this User user, bool isFlat)
    {
        if (user.Get(() => FlatViewSwitch.Instance!.IsFlat) != isFlat)
        {
            user.Tap(Key.Tab);
            user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat == isFlat);
        }
    }

    public static void ShowTheMenu(this User user)
    {
        if (!user.Get(() => Documents.IsMenuShown))
        {
            user.Tap(Key.M);
            user.WaitUntil(() => Documents.IsMenuShown);
        }
    }

    /// <summary>Lets go of whatever a walk before this one left held or open, had it failed halfway.</summary>
    public static User Settled(this User user)
    {
        foreach (var button in new[] { MouseButton.Left, MouseButton.Right, MouseButton.Middle })
        {
            if (user.Get(() => Mouse.Control(button).IsPressed))
            {
                user.Release(button);
            }
        }

        foreach (var key in new[] { Key.Space, Key.Shift, Key.Control })
        {
            if (user.Get(() => Keyboard.Control(key).IsPressed))
            {
                user.Release(key);
            }
        }

        if (user.Get(() => Documents.IsMenuShown))
        {
            user.Tap(Key.M);
            user.WaitUntil(() => !Documents.IsMenuShown);
        }

        if (user.Get(() => MenuInput.FindShown("Rows") is not null))
        {
            user.Tap(Key.L);
            user.WaitUntil(() => MenuInput.FindShown("Rows") is null);
        }

        user.PutTheToolbarAway();
        user.PutAwayWhatWasPlaced();
        user.StandUp();
        return user;
    }

    /// <summary>
    /// Takes out of the room whatever a walk before this one took from the library, so that each walk finds the sample
    /// as it was loaded: a chair left in the middle of the room stood between the eye and the pouf, and a ruler's point
    /// on the floor where another walk jumped to.
    /// </summary>
    public static void PutAwayWhatWasPlaced(this User user)
    {
        if (user.Get(() => PutAwayPlaced() > 0))
        {
            user.WaitUntil(() => Placed.Length == 0 && !IAssetManager.Current.IsLoadingSpawnedAssets);
        }
    }

    /// <summary>
    /// Whether the toolbar of a selected piece is up, in either view, whether or not it is in sight. In the headset it
    /// can stand between the eye and whatever a walk aims at next.
    /// </summary>
    public static bool IsToolbarUp =>
        Scene.Main.FindAll<ToolbarDocument>().Any(bar => bar.SceneObject.Get<DocumentInteractable>().Visible);

    /// <summary>Hides the selection's toolbar with the key for it, until something else is selected.</summary>
    public static void PutTheToolbarAway(this User user)
    {
        if (user.Get(() => IsToolbarUp))
        {
            user.Tap(Key.O);
            user.WaitUntil(() => !IsToolbarUp);
        }
    }

    /// <summary>
    /// Brings the eye back to a standing height above the room's floor with the headset's keys, in whichever view the
    /// user is: a walk that crouched behind a table, or flew, would leave the next one aiming its jumps at the table top.
    /// </summary>
    public static void StandUp(this User user)
    {
        const float Standing = 1.65f;
        const float CloseEnoughMetres = 0.2f;

        if (MathF.Abs(user.Get(() => Standing - EyeHeight)) < CloseEnoughMetres)
        {
            return;
        }

        var wasFlat = user.Get(() => FlatViewSwitch.Instance!.IsFlat);
        user.InTheFlatView(false);
        user.BringTheEyeBetween(() => EyeHeight, Standing - CloseEnoughMetres, Standing + CloseEnoughMetres);
        user.InTheFlatView(wasFlat);
    }

    /// <summary>
    /// Brings the eye between two heights, as the function measures them, with the keys for going down and up in the
    /// view that the user is in. On a busy machine a key is let go some frames late, so an overshoot is taken back
    /// the other way.
    /// </summary>
    public static void BringTheEyeBetween(this User user, Func<float> height, float low, float high)
    {
        user.Repeat(() =>
        {
            var now = user.Get(height);
            var key = now > high ? Key.Q : now < low ? Key.E : (Key?)null;
            if (key is not { } way)
            {
                return true;
            }

            user.Press(way);
            user.WaitUntil(() => way == Key.Q ? height() <= high : height() >= low);
            user.Release(way);
            return false;
        });
    }

    /// <summary>
    /// Puts the guest's head where the host's is, in the room that they share, as though the guest had walked there: the
    /// host's jumps take the guest's room along, which may leave the guest standing in a wall, blind to what the host
    /// shows them.
    /// </summary>
    public static void StandsWhere(this User guest, User host)
    {
        guest.InTheFlatView(false);
        var (head, eye) = host.Get(() => (((DesktopSimulator)XrSystem.Device!).Head, XrOrigin.Current!.Head.Position));
        guest.Get(() => ((DesktopSimulator)XrSystem.Device!).Head = head);
        guest.WaitUntil(() => Vector3.Distance(XrOrigin.Current!.Head.Position, eye) < SameMetres);
    }

    private static Vector3 EyeInTheRoom =>
        XrOrigin.Current!.Transform.InverseTransformPoint(XrOrigin.Current.Head.Position);

    /// <summary>Where the thing comes to rest, as this user's program shows it.</summary>
    public static Vector3 AtRest(this User user, Func<SceneObject> thing)
    {
        user.WaitUntil(() => IsResting(thing()));
        return user.Get(() => thing().Transform.Position);
    }

    /// <summary>
    /// Waits for the other program to show the thing where this one shows it. There it may not have arrived yet: a
    /// piece just taken from the library is still loading in the other program.
    /// </summary>
    public static void SeesAs(this User other, User user, Func<SceneObject?> thing)
    {
        var pose = user.Get(() => thing()!.Transform.Pose);
        other.WaitUntil(() => thing() is { } seen
            && Vector3.Distance(seen.Transform.Position, pose.Position) < SameMetres
            && Quaternion.Angle(seen.Transform.Rotation, pose.Rotation) < SameDegrees);
    }

    /// <summary>Clicks the thing where the point of it shows, in the flat view, unless it is selected already.</summary>
    public static void SelectInTheFlatView(this User user, Func<SceneObject> thing, Vector3 point)
    {
        if (user.Get(() => IsSelected(thing())))
        {
            return;
        }

        user.LookAt(point);
        user.PointAt(() => Sight.Of(point, thing()));
        user.Click();
        user.WaitUntil(() => IsSelected(thing()) && Gizmo.SceneObject.IsActive);
    }

    /// <summary>
    /// Presses the gizmo's arrow along the axis on its grip, since its head may lie under the selection's toolbar, and
    /// draws it beyond its head in small steps, as far as the cursor can go in the window; the button stays down.
    /// </summary>
    public static void DrawTheArrow(this User user, Vector3 axis)
    {
        const int Steps = 3;
        const int FramesToTakeHold = 3;

        var (grip, beyond) = user.Get(() => (GripOf(axis), BeyondTheArrow(axis)));
        if (beyond is not { } end)
        {
            Assert.Fail("The window shows no point of the arrow's axis beyond its grip to draw it to.");
            return;
        }

        user.PointAt(grip);
        user.Press();
        // Each question takes a frame, and the press is taken in the frame that sees it.
        if (!Enumerable.Range(0, FramesToTakeHold).Any(_ => user.Get(() => Gizmo.Dragging)))
        {
            Assert.Fail(user.Get(() => $"The press on the arrow went to {UnderTheCursor}."));
        }
        for (var step = 1; step <= Steps; step++)
        {
            user.PointAt(Vector3.Lerp(grip, end, step / (float)Steps));
        }
    }

    /// <summary>
    /// In the headset, takes the chair from the library by its seat, carries it slowly with the pointer, well to the
    /// right of where it stood, and lets go: it stays where it was let go.
    /// </summary>
    public static void CarryThePlacedChair(this User user, Vector3 start)
    {
        const int Steps = 4;
        const float Step = 0.1f;
        const float Carried = 0.3f;
        const float Kept = 0.005f;

        var seat = start + (Vector3.Up * 0.03f);
        user.LookAt(seat);
        user.PointAt(() => Sight.Of(seat, Apartment.Placed("Chair")));
        user.Press();
        user.WaitUntil(() => Apartment.IsHeld(Apartment.Placed("Chair")!));
        for (var step = 1; step <= Steps; step++)
        {
            user.PointAt(seat + (Vector3.Right * (Step * step)));
        }

        user.WaitUntil(() => Apartment.Placed("Chair")!.Transform.Position.X > start.X + Carried);
        var carried = user.Get(() => Apartment.Placed("Chair")!.Transform.Position);
        user.Release();
        var landed = user.AtRest(() => Apartment.Placed("Chair")!);
        Near.Equal(carried with { Y = landed.Y }, landed, Kept);
    }

    private static CameraGizmo Gizmo => CameraView.Instance!.Selector.Gizmo;

    // What a press may go to instead of the gizmo: a screen's document, or what the simulated hand points at.
    private static string UnderTheCursor => string.Join(
        ", ",
        [
            .. ScreenDocuments.HasMouse ? ["a document over the screen"] : Array.Empty<string>(),
            .. Scene.Main.FindAll<Interactable>().Where(part => part.IsHovered || part.IsSelected).Select(part =>
                part.SceneObject.Name + (part.IsMenu ? " (a menu)" : part.StaysInReach ? " (held in every view)" : "")),
            "nothing else",
        ]);

    // Well beyond the arrow's head, or short of that where the window ends: a piece seen from close by lifts out of it.
    // The point must be one the cursor can be moved to, which the head need not be, so the search goes on towards
    // the grip; a tenth beyond it still moves the piece twice as far as a walk asks. Null where no such point lies in
    // the window.
    private static Vector3? BeyondTheArrow(Vector3 axis)
    {
        const float Farthest = 2;
        const float Nearest = GripReach + 0.1f;
        const float Step = 0.1f;

        var gizmo = Gizmo.Transform;
        var reach = Farthest;
        while (reach > Nearest && !Sight.IsInWindow(gizmo.TransformPoint(axis * reach), User.EdgePixels))
        {
            reach -= Step;
        }

        var point = gizmo.TransformPoint(axis * reach);
        return Sight.IsInWindow(point, User.EdgePixels) ? point : null;
    }

    /// <summary>Where the gizmo's arrow along the axis is taken, on its grip and short of its head.</summary>
    public static Vector3 GripOf(Vector3 axis) => Gizmo.Transform.TransformPoint(axis * GripReach);

    /// <summary>Of the eye over the floor of the room, in the room's metres.</summary>
    public static float EyeHeight => EyeInTheRoom.Y;

    /// <summary>What has been spawned besides the scene.</summary>
    private static SpawnedAssetEntry[] Placed =>
    [
        .. IAssetManager.Current.SpawnedAssets.Where(entry => entry.AssetTypeName != nameof(SerializedSceneAsset)),
    ];

    /// <summary>Asks for everything but the scene to be taken away, and says how many things that was.</summary>
    private static int PutAwayPlaced()
    {
        var placed = Placed;
        Array.ForEach(placed, entry => IAssetManager.Current.RequestDestroyingSpawnedAsset(entry.ObjectId));
        return placed.Length;
    }

    public static bool IsSelected(SceneObject thing) =>
        IClickable.Selection is { } selection && selection.OwnerComponent.SceneObject == thing;

    // A turn settles too, or a piece let go mid-turn would be taken for one at rest.
    private static bool IsResting(SceneObject thing) => thing.Get<Rigidbody>() is var body
        && (body.IsSleeping || (body.LinearVelocity.Length() < 0.001f && body.AngularVelocity.Length() < 0.01f));
}
