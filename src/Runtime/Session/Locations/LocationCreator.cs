using Engine;
using Engine.Networking;
using Runtime.Data;
using Runtime.Portal;
using Runtime.Utils;

namespace Runtime.Alignment;

/// <summary>Has each client report where it is, and groups those that report the same into a location.</summary>
public sealed partial class LocationCreator : NetworkComponent
{
    private const string LocalAddress = "127.0.0.1";
    private const int LookupTries = 3;
    private const double SecondsBetweenTries = 1;

    private static readonly TimeSpan IpLookupTimeout = TimeSpan.FromSeconds(3);

    public required Template LocationTemplate { get; init; }

    /// <summary>Devices behind one public address are taken to be in one place, unless their suffixes differ.</summary>
    public static async Task<string> DetermineLocationIdAsync(CancellationToken cancellation)
    {
        if (GameSettings.SingleLocation)
        {
            return LocalAddress;
        }

        var address = GameSettings.OfflineMode ? null : await LookUpPublicAddressAsync(cancellation);
        return (address ?? LocalAddress) + GameSettings.LocationIdSuffix;
    }

    protected override void OnNetworkSpawn()
    {
        if (IsClient)
        {
            DetermineAndSendClientLocationToServer(DestroyToken).PrintExceptionsOnFaulted();
        }
    }

    private static async Task<string?> LookUpPublicAddressAsync(CancellationToken cancellation)
    {
        var echo = PortalSession.Configuration.AddressEcho
            ?? new Uri(await PortalSession.Configuration.Address + "/ip");
        for (var attempt = 0; attempt < LookupTries; attempt++)
        {
            var request = await new WebRequest(HttpMethod.Get, echo) { Timeout = IpLookupTimeout }
                .SendAsync(cancellation);
            if (request.Result == WebRequestResult.Success)
            {
                return request.ResponseText;
            }

            await Wait.Seconds(SecondsBetweenTries, cancellation);
        }

        return null;
    }

    private async Task DetermineAndSendClientLocationToServer(CancellationToken cancellation)
    {
        var locationId = await DetermineLocationIdAsync(cancellation);

        // The managers spawn ahead of everything else, also of the other locations and of this client's seat.
        await Wait.Until(() => Network.IsConnectedClient, cancellation);
        Log.Info($"Determined own Location ID to be {locationId}");
        SendReceiveClientLocationIdOnServerRpc(locationId);
    }

    [RemoteCall(0x0E401EB5, To = Recipients.Server, From = Senders.Everyone)]
    private void ReceiveClientLocationIdOnServerRpc(string? locationId, CallContext call)
    {
        // A client reports once. Another report, of the same place or of another, would make it a second member,
        // whom a leave does not remove and who is sent every voice again.
        if (Location.Of(call.Sender) is not null)
        {
            return;
        }

        locationId ??= "";
        var location = Location.Locations.Find(known => known.ID.Value == locationId);
        if (location is null)
        {
            location = LocationTemplate.Instantiate().Get<Location>();
            location.NetworkObject.Spawn(call.Sender);
            location.Transform.SetParent(Transform);
            location.ID.Value = locationId;
        }

        location.Clients.Add(call.Sender);
    }
}
