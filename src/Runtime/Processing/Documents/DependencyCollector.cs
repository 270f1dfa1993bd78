using Engine;
using Runtime.AssetManagement.Bson;
using Runtime.Interfaces;

namespace Runtime.Processing;

/// <summary>Gathers the GUIDs of a document and of all that it refers to, directly or through others.</summary>
public sealed class DependencyCollector : IAssetProcessor
{
    private readonly HashSet<Guid> _dependencies = [];

    public IReadOnlyCollection<Guid> Dependencies => _dependencies;

    /// <summary>Starts from the document as it is given, not as it is stored.</summary>
    public Task ProcessAsset(ISerializedAsset asset)
    {
        _dependencies.Add(asset.Guid);
        return CollectAllAsync(BsonReferenceScanner.ReferencesIn(SerializedAssetBson.ToDocument(asset)));
    }

    private Task CollectAllAsync(IEnumerable<Guid> references) =>
        Task.WhenAll(references.Where(_dependencies.Add).ToList().Select(CollectDependencyAsync));

    // Each document is decoded and scanned off the main thread: the thousands of documents of a large model are read
    // at once, and their answers come back to the main thread within a frame or two.
    private async Task CollectDependencyAsync(Guid guid)
    {
        if (await IAssetManager.Current.GetSerializedAssetBytesByGuidAsync(guid) is { } bytes)
        {
            var references = await Task.Run(
                () => BsonReferenceScanner.ReferencesIn(SerializedAssetBson.DocumentFromBytes(bytes)).ToList());
            await CollectAllAsync(references);
        }
        else
        {
            Log.Error($"Dependency {guid} could not be resolved and was skipped.");
        }
    }
}
