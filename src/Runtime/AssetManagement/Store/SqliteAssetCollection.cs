using System.Diagnostics;
using MongoDB.Bson;
using MongoDB.Bson.Serialization;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;
using Runtime.Interfaces;
using Parameter = (string Name, object Value);

namespace Runtime.AssetManagement;

/// <summary>
/// The device's own store: documents and groups in SQLite, blobs as files beside it. It logs nothing. Whatever goes
/// wrong fails the operation, except damage that the disk did, which the store works around and reports through its
/// properties and events.
/// </summary>
public sealed class SqliteAssetCollection : IAssetAndBlobCollection, IAssetGroupCollection, IDisposable
{
    private const int StoredAssetGuidsChunkSize = 500;
    private const string DatabaseFileName = "assets.db";
    private const string DamagedFolderName = "Damaged";
    private const string SelectDocument = "SELECT document FROM assets WHERE guid = $guid";
    private const string SaveGroup = "INSERT OR REPLACE INTO asset_groups (guid, document) VALUES ($guid, $document)";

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

    // What SQLite keeps beside the database belongs to it, and goes where it goes.
    private static readonly string[] DatabaseCompanions = ["-wal", "-shm", "-journal"];

    private readonly IBlobStorage _blobs;
    private readonly AssetDatabase _database;

