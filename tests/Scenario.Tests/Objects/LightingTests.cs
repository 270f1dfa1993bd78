using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Rendering;
using Runtime.Rendering.Harmonics;
using Scenario.Tests.Assets;

namespace Scenario.Tests.Objects;

public sealed class LightingTests : IDisposable
{
    private static readonly Vector3 InTheOpen = new(-12, 1, 0);
    private static readonly Vector3 ByTheRedWall = new(1.5f, 1, 0);

    private readonly TestSession _session = new();

    private static PlaceableLighting Crate => Showroom.Named("Crate").Get<PlaceableLighting>();

    /// <summary>Red less green, in the light on the side that faces the wall, as the renderer has it.</summary>
    private static float Redness =>
        Vector4.Dot(Shown.GetVector(MaterialId.SHAr) - Shown.GetVector(MaterialId.SHAg), new Vector4(1, 0, 0, 1));

    private static PropertyBlock Shown => Crate.SceneObject.FindInChildren<MeshRenderer>()!.Overrides;

    public void Dispose() => _session.Dispose();

    [Fact]
    public void EveryoneShowsTheLightOfTheElectedClientAndTheNextOneTakesOver()
    {
        var host = _session.Host(_session.StartApplication("Host"));
        var ada = JoinWithCubeMaps("Ada");
        var ben = JoinWithCubeMaps("Ben");

        // Ben's results can be told from Ada's.
        ben.Run(() => { SHManager.Current.Camera!.ShowsSky = false; });
        Furnish(host);
        var inTheOpen = AgreedLight();
        Assert.InRange(host.Get(() => Redness), -0.2f, 0.2f);

        PutDown(host, ByTheRedWall);
        var adasLight = AgreedLight();
        Assert.NotEqual(inTheOpen, adasLight);
        Assert.InRange(host.Get(() => Redness), 0.5f, 3);

        // Refused: one who is outranked, one without cube maps, a broken value, and an answer that comes too late.
        ben.Run(() => Submit(2, Color.Black));
        host.Run(() => Submit(2, Color.Black));
        ada.Run(() => Submit(2, new Color(float.NaN, 0, 0)));
        ada.Run(() => Submit(1, Color.Black));
        _session.Advance(0.5);
        Assert.Equal(adasLight, AgreedLight());

        var late = _session.Join(_session.StartApplication("Late"));
        late.WaitUntil(() => SampleAssets.HasSettled);
        Assert.Equal(adasLight, AgreedLight());

        ada.Run(() => Submit(2, Color.Black));
        _session.WaitUntilAll(() => Crate.Lighting == default);

        ada.Quit();
        _session.WaitUntilAll(() => NetworkedUserData.NetworkedUserDatas.Count == 3);
        PutDown(host, ByTheRedWall);
        _session.WaitUntilAll(() => Redness > 0.5f);
        Assert.NotEqual(adasLight, AgreedLight());
    }

    [Fact]
    public void WithoutCubeMapsEachLightsForItselfAndFadesOverASecond()
    {
        var host = _session.Host(_session.StartApplication("Host"));
        var guest = _session.Join(_session.StartApplication("Guest"));
        Furnish(host);
        _session.WaitUntilAll(() => PlaceableLighting.IsSceneLit);

        host.Run(() => Move(ByTheRedWall));
        host.WaitUntil(() => Redness > 0.001f);
        _session.Advance(0.5);
        var halfway = host.Get(() => Redness);
        _session.Advance(0.5);

        Assert.True(host.Get(() => PlaceableLighting.IsSceneLit));
        Assert.InRange(halfway / host.Get(() => Redness), 0.48f, 0.56f);
        guest.WaitUntil(() => Redness > 0.4f);
    }

