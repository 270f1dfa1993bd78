namespace Engine.Networking;

/// <summary>
/// Marks a method of a partial <see cref="NetworkComponent"/> as the handler of a remote call. For a handler
/// <c>OpenRpc</c> the compiler adds <c>SendOpenRpc</c>, as visible as the handler and with the same parameters.
/// </summary>
/// <remarks>
/// Arguments travel in order. They can be flags, numbers (integers are packed), enumerations, GUIDs, vectors,
/// quaternions, colours, poses, strings, <see cref="INetworkSerializable{TSelf}"/> types and arrays of all these. An
/// argument of a reference type follows a flag that says it is there, and may be null if it is declared so.
/// </remarks>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute(uint id) : Attribute
{
    /// <summary>Names the call on the wire; unique within a component and its base classes.</summary>
    public uint Id { get; } = id;

    public required Recipients To { get; init; }

    public required Senders From { get; init; }

    public Delivery Delivery { get; init; }
}
