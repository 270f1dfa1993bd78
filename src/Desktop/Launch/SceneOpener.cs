using System.Security.Cryptography;
using Engine;
using Engine.Networking;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Import;
using Runtime.Interfaces;
using Runtime.SharedUI;

namespace Desktop;

/// <summary>Brings a model into the running session and waits until it stands.</summary>
internal static class SceneOpener
{
    private const string SampleFile = "Samples/Apartment.glb";

    // The server does not answer a request, so all that a guest can do is to give up in the end.
    private const int GuestPatienceSeconds = 600;

    private static IAssetManager Assets => IAssetManager.Current;

    /// <summary>
    /// Imports the sample, unless this very file has been imported before and its scene is still stored. The store
    /// records the file with the finished import, so that no crash between the two can make the sample twice.
    /// </summary>
    /// <returns>Null when the user left the session before the scene came, and nothing is wrong.</returns>
    public static async Task<SceneObject?> OpenSampleAsync()
    {
        var path = ContentFiles.PathOf(SampleFile);
        string hash;
        await using (var file = File.OpenRead(path))
        {
            hash = Convert.ToHexStringLower(await SHA256.HashDataAsync(file));
        }

        if ((await Assets.FindImportedSceneAsync(hash) ?? await FindSampleImportedEarlierAsync(hash)) is { } stored)
        {
            Assets.RequestSpawningAssetWithGuid(stored, Vector3.Zero, Quaternion.Identity);
            return await WaitForSceneAsync(guid => guid == stored, AssetManager.IsInNetworkSession);
        }

        Log.Info("Importing the sample apartment; later starts load it from the store.");
        return await ImportAsync(path);
    }

    /// <summary>Sends the import request as soon as there is a session to send it in.</summary>
    /// <inheritdoc cref="OpenSampleAsync" path="/returns"/>
    public static async Task<SceneObject?> ImportAsync(string source)
    {
        // Without a session it waits for one; a session that was there and ends first takes the request with it.
        var (network, isInSession) = (NetworkManager.Instance, AssetManager.IsInNetworkSession);
        await Wait.Until(() => (RemoteAssetImporter.Instance is { IsSpawned: true } && !Assets.IsLoadingSpawnedAssets)
            || HasLeft(isInSession, network));
        if (RemoteAssetImporter.Instance is not { IsSpawned: true } importer)
        {
            return SessionEnded(network);
        }

        var isOnTheWeb = PortalDownloadProvider.IsWebAddress(source, out var address);
        var name = isOnTheWeb ? address!.LocalPath : source;
        if (importer.IsServer)
        {
            var (imported, wasInSession) = await ImportAsHostAsync(importer, source, name);
            return await WaitForSceneAsync(guid => guid == imported, wasInSession);
        }

        if (!isOnTheWeb)
        {
            throw new LaunchException(
                "Only the host can import a file; a guest gives --import an http or https address.");
        }

        var earlier = Assets.SpawnedAssets.Select(entry => entry.AssetGuid).ToHashSet();
        importer.RequestImport(source, name);
        var scene = await WaitForSceneAsync(guid => !earlier.Contains(guid), isInSession: true);

        // A host that is importing drops the request without a word, and then shows what it was busy with.
        return scene is null || scene.Name == Path.GetFileNameWithoutExtension(name)
            ? scene
            : throw new LaunchException($"The host opened '{scene.Name}' instead of {source}; it may have been busy.");
    }

    /// <summary>The scene that was open when this guest joined, if one was.</summary>
    public static async Task<SceneObject?> WaitForHostsSceneAsync() =>
        AssetManager.HasScene(Assets.SpawnedAssets)
            ? await WaitForSceneAsync(_ => true, AssetManager.IsInNetworkSession)
            : null;

