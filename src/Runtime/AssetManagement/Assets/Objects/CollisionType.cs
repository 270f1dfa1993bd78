namespace Runtime.AssetManagement.Assets;

/// <summary>How a mesh object's colliders collide. The numbers are stored in documents.</summary>
public enum CollisionType
{
    None = 0,

    /// <summary>Each collider is the hull of its mesh.</summary>
    Convex = 1,

    /// <summary>Each collider is its mesh's own triangles.</summary>
    Mesh = 2,
}
