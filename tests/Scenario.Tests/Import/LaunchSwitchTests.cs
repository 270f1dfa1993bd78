/*
 * Runs whole applications with launch switches and checks the exit code, the log and the
 * screenshot, or the state of the running peer. Launch writes the model to a file and starts a
 * demo that imports it, so a test must finish building the model before it calls Launch. The last
 * test starts its own host and guests instead, and serves the files from this machine so that it
 * can decide when a download ends.
 */
using Engine;
using Engine.Graphics;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Import;
using Runtime.Portal;
using Runtime.Utils;

namespace Scenario.Tests.Import;

public sealed class LaunchSwitchTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly TemporaryFolder _folder = new();
    private readonly TestModel _model = new();

    public void Dispose()
    {
        // The session goes first, because its applications work with files in the folder.
        _session.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AModelFarFromTheOriginIsPicturedWhole()
    {
        var red = _model.Add(
            "materials", "{ 'pbrMetallicRoughness': { 'baseColorFactor': [1, 0, 0, 1], 'metallicFactor': 0 } }");
        _model.AddNode("Hall", mesh: _model.AddBox(60, 20, 30, red), at: new(500, -40, 200));

        Assert.Equal(0, Launch().RunToItsEnd());

        var picture = ImageCodec.Decode(File.ReadAllBytes(_folder["picture.png"]), mostPixels: 1 << 24);
        var (columns, rows) = (Enumerable.Range(0, picture.Width), Enumerable.Range(0, picture.Height));
        // The box must fill at least a third of the middle row. The two checks after it keep all
        // four edges free of red, so a box that is cut off fails.
        Assert.InRange(columns.Count(x => IsRed(x, picture.Height / 2)), picture.Width / 3, picture.Width);
        Assert.DoesNotContain(columns, x => IsRed(x, 0) || IsRed(x, picture.Height - 1));
        Assert.DoesNotContain(rows, y => IsRed(0, y) || IsRed(picture.Width - 1, y));

        // The limits leave room for shading, so the red need not be pure.
        bool IsRed(int x, int y) => picture.GetPixel(x, y) is { R: > 0.6f, G: < 0.5f };
    }

    [Fact]
    public void AModelThatIsRefusedEndsTheRunWithAFailureAndNoPicture()
    {
        // Both entries have to go, so that neither a default scene nor any other is left to show.
        _model.Json.Remove("scene");
        _model.Json.Remove("scenes");
        var peer = Launch();

        Assert.Equal(1, peer.RunToItsEnd());

        peer.WaitForLog("The model has no default scene, nor any scene to show.");
        peer.WaitForLog("was not imported.");
        Assert.False(File.Exists(_folder["picture.png"]));
    }

    [Fact]
    public void TheDemoStartsAtTheWaypointWithTheWorldShownAndTheLocationNamed()
    {
        _model.AddNode("Floor", mesh: _model.AddBox(10, 0.1f, 10));
        _model.AddNode("Waypoint_Entrance", at: new(0, 3, 4));
        var peer = Launch();

        // The floor lies around the origin and the waypoint away from it, so arriving at exactly
        // this point shows that the waypoint was used.
        peer.WaitUntil(() => XrOrigin.Current!.GroundPosition == new Vector3(0, 3, 4));

        Assert.True(peer.Get(() => Presence.Instance!.IsShown && Location.ClientLocation!.Name.Value != ""));
    }

    [Fact]
    public void AGuestsImportSucceedsOnlyWhenTheHostIsFreeAndLeavesTheHostsOwnAlone()
    {
        _model.AddNode("Wall", mesh: _model.AddBox());
        // The server holds back its answer until this is completed, which keeps the host's import
        // in progress for as long as the test needs.
        var (bytes, mayAnswer) = (_model.ToGlb(), new TaskCompletionSource());
        using var files = new LoopbackServer(async context =>
        {
            await mayAnswer.Task;
            await context.Response.Body.WriteAsync(bytes);
        });
        var port = TestSession.FreePort();
        var host = _session.StartApplication(
            "Ada", arguments: ["--demo", "--port", $"{port}", "--import", $"{files.Address}Hall.glb"]);

        // With the clock stopped, the download does not count as stalled however long the guest takes to start. The
        // files are served on this machine, where a guest's import may reach only the servers that the host trusts.
        host.Run(() => PortalSession.Configuration = PortalSession.Configuration with
        {
            Time = new ManualTime(),
            TrustedImportServers = [files.EndPoint],
        });
        host.WaitUntil(() => ImportState.InProgress);

        // Calls arrive in order, so the request has been turned away once a later one is refused.
        var early = Join("Ben");
        // A named location shows that Ben has arrived in the session, so the request below can
        // reach the host.
        early.WaitUntil(() => Location.ClientLocation is { Name.Value: not "" });
        _session.Step(5);
        early.Run(() => RemoteAssetImporter.Instance!.RequestImport(null, null));
        host.WaitForLog("Refused an import");
        // Only now may the host's download finish. Released earlier, it could leave the host free
        // before Ben's request came, and that import would be accepted.
        mayAnswer.SetResult();

        Assert.Equal(1, early.RunToItsEnd());
        early.WaitForLog("The host opened 'Hall' instead");
        // Cy sends the same request as Ben, but the host has finished its own import by now, so
        // this one succeeds.
        Assert.Equal(0, Join("Cy").RunToItsEnd());

        // Guests ask for Tower while the host loads Hall. The server sends the same bytes for any
        // path, so only the name in the log tells which import won.
        Peer Join(string name) => _session.StartApplication(
            name,
            withGraphics: true,
            arguments:
            [
                "--join", $"127.0.0.1:{port}",
                "--import", $"{files.Address}Tower.glb", "--screenshot", _folder["picture.png"],
            ]);
    }

    private Peer Launch()
    {
        // The file is a snapshot: changes made to the model after this do not reach the
        // application.
        File.WriteAllBytes(_folder["model.glb"], _model.ToGlb());
        return _session.StartApplication(
            "Ada",
            withGraphics: true,
            arguments:
            [
                "--demo", "--port", $"{TestSession.FreePort()}",
                "--import", _folder["model.glb"], "--screenshot", _folder["picture.png"],
            ]);
    }
}
