using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CartonCafe.Engine.Storage;

/// <summary>One entry of an <see cref="SqliteEventLog"/>: when, for which service, what, and its parameters as a JSON object.</summary>
public readonly record struct EventLogEntry(long Id, DateTime Utc, string Service, string Name, string ParametersJson);

/// <summary>
/// An append-only log of named events in one SQLite file. <see cref="Append"/> only queues the event and returns
/// at once; a background thread writes what has queued up, each batch one committed transaction (WAL journal,
/// synchronous=NORMAL), so an event that has been committed survives the process being killed, and a kill in the
/// middle of a batch leaves the file as it was before that batch. A write that fails is tried again a second
/// later with the events kept in order; while it keeps failing at most <see cref="MaxQueued"/> events wait, and
/// the oldest beyond that are dropped with a warning rather than growing without end.
/// </summary>
/// <remarks>
/// Table <c>events(id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT, service TEXT, name TEXT, params TEXT)</c>;
/// <c>time</c> is UTC as "yyyy-MM-ddTHH:mm:ss.fffZ" and <c>params</c> a JSON object. Open one through
/// <see cref="Open"/>, which also deals with broken files.
/// </remarks>
public sealed class SqliteEventLog : IDisposable
{
    internal const int SchemaVersion = 1;

    /// <summary>The most events kept waiting while the file cannot be written.</summary>
    public const int MaxQueued = 10_000;

    /// <summary>How long after a failed write it is tried again, in milliseconds.</summary>
    internal int RetryMilliseconds = 1000;

    /// <summary>Runs before each write; a test makes writes fail by throwing from it.</summary>
    internal Action? BeforeWrite;

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly Thread _writer;
    private List<EventLogEntry> _queue = new();
    private long _appended, _written, _dropped;
    private bool _closing;
    private bool _writeFailing;
    private DateTime _retryAt = DateTime.MinValue;

    /// <summary>Opens (or creates) the log file at <paramref name="path"/> and starts its writer.</summary>
    /// <exception cref="SqliteException">The file cannot be opened or is not a healthy database.</exception>
    /// <exception cref="PreferenceStoreFormatException">The file is a database of some other shape.</exception>
    public SqliteEventLog(string path, int applicationId)
    {
        if (applicationId == 0) throw new ArgumentOutOfRangeException(nameof(applicationId), "0 is the mark of an unmarked file");
        Path = System.IO.Path.GetFullPath(path);
        _connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            _connection.Open();
            Prepare(_connection, applicationId);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Event log writer" };
        _writer.Start();
    }

    /// <summary>The full path of the log file.</summary>
    public string Path { get; }

    /// <summary>Events handed to <see cref="Append"/> so far.</summary>
    public long AppendedCount { get { lock (_gate) return _appended; } }

    /// <summary>Events committed to the file so far.</summary>
    public long WrittenCount { get { lock (_gate) return _written; } }

    /// <summary>Events dropped because too many were waiting for a failing file.</summary>
    public long DroppedCount { get { lock (_gate) return _dropped; } }

    /// <summary>
    /// Opens the log "<paramref name="fileName"/>" in <paramref name="dataDir"/>. A file that is not a healthy log is
    /// moved aside as "&lt;name&gt;.corrupt-&lt;UTC yyyyMMddHHmmss&gt;" (with its -wal/-shm files) and a fresh log
    /// starts; null (after a warning) when no log can be had at all. Never throws.
    /// </summary>
    public static SqliteEventLog? Open(string dataDir, string fileName, int applicationId) =>
        Open(dataDir, fileName, applicationId, () => DateTime.UtcNow);

