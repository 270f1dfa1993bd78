/*
 * Checks what the members of a session know of each other: their names as users join, rename and
 * leave, and who can light for the others. Each test starts applications through the session, lets
 * one host and joins the rest, then waits until the lists read inside the peers match. Names and
 * Lighters join the users in list order, so the expected strings depend on the order of joining.
 */
using Engine.Graphics;
using Engine.Networking;
using Harness;
using Runtime.Data;

namespace Scenario.Tests.Session;

public sealed class UsersTests : IDisposable
{
    private readonly TestSession _session = new();

    // Like every static, these are read inside a peer, and are that peer's own.
    private static string Names =>
        string.Join(", ", NetworkedUserData.NetworkedUserDatas.Select(user => user.Name.Value));

    /// <summary>
    /// The flag is inverted: a user counts as a lighter while BasicPlaceableLighting is false.
    /// </summary>
    private static string Lighters => string.Join(", ", NetworkedUserData.NetworkedUserDatas
        .Where(user => !user.BasicPlaceableLighting.Value)
        .Select(user => user.Name.Value));

    public void Dispose() => _session.Dispose();

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.1, 100)]
    public void EveryoneKnowsEveryonesNameAsUsersComeRenameAndGo(double loss, int delay)
    {
        _session.Host(_session.StartApplication("Ada"));
        var ben = _session.Join(_session.StartApplication("Ben"), _session.Relay(loss, delay));
        ben.Run(() =>
        {
            // The euro sign takes three bytes in UTF-8, so 25 of them are 75 bytes. The others are
            // expected to see 20, which is 60 bytes, cut between two characters.
            GameSettings.UserName = new string('€', 25);
            GameSettings.RefreshSettings();
        });

        // Cleo joins after the rename, so she has to learn Ben's name from the current state and
        // not from a change she witnessed.
        _session.Join(_session.StartApplication("Cleo"), _session.Relay(loss, delay));
        _session.WaitUntilAll(() => Names == $"Ada, {new string('€', 20)}, Cleo");

        ben.Run(() => Peer.Network.Shutdown());
        // Ben no longer listens after his shutdown, and his own list has to be empty.
        _session.WaitUntilAll(() => Names == (Peer.Network.IsListening ? "Ada, Cleo" : ""));
    }

    [Fact]
    public void QuittingTheHostEndsTheSessionForTheOthers()
    {
        var host = _session.Host(_session.StartApplication("Ada"));
        var ben = _session.Join(_session.StartApplication("Ben"));

        host.Quit();

        ben.WaitUntil(() => Names == "");
        Assert.Equal(DisconnectReason.ClosedByRemote, ben.Get(() => Peer.Network.Transport.LastDisconnectReason));
    }

    [Fact]
    public void OnlyAUserWhoseCubeMapTestPassesInTimeCanLightForTheOthers()
    {
        _session.Host(_session.StartApplication("No device"));
        var prompt = _session.StartApplication("Prompt", withGraphics: true);
        var slow = _session.StartApplication("Slow", withGraphics: true);

        // Once the real tests are out of the way, this one decides when they end.
        _session.WaitUntilAll(() => RenderingCapabilities.ProbeCompleted || !GraphicsDevice.IsOpen);
        _session.RunOnAll(RenderingCapabilities.BeginProbe);
        _session.Join(prompt);
        _session.Join(slow);

        prompt.Run(RenderingCapabilities.SetProbePassed);
        slow.Run(() =>
        {
            // One frame of six seconds lets the time for the probe run out before it is reported
            // as passed, so the late success must not count.
            Peer.Engine.Step(frames: 1, secondsEach: 6);
            RenderingCapabilities.SetProbePassed();
        });
        // Gives a wrongly accepted late result time to reach the others; without it the wait below
        // could succeed too early.
        _session.Step(5);

        _session.WaitUntilAll(() => Lighters == "Prompt");
    }
}
