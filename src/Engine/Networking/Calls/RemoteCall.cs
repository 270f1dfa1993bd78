namespace Engine.Networking;

/// <summary>
/// What a <see cref="RemoteCallAttribute"/> declares, in the form that generated code hands to the engine.
/// </summary>
public sealed record RemoteCall(uint Id, string Name, Recipients To, Senders From, Delivery Delivery);
