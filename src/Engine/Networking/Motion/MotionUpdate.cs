namespace Engine.Networking;

/// <summary>
/// A <see cref="MotionSample"/> as it travels: its time and only some of its parts. The reader takes the others from
/// a sample of its own, the one that both ends agree on for that kind of message.
/// </summary>
internal readonly record struct MotionUpdate(double Time, MotionParts Parts, Pose Pose, Vector3 Scale)
    : INetworkSerializable<MotionUpdate>
{
    private const double Millisecond = 0.001;

    /// <summary>The sample with those of its parts that differ from the reference.</summary>
    public static MotionUpdate Against(MotionSample sample, MotionSample reference) =>
        Of(sample, sample.DifferencesFrom(reference));

    public static MotionUpdate Of(MotionSample sample, MotionParts parts) =>
        new(sample.Time, parts, sample.Pose, sample.Scale);

    /// <summary>A move that an owner sends, which nobody takes unless it can be shown.</summary>
    public static MotionUpdate Read(MessageReader reader) => Read(reader, static reader => reader.ReadScale());

    /// <summary>Where the server has an object, which a newcomer mirrors whatever its scale.</summary>
    public static MotionUpdate ReadPlaced(MessageReader reader) => Read(reader, static reader => reader.ReadVector3());

    /// <summary>The whole sample, with the parts that this update leaves out taken from the reference.</summary>
    public MotionSample Over(MotionSample reference) => new(
        Time,
        new Pose(
            Has(Parts, MotionParts.Position) ? Pose.Position : reference.Pose.Position,
            Has(Parts, MotionParts.Rotation) ? Pose.Rotation : reference.Pose.Rotation),
        Has(Parts, MotionParts.Scale) ? Scale : reference.Scale);

    public void Write(MessageWriter writer)
    {
        writer.WritePacked((ulong)Math.Round(Time / Millisecond));
        writer.WriteByte((byte)Parts);
        if (Has(Parts, MotionParts.Position))
        {
            writer.WriteVector3(Pose.Position);
        }

        if (Has(Parts, MotionParts.Rotation))
        {
            writer.WriteQuaternion(Pose.Rotation);
        }

        if (Has(Parts, MotionParts.Scale))
        {
            writer.WriteVector3(Scale);
        }
    }

    // Without the boxing of Enum.HasFlag in a debug build, since every peer reads every move.
    private static bool Has(MotionParts parts, MotionParts part) => (parts & part) != 0;

    private static MotionUpdate Read(MessageReader reader, Func<MessageReader, Vector3> readScale)
    {
        var time = reader.ReadPacked() * Millisecond;
        var parts = (MotionParts)reader.ReadByte();
        if ((parts & ~MotionParts.All) != 0)
        {
            throw new MalformedMessageException($"a motion has no part {(byte)parts:X2}");
        }

        var position = Has(parts, MotionParts.Position) ? reader.ReadVector3() : Vector3.Zero;
        var rotation = Has(parts, MotionParts.Rotation) ? reader.ReadQuaternion().Normalized : Quaternion.Identity;
        var scale = Has(parts, MotionParts.Scale) ? readScale(reader) : Vector3.One;
        return new(time, parts, new Pose(position, rotation), scale);
    }
}
