namespace Engine.Physics;

/// <summary>How a shape stands to an obstacle.</summary>
/// <param name="Gap">The distance between them; negative by the depth of an overlap.</param>
/// <param name="Normal">The unit direction that leads the shape away from the obstacle.</param>
/// <param name="Point">The nearest, or deepest, point on the obstacle.</param>
internal readonly record struct Separation(float Gap, Vector3 Normal, Vector3 Point);
