using Engine;
using Engine.Networking;

namespace Runtime.Game;

/// <summary>Sizes the send queue of the transport on the same object, before any session starts.</summary>
public sealed class TransportMaxSendQueueSetter : Component
{
    public int MaxSendQueueSizeInBytes { get; init; } = 161_280_000;

    protected override void OnAwake() => SceneObject.Get<UdpTransport>().MaxSendQueueBytes = MaxSendQueueSizeInBytes;
}
