/*
 * Defines the templates from which a session is made. NetworkManager is given the player's
 * template and the Spawnable list, which joins the managers, the location and the assets' and
 * avatars' own templates. A template that is to be spawned has to be reachable through one of
 * these. Each spawned template defined here carries a NetworkObject on its root.
 */
using Engine;
using Engine.Networking;
using Runtime.Alignment;
using Runtime.AssetManagement;
using Runtime.Data;
using Runtime.Game;
using Runtime.Import;
using Runtime.Logging;
using Runtime.SharedUI;

namespace Content;

/// <summary>The network manager, and what it spawns in every session.</summary>
public static class SessionTemplates
{
    /// <summary>Each user has one, and owns it.</summary>
    public static Template Player { get; } = new("Player", root =>
    {
        root.Add<NetworkObject>();
        root.Add<NetworkedUserData>();
        // AddToPlayer runs while the initialiser is evaluated, so the avatar is on the player
        // before the spectate target is added.
        root.Add(new ClientSpectateTarget
        {
            BadgeDocumentTemplate = AvatarTemplates.Badge,
            BadgeParent = AvatarTemplates.AddToPlayer(root),
        });
    });

    public static Template Location { get; } = new("Location", root =>
    {
        root.Add(new NetworkObject { OutlivesOwner = true });
        root.Add<Location>();
    });

    /// <summary>Spawned in this order whenever a server starts, ahead of any player.</summary>
    public static IReadOnlyList<Template> Managers { get; } =
    [
        Manager<RemoteLogBridge>(),
        Manager<NetworkAssetSource>(),
        Manager<NetworkAssetSpawner>(),
        Manager<RemoteAssetImporter>(),
        new(nameof(LocationCreator), root =>
        {
            // Written out because Manager can only add a component as its constructor leaves it,
            // and this one needs a template.
            root.Add<NetworkObject>();
            root.Add(new LocationCreator { LocationTemplate = Location });
        }),
    ];

    /// <summary>
    /// Static initialisers run from top to bottom, so this stays below what it uses. Spawnable is
    /// worked out at each read and has no such order.
    /// </summary>
    public static Template NetworkManager { get; } = new("Network manager", root =>
    {
        root.Add<UdpTransport>();
        root.Add<TransportMaxSendQueueSetter>();
        root.Add(new ExtendedNetworkManager { PlayerTemplate = Player, Templates = Spawnable });
    });

    /// <summary>Everything besides the player that a server may spawn.</summary>
    private static IReadOnlyList<Template> Spawnable =>
    [
        .. Managers,
        Location,
        .. AssetTemplates.Spawnable,
        .. AvatarTemplates.Spawnable,
    ];

    private static Template Manager<T>()
        where T : NetworkComponent, new() => new(typeof(T).Name, root =>
        {
            root.Add<NetworkObject>();
            root.Add<T>();
        });
}
