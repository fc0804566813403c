using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Floatline.Platform.Storage;

/// <summary>Knobs of <see cref="SqliteKeyValueStore"/> for tests and fault drills.</summary>
public sealed class SqliteStoreOptions
{
    /// <summary>Runs on the connection once it is open (a test sets a page limit here to fill the "disk").</summary>
    public Action<SqliteConnection>? OnOpen { get; init; }

    /// <summary>How long a write waits for another program's lock before it counts as failed.</summary>
    public int BusySeconds { get; init; } = 1;
}

/// <summary>
/// The saved progress could not be opened because of the machine, not the file: the message is one
/// line naming the path and the problem.
/// </summary>
public sealed class StoreUnavailableException(string path, string problem)
    : IOException($"Saved progress can't be opened: {path}: {problem}")
{
    public string Path { get; } = path;
    public string Problem { get; } = problem;
}

/// <summary>
/// The store on a SQLite file, one program per data folder (a lock file says which process holds it).
/// Values are cached in memory for reads; each write, or each transaction's writes together, is
/// committed before the call returns. When the disk refuses (full, read-only, locked, I/O error) the
/// values stay in memory, <see cref="WriteProblem"/> says why, and every later write (and
/// <see cref="Save"/>) tries them again in one transaction with the new ones; while another program
/// holds the lock only <see cref="Save"/> tries, so a write never waits more than once. Only a file that opens
/// and reports itself damaged or not a database is moved aside, under a name never used before; other
/// problems at start stop with a <see cref="StoreUnavailableException"/> and touch nothing. Values of
/// the wrong type or range are damage too: a copy is kept aside and the value is dropped.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    public const string FileName = "progress.db";
    private const string LockName = "progress.lock";
    private const string PidName = "progress.pid";
    private const string NoticeName = "progress.aside";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert, _delete;
    private readonly SqliteParameter _pKey, _pInt, _pText, _dKey;
    private readonly PreparedWrites? _prepared;

    private const string UpsertSql = "INSERT INTO kv(key, int_value, text_value) VALUES ($k, $i, $t) " +
                                     "ON CONFLICT(key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value";
    private const string DeleteSql = "DELETE FROM kv WHERE key = $k";

    // Small numbers (counts, flags, levels) are boxed once for the cache, not on every write.
    private const int BoxedFrom = -16, BoxedTo = 1024;
    private static readonly object[] s_boxed = Enumerable.Range(BoxedFrom, BoxedTo - BoxedFrom + 1).Select(static i => (object)i).ToArray();
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _pending = new(StringComparer.Ordinal); // null: delete
    private bool _pendingDeleteAll;
    private readonly Action<string> _report;
    private readonly SqliteStoreOptions _options;
    private FileStream? _instanceLock;

    // The open transaction: what it wrote (null: deleted) and what the cache held before (null: absent).
    private int _depth;
    // Kept from one transaction to the next (emptied at its end), so a transaction makes no dictionaries.
    private readonly Dictionary<string, object?> _txWrites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _txBefore = new(StringComparer.Ordinal);
    private bool _txDeleteAll;

    /// <param name="folder">Folder that holds the store file; created when missing.</param>
    /// <param name="report">Receives one-line messages: a store moved aside, saving failing and coming back.</param>
    /// <exception cref="StoreUnavailableException">The folder or file cannot be used (permissions, full disk, a folder in the way, another instance...).</exception>
    public SqliteKeyValueStore(string folder, Action<string>? report = null, SqliteStoreOptions? options = null)
    {
        _report = report ?? (_ => { });
        _options = options ?? new SqliteStoreOptions();
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        PrepareFolder();
        AcquireInstance();
        try
        {
            _connection = OpenOrRecover();
            LoadAll();
            AsideNotice = ReadNotice();
            // Made once: every flush runs them again inside its own transaction.
            _upsert = _connection.CreateCommand();
            _upsert.CommandText = UpsertSql;
            _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
            _pInt = _upsert.Parameters.Add("$i", SqliteType.Integer);
            _pText = _upsert.Parameters.Add("$t", SqliteType.Text);
            _delete = _connection.CreateCommand();
            _delete.CommandText = DeleteSql;
            _dKey = _delete.Parameters.Add("$k", SqliteType.Text);
            _prepared = _connection.Handle is { } db ? PreparedWrites.TryPrepare(db, UpsertSql, DeleteSql) : null;
        }
        catch
        {
            ReleaseInstance();
            throw;
        }
    }

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where a damaged store (or a copy of one) was kept during this start, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    public string? WriteProblem { get; private set; }

    public string? AsideNotice { get; private set; }

    private string NoticePath => Path.Combine(Folder, NoticeName);

    private void PrepareFolder()
    {
        if (File.Exists(Folder)) throw new StoreUnavailableException(Folder, "is a file, not a folder");
        try { Directory.CreateDirectory(Folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(Folder, "the folder can't be created (" + ex.Message + ")");
        }
        if (Directory.Exists(FilePath)) throw new StoreUnavailableException(FilePath, "is a folder, not a file");
        foreach (var extra in new[] { "-wal", "-shm" })
            if (Directory.Exists(FilePath + extra)) throw new StoreUnavailableException(FilePath + extra, "is a folder, not a file");
    }

    private void AcquireInstance()
    {
        var lockPath = Path.Combine(Folder, LockName);
        var pidPath = Path.Combine(Folder, PidName);
        try
        {
            _instanceLock = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new StoreUnavailableException(Folder, "the folder can't be written (" + ex.Message + ")");
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            string holder;
            try { holder = File.ReadAllText(pidPath).Trim(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { holder = "?"; }
            throw new StoreUnavailableException(Folder, $"in use by another Floatline (process {holder}); close it first");
        }
        catch (IOException ex)
        {
            throw new StoreUnavailableException(Folder, "the folder can't be written (" + ex.Message + ")");
        }
        try { File.WriteAllText(pidPath, Environment.ProcessId.ToString(CultureInfo.InvariantCulture)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReleaseInstance();
            throw new StoreUnavailableException(Folder, "the folder can't be written (" + ex.Message + ")");
        }
    }

    private void ReleaseInstance()
    {
        if (_instanceLock is null) return;
        try { File.Delete(Path.Combine(Folder, PidName)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _instanceLock.Dispose();
        _instanceLock = null;
    }

    private SqliteConnection OpenOrRecover()
    {
        if (File.Exists(FilePath) && new FileInfo(FilePath).Length == 0 && !HasJournal())
        {
            MoveAside("the file is empty");
        }
        try
        {
            return Open();
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            SqliteConnection.ClearAllPools();
            MoveAside(Code(ex) == 26 ? "not a database" : FirstLine(ex.Message));
        }
        catch (SqliteException ex)
        {
            throw new StoreUnavailableException(FilePath, Describe(ex));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(FilePath, ex.Message);
        }
        try
        {
            return Open();
        }
        catch (SqliteException ex)
        {
            throw new StoreUnavailableException(FilePath, Describe(ex));
        }
    }

    private bool HasJournal() => File.Exists(FilePath + "-wal") && new FileInfo(FilePath + "-wal").Length > 0;

    private static string FirstLine(string text) => text.Split('\n')[0].Trim();

    private static int Code(SqliteException ex) => ex.SqliteErrorCode & 0xFF;

    /// <summary>The file opened and said it is damaged or not a database at all.</summary>
    private static bool IsDamage(SqliteException ex) => Code(ex) is 11 or 26;

    /// <summary>A short text for what went wrong, in the player's words.</summary>
    public static string Describe(SqliteException ex) => Code(ex) switch
    {
        13 => "disk full",
        10 => "I/O error",
        5 or 6 => LockedProblem,
        8 => "the file is read-only",
        3 or 23 => "permission denied",
        14 => "the file can't be opened",
        11 or 26 => "the file is damaged",
        _ => FirstLine(ex.Message),
    };

    /// <summary>A path beside the store that no file has: the time, then a counter when needed.</summary>
    private string UniqueAsidePath()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var candidate = $"{FilePath}.{stamp}{(n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture))}.damaged";
            if (!File.Exists(candidate) && !File.Exists(candidate + "-wal") && !Directory.Exists(candidate)) return candidate;
        }
    }

    private void MoveAside(string reason)
    {
        string aside;
        try
        {
            while (true)
            {
                aside = UniqueAsidePath();
                try
                {
                    File.Move(FilePath, aside, overwrite: false);
                    break;
                }
                catch (IOException) when (File.Exists(aside)) { } // taken meanwhile: pick the next name
            }
            foreach (var extra in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + extra)) File.Move(FilePath + extra, aside + extra, overwrite: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(FilePath, $"the file is damaged ({reason}) and can't be moved aside ({ex.Message})");
        }
        Remember(aside);
        _report($"The saved progress at {FilePath} is damaged ({reason}); it was kept at {aside} and a fresh store was started.");
    }

    private void Remember(string aside)
    {
        MovedAsidePath = aside;
        AsideNotice = aside;
        try { File.WriteAllText(NoticePath, aside); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // the notice still shows this start
    }

    private string? ReadNotice()
    {
        try { return File.Exists(NoticePath) ? File.ReadAllText(NoticePath).Trim() is { Length: > 0 } text ? text : null : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    public void DismissAsideNotice()
    {
        AsideNotice = null;
        try { File.Delete(NoticePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private SqliteConnection Open()
    {
        // Opened read-write, created when missing (the connection's default mode); a write waits this long for another program's lock.
        var connection = new SqliteConnection(ConnectionString(FilePath)) { DefaultTimeout = _options.BusySeconds };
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
            // SQLite opens a file it may not write for reading only, quietly: say so here, at start.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                throw new SqliteException("the file is read-only", 8);
            Execute(connection, "BEGIN IMMEDIATE");
            Execute(connection, "ROLLBACK");
            _options.OnOpen?.Invoke(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The connection string, written out: the string builder's typed properties, and every setting parsed
    /// back from the string, cost start-up time (type conversions on first use). The path is quoted, any
    /// quote in it doubled; unpooled, so closing the connection closes the file.
    /// </summary>
    internal static string ConnectionString(string path) =>
        "Data Source=\"" + path.Replace("\"", "\"\"", StringComparison.Ordinal) + "\";Pooling=False";

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = transaction;
        cmd.ExecuteNonQuery();
    }

    private void LoadAll()
    {
        var damaged = new List<(long Row, string Why)>();
        using (var cmd = _connection.CreateCommand())
        {
            cmd.CommandText = "SELECT rowid, key, typeof(int_value), int_value, typeof(text_value), text_value FROM kv";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                long row = reader.GetInt64(0);
                if (reader.IsDBNull(1) || reader.GetFieldType(1) != typeof(string))
                {
                    damaged.Add((row, "a value without a name"));
                    continue;
                }
                var key = reader.GetString(1);
                string intType = reader.GetString(2), textType = reader.GetString(4);
                if (textType == "text") _cache[key] = reader.GetString(5);
                else if (textType != "null") damaged.Add((row, $"{key} holds {textType} where a text belongs"));
                else if (intType == "integer")
                {
                    long value = reader.GetInt64(3);
                    if (value is < int.MinValue or > int.MaxValue) damaged.Add((row, $"{key} = {value}, beyond a 32-bit number"));
                    else _cache[key] = (int)value;
                }
                else if (intType == "null") damaged.Add((row, $"{key} holds no value"));
                else damaged.Add((row, $"{key} holds {intType} where a number belongs"));
            }
        }
        if (damaged.Count == 0) return;
        KeepDamagedCopy(string.Join("; ", damaged.Select(d => d.Why)));
        try
        {
            using var tx = _connection.BeginTransaction();
            foreach (var (row, _) in damaged)
            {
                using var delete = _connection.CreateCommand();
                delete.Transaction = tx;
                delete.CommandText = "DELETE FROM kv WHERE rowid = $r";
                delete.Parameters.AddWithValue("$r", row);
                delete.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            throw new StoreUnavailableException(FilePath, Describe(ex));
        }
    }

    public string? KeepDamagedCopy(string what)
    {
        var aside = UniqueAsidePath();
        try
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "VACUUM INTO $p";
            cmd.Parameters.AddWithValue("$p", aside);
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            _report($"The saved progress at {FilePath} holds damaged values ({what}); no copy could be kept ({Describe(ex)}).");
            return null;
        }
        Remember(aside);
        _report($"The saved progress at {FilePath} holds damaged values ({what}); a copy was kept at {aside}.");
        return aside;
    }

    public int GetInt(string key, int defaultValue = 0) => _cache.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") => _cache.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _cache.ContainsKey(key);

    public StoredKind KindOf(string key) => StoredEntry.KindIn(_cache, key);

    public void SetInt(string key, int value)
    {
        if (_cache.TryGetValue(key, out var old) && old is int i && i == value) return;
        Write(key, Box(value));
    }

    private static object Box(int value) => value is >= BoxedFrom and <= BoxedTo ? s_boxed[value - BoxedFrom] : value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_cache.TryGetValue(key, out var old) && old is string s && s == value) return;
        Write(key, value);
    }

    public void DeleteKey(string key)
    {
        if (!_cache.ContainsKey(key)) return;
        Write(key, null);
    }

    public void DeleteAll()
    {
        if (_depth > 0)
        {
            foreach (var (k, v) in _cache) _txBefore.TryAdd(k, v);
            _txWrites.Clear();
            _txDeleteAll = true;
            _cache.Clear();
            return;
        }
        _cache.Clear();
        _pending.Clear();
        _pendingDeleteAll = true;
        if (!WaitingForLock) Flush();
    }

    public IReadOnlyList<StoredEntry> ReadAll() => StoredEntry.Sorted(_cache);

    private void Write(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_depth > 0)
        {
            _txBefore.TryAdd(key, _cache.GetValueOrDefault(key));
            _txWrites[key] = value;
        }
        else _pending[key] = value;
        if (value is null) _cache.Remove(key);
        else _cache[key] = value;
        if (_depth == 0 && !WaitingForLock) Flush();
    }

    // Another program's lock makes every try wait its time out: while it lasts, writes only queue and
    // Save (which the window calls every few seconds) tries again. Other faults fail at once, so each write retries.
    private bool WaitingForLock => WriteProblem == LockedProblem;

    private const string LockedProblem = "locked by another program";

    public void InTransaction(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (_depth > 0)
        {
            changes();
            return;
        }
        _depth = 1;
        _txWrites.Clear();
        _txBefore.Clear();
        _txDeleteAll = false;
        try
        {
            changes();
        }
        catch
        {
            // Nothing of it reached the disk yet: put the cache back as it was.
            if (_txDeleteAll) _cache.Clear();
            foreach (var (k, v) in _txBefore)
            {
                if (v is null) _cache.Remove(k);
                else _cache[k] = v;
            }
            _txWrites.Clear();
            _txBefore.Clear();
            _depth = 0;
            throw;
        }
        _depth = 0;
        if (_txDeleteAll)
        {
            _pending.Clear();
            _pendingDeleteAll = true;
        }
        foreach (var (k, v) in _txWrites) _pending[k] = v;
        _txWrites.Clear();
        _txBefore.Clear();
        if (!WaitingForLock) Flush();
    }

    /// <summary>Writes everything not yet on disk in one transaction; on failure keeps it for the next try.</summary>
    private void Flush()
    {
        if (_pending.Count == 0 && !_pendingDeleteAll) return;
        if (!_pendingDeleteAll && _prepared is not null && _prepared.TryWrite(_pending))
        {
            _pending.Clear();
            SetProblem(null);
            return;
        }
        try
        {
            using var tx = _connection.BeginTransaction(deferred: false);
            if (_pendingDeleteAll) Execute(_connection, "DELETE FROM kv", tx);
            _upsert.Transaction = tx;
            _delete.Transaction = tx;
            foreach (var (key, value) in _pending)
            {
                if (value is null)
                {
                    _dKey.Value = key;
                    _delete.ExecuteNonQuery();
                    continue;
                }
                _pKey.Value = key;
                _pInt.Value = value is int i ? i : DBNull.Value;
                _pText.Value = value is string s ? s : DBNull.Value;
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            SetProblem(Describe(ex));
            return;
        }
        _pending.Clear();
        _pendingDeleteAll = false;
        SetProblem(null);
    }

    private void SetProblem(string? problem)
    {
        if (problem == WriteProblem) return;
        var was = WriteProblem;
        WriteProblem = problem;
        if (problem is not null && was is null)
            _report($"Progress can't be saved to {FilePath}: {problem}; it is kept in memory and saved as soon as the disk allows.");
        else if (problem is null)
            _report($"Progress is being saved to {FilePath} again.");
    }

    /// <summary>Values written but not yet on disk (while <see cref="WriteProblem"/> is set).</summary>
    public int PendingCount => _pending.Count + (_pendingDeleteAll ? 1 : 0);

    public void Save()
    {
        Flush();
        if (WriteProblem is not null) return;
        try { Execute(_connection, "PRAGMA wal_checkpoint(PASSIVE)"); }
        catch (SqliteException) { } // a checkpoint is housekeeping; the data is already committed
    }

    public void Dispose()
    {
        if (_instanceLock is null) return;
        Flush();
        if (PendingCount > 0)
            _report($"Progress could not be saved to {FilePath} before closing ({WriteProblem}): the last {PendingCount} changes are lost; everything saved before them is kept.");
        _prepared?.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
        _connection.Dispose();
        ReleaseInstance();
    }
}
