using Engine;
using Engine.Networking;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.AssetManagement;

/// <summary>
/// Fetches documents and blobs from the peers of a session, stores them, and serves the peers in turn. A client asks
/// the server; the server asks a client that it knows to have them. A client that is asked never asks back, so no two
/// peers can wait for each other.
/// </summary>
public sealed partial class NetworkAssetSource : NetworkComponent, IAssetSource, IBlobSource
{
    public const string ReceiveAssetWithGuidMessageName = "ReceiveAssetWithGuid";
    public const string ReceiveAssetNotFoundMessageName = "ReceiveAssetNotFound";
    public const string ReceiveClientKnownAssetGuidsMessageName = "ReceiveClientKnownAssetGuids";
    public const string ReceiveBlobWithHashMessageName = "ReceiveBlobWithHash";

    private const ulong Server = NetworkManager.ServerClientId;

    private AssetManager _manager = null!;

    public event Action? OnAssetsChanged
    {
        add { }
        remove { }
    }

    protected override void OnNetworkSpawn()
    {
        if (IAssetManager.Instance is not AssetManager manager)
        {
            Log.Error("NetworkAssetSource spawned without an AssetManager instance!");
            return;
        }

        _manager = manager;
        Network.Messages.Register(ReceiveAssetWithGuidMessageName, ReceiveAsset);
        Network.Messages.Register(ReceiveAssetNotFoundMessageName, ReceiveAssetNotFound);
        Network.Messages.Register(ReceiveClientKnownAssetGuidsMessageName, ReceiveKnownAssets);
        Network.Messages.Register(ReceiveBlobWithHashMessageName, ReceiveBlob);
        Network.ConnectionChanged += OnConnectionChanged;
        manager.RegisterNetworkSource(this);
        if (!IsServer)
        {
            AnnounceKnownAssetsAsync().PrintExceptionsOnFaulted();
        }
    }

    protected override void OnNetworkDespawn()
    {
        Network.Messages.Unregister(ReceiveAssetWithGuidMessageName);
        Network.Messages.Unregister(ReceiveAssetNotFoundMessageName);
        Network.Messages.Unregister(ReceiveClientKnownAssetGuidsMessageName);
        Network.Messages.Unregister(ReceiveBlobWithHashMessageName);
        Network.ConnectionChanged -= OnConnectionChanged;
        _requestedAssetTasks.CancelAll();
        _requestedBlobTasks.CancelAll();
        _clientKnownAssets.Clear();
        _blobHolders.Clear();
        _manager?.UnregisterNetworkSource(this);
    }

    /// <summary>Turns a failure into a miss, since somebody is waiting to hear one way or the other.</summary>
    private static async Task<T?> OrNullAsync<T>(Task<T?> work)
        where T : class
    {
        await work.PrintExceptionsOnFaultedAsync();
        return work.IsCompletedSuccessfully ? work.Result : null;
    }

    // Named messages run only between the server and a client, so one client cannot answer another.
    private bool CanAnswer(ulong requester) => IsServer ? requester != Server : requester == Server;

    private void Send(string messageName, ulong recipient, Action<MessageWriter> write)
    {
        if (IsSpawned)
        {
            var payload = new MessageWriter();
            write(payload);
            Network.Messages.Send(messageName, recipient, payload);
        }
    }

    private void OnConnectionChanged(NetworkManager network, ConnectionEvent change)
    {
        if (change.Kind == ConnectionEventKind.Disconnected)
        {
            ForgetBlobsOf(change.ClientId);
            ForgetAssetsOf(change.ClientId);
        }
    }
}
