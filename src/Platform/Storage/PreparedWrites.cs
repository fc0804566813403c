using System.Buffers;
using System.Text;
using SQLitePCL;

namespace Floatline.Platform.Storage;

/// <summary>
/// The store's writes through statements prepared once on its connection and run with SQLite's own calls:
/// a flush of a few values allocates nothing, where the connection's commands make a reader, a transaction
/// and boxed parameters each time (a key taken in a run writes at once, mid-ride). Any failure rolls back
/// and returns false; the store then writes the same values through its commands, which wait out another
/// program's lock and describe the fault in full.
/// </summary>
internal sealed class PreparedWrites : IDisposable
{
    private const int StackTextBytes = 512;

    private readonly sqlite3_stmt _begin, _commit, _rollback, _upsert, _delete;

    private PreparedWrites(sqlite3_stmt begin, sqlite3_stmt commit, sqlite3_stmt rollback, sqlite3_stmt upsert, sqlite3_stmt delete)
    {
        (_begin, _commit, _rollback, _upsert, _delete) = (begin, commit, rollback, upsert, delete);
    }

    /// <summary>The statements on <paramref name="db"/>, or null when one of them cannot be prepared.</summary>
    /// <param name="upsertSql">Writes a key ($k, parameter 1) with its number (2) or text (3).</param>
    /// <param name="deleteSql">Deletes a key ($k, parameter 1).</param>
    public static PreparedWrites? TryPrepare(sqlite3 db, string upsertSql, string deleteSql)
    {
        var made = new List<sqlite3_stmt>(5);
        foreach (var sql in new[] { "BEGIN IMMEDIATE", "COMMIT", "ROLLBACK", upsertSql, deleteSql })
        {
            if (raw.sqlite3_prepare_v2(db, sql, out var statement) != raw.SQLITE_OK || statement is null || statement.IsInvalid)
            {
                statement?.Dispose();
                foreach (var s in made) s.Dispose();
                return null;
            }
            made.Add(statement);
        }
        return new PreparedWrites(made[0], made[1], made[2], made[3], made[4]);
    }

    /// <summary>Writes <paramref name="pending"/> (a null value deletes its key) in one transaction; false, with nothing written, on any failure.</summary>
    public bool TryWrite(Dictionary<string, object?> pending)
    {
        if (!Step(_begin)) return false;
        foreach (var (key, value) in pending)
        {
            bool written = value switch
            {
                null => Delete(key),
                int number => Upsert(key, number, null),
                string text => Upsert(key, 0, text),
                _ => false,
            };
            if (!written)
            {
                Step(_rollback);
                return false;
            }
        }
        if (Step(_commit)) return true;
        Step(_rollback);
        return false;
    }

    private bool Delete(string key)
    {
        bool done = BindText(_delete, 1, key) && Step(_delete);
        raw.sqlite3_clear_bindings(_delete);
        return done;
    }

    private bool Upsert(string key, int number, string? text)
    {
        bool bound = BindText(_upsert, 1, key) && (text is null
            ? raw.sqlite3_bind_int(_upsert, 2, number) == raw.SQLITE_OK && raw.sqlite3_bind_null(_upsert, 3) == raw.SQLITE_OK
            : raw.sqlite3_bind_null(_upsert, 2) == raw.SQLITE_OK && BindText(_upsert, 3, text));
        bool done = bound && Step(_upsert);
        raw.sqlite3_clear_bindings(_upsert);
        return done;
    }

    private static bool Step(sqlite3_stmt statement)
    {
        int code = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return code == raw.SQLITE_DONE;
    }

    /// <summary>Binds <paramref name="text"/> as UTF-8 (SQLite copies it); an empty text is left to the commands, which bind it as such rather than as no value.</summary>
    private static bool BindText(sqlite3_stmt statement, int index, string text)
    {
        if (text.Length == 0) return false;
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = most > StackTextBytes ? ArrayPool<byte>.Shared.Rent(most) : null;
        Span<byte> buffer = rented is null ? stackalloc byte[StackTextBytes] : rented;
        try
        {
            int length = Encoding.UTF8.GetBytes(text, buffer);
            return raw.sqlite3_bind_text(statement, index, buffer[..length]) == raw.SQLITE_OK;
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public void Dispose()
    {
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
    }
}
