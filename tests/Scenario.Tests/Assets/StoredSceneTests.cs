/*
 * Checks that a stored scene comes back looking the same, and that loading scenes over and over
 * leaves nothing behind. The first test photographs a room, stores it and ends its application,
 * then has a second process run PhotographTheStoredRoom on the same folder. The two processes
 * exchange the guid and the picture as files. The last test loads one scene many times on a host
 * and a guest, counting objects, memory and surviving scenes. Photographs are taken from a fixed
 * place under fixed light, so that their bytes can be compared.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Data;
using Runtime.Player;
using Runtime.Rendering;
using static Scenario.Tests.Assets.SampleAssets;

namespace Scenario.Tests.Assets;

[Collection<Alone>]
public sealed class StoredSceneTests : IDisposable
{
    private const string RoomFile = "room.txt";
    private const string PictureFile = "room.pixels";

    private readonly TemporaryFolder _folder = new();
    private readonly TestSession _session = new();

    /// <summary>
    /// The session goes first, because its applications work in the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        _session.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void AStoredRoomLooksTheSameInTheNextRun()
    {
        var author = _session.StartApplication("Author", withGraphics: true, _folder.Path);
        // Taken before anything is built, to show later that the room is visible in its picture at
        // all.
        var empty = author.Get(Photograph);
        var (guid, original) = author.Get(async () =>
        {
            var room = await BuildRoomAsync();
            // Has to come before StoreAsync, which destroys the room.
            var picture = PhotographInNeutralLight(room);
            return (await StoreAsync<SerializedSceneAsset>(room), picture);
        });
        // The author has to be gone before the other process opens the same folder.
        author.Quit();

        File.WriteAllText(_folder[RoomFile], guid.ToString());

        OwnProcess.Run(nameof(PhotographTheStoredRoom), _folder.Path);

        // At most one byte in a thousand may differ from the original, while at least a fifth must
        // differ from the empty scene. Without the second check two blank pictures would pass.
        Assert.InRange(ShareThatDiffers(original, File.ReadAllBytes(_folder[PictureFile])), 0, 0.001);
        Assert.InRange(ShareThatDiffers(original, empty), 0.2, 1);
    }

    /// <summary>The next run of the test above, which has nothing but the files.</summary>
    [Fact(Explicit = true)]
    public void PhotographTheStoredRoom()
    {
        var folder = OwnProcess.Folder;
        var visitor = _session.StartApplication("Visitor", withGraphics: true, folder);
        visitor.Run(() => Spawn(Guid.Parse(File.ReadAllText(Path.Combine(folder, RoomFile)))));
        visitor.WaitUntil(() => HasSettled);

        Assert.True(visitor.Get(() => IsLastApplied));
        File.WriteAllBytes(Path.Combine(folder, PictureFile), visitor.Get(() => PhotographInNeutralLight(LastSpawned)));
    }

    [Fact]
    public void LoadingASceneReplacesTheLastForEveryoneAndLeavesNothingBehind()
    {
        // 2 << 20 is 2,097,152 bytes, or 2 MiB. The heap is measured after loads 3 and 19, counted
        // from 0, so the growth allowed is that of 16 loads together.
        const int Loads = 20, WarmUpLoads = 3, ToleratedGrowth = 2 << 20;
        var host = _session.Host(_session.StartApplication("Host", withGraphics: true));
        var guid = host.Get(async () => await StoreAsync<SerializedSceneAsset>(await BuildRoomAsync()));
        var guest = _session.Join(_session.StartApplication("Guest"));
        var counts = new List<(int GpuObjects, int HostObjects, int GuestObjects)>();
        var earlierScenes = new List<WeakReference>();
        var heapSizes = new List<long>();

        for (var load = 0; load < Loads; load++)
        {
            // Before the first load the list is empty and this is the default id.
            var lastId = host.Get(() => Manager.SpawnedAssets.LastOrDefault().ObjectId);
            guest.Run(() => Spawn(guid));
            // The new id matters: the previous scene is settled too, and would end the wait before
            // the request had taken effect.
            _session.WaitUntilAll(() => HasSettled && Manager.SpawnedAssets is [var only] && only.ObjectId != lastId);
            _session.Step(2);
            host.WaitUntil(() => IsLitAfterALongFrame());
            host.Run(() => Photograph());
            counts.Add((host.Get(() => GraphicsDevice.ObjectCount), host.Get(CountObjects), guest.Get(CountObjects)));
            // Weak references do not keep a scene alive. Each load adds two, one for each peer.
            _session.RunOnAll(() => earlierScenes.Add(new WeakReference(LastSpawned)));
            if (load is WarmUpLoads or Loads - 1)
            {
                // The full collection also clears the references to scenes that nothing holds any
                // more, which the last assertion relies on.
                heapSizes.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }

        // The device holds some things for a while that belong to the start, so its count may fall, but not rise.
        Assert.InRange(counts[^1].GpuObjects, 1, counts.Take(Loads / 2).Max(count => count.GpuObjects));
        // From load 3 on, all 17 pairs of counts have to be equal.
        Assert.Single(counts.Skip(WarmUpLoads).DistinctBy(count => (count.HostObjects, count.GuestObjects)));
        Assert.Equal(host.Get(DescribeDoors), guest.Get(DescribeDoors));
        // The heap may shrink by any amount, so there is no real lower bound.
        Assert.InRange(heapSizes[1] - heapSizes[0], long.MinValue, ToleratedGrowth);
        // The last 4 references belong to the last two loads on two peers. The 36 before them must
        // be dead.
        Assert.DoesNotContain(earlierScenes.SkipLast(4), scene => scene.IsAlive);

        static int CountObjects() => Scene.Main.FindAll<ObjectAssetLoader>(includeInactive: true).Count;

        static string DescribeDoors() => string.Join(
            ", ", LastSpawned.FindAllInChildren<Joint>().Select(joint => $"{joint} {joint.Transform.Position:F2}"));
    }

    // Long frames get the fade over with.
    private static bool IsLitAfterALongFrame()
    {
        // Each call moves the engine on by a quarter of a second, so waiting on this method also
        // drives the fade it waits for.
        Peer.Engine.Step(frames: 1, secondsEach: 0.25);
        return PlaceableLighting.IsSceneLit;
    }

    // The light that a stored object is given until some has been worked out for it.
    private static byte[] PhotographInNeutralLight(SceneObject tree)
    {
        // Only the stored room has a hint that switches the sun off.
        tree.FindInChildren<AmbientLightSetter>()?.DestroyImmediately();
        // These changes stay on the tree. The original is destroyed soon after, and the visitor's
        // process has no further use for its copy.
        foreach (var renderer in tree.FindAllInChildren<MeshRenderer>())
        {
            AmbientProbe.Uniform(Color.White).WriteTo(renderer.Overrides);

            // And only the stored room marks its blocked wall for the grid.
            renderer.RenderingLayers = default;

            // The figure far behind the camera has a body only once spawned, which would widen the shadow map.
            renderer.CastsShadows &= renderer.Transform.Position.Z > -10;
        }

        return Photograph();
    }

    private static byte[] Photograph()
    {
        // The stand exists only during the capture, so it does not add to the objects a test
        // counts or shows.
        var stand = new SceneObject("Photographer");
        stand.Transform.Position = new Vector3(0, 2.2f, -4);
        stand.Transform.LookAt(new Vector3(0, 0.5f, 1));

        // Each run draws its own clouds.
        Shader.Globals.SetMatrix(MaterialId.CloudsRotation, Matrix4x4.Identity);
        var picture = stand.Add(new Camera { CullingMask = ~LayerMask.Of(Layers.Rig, Layers.UI) }).Capture(320, 180);
        stand.DestroyImmediately();
        return picture.Data.ToArray();
    }

    /// <summary>
    /// A difference of up to 2 in a byte is ignored: 100 against 102 counts as equal, 100 against
    /// 103 does not. The subtraction is done in int, so it cannot wrap.
    /// </summary>
    private static double ShareThatDiffers(byte[] a, byte[] b) =>
        a.Zip(b).Count(pair => Math.Abs(pair.First - pair.Second) > 2) / (double)a.Length;
}
