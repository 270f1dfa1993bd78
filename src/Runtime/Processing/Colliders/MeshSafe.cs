using Engine.Graphics;

namespace Runtime.Processing;

/// <summary>Triangles as plain arrays, which may pass between threads.</summary>
public readonly record struct MeshSafe(Vector3[] Vertices, int[] Triangles)
{
    public Mesh ToMesh() => new() { Positions = Vertices, Indices = Triangles };
}
