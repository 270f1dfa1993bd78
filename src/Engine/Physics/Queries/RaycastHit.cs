namespace Engine.Physics;

/// <summary>Where a ray or a moving shape first met a collider.</summary>
/// <param name="Normal">Of unit length, on the side that was approached.</param>
/// <param name="TriangleIndex">Counted through all sub-meshes; -1 unless a ray hit a triangle mesh.</param>
/// <param name="Barycentric">The weights of that triangle's three corners.</param>
public readonly record struct RaycastHit(
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    float Distance,
    int TriangleIndex = -1,
    Vector3 Barycentric = default)
{
    public Rigidbody? Rigidbody => Collider.Rigidbody;

    /// <summary>The mesh's first (0) or second (1) texture coordinate at the point; zero when it has none.</summary>
    public Vector2 TextureCoordinate(int channel = 0) =>
        TriangleIndex >= 0 && Collider is MeshCollider { Geometry: { } geometry }
            ? geometry.TextureCoordinate(channel, TriangleIndex, Barycentric)
            : default;

    // The generated form would ask a miss for its body.
    public override string ToString() => $"{Collider} at {Point}, {Distance} away";
}
