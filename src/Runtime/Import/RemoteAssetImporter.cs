using Engine;
using Engine.Networking;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Import;

/// <summary>Lets any client ask the server to import a model and to show it to everyone.</summary>
public sealed partial class RemoteAssetImporter : NetworkComponent
{
    /// <summary>How many imports a guest may ask for within <see cref="RateWindowSeconds"/>.</summary>
    public const int MostGuestImportsPerWindow = 3;

    public const double RateWindowSeconds = 60;

    // By the address that a guest connects from: the start times of its recent imports, and why it was last refused
    // since the last one began, and to which of its clients. A guest that leaves and knocks again is still the same, so
    // it cannot start afresh.
    private readonly Dictionary<string, (Queue<double> Starts, bool IsRunning, (ulong, string)? Refusal)> _guests = [];

    /// <summary>Raised when a request of the host's own has run, with the scene's GUID or else the empty one.</summary>
    public event Action<Guid>? OwnImportEnded;

    /// <summary>Null outside a session.</summary>
    public static RemoteAssetImporter? Instance { get; private set; }

    /// <summary>
    /// Asks the server, which sends no answer. Only the host may name a file; others give a web address.
    /// </summary>
    public void RequestImport(string? uri, string? name) => SendImportAndSpawnAssetRpc(uri, name);

    /// <summary>The scene's GUID; the empty one when nothing was imported.</summary>
    /// <param name="isForGuest">Whether a guest named the source, which may then lead only to the open internet.</param>
    public static async Task<Guid> ImportAndSpawnAsset(string? uri, string? name, bool isForGuest = false)
    {
        var guid = await new GltfAssetImporter(uri, name) { IsForGuest = isForGuest }.ImportAssetsAsync();
        if (guid != Guid.Empty)
        {
            IAssetManager.Current.RequestSpawningAssetWithGuid(guid, Vector3.Zero, Quaternion.Identity);
        }

        return guid;
    }

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy() => Instance = Instance == this ? null : Instance;

    [RemoteCall(2116530614, To = Recipients.Server, From = Senders.Everyone)]
    private void ImportAndSpawnAssetRpc(string? uri, string? name, CallContext call)
    {
        if (call.Sender == NetworkManager.ServerClientId)
        {
            ImportForHostAsync(uri, name).PrintExceptionsOnFaulted();
        }
        else if (!PortalDownloadProvider.IsWebAddress(uri, out _))
        {
            Network.WarnAbout(
                call.Sender, $"Refused an import for client {call.Sender}: its source is not an http or https address.");
        }
        else if (RefusalFor(GuestKey(call.Sender)) is { } refusal)
        {
            // Once for each reason and client until its next import starts: a guest that keeps asking would otherwise fill
            // the log.
            var guest = GuestKey(call.Sender);
            if (_guests[guest].Refusal != (call.Sender, refusal))
            {
                _guests[guest] = _guests[guest] with { Refusal = (call.Sender, refusal) };
                Network.WarnAbout(call.Sender, $"Refused an import for client {call.Sender}: {refusal}");
            }
        }
        else
        {
            ImportForGuestAsync(GuestKey(call.Sender), uri, name).PrintExceptionsOnFaulted();
        }
    }

    private string GuestKey(ulong clientId) => PeerOrigin.Of(Network.AddressOf(clientId)) ?? $"client {clientId}";

    private string? RefusalFor(string guest)
    {
        ForgetIdleGuests();
        if (!_guests.TryGetValue(guest, out var state))
        {
            _guests[guest] = state = ([], false, null);
        }

        return state.IsRunning ? "its last import is still running."
            : state.Starts.Count >= MostGuestImportsPerWindow
                ? $"it asked for more than {MostGuestImportsPerWindow} imports in {RateWindowSeconds} seconds."
                : null;
    }

    // Only what still counts is kept, so the table stays as small as the guests lately busy.
    private void ForgetIdleGuests()
    {
        foreach (var (guest, state) in _guests)
        {
            while (state.Starts.TryPeek(out var start) && Clock.RealTime - start >= RateWindowSeconds)
            {
                state.Starts.Dequeue();
            }

            if (state.Starts.Count == 0 && !state.IsRunning)
            {
                _guests.Remove(guest);
            }
        }
    }

    private async Task ImportForGuestAsync(string guest, string? uri, string? name)
    {
        var starts = _guests[guest].Starts;
        starts.Enqueue(Clock.RealTime);
        _guests[guest] = (starts, IsRunning: true, Refusal: null);
        try
        {
            await ImportAndSpawnAsset(uri, name, isForGuest: true);
        }
        finally
        {
            if (_guests.TryGetValue(guest, out var state))
            {
                _guests[guest] = state with { IsRunning = false };
            }
        }
    }

    private async Task ImportForHostAsync(string? uri, string? name)
    {
        var guid = Guid.Empty;
        try
        {
            guid = await ImportAndSpawnAsset(uri, name);
        }
        finally
        {
            OwnImportEnded?.Invoke(guid);
        }
    }
}
