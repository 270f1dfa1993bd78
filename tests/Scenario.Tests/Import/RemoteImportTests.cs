/*
 * Checks which imports a host accepts from a guest, how often, and what the refusals leave in its
 * log. Requests go through RemoteAssetImporter on the asking peer, and the outcome is read from
 * the host's log, from a loopback server's request count, or from the model that all peers end up
 * showing. Trust, Request and Shows work on static state of the peer they run in, so they are
 * called inside Run or a wait. The first and third tests share one small model, kept both as bytes
 * to serve and as a file to name by path.
 */
using Engine.Graphics;
using Harness;
using Runtime.Data;
using Runtime.Import;
using Runtime.Portal;
using Runtime.Processing;
using Scenario.Tests.Assets;

namespace Scenario.Tests.Import;

public sealed class RemoteImportTests : IDisposable
{
    // The host writes so many warnings about one peer in a while, and then only how many it kept back.
    private const int MostWarningsPerWindow = 10;

    private readonly TestSession _session = new();
    private readonly TemporaryFolder _folder = new();
    private readonly byte[] _model;

    public RemoteImportTests()
    {
        var model = new TestModel();
        model.AddNode("Wall", mesh: model.AddBox());
        File.WriteAllBytes(_folder["Hall.glb"], _model = model.ToGlb());
    }

