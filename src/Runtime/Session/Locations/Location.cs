using Engine;
using Engine.Networking;

namespace Runtime.Alignment;

/// <summary>
/// One physical place in a session. Its members share one placement of the virtual world, which its owner writes.
/// </summary>
public sealed partial class Location : NetworkComponent
{
    private const int MaxTextBytes = 4096 - FixedText.Overhead;

    private bool _ownerHasLeft;

    public delegate void ChangeLocationOwnerAction(Location location, ulong previousOwnerId, ulong newOwnerId);

    public static event Action<Location>? LocationAdded;

    /// <summary>Raised when the location has left <see cref="Locations"/>.</summary>
    public static event Action<Location>? LocationRemoved;

    public static event ChangeLocationOwnerAction? LocationOwnerChanged;

    /// <summary>Raised once a session, when <see cref="ClientLocation"/> becomes known.</summary>
    public static event Action<Location>? ClientLocationDetermined;

    /// <summary>The locations of the session, in the order in which they appeared here.</summary>
    public static List<Location> Locations { get; private set; } = [];

    /// <summary>The local user's location; null outside a session and until the server has assigned one.</summary>
    public static Location? ClientLocation
    {
        get => field is { IsDestroyed: false, IsSpawned: true } ? field : null;
        private set;
    }

    /// <summary>What its members' devices reported. It holds a public address, and is never shown.</summary>
    public ReplicatedText ID { get; } = new(MaxTextBytes);

    /// <summary>What its members call the place; empty until one of them names it.</summary>
    public new ReplicatedText Name { get; } = new(MaxTextBytes);

    public Replicated<Vector3> Position { get; } =
        new(Vector3.Zero, WriteAccess.Owner) { Accepts = WorldPlacement.IsValidPosition };

    public Replicated<Vector3> Scale { get; } =
        new(Vector3.One, WriteAccess.Owner) { Accepts = WorldPlacement.IsValidScale };

    /// <summary>The members, in the order of joining.</summary>
    public ReplicatedList<ulong> Clients { get; } = new();

    public ulong LocationOwnerId => OwnerClientId;

    public bool IsLocationOwner => IsOwner;

    public static void Init()
    {
        (Locations, ClientLocation) = ([], null);
        (LocationAdded, LocationRemoved, LocationOwnerChanged, ClientLocationDetermined) = (null, null, null, null);
    }

    /// <summary>The location of which the client is a member, if any.</summary>
    public static Location? Of(ulong clientId)
    {
        foreach (var location in Locations)
        {
            if (location.Clients.Contains(clientId))
            {
                return location;
            }
        }

        return null;
    }

    protected override void OnAwake() => Clients.Changed += OnClientsChanged;

    protected override void OnNetworkSpawn()
    {
        if (IsServer)
        {
            Network.ConnectionChanged += OnConnectionChanged;
        }

        Locations.Add(this);
        Callbacks.InvokeEach(LocationAdded, this);
    }

    protected override void OnNetworkDespawn()
    {
        Network.ConnectionChanged -= OnConnectionChanged;
        Clients.Changed -= OnClientsChanged;
        Locations.Remove(this);
        Callbacks.InvokeEach(LocationRemoved, this);
    }

    protected override void OnOwnershipChanged(ulong previous, ulong current)
    {
        // What a leaving client owned falls to the server before the departure is announced.
        _ownerHasLeft = current == NetworkManager.ServerClientId && !Network.ConnectedClientIds.Contains(previous);
        // Counted against the owner that handed over, or left, since two guests can pass the crown to and fro as
        // fast as they like.
        Network.WarnAbout(
            previous, $"Owner of location {Name} ({ID}) changed to {current}", LogLevel.Information);
        LocationOwnerChanged?.Invoke(this, previous, current);
    }

    [RemoteCall(0xA01593EB, To = Recipients.Server, From = Senders.Everyone)]
    public void ReceiveLocationNameOnServerRpc(string? locationName, CallContext call)
    {
        if (Clients.Contains(call.Sender))
        {
            Network.WarnAbout(
                call.Sender,
                $"Location with ID {ID} was named {locationName} by client {call.Sender}",
                LogLevel.Information);
            Name.Value = locationName ?? "";
        }
    }

    // Anyone may ask, because a refusal is no offence: every panel offers every crown.
    [RemoteCall(0x9D82FDC4, To = Recipients.Server, From = Senders.Everyone)]
    public void ChangeLocationOwnerOnServerRpc(ulong clientId, CallContext call)
    {
        Network.WarnAbout(
            call.Sender,
            $"Server got Location owner change request to client {clientId} for {Name} ({ID})",
            LogLevel.Information);
        var isEntitled = call.Sender == LocationOwnerId || call.Sender == NetworkManager.ServerClientId;
        if (isEntitled && Clients.Contains(clientId))
        {
            NetworkObject.ChangeOwnership(clientId);
        }
    }

    private void OnClientsChanged(ListChange<ulong> change)
    {
        if (ClientLocation is not null || !Clients.Contains(LocalClientId))
        {
            return;
        }

        ClientLocation = this;
        if (IsLocationOwner)
        {
            TakeStartingPlacement();
        }

        Callbacks.InvokeEach(ClientLocationDetermined, this);
    }

    // A new place starts where the others are, and the first one where its owner is.
    private void TakeStartingPlacement()
    {
        if (Locations.Find(location => location != this) is { } other)
        {
            (Position.Value, Scale.Value) = (other.Position.Value, other.Scale.Value);
        }
        else if (WorldOrigin.Instance?.Destination is { } destination)
        {
            (Position.Value, Scale.Value) = (destination.Position, destination.Scale);
        }
    }

    private void OnConnectionChanged(NetworkManager network, ConnectionEvent connection)
    {
        // When the host itself goes, the session is over and there is nobody to hand anything to.
        if (connection.Kind != ConnectionEventKind.Disconnected
            || connection.ClientId == network.LocalClientId
            || !Clients.Remove(connection.ClientId))
        {
            return;
        }

        var isOwnerless = _ownerHasLeft || !Clients.Contains(LocationOwnerId);
        _ownerHasLeft = false;
        if (Clients.Count == 0)
        {
            NetworkObject.Despawn();
        }
        else if (isOwnerless)
        {
            NetworkObject.ChangeOwnership(Clients[0]);
        }
    }
}
