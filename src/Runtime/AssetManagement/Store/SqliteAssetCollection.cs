using System.Diagnostics;
using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;
using Runtime.Interfaces;
using Parameter = (string Name, object Value);

namespace Runtime.AssetManagement;

/// <summary>
/// The device's own store: documents and groups in SQLite, blobs as files beside it. It logs nothing; whatever goes
/// wrong fails the operation.
/// </summary>
public sealed class SqliteAssetCollection : IAssetAndBlobCollection, IAssetGroupCollection, IDisposable
{
    private const int StoredAssetGuidsChunkSize = 500;
    private const string SelectDocument = "SELECT document FROM assets WHERE guid = $guid";

    // Not INSERT OR REPLACE, which would forget when the asset was last spawned.
    private const string Upsert = """
        INSERT INTO assets (guid, type, document, modified_utc)
        VALUES ($guid, $type, $document, $now)
        ON CONFLICT (guid) DO UPDATE SET
            type = excluded.type,
            document = excluded.document,
            modified_utc = excluded.modified_utc
        """;

    private static readonly ActivitySource Tracer = new(typeof(SqliteAssetCollection).FullName!);

    private readonly IBlobStorage _blobs;
    private readonly AssetDatabase _database;

    /// <param name="folderPath">Made when missing; null for a store that lives in memory only.</param>
    public SqliteAssetCollection(string? folderPath)
    {
        _blobs = folderPath is null ? new MemoryBlobStorage() : new FileBlobStorage(Path.Combine(folderPath, "Blobs"));
        _database = new AssetDatabase(folderPath is null ? null : Path.Combine(folderPath, "assets.db"));
    }

    /// <summary>
    /// Raised after a document or a group is written or deleted. Groups count too: a list of scenes that was read
    /// between an import's last document and its group would otherwise show the new scene as in no group until
    /// something else changed.
    /// </summary>
    public event Action? OnAssetsChanged;

    private static Parameter Now => ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    public async Task<bool> UpdateAssetAsync(BsonDocument document)
    {
        using var activity = Tracer.StartActivity();
        await _database.ExecuteAsync(Upsert, RowOf(document, document.ToBson()));
        OnAssetsChanged?.Invoke();
        return true;
    }

    /// <summary>Stores a document that is already encoded, byte for byte.</summary>
    public async Task<bool> UpdateAssetAsync(byte[] documentBytes)
    {
        using var activity = Tracer.StartActivity();
        await _database.ExecuteAsync(
            Upsert, () => RowOf(SerializedAssetBson.DocumentFromBytes(documentBytes), documentBytes));
        OnAssetsChanged?.Invoke();
        return true;
    }

    public async Task<Guid[]> GetAllSerializedAssetGuidsAsync()
    {
        using var activity = Tracer.StartActivity();
        return await ReadGuidsAsync("SELECT guid FROM assets");
    }

    public async Task<bool> HasSerializedAssetWithGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        return await _database.ReadFirstAsync<long?>("SELECT 1 FROM assets WHERE guid = $guid", Key(guid)) is not null;
    }

    /// <summary>Those of the GUIDs that are stored.</summary>
    public async Task<HashSet<Guid>> GetStoredAssetGuidsAsync(IReadOnlyCollection<Guid> guids)
    {
        using var activity = Tracer.StartActivity();
        var stored = new HashSet<Guid>();
        var parameters = Numbered("$guid", guids.Select(guid => guid.ToString()));
        foreach (var chunk in parameters.Chunk(StoredAssetGuidsChunkSize))
        {
            stored.UnionWith(await ReadGuidsAmongAsync("guid", chunk).ConfigureAwait(false));
        }

        return stored;
    }

    public async Task<ISerializedAsset?> GetSerializedAssetByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();

        // Decoding a large document should hold up neither the frame nor the next statement.
        var bytes = await _database.ReadFirstAsync<byte[]>(SelectDocument, Key(guid)).ConfigureAwait(false);
        return bytes is null ? null : SerializedAssetBson.FromBytes(bytes);
    }

    public async Task<byte[]?> GetSerializedAssetBytesByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        return await _database.ReadFirstAsync<byte[]>(SelectDocument, Key(guid));
    }

    public async Task<Guid[]> GetSerializedAssetGuidsByTypeAsync<T>()
        where T : class, ISerializedAsset
    {
        using var activity = Tracer.StartActivity();
        return await ReadGuidsAmongAsync("type", Numbered("$type", SerializedAssetTypes.NamesOfKind<T>()));
    }

    public async Task<DateTime> GetSerializedAssetLastModificationTimeUtcByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        return await ReadTimeUtcAsync("SELECT modified_utc FROM assets WHERE guid = $guid", guid);
    }

    public async Task<DateTime> GetSerializedAssetLastSpawnTimeUtcByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        return await ReadTimeUtcAsync("SELECT last_spawn_utc FROM assets WHERE guid = $guid", guid);
    }

    public async Task UpdateSerializedAssetLastSpawnTimeUtcByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        await _database.ExecuteAsync("UPDATE assets SET last_spawn_utc = $now WHERE guid = $guid", Now, Key(guid));
    }

    public async Task<bool> DeleteAssetByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        if (await _database.ExecuteAsync("DELETE FROM assets WHERE guid = $guid", Key(guid)) == 0)
        {
            return false;
        }

        OnAssetsChanged?.Invoke();
        return true;
    }

    /// <summary>Deletes every document and every blob; the groups stay.</summary>
    public async Task DeleteAllAssetsAsync()
    {
        using var activity = Tracer.StartActivity();
        await _database.ExecuteAsync("DELETE FROM assets");
        _blobs.Clear();
        OnAssetsChanged?.Invoke();
    }

    public async Task<AssetGroup?> GetGroupByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        var bytes = await _database.ReadFirstAsync<byte[]>(
            "SELECT document FROM asset_groups WHERE guid = $guid", Key(guid)).ConfigureAwait(false);
        return bytes is null ? null : BsonSerializer.Deserialize<AssetGroup>(bytes);
    }

    public async Task<AssetGroup[]> GetAllGroupsAsync()
    {
        using var activity = Tracer.StartActivity();
        // A group lists every asset and blob of its scene, so decoding them all would hold up the frame.
        var rows = await _database.ReadAllAsync("SELECT document FROM asset_groups", row => (byte[])row[0])
            .ConfigureAwait(false);
        return Array.ConvertAll(rows, bytes => BsonSerializer.Deserialize<AssetGroup>(bytes));
    }

    public async Task SaveGroupAsync(AssetGroup group)
    {
        using var activity = Tracer.StartActivity();
        if (group.Id == Guid.Empty)
        {
            throw new ArgumentException("An asset group needs a guid of its own.", nameof(group));
        }

        await _database.ExecuteAsync(
            "INSERT OR REPLACE INTO asset_groups (guid, document) VALUES ($guid, $document)",
            Key(group.Id),
            ("$document", group.ToBson()));
        OnAssetsChanged?.Invoke();
    }

    public async Task<bool> DeleteGroupByGuidAsync(Guid guid)
    {
        using var activity = Tracer.StartActivity();
        var isDeleted = await _database.ExecuteAsync("DELETE FROM asset_groups WHERE guid = $guid", Key(guid)) > 0;
        if (isDeleted)
        {
            OnAssetsChanged?.Invoke();
        }

        return isDeleted;
    }

    public async Task DeleteAllGroupsAsync()
    {
        using var activity = Tracer.StartActivity();
        await _database.ExecuteAsync("DELETE FROM asset_groups");
        OnAssetsChanged?.Invoke();
    }

    public Task<bool> HasBlobAsync(byte[] hash, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        return Task.FromResult(_blobs.CreationTimeOf(BlobHash.ToHex(hash)) is not null);
    }

    public async Task<byte[]?> ReadBlobAsync(byte[] hash, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        return await _blobs.ReadAsync(BlobHash.ToHex(hash), cancellation);
    }

    public async Task<bool> CreateBlobAsync(byte[] hash, byte[] data, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        await _blobs.CreateAsync(BlobHash.ToHex(hash), data, cancellation);
        return true;
    }

    public Task<bool> DeleteBlobAsync(byte[] hash, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        return Task.FromResult(_blobs.Delete(BlobHash.ToHex(hash)));
    }

    public Task<byte[][]> GetAllBlobHashesAsync(CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        return Task.FromResult(_blobs.Names.Select(BlobHash.FromHex).Where(hash => hash.Length > 0).ToArray());
    }

    public Task<DateTime> GetBlobCreationTimeUtcAsync(byte[] hash, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        return Task.FromResult(_blobs.CreationTimeOf(BlobHash.ToHex(hash)) ?? DateTime.MinValue);
    }

    /// <summary>Waits for the statements under way and closes the database; blobs can still be used.</summary>
    public void Dispose() => _database.Dispose();

    private static Parameter Key(Guid guid) => ("$guid", guid.ToString());

    private static Parameter[] RowOf(BsonDocument document, byte[] bytes) =>
    [
        Key(SerializedAssetBson.GuidOf(document)),
        ("$type", SerializedAssetBson.TypeNameOf(document)),
        ("$document", bytes),
        Now,
    ];

    private static Parameter[] Numbered(string prefix, IEnumerable<string> values) =>
        [.. values.Select((value, index) => (prefix + index, (object)value))];

    private Task<Guid[]> ReadGuidsAmongAsync(string column, Parameter[] values) =>
        ReadGuidsAsync(
            $"SELECT guid FROM assets WHERE {column} IN ({string.Join(", ", values.Select(value => value.Name))})",
            values);

    private Task<Guid[]> ReadGuidsAsync(string sql, params Parameter[] parameters) =>
        _database.ReadAllAsync(sql, row => Guid.Parse(row.GetString(0)), parameters);

    private async Task<DateTime> ReadTimeUtcAsync(string sql, Guid guid) =>
        await _database.ReadFirstAsync<long?>(sql, Key(guid)) is { } seconds
            ? DateTime.UnixEpoch.AddSeconds(seconds)
            : DateTime.MinValue;
}
