/*
 * Lets a test play the headset: it sets the head pose and the two scripted hands, and Update
 * copies the hands' readings into the states exposed through LeftHand and RightHand.
 */
using Engine;
using Engine.Xr;

namespace Harness;

/// <summary>A headset that a test moves. What it is told takes effect in the next frame.</summary>
public sealed class ScriptedDevice : IXrDevice
{
    private const float EyeHeight = 1.6f;

    public Pose Head { get; set; } = new(new Vector3(0, EyeHeight, 0), Quaternion.Identity);

    public ScriptedHand Left { get; } = new(new Vector3(-0.2f, 1.2f, 0.3f));

    public ScriptedHand Right { get; } = new(new Vector3(0.2f, 1.2f, 0.3f));

    public HandState LeftHand { get; private set; }

    public HandState RightHand { get; private set; }

    public bool IsUserPresent { get; set; } = true;

    public IReadOnlyList<Vector3> Boundary { get; set; } =
        [new(-20, 0, -20), new(-20, 0, 20), new(20, 0, 20), new(20, 0, -20)];

    public bool AllowsRecentering { get; set; } = true;

    public XrDisplay Display { get; } = new();

    /// <summary>Makes a new scripted device the engine's current one.</summary>
    public static ScriptedDevice Install() => (ScriptedDevice)(XrSystem.Device = new ScriptedDevice());

    /// <summary>
    /// Only the rotation changes. The point goes to tracking space first, because Head is relative
    /// to the origin: from (0, 1.6, 0), a tracking-space point at (0, 1.6, 5) gives the direction
    /// (0, 0, 5).
    /// </summary>
    public void LookAt(Vector3 worldPoint) =>
        Head = Head with { Rotation = Quaternion.LookRotation(ToTrackingSpace(worldPoint) - Head.Position) };

    public void Update() => (LeftHand, RightHand) = (Left.Read(), Right.Read());

    /// <summary>
    /// Without a current origin, world space counts as tracking space.
    /// </summary>
    internal static Vector3 ToTrackingSpace(Vector3 worldPoint) =>
        XrOrigin.Current?.Transform.InverseTransformPoint(worldPoint) ?? worldPoint;
}
