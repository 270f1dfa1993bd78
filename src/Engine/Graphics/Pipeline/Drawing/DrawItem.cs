namespace Engine.Graphics;

/// <summary>One visible sub-mesh with all that drawing it takes.</summary>
internal struct DrawItem
{
    public Matrix4x4 ToWorld;
    public Mesh Mesh;
    public Material Material;

    /// <summary>Null for a mesh that is drawn for one frame.</summary>
    public Renderer? Renderer;

    /// <summary>The lamps that light it, one bit each.</summary>
    public ulong Lamps;

    public int SubMesh;
    public int Lod;

    /// <summary>How many of the level's indices are drawn, from the first; 0 for all of them.</summary>
    public int IndexCount;
    public int Queue;

    /// <summary>Whether it hides so much with so few triangles that its depth is worth drawing ahead.</summary>
    public bool IsOccluder;
}
