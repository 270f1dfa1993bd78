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
    public static async Task<SceneObject> OpenSampleAsync()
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
            return await WaitForSceneAsync(guid => guid == stored);
        }

        Log.Info("Importing the sample apartment; later starts load it from the store.");
        return await ImportAsync(path);
    }

    /// <summary>Sends the import request as soon as there is a session to send it in.</summary>
    public static async Task<SceneObject> ImportAsync(string source)
    {
        await Wait.Until(() => RemoteAssetImporter.Instance is { IsSpawned: true } && !Assets.IsLoadingSpawnedAssets);
        var importer = RemoteAssetImporter.Instance!;
        var isOnTheWeb = PortalDownloadProvider.IsWebAddress(source, out var address);
        var name = isOnTheWeb ? address!.LocalPath : source;
        if (importer.IsServer)
        {
            var imported = await ImportAsHostAsync(importer, source, name);
            return await WaitForSceneAsync(guid => guid == imported);
        }

        if (!isOnTheWeb)
        {
            throw new LaunchException(
                "Only the host can import a file; a guest gives --import an http or https address.");
        }

        var earlier = Assets.SpawnedAssets.Select(entry => entry.AssetGuid).ToHashSet();
        importer.RequestImport(source, name);
        var scene = await WaitForSceneAsync(guid => !earlier.Contains(guid));

        // A host that is importing drops the request without a word, and then shows what it was busy with.
        return scene.Name == Path.GetFileNameWithoutExtension(name)
            ? scene
            : throw new LaunchException($"The host opened '{scene.Name}' instead of {source}; it may have been busy.");
    }

    /// <summary>The scene that was open when this guest joined, if one was.</summary>
    public static async Task<SceneObject?> WaitForHostsSceneAsync() =>
        Assets.SpawnedAssets.Any(entry => entry.AssetTypeName == nameof(SerializedSceneAsset))
            ? await WaitForSceneAsync(_ => true)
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

    private static async Task<Guid> ImportAsHostAsync(RemoteAssetImporter importer, string source, string name)
    {
        Guid? result = null;
        importer.OwnImportEnded += Note;
        MessageManager.Current.ShowLoadingScene();
        importer.RequestImport(source, name);
        await Wait.Until(() => result is not null);
        MessageManager.Current.HideLoadingScene();
        importer.OwnImportEnded -= Note;
        return result == Guid.Empty ? throw new LaunchException($"{source} was not imported.") : result!.Value;

        void Note(Guid guid) => result = guid;
    }

    private static async Task<SceneObject> WaitForSceneAsync(Predicate<Guid> isWanted)
    {
        var deadline = Clock.RealTime + GuestPatienceSeconds;
        while (NetworkManager.Instance is { IsListening: true } network
            && (network.IsServer || Clock.RealTime < deadline))
        {
            var entry = Assets.SpawnedAssets.FirstOrDefault(
                entry => entry.AssetTypeName == nameof(SerializedSceneAsset) && isWanted(entry.AssetGuid));
            if (entry != default && Assets.TryGetSpawnedAssetObject(entry.ObjectId, out var scene))
            {
                return await scene.Get<ObjectAssetLoader>().WaitForApplyAsync()
                    ? scene
                    : throw new LaunchException($"The scene {entry.AssetGuid} could not be loaded.");
            }

            await Wait.NextFrame();
        }

        throw new LaunchException("The scene never arrived; the host's log may say why.");
    }
}
