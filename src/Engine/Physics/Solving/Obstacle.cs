namespace Engine.Physics;

/// <summary>A convex piece near a moving body.</summary>
/// <param name="Body">The dynamic body that it belongs to; null for what cannot be pushed.</param>
/// <param name="Margin">The widest gap that the two could close within the step.</param>
internal readonly record struct Obstacle(Convex Shape, Rigidbody? Body, float Margin);
