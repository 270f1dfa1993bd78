using Engine;
using Runtime.Data;

namespace Runtime.SharedUI;

/// <summary>A user as the others can spectate them: named after the user, and wearing their badge.</summary>
public sealed class ClientSpectateTarget : SpectateTarget
{
    /// <summary>The name badge, which is made on the other users' devices only.</summary>
    public required Template BadgeDocumentTemplate { get; init; }

    public required Transform BadgeParent { get; init; }

    /// <summary>The owner's user data, once it is known; never on the owner's own device.</summary>
    public NetworkedUserData? Data { get; private set; }

    protected override void OnNetworkSpawn()
    {
        if (IsOwner)
        {
            return;
        }

        // Nobody looks at a dedicated server's scene.
        if (IsClient)
        {
            BadgeDocumentTemplate.Instantiate(BadgeParent);
        }

        NetworkedUserData.NetworkedUserDatas.ForEach(OnUserDataAdded);
        base.OnNetworkSpawn();
        NetworkedUserData.NetworkedUserDataAdded += OnUserDataAdded;
    }

    protected override void OnNetworkDespawn()
    {
        NetworkedUserData.NetworkedUserDataAdded -= OnUserDataAdded;
        Data?.Name.Changed -= OnUserNameChanged;
        base.OnNetworkDespawn();
    }

    private void OnUserDataAdded(NetworkedUserData data)
    {
        if (data.OwnerClientId == OwnerClientId)
        {
            Data = data;
            Name = data.DisplayName;
            data.Name.Changed += OnUserNameChanged;
        }
    }

    private void OnUserNameChanged(string previous, string current)
    {
        (var previousName, Name) = (Name, Data!.DisplayName);
        InvokeNameChangedEvent(previousName, Name);
    }
}
