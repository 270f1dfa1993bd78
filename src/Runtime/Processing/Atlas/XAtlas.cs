/*
 * Unwraps meshes into atlas coordinates and rebuilds them with the vertices and sub-meshes that
 * result. Both Generate overloads go through Pack, which uses one atlas for all meshes or a
 * separate one for each, and BuildOutput turns each packed mesh into a new Mesh. Results are
 * matched to sources by position alone, so every step keeps the order. Packing completes before
 * any mesh or renderer is changed, so an exception there leaves the input as it was.
 */
using Engine.Geometry;
using Engine.Graphics;

namespace Runtime.Processing;

/// <summary>Computes light-map coordinates, in which every triangle has a place of its own.</summary>
public static class XAtlas
{
    /// <summary>Overwrites each distinct mesh with its result.</summary>
    public static IReadOnlyList<XAtlasMeshInfo> Generate(
        IEnumerable<Mesh?> meshes, bool sharedAtlas, XAtlasGenerateSettings settings)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        // Nulls and repeats drop out, so the returned infos follow the distinct meshes by first
        // appearance and need not line up with the argument.
        var sources = meshes.OfType<Mesh>().Distinct().ToList();
        var results = Pack(sources, sharedAtlas, settings);
        foreach (var (source, result) in sources.Zip(results))
        {
            ApplyOutput(result.Mesh, source);
        }

