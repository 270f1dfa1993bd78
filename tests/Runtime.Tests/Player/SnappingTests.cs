/*
 * Checks when SnapToDirection moves an object onto a surface and when it leaves it alone. The
 * tests place a body near the floor, call the snap directly and compare the pose before and after.
 * A refused snap must return false and change nothing, and a successful one keeps heading and
 * sideways speed.
 */
using Engine;
using Engine.Physics;
using Harness;
using Runtime.Player;

namespace Runtime.Tests.Player;

public sealed class SnappingTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(-0.01f, true)]
    [InlineData(0.17f, true)]
    [InlineData(0.19f, false)]
    public void AChairWithinReachOfTheFloorIsSetOnItUpright(float height, bool snaps)
    {
        Props.Floor();
        var chair = Props.Chair(Vector3.Up * height, heading: 30);
        chair.LinearVelocity = new Vector3(1, -2, 0);
        // Disabled, so the component does not act by itself and only the direct calls below count.
        var snap = chair.SceneObject.Add(new SnapToDirection { Enabled = false });

        Assert.Equal(snaps, snap.TryGetSnapPosition(out _, out _));
        // Asking for the snap position must not move the chair, so this comes before the real
        // snap.
        Assert.Equal(height, chair.Position.Y);
        Assert.Equal(snaps, snap.TryToSnap());
        Assert.Equal(snaps ? SnapToDirection.AllowedSnapPenetration : height, chair.Position.Y, 2e-4f);
        Near.Equal(Quaternion.Euler(0, 30, 0), chair.Rotation);
        // Only the speed into the floor is stopped: (1, -2, 0) becomes (1, 0, 0).
        Near.Equal(new Vector3(1, snaps ? 0 : -2, 0), chair.LinearVelocity);
    }

    [Fact]
    public void APictureThatFindsTheFloorInsteadOfAWallStays()
    {
        Props.Floor();
        var picture = Props.Crate(Vector3.Up * 0.3f, new Vector3(0.4f));
        // Turned 70 degrees about x, the picture's z axis points mostly down, so its search meets
        // the floor.
        picture.Teleport(picture.Pose with { Rotation = Quaternion.Euler(70, 0, 0) });
        var before = picture.Pose;

        Assert.False(picture.SceneObject.Add(new SnapToDirection { Direction = new(0, 0, 1) }).TryToSnap());
        Assert.Equal(before, picture.Pose);
    }

    [Fact]
    public void AnObjectThatWouldBeInsideItsSurfaceStays()
    {
        Props.Floor();
        // Sunk deeper than the chair at -0.01 above, which is still set on the floor.
        var sunken = Props.Crate(Vector3.Up * 0.45f);

        Assert.False(sunken.SceneObject.Add<SnapToDirection>().TryToSnap());
    }
}
