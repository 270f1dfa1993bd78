/*
 * Renders the rig with real graphics and checks single colours in the picture shown to an eye.
 * ColorAt steps the engine, captures the display and reads the pixel under a world point, so
 * changes made to the scene before the call are in the picture. The objects under test are unlit
 * pure red, which makes any tint or covering surface show up as another colour.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Xr;
using Harness;
using Runtime.Data;
using Runtime.Interfaces;

namespace Runtime.Tests.Player;

public sealed class RigPictureTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0);

    private readonly TestEngine _engine = new TestEngine().OpenGraphics();

    public RigPictureTests()
    {
        GameSettings.OnBeforeSceneLoaded();
        IClickable.OnBeforeSceneLoaded();
        // The device is installed before the rig is instantiated. Its right hand aims upwards,
        // away from the points ahead that the tests sample.
        ScriptedDevice.Install().Right.AimAt(Vector3.Up * 10);
        RigTemplates.Rig.Instantiate();
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void TheRoomHidesNoFloorOfABuilding(float height)
    {
        var point = new Vector3(0, height, 12);
        // Pure red has no green, so this shows that something else fills the point until the floor
        // is added.
        Assert.InRange(ColorAt(point).G, 0.4f, 0.9f);

        var floor = new SceneObject("Floor");
        floor.Transform.Pose = new Pose(point, Quaternion.Euler(90, 0, 0));
        floor.AddMesh(new MeshBuilder().Quad(10, 10).Build(), Material.Unlit(Red));
        Near.Equal(Red, ColorAt(point));
    }

    [Fact]
    public void TheSelectionIsHighlightedWithoutItsShadow()
    {
        var chair = new SceneObject("Chair");
        var (seat, shadow) = (new Vector3(-1, 1.6f, 4), new Vector3(1, 1.6f, 4));
        chair.AddChild("Seat", seat).AddMesh(new MeshBuilder().Quad().Build(), Material.Unlit(Red));
        // Same mesh and material as the seat: only the name and the place set this child apart.
        chair.AddChild("Shadow plane", shadow).AddMesh(new MeshBuilder().Quad().Build(), Material.Unlit(Red));

        IClickable.Selection = chair.Add<PlainClickable>();
        // Red has no blue of its own, so any blue here comes from the highlight.
        Assert.True(ColorAt(seat).B > 0.1f);
        Near.Equal(Red, ColorAt(shadow));

        IClickable.Selection = null;
        Near.Equal(Red, ColorAt(seat));
    }

    private Color ColorAt(Vector3 point)
    {
        _engine.Step();
        var picture = XrSystem.Device!.Display.CaptureEyeTexture();
        // The viewport point is a fraction of the picture, not a pixel, so the lookup does not
        // depend on the resolution. The point must lie within the camera's view.
        return picture.SampleBilinear(Camera.Main!.WorldToViewportPoint(point).AsVector2());
    }
}
