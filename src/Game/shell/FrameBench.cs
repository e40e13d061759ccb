using System.Diagnostics;
using System.Globalization;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Libs.Scripts.Dialog;
using Main.Scripts.UIScript;

namespace Main.Scripts.Shell;

/// <summary>The figures of a frame-timing run: whole-frame times in milliseconds, summed up.</summary>
public readonly record struct FrameTimes(int Frames, double MedianMs, double P99Ms, double FramesPerSecond)
{
    /// <summary>Median, 99th percentile (nearest rank) and frames per second (frames ÷ total time) of <paramref name="ms"/>.</summary>
    public static FrameTimes Of(IReadOnlyList<double> ms)
    {
        if (ms.Count == 0) return new FrameTimes(0, 0, 0, 0);
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        var median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        var p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * n) - 1, 0, n - 1)];
        var total = sorted.Sum();
        return new FrameTimes(n, median, p99, total > 0 ? n * 1000.0 / total : 0);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "{0} frames: median {1:F2} ms, p99 {2:F2} ms, {3:F1} fps", Frames, MedianMs, P99Ms, FramesPerSecond);
}

/// <summary>
/// Keeps a level busy for a frame-timing run: the level's objectives are topped up before they run out so it never ends, every
/// few tenths of a second an offered piece is placed on a cell it fits through the input's own landing, and when the
/// board runs short of room a few trays are cleared away so that placing never stops.
/// </summary>
public sealed class BenchDriver : Component
{
    /// <summary>Seconds between two placed pieces.</summary>
    public float placeEvery = 0.25f;

    /// <summary>Fewer free cells than this and trays are cleared.</summary>
    public int minimumFreeCells = 6;

    /// <summary>Off: the board is left alone (the idle part of the run).</summary>
    public bool busy = true;

    private GameManager? _manager;
    private InputHandler? _input;
    private UIGamePlay? _screen;
    private float _wait;
    private int[][]? _startAmounts;

    protected override void Update()
    {
        // The level asks for 60 frames a second when it starts; the run wants every frame it can get.
        if (Time.TargetFrameRate != 0) Time.TargetFrameRate = 0;
        _manager ??= GameObject.FindObjectOfType<GameManager>();
        _input ??= GameObject.FindObjectOfType<InputHandler>();
        _screen ??= GameObject.FindObjectOfType<UIGamePlay>();
        if (_manager is null || _input is null || _manager.State != GameState.InGame || !busy) return;
        // Two-tray pieces can find no room on a board that still has free cells: the run takes the revive and goes on.
        if (_screen is { IsLoseShown: true })
        {
            _screen.CloseUI();
            _manager.Revive();
            return;
        }
        TopUpObjectives();
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        _wait = placeEvery;
        if (CountFree() < minimumFreeCells) ClearSome(3);
        PlaceOne();
    }

    // Several cartons can score in one frame: an objective is topped up while a few are still to go, by what it
    // asked for at the start, so the level screen keeps showing plausible counts.
    private void TopUpObjectives()
    {
        var stages = _manager!.Stages;
        if (_startAmounts is null)
        {
            _startAmounts = new int[stages.Count][];
            for (var s = 0; s < stages.Count; s++)
                _startAmounts[s] = stages[s].stageMissions.Select(m => Math.Max(m.amount, 5)).ToArray();
        }
        for (var s = 0; s < stages.Count && s < _startAmounts.Length; s++)
        {
            var missions = stages[s].stageMissions;
            for (var i = 0; i < missions.Length && i < _startAmounts[s].Length; i++)
                if (missions[i].amount is > 0 and <= 3) missions[i].amount += _startAmounts[s][i];
        }
    }

    private int CountFree()
    {
        var n = 0;
        foreach (var b in _manager!.allBases)
            if (b.State == BaseState.Available) n++;
        return n;
    }

    private void ClearSome(int count)
    {
        var bases = _manager!.allBases;
        for (var tries = 0; count > 0 && tries < bases.Count * 2; tries++)
        {
            var b = bases[Host.Random.Next(bases.Count)];
            if (b.State != BaseState.Occupied) continue;
            b.DestroyObject();
            count--;
        }
    }

