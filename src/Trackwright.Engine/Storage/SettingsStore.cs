using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Trackwright.Engine;

/// <summary>
/// The one persistent key-value store of the game: typed int, float and string values under
/// case-sensitive keys, kept in a SQLite database in WAL mode. Every value is cached at open so
/// reads never touch the disk; every write is its own durable transaction. Disk trouble never
/// reaches the caller: it costs one log line and the value lives on in memory for the run.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    internal const string FileName = "settings.db";

    const string LogPrefix = "Trackwright : ";

    // Compared verbatim against sqlite_schema: any other shape means the file is not ours.
    const string CreateTableSql =
        "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value ANY NOT NULL, " +
        "CHECK ((kind IN (1, 2) AND typeof(value) = 'integer' AND value BETWEEN -2147483648 AND 2147483647) " +
        "OR (kind = 3 AND typeof(value) = 'text'))) STRICT, WITHOUT ROWID";

    const string UpsertSql =
        "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    // SQLite's primary result codes that say the bytes of the file are not a usable database.
    const int SqliteCorrupt = 11;
    const int SqliteNotADatabase = 26;

    // Floats are kept as their raw bits so NaN payloads, -0 and infinities come back untouched.
    internal readonly record struct Entry(Kind Kind, int Bits, string? Text);

    sealed class UnreadableDatabaseException(string message) : Exception(message);

    readonly Log _log;
    readonly string _connectionString;
    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly object _gate = new();

    SqliteConnection? _connection;
    SqliteCommand? _upsert;

    // False when the file could not be read at open: the cache then does not reflect the disk,
    // so writing it back would overwrite the player's real settings.
    bool _canPersist;

    // Set after a failed write: the disk is behind the cache and the next write rewrites it whole.
    bool _behind;
    bool _disposed;

    public SettingsStore(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = Path.GetFullPath(Path.Combine(folder, FileName));
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would survive Close and keep pointing at a file that was moved or deleted.
            Pooling = false,
        }.ToString();
        Open();
    }

    public string FilePath { get; }

    /// <summary>The per-user data folder of the platform, with "Trackwright" appended.</summary>
    public static string DefaultFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Trackwright");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Trackwright");
        return UnixDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
    internal static string UnixDataFolder(string? xdgDataHome, string home)
    {
        string root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "Trackwright");
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var entry) ? entry.Bits : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var entry) ? BitConverter.Int32BitsToSingle(entry.Bits) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var entry) ? entry.Text! : defaultValue;

    /// <summary>The stored value as it is, whatever its type (a boxed int, float or string), or null when absent.</summary>
    public object? GetStored(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_values.TryGetValue(key, out var entry)) return null;
            return entry.Kind switch
            {
                Kind.Int => entry.Bits,
                Kind.Float => BitConverter.Int32BitsToSingle(entry.Bits),
                _ => entry.Text!,
            };
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _values.ContainsKey(key);
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, value ?? ""));

    /// <summary>
    /// Writes the whole group in one transaction: after a crash the disk holds all of it or none of it.
    /// Reads see the group once it is committed, or once it is known the disk will not take it now (the
    /// group then lives on in memory, whole, like any other write the disk refused).
    /// </summary>
    public void SetGroup(IReadOnlyList<SettingEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        CheckKeys(entries);
        lock (_gate)
        {
            ThrowIfDisposed();
            WriteGroup(entries, onlyMissing: false);
        }
    }

    /// <summary>
    /// Writes, in one transaction, only the entries whose keys are absent, so a group that was left
    /// half-written (or partly changed by the player) is completed without touching what is there.
    /// Returns how many entries it wrote.
    /// </summary>
    public int SetMissing(IReadOnlyList<SettingEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        CheckKeys(entries);
        lock (_gate)
        {
            ThrowIfDisposed();
            return WriteGroup(entries, onlyMissing: true);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _values.Clear();
            if (!ReadyForSingleWrite()) return;
            try
            {
                using var delete = _connection!.CreateCommand();
                delete.CommandText = "DELETE FROM settings";
                delete.ExecuteNonQuery();
            }
            catch (Exception e) when (IsStorageFault(e))
            {
                FallBehind($"the settings could not be cleared on disk ({Reason(e)})");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_behind) TryCatchUp();
            CloseConnection();
            _disposed = true;
        }
    }

    bool TryGet(string key, Kind kind, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _values.TryGetValue(key, out entry) && entry.Kind == kind;
        }
    }

    void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            // Sliders write the same value every frame while held; that is no reason to sync the disk.
            if (!_behind && _values.TryGetValue(key, out var old) && old == entry) return;
            _values[key] = entry;
            if (!ReadyForSingleWrite()) return;
            try
            {
                Upsert(key, entry);
            }
            catch (Exception e) when (IsStorageFault(e))
            {
                FallBehind($"the setting '{key}' could not be saved ({Reason(e)})");
            }
        }
    }

    static void CheckKeys(IReadOnlyList<SettingEntry> entries)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Key is null) throw new ArgumentException("a setting entry has no key", nameof(entries));
    }

    int WriteGroup(IReadOnlyList<SettingEntry> entries, bool onlyMissing)
    {
        // Later entries of one key win, as they would with single writes.
        var pending = new Dictionary<string, Entry>(entries.Count, StringComparer.Ordinal);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (onlyMissing && (_values.ContainsKey(e.Key) || pending.ContainsKey(e.Key))) continue;
            pending[e.Key] = e.Value;
        }
        if (!_behind)
        {
            // Nothing new: no reason to sync the disk.
            bool changed = false;
            foreach (var pair in pending)
                if (!_values.TryGetValue(pair.Key, out var old) || old != pair.Value) { changed = true; break; }
            if (!changed) return pending.Count;
        }
        if (!_canPersist || _behind || !File.Exists(FilePath))
        {
            Remember(pending);
            // Behind or vanished: the whole cache, group included, goes out in one transaction.
            if (_canPersist && !_behind) FallBehind($"the settings file {FilePath} disappeared");
            else if (_behind) TryCatchUp();
            return pending.Count;
        }
        SqliteTransaction? transaction = null;
        try
        {
            transaction = _connection!.BeginTransaction();
            _upsert!.Transaction = transaction;
            foreach (var pair in pending) Upsert(pair.Key, pair.Value);
            transaction.Commit();
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            // The rollback (explicit, or SQLite's own on a dead handle) leaves none of the group on disk.
            TryRollBack(transaction);
            Remember(pending);
            FallBehind($"the settings {string.Join(", ", pending.Keys)} could not be saved ({Reason(e)})");
            return pending.Count;
        }
        finally
        {
            if (_upsert is not null) _upsert.Transaction = null;
            transaction?.Dispose();
        }
        Remember(pending);
        return pending.Count;
    }

    void Remember(Dictionary<string, Entry> pending)
    {
        foreach (var pair in pending) _values[pair.Key] = pair.Value;
    }

    static void TryRollBack(SqliteTransaction? transaction)
    {
        try { transaction?.Rollback(); }
        catch (Exception e) when (IsStorageFault(e) || e is InvalidOperationException) { }
    }

    // False when there is nothing left to write: the store lives in memory only, or the whole
    // cache has just been written out again (or could not be) because the disk was behind.
    bool ReadyForSingleWrite()
    {
        if (!_canPersist) return false;
        if (_behind)
        {
            TryCatchUp();
            return false;
        }
        // SQLite in WAL mode keeps writing to a database file deleted under it, and all of that
        // would be gone at close; a vanished file is rebuilt from memory instead.
        if (!File.Exists(FilePath))
        {
            FallBehind($"the settings file {FilePath} disappeared");
            return false;
        }
        return true;
    }

    void Upsert(string key, Entry entry)
    {
        _upsert!.Parameters["$key"].Value = key;
        _upsert.Parameters["$kind"].Value = (int)entry.Kind;
        _upsert.Parameters["$value"].Value = entry.Kind == Kind.String ? entry.Text! : entry.Bits;
        _upsert.ExecuteNonQuery();
    }

    // A failed write may leave the connection unusable (its file gone, say), so it is dropped and
    // the whole cache is written out again, now or on a later write once the disk takes it.
    void FallBehind(string what)
    {
        _behind = true;
        CloseConnection();
        if (TryCatchUp())
            _log.Write($"{LogPrefix}{what}; the settings file was written again from memory");
        else
            _log.Write($"{LogPrefix}{what}; the settings are kept in memory and saved once the disk takes writes again");
    }

    bool TryCatchUp()
    {
        try
        {
            if (_connection is null) Reconnect();
            using var transaction = _connection!.BeginTransaction();
            using (var delete = _connection.CreateCommand())
            {
                delete.Transaction = transaction;
                delete.CommandText = "DELETE FROM settings";
                delete.ExecuteNonQuery();
            }
            _upsert!.Transaction = transaction;
            foreach (var pair in _values) Upsert(pair.Key, pair.Value);
            transaction.Commit();
            _upsert.Transaction = null;
            _behind = false;
            return true;
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            CloseConnection();
            return false;
        }
    }

    void Reconnect()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (!File.Exists(FilePath))
        {
            // A WAL left without its database would be replayed onto the new, empty one.
            File.Delete(FilePath + "-wal");
            File.Delete(FilePath + "-shm");
        }
        Connect(_connectionString);
        UseWal();
        using var create = _connection!.CreateCommand();
        create.CommandText = "CREATE TABLE IF NOT EXISTS " + CreateTableSql["CREATE TABLE ".Length..];
        create.ExecuteNonQuery();
    }

    void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            _log.Write($"{LogPrefix}the settings folder {Path.GetDirectoryName(FilePath)} cannot be used ({Reason(e)}); settings last for this run only");
            return;
        }

        try
        {
            Load();
            // SQLite quietly opens a write-protected file read-only; every write would then fail one by one.
            if (SQLitePCL.raw.sqlite3_db_readonly(_connection!.Handle, "main") == 1)
            {
                CloseConnection();
                _log.Write($"{LogPrefix}the settings file {FilePath} cannot be written (it is read-only); its settings are used and changes last for this run only");
                return;
            }
            _canPersist = true;
        }
        catch (Exception e) when (IsUnreadableDatabase(e))
        {
            CloseConnection();
            StartOverAfterCorruption(e);
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            CloseConnection();
            _values.Clear();
            // A file we may read but not write (a read-only folder or file, a locked-down profile) still
            // holds the player's settings: they are used, and what changes lives in memory for the run.
            if (TryLoadReadOnly())
            {
                _log.Write($"{LogPrefix}the settings file {FilePath} cannot be written ({Reason(e)}); its settings are used and changes last for this run only");
                return;
            }
            // The file may be fine and merely out of reach; leaving it alone keeps it for the next run.
            _log.Write($"{LogPrefix}the settings file {FilePath} cannot be opened ({Reason(e)}); settings last for this run only");
        }
    }

    bool TryLoadReadOnly()
    {
        if (!File.Exists(FilePath)) return false;
        // Plain read-only first; a WAL database in a folder we cannot write needs the immutable form, as its
        // shared-memory file cannot be made there.
        string[] sources = { FilePath, new Uri(FilePath).AbsoluteUri + "?immutable=1" };
        foreach (string source in sources)
        {
            try
            {
                Connect(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                // A damaged or foreign file is left for a run that can move it aside.
                if (!CheckIntegrity()) throw new UnreadableDatabaseException("integrity check failed");
                if (!CheckSchema()) ReadAll();
                CloseConnection();
                return true;
            }
            catch (Exception e) when (IsStorageFault(e))
            {
                CloseConnection();
                _values.Clear();
            }
        }
        return false;
    }

    void StartOverAfterCorruption(Exception cause)
    {
        _values.Clear();
        string? movedTo = null;
        try
        {
            movedTo = MoveAside();
            Load();
            _canPersist = true;
            _log.Write($"{LogPrefix}the settings file was unreadable ({Reason(cause)}); it was moved to {movedTo} and a fresh store was started");
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            CloseConnection();
            _values.Clear();
            string where = movedTo is null ? "it could not be moved aside" : $"it was moved to {movedTo}";
            _log.Write($"{LogPrefix}the settings file was unreadable ({Reason(cause)}); {where} and no fresh file could be made ({Reason(e)}); settings last for this run only");
        }
    }

    string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = FilePath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        // The journal files go with the database so the pair can still be examined together.
        File.Move(FilePath, target);
        foreach (string suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
        return target;
    }

    void Load()
    {
        Connect(_connectionString);
        if (!CheckIntegrity()) throw new UnreadableDatabaseException("integrity check failed");
        // Checked before anything is written, so a file that is not ours is moved aside untouched.
        bool fresh = CheckSchema();
        UseWal();
        if (fresh)
        {
            using var create = _connection!.CreateCommand();
            create.CommandText = CreateTableSql;
            create.ExecuteNonQuery();
        }
        ReadAll();
    }

    bool CheckIntegrity()
    {
        using var check = _connection!.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        return check.ExecuteScalar() as string == "ok";
    }

    void ReadAll()
    {
        using var select = _connection!.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM settings";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (TryReadEntry(reader, out var entry)) _values[reader.GetString(0)] = entry;
        }
    }

    static bool TryReadEntry(SqliteDataReader reader, out Entry entry)
    {
        entry = default;
        if (reader.GetFieldType(0) != typeof(string) || reader.GetFieldType(1) != typeof(long)) return false;
        long kind = reader.GetInt64(1);
        Type type = reader.GetFieldType(2);
        if ((kind == (long)Kind.Int || kind == (long)Kind.Float) && type == typeof(long))
        {
            long bits = reader.GetInt64(2);
            if (bits < int.MinValue || bits > int.MaxValue) return false;
            entry = new Entry((Kind)kind, (int)bits, null);
            return true;
        }
        if (kind == (long)Kind.String && type == typeof(string))
        {
            entry = new Entry(Kind.String, 0, reader.GetString(2));
            return true;
        }
        return false;
    }

    // True for an empty database that still needs the table; throws for one that is not ours.
    bool CheckSchema()
    {
        using var schema = _connection!.CreateCommand();
        schema.CommandText = "SELECT type, name, sql FROM sqlite_schema";
        bool empty = true;
        string? tableSql = null;
        using (var reader = schema.ExecuteReader())
        {
            while (reader.Read())
            {
                empty = false;
                if (reader.GetString(0) == "table" && reader.GetString(1) == "settings")
                    tableSql = reader.IsDBNull(2) ? "" : reader.GetString(2);
            }
        }
        if (tableSql == CreateTableSql) return false;
        if (empty) return true;
        throw new UnreadableDatabaseException(tableSql is null ? "no settings table" : "settings table of another shape");
    }

    void UseWal()
    {
        using var mode = _connection!.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode = WAL";
        mode.ExecuteScalar();
    }

    void Connect(string connectionString)
    {
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        using (var sync = _connection.CreateCommand())
        {
            // Per connection, not kept in the file: FULL syncs the WAL on every commit.
            sync.CommandText = "PRAGMA synchronous = FULL";
            sync.ExecuteNonQuery();
        }
        _upsert = _connection.CreateCommand();
        _upsert.CommandText = UpsertSql;
        // Types are left to be inferred per value: $value is an integer or a text.
        _upsert.Parameters.AddWithValue("$key", "");
        _upsert.Parameters.AddWithValue("$kind", 0);
        _upsert.Parameters.AddWithValue("$value", 0);
    }

    void CloseConnection()
    {
        _upsert?.Dispose();
        _upsert = null;
        if (_connection is null) return;
        var connection = _connection;
        _connection = null;
        try
        {
            connection.Close();
            SqliteConnection.ClearPool(connection);
        }
        catch (SqliteException)
        {
            // Closing a handle whose file has gone can fail; the handle is released either way.
        }
        connection.Dispose();
    }

    void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    static bool IsUnreadableDatabase(Exception e) =>
        e is UnreadableDatabaseException
        || e is SqliteException s && ((s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase);

    static bool IsStorageFault(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or UnreadableDatabaseException;

    static string Reason(Exception e) => e.Message.TrimEnd('.');
}
