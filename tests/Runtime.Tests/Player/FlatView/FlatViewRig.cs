/*
 * Sets up a simulated desktop session and gives derived tests the means to drive it. The
 * constructor builds the scene once per instance, after which the helpers send mouse moves, keys
 * and camera poses through User. View, Lens and Gizmo look up the current CameraView on each
 * access, so they need a live instance.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Player;
using Utils;

namespace Runtime.Tests.Player.FlatView;

/// <summary>A user in the flat-screen view, at eye height, looking along z with the cursor in the middle.</summary>
public abstract class FlatViewRig : IDisposable
{
    protected static readonly Vector3 Eye = new(0, 1.65f, 0);

    protected FlatViewRig()
    {
        GameSettings.OnBeforeSceneLoaded();
        IClickable.OnBeforeSceneLoaded();
        // Set before the rig is instantiated, so that the rig starts up with the desktop device
        // already in place.
        XrSystem.Device = new DesktopSimulator(RigControls.Desktop);
        var events = new SceneObject("Events");
        events.Add<EventManager>();
        events.Add<PhysicsEventManager>();
        RigTemplates.Rig.Instantiate();
        CursorManager.Init();
        User.Tap(Key.Tab);
        // The move is relative, so half the screen each way reaches the middle only from a cursor
        // at zero.
        User.MoveMouseBy(Screen.Width / 2, Screen.Height / 2);
    }

    protected static CameraView View => CameraView.Instance!;

    protected static Transform Lens => View.Camera!.Transform;

    protected static CameraGizmo Gizmo => View.Selector.Gizmo;

    protected TestEngine User { get; } = new();

    public void Dispose()
    {
        User.Dispose();
        GC.SuppressFinalize(this);
    }

    private protected static PlainClickable Box(Vector3 position, float size = 1, bool turns = true, bool adapts = true)
    {
        var box = Props.Place(new BoxCollider { Size = new Vector3(size) }, position).SceneObject;
        box.AddMesh(new MeshBuilder().Box(new Vector3(size)).Build(), Material.Lit(Color.White));
        // Destination has no setter. The nested initializer writes into the instance that the
        // component made for itself.
        return box.Add(
            new PlainClickable { AllowRotation = turns, AdaptScale = adapts, Destination = { Position = position } });
    }

    protected void LookFrom(Vector3 position, Vector3 target)
    {
        // The target must differ from the position, since a zero vector gives no direction to look
        // in.
        Lens.Pose = new Pose(position, Quaternion.LookRotation(target - position));
        View.SwitchCamera(View.Camera!);
        User.Step();
    }

    protected void Drag(MouseButton button, float x, float y)
    {
        User.Press(button);
        User.MoveMouseBy(x, y);
        User.Release(button);
    }

    protected void Tap(Key modifier, Key key)
    {
        User.Press(modifier);
        User.Tap(key);
        User.Release(modifier);
    }
}
