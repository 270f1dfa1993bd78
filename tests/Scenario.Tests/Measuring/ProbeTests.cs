/*
 * Checks what the measuring probe reads in the known room and how it turns near a panel, the floor
 * or a wall. Each test runs inside the peer that Visit hosts, spawns the probe, moves it with Put
 * and compares its labels or rotation with figures worked out from the room's size.
 */
using Engine;
using Harness;
using Runtime.Alignment;
using Runtime.Player;

using static Scenario.Tests.Measuring.KnownRoom;

namespace Scenario.Tests.Measuring;

public sealed class ProbeTests
{
    [Fact]
    public void TheProbeReadsTheRoomAtEveryScaleAndHidesAnAxisThatIsOpenAtOneEnd() => Visit(() =>
    {
        SpawnProbe(new Vector3(0.5f, 1, 1));
        foreach (var scale in new[] { 1, 20 })
        {
            // The offset grows with the scale, 2 back at 1 and 40 at 20, yet the readings have to
            // stay the same.
            WorldOrigin.Instance!.MoveTo(Vector3.Back * 2 * scale, new Vector3(scale));
            Peer.Engine.Step(3);
            Assert.Equal([Metres(2 * HalfWidth), Metres(Height), Metres(2 * HalfDepth)], Readings);
        }

        var across = Probe.RightLeft;
        // The label sits midway between the probe and the west wall: (0.5 - 2.11) / 2 = -0.805.
        Near.Equal(new Vector3((0.5f - HalfWidth) / 2, 1, 1), across.Label.Anchor);
        Near.Equal(new Vector3(HalfWidth, 1, 1), across.Arrows.A.Position);
        Near.Equal(Vector3.Left, across.Arrows.B.Forward);
        Near.Equal(Vector3.Left, across.Icons.A.Up);

        // Without the ceiling the upward ray meets nothing, so the whole vertical axis is hidden
        // although the floor is still there.
        Scene.Main.FindAll<Engine.Physics.MeshCollider>().Single(wall => wall.Name == "Ceiling").Enabled = false;
        Peer.Engine.Step();
        Assert.Equal([Metres(2 * HalfWidth), null, Metres(2 * HalfDepth)], Readings);

        // The axes are collected first, since the probe can no longer be looked up once it is
        // destroyed.
        ProbeAxis[] axes = [across, Probe.UpDown, Probe.ForwardBackward];
        Probe.SceneObject.Get<Destroyable>().DestroyRpc();
        Peer.Engine.Step(3);
        Assert.All(axes, axis => Assert.True(axis.IsDestroyed));
    });

    [Fact]
    public void RestingAgainstAPanelTheProbeMeasuresThatPanel() => Visit(() =>
    {
        Block("Panel", new Vector3(0, 1.2f, 2.05f), new Vector3(1.5f, 0.8f, 0.1f));
        SpawnProbe(new Vector3(0, 1, 1));

        // The panel's near face is at z = 2, so the probe is 0.1 m away: it turns square to the
        // panel and reads its width and height. The depth runs from the south wall to that face,
        // 3.18 + 2 = 5.18.
        Put(new Vector3(0.2f, 1, 1.9f), Quaternion.Euler(0, 25, 0));
        Near.Equal(Quaternion.Identity, Probe.Transform.Rotation);
        Assert.Equal([Metres(1.5), Metres(0.8), Metres(HalfDepth + 2)], Readings);

        // At 0.12 m the panel is too far to rest against, so width and height are the room's
        // again.
        Put(new Vector3(0.2f, 1, 1.88f), Quaternion.Identity);
        Assert.Equal([Metres(2 * HalfWidth), Metres(Height), Metres(HalfDepth + 2)], Readings);
    });

    [Fact]
    public void ATiltedProbeLevelsItselfOverTheFloorOrWhenItsRotationIsLimited() => Visit(() =>
    {
        var (heading, tilted) = (Quaternion.Euler(0, 40, 0), Quaternion.Euler(20, 40, 0));
        SpawnProbe(Vector3.Up);
        Put(Vector3.Up, tilted);
        Near.Equal(heading, Probe.Transform.Rotation);

        // With the limit off, the probe keeps its tilt at a height of 1 m but still levels at 0.2
        // m.
        Probe.SceneObject.Get<GrabRepresentation>().LimitRotation.Value = false;
        Put(Vector3.Up, tilted);
        Near.Equal(tilted, Probe.Transform.Rotation);

        Put(Vector3.Up * 0.2f, tilted);
        Near.Equal(heading, Probe.Transform.Rotation);

        // A wall comes before the floor.
        Put(new Vector3(0.2f - HalfWidth, 0.2f, 0), tilted);
        Near.Equal(Vector3.Left, Probe.Transform.Forward);
    });

    /// <summary>
    /// Moves the probe through its destination with a teleport, then gives it three frames to
    /// arrive and update its readings.
    /// </summary>
    private static void Put(Vector3 position, Quaternion rotation)
    {
        var destination = Probe.SceneObject.Get<RigidbodyRepresentation>().Destination;
        destination.Pose = new Pose(position, rotation);
        destination.TriggerTeleport();
        Peer.Engine.Step(3);
    }
}
