using Engine;
using Engine.Networking;

namespace Runtime.Game;

/// <summary>Creates what lives as long as the process, ahead of every other component of the start scene.</summary>
public sealed class GameStateManager : Component
{
    private const int BeforeAllOthers = -6969;

    public override int ExecutionOrder => BeforeAllOthers;

    public required Template NetworkManagerTemplate { get; init; }

    /// <summary>Spawned in this order whenever a server starts; they live as long as it runs.</summary>
    public IReadOnlyList<Template> NetworkedManagerTemplates { get; init; } = [];

    public required Transform SpatialUIParent { get; init; }

    public required Template SpatialEventSystemTemplate { get; init; }

    /// <summary>The spatial documents, in the order in which they are made. A dedicated server has none.</summary>
    public IReadOnlyList<Template> DocumentTemplates { get; init; } = [];

    protected override void OnAwake()
    {
        NetworkManagerTemplate.Instantiate().Get<NetworkManager>().ServerStarted += SpawnNetworkedManagers;
        SpatialEventSystemTemplate.Instantiate();
    }

    protected override void OnStart() => Mobile();

    private void SpawnNetworkedManagers()
    {
        foreach (var template in NetworkedManagerTemplates)
        {
            template.Instantiate().Get<NetworkObject>().Spawn();
        }
    }

    private void Mobile()
    {
        foreach (var template in DocumentTemplates)
        {
            template.Instantiate(SpatialUIParent);
        }
    }
}
