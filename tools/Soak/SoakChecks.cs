using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Microsoft.Data.Sqlite;

namespace CartonCafe.Soak;

/// <summary>
/// What must hold after every frame of a soak: no failure in game code, no dialog counter below zero (nor a close
/// heard with none counted open), the profile's coins, lives, boosters and mission stars within their ranges, every
/// cup dealt still in a tray or gone with its tray, each board cell agreeing with what stands on it, and the store
/// file readable by a second reader and holding what the profile holds.
/// </summary>
public sealed class SoakChecks : IDisposable
{
    /// <summary>Frames between two integrity checks of the store file (a full read of its pages).</summary>
    public const int IntegrityCheckEvery = 3600;

    /// <summary>The most mission stars a day can give: every mission's stars and the free stars of the day.</summary>
    public static readonly int MaxMissionStars =
        GameConstant.GetAllMissions().Sum(m => m.reward.star) + UserDataSO.FREE_STAR_REWARD;

    private readonly string _storePath;
    private readonly CupLedger _cups = new();
    private readonly DialogLog _log = new();
    private SqliteConnection? _reader;
    private SqliteCommand? _read;
    private readonly Dictionary<string, int> _stored = new(StringComparer.Ordinal);
    private readonly string[] _boosterKeys;

    public SoakChecks(string storePath)
    {
        _storePath = storePath;
        _boosterKeys = Enumerable.Range(0, UserDataSO.MAX_BOOSTER)
            .Select(i => string.Create(CultureInfo.InvariantCulture, $"{KeyGame.BOOSTER_KEY}_{i}")).ToArray();
    }

    /// <summary>Cups seen dealt into trays over the whole run.</summary>
    public int CupsDealt => _cups.Dealt;

    /// <summary>Cups that left with their tray (packed into a carton, or struck by a booster).</summary>
    public int CupsGone => _cups.Gone;

    /// <summary>What is broken after this frame, or null when everything holds.</summary>
    public string? Check(EngineHost host, long frame)
    {
        if (host.FailureCount > 0) return $"{host.FailureCount} failure(s) in game code: {_log.FirstError ?? "(no log line)"}";
        if (_log.Problem is { } heard) return heard;
        foreach (var manager in GameObject.FindObjectsOfType<DialogManagerBase>(includeInactive: true))
            if (manager.counter < 0) return $"{manager.GetType().Name} counts {manager.counter} open dialogs";

        var user = GameAssets.For(host).userData;
        if (Profile(user) is { } profile) return profile;

        var level = GameObject.FindObjectOfType<LevelSceneObjects>();
        if (level is not null && level.gameManager.State == GameState.InGame && Board(level.gameManager) is { } board) return board;
        if (_cups.Check() is { } cups) return cups;
        return Store(user, frame);
    }

    /// <summary>Forgets the trays of a game that was closed (a relaunch starts from the store alone).</summary>
    public void ForgetTrays() => _cups.Forget();

    private static string? Profile(UserDataSO user)
    {
        if (user.gold.Value < 0) return $"coins are {user.gold.Value}";
        var hearts = user.HeartCount.Value;
        if (hearts < 0 || hearts > UserDataSO.MAX_HEART) return $"lives are {hearts} (0 to {UserDataSO.MAX_HEART})";
        if (user.level.Value < 1) return $"the level is {user.level.Value}";
        for (var i = 0; i < user.boosterCounters.Length; i++)
            if (user.boosterCounters[i].Value < 0) return $"booster {i} counts {user.boosterCounters[i].Value}";
        var stars = user.missionStars.Value;
        if (stars < 0 || stars > MaxMissionStars) return $"mission stars are {stars} (0 to {MaxMissionStars})";
        return null;
    }