    internal static SqliteEventLog? Open(string dataDir, string fileName, int applicationId, Func<DateTime> utcNow)
    {
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), fileName);
        }
        catch (Exception e)
        {
            Log.Warning($"Event log: the data folder {dataDir} is not usable ({e.Message}); events are not kept this run");
            return null;
        }
        try
        {
            return new SqliteEventLog(path, applicationId);
        }
        catch (Exception e) when (PreferenceStores.IsBrokenFile(e, path))
        {
            string moved;
            try
            {
                moved = PreferenceStores.MoveAside(path, utcNow());
            }
            catch (Exception moveEx)
            {
                Log.Warning($"Event log {path} is unreadable ({e.Message}) and could not be moved aside ({moveEx.Message}); events are not kept this run");
                return null;
            }
            Log.Warning($"Event log {path} was unreadable ({e.Message}); moved it to {moved} and started a fresh one");
            try
            {
                return new SqliteEventLog(path, applicationId);
            }
            catch (Exception again)
            {
                Log.Warning($"A fresh event log at {path} could not be created ({again.Message}); events are not kept this run");
                return null;
            }
        }
        catch (Exception e)
        {
            Log.Warning($"Event log {path} could not be opened ({e.Message}); events are not kept this run");
            return null;
        }
    }

    /// <summary>Queues one event for writing and returns at once. Ignored after <see cref="Dispose"/>.</summary>
    public void Append(DateTime utc, string service, string name, string parametersJson)
    {
        var entry = new EventLogEntry(0, utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, service ?? "", name ?? "",
            string.IsNullOrEmpty(parametersJson) ? "{}" : parametersJson);
        lock (_gate)
        {
            if (_closing) return;
            _queue.Add(entry);
            _appended++;
            if (_queue.Count > MaxQueued)
            {
                var over = _queue.Count - MaxQueued;
                _queue.RemoveRange(0, over);
                _dropped += over;
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Waits until every event appended before the call is committed, at most <paramref name="timeout"/>; true
    /// when they are. For a clean exit and for tools; the game's frames never call it.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            var target = _appended;
            while (_written + _dropped < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is still queued (waiting a few seconds at most) and closes the file.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        if (!_writer.Join(TimeSpan.FromSeconds(5)))
            Log.Warning($"Event log {Path}: the last events could not be written in time");
        else
            _connection.Dispose();
    }

    /// <summary>Every entry of the log file at <paramref name="path"/>, oldest first, read without changing the file.</summary>
    public static List<EventLogEntry> ReadAll(string path)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        using var c = new SqliteConnection(cs);
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT id, time, service, name, params FROM events ORDER BY id";
        using var r = q.ExecuteReader();
        var list = new List<EventLogEntry>();
        while (r.Read())
        {
            var time = DateTime.ParseExact(r.GetString(1), TimeFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            list.Add(new EventLogEntry(r.GetInt64(0), time, r.GetString(2), r.GetString(3), r.GetString(4)));
        }
        return list;
    }

    internal const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private void WriteLoop()
    {
        while (true)
        {
            List<EventLogEntry> batch;
            lock (_gate)
            {
                // After a failed write the next try waits for its moment, however many events arrive meanwhile.
                while (!_closing && (_queue.Count == 0 || DateTime.UtcNow < _retryAt))
                {
                    if (_queue.Count == 0) Monitor.Wait(_gate);
                    else if (_retryAt - DateTime.UtcNow is var left && left > TimeSpan.Zero) Monitor.Wait(_gate, left);
                }
                if (_queue.Count == 0) return;
                batch = _queue;
                _queue = new List<EventLogEntry>();
            }
            if (TryWrite(batch))
            {
                lock (_gate)
                {
                    _written += batch.Count;
                    Monitor.PulseAll(_gate);
                }
                continue;
            }
            lock (_gate)
            {
                // Back in front of what came since, in order; tried again after a pause (or at once when closing,
                // which gives up after this one more try).
                batch.AddRange(_queue);
                _queue = batch;
                if (_queue.Count > MaxQueued)
                {
                    var over = _queue.Count - MaxQueued;
                    _queue.RemoveRange(0, over);
                    _dropped += over;
                    Monitor.PulseAll(_gate);
                }
                if (_closing)
                {
                    _dropped += _queue.Count;
                    Log.Warning($"Event log {Path}: {_queue.Count} event(s) could not be written before closing");
                    _queue.Clear();
                    Monitor.PulseAll(_gate);
                    return;
                }
                _retryAt = DateTime.UtcNow.AddMilliseconds(RetryMilliseconds);
            }
        }
    }

    private bool TryWrite(List<EventLogEntry> batch)
    {
        try
        {
            BeforeWrite?.Invoke();
            using var tx = _connection.BeginTransaction();
            using var insert = _connection.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO events(time, service, name, params) VALUES ($time, $service, $name, $params)";
            var time = insert.Parameters.Add("$time", SqliteType.Text);
            var service = insert.Parameters.Add("$service", SqliteType.Text);
            var name = insert.Parameters.Add("$name", SqliteType.Text);
            var prms = insert.Parameters.Add("$params", SqliteType.Text);
            foreach (var e in batch)
            {
                time.Value = e.Utc.ToString(TimeFormat, CultureInfo.InvariantCulture);
                service.Value = e.Service;
                name.Value = e.Name;
                prms.Value = e.ParametersJson;
                insert.ExecuteNonQuery();
            }
            tx.Commit();
            if (_writeFailing)
            {
                _writeFailing = false;
                Log.Info($"Event log {Path} is being written again");
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            if (!_writeFailing)
            {
                _writeFailing = true;
                Log.Warning($"Event log {Path} could not be written ({e.Message}); the events wait and are tried again");
            }
            return false;
        }
    }

    private static void Prepare(SqliteConnection c, int applicationId)
    {
        Exec(c, "PRAGMA busy_timeout = 5000");
        var check = Scalar(c, "PRAGMA quick_check(1)") as string;
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new PreferenceStoreFormatException($"quick_check reports: {check ?? "nothing"}");
        var appId = Convert.ToInt64(Scalar(c, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        var version = Convert.ToInt64(Scalar(c, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (appId != 0 && appId != applicationId)
            throw new PreferenceStoreFormatException($"the file belongs to another application (application_id {appId})");
        var tables = Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema WHERE name NOT LIKE 'sqlite_%'"), CultureInfo.InvariantCulture);
        if (tables == 0)
        {
            if (appId == 0 && version != 0) throw new PreferenceStoreFormatException($"unknown schema version {version}");
            UseWal(c);
            Exec(c, "BEGIN IMMEDIATE; " +
                    $"PRAGMA application_id = {applicationId}; " +
                    $"PRAGMA user_version = {SchemaVersion}; " +
                    "CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, service TEXT NOT NULL, " +
                    "name TEXT NOT NULL, params TEXT NOT NULL DEFAULT '{}'); " +
                    "COMMIT");
            return;
        }
        if (version != SchemaVersion) throw new PreferenceStoreFormatException($"unknown schema version {version}");
        var columns = new List<string>();
        using (var q = c.CreateCommand())
        {
            q.CommandText = "SELECT name FROM pragma_table_info('events') ORDER BY cid";
            using var r = q.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (string.Join(",", columns) != "id,time,service,name,params")
            throw new PreferenceStoreFormatException($"unexpected events table: {string.Join(", ", columns)}");
        UseWal(c);
    }

    // Set only on a file known to be ours: a file that is refused is left exactly as it was found.
    private static void UseWal(SqliteConnection c)
    {
        Exec(c, "PRAGMA journal_mode = WAL");
        Exec(c, "PRAGMA synchronous = NORMAL");
    }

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
}
