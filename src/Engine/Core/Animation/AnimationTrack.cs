namespace Engine;

/// <summary>
/// The local pose of one named descendant of an animator over time; a missing curve keeps the rest pose.
/// </summary>
public sealed record AnimationTrack(string Target, Curve<Quaternion>? Rotation = null, Curve<Vector3>? Position = null)
{
    internal float Duration => MathF.Max(Rotation?.Duration ?? 0, Position?.Duration ?? 0);

    /// <summary>A track that holds its target still, turned by Euler angles.</summary>
    public static AnimationTrack Turned(string target, Vector3 angles) =>
        new(target, new Curve<Quaternion>((0, Quaternion.Euler(angles))));

    internal Pose Sample(float time, Pose rest) => new(
        Position?.Around(time) is var (start, end, moved) ? Vector3.Lerp(start, end, moved) : rest.Position,
        Rotation?.Around(time) is var (from, to, turned) ? Quaternion.Slerp(from, to, turned) : rest.Rotation);
}