    public void Dispose()
    {
        _session.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void OnlyTheHostMayNameAFileButAnyoneAnAddress()
    {
        using var server = new LoopbackServer(context => context.Response.Body.WriteAsync(_model).AsTask());
        // The handler answers any path with the same bytes, so the bare root address is enough.
        var (path, address) = (_folder["Hall.glb"], server.Address.AbsoluteUri);
        var host = _session.Host(_session.StartApplication("Ada"));
        var guest = _session.Join(_session.StartApplication("Ben"));
        host.Run(() => Trust(server));

        // A plain path, the same path as a file address, an empty source and a missing one: each
        // must be refused and logged, which makes four lines.
        guest.Run(() => Array.ForEach([path, $"file://{path}", "", null], source => Request(source, "Stolen")));
        _session.StepUntil(() => host.CountInLog("Refused an import for client 1") == 4);
        // No import may even have started, since a refusal after the start would already have read
        // the file.
        Assert.Equal(0, host.CountInLog("Importing:"));

        // A guest that keeps asking gets only its share of lines in the host's log. The calls arrive in order, so by
        // the time the tower shows, every refusal has been handled.
        guest.Run(() =>
        {
            for (var i = 0; i < 3 * MostWarningsPerWindow; i++)
            {
                Request($"ftp://example.invalid/{i}.glb", "Stolen");
            }
        });
        guest.Run(() => Request(address, "models/Tower.glb"));
        _session.WaitUntilAll(() => Shows("Tower"));
        // Four refusals came before and thirty follow, 34 in all, but the log stops at ten. So
        // only six of the ftp requests got a line of their own.
        Assert.Equal(MostWarningsPerWindow, host.CountInLog("Refused an import for client 1"));

        // The very path that was refused to the guest works for the host.
        host.Run(() => Request(path, "Hall"));
        _session.WaitUntilAll(() => Shows("Hall"));
    }

    [Fact]
    public void ADedicatedServerBakesFurnitureWhoseShadowItsGuestsThenFindOnTheFloor()
    {
        var model = new TestModel();
        model.AddNode("Floor", mesh: model.AddBox(9, 0.2f, 9));
        // The crate's node is the parent and carries the name that makes it furniture; the mesh
        // hangs below it at a height of 0.9.
        model.AddNode("Body", model.AddNode("Placeable_Crate", at: new(0, 0.9f, 0)), model.AddBox());
        var bytes = model.ToGlb();
        using var files = new LoopbackServer(context => context.Response.Body.WriteAsync(bytes).AsTask());
        var address = files.Address.AbsoluteUri;
        _session.Port = TestSession.FreePort();
        var server = _session.StartApplication("Server", arguments: ["--server", "--port", $"{_session.Port}"]);
        var guest = _session.Join(_session.StartApplication("Ben"));
        server.Run(() => Trust(files));

        guest.Run(() => Request(address, "Store"));
        _session.WaitUntilAll(() => Shows("Store"));
        _session.Step();

        // The bake must have worked without a graphics device, so whatever the guest finds below
        // was made without one.
        Assert.False(server.Get(() => GraphicsDevice.IsOpen));
        guest.Run(() =>
        {
            var plane = SampleAssets.LastSpawned.FindInChildren<Shadow>()!.Renderer!;
            Assert.NotNull(plane.Material!.Properties.GetTexture(MaterialId.OcclusionMap));
            // The floor box is 0.2 thick, so its top lies 0.1 above its centre at the origin, and
            // the shadow plane must lie there.
            Assert.Equal(0.1f, plane.Transform.Position.Y, 3);
        });
    }

    [Fact]
    public void AGuestsImportReachesNoServerOfTheHostsOwnAndComesAFewAtATime()
    {
        var requests = 0;
        using var server = new LoopbackServer(async context =>
        {
            // Handlers may run on other threads than the test, hence the atomic count.
            Interlocked.Increment(ref requests);
            await context.Response.Body.WriteAsync(_model);
        });
        var address = server.Address.AbsoluteUri;
        var host = _session.Host(_session.StartApplication("Ada"));
        var guest = _session.Join(_session.StartApplication("Ben"));

        guest.Run(() => Request($"{address}Private.glb", "Private"));
        host.WaitForLog($"The address of {server.Address.Host} may not be connected to.");
        host.AllowInLog("Private.glb cannot be imported.");
        // Refused before any connection was made, not after an answer.
        Assert.Equal(0, requests);

        host.Run(() => Trust(server));
        guest.Run(() => Request($"{address}First.glb", "First"));
        _session.WaitUntilAll(() => Shows("First"));
        // Second starts and is the third request that counts, after Private and First. Third and
        // Fourth arrive while it runs and are refused.
        guest.Run(() => Array.ForEach(["Second", "Third", "Fourth"], name => Request($"{address}{name}.glb", name)));
        host.WaitForLog("Refused an import for client 1: its last import is still running.");
        // Second must be done first, or the next two would be refused for the running import and
        // not for their number.
        _session.WaitUntilAll(() => Shows("Second"));

        // The refused address counts among the three a minute, as the guest asked for it.
        guest.Run(() => Array.ForEach(["Third", "Fourth"], name => Request($"{address}{name}.glb", name)));
        host.WaitForLog("Refused an import for client 1: it asked for more than 3 imports in 60 seconds.");
        _session.Step(10);

        // Two requests were refused for each reason, yet each reason has one line only.
        Assert.Equal(1, host.CountInLog("Refused an import for client 1: its last import is still running."));
        Assert.Equal(1, host.CountInLog("Refused an import for client 1: it asked for more than 3 imports"));
        // First and Second; nothing that was refused reached the server.
        Assert.Equal(2, requests);

        // Leaving and knocking again does not start the count afresh.
        guest.Quit();
        var again = _session.Join(_session.StartApplication("Ben"));
        // The guest is now client 2, so the count must hang on something that outlasts the client
        // number.
        again.Run(() => Request($"{address}Fifth.glb", "Fifth"));
        host.WaitForLog("Refused an import for client 2: it asked for more than 3 imports in 60 seconds.");
        // Gives a wrongly accepted import time to reach the server before the count is read.
        _session.Step(10);
        Assert.Equal(2, requests);
    }

    // The files are served on this machine, which a guest's import may reach only where the host trusts a server.
    private static void Trust(LoopbackServer files) =>
        PortalSession.Configuration = PortalSession.Configuration with { TrustedImportServers = [files.EndPoint] };

    /// <summary>
    /// The importer must have spawned in the calling peer, as a missing instance throws here.
    /// </summary>
    private static void Request(string? source, string name) =>
        RemoteAssetImporter.Instance!.RequestImport(source, name);

    /// <summary>
    /// The order matters: the last spawned object is looked at only once loading has settled and
    /// the last asset is applied.
    /// </summary>
    private static bool Shows(string name) =>
        SampleAssets.HasSettled && SampleAssets.IsLastApplied && SampleAssets.LastSpawned.Name == name;
}
