using Microsoft.Data.Sqlite;

namespace CartonCafe.Engine.Storage;

/// <summary>
/// The player's preferences in one SQLite file ("prefs.db"). Every Set/Delete is one committed statement
/// before it returns (WAL journal, synchronous=NORMAL: a committed write survives the process being killed);
/// reads come from a cache loaded when the store opens and never touch the disk.
/// </summary>
/// <remarks>
/// Table <c>prefs(key TEXT PRIMARY KEY, kind INTEGER, value)</c>. Kind 0 = int (value INTEGER), 1 = float
/// (value INTEGER holding the float's 32 bits, so NaN, -0 and every last bit come back as written),
/// 2 = string (value TEXT). Open a store through <see cref="PreferenceStores.Open"/>, which also deals
/// with broken files; this constructor throws when the file is unusable.
/// </remarks>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    internal const int SchemaVersion = 1;

    internal const long KindInt = 0, KindFloat = 1, KindString = 2;

    private readonly struct Entry
    {
        public readonly long Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;
        private Entry(long kind, int i, float f, string? s) { Kind = kind; Int = i; Float = f; Text = s; }
        public static Entry OfInt(int v) => new(KindInt, v, 0, null);
        public static Entry OfFloat(float v) => new(KindFloat, 0, v, null);
        public static Entry OfString(string v) => new(KindString, 0, 0, v);
    }

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert, _delete, _deleteAll;
    private readonly SqliteParameter _upKey, _upKind, _upValue, _delKey;
    private bool _writeFailing;
    private bool _disposed;
    private long _writes;

    /// <summary>Opens (or creates) the store file at <paramref name="path"/>.</summary>
    /// <param name="applicationId">
    /// The application's mark in the SQLite header (<see cref="AppIdentity.StoreApplicationId"/>): a new file gets it,
    /// and a file with another application's mark is refused.
    /// </param>
    /// <exception cref="SqliteException">The file cannot be opened or is not a healthy database.</exception>
    /// <exception cref="PreferenceStoreFormatException">The file is a database of some other shape.</exception>
    public SqlitePreferenceStore(string path, int applicationId)
    {
        if (applicationId == 0) throw new ArgumentOutOfRangeException(nameof(applicationId), "0 is the mark of an unmarked file");
        Path = System.IO.Path.GetFullPath(path);
        ApplicationId = applicationId;
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            // One connection for the store's whole life; a pooled one would keep the file open after Dispose.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        _connection = new SqliteConnection(cs);
        try
        {
            _connection.Open();
            // Until Dispose says otherwise, closing must not checkpoint or remove the -wal/-shm files: a file
            // that fails the checks below is kept exactly as it was found.
            KeepJournalOnClose(true);
            Prepare(_connection, applicationId);
            LoadCache();

            _upsert = Command("INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            _upKey = _upsert.Parameters.Add("$key", SqliteType.Text);
            _upKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
            // No declared type: an int binds as INTEGER, a string as TEXT.
            _upValue = _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            _delete = Command("DELETE FROM prefs WHERE key = $key");
            _delKey = _delete.Parameters.Add("$key", SqliteType.Text);
            _deleteAll = Command("DELETE FROM prefs");
            _upsert.Prepare();
            _delete.Prepare();
            _deleteAll.Prepare();
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>The full path of the store file.</summary>
    public string Path { get; }

    /// <summary>The application's mark in the file's header.</summary>
    public int ApplicationId { get; }

    /// <summary>Rows skipped at open because their kind or value made no sense (hand-edited files).</summary>
    public int SkippedRows { get; private set; }

    /// <summary>
    /// Told of every write as it starts and again once it is committed (a write the disk refused is never
    /// reported committed). Called under the store's lock, on the writing thread.
    /// </summary>
    public IStoreWriteListener? WriteListener { get; set; }

    private SqliteCommand Command(string sql)
    {
        var c = _connection.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    private static void Prepare(SqliteConnection c, int applicationId)
    {
        Exec(c, "PRAGMA busy_timeout = 5000");
        var check = Scalar(c, "PRAGMA quick_check(1)") as string;
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new PreferenceStoreFormatException($"quick_check reports: {check ?? "nothing"}");

        var appId = Convert.ToInt64(Scalar(c, "PRAGMA application_id"));
        var version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"));
        var objects = new List<string>();
        using (var q = c.CreateCommand())
        {
            q.CommandText = "SELECT type || ' ' || name FROM sqlite_schema WHERE name NOT LIKE 'sqlite_%' ORDER BY name";
            using var r = q.ExecuteReader();
            while (r.Read()) objects.Add(r.GetString(0));
        }

        if (appId != 0 && appId != applicationId)
            throw new PreferenceStoreFormatException($"the file belongs to another application (application_id {appId})");

        if (objects.Count == 0)
        {
            if (appId == 0 && version != 0)
                throw new PreferenceStoreFormatException($"unknown schema version {version}");
            Exec(c, "PRAGMA journal_mode = WAL");
            Exec(c, "PRAGMA synchronous = NORMAL");
            // One transaction: a store killed while being created is either complete or still empty.
            Exec(c, "BEGIN IMMEDIATE; " +
                    $"PRAGMA application_id = {applicationId}; " +
                    $"PRAGMA user_version = {SchemaVersion}; " +
                    "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID; " +
                    "COMMIT");
            return;
        }

        if (objects.Count != 1 || objects[0] != "table prefs")
            throw new PreferenceStoreFormatException($"unexpected tables: {string.Join(", ", objects)}");
        if (version != SchemaVersion)
            throw new PreferenceStoreFormatException($"unknown schema version {version}");
        var columns = new List<string>();
        using (var q = c.CreateCommand())
        {
            q.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid";
            using var r = q.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (!columns.SequenceEqual(new[] { "key", "kind", "value" }))
            throw new PreferenceStoreFormatException($"unexpected columns in prefs: {string.Join(", ", columns)}");

        Exec(c, "PRAGMA journal_mode = WAL");
        Exec(c, "PRAGMA synchronous = NORMAL");
    }

    private void LoadCache()
    {
        using var q = Command("SELECT key, kind, value FROM prefs");
        using var r = q.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(2)) { SkippedRows++; continue; }
            var key = r.GetString(0);
            var kind = r.GetInt64(1);
            var type = r.GetFieldType(2);
            if (kind == KindInt && type == typeof(long) && r.GetInt64(2) is var l && l >= int.MinValue && l <= int.MaxValue)
                _cache[key] = Entry.OfInt((int)l);
            else if (kind == KindFloat && type == typeof(long) && r.GetInt64(2) is var bits && bits >= int.MinValue && bits <= int.MaxValue)
                _cache[key] = Entry.OfFloat(BitConverter.Int32BitsToSingle((int)bits));
            else if (kind == KindString && type == typeof(string))
                _cache[key] = Entry.OfString(r.GetString(2));
            else
                SkippedRows++;
        }
        if (SkippedRows > 0)
            Log.Warning($"Preferences: skipped {SkippedRows} unreadable entries in {Path}");
    }

    private const int SqliteDbConfigNoCheckpointOnClose = 1006;

    private void KeepJournalOnClose(bool keep) =>
        SQLitePCL.raw.sqlite3_db_config(_connection.Handle, SqliteDbConfigNoCheckpointOnClose, keep ? 1 : 0, out _);

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.TryGetValue(key, out var e) && e.Kind == KindInt ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.TryGetValue(key, out var e) && e.Kind == KindFloat ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.TryGetValue(key, out var e) && e.Kind == KindString ? e.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _cache.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) Upsert(key, Entry.OfInt(value), KindInt, value);
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) Upsert(key, Entry.OfFloat(value), KindFloat, BitConverter.SingleToInt32Bits(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate) Upsert(key, Entry.OfString(value), KindString, value);
    }

    private static string TextOf(in Entry e) => e.Kind switch
    {
        KindInt => StoredValueText.Int(e.Int),
        KindFloat => StoredValueText.Float(e.Float),
        _ => StoredValueText.Text(e.Text!),
    };

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _cache.Remove(key);
            _delKey.Value = key;
            Run(_delete, key, WriteListener is null ? null : StoredValueText.Absent);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _cache.Clear();
            Run(_deleteAll, StoredValueText.AllKeys, WriteListener is null ? null : StoredValueText.Absent);
        }
    }

    private void Upsert(string key, Entry entry, long kind, object value)
    {
        ThrowIfDisposed();
        // The cache takes the value even when the disk refuses it, so the running game stays consistent.
        _cache[key] = entry;
        _upKey.Value = key;
        _upKind.Value = kind;
        _upValue.Value = value;
        Run(_upsert, key, WriteListener is null ? null : TextOf(entry));
    }

    /// <param name="reported">The value as told to the <see cref="WriteListener"/>; null when none listens.</param>
    private void Run(SqliteCommand command, string key, string? reported)
    {
        var listener = WriteListener;
        var sequence = ++_writes;
        if (reported is not null) listener?.Writing(sequence, key, reported);
        try
        {
            command.ExecuteNonQuery();
            if (reported is not null) listener?.Durable(sequence);
            if (_writeFailing)
            {
                _writeFailing = false;
                Log.Info($"Preferences: writing to {Path} works again");
            }
        }
        catch (SqliteException ex)
        {
            // Logged once per run of failures, not once per write.
            if (!_writeFailing)
                Log.Error($"Preferences: could not save \"{key}\" to {Path}: {ex.Message}; keeping changes in memory only");
            _writeFailing = true;
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>Checkpoints the journal into the main file and closes the connection.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                Log.Warning($"Preferences: checkpoint of {Path} failed at close: {ex.Message}");
            }
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            // A healthy store closes the usual way: the last checkpoint, then the journal files go.
            KeepJournalOnClose(false);
            _connection.Dispose();
        }
    }
}

/// <summary>The file is a database, but not a preference store of ours.</summary>
public sealed class PreferenceStoreFormatException : Exception
{
    public PreferenceStoreFormatException(string message) : base(message) { }
}
