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
        """;

    private readonly SqliteConnection _connection;
    private readonly TaskFactory _databaseQueue = new(
        CancellationToken.None,
        TaskCreationOptions.RunContinuationsAsynchronously,
        TaskContinuationOptions.None,
        new ConcurrentExclusiveSchedulerPair().ExclusiveScheduler);

    /// <param name="path">The database file, or null to keep everything in memory.</param>
    public AssetDatabase(string? path)
    {
        // Without pooling, closing the connection really closes the files.
        var settings = new SqliteConnectionStringBuilder { DataSource = path ?? ":memory:", Pooling = false };
        _connection = new SqliteConnection(settings.ToString());
        try
        {
            _connection.Open();
            using var command = CreateCommand(Schema, []);
            command.ExecuteNonQuery();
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
