using Engine;
using Engine.Networking;
using Runtime.AssetManagement;
using Runtime.Interfaces;
using Utils;

namespace Runtime.Alignment;

/// <summary>
/// Shows the virtual world once the first scene of a session stands on this device, so that whoever hosts or joins
/// from the menu arrives in the building instead of in the empty room.
/// </summary>
/// <remarks>
/// Later scenes of the same session leave the visibility alone: by then the user has seen the world, and may have
/// hidden it on purpose.
/// </remarks>
public sealed class FirstSceneReveal : Component
{
    private NetworkManager? _network;
    private bool _isWatching;

    public required Presence Presence { get; init; }

    protected override void OnStart()
    {
        _network = NetworkManager.Instance;
        _network?.ClientStarted += Watch;
        _network?.ClientStopped += StopWatching;
        if (_network is { IsClient: true })
        {
            Watch();
        }
    }

    protected override void OnDestroy()
    {
        _network?.ClientStarted -= Watch;
        _network?.ClientStopped -= StopWatching;
        StopWatching(false);
    }

    private void Watch()
    {
        if (!_isWatching)
        {
            _isWatching = true;
            App.Update += Check;
        }
    }

    private void StopWatching(bool wasHost)
    {
        if (_isWatching)
        {
            _isWatching = false;
            App.Update -= Check;
        }
    }

    // Until the session's spawner is here, the manager counts as loading, so an empty list means no scene yet.
    private void Check()
    {
        if (IAssetManager.Instance is { IsLoadingSpawnedAssets: false } manager && AssetManager.HasScene(manager.SpawnedAssets))
        {
            StopWatching(false);
            Presence.ShowVirtualWorld();
        }
    }
}
