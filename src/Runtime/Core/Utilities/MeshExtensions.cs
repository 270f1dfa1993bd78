using Engine;
using Engine.Graphics;

namespace Runtime.Utils;

/// <summary>Edits of whole meshes.</summary>
public static class MeshExtensions
{
    /// <summary>
    /// A copy at full detail, moved by a matrix that does not mirror. It shares the unchanged arrays.
    /// </summary>
    public static Mesh Transformed(this Mesh mesh, Matrix4x4 matrix)
    {
        var forNormals = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var copy = new Mesh
        {
            Name = mesh.Name,
            Positions = Array.ConvertAll(mesh.Positions, position => Vector3.Transform(position, matrix)),
            Normals = Array.ConvertAll(mesh.Normals, normal => Vector3.TransformNormal(normal, forNormals).Normalized),
            Colors = mesh.Colors,
            Uv0 = mesh.Uv0,
            Uv1 = mesh.Uv1,
            Uv2 = mesh.Uv2,
            SubMeshCount = mesh.SubMeshCount,
        };
        for (var subMesh = 0; subMesh < mesh.SubMeshCount; subMesh++)
        {
            copy.SetIndices(subMesh, mesh.GetIndices(subMesh));
        }

        return copy;
    }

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
