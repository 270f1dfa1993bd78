using Engine;
using Engine.Graphics;
using Engine.Networking;
using Runtime.Utils;

namespace Runtime.SharedUI;

/// <summary>Something a spectator could look through. It announces itself on every peer once it has a name.</summary>
public class SpectateTarget : NetworkComponent
{
    public delegate void ChangeNameAction(string previousName, string newName);

    public static event Action<SpectateTarget>? SpectateTargetEnabled;

    /// <summary>Raised for every target that despawns, whether or not it was announced.</summary>
    public static event Action<SpectateTarget>? SpectateTargetDisabled;

    public event ChangeNameAction? NameChanged;

    public Camera? Camera { get; init; }

    /// <summary>The name to show to a spectator, not the scene object's.</summary>
    public new string Name { get; set; } = "";

    public static void Init() => (SpectateTargetEnabled, SpectateTargetDisabled) = (null, null);

    protected void InvokeNameChangedEvent(string previousName, string newName) =>
        NameChanged?.Invoke(previousName, newName);

    protected override void OnNetworkSpawn() => AnnounceOnceNamedAsync().PrintExceptionsOnFaulted();

    protected override void OnNetworkDespawn() => Callbacks.InvokeEach(SpectateTargetDisabled, this);

    private async Task AnnounceOnceNamedAsync()
    {
        try
        {
            await Wait.Until(() => !string.IsNullOrWhiteSpace(Name), DestroyToken);
            Callbacks.InvokeEach(SpectateTargetEnabled, this);
        }
        catch (OperationCanceledException)
        {
            Log.Info("A spectate target was destroyed before it had a name.");
        }
    }
}
