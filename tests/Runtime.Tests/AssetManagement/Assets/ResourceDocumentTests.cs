/*
 * Checks that meshes, textures and materials survive being stored as documents, and that broken
 * documents are refused. CopyDataFromAsync fills a document from a live mesh, and BuildAssetAsync
 * makes a live asset from a document or throws InvalidDataException if its data does not add up.
 * The material test goes through the asset manager instead, because sharing a texture involves
 * more than one document. The asynchronous test bodies are handed to AssetRig.Run, which runs them
 * on the test engine.
 */
using Engine;
using Engine.Graphics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Utils;

namespace Runtime.Tests.AssetManagement;

public sealed class ResourceDocumentTests : IDisposable
{
    private readonly AssetRig _rig = new();

    /// <summary>
    /// Each row pairs a part of the expected message with a change to a sound mesh of 3 vertices
    /// and 3 indices. Counts of [3, 3] leave 0 indices for submesh 1, and [-3, 6] adds up to the
    /// right total of 3, so each count has to be checked by itself.
    /// </summary>
    public static TheoryData<string, Action<SerializedMeshAsset>> BrokenMeshes => new()
    {
        { "index 3 is not among its 3 vertices", mesh => mesh.Triangles = BlobRef<int>.FromArray([0, 1, 3]) },
        { "index -1 is not among", mesh => mesh.Triangles = BlobRef<int>.FromArray([0, 1, -1]) },
        { "index 0 is not among its 0 vertices", mesh => mesh.Vertices = BlobRef<Vector3>.Empty },
        { "submesh 1 cannot take 3 of the 0 indices left", mesh => mesh.SubMeshCounts = [3, 3] },
        { "submesh 0 cannot take -3", mesh => mesh.SubMeshCounts = [-3, 6] },
        { "Normals has 1 entries for 3 vertices", mesh => mesh.Normals = BlobRef<Vector3>.FromArray([Vector3.Up]) },
    };

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AMeshComesBackWithItsSubMeshesChannelsAndPages() => _rig.Run(async () =>
    {
        var original = new Mesh
        {
            Positions = [Vector3.Zero, Vector3.Up, Vector3.Right, Vector3.Forward],
            Uv1 = [new(0), new(1), new(2), new(3)],
            Uv2 = [new(2.5f), new(3.5f), new(-1), new(70000)],
            SubMeshCount = 2,
        };
        original.SetIndices(0, [0, 1, 2]);
        original.SetIndices(1, [0, 3, 1, 0, 2, 3]);
        var document = new SerializedMeshAsset();

        await document.CopyDataFromAsync(original, copyLightmapPages: true);
        var mesh = (await document.BuildAssetAsync())!;

        Assert.Equal([0, 3, 1, 0, 2, 3], mesh.GetIndices(1));
        Assert.Equal(original.Uv1, mesh.Uv1);
        // Lightmap pages come back as whole numbers from 0 to 65535. Halves go to the even
        // neighbour, so 2.5 gives 2 and 3.5 gives 4, while -1 and 70000 are clamped to the ends.
        Assert.Equal([2f, 4, 0, 65535], mesh.Uv2.Select(page => page.X));
        // The original has no normals, yet the built mesh has one for each vertex. Uv0 was not set
        // either, but stays empty.
        Assert.Equal(4, mesh.Normals.Length);
        Assert.Empty(mesh.Uv0);
    });

    [Fact]
    public void LevelsOfDetailAreBuiltExceptInAnImportAndAreNeverStored() => _rig.Run(async () =>
    {
        var sphere = new MeshBuilder().Sphere(1).Build();
        var document = new SerializedMeshAsset();
        await document.CopyDataFromAsync(sphere);

        // It is shown at once, and its levels follow.
        var built = (await document.BuildAssetAsync())!;
        Assert.Equal(1, built.LodCount);
        Assert.Equal(sphere.Indices, built.Indices);
        // The levels arrive after the build has returned. The delay gives way to other work, and
        // the loop ends only when they appear.
        while (built.LodCount == 1)
        {
            await Task.Delay(TimeSpan.FromMilliseconds(10));
        }

        // The mesh now has several levels, but copying it takes only the full detail, so the count
        // is that of the first sphere.
        await document.CopyDataFromAsync(built);
        Assert.Equal(sphere.Indices.Length, document.Triangles.Count);

        // The flag is static and outlives this test, so it is put back below.
        ImportState.InProgress = true;
        Assert.Equal(1, (await document.BuildAssetAsync())!.LodCount);
        ImportState.InProgress = false;
    });

