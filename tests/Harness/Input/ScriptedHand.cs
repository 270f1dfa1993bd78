/*
 * Gathers what a test does with one hand until Read turns it into a HandState. Pose, stick and
 * held buttons persist from read to read, while taps and scrolled notches are spent by the first
 * read after them.
 */
using Engine;
using Engine.Xr;

namespace Harness;

/// <summary>A hand of a <see cref="ScriptedDevice"/>. It rests until it is first moved or aimed.</summary>
public sealed class ScriptedHand(Vector3 position)
{
    private HandButtons _held;
    private HandButtons _tapped;
    private float _scroll;

    public HandTracking Tracking { get; set; } = HandTracking.Resting;

    /// <summary>In tracking space.</summary>
    public Pose Pose { get; set; } = new(position, Quaternion.Identity);

    public Vector2 Stick { get; set; }

    public void MoveTo(Vector3 worldPoint) =>
        (Pose, Tracking) = (Pose with { Position = ScriptedDevice.ToTrackingSpace(worldPoint) }, HandTracking.Full);

    public void AimAt(Vector3 worldPoint)
    {
        // Measured from where the hand is now, so move first and aim second: a later MoveTo keeps
        // this rotation, which then misses the point.
        var direction = ScriptedDevice.ToTrackingSpace(worldPoint) - Pose.Position;
        (Pose, Tracking) = (Pose with { Rotation = Quaternion.LookRotation(direction) }, HandTracking.Full);
    }

    public void Press(HandButtons buttons) => _held |= buttons;

    /// <summary>
    /// Leaves a pending tap alone, so the next read still reports that button.
    /// </summary>
    public void Release(HandButtons buttons) => _held &= ~buttons;

    /// <summary>Holds the buttons for the next frame only.</summary>
    public void Tap(HandButtons buttons) => _tapped |= buttons;

    public void Scroll(float notches) => _scroll += notches;

    internal HandState Read()
    {
        var state = new HandState(Tracking, Pose, Pose, _held | _tapped, Stick, _scroll);
        (_tapped, _scroll) = (HandButtons.None, 0);
        return state;
    }
}
