using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace CartonCafe.Game.Tests.Profile;

/// <summary>An in-memory store that remembers every write, in order, so a test can see exactly what an operation stored.</summary>
public sealed class RecordingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();

    public List<(string Key, object Value)> Writes { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public bool HasKey(string key) => _inner.HasKey(key);

    public void SetInt(string key, int value) { Writes.Add((key, value)); _inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { Writes.Add((key, value)); _inner.SetFloat(key, value); }
    public void SetString(string key, string value) { Writes.Add((key, value)); _inner.SetString(key, value); }
    public void DeleteKey(string key) { Writes.Add((key, "<deleted>")); _inner.DeleteKey(key); }
    public void DeleteAll() { Writes.Add(("*", "<deleted>")); _inner.DeleteAll(); }
    public void Dispose() { }

    /// <summary>Puts a value in place as an older run would have left it, without recording it as a write.</summary>
    public void Seed(string key, object value)
    {
        switch (value)
        {
            case int i: _inner.SetInt(key, i); break;
            case float f: _inner.SetFloat(key, f); break;
            case string s: _inner.SetString(key, s); break;
            default: throw new ArgumentException($"A store holds no {value.GetType().Name}", nameof(value));
        }
    }
}

/// <summary>
/// Log lines written on the test's own thread while it runs: tests of other classes run in parallel
/// on other threads and their lines stay out.
/// </summary>
public sealed class ThreadLog : ILogSink, IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public ThreadLog() => Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public IEnumerable<string> At(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public void Write(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>A headless host over a recording store, and profiles loaded from it the way the game starts.</summary>
public abstract class ProfileTestBase : IDisposable
{
    protected readonly RecordingStore Store = new();
    protected readonly EngineHost Host;

    protected ProfileTestBase() => Host = new EngineHost(new HostOptions { Seed = 1, Preferences = Store });

    /// <summary>A profile loaded from the store as at a start of the game.</summary>
    protected static UserDataSO Start()
    {
        var profile = new UserDataSO();
        profile.InitializeData();
        return profile;
    }

    /// <summary>A profile loaded after the store is set up; the writes of the load itself are forgotten.</summary>
    protected UserDataSO StartQuietly()
    {
        var profile = Start();
        Store.Writes.Clear();
        return profile;
    }

    protected static int[] Boosters(UserDataSO p) => p.boosterCounters.Select(c => c.Value).ToArray();

    /// <summary>Today's daily missions: their record, stars and free-star flag (the first load of a day writes them).</summary>
    protected static readonly string[] MissionKeys = { UserDataSO.MISSION_KEY, UserDataSO.MISSION_STAR_KEY, UserDataSO.FREE_STAR_KEY };

    /// <summary>The writes so far other than those of today's daily missions.</summary>
    protected (string Key, object Value)[] OtherWrites => Store.Writes.Where(w => !MissionKeys.Contains(w.Key)).ToArray();

    public virtual void Dispose() => Host.Dispose();
}

/// <summary>A fresh folder under the system's temp folder, removed with everything in it at the end.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "carton-cafe-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