    [Fact]
    public void ADenseMeshComesBackWithItsCoarseStandInAndItsFullDetailFirst() => _rig.Run(async () =>
    {
        // About 65,000 triangles, which a software device would take a frame of its own to draw whole.
        var sphere = new MeshBuilder().Sphere(1, segments: 256).Build();
        var document = new SerializedMeshAsset();
        await document.CopyDataFromAsync(sphere);

        var built = (await document.BuildAssetAsync())!;

        // Unlike the small sphere above, this one has its second level as soon as it is built.
        Assert.Equal(2, built.LodCount);
        Assert.Equal(sphere.Indices, built.GetIndices(0, 0));
        // The coarse level has at least one triangle and at most an eighth of the indices.
        Assert.InRange(built.GetIndices(0, 1).Length, 3, sphere.Indices.Length / 8);
    });

    [Theory]
    [MemberData(nameof(BrokenMeshes), DisableDiscoveryEnumeration = true)]
    public void AMeshThatCouldNotBeDrawnSafelyIsRefused(string problem, Action<SerializedMeshAsset> damage) =>
        _rig.Run(async () =>
        {
            var document = new SerializedMeshAsset();
            // The mesh is sound until damage runs, so the refusal can come only from that one
            // change.
            await document.CopyDataFromAsync(new Mesh { Positions = new Vector3[3], Indices = [0, 1, 2] });
            damage(document);

            Assert.Contains(
                problem, (await Assert.ThrowsAsync<InvalidDataException>(document.BuildAssetAsync)).Message);
        });

    /// <summary>
    /// The data is 16 bytes, which fits 2 by 2 pixels of 4 bytes. 2 by 3 needs 24, and 65536 by
    /// 65536 needs 2^34, which wraps to 0 in 32 bits and so must be calculated in a wider type. The
    /// last two rows keep the fitting size and vary only the format.
    /// </summary>
    [Theory]
    [InlineData(2, 3, TextureFormat.Rgba32)]
    [InlineData(65536, 65536, TextureFormat.Rgba32)]
    [InlineData(2, 2, TextureFormat.Depth)]
    [InlineData(2, 2, (TextureFormat)12)]
    public void PixelsThatDoNotFitAreRefused(int width, int height, TextureFormat format) => _rig.Run(async () =>
    {
        var document = new SerializedTextureAsset { Width = width, Height = height, Format = format };
        document.Data.SetInline(new byte[16]);

        await Assert.ThrowsAsync<InvalidDataException>(document.BuildAssetAsync);
    });

    [Fact]
    public void MaterialsComeBackWholeAndShareTheirTexture() => _rig.Run(async () =>
    {
        var texture = new Texture2D(2, 2, hasMips: true, isSrgb: false).Fill((x, y) => new Color(x, y, 0));
        var glass = Material.Lit(new Color(0, 0.5f, 1, 0.25f), roughness: 0.1f);
        var paint = Material.Lit(Color.White);
        // Both materials refer to one texture object, and the two built materials must share one
        // as well, though each is stored and resolved by its own call.
        glass.Texture = paint.Texture = texture;

        var (builtGlass, builtPaint) = (await RoundTripAsync(glass), await RoundTripAsync(paint));

        Assert.Equal((glass.Color, 0.1f), (builtGlass.Color, builtGlass.Properties.GetFloat("_Roughness")));
        // The alpha of 0.25 puts the glass in the transparent queue, and the opaque white stays in
        // the other.
        Assert.Equal((RenderQueue.Transparent, RenderQueue.Opaque), (builtGlass.Queue, builtPaint.Queue));
        Assert.Same(builtGlass.Texture, builtPaint.Texture);
        var built = Assert.IsType<Texture2D>(builtGlass.Texture);
        Assert.Equal(texture.Data, built.Data);
        Assert.True(built is { HasMips: true, IsSrgb: false });
    });

    /// <summary>
    /// Stores the material under a GUID first, then asks the manager for the live material that
    /// belongs to that GUID.
    /// </summary>
    private async Task<Material> RoundTripAsync(Material material) =>
        (await _rig.Manager.GetResolvedAssetAsync<Material>(
            await _rig.Manager.GetOrCreateSerializedAssetGuidAsync<Material, SerializedMaterialAsset>(material)))!;
}
