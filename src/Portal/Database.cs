/*
 * Holds the one SQLite connection through which the portal's tables are read and written. Execute
 * and Query build a command from the SQL and its positional values and run it under a shared lock,
 * so threads take turns on the connection. InTransaction holds that lock around several such
 * calls, and Dispose takes it too, so it waits for work in progress. The constructor applies the
 * schema before any other call can arrive.
 */
using Microsoft.Data.Sqlite;

namespace Portal;

/// <summary>The portal's SQLite file, usable from any thread and by several processes at once.</summary>
internal sealed class Database : IDisposable
{
    // Documents are kept per project, so that nobody can replace another project's asset by knowing its GUID.
    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        CREATE TABLE IF NOT EXISTS projects (id TEXT PRIMARY KEY, name TEXT NOT NULL, organization TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS users (
            id TEXT PRIMARY KEY, login TEXT NOT NULL UNIQUE COLLATE NOCASE, name TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS members (user TEXT NOT NULL, project TEXT NOT NULL, PRIMARY KEY (user, project));
        CREATE TABLE IF NOT EXISTS codes (hash TEXT PRIMARY KEY, user TEXT NOT NULL, expires INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS tokens (hash TEXT PRIMARY KEY, user TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS groups (guid TEXT PRIMARY KEY, name TEXT NOT NULL, project TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS assets (
            guid TEXT NOT NULL, project TEXT NOT NULL, type TEXT NOT NULL, document BLOB NOT NULL,
            PRIMARY KEY (guid, project));
        CREATE TABLE IF NOT EXISTS group_assets (owner TEXT NOT NULL, asset TEXT NOT NULL, PRIMARY KEY (owner, asset));
        CREATE TABLE IF NOT EXISTS group_blobs (owner TEXT NOT NULL, hash TEXT NOT NULL, PRIMARY KEY (owner, hash));
        CREATE INDEX IF NOT EXISTS group_blobs_by_hash ON group_blobs (hash);
        """;

    /// <summary>
    /// A thread that holds this lock may enter it again, which is what lets the work given to
    /// InTransaction call Execute and Query.
    /// </summary>
    private readonly Lock _lock = new();
    private readonly SqliteConnection _connection;

    public Database(string folder)
    {
        var path = Path.Combine(Directory.CreateDirectory(folder).FullName, "portal.db");
        // Without pooling, disposing the connection really closes the file instead of keeping it
        // open for reuse.
        _connection = new SqliteConnection(
            new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ConnectionString);
        _connection.Open();
        // The tables and the index are created only where missing, so an existing file keeps its
        // rows; a column changed in the schema would not reach a table that already exists.
        Execute(Schema);
    }

    /// <summary>
    /// Runs statements whose parameters are $1, $2 and so on, and returns how many rows they changed.
    /// </summary>
    public int Execute(string sql, params object[] values)
    {
        lock (_lock)
        {
            using var command = CreateCommand(sql, values);
            return command.ExecuteNonQuery();
        }
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> readRow, params object[] values)
    {
        lock (_lock)
        {
            using var command = CreateCommand(sql, values);
            using var reader = command.ExecuteReader();
            List<T> rows = [];
            // Rows are copied out before the lock is released. The callback therefore runs under
            // the lock, and must take its values from the reader rather than keep the reader.
            while (reader.Read())
            {
                rows.Add(readRow(reader));
            }

            return rows;
        }
    }

    /// <summary>The first column of every row.</summary>
    public List<string> Texts(string sql, params object[] values) => Query(sql, row => row.GetString(0), values);

    /// <summary>
    /// If the work throws, the commit is skipped and disposing the transaction rolls everything
    /// back. The work must use the database on the calling thread, as others wait for the lock, and
    /// must not begin a second transaction, which the connection refuses.
    /// </summary>
    public void InTransaction(Action work)
    {
        lock (_lock)
        {
            using var transaction = _connection.BeginTransaction();
            work();
            transaction.Commit();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _connection.Dispose();
        }
    }

    private SqliteCommand CreateCommand(string sql, object[] values)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++)
        {
            // Parameters count from 1, so values[0] is bound to $1 and values[1] to $2.
            command.Parameters.AddWithValue($"${i + 1}", values[i]);
        }

        return command;
    }
}
