/*
 * Runs the asset processors for placeable pieces (occlusion bake, preview and deduplication) and
 * checks what they store. Store saves a live object and destroys it, and Process reads its
 * document afresh and hands it to one processor. The outcome is then examined by spawning the
 * piece again, by reading its assets or by fetching its preview picture. Several tests also check
 * that the work leaves no scene, object or list entry behind.
 */
using Content;
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Data;
using Runtime.Inspector;
using Runtime.Processing;
using Runtime.Tests.AssetManagement;
using Runtime.Utils;

namespace Runtime.Tests.Processing;

public sealed class PlaceableProcessorTests : IDisposable
{
    private static readonly OcclusionBakeConfig Quick =
        BakeContent.Settings with { SampleCount = 32, LargestMapSize = 32 };
    private static readonly Color Red = new(1, 0, 0);

    private readonly AssetRig _rig = new();

    public PlaceableProcessorTests() => _rig.Engine.OpenGraphics();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ABakedPieceComesBackWithOcclusionAndAShadowWhileItsNeighbourKeepsTheOldMaterial()
    {
        var shared = Material.Lit(Color.White);
        shared.Texture = new Texture2D(64, 64).Fill((_, _) => Color.White);
        var (guid, neighbour) =
            (Store(Furniture.Stand("Placeable_A", shared)), Store(Furniture.Stand("Placeable_B", shared)));

        // Both pieces were stored with the same material, and one of them is baked. The occlusion
        // map therefore has to go into a new material, or the neighbour would show shade that is
        // not its own.
        Process(new OcclusionBakeProcessor(Quick), guid);

        Props.Floor();
        // The floor has to exist by now. The piece reaches 0.25 below its pivot and so floats at
        // 0.05, yet its shadow is expected at height 0.
        var parts = _rig.Spawn(guid, new Vector3(0, 0.3f, 0)).FindAllInChildren<MeshRenderer>();
        var original = _rig.Spawn(neighbour, new Vector3(9, 9, 9)).FindInChildren<MeshRenderer>()!.Material!;
        Assert.Equal(["Board", "Box", "Shadow"], parts.Select(part => part.Name));
        Assert.Null(original.Properties.GetTexture(MaterialId.OcclusionMap));
        Assert.Same(original.Texture, parts[0].Material!.Texture);
        Assert.True(parts[0].Material!.HasKeyword("_OCCLUSION_MAP"));

        // With the piece itself hidden, the picture from above is its shadow: dark in the middle, gone at the rim.
        parts[0].Enabled = parts[1].Enabled = false;
        var eye = new SceneObject("Eye");
        eye.Transform.Pose = new Pose(Vector3.Up, Quaternion.Euler(90, 0, 0));
        var picture = eye.Add(new Camera { IsOrthographic = true, OrthographicSize = 1, BackgroundColor = Color.White })
            .Capture(32, 32);
        Near.Equal(Vector3.Zero, parts[2].Transform.Position);
        Assert.InRange(picture.GetPixel(16, 16).R, 0.3f, 0.6f);
        Assert.InRange(picture.GetPixel(0, 16).R, 0.99f, 1);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void SlotsShareOneBakedMaterialForEachLightmapPage(int secondPage, int materials)
    {
        var (piece, material) = (new SceneObject("Placeable_Pair"), Material.Lit(Color.White));
        piece.AddBoard(Vector3.Left, material);
        // Mirrored, so that both boards get the same light in each texel and may share a map.
        piece.AddBoard(Vector3.Right, material).Transform.LocalScale = new Vector3(-1, 1, 1);
        var guid = Store(piece);
        var boards = _rig.Read<SerializedPlaceableObjectAsset>(guid).SubObjects;
        var second = _rig.Read<SerializedMeshObjectAsset>(boards[1]);
        // With page 0 the second board matches the first and one material serves both; with page 1
        // they need one each.
        second.MaterialLightmapPages = [secondPage];
        _rig.Store(second);

        Process(new OcclusionBakeProcessor(Quick), guid);

        var used = boards.Select(board => _rig.Read<SerializedMeshObjectAsset>(board).MaterialGuids[0]).ToHashSet();
        Assert.Equal(materials, used.Count);
        // The variable second was read before the bake, so it still names the old material, which
        // neither board may use any longer.
        Assert.DoesNotContain(second.MaterialGuids[0], used);
    }

    [Fact]
    public void APreviewShowsItsPieceAloneOnAClearGround()
    {
        var guid = Store(new SceneObject("Room").AddChair(color: Red));
        // Stands at the origin, on the layer for placeables and in blue, so it would spoil the red
        // middle if the preview took in more than its piece.
        var stranger = new SceneObject("Stranger") { Layer = Layers.Placeable };
        stranger.AddBox(Vector3.Zero, Vector3.One, Material.Lit(new Color(0, 0, 1)));

        Process(new PreviewProcessor(), guid);

        var picture = _rig.Engine.Run(() => _rig.Manager.GetResolvedPreviewAsync(guid))!;
        Assert.Equal((128, 128), (picture.Width, picture.Height));
        Assert.True(picture.GetPixel(64, 64) is { A: 1 } middle && middle.R > middle.B + 0.3f);
        var rim = Enumerable.Range(0, 128).SelectMany(i => new[] { (i, 0), (i, 127), (0, i), (127, i) });
        Assert.All(rim, pixel => Assert.Equal(Color.Clear, picture.GetPixel(pixel.Item1, pixel.Item2)));
    }

    [Theory]
    [InlineData("Placeable_Cupboard", -1, 0)]
    [InlineData("Placeable_Cupboard", 0, -1)]
    [InlineData("Placeable_right_Cupboard", -1, 0)]
    public void APreviewShowsTheFrontWhicheverWayItFaces(string name, float x, float z)
    {
        var cupboard = new SceneObject(name);
        cupboard.AddBox(Vector3.Zero, Vector3.One);
        // At 0.27 from the centre and 0.5 wide, the red box reaches 0.52 and stands out 0.02 from
        // the white one. From the front it is a large square, from the side a mere sliver. It is
        // unlit, so its pixels are exactly red and can be counted.
        cupboard.AddBox(new Vector3(x, 0, z) * 0.27f, new Vector3(0.5f), Material.Unlit(Red));
        var guid = Store(cupboard);

        Process(new PreviewProcessor(), guid);

        var picture = _rig.Engine.Run(() => _rig.Manager.GetResolvedPreviewAsync(guid))!;
        Assert.InRange(picture.Data.ToArray().Chunk(4).Count(pixel => pixel is [255, 0, 0, 255]), 400, 2000);
    }

    [Fact]
    public void AChairIsPicturedWithItsBackToTheRear()
    {
        var chair = new SceneObject("Room").AddChair();
        // Turns the part and not the piece, so the front has to be found from the mesh. The
        // chair's back is at -z, the turn makes it face +x, and a heading of -90 brings that round
        // to +z.
        chair.Transform.Children[0].Rotation = Quaternion.Euler(0, 90, 0);

        var heading = Assert.Single(FrontFinder.CandidateHeadings(chair, Vector3.Down));

        Near.Equal(Quaternion.Euler(0, -90, 0), heading, 0.1f);
    }

    [Fact]
    public void AMeshThatWasBuiltDuringAnImportIsBuiltAgainAfterwardsWithItsLevelsOfDetail()
    {
        var ball = new SceneObject("Placeable_Ball");
        ball.AddMesh(new MeshBuilder().Sphere(0.5f, segments: 64).Build(), Material.Lit(Color.White));
        var guid = Store(ball);

        ImportState.InProgress = true;
        Process(new PreviewProcessor(), guid);
        // The flag has to be down before the spawn, since it decides whether a mesh gets its
        // levels of detail. If the mesh built under the import were reused, the wait below would
        // not be met.
        ImportState.InProgress = false;

        var mesh = _rig.Spawn(guid).Get<MeshFilter>().Mesh!;
        _rig.Engine.StepUntil(() => mesh.LodCount > 1);
    }

    [Fact]
    public void TheWorkLeavesNothingBehindAndNeverShowsInTheObjectList()
    {
        var guid = Store(Furniture.Stand("Placeable_A", Material.Lit(Color.White)));
        // The event outlives the test, and the other tests in the process list objects of their own.
        Action<Inspectable> listed = _ => Assert.Fail("A copy was listed.");
        Inspectable.Registered += listed;
        try
        {
            // The document is read again for each processor, so the later ones work on what the
            // earlier ones stored.
            Array.ForEach(AllProcessors(), processor => Process(processor, guid));
        }
        finally
        {
            Inspectable.Registered -= listed;
        }

        Assert.Equal([Scene.Main], Scene.All);
        Assert.Empty(Scene.Main.FindAll<MeshRenderer>());
    }

    [Fact]
    public void APieceThatCannotBeBuiltFailsEachProcessorInsteadOfHangingIt()
    {
        // The child's id is a fresh one that no stored asset has, so loading it must fail.
        var guid = _rig.Store(
            new SerializedPlaceableObjectAsset { SubObjects = [Guid.NewGuid()], SubObjectTransforms = [new()] });

        foreach (var processor in AllProcessors())
        {
            Assert.Throws<InvalidDataException>(() => Process(processor, guid));
            // Expected inside the loop, as each processor makes its own attempt and logs its own
            // failure.
            _rig.Log.Expect("could not be loaded");
        }

        Assert.Equal([Scene.Main], Scene.All);
    }

    private static IAssetProcessor[] AllProcessors() =>
        [new VisualDeduplicationProcessor(), new PreviewProcessor(), new OcclusionBakeProcessor(Quick)];

    private Guid Store(SceneObject piece)
    {
        var guid = _rig.Save(piece);
        // The live piece must go, or the tests that search the main scene afterwards would find
        // it.
        piece.DestroyImmediately();
        return guid;
    }

    private void Process(IAssetProcessor processor, Guid guid)
    {
        var document = _rig.Read<SerializedPlaceableObjectAsset>(guid);
        _rig.Run(() => processor.ProcessAsset(document));
    }
}
