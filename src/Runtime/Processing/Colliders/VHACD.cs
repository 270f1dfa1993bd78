using Engine;
using Engine.Geometry;
using Engine.Graphics;

namespace Runtime.Processing;

/// <summary>Cuts meshes into convex hulls, as finely as its parameters say.</summary>
public sealed class VHACD : Component
{
    public DecompositionSettings Parameters { get; set; } = new();

    /// <summary>Safe to call from any thread.</summary>
    public List<MeshSafe> GenerateConvexMeshes(Vector3[] vertices, int[] triangles) =>
        ConvexDecomposer.Decompose(vertices, triangles, Parameters)
            .ConvertAll(hull => new MeshSafe(hull.Positions, hull.Indices));

    /// <summary>The hulls of the mesh, or else of this object's own.</summary>
    public List<Mesh> GenerateConvexMeshes(Mesh? mesh = null)
    {
        mesh ??= SceneObject.Get<MeshFilter>().Mesh ?? throw new InvalidOperationException($"{this} has no mesh.");
        return GenerateConvexMeshes(mesh.Positions, mesh.Indices).ConvertAll(hull => hull.ToMesh());
    }
}
