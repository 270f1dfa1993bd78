namespace Engine.Networking;

/// <summary>A local pose and scale at a time, in seconds, on its sender's clock.</summary>
internal readonly record struct MotionSample(double Time, Pose Pose, Vector3 Scale) : INetworkSerializable<MotionSample>
{
    /// <summary>What a whole sample is written against: it leaves out a part that is as here.</summary>
    public static readonly MotionSample Origin = new(0, Pose.Identity, Vector3.One);

    /// <summary>Whether every peer takes the sample in as a move: a pose of numbers, and a scale that can be undone.</summary>
    public bool IsShowable => Pose.AllFinite && Scale.IsInvertible;

    /// <inheritdoc cref="MotionUpdate.Read(MessageReader)"/>
    public static MotionSample Read(MessageReader reader) => MotionUpdate.Read(reader).Over(Origin);

    /// <inheritdoc cref="MotionUpdate.ReadPlaced"/>
    public static MotionSample ReadPlaced(MessageReader reader) => MotionUpdate.ReadPlaced(reader).Over(Origin);

    public static MotionSample Lerp(MotionSample from, MotionSample to, double time)
    {
        var amount = (float)Math.Clamp((time - from.Time) / (to.Time - from.Time), 0, 1);
        return new(time, Pose.Lerp(from.Pose, to.Pose, amount), Vector3.Lerp(from.Scale, to.Scale, amount));
    }

    public MotionParts DifferencesFrom(MotionSample other) =>
        (Pose.Position != other.Pose.Position ? MotionParts.Position : MotionParts.None)
        | (Pose.Rotation != other.Pose.Rotation ? MotionParts.Rotation : MotionParts.None)
        | (Scale != other.Scale ? MotionParts.Scale : MotionParts.None);

    public void Write(MessageWriter writer) => MotionUpdate.Against(this, Origin).Write(writer);
}
