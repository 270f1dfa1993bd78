/*
 * Serves the networking tests as a component whose replicated values and remote calls leave a
 * trace that can be compared between peers. Tests call the Send counterpart of a remote call on
 * one peer, and the method's body runs on each recipient, where it adds to Events or stores its
 * arguments. Callbacks for spawning, ownership and changed values write to the same list, so its
 * order shows what happened before what.
 */
using Engine.Networking;

namespace Engine.Tests.Networking;

/// <summary>A network component with a little of everything, which writes down what happens to it.</summary>
internal sealed partial class Probe : NetworkComponent
{
    public List<string> Events { get; } = [];

    public Replicated<int> Count { get; } = new();

    public Replicated<Vector3> Aim { get; } = new(access: WriteAccess.Owner);

    public ReplicatedText Label { get; } = new(maxBytes: 7, access: WriteAccess.Owner);

    public ReplicatedList<Guid> Items { get; } = new();

    public Replicated<NetworkReference<Probe>> Friend { get; } = new();

    /// <summary>
    /// Starts at 1, since zero and below are values that Accepts turns down.
    /// </summary>
    public Replicated<int> Floors { get; } = new(1) { Accepts = static floors => floors > 0 };

    public Pose LastPulse { get; private set; }

    /// <summary>Where each pulse that arrived put its pose, in the order of arrival.</summary>
    public List<float> Pulses { get; } = [];

    public object?[] Arguments { get; private set; } = [];

    /// <summary>
    /// Puts identity, place and values into one string, so that peers can be compared at once; an
    /// object without a parent leaves that name empty.
    /// </summary>
    public string State => $"{Name} {NetworkObjectId} of {OwnerClientId} under {SceneObject.Parent?.Name} at "
        + $"{Transform.Position}: {Count} {Aim} {Label} [{string.Join(' ', Items)}]";

    /// <summary>
    /// The spawn line comes first and holds the count as it was on spawning. The handlers are added
    /// after it, so only later changes are noted.
    /// </summary>
    protected internal override void OnNetworkSpawn()
    {
        Events.Add($"spawn {Count}");
        Count.Changed += (previous, current) => Events.Add($"count {previous}>{current}");
        Items.Changed += change => Events.Add($"{change.Kind} {change.Index}");
    }

    /// <summary>
    /// Goes to the log instead of Events, together with what IsSpawned says during the callback.
    /// </summary>
    protected internal override void OnNetworkDespawn() => Log.Info($"Despawned {Name} while spawned: {IsSpawned}");

    protected internal override void OnGainedOwnership() => Events.Add("gained");

    protected internal override void OnLostOwnership() => Events.Add("lost");

    protected internal override void OnOwnershipChanged(ulong previous, ulong current) =>
        Events.Add($"owner {previous}>{current}");

    /// <summary>
    /// This and the six calls after it differ only in their recipients. Anyone may send them, so
    /// what a peer notes depends on the routing alone.
    /// </summary>
    [RemoteCall(1, To = Recipients.Server, From = Senders.Everyone)]
    public void ServerRpc(CallContext call) => Note(Recipients.Server, call);

    [RemoteCall(2, To = Recipients.NotServer, From = Senders.Everyone)]
    public void NotServerRpc(CallContext call) => Note(Recipients.NotServer, call);

    [RemoteCall(3, To = Recipients.Owner, From = Senders.Everyone)]
    public void OwnerRpc(CallContext call) => Note(Recipients.Owner, call);

    [RemoteCall(4, To = Recipients.NotOwner, From = Senders.Everyone)]
    public void NotOwnerRpc(CallContext call) => Note(Recipients.NotOwner, call);

    [RemoteCall(5, To = Recipients.Others, From = Senders.Everyone)]
    public void OthersRpc(CallContext call) => Note(Recipients.Others, call);

    [RemoteCall(6, To = Recipients.Everyone, From = Senders.Everyone)]
    public void EveryoneRpc(CallContext call) => Note(Recipients.Everyone, call);

    [RemoteCall(7, To = Recipients.Named, From = Senders.Everyone)]
    public void NamedRpc(CallContext call) => Note(Recipients.Named, call);

    /// <summary>
    /// Notes the count at the moment of the call, which shows whether a change made before it has
    /// already arrived.
    /// </summary>
    [RemoteCall(8, To = Recipients.Everyone, From = Senders.Server)]
    public void DecreeRpc() => Events.Add($"decree at {Count}");

    [RemoteCall(9, To = Recipients.Server, From = Senders.Owner)]
    public void CommandRpc() => Events.Add("command");

    /// <summary>
    /// Sent unreliably, so a pulse may go missing; Pulses keeps all that came, LastPulse only the
    /// newest arrival.
    /// </summary>
    [RemoteCall(10, To = Recipients.Others, From = Senders.Everyone, Delivery = Delivery.Unreliable)]
    public void PulseRpc(Pose pose)
    {
        LastPulse = pose;
        Pulses.Add(pose.Position.X);
    }

    /// <summary>
    /// The number is the largest that 32 bits hold, and the parameters mix signs, null, arrays and
    /// an enum to try out the encoding of each.
    /// </summary>
    [RemoteCall(0xFFFFFFFF, To = Recipients.Others, From = Senders.Everyone)]
    public void MixedRpc(long big, int small, string text, string? none, Guid[] ids, byte[] bytes, LogLevel level) =>
        Arguments = [big, small, text, none, ids, bytes, level];

    /// <summary>
    /// Gives lines such as "Owner from 1", which the tests build in the same form to compare.
    /// </summary>
    private void Note(Recipients to, CallContext call) => Events.Add($"{to} from {call.Sender}");
}
