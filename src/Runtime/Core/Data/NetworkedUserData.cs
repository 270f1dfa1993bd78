using Engine;
using Engine.Networking;
using Runtime.Utils;

namespace Runtime.Data;

/// <summary>What every peer knows of a user; it sits on that user's player object.</summary>
public sealed partial class NetworkedUserData : NetworkComponent
{
    private const int MaxNameBytes = 64 - FixedText.Overhead;
    private const double ProbePatienceSeconds = 5;

    public static event Action<NetworkedUserData>? NetworkedUserDataAdded;

    /// <summary>Raised while the user is still in <see cref="NetworkedUserDatas"/>.</summary>
    public static event Action<NetworkedUserData>? NetworkedUserDataRemoving;

    /// <summary>The users of the session, in the order in which they appeared here.</summary>
    public static List<NetworkedUserData> NetworkedUserDatas { get; private set; } = [];

    public static bool LocalBasicPlaceableLighting => !RenderingCapabilities.SupportsRealTimeCubemap;

    /// <summary>The user's display name, not the scene object's.</summary>
    public new ReplicatedText Name { get; } = new(MaxNameBytes, access: WriteAccess.Owner);

    /// <summary>
    /// The user's device cannot render real-time cube maps, and so cannot light objects for the others.
    /// </summary>
    public Replicated<bool> BasicPlaceableLighting { get; } = new(true, WriteAccess.Owner);

    /// <summary>The name with the client id, which tells namesakes apart.</summary>
    public string DisplayName => $"{Name} ({OwnerClientId})";

    public static void Init() =>
        (NetworkedUserDatas, NetworkedUserDataAdded, NetworkedUserDataRemoving) = ([], null, null);

    protected override void OnNetworkSpawn()
    {
        NetworkedUserDatas.Add(this);
        Callbacks.InvokeEach(NetworkedUserDataAdded, this);
        if (IsOwner)
        {
            UpdateUserName();
            GameSettings.SettingsRefreshed += UpdateUserName;
            ReportLightingAsync().PrintExceptionsOnFaulted();
        }
    }

    protected override void OnNetworkDespawn()
    {
        GameSettings.SettingsRefreshed -= UpdateUserName;
        Callbacks.InvokeEach(NetworkedUserDataRemoving, this);
        NetworkedUserDatas.Remove(this);
    }

    private void UpdateUserName() => Name.Value = GameSettings.UserName;

    private async Task ReportLightingAsync()
    {
        var deadline = Clock.RealTime + ProbePatienceSeconds;
        await Wait.Until(
            () => !RenderingCapabilities.BaseCapabilitiesSupported
                || RenderingCapabilities.ProbeCompleted
                || Clock.RealTime >= deadline,
            DestroyToken);

        if (IsOwner)
        {
            BasicPlaceableLighting.Value = LocalBasicPlaceableLighting;
        }
    }
}
