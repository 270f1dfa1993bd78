using Engine;
using Engine.Graphics;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Interfaces;
using Runtime.Rendering;
using Runtime.Utils;

namespace Runtime.AssetManagement.Assets;

/// <summary>A mesh at full detail. A channel that the mesh lacks is empty.</summary>
public sealed class SerializedMeshAsset : SerializedAsset, ISerializedAsset<Mesh>
{
    private static readonly MeshOptimizerLods.LodSettings LodSettings = new()
    {
        Options = MeshOptimizerLods.SimplifyOptions.Prune,
        PermissiveFallback = true,
        NormalWeight = 0.5f,
        UvWeight = 0.5f,
    };

    // A software device takes a good part of a frame to draw a mesh of this many triangles whole, so it is given a coarse
    // stand-in within a few frames, while its proper levels take a second or more.
    private const int DenseTriangles = 50_000;

    [BsonElement]
    public BlobRef<Vector3> Vertices { get; set; } = BlobRef<Vector3>.Empty;

    /// <summary>The indices of all sub-meshes, one after another.</summary>
    [BsonElement]
    public BlobRef<int> Triangles { get; set; } = BlobRef<int>.Empty;

    /// <summary>How many of the indices belong to each sub-mesh.</summary>
    [BsonElement]
    public int[] SubMeshCounts { get; set; } = [];

    [BsonElement]
    public BlobRef<Vector2> UV0s { get; set; } = BlobRef<Vector2>.Empty;

    [BsonElement]
    public BlobRef<Vector2> UV1s { get; set; } = BlobRef<Vector2>.Empty;

    [BsonElement]
    public bool HasLightmapPages { get; set; }

    /// <summary>Each vertex's page, which a live mesh holds as the x of <see cref="Mesh.Uv2"/>.</summary>
    [BsonElement]
    public BlobRef<ushort> LightmapPages { get; set; } = BlobRef<ushort>.Empty;

    [BsonElement]
    public BlobRef<Color> Colors { get; set; } = BlobRef<Color>.Empty;

    [BsonElement]
    public BlobRef<Vector3> Normals { get; set; } = BlobRef<Vector3>.Empty;

    public Task CopyDataFromAsync(Mesh asset) => CopyDataFromAsync(asset, copyLightmapPages: false);

    public async Task CopyDataFromAsync(Mesh asset, bool copyLightmapPages)
    {
        Vertices = await BlobRef<Vector3>.FromArrayAsync(asset.Positions);
        SubMeshCounts = [.. Enumerable.Range(0, asset.SubMeshCount).Select(i => asset.GetIndices(i).Length)];
        Triangles = await BlobRef<int>.FromArrayAsync(asset.Indices);
        UV0s = await BlobRef<Vector2>.FromArrayAsync(asset.Uv0);
        UV1s = await BlobRef<Vector2>.FromArrayAsync(asset.Uv1);
        HasLightmapPages = copyLightmapPages;
        LightmapPages = await BlobRef<ushort>.FromArrayAsync(
            copyLightmapPages && asset.Uv2.Length == asset.VertexCount ? Array.ConvertAll(asset.Uv2, PageOf) : null);
        Colors = await BlobRef<Color>.FromArrayAsync(asset.Colors);
        Normals = await BlobRef<Vector3>.FromArrayAsync(asset.Normals);
    }

    public async Task<Mesh?> BuildAssetAsync()
    {
        var source = IAssetManager.Instance;
        var mesh = new Mesh { Positions = await Vertices.GetAsync(source) };
        SetSubMeshes(mesh, await Triangles.GetAsync(source));
        mesh.Uv0 = Checked(await UV0s.GetAsync(source), nameof(UV0s));
        mesh.Uv1 = Checked(await UV1s.GetAsync(source), nameof(UV1s));
        var pages = await LightmapPages.GetAsync(source);
        if (HasLightmapPages && pages.Length == mesh.VertexCount)
        {
            mesh.Uv2 = Array.ConvertAll(pages, page => new Vector2(page, 0));
        }

        mesh.Colors = Checked(await Colors.GetAsync(source), nameof(Colors));
        mesh.Normals = Checked(await Normals.GetAsync(source), nameof(Normals));
        if (mesh.Normals.Length == 0)
        {
            mesh.RecalculateNormals();
        }

        // An import builds meshes only to measure and bake them. Elsewhere the mesh is shown at once, and its levels
        // follow when they are made; a dense one waits the few frames for its coarse stand-in, since drawing it whole
        // would take a frame of its own.
        if (MeshOptimizerLods.IsSupported && !ImportState.InProgress)
        {
            await GenerateLodsAsync(mesh);
        }

        return mesh;

        T[] Checked<T>(T[] channel, string name) =>
            channel.Length == 0 || channel.Length == mesh.VertexCount
                ? channel
                : throw Invalid($"{name} has {channel.Length} entries for {mesh.VertexCount} vertices");
    }

    // A mesh's arrays are replaced, never written into, so those taken here hold still. Ends once a dense mesh has its
    // stand-in, or has none to have; the proper levels come later.
    private static Task GenerateLodsAsync(Mesh mesh)
    {
        var (positions, normals, uvs) = (mesh.Positions, mesh.Normals, mesh.Uv0);
        int[][] subMeshes = [.. Enumerable.Range(0, mesh.SubMeshCount).Select(i => mesh.GetIndices(i))];
        var isDense = subMeshes.Sum(indices => (long)indices.Length) / 3 >= DenseTriangles;
        var sketched = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _ = MeshOptimizerLods.AttachLevelsAsync(
            mesh,
            () => MeshOptimizerLods.SimplifyLevels(positions, normals, uvs, subMeshes, LodSettings),
            isDense ? () => MeshOptimizerLods.SketchLevel(positions, subMeshes, LodSettings) : null,
            sketched);
        return isDense ? sketched.Task : Task.CompletedTask;
    }

    private static ushort PageOf(Vector2 coordinate) => ushort.CreateSaturating(MathF.Round(coordinate.X));

    // The graphics driver and the simplifier take indices on trust.
    private void SetSubMeshes(Mesh mesh, int[] indices)
    {
        if (Array.FindIndex(indices, index => (uint)index >= mesh.VertexCount) is >= 0 and var stray)
        {
            throw Invalid($"index {indices[stray]} is not among its {mesh.VertexCount} vertices");
        }

        var covered = SubMeshCounts.Sum(count => (long)count);
        if (covered != indices.Length)
        {
            Log.Warning(
                $"Mesh asset {Guid}: submesh counts cover {covered} of {indices.Length} indices; "
                + "loading anyway, but submeshes may be wrong.");
        }

        mesh.SubMeshCount = SubMeshCounts.Length;
        var offset = 0;
        foreach (var (subMesh, count) in SubMeshCounts.Index())
        {
            if (count < 0 || count % 3 != 0 || count > indices.Length - offset)
            {
                throw Invalid($"submesh {subMesh} cannot take {count} of the {indices.Length - offset} indices left");
            }

            // A sub-mesh that takes every index keeps the array read for it, not a second copy.
            mesh.SetIndices(subMesh, count == indices.Length ? indices : indices[offset..(offset + count)]);
            offset += count;
        }
    }

    private InvalidDataException Invalid(string problem) => new($"Mesh asset {Guid}: {problem}.");
}
