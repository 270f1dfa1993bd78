namespace Runtime.Processing;

/// <summary>The atlas that a mesh was packed into, and where each of its new sub-meshes came from and lies.</summary>
public sealed record XAtlasMeshInfo(
    int AtlasCount, int Width, int Height, float TexelsPerUnit, int[] SubMeshPages, int[] SubMeshSources)
{
    public int SubMeshCount => SubMeshPages.Length;
}