    /// <summary>
    /// Opens the store. A database that is damaged is moved aside, and an empty one takes its place; the documents of
    /// an import that never finished are deleted.
    /// </summary>
    /// <param name="folderPath">Made when missing; null for a store that lives in memory only.</param>
    public SqliteAssetCollection(string? folderPath)
    {
        _blobs = folderPath is null ? new MemoryBlobStorage() : new FileBlobStorage(Path.Combine(folderPath, "Blobs"));
        var databasePath = folderPath is null ? null : Path.Combine(folderPath, DatabaseFileName);
        try
        {
            _database = new AssetDatabase(databasePath);
        }
        catch (DamagedDatabaseException damage) when (folderPath is not null)
        {
            SetAsideDatabase = (damage.Message, MoveDatabaseAside(folderPath));
            _database = new AssetDatabase(databasePath);
        }

        try
        {
            UnfinishedImportDocumentsDeleted = DeleteJournalledAsync().GetAwaiter().GetResult().Length;
        }
        catch
        {
            _database.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Raised after a document or a group is written or deleted. Groups count too: a list of scenes that was read
    /// between an import's last document and its group would otherwise show the new scene as in no group until
    /// something else changed.
    /// </summary>
    public event Action? OnAssetsChanged;

    /// <summary>Raised when a blob was found damaged and moved aside, which leaves the store without it.</summary>
    public event Action<DamagedBlobException>? DamagedBlobSetAside;

    /// <summary>Why the store opened with an empty database in place of its own, and where that went.</summary>
    public (string Reason, string Path)? SetAsideDatabase { get; }

    /// <summary>How many documents of an import that never finished the store deleted when it opened.</summary>
    public int UnfinishedImportDocumentsDeleted { get; }

    private static Parameter Now => ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    public async Task<bool> UpdateAssetAsync(BsonDocument document)
    {
        using var activity = Tracer.StartActivity();
        await _database.ExecuteAsync(Upsert, RowOf(document, document.ToBson()));
        OnAssetsChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Stores the document as a part of the import that is running. If it is new, the store notes so in the same
    /// transaction, and deletes it again should the import never finish.
    /// </summary>
    public async Task<bool> UpdateImportedAssetAsync(BsonDocument document)
    {
        using var activity = Tracer.StartActivity();
        var row = RowOf(document, document.ToBson());
        await _database.ExecuteTogetherAsync(
            (
                "INSERT OR IGNORE INTO import_journal (guid) SELECT $guid WHERE NOT EXISTS "
                + "(SELECT 1 FROM assets WHERE guid = $guid)",
                () => [row[0]]),
            (Upsert, () => row));
        OnAssetsChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Saves the import's group, and records which file the scene was made from, in the one transaction that also
    /// makes the import's documents permanent.
    /// </summary>
    /// <param name="sourceHash">The SHA-256 of the imported file, in lower-case hexadecimal.</param>
    public async Task FinishImportAsync(AssetGroup group, Guid sceneGuid, string sourceHash)
    {
        using var activity = Tracer.StartActivity();
        CheckHasId(group);
        await _database.ExecuteTogetherAsync(
            (SaveGroup, () => [Key(group.Id), ("$document", group.ToBson())]),
            ("DELETE FROM import_journal", () => []),
            (
                "INSERT OR REPLACE INTO imported_files (content_hash, scene_guid) VALUES ($hash, $guid)",
                () => [("$hash", sourceHash), Key(sceneGuid)]));
        OnAssetsChanged?.Invoke();
    }

    /// <summary>Deletes the new documents of an import that will not finish, and yields their GUIDs.</summary>
    public async Task<Guid[]> DiscardImportAsync()
    {
        using var activity = Tracer.StartActivity();
        var discarded = await DeleteJournalledAsync();
        if (discarded.Length > 0)
        {
            OnAssetsChanged?.Invoke();
        }

        return discarded;
    }

    /// <summary>The scene that was imported from a file with this SHA-256, if it is still stored.</summary>
    public async Task<Guid?> FindImportedSceneAsync(string sourceHash)
    {
        using var activity = Tracer.StartActivity();
        var scene = await _database.ReadFirstAsync<string>(
            "SELECT scene_guid FROM imported_files WHERE content_hash = $hash "
            + "AND scene_guid IN (SELECT guid FROM assets)",
            ("$hash", sourceHash));
        return Guid.TryParse(scene, out var guid) ? guid : null;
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
        CheckHasId(group);
        await _database.ExecuteAsync(SaveGroup, Key(group.Id), ("$document", group.ToBson()));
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

    /// <summary>Null also for a blob that the disk has damaged, which is moved aside; the event says where.</summary>
    public async Task<byte[]?> ReadBlobAsync(byte[] hash, CancellationToken cancellation = default)
    {
        using var activity = Tracer.StartActivity();
        try
        {
            return await _blobs.ReadAsync(BlobHash.ToHex(hash), cancellation);
        }
        catch (DamagedBlobException damage)
        {
            DamagedBlobSetAside?.Invoke(damage);
            return null;
        }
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

    /// <summary>
    /// Whether the blob was found damaged and moved aside, in this run or an earlier one, and no sound copy has been
    /// stored since.
    /// </summary>
    public bool IsBlobSetAside(byte[] hash) => _blobs.IsSetAside(BlobHash.ToHex(hash));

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

    private static void CheckHasId(AssetGroup group)
    {
        if (group.Id == Guid.Empty)
        {
            throw new ArgumentException("An asset group needs a guid of its own.", nameof(group));
        }
    }

    // The name says when, so that a second damaged file does not replace the first. The companions go before the
    // database: a crash between the moves must not leave the old log beside the empty database that replaces it,
    // which would take it for its own and replay the damaged store's pages into it.
    private static string MoveDatabaseAside(string folderPath)
    {
        var folder = Directory.CreateDirectory(Path.Combine(folderPath, DamagedFolderName)).FullName;
        var target = Path.Combine(folder, $"assets-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.db");
        var source = Path.Combine(folderPath, DatabaseFileName);
        foreach (var companion in DatabaseCompanions.Where(companion => File.Exists(source + companion)))
        {
            File.Move(source + companion, target + companion);
        }

        File.Move(source, target);
        return target;
    }

    // Only this store's queue writes the journal, and no import runs while its documents are discarded, so the list
    // that is read first is still the list when the next statement deletes. Nothing here needs the caller's thread,
    // which the constructor blocks.
    private async Task<Guid[]> DeleteJournalledAsync()
    {
        var discarded = await ReadGuidsAsync("SELECT guid FROM import_journal").ConfigureAwait(false);
        if (discarded.Length > 0)
        {
            await _database.ExecuteTogetherAsync(
                ("DELETE FROM assets WHERE guid IN (SELECT guid FROM import_journal)", () => []),
                ("DELETE FROM import_journal", () => [])).ConfigureAwait(false);
        }

        return discarded;
    }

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
