/*
 * Encodes the configured assets once and answers lookups from the resulting dictionary, with tasks
 * that are already complete. Build runs on awake or at the first lookup, whichever comes first,
 * and hands each entry to TryAdd, which leaves out what cannot be served. The GUIDs that remain
 * become the members of a group document, added last. Because bytes are kept rather than objects,
 * each request for an asset decodes a new one.
 */
using Engine;
using MongoDB.Bson;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

/// <summary>Serves the documents that every installation has, and one group that lists them.</summary>
public sealed class BuiltInAssetSource : Component, IAssetSource
{
    private readonly Dictionary<Guid, (byte[] Bytes, Type Type)> _documents = [];
    private bool _built;

    /// <summary>
    /// The documents do not change once built, so the event is never raised and subscribers need
    /// not be kept.
    /// </summary>
    public event Action? OnAssetsChanged
    {
        add { }
        remove { }
    }

    public string GroupName { get; init; } = "Built-In";

    public required string GroupGuid { get; init; }

    public IReadOnlyList<BuiltInAsset> Assets { get; init; } = [];

    /// <summary>
    /// Lookups use this property, not the field, because one may arrive before OnAwake has run.
    /// </summary>
    private Dictionary<Guid, (byte[] Bytes, Type Type)> Documents
    {
        get
        {
            Build();
            return _documents;
        }
    }

    public Task<Guid[]> GetAllSerializedAssetGuidsAsync() => Task.FromResult(Documents.Keys.ToArray());

    public Task<bool> HasSerializedAssetWithGuidAsync(Guid guid) => Task.FromResult(Documents.ContainsKey(guid));

    public Task<ISerializedAsset?> GetSerializedAssetByGuidAsync(Guid guid) =>
        Task.FromResult<ISerializedAsset?>(BytesOf(guid) is { } bytes ? SerializedAssetBson.FromBytes(bytes) : null);

    public Task<byte[]?> GetSerializedAssetBytesByGuidAsync(Guid guid) => Task.FromResult(BytesOf(guid));

    /// <summary>Unlike the other sources, this one lists the exact class only.</summary>
    public Task<Guid[]> GetSerializedAssetGuidsByTypeAsync<T>()
        where T : class, ISerializedAsset =>
        Task.FromResult(Documents.Where(entry => entry.Value.Type == typeof(T)).Select(entry => entry.Key).ToArray());

    /// <summary>
    /// The earliest possible date, given for unknown GUIDs too, so a built-in document never counts
    /// as newer than another.
    /// </summary>
    public Task<DateTime> GetSerializedAssetLastModificationTimeUtcByGuidAsync(Guid guid) =>
        Task.FromResult(DateTime.MinValue);

    protected override void OnAwake() => Build();

    private byte[]? BytesOf(Guid guid) => Documents.TryGetValue(guid, out var document) ? document.Bytes : null;

    private void Build()
    {
        if (_built)
        {
            return;
        }

        // Set before the work, so that it is attempted only once, even if it throws part way.
        _built = true;
        // Spreading into an array runs TryAdd for all entries now, which fills the dictionary;
        // OfType drops the nulls of entries that were left out.
        Guid[] members = [.. Assets.Select(TryAdd).OfType<Guid>()];
        if (members.Length == 0)
        {
            return;
        }

        // A bad group GUID costs only the group: the assets added above are still served.
        if (!Guid.TryParse(GroupGuid, out var guid))
        {
            Log.Error($"Built-in asset group has an unparseable guid \"{GroupGuid}\"!");
            return;
        }

        var group = new SerializedObjectGroupAsset { Guid = guid, Name = GroupName, Members = members };
        _documents[guid] = (SerializedAssetBson.ToBytes(group), group.GetType());
    }

    private Guid? TryAdd(BuiltInAsset entry)
    {
        if (entry.Asset is not { } asset)
        {
            return null;
        }

        if (!Guid.TryParse(entry.Guid, out var guid))
        {
            Log.Error($"Built-in asset {asset.GetType().Name} has an unparseable guid \"{entry.Guid}\"!");
            return null;
        }

        // Identity and preview are set on the configured object itself and before encoding, so
        // that the stored bytes contain them. Without a usable texture, the asset keeps the
        // preview it had.
        asset.Guid = guid;
        asset.Preview = ImageBlobRef.FromTexture(entry.Preview) ?? asset.Preview;
        var document = SerializedAssetBson.ToDocument(asset);
        // The scanner passes over the id element, so the GUID just assigned does not count as a
        // reference.
        if (BsonReferenceScanner.ReferencesIn(document).Any())
        {
            Log.Error($"Built-in asset {guid} references other assets, which cannot be authored!");
            return null;
        }

        // Inline blobs pass, since their bytes travel within the document.
        if (BsonReferenceScanner.ExternalBlobHashesIn(document).Any())
        {
            Log.Error($"Built-in asset {guid} holds an external blob, which nothing would serve!");
            return null;
        }

        // The indexer lets a later entry with the same GUID replace the earlier one, where Add
        // would throw.
        _documents[guid] = (document.ToBson(), asset.GetType());
        return guid;
    }
}