    [Fact]
    public void AfterALoadThePiecesNearestTheViewerAreLitFirstANeighbourhoodAtATime()
    {
        var host = _session.Host(_session.StartApplication("Host"));
        var viewer = host.Get(() => Camera.Main!.Transform.Position);

        // Metres to the viewer's right, stored neither nearest nor farthest first, so that neither the order of the
        // load nor its reverse passes. The one 20 m away is within a neighbourhood of the one 12 m away, which one
        // shadow map serves, so it comes before the one 13 m away on the other side.
        float[] offsets = [12, -2, 20, 1, -13];
        host.Run(async () => SampleAssets.Spawn(await StoreCratesAsync(viewer, offsets)));
        _session.WaitUntilAll(() => SampleAssets.HasSettled && SampleAssets.IsLastApplied);

        var litInTurn = new List<float>();
        host.WaitUntil(() =>
        {
            foreach (var crate in Scene.Main.FindAll<PlaceableLighting>())
            {
                var offset = MathF.Round(crate.Transform.Position.X - viewer.X);
                if (crate.Lighting != EngineSphericalHarmonicsL2.Uniform(Color.White) && !litInTurn.Contains(offset))
                {
                    litInTurn.Add(offset);
                }
            }

            return litInTurn.Count == offsets.Length;
        });

        Assert.Equal([1, -2, 12, 20, -13], litInTurn);
    }

#if DEBUG
    [Fact]
    public void AFailedCapabilityTestIsReportedAndTheObjectsAreLitAllTheSame()
    {
        var user = _session.Host(
            _session.StartApplication("Ada", withGraphics: true, arguments: "-FORCE-CUBEMAP-PROBE-FAILURE"));

        user.Run(() => Peer.Engine.ClickOn("Continue"));
        Assert.True(user.Get(() => RenderingCapabilities.ProbeMessageAcknowledged));
        Assert.Equal("forced-failure", user.Get(() => RenderingCapabilities.ProbeFailure));

        Furnish(user);
        PutDown(user, ByTheRedWall);
        user.WaitUntil(() => Redness > 0.4f);
    }
#endif

    private static async Task<Guid> StoreRoomAsync()
    {
        var room = new SceneObject("Room");
        var wall = new MeshBuilder().Box(0.1f, 6, 6).Build();
        room.AddChild("Wall", new Vector3(2, 1, 0)).AddMesh(wall, Material.Lit(new Color(1, 0, 0)))
            .SceneObject.Add(new MeshCollider { Mesh = wall });
        var crate = new MeshBuilder().Box(new Vector3(0.4f)).Build();
        room.AddChild("Placeable_Crate", InTheOpen).AddChild("Part").AddMesh(crate, Material.Lit(Color.White))
            .SceneObject.Add(new MeshCollider { Mesh = crate, IsConvex = true });
        return await SampleAssets.StoreAsync<SerializedSceneAsset>(room);
    }

    // Crates in a row through the viewer's eye, at the given metres to its right.
    private static async Task<Guid> StoreCratesAsync(Vector3 viewer, float[] offsets)
    {
        var room = new SceneObject("Crates");
        var crate = new MeshBuilder().Box(new Vector3(0.4f)).Build();
        foreach (var offset in offsets)
        {
            room.AddChild($"Placeable_Crate {offset}", viewer + offset * Vector3.Right).AddChild("Part")
                .AddMesh(crate, Material.Lit(Color.White));
        }

        return await SampleAssets.StoreAsync<SerializedSceneAsset>(room);
    }

    // Answers one of the host's requests: the first came with the spawn, the second with the move.
    private static void Submit(uint counter, Color light) => Crate.SendSubmitSphericalHarmonicsRpc(
        new(new(ClientId: 0, counter), EngineSphericalHarmonicsL2.Uniform(light)));

    // Selects the crate, moves it, and lets go of it once it has arrived.
    private static async Task Move(Vector3 position)
    {
        var crate = IClickable.Selection = Crate.SceneObject.Get<IClickable>();
        await Wait.Seconds(0.2);
        crate.Destination.Position = position;
        crate.Destination.TriggerTeleport();
        await Wait.Seconds(1);
        IClickable.Selection = null;
    }

    private Peer JoinWithCubeMaps(string name)
    {
        var peer = _session.StartApplication(name, withGraphics: true);
        peer.WaitUntil(() => RenderingCapabilities.SupportsRealTimeCubemap);
        return _session.Join(peer);
    }

    private void Furnish(Peer host)
    {
        host.Run(async () => SampleAssets.Spawn(await StoreRoomAsync()));
        _session.WaitUntilAll(() => SampleAssets.HasSettled && SampleAssets.IsLastApplied);
    }

    private void PutDown(Peer peer, Vector3 position)
    {
        peer.Run(() => Move(position));
        _session.Advance(0.2);
    }

    /// <summary>Waits until every peer rests at the very same light.</summary>
    private string AgreedLight()
    {
        _session.StepUntil(
            () => _session.Peers.All(peer => peer.Get(() => PlaceableLighting.IsSceneLit))
                && _session.Peers.Select(LightOn).Distinct().Count() == 1,
            "one light on every peer");
        return LightOn(_session.Peers.First());

        static string LightOn(Peer peer) =>
            peer.Get(() => string.Join(' ', SHUtility.GetShaderCoefficients(Crate.Lighting)));
    }
}
