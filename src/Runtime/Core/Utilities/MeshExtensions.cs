using Engine.Graphics;

namespace Runtime.Utils;

/// <summary>Edits of whole meshes.</summary>
public static class MeshExtensions
{
    /// <summary>Turns the mesh inside out: its normals and the winding of its triangles.</summary>
    public static void FlipNormals(this Mesh mesh)
    {
        mesh.Normals = Array.ConvertAll(mesh.Normals, normal => -normal);
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            int[] indices = [.. mesh.GetIndices(subMesh)];
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                (indices[i], indices[i + 1]) = (indices[i + 1], indices[i]);
            }

            mesh.SetIndices(subMesh, indices);
        }
    }
}