    private void PlaceOne()
    {
        var orderer = _manager!.TrayOrderer;
        if (orderer is null) return;
        var bases = _manager.allBases;
        foreach (var item in orderer.OpenItems())
        {
            var start = Host.Random.Next(bases.Count);
            for (var i = 0; i < bases.Count; i++)
                if (_input!.TryPlace(item, bases[(start + i) % bases.Count])) return;
        }
        // Nothing fits: make room for the next try.
        ClearSome(4);
    }
}

/// <summary>
/// Scrolls the lobby's shop page through its whole list and back, a little every frame (a frame-timing run's shop
/// phase): rows come and go through the list's recycling as they would under a finger.
/// </summary>
public sealed class BenchScroller : Component
{
    /// <summary>Seconds of game time from the top of the list to its end (and as long back).</summary>
    public float sweepSeconds = 2.5f;

    private float _t;

    protected override void Update()
    {
        if (Time.TargetFrameRate != 0) Time.TargetFrameRate = 0;
        var list = GameObject.FindObjectOfType<ShopScrollerController>()?.myScroller;
        if (list is null) return;
        _t += Time.DeltaTime;
        var phase = _t / sweepSeconds % 2f;
        // 1 is the top of a vertical list, 0 its end.
        list.ScrollRect.VerticalNormalizedPosition = phase <= 1f ? 1f - phase : phase - 1f;
    }
}

/// <summary>
/// The frame-timing run of the window: a busy level for the asked number of frames, timed frame by frame (update,
/// draw and swap), then an idle board whose allocations per frame are counted, then the lobby and the lobby's shop
/// page scrolling, each timed for as many frames as the level.
/// </summary>
public sealed class FrameBench
{
    /// <summary>Frames before timing starts: the level is built and its first pieces are in.</summary>
    public const int WARM_UP = 120;

    /// <summary>Frames the board is left to settle before the idle count, and frames counted.</summary>
    public const int IDLE_SETTLE = 480, IDLE_COUNT = 240;

    /// <summary>Frames from the lobby's load to its timing (its entrance played, its pop-ups closed), and from the shop's opening to its timing.</summary>
    public const int LOBBY_SETTLE = 240, SHOP_SETTLE = 60;

    private readonly int _frames;
    private readonly List<double> _times;
    private readonly Stopwatch _clock = new();
    private int _drawn;
    private BenchDriver? _driver;
    private EngineHost? _host;

    public FrameBench(int frames)
    {
        _frames = frames;
        _times = new List<double>(frames);
    }

    private int IdleEnd => WARM_UP + _frames + IDLE_SETTLE + IDLE_COUNT;
    private int LobbyStart => IdleEnd + LOBBY_SETTLE;
    private int LobbyEnd => LobbyStart + _frames;
    private int ShopStart => LobbyEnd + SHOP_SETTLE;

    public int TotalFrames => ShopStart + _frames;

    /// <summary>The frame after which the last frame of the lobby's timing, and of the shop's, is drawn.</summary>
    public int LastLobbyFrame => LobbyEnd;
    public int LastShopFrame => TotalFrames;

    public FrameTimes Busy { get; private set; }

    /// <summary>The lobby's home page, with nothing open.</summary>
    public FrameTimes Lobby { get; private set; }

    /// <summary>The lobby's shop page, scrolled every frame.</summary>
    public FrameTimes Shop { get; private set; }

    public double IdleBytesPerFrame { get; private set; }

