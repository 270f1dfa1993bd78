using Engine.Networking;

namespace Runtime.Player;

/// <summary>Where a held spray can is in the world, and how large.</summary>
public readonly record struct CanPose(Vector3 Position, Quaternion Rotation, float Scale)
    : INetworkSerializable<CanPose>
{
    public static CanPose Read(MessageReader reader) =>
        new(reader.ReadVector3(), reader.ReadQuaternion(), reader.ReadFactor());

    public void Write(MessageWriter writer)
    {
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
        writer.WriteSingle(Scale);
    }
}
