using Engine;
using MongoDB.Bson;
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
        return CollectDependenciesRecursively(SerializedAssetBson.ToDocument(asset));
    }

    private Task CollectDependenciesRecursively(BsonDocument document)
    {
        var found = BsonReferenceScanner.ReferencesIn(document).Where(_dependencies.Add).ToList();
        return Task.WhenAll(found.Select(CollectDependencyAsync));
    }

    private async Task CollectDependencyAsync(Guid guid)
    {
        if (await IAssetManager.Current.GetSerializedAssetBytesByGuidAsync(guid) is { } bytes)
        {
            await CollectDependenciesRecursively(SerializedAssetBson.DocumentFromBytes(bytes));
        }
        else
        {
            Log.Error($"Dependency {guid} could not be resolved and was skipped.");
        }
    }
}
