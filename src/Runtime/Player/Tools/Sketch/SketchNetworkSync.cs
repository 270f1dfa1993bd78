/*
 * Carries drawing, undo, redo and can poses from the clients to the server, and the outcome back
 * to the peers. A public request sends a call only in a session; the server's handler checks it
 * against the draw lock, changes the history or the lock, applies the result to its own tool and
 * sends it on to the others. A client has to hold the lock before its strokes are accepted,
 * whereas undo and redo need the lock to be free. The lock is replicated, but the history and the
 * record of stroke times are kept up by the server's handlers alone.
 */
using Engine;
using Engine.Networking;

namespace Runtime.Player;

/// <summary>
/// Shares a sketch in a session. The server lets one client draw at a time, keeps the finished strokes for undo and for
/// late joiners, and passes on where the drawer's can is. A request that cannot be honoured is dropped in silence.
/// </summary>
public sealed partial class SketchNetworkSync : NetworkComponent
{
    public const int MaxSamples = 2048;
    public const ulong NoDrawer = ulong.MaxValue;

    /// <summary>The seconds that must pass between two accepted strokes of one author.</summary>
    public const float MinStrokeInterval = 0.05f;

    private readonly Replicated<ulong> _drawer = new(NoDrawer, WriteAccess.Server);
    private readonly Replicated<byte> _hand = new(0, WriteAccess.Server);
    private readonly SketchHistory _history = new();
    /// <summary>
    /// The real time of each author's last accepted stroke, read and written by TryTakeTurn.
    /// </summary>
    private readonly Dictionary<ulong, double> _lastStrokeAt = [];

    // A client asks when the sketch spawns there, once; the history can be hundreds of megabytes.
    private readonly HashSet<ulong> _historySentTo = [];

    /// <summary>Raised on every peer, and once on spawning.</summary>
    public event Action? DrawerChanged;

    /// <summary>Raised on every peer but the drawer's.</summary>
    public event Action<CanPose>? CanPoseChanged;

    public static bool HasSession => NetworkManager.Instance is { IsListening: true };

    public required SketchTool Tool { get; init; }

    /// <summary>The client that holds the draw lock, or <see cref="NoDrawer"/>.</summary>
    public ulong Drawer => _drawer.Value;

    /// <summary>The handedness with which the drawer asked for the lock.</summary>
    public byte Hand => _hand.Value;

    public bool HasDrawer => Drawer != NoDrawer;

    /// <summary>
    /// Outside a session there is no lock to wait for, so the local user counts as the drawer.
    /// </summary>
    public bool IsLocalDrawer => !IsSpawned || Drawer == LocalClientId;

    private bool CanSend => IsSpawned && HasSession;

    public void RequestDraw(byte hand)
    {
        if (CanSend)
        {
            SendRequestDrawRpc(hand);
        }
    }

    public void ReleaseDraw()
    {
        if (CanSend)
        {
            SendReleaseDrawRpc();
        }
    }

    /// <summary>Takes back the newest stroke, whoever drew it, unless somebody holds the lock.</summary>
    public void RequestUndo()
    {
        if (CanSend)
        {
            SendUndoRpc();
        }
    }

    public void RequestRedo()
    {
        if (CanSend)
        {
            SendRedoRpc();
        }
    }

    public void PublishCanPose(CanPose pose)
    {
        if (CanSend)
        {
            SendPublishCanPoseRpc(pose);
        }
    }

    /// <summary>
    /// Only the drawer's value raises the event. Where the server sets both, it therefore assigns
    /// the hand first, so that a listener does not read the hand of the drawer before.
    /// </summary>
    protected override void OnAwake() => _drawer.Changed += (_, _) => DrawerChanged?.Invoke();

    protected override void OnEnable() => Tool.StrokeFinished += Submit;

    protected override void OnDisable() => Tool.StrokeFinished -= Submit;

    protected override void OnNetworkSpawn()
    {
        if (IsServer)
        {
            Network.ConnectionChanged += OnConnectionChanged;
        }
        else
        {
            SendRequestHistoryRpc();
        }

        // A drawer may have been set before this peer joined, so listeners are told to look once
        // now.
        DrawerChanged?.Invoke();
    }

    /// <summary>
    /// On a client, which never subscribed, this does nothing.
    /// </summary>
    protected override void OnNetworkDespawn() => Network.ConnectionChanged -= OnConnectionChanged;

    private void OnConnectionChanged(NetworkManager network, ConnectionEvent change)
    {
        if (change.Kind == ConnectionEventKind.Disconnected)
        {
            // A client that drops out while drawing cannot release the lock itself, and nobody
            // else could draw or undo until it was freed.
            FreeLockOf(change.ClientId);
            // Lets a client that returns under the same id ask for the history again.
            _historySentTo.Remove(change.ClientId);
        }
    }

    private void FreeLockOf(ulong client)
    {
        // A release from anyone but the holder changes nothing.
        if (Drawer == client)
        {
            (_hand.Value, _drawer.Value) = (0, NoDrawer);
        }
    }

    private void Submit(SketchStrokeData stroke)
    {
        if (CanSend)
        {
            SendSubmitStrokeRpc(stroke with { Author = LocalClientId });
        }
    }

    private bool TryTakeTurn(ulong author)
    {
        // A refused stroke does not restart the wait. After one accepted at 10.00 s, one at 10.03
        // s is refused and one at 10.06 s is accepted.
        if (_lastStrokeAt.TryGetValue(author, out var last) && Clock.RealTime - last < MinStrokeInterval)
        {
            return false;
        }

        _lastStrokeAt[author] = Clock.RealTime;
        return true;
    }

