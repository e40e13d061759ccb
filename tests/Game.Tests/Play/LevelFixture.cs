using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.Play;

/// <summary>
/// A headless game playing the level scene. The player's hand is the scripted pointer: it goes down on a piece at
/// the piece's screen point, moves in steps and goes up over a cell, and everything else happens through the
/// game's own ray casts. Trays are written as six letters, slot 0 first: C Cream, V Violet, M Matcha, K Coffee,
/// P Pink, O Orange, "." an empty slot.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    private const string Letters = "CVMKPO";

    /// <summary>
    /// Starts level <paramref name="level"/>. <paramref name="levelFiles"/> replaces the shipped level files (file
    /// number → JSON text); <paramref name="setup"/> may change the run's assets before the scene is built;
    /// <paramref name="window"/> is the window it plays in (540 × 960 when not given). Unless
    /// <paramref name="boostersSeen"/> is false the player has seen every booster's unlock presentation, so none waits
    /// for its claim; unless <paramref name="blockerIntrosSeen"/> is false the player has seen every blocker
    /// introduction, so none holds the board. With <paramref name="launch"/> the game starts as the executable starts
    /// it, on a store that holds nothing of a level or a first launch: the start-up scene first, which opens the level
    /// of the first launch (<paramref name="level"/> and <paramref name="firstRun"/> are then not written).
    /// </summary>
    public LevelFixture(int level = 1, IReadOnlyDictionary<int, string>? levelFiles = null, int seed = 1,
        Action<GameAssets>? setup = null, bool firstRun = false, bool waitForOffer = true, HeadlessWindow? window = null,
        bool boostersSeen = true, Action<MemoryPreferenceStore>? store = null, bool blockerIntrosSeen = true, bool launch = false)
    {
        if (levelFiles is not null)
        {
            ResourceRoot = Path.Combine(Path.GetTempPath(), "cc-level-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(ResourceRoot, "SavedLevel"));
            foreach (var (n, text) in levelFiles)
                File.WriteAllText(Path.Combine(ResourceRoot, "SavedLevel", n.ToString(CultureInfo.InvariantCulture) + ".json"), text);
        }
        Store = new MemoryPreferenceStore();
        if (!launch)
        {
            Store.SetInt("Level_Key", level);
            if (!firstRun) Store.SetInt("First_Time_Key", 0);
        }
        if (boostersSeen)
            foreach (var key in GameConstant.keyBoosterUnlocks) Store.SetInt(key, 1);
        if (blockerIntrosSeen)
            foreach (var key in GameConstant.keyBlockerIntros) Store.SetInt(key, 1);
        store?.Invoke(Store);
        Host = new EngineHost(new HostOptions { Seed = seed, Preferences = Store, ResourceRoot = ResourceRoot, Window = window });
        Pointer = (ScriptedInput)Host.InputSource;
        Log = new CapturedLog();
        Assets = GameAssets.For(Host);
        // The level's own rules are tested with ads switched off by the developer switch (a rewarded ad pays at once,
        // interstitials and the banner are skipped); the ads' tests switch them on again in their setup.
        Assets.cheatConfig.isEnableAds = false;
        setup?.Invoke(Assets);
        SceneCatalog.RegisterAll(Host);
        if (launch)
        {
            Host.Scenes.LoadScene(StartupScene.NAME);
            StepUntil(() => Host.Scenes.ActiveSceneName == MainGameScene.NAME && ScreenTransitioner.Instance.IsOpen, what: "the start-up to open the level");
        }
        else Host.Scenes.LoadScene(MainGameScene.NAME);
        Host.StepFrames(1, Frame);
        if (waitForOffer) WaitForOffer();
    }

    public EngineHost Host { get; }
    public MemoryPreferenceStore Store { get; }
    public ScriptedInput Pointer { get; }
    public CapturedLog Log { get; }
    public GameAssets Assets { get; }
    public string? ResourceRoot { get; }

    public LevelSceneObjects Scene => GameObject.FindObjectOfType<LevelSceneObjects>()
        ?? throw new InvalidOperationException("The level scene is not loaded");

    public GameManager Manager => Scene.gameManager;
    public InputHandler Input => Scene.inputHandler;
    public UIGamePlay Screen => Scene.screen;
    public TrayOrderer Offer => Manager.TrayOrderer!;
    public Camera Camera => Scene.camera;
    public Base Cell(int key) => Manager.allBases[key];

    /// <summary>The piece waiting at place <paramref name="place"/>, or null when the place is taken.</summary>
    public GrabItem? Piece(int place) => Offer.checkSpawns[place] ? null : Offer.queueItems[place];

    public void Step(int frames = 1) => Host.StepFrames(frames, Frame);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds, Frame);

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> done, float maxSeconds = 10f, string what = "the condition")
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (done()) return;
            Step();
        }
        if (!done()) throw new TimeoutException($"Waited {maxSeconds} s for {what}");
    }

    /// <summary>
    /// Steps the game until three things hold: the level is in play, its opening is over (the HUD has slid in, or the
    /// first-launch tutorial is up), and every open place of the offer row holds a piece at rest in its place.
    /// </summary>
    public void WaitForOffer() => StepUntil(() =>
        Manager.State == GameState.InGame && Manager.IsIntroFinished
        && (Screen.FrameShown >= 1f || Screen.tutorial is { IsDestroyed: false })
        && Manager.TrayOrderer is { } o && o.OpenItems().Any()
        && o.OpenItems().All(p => Vector3.Distance(p.Transform.Position, p.RestingPosition) < 1e-3f), what: "the offer row");

    // -- The hand ---------------------------------------------------------------------------------

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Down(Vector2 at)
    {
        Pointer.PointerPosition = at;
        Pointer.PrimaryDown = true;
        Step();
    }

    public void MoveTo(Vector2 to, int steps = 8)
    {
        var from = Pointer.PointerPosition;
        for (var i = 1; i <= steps; i++)
        {
            Pointer.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            Step();
        }
    }

    public void Up()
    {
        Pointer.PrimaryDown = false;
        Step();
    }

    /// <summary>
    /// The screen point to hold the pointer at for the held piece's reference tray to hang over cell
    /// <paramref name="key"/>: the game's own drag point, corrected until a look along the camera from the piece
    /// meets the cell's centre.
    /// </summary>
    public Vector2 AimAt(int key) => AimAt(Cell(key).Transform.Position);

    public Vector2 AimAt(Vector3 target)
    {
        var forward = Camera.Transform.Forward;
        var aim = ScreenOf(target);
        for (var i = 0; i < 8; i++)
        {
            if (!Input.TryGetDragPoint(aim, out var held)) break;
            var t = (target.Y - held.Y) / forward.Y;
            var under = held + forward * t;
            aim += ScreenOf(target) - ScreenOf(under);
        }
        return aim;
    }

    /// <summary>A tap of the pointer on a UI element's centre.</summary>
    public void Tap(Component target)
    {
        Down(target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Up();
        Step();
    }

    /// <summary>
    /// After a win: waits for the coin collect prompt (or the win screen when the board left no coins), taps the
    /// prompt and waits for the win screen.
    /// </summary>
    public void CollectCoinsAndWaitForWin(float maxSeconds = 10f)
    {
        StepUntil(() => Screen.IsCollectShown || Screen.IsWinShown, maxSeconds, "the collect prompt or the win screen");
        if (Screen.IsCollectShown)
        {
            // The prompt pops in; tap it once it stands at its size.
            StepSeconds(0.4f);
            Tap(Screen.coinCollectBtn);
        }
        StepUntil(() => Screen.IsWinShown, maxSeconds, "the win screen");
    }

    /// <summary>Picks up the piece at <paramref name="place"/>, drags it over cell <paramref name="key"/> and lets go.</summary>
    public void Drag(int place, int key, int settleFrames = 12) => DragTo(place, AimAt(key), settleFrames);

    public void DragTo(int place, Vector2 release, int settleFrames = 12)
    {
        var piece = Piece(place) ?? throw new InvalidOperationException($"Place {place} holds no piece");
        Down(ScreenOf(piece.Transform.Position));
        MoveTo(release);
        Step(settleFrames);
        Up();
    }

    /// <summary>Lets every landing, sorting and packing run out.</summary>
    public void Settle(float seconds = 4f) => StepSeconds(seconds);

    // -- Setting the table ------------------------------------------------------------------------

    public static int[] Slots(string text) => text.Select(ch => ch == '.' ? -1 : Letters.IndexOf(ch)).ToArray();

    public static string Text(Tray tray) => new(tray.cups.Select(c => c.IsEmpty ? '.' : Letters[c.typeId]).ToArray());

    /// <summary>The cups of the tray on a cell, or "" when none stands there.</summary>
    public string At(int key) => Cell(key).tray is { } t && t.Exists() ? Text(t) : "";

    public Cup[] Cups(string text)
    {
        var slots = Slots(text);
        if (slots.Length != 6) throw new ArgumentException("A tray has six slots", nameof(text));
        return slots.Select(s => s < 0 ? new Cup(CupState.Empty, 0) : new Cup(CupState.Occupied, s)).ToArray();
    }

    /// <summary>A tray standing on cell <paramref name="key"/> as if it had landed there, before anything is sorted.</summary>
    public Tray PlaceTray(int key, string cups)
    {
        var cell = Cell(key);
        var go = Scene.templates.Tray.Instantiate(cell.Transform.Position + Assets.gameConfig.trayLandingBaseOffset, Quaternion.Identity, Scene.trayContainer);
        go.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
        var tray = go.GetComponent<Tray>()!;
        var c = Cups(cups);
        Scene.cupSpawner.SpawnCups(go.Transform, c);
        tray.Initialize(c, Manager);
        cell.PutTray(tray);
        return tray;
    }

    /// <summary>Replaces the piece at <paramref name="place"/> with one of the given shape and cups, and waits for it to arrive.</summary>
    public GrabItem Deal(int place, GrabType type, params string[] trays)
    {
        var old = Offer.queueItems[place];
        if (old.Exists()) old!.DestroyObject();
        var item = Scene.map.SpawnGrabItem(Manager, Scene.map.GetGrabItemPosition(place), place, type)!;
        Offer.queueItems[place] = item;
        Offer.checkSpawns[place] = false;
        for (var i = 0; i < trays.Length && i < item.Trays.Count; i++) SetCups(item.Trays[i].tray, trays[i]);
        StepUntil(() => Vector3.Distance(item.Transform.Position, item.RestingPosition) < 1e-3f, what: "the dealt piece");
        return item;
    }

    /// <summary>Gives a tray of an offered piece other cups (made the way a piece makes them, at full size).</summary>
    public void SetCups(Tray tray, string cups)
    {
        foreach (var v in tray.GetComponentsInChildren<CupVisual>(true)) GameObject.Destroy(v.GameObject);
        var holder = tray.Transform.Parent;
        var scale = holder?.LocalScale ?? Vector3.One;
        if (holder is not null) holder.LocalScale = Vector3.One;
        var c = Cups(cups);
        Scene.cupSpawner.SpawnCups(tray.Transform, c);
        tray.Initialize(c, Manager);
        if (holder is not null) holder.LocalScale = scale;
    }

    /// <summary>
    /// Fills every empty cell not listed with a one-cup tray, Cream and Violet in a checkerboard, so that no two
    /// neighbours share a colour and nothing of the filling ever sorts; only the listed cells stay free.
    /// </summary>
    public void FillBoardExcept(params int[] free)
    {
        foreach (var cell in Manager.allBases)
            if (!free.Contains(cell.Key) && cell.State == BaseState.Available)
                PlaceTray(cell.Key, (cell.Coordinate.row + cell.Coordinate.col) % 2 == 0 ? "C....." : "V.....");
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        if (ResourceRoot is not null)
        {
            try { Directory.Delete(ResourceRoot, true); } catch (IOException) { }
        }
    }

    // -- Level files ------------------------------------------------------------------------------

    /// <summary>A level file: cells (key → blocker and grass) and stages of (allowed colours, objectives).</summary>
    public static string LevelJson(IReadOnlyDictionary<int, (BlockerType blocker, bool grass)>? cells,
        params (CupType[] colours, (GameObjective objective, int amount)[] missions)[] stages)
    {
        var level = new SavedLevel();
        foreach (var (key, (blocker, grass)) in cells ?? new Dictionary<int, (BlockerType, bool)>())
            level.cellData[key] = new SavedBase(grass, blocker);
        foreach (var (colours, missions) in stages)
            level.stageProperties.Add(new StageProperty
            {
                allowedColors = colours,
                stageMissions = missions.Select(m => new StageObjective(m.objective, m.amount)).ToArray(),
            });
        return Json.ToJson(level);
    }
}

/// <summary>Log lines written on the test's own thread (tests of other classes run in parallel on other threads).</summary>
internal sealed class CapturedLog : ILogSink, IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public CapturedLog() => CartonCafe.Engine.Log.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (_lines) return _lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public int Count(string text) => Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => CartonCafe.Engine.Log.RemoveSink(this);
}
