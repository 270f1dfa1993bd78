using Harness;
using Runtime.Import;
using Scenario.Tests.Assets;

namespace Scenario.Tests.Import;

public sealed class RemoteImportTests : IDisposable
{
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
        var (path, address) = (_folder["Hall.glb"], server.Address.AbsoluteUri);
        var host = _session.Host(_session.StartApplication("Ada"));
        var guest = _session.Join(_session.StartApplication("Ben"));

        guest.Run(() => Array.ForEach([path, $"file://{path}", "", null], source => Request(source, "Stolen")));
        _session.StepUntil(() => host.CountInLog("Refused an import for client 1") == 4);
        Assert.Equal(0, host.CountInLog("Importing:"));

        guest.Run(() => Request(address, "models/Tower.glb"));
        _session.WaitUntilAll(() => Shows("Tower"));

        host.Run(() => Request(path, "Hall"));
        _session.WaitUntilAll(() => Shows("Hall"));
    }

    private static void Request(string? source, string name) =>
        RemoteAssetImporter.Instance!.RequestImport(source, name);

    private static bool Shows(string name) =>
        SampleAssets.HasSettled && SampleAssets.IsLastApplied && SampleAssets.LastSpawned.Name == name;
}
