using Microsoft.Data.Sqlite;

namespace Floatline.Platform.Storage;

/// <summary>
/// The store on a SQLite file. Values are cached in memory for reads; each write is its own committed
/// statement, so a killed process loses nothing that was written. A file that is not a database or
/// fails its integrity check is moved aside (its name plus the date) and a fresh store is made.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private const string FileName = "progress.db";
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _pKey, _pInt, _pText;

    /// <param name="folder">Folder that holds the store file; created when missing.</param>
    /// <param name="report">Receives a one-line message when a damaged store was moved aside.</param>
    public SqliteKeyValueStore(string folder, Action<string>? report = null)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        _connection = OpenOrRecover(FilePath, report ?? (_ => { }));
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO kv(key, int_value, text_value) VALUES ($k, $i, $t) " +
                              "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pInt = _upsert.Parameters.Add("$i", SqliteType.Integer);
        _pText = _upsert.Parameters.Add("$t", SqliteType.Text);
        LoadAll();
    }

    public string FilePath { get; }

    /// <summary>Where the last damaged store was moved, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    private SqliteConnection OpenOrRecover(string path, Action<string> report)
    {
        try
        {
            return Open(path);
        }
        catch (SqliteException ex)
        {
            SqliteConnection.ClearAllPools();
            var aside = $"{path}.{DateTime.Now:yyyyMMdd-HHmmss}.corrupt";
            File.Move(path, aside, overwrite: true);
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(path + extra)) File.Move(path + extra, aside + extra, overwrite: true);
            MovedAsidePath = aside;
            report($"The saved progress at {path} could not be read ({ex.SqliteErrorCode}: {ex.Message.Split('\n')[0]}); it was moved to {aside} and a fresh store was started.");
            return Open(path);
        }
    }

    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=NORMAL");
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new SqliteException($"integrity check failed: {result}", 11);
            }
            Execute(connection, "CREATE TABLE IF NOT EXISTS kv(key TEXT PRIMARY KEY NOT NULL, int_value INTEGER, text_value TEXT)");
            using (var probe = connection.CreateCommand())
            {
                probe.CommandText = "SELECT key, int_value, text_value FROM kv LIMIT 1";
                using var reader = probe.ExecuteReader();
                reader.Read();
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void LoadAll()
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT key, int_value, text_value FROM kv";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (!reader.IsDBNull(2)) _cache[key] = reader.GetString(2);
            else if (!reader.IsDBNull(1)) _cache[key] = unchecked((int)reader.GetInt64(1));
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _cache.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _cache.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_cache.TryGetValue(key, out var old) && old is int i && i == value) return;
        _pKey.Value = key;
        _pInt.Value = value;
        _pText.Value = DBNull.Value;
        _upsert.ExecuteNonQuery();
        _cache[key] = value;
    }

    public void SetString(string key, string value)
    {
        if (_cache.TryGetValue(key, out var old) && old is string s && s == value) return;
        _pKey.Value = key;
        _pInt.Value = DBNull.Value;
        _pText.Value = value;
        _upsert.ExecuteNonQuery();
        _cache[key] = value;
    }

    public void DeleteKey(string key)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "DELETE FROM kv WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
        _cache.Remove(key);
    }

    public void DeleteAll()
    {
        Execute(_connection, "DELETE FROM kv");
        _cache.Clear();
    }

    public IReadOnlyList<StoredEntry> ReadAll() => StoredEntry.Sorted(_cache);

    public void Save() => Execute(_connection, "PRAGMA wal_checkpoint(PASSIVE)");

    public void Dispose()
    {
        _upsert.Dispose();
        _connection.Dispose();
    }
}
