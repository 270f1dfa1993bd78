using Engine;
using Engine.Networking;

namespace Runtime.Game;

/// <summary>
/// The application's network manager. A quit ends its session at once, without waiting for queued messages.
/// </summary>
public sealed class ExtendedNetworkManager : NetworkManager
{
    public static void OnAfterSceneLoaded()
    {
        Application.Quitting -= ShutDownAtOnce;
        Application.Quitting += ShutDownAtOnce;
    }

    protected override void OnApplicationQuit()
    {
    }

    private static void ShutDownAtOnce() => Instance?.Shutdown(discardQueued: true);
}