    /// <summary>Adds the driver to each level scene that is loaded.</summary>
    public void Attach(EngineHost host)
    {
        _host = host;
        host.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != MainGameScene.NAME) return;
            _driver = new GameObject("Bench Driver").AddComponent<BenchDriver>();
        };
    }

    /// <summary>Median time of the update alone over the timed frames.</summary>
    public double UpdateMedianMs { get; private set; }

    /// <summary>Of <see cref="IdleBytesPerFrame"/>, what the update allocated.</summary>
    public double IdleUpdateBytesPerFrame { get; private set; }

    private readonly List<double> _updates = new();
    private readonly List<double> _draws = new(), _triangles = new(), _edgeShares = new();

    /// <summary>Median and largest number of draws and triangles of the 3D pass over the timed frames.</summary>
    public (double MedianDraws, double MaxDraws, double MedianTriangles, double MaxTriangles) Scene { get; private set; }

    /// <summary>Median and largest part (0 to 1) of the 3D picture that went through the edge smoothing, over the busy frames.</summary>
    public (double Median, double Max) EdgeShare { get; private set; }

    /// <summary>Call before <see cref="AfterFrame"/> with what the frame's 3D pass drew and the part of it that was smoothed.</summary>
    public void NoteScene(int draws, int triangles, double edgeShare = 0)
    {
        if (_drawn + 1 <= WARM_UP || _drawn + 1 > WARM_UP + _frames) return;
        _draws.Add(draws);
        _triangles.Add(triangles);
        _edgeShares.Add(edgeShare);
    }
    private long _idleUpdateBytes, _idleDrawBytes;

    /// <summary>Call after each drawn frame with the time its update took and what its update and drawing allocated.</summary>
    public void AfterFrame(double updateMs, long updateBytes, long drawBytes)
    {
        _drawn++;
        if (_drawn == WARM_UP) _clock.Restart();
        else if (_drawn > WARM_UP && _drawn <= WARM_UP + _frames)
        {
            _times.Add(_clock.Elapsed.TotalMilliseconds);
            _updates.Add(updateMs);
            _clock.Restart();
            if (_drawn == WARM_UP + _frames)
            {
                Busy = FrameTimes.Of(_times);
                if (_draws.Count > 0)
                    Scene = (FrameTimes.Of(_draws).MedianMs, _draws.Max(), FrameTimes.Of(_triangles).MedianMs, _triangles.Max());
                if (_edgeShares.Count > 0) EdgeShare = (FrameTimes.Of(_edgeShares).MedianMs, _edgeShares.Max());
                UpdateMedianMs = FrameTimes.Of(_updates).MedianMs;
                if (_driver is not null) _driver.busy = false;
            }
        }
        else if (_drawn > WARM_UP + _frames + IDLE_SETTLE && _drawn <= IdleEnd)
        {
            _idleUpdateBytes += updateBytes;
            _idleDrawBytes += drawBytes;
            if (_drawn == IdleEnd)
            {
                IdleBytesPerFrame = (_idleUpdateBytes + _idleDrawBytes) / (double)IDLE_COUNT;
                IdleUpdateBytesPerFrame = _idleUpdateBytes / (double)IDLE_COUNT;
                OpenLobby();
            }
        }
        else if (_drawn < LobbyStart)
        {
            // The lobby greets a player with its pop-ups: they are closed, so that the home page itself is timed.
            if (_drawn > IdleEnd + LOBBY_SETTLE / 2) CloseDialogs();
        }
        else if (_drawn == LobbyStart) StartTiming();
        else if (_drawn <= LobbyEnd)
        {
            Note(updateMs);
            if (_drawn == LobbyEnd)
            {
                Lobby = FrameTimes.Of(_times);
                LobbyUpdateMedianMs = FrameTimes.Of(_updates).MedianMs;
                OpenShop();
            }
        }
        else if (_drawn == ShopStart) StartTiming();
        else if (_drawn <= TotalFrames)
        {
            Note(updateMs);
            if (_drawn == TotalFrames)
            {
                Shop = FrameTimes.Of(_times);
                ShopUpdateMedianMs = FrameTimes.Of(_updates).MedianMs;
            }
        }
    }

    private void StartTiming()
    {
        _times.Clear();
        _updates.Clear();
        _clock.Restart();
    }

    private void Note(double updateMs)
    {
        _times.Add(_clock.Elapsed.TotalMilliseconds);
        _updates.Add(updateMs);
        _clock.Restart();
    }

    /// <summary>Median time of the update alone over the lobby's timed frames, and over the shop's.</summary>
    public double LobbyUpdateMedianMs { get; private set; }
    public double ShopUpdateMedianMs { get; private set; }

    private void OpenLobby()
    {
        if (_host is null) return;
        Log.Debug("Frame timing: the lobby");
        _host.Scenes.LoadScene(ScenesManager.LOBBY_SCENE);
    }

    private static void CloseDialogs()
    {
        foreach (var dialog in GameObject.FindObjectsOfType<UIDialog>())
            if (dialog is not ShopDialog && !dialog.IsClosing) dialog.Close();
    }

    private void OpenShop()
    {
        var bar = GameObject.FindObjectOfType<LobbyLowerBar>();
        if (bar is null) { Log.Warning("Frame timing: the lobby has no lower bar; the shop is not opened"); return; }
        Log.Debug("Frame timing: the shop, scrolling");
        bar.SelectShop();
        new GameObject("Bench Scroller").AddComponent<BenchScroller>();
    }
}
