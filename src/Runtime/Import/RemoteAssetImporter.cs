using Engine;
using Engine.Networking;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Import;

/// <summary>Lets any client ask the server to import a model and to show it to everyone.</summary>
public sealed partial class RemoteAssetImporter : NetworkComponent
{
    /// <summary>Raised when a request of the host's own has run, with the scene's GUID or else the empty one.</summary>
    public event Action<Guid>? OwnImportEnded;

    /// <summary>Null outside a session.</summary>
    public static RemoteAssetImporter? Instance { get; private set; }

    /// <summary>
    /// Asks the server, which sends no answer. Only the host may name a file; others give a web address.
    /// </summary>
    public void RequestImport(string? uri, string? name) => SendImportAndSpawnAssetRpc(uri, name);

    /// <summary>The scene's GUID; the empty one when nothing was imported.</summary>
    public static async Task<Guid> ImportAndSpawnAsset(string? uri, string? name)
    {
        var guid = await new GltfAssetImporter(uri, name).ImportAssetsAsync();
        if (guid != Guid.Empty)
        {
            IAssetManager.Current.RequestSpawningAssetWithGuid(guid, Vector3.Zero, Quaternion.Identity);
        }

        return guid;
    }

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroy() => Instance = Instance == this ? null : Instance;

    [RemoteCall(2116530614, To = Recipients.Server, From = Senders.Everyone)]
    private void ImportAndSpawnAssetRpc(string? uri, string? name, CallContext call)
    {
        if (call.Sender == NetworkManager.ServerClientId)
        {
            ImportForHostAsync(uri, name).PrintExceptionsOnFaulted();
        }
        else if (PortalDownloadProvider.IsWebAddress(uri, out _))
        {
            ImportAndSpawnAsset(uri, name).PrintExceptionsOnFaulted();
        }
        else
        {
            Log.Warning($"Refused an import for client {call.Sender}: its source is not an http or https address.");
        }
    }

    private async Task ImportForHostAsync(string? uri, string? name)
    {
        var guid = Guid.Empty;
        try
        {
            guid = await ImportAndSpawnAsset(uri, name);
        }
        finally
        {
            OwnImportEnded?.Invoke(guid);
        }
    }
}