    /// <summary>Each cell's state agrees with what stands on it, and no tray stands on two cells.</summary>
    private static string? Board(GameManager manager)
    {
        HashSet<Tray>? seen = null;
        foreach (var cell in manager.allBases)
        {
            var tray = cell.tray;
            var problem = cell.State switch
            {
                BaseState.Available when tray is not null => "is free but holds a tray",
                BaseState.Available when cell.blocker is not null => "is free but holds a blocker",
                BaseState.Occupied when tray is null || !tray.Exists() || tray.IsDestroying => "holds no live tray",
                BaseState.Occupied when tray!.BasePlatform != cell => "holds a tray that stands elsewhere",
                BaseState.Occupied when cell.blocker is not null => "holds a tray and a blocker",
                BaseState.Blocked when cell.blocker is null => "is blocked by nothing",
                BaseState.Blocked when tray is not null => "is blocked but holds a tray",
                BaseState.WaitingForDestroy when cell.blocker is null && !(tray is not null && tray.IsFull1Color() && !tray.isStatic)
                    => "waits for neither a packing tray nor a blocker",
                _ => null,
            };
            if (problem is not null) return $"cell {cell.Key} ({cell.State}) {problem}";
            if (tray is null) continue;
            seen ??= new HashSet<Tray>(ReferenceEqualityComparer.Instance);
            if (!seen.Add(tray)) return $"a tray stands on two cells, one of them {cell.Key}";
        }
        return null;
    }

