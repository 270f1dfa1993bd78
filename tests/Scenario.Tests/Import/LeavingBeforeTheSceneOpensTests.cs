/*
 * Ends a session, or holds it back, while an import named on the command line is pending, then
 * checks exit codes, logs and spawned assets. A loopback server withholds the model until
 * _mayAnswer is completed, which fixes the order: the import starts, the session ends, the bytes
 * are released. StartBusyHost brings the two leaving tests to the point where the host's import is
 * running. The third test reads its model from disk and needs no server.
 */
using Engine;
using Engine.Networking;
using Harness;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Import;
using Runtime.Interfaces;
using Runtime.Portal;
using Runtime.Utils;

namespace Scenario.Tests.Import;

/// <summary>
/// A session that ends while a launch waits for its scene: the run says what happened, and fails only where something
/// went wrong. The model is served only when the test lets it, so that the session ends while the wait is on.
/// </summary>
public sealed class LeavingBeforeTheSceneOpensTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly TemporaryFolder _folder = new();
    private readonly TestModel _model = new();
    /// <summary>
    /// Gate for the server's answers: until it is completed, no request gets a byte of the model.
    /// </summary>
    private readonly TaskCompletionSource _mayAnswer = new();
    private readonly LoopbackServer _files;

    public LeavingBeforeTheSceneOpensTests()
    {
        _model.AddNode("Hall", mesh: _model.AddBox());
        _files = new LoopbackServer(async context =>
        {
            // The GLB is built after the gate opens, so what a test removes from the model's JSON
            // beforehand is missing from the download too. The requested path is ignored: Hall.glb
            // and Tower.glb would get the same bytes.
            await _mayAnswer.Task;
            await context.Response.Body.WriteAsync(_model.ToGlb());
        });
    }

    public void Dispose()
    {
        // The first test has completed the gate already, and a second SetResult would throw. It
        // opens before the server is disposed, so that a handler still awaiting it can go on.
        _mayAnswer.TrySetResult();
        _session.Dispose();
        _files.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHostWhoLeavesDuringTheImportGetsTheSceneHereOrHearsWhyNot(bool isModelUsable)
    {
        if (!isModelUsable)
        {
            // The node and its box stay in the file; only what names a scene to open is taken out.
            _model.Json.Remove("scene");
            _model.Json.Remove("scenes");
        }

        var host = StartBusyHost(withScreenshot: true);
        host.Run(() => Peer.Network.Shutdown());
        // The bytes may flow only once the host has seen its session end. Released earlier, the
        // import could finish within the session.
        host.WaitUntil(() => !AssetManager.IsInNetworkSession);
        _mayAnswer.SetResult();

        if (isModelUsable)
        {
            Assert.Equal(0, host.RunToItsEnd());
            // Both must hold at once: the scene is there although no session runs.
            Assert.True(host.Get(() => !AssetManager.IsInNetworkSession && IAssetManager.Current.SpawnedAssets.Any(
                entry => entry.AssetTypeName == nameof(SerializedSceneAsset))));
            Assert.True(File.Exists(_folder["picture.png"]));
        }
        else
        {
            host.AllowInLog("The model has no default scene");
            Assert.Equal(1, host.RunToItsEnd());
            host.WaitForLog("Hall.glb was not imported.");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGuestWhoseSessionEndsBeforeTheSceneFailsOnlyWhenItDidNotLeave(bool isLeaving)
    {
        var host = StartBusyHost(withScreenshot: false);
        var guest = _session.StartApplication(
            "Ben",
            withGraphics: true,
            arguments:
            [
                "--join", $"127.0.0.1:{_session.Port}",
                "--import", $"{_files.Address}Tower.glb", "--screenshot", _folder["picture.png"],
            ]);

        // The busy host drops the guest's request without a word, so the guest goes on waiting.
        guest.WaitUntil(() => RemoteAssetImporter.Instance is { IsSpawned: true });
        // A few steps let the guest's request reach the host and be dropped before either side
        // ends the session.
        _session.Step(5);
        // The gate stays shut in both cases, so no scene can arrive. Only who shuts down differs:
        // exit code 0 if the guest does, 1 if the host does.
        if (isLeaving)
        {
            guest.Run(() => Peer.Network.Shutdown());
            Assert.Equal(0, guest.RunToItsEnd());
            guest.WaitForLog("The session was left before its scene opened.");
        }
        else
        {
            host.Run(() => Peer.Network.Shutdown());
            Assert.Equal(1, guest.RunToItsEnd());
            guest.WaitForLog("The session ended before its scene opened: The host ended the session.");
        }
    }

    [Fact]
    public void AStartWithoutASessionWaitsForOneBeforeItImports()
    {
        File.WriteAllBytes(_folder["model.glb"], _model.ToGlb());
        var user = _session.StartApplication("Ada", arguments: ["--import", _folder["model.glb"]]);
        _session.Step(30);
        // Neither a running import nor a spawned asset after thirty steps shows that the argument
        // is held back, not tried and dropped.
        Assert.False(user.Get(() => ImportState.InProgress || IAssetManager.Current.SpawnedAssets.Count > 0));

        _session.Host(user);
        user.WaitUntil(() => IAssetManager.Current.SpawnedAssets.Any(
            entry => entry.AssetTypeName == nameof(SerializedSceneAsset)) && !ImportState.InProgress);
    }

    // A host whose own import waits for the model; with the clock stopped, the download never counts as stalled.
    private Peer StartBusyHost(bool withScreenshot)
    {
        // Set before the arguments are built, as --port takes it from here and the guest's --join
        // reads it later.
        _session.Port = TestSession.FreePort();
        string[] screenshot = withScreenshot ? ["--screenshot", _folder["picture.png"]] : [];
        var host = _session.StartApplication(
            "Ada",
            withGraphics: withScreenshot,
            arguments: ["--demo", "--port", $"{_session.Port}", "--import", $"{_files.Address}Hall.glb", .. screenshot]);
        var trusted = _files.EndPoint;
        host.Run(() => PortalSession.Configuration = PortalSession.Configuration with
        {
            Time = new ManualTime(),
            TrustedImportServers = [trusted],
        });
        // Callers rely on this wait: whatever they do next happens while the download is pending.
        host.WaitUntil(() => ImportState.InProgress);
        return host;
    }
}
