using Engine.Networking;
using Runtime.Inspector;
using Runtime.Utils;

namespace Runtime.Player;

/// <summary>Lets any user remove the object from the scene.</summary>
public sealed partial class Destroyable : NetworkComponent
{
    /// <summary>Has the server destroy the object and all that is on it; outside a session, does so itself.</summary>
    [ShowInApp("MainMenu", "delete", Order = 100, IconCodePoint = "e872", Placement = AppPlacement.QuickAction)]
    public void DestroyRpc()
    {
        if (IsSpawned)
        {
            SendDestroyOnServerRpc();
        }
        else
        {
            DestroyOnServerRpc();
        }
    }

    [RemoteCall(0xDA933ECA, To = Recipients.Server, From = Senders.Everyone)]
    private void DestroyOnServerRpc() => SceneObjectUtils.RecursiveDestroy(Transform);
}
