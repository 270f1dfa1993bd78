namespace Engine.Networking;

/// <summary>A local pose and scale at a time, in seconds, on its sender's clock.</summary>
internal readonly record struct MotionSample(double Time, Pose Pose, Vector3 Scale) : INetworkSerializable<MotionSample>
{
    private const double Millisecond = 0.001;

    /// <summary>Whether every peer takes the sample in as a move: a pose of numbers, and a scale that can be undone.</summary>
    public bool IsShowable => Pose.AllFinite && Scale.IsInvertible;

    /// <summary>A move that an owner sends, which nobody takes unless it can be shown.</summary>
    public static MotionSample Read(MessageReader reader) => Read(reader, static reader => reader.ReadScale());

    /// <summary>Where the server has an object, which a newcomer mirrors whatever its scale.</summary>
    public static MotionSample ReadPlaced(MessageReader reader) => Read(reader, static reader => reader.ReadVector3());

    public static MotionSample Lerp(MotionSample from, MotionSample to, double time)
    {
        var amount = (float)Math.Clamp((time - from.Time) / (to.Time - from.Time), 0, 1);
        return new(time, Pose.Lerp(from.Pose, to.Pose, amount), Vector3.Lerp(from.Scale, to.Scale, amount));
    }

    private static MotionSample Read(MessageReader reader, Func<MessageReader, Vector3> readScale) => new(
        reader.ReadPacked() * Millisecond,
        new Pose(reader.ReadVector3(), reader.ReadQuaternion().Normalized),
        reader.ReadBool() ? readScale(reader) : Vector3.One);

    public void Write(MessageWriter writer)
    {
        writer.WritePacked((ulong)Math.Round(Time / Millisecond));
        writer.WritePose(Pose);
        writer.WriteBool(Scale != Vector3.One);
        if (Scale != Vector3.One)
        {
            writer.WriteVector3(Scale);
        }
    }
}
