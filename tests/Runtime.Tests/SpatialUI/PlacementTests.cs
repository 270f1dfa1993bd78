using Engine;
using Engine.Windowing;
using Harness;
using Runtime.SpatialUI;

namespace Runtime.Tests.SpatialUI;

public sealed class PlacementTests : SpatialTest
{
    [Theory]
    [InlineData(1, 0.9f, 0, false)]
    [InlineData(1, 1.1f, 0, true)]
    [InlineData(1, 0, 40, false)]
    [InlineData(1, 0, 50, true)]
    [InlineData(2, 0.9f, 0, false)]
    [InlineData(2, 1.1f, 0, true)]
    public void ADocumentFacesTheUserAndFollowsOnlyFromAfar(float scale, float step, float turn, bool follows)
    {
        var device = ScriptedDevice.Install();
        Rig.LocalScale = new Vector3(scale);
        Engine.Step();
        var document = Floating();
        var start = document.Position;
        Assert.InRange(Vector3.Distance(Head.Position + Vector3.Forward * (2 * scale), start), 0, 0.001f);

        device.Head = new Pose(device.Head.Position + Vector3.Right * step, Quaternion.Euler(0, turn, 0));
        Engine.Step(2);
        Assert.InRange(Vector3.Distance(start, document.Position), 0, 0.1f);
        Engine.Advance(3);

        var expected = follows ? Head.Position + Head.Forward * (2 * scale) : start;
        Assert.InRange(Vector3.Distance(expected, document.Position), 0, 0.01f);
        Assert.InRange(Vector3.Angle(document.Forward, document.Position - Head.Position), 0, 0.1f);
    }

    [Fact]
    public void ANewDocumentBringsTheOthersAlong()
    {
        var device = ScriptedDevice.Install();
        var first = Floating();
        device.Head = device.Head with { Rotation = Quaternion.Euler(0, 30, 0) };
        Engine.Step();

        var second = Floating();
        Engine.Advance(3);

        Assert.InRange(Vector3.Distance(first.Position, second.Position), 0, 0.01f);
    }

    [Fact]
    public void AHandDocumentShowsWhileThePalmIsUp()
    {
        var document = ShowDocument("", new DocumentInteractable { StartHidden = true });
        document.SceneObject.Add<HandFinder>();

        Engine.Tap(Key.U);
        Assert.True(document.Visible);
        Assert.InRange(Vector3.Distance(Head.Position, document.Transform.Position), 0.2f, 0.8f);
        Engine.Tap(Key.U);
        Assert.False(document.Visible);
    }

    private Transform Floating()
    {
        var finder = new SceneObject("Document", Room).Add<HeadFinder>();
        Engine.Step(2);
        return finder.Transform;
    }
}
