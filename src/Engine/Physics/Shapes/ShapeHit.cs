namespace Engine.Physics;

/// <summary>Where a ray met a shape, in the shape's own space; the normal may have any length.</summary>
internal readonly record struct ShapeHit(float Distance, Vector3 Normal, int Triangle = -1, Vector3 Weights = default);
