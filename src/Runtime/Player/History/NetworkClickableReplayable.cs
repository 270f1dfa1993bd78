using Engine;
using Engine.Networking;
using Runtime.Inspector;
using Runtime.Interfaces;

namespace Runtime.History;

/// <summary>
/// Undoes and redoes the moves of a shared object. The server keeps the history, so that it outlasts a change of
/// owner, and only the present owner may step through it. Outside a session this peer keeps it.
/// </summary>
public sealed partial class NetworkClickableReplayable : NetworkComponent, IReplayable
{
    private readonly ClickableUndoHistory _history = new();
    private IClickable _clickable = null!;

    public event Action? BeforeUndo;

    public Component OwnerComponent => this;

    /// <summary>Records where the object begins; to be called when it has its content.</summary>
    public void Init()
    {
        if (IsServer || !IsSpawned)
        {
            AddRpc();
        }
    }

    [ShowInApp("MainMenu", "undo", Order = 20, IconCodePoint = "e166", Placement = AppPlacement.QuickAction)]
    public void Undo()
    {
        BeforeUndo?.Invoke();
        if (IsSpawned)
        {
            SendUndoRpc();
        }
        else if (_history.TryUndo(out var pose))
        {
            ClickableUndoHistory.TeleportClickable(_clickable, pose);
        }
    }

    [ShowInApp("MainMenu", "redo", Order = 21, IconCodePoint = "e15a", Placement = AppPlacement.QuickAction)]
    public void Redo()
    {
        if (IsSpawned)
        {
            SendRedoRpc();
        }
        else if (_history.TryRedo(out var pose))
        {
            ClickableUndoHistory.TeleportClickable(_clickable, pose);
        }
    }

    public void Add()
    {
        if (IsSpawned)
        {
            SendAddRpc();
        }
        else
        {
            AddRpc();
        }
    }

    protected override void OnAwake() => _clickable = SceneObject.Get<IClickable>();

    [RemoteCall(0xF8310593, To = Recipients.Server, From = Senders.Everyone)]
    private void UndoRpc(CallContext call)
    {
        if (call.Sender == OwnerClientId && _history.TryUndo(out var pose))
        {
            SendTeleportRpc(call.Sender, pose.Position, pose.Rotation);
        }
    }

    [RemoteCall(0x6C60FACD, To = Recipients.Server, From = Senders.Everyone)]
    private void RedoRpc(CallContext call)
    {
        if (call.Sender == OwnerClientId && _history.TryRedo(out var pose))
        {
            SendTeleportRpc(call.Sender, pose.Position, pose.Rotation);
        }
    }

    [RemoteCall(0x0233D68F, To = Recipients.Server, From = Senders.Everyone)]
    private void AddRpc() => _history.Add(Transform.Pose);

    [RemoteCall(0x2C81F921, To = Recipients.Named, From = Senders.Server)]
    private void TeleportRpc(Vector3 position, Quaternion rotation) =>
        ClickableUndoHistory.TeleportClickable(_clickable, new Pose(position, rotation));
}
