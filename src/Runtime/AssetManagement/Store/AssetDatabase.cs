using Microsoft.Data.Sqlite;
using Parameter = (string Name, object Value);

namespace Runtime.AssetManagement;

/// <summary>The store's one connection. Statements run on pool threads, one at a time, in the order given.</summary>
internal sealed class AssetDatabase : IDisposable
{
    private const string Schema = """
        PRAGMA page_size = 8192;
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        CREATE TABLE IF NOT EXISTS assets (
            guid TEXT PRIMARY KEY,
            type TEXT NOT NULL,
            document BLOB NOT NULL,
            modified_utc INTEGER NOT NULL,
            last_spawn_utc INTEGER);
        CREATE INDEX IF NOT EXISTS assets_type ON assets (type);
        CREATE TABLE IF NOT EXISTS asset_groups (
            guid TEXT PRIMARY KEY,
            document BLOB NOT NULL);
        CREATE TABLE IF NOT EXISTS import_journal (
            guid TEXT PRIMARY KEY);
        CREATE TABLE IF NOT EXISTS imported_files (
            content_hash TEXT PRIMARY KEY,
            scene_guid TEXT NOT NULL);
        """;

    // SQLite's codes for a file that is damaged and for one that is no database at all.
    private const int Corrupt = 11;
    private const int NotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly TaskFactory _databaseQueue = new(
        CancellationToken.None,
        TaskCreationOptions.RunContinuationsAsynchronously,
        TaskContinuationOptions.None,
        new ConcurrentExclusiveSchedulerPair().ExclusiveScheduler);

    /// <param name="path">The database file, or null to keep everything in memory.</param>
    /// <exception cref="DamagedDatabaseException">The file is cut short, damaged, or no database.</exception>
    public AssetDatabase(string? path)
    {
        // Without pooling, closing the connection really closes the files.
        var settings = new SqliteConnectionStringBuilder { DataSource = path ?? ":memory:", Pooling = false };
        _connection = new SqliteConnection(settings.ToString());
        try
        {
            _connection.Open();
            using (var command = CreateCommand(Schema, []))
            {
                command.ExecuteNonQuery();
            }

            // Damage is found now, while an empty store can still take the file's place, and not in the middle of a
            // session. The check reads every page but no row's content, and takes milliseconds for a large store.
            using var check = CreateCommand("PRAGMA quick_check", []);
            if (check.ExecuteScalar() is not "ok" and var finding)
            {
                throw new DamagedDatabaseException(path, $"{finding}".ReplaceLineEndings("; "));
            }
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is Corrupt or NotADatabase)
        {
            _connection.Dispose();
            throw new DamagedDatabaseException(path, exception.Message);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Yields the number of rows that changed.</summary>
    public Task<int> ExecuteAsync(string sql, params Parameter[] parameters) => ExecuteAsync(sql, () => parameters);

    /// <summary>Works the parameters out on the queue, so that doing so neither stalls nor reorders anything.</summary>
    public Task<int> ExecuteAsync(string sql, Func<Parameter[]> parameters) => _databaseQueue.StartNew(() =>
    {
        using var command = CreateCommand(sql, parameters());
        return command.ExecuteNonQuery();
    });

    /// <summary>Runs the statements in one transaction, which a crash leaves either whole or undone.</summary>
    /// <returns>The number of rows that each statement changed.</returns>
    public Task<int[]> ExecuteTogetherAsync(params (string Sql, Func<Parameter[]> Parameters)[] statements) =>
        _databaseQueue.StartNew(() =>
        {
            using var transaction = _connection.BeginTransaction();
            var changed = new int[statements.Length];
            for (var i = 0; i < statements.Length; i++)
            {
                using var command = CreateCommand(statements[i].Sql, statements[i].Parameters());
                command.Transaction = transaction;
                changed[i] = command.ExecuteNonQuery();
            }

            transaction.Commit();
            return changed;
        });

    /// <summary>The first column of the first row; null when there is none or it holds another type.</summary>
    public Task<T?> ReadFirstAsync<T>(string sql, params Parameter[] parameters) => _databaseQueue.StartNew(() =>
    {
        using var command = CreateCommand(sql, parameters);
        return command.ExecuteScalar() is T value ? value : default;
    });

    public Task<T[]> ReadAllAsync<T>(string sql, Func<SqliteDataReader, T> readRow, params Parameter[] parameters) =>
        _databaseQueue.StartNew(() =>
        {
            using var command = CreateCommand(sql, parameters);
            using var reader = command.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read())
            {
                rows.Add(readRow(reader));
            }

            return rows.ToArray();
        });

    /// <summary>Blocks until the statements given so far have run; later ones fail.</summary>
    public void Dispose() => _databaseQueue.StartNew(_connection.Dispose).GetAwaiter().GetResult();

    private SqliteCommand CreateCommand(string sql, Parameter[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }
}
