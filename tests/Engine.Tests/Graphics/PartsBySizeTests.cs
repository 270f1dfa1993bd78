using Engine.Graphics;

namespace Engine.Tests.Graphics;

public sealed class PartsBySizeTests
{
    // Three parts from the largest down, two of them equally long: 6, 12 and 18 indices end where each part does.
    private static readonly PartsBySize Parts = new([4, 2, 2], [6, 12, 18]);

    [Theory]
    [InlineData(5, 0)]
    [InlineData(4, 6)]
    [InlineData(3, 6)]
    [InlineData(2, 18)]
    [InlineData(0.5f, 18)]
    public void ThePartsKeptAreThoseAtLeastAsLongAsTheLimit(float smallest, int indices) =>
        Assert.Equal(indices, Parts.IndicesOfPartsFrom(smallest));

    // A list that said where the old triangles of a part ended would draw a part cut short, or another's triangles.
    [Fact]
    public void ChangingAMeshsIndicesForgetsWhereItsPartsEnd()
    {
        var mesh = new MeshBuilder().Box(Vector3.One).Box(new Vector3(0.5f)).Build();
        var full = mesh.Indices.Length;
        mesh.PartsBySize = [new PartsBySize([1.7f, 0.9f], [full / 2, full])];
        mesh.SetIndices(0, mesh.Indices, lod: 1);
        Assert.Empty(mesh.PartsBySize);

        mesh.PartsBySize = [new PartsBySize([1.7f, 0.9f], [full / 2, full])];
        mesh.Indices = mesh.Indices[..(full / 2)];
        Assert.Empty(mesh.PartsBySize);
    }
}
