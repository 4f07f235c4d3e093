using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Idleworks.Engine.Storage;

/// <summary>
/// Preferences kept in one SQLite file. Reads come from memory (loaded at open); every write goes
/// straight to the file in its own transaction, so a value is on disk once the setter returns.
/// WAL with synchronous=NORMAL: a committed write survives the process being killed at any moment
/// without an fsync per write (a power cut may roll back the last few writes, never corrupt the file).
/// A damaged file is renamed aside with its companion files (kept, never deleted) and a fresh file is
/// started holding whatever rows could still be read. A file that cannot be opened for another reason
/// (locked, no permission) is left alone and the store keeps this session's values in memory.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "prefs.sqlite";

    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;
    static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];
    static readonly byte[] HeaderMagic = "SQLite format 3\0"u8.ToArray();

    readonly object _gate = new();
    readonly PreferenceTable _table = new();
    SqliteConnection? _connection;
    SqliteCommand? _upsert;
    SqliteCommand? _delete;
    SqliteCommand? _deleteAll;
    SqliteParameter? _upsertKey;
    SqliteParameter? _upsertKind;
    SqliteParameter? _upsertValue;
    SqliteParameter? _deleteKey;
    sqlite3_stmt? _numberUpsert;
    // Keys whose newest value did not reach the file: writing the same value again must retry, not skip.
    readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    bool _disposed;

    public SqlitePreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        Open();
    }

    /// <summary>Opens "prefs.sqlite" in the persistent-data folder.</summary>
    public static SqlitePreferenceStore OpenDefault() =>
        new(Path.Combine(DataPaths.PersistentDataPath, DefaultFileName));

    public string FilePath { get; }

    /// <summary>False when the file could not be opened and values are kept for this session only.</summary>
    public bool IsPersistent
    {
        get { lock (_gate) return _connection != null; }
    }

    /// <summary>Where a damaged file found at open was moved to, or null.</summary>
    public string? DamagedFileMovedTo { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _table.GetInt(key, defaultValue);
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _table.GetFloat(key, defaultValue);
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _table.GetString(key, defaultValue);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _table.HasKey(key);
    }

    public void SetInt(string key, int value) => WriteNumber(key, PreferenceValue.OfInt(value));

    // Doubles hold every float exactly, so the value reads back bit for bit. SQLite cannot hold NaN:
    // it is stored as NULL and the loader maps that back.
    public void SetFloat(string key, float value) => WriteNumber(key, PreferenceValue.OfFloat(value));

    static object StoredFloat(float value) => float.IsNaN(value) ? DBNull.Value : (double)value;

    public void SetString(string key, string value)
    {
        value ??= "";
        Write(key, PreferenceValue.OfString(value), value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_table.Remove(key) || !CanWrite(key)) return;
            try
            {
                _deleteKey!.Value = key;
                _delete!.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                Log.Error("cannot delete preference \"" + key + "\" from " + FilePath + ": " + ex.Message);
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _table.Clear();
            if (!CanWrite("(all)")) return;
            try
            {
                _deleteAll!.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                Log.Error("cannot delete preferences from " + FilePath + ": " + ex.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            CloseConnection();
        }
    }

    void Write(string key, PreferenceValue value, object stored)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Memory is updated even if the file write fails so the session stays consistent.
            _table.Set(key, value);
            if (!CanWrite(key)) return;
            try
            {
                _upsertKey!.Value = key;
                _upsertKind!.Value = (int)value.Kind;
                _upsertValue!.Value = stored;
                _upsert!.ExecuteNonQuery();
                _unsaved.Remove(key);
            }
            catch (SqliteException ex)
            {
                _unsaved.Add(key);
                Log.Error("cannot save preference \"" + key + "\" to " + FilePath + ": " + ex.Message);
            }
        }
    }

    // Numbers are what play saves over and over (timers, counters, every few seconds): they go through a statement
    // of their own, bound without boxing, and a value the file already holds is not written again.
    void WriteNumber(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool same = _table.TryGet(key, out var old) && old.SameAs(value) && !_unsaved.Contains(key);
            _table.Set(key, value);
            if (!CanWrite(key) || same) return;
            var statement = _numberUpsert!;
            raw.sqlite3_bind_text16(statement, 1, key.AsSpan());
            raw.sqlite3_bind_int(statement, 2, (int)value.Kind);
            if (value.Kind == PreferenceKind.Int) raw.sqlite3_bind_int(statement, 3, value.Int);
            else if (float.IsNaN(value.Float)) raw.sqlite3_bind_null(statement, 3);
            else raw.sqlite3_bind_double(statement, 3, value.Float);
            int result = raw.sqlite3_step(statement);
            raw.sqlite3_reset(statement);
            if (result == raw.SQLITE_DONE)
            {
                _unsaved.Remove(key);
                return;
            }
            _unsaved.Add(key);
            Log.Error("cannot save preference \"" + key + "\" to " + FilePath + ": " + raw.sqlite3_errstr(result).utf8_to_string());
        }
    }

    bool CanWrite(string key)
    {
        if (_disposed)
        {
            Log.Error("preference \"" + key + "\" changed after " + FilePath + " was closed; the change is not saved");
            return false;
        }
        return _upsert != null;
    }

    void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // An empty file opens as a new store; it is left in place and used, but a player whose saves were wiped
            // (a disk full mid-write, a sync tool) must be able to find out why the game started over.
            if (File.Exists(FilePath) && new FileInfo(FilePath).Length == 0)
                Log.Warning("preferences " + FilePath + " is an empty file; saved progress starts over");
            OpenAndLoad();
            return;
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            // Whatever still reads is carried into the fresh store, so a damaged page costs only what it held.
            SalvageRows();
            CloseConnection();
            if (!MoveAside(ex)) return;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Locked, unreadable or a read-only folder: nothing says the file is bad, so leave it alone.
            CloseConnection();
            _table.Clear();
            Log.Error("cannot open preferences " + FilePath + ": " + ex.Message + "; changes this session will not be saved");
            return;
        }

        try
        {
            OpenAndLoad();
            WriteAllRows();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or DamagedStoreException)
        {
            CloseConnection();
            Log.Error("cannot create preferences " + FilePath + ": " + ex.Message + "; changes this session will not be saved");
        }
    }

    void SalvageRows()
    {
        if (_connection == null) return;
        try
        {
            LoadRows();
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            // Rows read before the damaged part are already in the table.
        }
    }

    void WriteAllRows()
    {
        if (_table.Count == 0) return;
        using var transaction = _connection!.BeginTransaction();
        _upsert!.Transaction = transaction;
        foreach (var (key, value) in _table)
        {
            _upsertKey!.Value = key;
            _upsertKind!.Value = (int)value.Kind;
            _upsertValue!.Value = value.Kind switch
            {
                PreferenceKind.Int => value.Int,
                PreferenceKind.Float => StoredFloat(value.Float),
                _ => value.String!,
            };
            _upsert.ExecuteNonQuery();
        }
        transaction.Commit();
        _upsert.Transaction = null;
    }

    static bool IsDamage(Exception ex) =>
        ex is DamagedStoreException
        || ex is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    bool MoveAside(Exception reason)
    {
        string target = DamagedFile.AsideName(FilePath);
        try
        {
            File.Move(FilePath, target);
            foreach (string suffix in CompanionSuffixes)
            {
                if (File.Exists(FilePath + suffix))
                    File.Move(FilePath + suffix, target + suffix);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("preferences file " + FilePath + " is damaged (" + reason.Message + ") and cannot be moved aside: "
                + ex.Message + "; changes this session will not be saved");
            return false;
        }
        DamagedFileMovedTo = target;
        Log.Error("preferences file " + FilePath + " is damaged (" + reason.Message + "); kept as " + target
            + " and starting a fresh file with the " + _table.Count.ToString(CultureInfo.InvariantCulture)
            + " preferences that could still be read");
        return true;
    }

    void OpenAndLoad()
    {
        // Checked before the library opens the file: closing a connection to a file it rejects still
        // deletes the -wal file beside it, and that may hold the newest writes.
        CheckHeader();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, blocking reopen and rename.
            Pooling = false,
        };
        _connection = new SqliteConnection(builder.ToString());
        _connection.Open();

        CheckIntegrity();
        string mode = Scalar("PRAGMA journal_mode=WAL;");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException("the file system does not allow write-ahead logging (journal mode " + mode + ")");
        Execute("PRAGMA synchronous=NORMAL;");
        Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
        LoadRows();

        _upsert = _connection.CreateCommand();
        _upsert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value);";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: the bound value's own type (integer, real or text) is stored.
        _upsertValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsertKey.Value = "";
        _upsertKind.Value = 0;
        _upsertValue.Value = 0;
        _upsert.Prepare();

        int prepared = raw.sqlite3_prepare_v2(_connection.Handle, "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES (?1, ?2, ?3);",
            out _numberUpsert);
        if (prepared != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errstr(prepared).utf8_to_string(), prepared);

        _delete = _connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _deleteKey.Value = "";
        _delete.Prepare();

        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
        _deleteAll.Prepare();
    }

    void CheckHeader()
    {
        if (!File.Exists(FilePath)) return;
        Span<byte> header = stackalloc byte[16];
        int read;
        using (var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        // An empty file is what the library itself leaves when it creates a database and is stopped at once.
        if (read == 0) return;
        if (read < header.Length || !header.SequenceEqual(HeaderMagic))
            throw new DamagedStoreException("not a database file");
    }

    void CheckIntegrity()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        using var reader = command.ExecuteReader();
        if (!reader.Read()) throw new DamagedStoreException("integrity check returned nothing");
        string first = reader.IsDBNull(0) ? "" : reader.GetString(0);
        if (first != "ok") throw new DamagedStoreException("integrity check failed: " + first);
    }

    void LoadRows()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(1))
            {
                Log.Warning("a preference row in " + FilePath + " has no key or kind; ignored");
                continue;
            }
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            bool isNull = reader.IsDBNull(2);
            switch (kind)
            {
                case (long)PreferenceKind.Int when !isNull:
                    long number = reader.GetInt64(2);
                    if (number is >= int.MinValue and <= int.MaxValue)
                    {
                        _table.Set(key, PreferenceValue.OfInt((int)number));
                        continue;
                    }
                    break;
                case (long)PreferenceKind.Float:
                    _table.Set(key, PreferenceValue.OfFloat(isNull ? float.NaN : (float)reader.GetDouble(2)));
                    continue;
                case (long)PreferenceKind.String:
                    _table.Set(key, PreferenceValue.OfString(isNull ? "" : reader.GetString(2)));
                    continue;
            }
            Log.Warning("preference \"" + key + "\" in " + FilePath + " has an unreadable value; ignored");
        }
    }

    string Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
    }

    void Execute(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    void CloseConnection()
    {
        _numberUpsert?.Dispose();
        _numberUpsert = null;
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    sealed class DamagedStoreException(string message) : Exception(message);
}
