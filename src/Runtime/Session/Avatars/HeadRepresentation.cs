/*
 * Publishes the owner's head, accessory and colour from the settings through replicated values,
 * and dresses the model from those values on every peer. It also keeps a static list of spawned
 * heads, which other code searches by client id; spawning adds to it and despawning removes from
 * it.
 */
using Engine;
using Engine.Networking;
using Runtime.Data;

namespace Runtime.Avatars;

/// <summary>A user's head, which wears what they chose in their settings.</summary>
public sealed partial class HeadRepresentation : BaseRepresentation
{
    private static readonly List<HeadRepresentation> Spawned = [];

    private readonly Replicated<Color> _headColor = new(default, WriteAccess.Owner);
    private readonly Replicated<int> _headId = new(0, WriteAccess.Owner);
    private readonly Replicated<int> _accessoryId = new(0, WriteAccess.Owner);

    public required HeadAppearance Appearance { get; init; }

    /// <summary>The newest head of that user, if they have one.</summary>
    public static HeadRepresentation? Of(ulong clientId)
    {
        // Heads are added at the end, so searching backwards finds the newest: with two of one
        // user at 0 and 3, the one at 3 is returned.
        for (var i = Spawned.Count - 1; i >= 0; i--)
        {
            if (Spawned[i].OwnerClientId == clientId)
            {
                return Spawned[i];
            }
        }

        return null;
    }

    protected override void OnAwake()
    {
        _headColor.Changed += (_, _) => ShowChoices();
        _headId.Changed += (_, _) => ShowChoices();
        _accessoryId.Changed += (_, _) => ShowChoices();
    }

    protected override void OnNetworkSpawn()
    {
        base.OnNetworkSpawn();
        Spawned.Add(this);
        if (IsOwner)
        {
            PublishChoices();
            GameSettings.SettingsRefreshed += PublishChoices;
        }

        // Dresses the model without waiting for a change event, in case none follows.
        ShowChoices();
    }

    protected override void OnNetworkDespawn()
    {
        // Runs on all peers; where nothing was subscribed, removing the handler does nothing.
        GameSettings.SettingsRefreshed -= PublishChoices;
        Spawned.Remove(this);
        base.OnNetworkDespawn();
    }

    private void PublishChoices() => (_headColor.Value, _headId.Value, _accessoryId.Value) =
        (GameSettings.HeadColor, GameSettings.HeadId, GameSettings.AccessoryId);

    private void ShowChoices() => Appearance.Show(_headId.Value, _accessoryId.Value, _headColor.Value);
}