        return results.ConvertAll(result => result.Info);
    }

    /// <summary>Gives the renderers new meshes and leaves their old ones as they are.</summary>
    public static void Generate(IEnumerable<MeshRenderer?> renderers, bool sharedAtlas, XAtlasGenerateSettings settings)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        // Grouping by mesh packs a shared mesh once, and its renderers go on sharing the result.
        var users = renderers.Where(renderer => renderer?.Mesh is not null).ToLookup(renderer => renderer!.Mesh!);
        foreach (var (group, result) in users.Zip(Pack([.. users.Select(group => group.Key)], sharedAtlas, settings)))
        {
            foreach (var renderer in group)
            {
                renderer!.SceneObject.Get<MeshFilter>().Mesh = result.Mesh;
            }
        }
    }

    /// <summary>
    /// The settings count only for a shared atlas; separate atlases are packed without any. An
    /// empty list takes the second branch and yields an empty result without creating an atlas.
    /// </summary>
    private static List<(Mesh Mesh, XAtlasMeshInfo Info)> Pack(
        List<Mesh> sources, bool sharedAtlas, XAtlasGenerateSettings settings) =>
        sharedAtlas && sources.Count > 0
            ? PackTogether(sources, settings.ToPacking())
            : [.. sources.SelectMany(source => PackTogether([source], packing: null))];

    private static List<(Mesh, XAtlasMeshInfo)> PackTogether(List<Mesh> sources, AtlasPacking? packing)
    {
        using var atlas = new UvAtlas();
        sources.ForEach(source => AddMesh(atlas, source));
        // A mesh's index in the atlas is the order in which it was added. The list is filled
        // before the atlas is disposed, which BuildOutput needs because it reads from it.
        return atlas.Generate(packing)
            ? [.. sources.Select((source, index) => BuildOutput(atlas, index, source))]
            : throw new InvalidOperationException("xatlas_generate failed.");
    }

    private static void AddMesh(UvAtlas atlas, Mesh source)
    {
        // One bad mesh stops the whole call. A sub-mesh of 7 indices is refused because 7 % 3
        // leaves 1, and an empty one is refused too.
        var problem = source.VertexCount == 0 ? "Mesh has no vertices."
            : source.SubMeshCount == 0 ? "Mesh has no submeshes."
            : SubMeshes(source).Any(indices => indices.Length == 0 || indices.Length % 3 != 0)
                ? "Submesh has no valid triangle indices."
            : null;
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(source));
        }

        var faceMaterials = source.SubMeshCount > 1 ? SubMeshOfEachTriangle(source) : [];
        var code = atlas.AddMesh(source.Positions, source.Normals, source.Uv0, source.Indices, faceMaterials);
        if (code != 0)
        {
            throw new InvalidOperationException($"xatlas_add_mesh failed: {code}");
        }
    }

    private static (Mesh, XAtlasMeshInfo) BuildOutput(UvAtlas atlas, int index, Mesh source)
    {
        var (vertices, indices) = atlas.GetMesh(index);
        var pageCount = Math.Max(atlas.PageCount, 1);
        var atlasUvs = Array.ConvertAll(vertices, vertex => vertex.Uv);
        // Splits sub-meshes by page, pairing triangles with their old sub-mesh by position, which
        // relies on the atlas keeping triangle order. The first corner decides the page. If
        // sub-mesh 0 lies on pages 0 and 1 and sub-mesh 1 on page 1, the sorted keys are (0,0),
        // (1,0), (1,1), giving pages [0,1,1] and sources [0,0,1].
        var parts = indices.Chunk(3).Zip(SubMeshOfEachTriangle(source))
            .GroupBy(pair => (Page: PageOf(vertices[pair.First[0]]), Source: pair.Second), pair => pair.First)
            .OrderBy(part => part.Key)
            .ToList();

        var mesh = new Mesh
        {
            Name = source.Name + "_XAtlas",
            Positions = Remap(source.Positions),
            Normals = Remap(source.Normals),
            Colors = Remap(source.Colors),
            Uv0 = source.Uv0.Length > 0 ? Remap(source.Uv0) : atlasUvs,
            Uv1 = atlasUvs,
            Uv2 = pageCount > 1 ? Array.ConvertAll(vertices, vertex => new Vector2(PageOf(vertex), 0)) : [],
        };
        SetSubMeshes(mesh, [.. parts.Select(part => part.SelectMany(triangle => triangle).ToArray())]);
        // Done after the sub-meshes are set, because normals are computed from the triangles.
        if (mesh.Normals.Length == 0)
        {
            mesh.RecalculateNormals();
        }

        int[] pages = [.. parts.Select(part => part.Key.Page)];
        int[] origins = [.. parts.Select(part => part.Key.Source)];
        return (mesh, new XAtlasMeshInfo(pageCount, atlas.Width, atlas.Height, atlas.TexelsPerUnit, pages, origins));

        // The atlas may repeat a vertex along a seam, so each output vertex copies the value of
        // the one it came from. A channel the source lacks stays empty.
        T[] Remap<T>(T[] channel) =>
            channel.Length == 0 ? [] : Array.ConvertAll(vertices, each => channel[each.Source]);
    }

    private static void ApplyOutput(Mesh result, Mesh source)
    {
        (source.Positions, source.Normals, source.Colors) = (result.Positions, result.Normals, result.Colors);
        (source.Uv0, source.Uv1, source.Uv2) = (result.Uv0, result.Uv1, result.Uv2);
        // These indices count into the new vertex arrays, so they are written after them.
        SetSubMeshes(source, [.. SubMeshes(result)]);
    }

    private static void SetSubMeshes(Mesh mesh, int[][] subMeshes)
    {
        mesh.SubMeshCount = subMeshes.Length;
        for (var i = 0; i < subMeshes.Length; i++)
        {
            mesh.SetIndices(i, subMeshes[i]);
        }
    }

    /// <summary>
    /// A negative page, meaning the vertex was placed on none, counts as page 0.
    /// </summary>
    private static int PageOf(AtlasVertex vertex) => Math.Max(vertex.Page, 0);

    private static IEnumerable<int[]> SubMeshes(Mesh mesh) =>
        Enumerable.Range(0, mesh.SubMeshCount).Select(subMesh => mesh.GetIndices(subMesh));

    /// <summary>
    /// Index counts of 6 and 3 give [0, 0, 1].
    /// </summary>
    private static int[] SubMeshOfEachTriangle(Mesh mesh) =>
        [.. SubMeshes(mesh).SelectMany((indices, subMesh) => Enumerable.Repeat(subMesh, indices.Length / 3))];
}