    // Data folders from before the store kept the record name the sample's scene in the preferences.
    private static async Task<Guid?> FindSampleImportedEarlierAsync(string hash)
    {
        const string SceneKey = "sampleScene";
        const string HashKey = "sampleHash";

        return Preferences.GetString(HashKey) == hash
            && Guid.TryParse(Preferences.GetString(SceneKey), out var stored)
            && (await Assets.GetStoredAssetGuidsByTypeAsync<SerializedSceneAsset>()).Contains(stored)
                ? stored
                : null;
    }

    // Where the scene was sent to be spawned: into the session, or, once the host has left it, onto this device alone.
    private static async Task<(Guid Scene, bool WasInSession)> ImportAsHostAsync(
        RemoteAssetImporter importer, string source, string name)
    {
        Guid? result = null;
        var wasInSession = false;
        importer.OwnImportEnded += Note;
        MessageManager.Current.ShowLoadingScene();
        importer.RequestImport(source, name);
        await Wait.Until(() => result is not null);
        MessageManager.Current.HideLoadingScene();
        importer.OwnImportEnded -= Note;
        return result == Guid.Empty
            ? throw new LaunchException($"{source} was not imported.")
            : (result!.Value, wasInSession);

        void Note(Guid guid) => (result, wasInSession) = (guid, AssetManager.IsInNetworkSession);
    }

    /// <summary>
    /// Waits in the session, or outside any when the scene was asked of this device alone: a host who leaves during an
    /// import gets its scene all the same, only later, and here.
    /// </summary>
    /// <param name="isWanted">Whether a spawned scene is the one waited for.</param>
    /// <param name="isInSession">Whether the scene was asked of the session, which may have ended since.</param>
    /// <inheritdoc cref="OpenSampleAsync" path="/returns"/>
    private static async Task<SceneObject?> WaitForSceneAsync(Predicate<Guid> isWanted, bool isInSession)
    {
        var network = NetworkManager.Instance;
        var deadline = Clock.RealTime + GuestPatienceSeconds;
        while (true)
        {
            var entry = Assets.SpawnedAssets.FirstOrDefault(
                entry => entry.AssetTypeName == nameof(SerializedSceneAsset) && isWanted(entry.AssetGuid));
            if (entry != default && Assets.TryGetSpawnedAssetObject(entry.ObjectId, out var scene))
            {
                // A session that ends takes its scene along, loaded or not.
                return await scene.Get<ObjectAssetLoader>().WaitForApplyAsync() ? scene
                    : HasLeft(isInSession, network) ? SessionEnded(network)
                    : throw new LaunchException($"The scene {entry.AssetGuid} could not be loaded.");
            }

            if (HasLeft(isInSession, network))
            {
                return SessionEnded(network);
            }

            if (!isInSession && network is { IsListening: true })
            {
                // A session that begins takes the place of what this device was loading for itself.
                return null;
            }

            if (isInSession && !network!.IsServer && Clock.RealTime >= deadline)
            {
                throw new LaunchException(
                    $"The scene did not arrive within {GuestPatienceSeconds} seconds; the host's log may say why.");
            }

            await Wait.NextFrame();
        }
    }

    /// <summary>Whether this device was in a session when it asked, and that session has ended since.</summary>
    private static bool HasLeft(bool wasInSession, NetworkManager? network) =>
        wasInSession && network is not { IsListening: true };

    // Leaving, or quitting, is the user's own doing, and the scene that it cost is no failure.
    private static SceneObject? SessionEnded(NetworkManager? network)
    {
        if (network is null || network.Transport.LastDisconnectReason == DisconnectReason.TransportShutdown)
        {
            Log.Info("The session was left before its scene opened.");
            return null;
        }

        var reason = network.Transport.LastDisconnectReason;
        var why = network.DisconnectExplanation is { Length: > 0 } explanation ? explanation
            : reason switch
            {
                DisconnectReason.ProtocolTimeout => "the host fell silent.",
                DisconnectReason.ClosedByRemote => "the host closed the connection.",
                _ => $"the connection ended ({reason}).",
            };
        throw new LaunchException($"The session ended before its scene opened: {why}");
    }
}