    private void RemoveEverywhere(SketchStrokeData stroke)
    {
        Tool.ApplyRemoteRemove(stroke.Author, stroke.Id);
        SendRemoveStrokeRpc(stroke.Author, stroke.Id);
    }

    private void Show(SketchStrokeData stroke)
    {
        if (stroke.IsValid)
        {
            Tool.ApplyRemoteStroke(stroke);
        }
    }

    /// <summary>
    /// The first to ask gets the lock. The holder may ask again, which only updates the hand.
    /// </summary>
    [RemoteCall(0x795279BC, To = Recipients.Server, From = Senders.Everyone)]
    private void RequestDrawRpc(byte hand, CallContext call)
    {
        if (!HasDrawer || Drawer == call.Sender)
        {
            (_hand.Value, _drawer.Value) = (hand, call.Sender);
        }
    }

    [RemoteCall(0xB22E2A1B, To = Recipients.Server, From = Senders.Everyone)]
    private void ReleaseDrawRpc(CallContext call) => FreeLockOf(call.Sender);

    [RemoteCall(0x799AC656, To = Recipients.Server, From = Senders.Everyone)]
    private void SubmitStrokeRpc(SketchStrokeData stroke, CallContext call)
    {
        // The sender of the call decides the author, whatever the message says, since strokes are
        // found and removed by author and id.
        stroke = stroke with { Author = call.Sender };
        // TryTakeTurn stands last because it records the time: a stroke refused for another reason
        // uses up no turn. A refused stroke whose key is in the history is left alone, for
        // removing that key would take the standing stroke from every peer.
        if (call.Sender == Drawer && stroke.IsValid && TryTakeTurn(call.Sender))
        {
            // The host's own stroke is on its tool already, from drawing it.
            if (call.Sender != NetworkManager.ServerClientId)
            {
                Tool.ApplyRemoteStroke(stroke);
            }

            // This also empties the server's redo list.
            _history.Add(stroke);
            SendBroadcastStrokeRpc(stroke);
        }
        else if (!_history.Contains(stroke.Author, stroke.Id))
        {
            // Its author shows it already, and would take it for shared.
            RemoveEverywhere(stroke);
        }
    }

    [RemoteCall(0x97ABEC85, To = Recipients.Others, From = Senders.Server)]
    private void BroadcastStrokeRpc(SketchStrokeData stroke)
    {
        if (stroke.Author != LocalClientId)
        {
            Show(stroke);
        }
    }

    [RemoteCall(0x6265B763, To = Recipients.Server, From = Senders.Everyone)]
    private void UndoRpc()
    {
        // The lock is tested first, so that a refused undo leaves the history as it was.
        if (!HasDrawer && _history.Undo() is { } stroke)
        {
            RemoveEverywhere(stroke);
        }
    }

    [RemoteCall(0x461B8BAE, To = Recipients.Server, From = Senders.Everyone)]
    private void RedoRpc()
    {
        if (!HasDrawer && _history.Redo() is { } stroke)
        {
            Tool.ApplyRemoteStroke(stroke);
            SendRestoreStrokeRpc(stroke);
        }
    }

    [RemoteCall(0xE4A93EF5, To = Recipients.Others, From = Senders.Server)]
    private void RemoveStrokeRpc(ulong author, int id) => Tool.ApplyRemoteRemove(author, id);

    /// <summary>
    /// Unlike a broadcast stroke, this one is shown by its author too, because the undo removed it
    /// there as well.
    /// </summary>
    [RemoteCall(0xCE19B285, To = Recipients.Others, From = Senders.Server)]
    private void RestoreStrokeRpc(SketchStrokeData stroke) => Show(stroke);

    [RemoteCall(0x7280BAD7, To = Recipients.Server, From = Senders.Everyone)]
    private void RequestHistoryRpc(CallContext call)
    {
        if (!_historySentTo.Add(call.Sender))
        {
            return;
        }

        // One message for each stroke, oldest first, so that they are sent in the order in which
        // the history has them.
        foreach (var stroke in _history.Strokes)
        {
            SendReceiveHistoryStrokeRpc(call.Sender, stroke);
        }
    }

    [RemoteCall(0x06A644DF, To = Recipients.Named, From = Senders.Server)]
    private void ReceiveHistoryStrokeRpc(SketchStrokeData stroke) => Show(stroke);

    [RemoteCall(0xC1042BA2, To = Recipients.Server, From = Senders.Everyone, Delivery = Delivery.Unreliable)]
    private void PublishCanPoseRpc(CanPose pose, CallContext call)
    {
        if (call.Sender == Drawer)
        {
            // The direct call serves the server's own user, and the sent one the other peers.
            BroadcastCanPoseRpc(pose);
            SendBroadcastCanPoseRpc(pose);
        }
    }

    [RemoteCall(0x6AB22067, To = Recipients.Others, From = Senders.Server, Delivery = Delivery.Unreliable)]
    private void BroadcastCanPoseRpc(CanPose pose)
    {
        // An unreliable pose may arrive after the lock was released, and the drawer gets its own
        // poses back; both are dropped here.
        if (HasDrawer && !IsLocalDrawer)
        {
            CanPoseChanged?.Invoke(pose);
        }
    }
}
