namespace Engine.Networking;

/// <summary>A local pose and scale at a time, in seconds, on its sender's clock.</summary>
internal readonly record struct MotionSample(double Time, Pose Pose, Vector3 Scale) : INetworkSerializable<MotionSample>
{
    private const double Millisecond = 0.001;

    /// <summary>Whether every reader takes the sample in: a pose of numbers, and a scale that can be undone.</summary>
    public bool IsShowable => Pose.AllFinite && Scale.IsInvertible;

    public static MotionSample Read(MessageReader reader) => new(
        reader.ReadPacked() * Millisecond,
        new Pose(reader.ReadVector3(), reader.ReadQuaternion().Normalized),
        reader.ReadBool() ? reader.ReadScale() : Vector3.One);

    public static MotionSample Lerp(MotionSample from, MotionSample to, double time)
    {
        var amount = (float)Math.Clamp((time - from.Time) / (to.Time - from.Time), 0, 1);
        return new(time, Pose.Lerp(from.Pose, to.Pose, amount), Vector3.Lerp(from.Scale, to.Scale, amount));
    }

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
