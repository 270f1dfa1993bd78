using Engine.Networking;

namespace Runtime.Player;

/// <summary>Holds which of an object's models and animations every peer shows.</summary>
public sealed partial class NetworkedModelVariantController : NetworkComponent
{
    private const int NameCapacity = 4093;

    public ReplicatedText ModelName { get; } = new(NameCapacity, access: WriteAccess.Owner);

    public ReplicatedText AnimationName { get; } = new(NameCapacity, access: WriteAccess.Owner);
}
