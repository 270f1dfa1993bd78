namespace Engine.Networking;

/// <summary>A type with a network form of its own, which calls can carry and replicated state can hold.</summary>
public interface INetworkSerializable<TSelf>
    where TSelf : INetworkSerializable<TSelf>
{
    static abstract TSelf Read(MessageReader reader);

    void Write(MessageWriter writer);
}