    private string? Store(UserDataSO user, long frame)
    {
        try
        {
            if (_reader is null)
            {
                if (!File.Exists(_storePath)) return $"the store file {_storePath} is missing";
                _reader = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = _storePath,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                    DefaultTimeout = 5,
                }.ToString());
                _reader.Open();
                _read = _reader.CreateCommand();
                _read.CommandText = "SELECT key, value FROM prefs WHERE kind = 0 AND key IN ($gold, $level, $b0, $b1, $b2, $b3)";
                _read.Parameters.AddWithValue("$gold", KeyGame.GOLD_KEY);
                _read.Parameters.AddWithValue("$level", KeyGame.LEVEL_KEY);
                for (var i = 0; i < _boosterKeys.Length; i++) _read.Parameters.AddWithValue("$b" + i.ToString(CultureInfo.InvariantCulture), _boosterKeys[i]);
                _read.Prepare();
            }
            _stored.Clear();
            using (var r = _read!.ExecuteReader())
                while (r.Read()) _stored[r.GetString(0)] = (int)r.GetInt64(1);
            // A key the game has not written yet reads as the profile's default.
            if (Differs(KeyGame.GOLD_KEY, 0, user.gold.Value) is { } gold) return gold;
            if (Differs(KeyGame.LEVEL_KEY, 1, user.level.Value) is { } level) return level;
            for (var i = 0; i < _boosterKeys.Length; i++)
                if (Differs(_boosterKeys[i], 1, user.boosterCounters[i].Value) is { } booster) return booster;
            if (frame % IntegrityCheckEvery == 0)
            {
                using var check = _reader.CreateCommand();
                check.CommandText = "PRAGMA quick_check";
                if (check.ExecuteScalar() is not "ok" and var said) return $"the store's integrity check says {said}";
            }
            return null;
        }
        catch (SqliteException e)
        {
            return $"the store cannot be read: {e.Message}";
        }
    }

    private string? Differs(string key, int fallback, int shown)
    {
        var stored = _stored.TryGetValue(key, out var v) ? v : fallback;
        return stored == shown ? null : $"the store holds {key} = {stored}, the game shows {shown}";
    }

    /// <summary>Keys in the store file (read by the second reader), or -1 when it cannot be read.</summary>
    public int StoredKeyCount()
    {
        if (_reader is null) return -1;
        try
        {
            using var count = _reader.CreateCommand();
            count.CommandText = "SELECT count(*) FROM prefs";
            return Convert.ToInt32(count.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        catch (SqliteException)
        {
            return -1;
        }
    }

    /// <summary>Closes the second reader (before the store file is reopened by a relaunch, or at the end).</summary>
    public void CloseReader()
    {
        _read?.Dispose();
        _read = null;
        _reader?.Dispose();
        _reader = null;
    }

    public void Dispose()
    {
        CloseReader();
        _log.Dispose();
    }

    /// <summary>
    /// Every cup dealt stays in some tray (on the board, in an offered piece, landing, or packing into its carton)
    /// until that tray itself goes; no cup is in two slots, and no cup changes colour or empties. A cup may move into
    /// a tray and go with it within one frame (sorted into a tray that a rocket strikes next): the trays gone since
    /// the last frame still hold their last cups, and those count as gone with them.
    /// </summary>
    private sealed class CupLedger
    {
        private Dictionary<Cup, (Tray tray, int colour)> _last = new(ReferenceEqualityComparer.Instance);
        private Dictionary<Cup, (Tray tray, int colour)> _now = new(ReferenceEqualityComparer.Instance);
        private List<Tray> _lastTrays = new();
        private List<Tray> _nowTrays = new();
        private readonly HashSet<Cup> _goneWithTrays = new(ReferenceEqualityComparer.Instance);

        public int Dealt { get; private set; }
        public int Gone { get; private set; }

        public void Forget()
        {
            _last.Clear();
            _now.Clear();
            _lastTrays.Clear();
            _nowTrays.Clear();
        }

        public string? Check()
        {
            _now.Clear();
            _nowTrays.Clear();
            foreach (var tray in GameObject.FindObjectsOfType<Tray>(includeInactive: true))
            {
                if (tray.IsDestroying) continue;
                _nowTrays.Add(tray);
                foreach (var cup in tray.cups)
                {
                    if (cup is null || !cup.IsOccupied) continue;
                    if (!_now.TryAdd(cup, (tray, cup.typeId))) return $"a {cup} cup is in two slots";
                }
            }
            _goneWithTrays.Clear();
            foreach (var tray in _lastTrays)
                if (tray.IsDestroying || tray.IsDestroyed)
                    foreach (var cup in tray.cups)
                        if (cup is not null) _goneWithTrays.Add(cup);
            foreach (var (cup, (tray, colour)) in _last)
            {
                if (_now.TryGetValue(cup, out var found))
                {
                    if (found.colour != colour || !cup.IsOccupied) return $"a cup changed from {(CupType)colour} to {cup}";
                    continue;
                }
                if (!(tray.IsDestroying || tray.IsDestroyed || _goneWithTrays.Contains(cup)))
                    return $"a {(CupType)colour} cup vanished from a tray that is still there ({tray})";
                Gone++;
            }
            foreach (var cup in _now.Keys)
                if (!_last.ContainsKey(cup)) Dealt++;
            (_last, _now) = (_now, _last);
            (_lastTrays, _nowTrays) = (_nowTrays, _lastTrays);
            _goneWithTrays.Clear();
            return null;
        }
    }

    /// <summary>
    /// Hears the game's own word that a dialog count went wrong, and failures of routines run with no host to count
    /// them; on the soak's thread only.
    /// </summary>
    private sealed class DialogLog : ILogSink, IDisposable
    {
        private readonly int _thread = Environment.CurrentManagedThreadId;

        public DialogLog() => Log.AddSink(this);

        public string? Problem { get; private set; }

        /// <summary>The first error the game logged (a failure's own line names the exception and where it was thrown).</summary>
        public string? FirstError { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (Environment.CurrentManagedThreadId != _thread) return;
            if (level == LogLevel.Error) FirstError ??= message;
            if (Problem is not null) return;
            if (message.Contains("none counted open", StringComparison.Ordinal)
                || (level == LogLevel.Error && message.StartsWith("Unobserved failure", StringComparison.Ordinal))) Problem = message;
        }

        public void Dispose() => Log.RemoveSink(this);
    }
}
