using Harness;

namespace Engine.Tests.Networking;

public sealed class HarnessTests
{
    [Fact]
    public void PeersShareNoStaticsButValuesCrossBothWays()
    {
        using var session = new TestSession();
        var (first, second) = (session.AddPeer("first"), session.AddPeer("second"));
        List<Pose> poses = [new(Vector3.One, Quaternion.Identity)];
        var name = "";

        var chair = first.Keep(() => new SceneObject("Chair") { Transform = { Pose = poses[0] } });
        first.Run(() => name = chair.Value.Name);

        Assert.Equal("Chair", name);
        Assert.Equal(0, second.Get(() => Scene.Main.Roots.Count));
        Assert.Equal(poses, first.Get(async () =>
        {
            await Wait.Seconds(0.1);
            return new List<Pose> { chair.Value.Transform.Pose };
        }));
        Assert.Throws<InvalidOperationException>(() => second.Run(() => chair.Value.Destroy()));
        Assert.Throws<InvalidOperationException>(() => first.Get(() => chair.Value));
    }

    [Fact]
    public void AnErrorLoggedInAnyPeerFailsTheTest()
    {
        var session = new TestSession();
        session.AddPeer("quiet");
        session.AddPeer("noisy").Run(() => Log.Error("Broken"));

        Assert.Contains("On noisy", Assert.Throws<AggregateException>(session.Dispose).Message);
    }
}
