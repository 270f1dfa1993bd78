using Engine;
using Engine.Networking;

namespace Runtime.AssetManagement;

public sealed partial class AssetManager
{
    private NetworkAssetSource? _networkSource;

    /// <summary>True while this process hosts, serves, has joined or is joining a session.</summary>
    public static bool IsInNetworkSession => NetworkManager.Instance is { IsListening: true };

    /// <summary>The number of objects whose documents are being applied.</summary>
    public static int WaitingObjects { get; internal set; }

    /// <summary>How much is under way: lookups, requests to peers and objects being applied.</summary>
    public int WaitingAssets => _gettingAssetCount + (_networkSource?.PendingRequestCount ?? 0) + WaitingObjects;

    public void RegisterNetworkSource(NetworkAssetSource networkSource)
    {
        if (_networkSource is not null && _networkSource != networkSource)
        {
            Log.Warning("A NetworkAssetSource is already registered with the AssetManager!");
        }

        _networkSource = networkSource;
    }

    public void UnregisterNetworkSource(NetworkAssetSource networkSource)
    {
        if (_networkSource == networkSource)
        {
            _networkSource = null;
        }
    }

    /// <summary>In a session, waits for its source to appear; outside one there is none.</summary>
    public async Task<NetworkAssetSource?> GetSpawnedNetworkSourceAsync()
    {
        await Wait.Until(() => _networkSource is { IsSpawned: true } || !IsInNetworkSession);
        return _networkSource is { IsSpawned: true } ? _networkSource : null;
    }
}
