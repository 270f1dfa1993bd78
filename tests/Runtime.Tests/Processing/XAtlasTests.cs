/*
 * Checks XAtlas.Generate on small meshes: the layout of the lightmap coordinates, the split into
 * pages, the vertex colours and the refusal of broken input. Generate changes the given meshes in
 * place and returns an info for each, so the tests read both.
 */
using Engine;
using Engine.Graphics;
using Runtime.Processing;
using Runtime.Utils;

namespace Runtime.Tests.Processing;

public sealed class XAtlasTests
{
    [Fact]
    public void NoTwoTrianglesOfASharedAtlasOverlap()
    {
        Mesh[] meshes = [new MeshBuilder().Box(1, 2, 3).Build(), new MeshBuilder().Cylinder(1, 2).Build()];
        // The repeated mesh and the null add no info of their own: four entries give two.
        var infos = XAtlas.Generate([.. meshes, meshes[0], null], sharedAtlas: true, default);
        var triangles = meshes
            .SelectMany(mesh => mesh.Indices.Chunk(3).Select(corners => Array.ConvertAll(corners, i => mesh.Uv1[i])))
            .ToList();

        Assert.Equal([1, 1], infos.Select(info => info.AtlasCount));
        Assert.All(
            triangles.SelectMany(corners => corners), uv => Assert.Equal(uv, Vector2.Clamp(uv, default, Vector2.One)));
        // The middle of each triangle must lie in exactly one triangle of the whole atlas, namely
        // its own.
        Assert.All(triangles, own => Assert.Single(triangles, other => Covers(other, (own[0] + own[1] + own[2]) / 3)));
    }

    [Fact]
    public void WhatDoesNotFitOnePageIsSplitIntoASubMeshPerPage()
    {
        var mesh = new MeshBuilder().Box(1, 1, 1).InSubMesh(1).At(2, 0, 0).Box(1, 1, 1).Build();
        // At 24 texels per unit, two faces fit along each side of a 64 texel page, so at most four
        // fit on it. The two boxes have twelve faces and need at least three pages.
        var settings = XAtlasGenerateSettings.CreateDefault() with { Resolution = 64, TexelsPerUnit = 24 };
        var info = Assert.Single(XAtlas.Generate([mesh], sharedAtlas: true, settings));

        Assert.True(info.AtlasCount > 1);
        // Two boxes of 36 indices make 72, so the split moved triangles between sub-meshes without
        // losing or repeating any.
        Assert.Equal((72, info.SubMeshCount), (mesh.Indices.Length, mesh.SubMeshCount));
        for (var part = 0; part < info.SubMeshCount; part++)
        {
            // Uv2.X carries the page of a vertex. The source is read from its position: the first
            // box ends at x = 0.5 and the second begins at 1.5.
            Assert.All(mesh.GetIndices(part), i => Assert.Equal(
                (info.SubMeshPages[part], info.SubMeshSources[part]),
                ((int)mesh.Uv2[i].X, mesh.Positions[i].X > 1 ? 1 : 0)));
        }
    }

    [Fact]
    public void EveryVertexKeepsItsColourWhereverTheAtlasSplitsIt()
    {
        var mesh = new MeshBuilder().Box(1, 2, 3).Build();
        // The colour is computed from the position, so it can be checked afterwards on any vertex,
        // however the atlas has split or reordered them.
        mesh.Colors = Array.ConvertAll(
            mesh.Positions, at => new Color(at.X + 0.5f, (at.Y / 2) + 0.5f, (at.Z / 3) + 0.5f));

        XAtlas.Generate([mesh], sharedAtlas: false, default);

        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        Assert.All(mesh.Positions.Zip(mesh.Colors), vertex => Assert.Equal(
            new Color(vertex.First.X + 0.5f, (vertex.First.Y / 2) + 0.5f, (vertex.First.Z / 3) + 0.5f), vertex.Second));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2, 0 }, "Submesh has no valid triangle indices.")]
    [InlineData(new[] { 0, 1, 9 }, "xatlas_add_mesh failed: 2")]
    public void ABrokenMeshIsRefused(int[] indices, string message)
    {
        var mesh = new Mesh { Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = indices };
        Assert.StartsWith(message, Assert.ThrowsAny<Exception>(() => XAtlas.Generate([mesh], false, default)).Message);
    }

    /// <summary>
    /// The three cross products have one sign when the point is inside, which sums to 3 or -3
    /// depending on the winding. A point on an edge gives a zero and doesn't count as covered.
    /// </summary>
    private static bool Covers(Vector2[] corners, Vector2 point) =>
        Math.Abs(Enumerable.Range(0, 3)
            .Sum(i => Math.Sign(GeometryUtils.Cross(corners[i], corners[(i + 1) % 3], point)))) == 3;
}
