using BenchmarkDotNet.Attributes;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace CartonCafe.Benchmarks;

/// <summary>
/// The busiest board a sort meets: 23 trays standing and one landing on the last free cell, every tray connected to
/// the landed one. The layout is drawn once from a fixed seed (three to six cups of up to four colours a tray, none
/// of them already one colour), so every run sorts the same board.
/// </summary>
public static class FullBoard
{
    /// <summary>The cell the last tray lands on: in the middle of the table, four neighbours.</summary>
    public const int DropCell = 9;

    public static readonly int[][] Layout = Make();

    private static int[][] Make()
    {
        var random = new Random(7);
        var cells = new int[GameConstant.BOARD_ROWS * GameConstant.BOARD_COLUMNS][];
        for (var k = 0; k < cells.Length; k++)
        {
            int[] slots;
            do
            {
                slots = new int[GameConstant.TRAY_CAPACITY];
                var cups = random.Next(3, 7);
                for (var s = 0; s < slots.Length; s++) slots[s] = s < cups ? random.Next(0, 4) : -1;
            } while (slots.All(s => s == slots[0]));
            cells[k] = slots;
        }
        return cells;
    }
}

/// <summary>
/// The sorting pass alone (<see cref="SortManager.ArrangeSurroundSelectedTray"/>) on <see cref="FullBoard"/>: cups
/// without visuals, so only the rule runs. Each call first puts the cups back where they stood (24 trays of six
/// slots, a few hundred nanoseconds), then sorts. The target is under 20 us and nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class SortPassBenchmarks
{
    private EngineHost _host = null!;
    private BoardSandbox _board = null!;
    private Tray[] _trays = null!;
    private Cup[][] _cups = null!;
    private readonly List<Tray> _visited = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        Log.MinimumLevel = LogLevel.Warning;
        _host = new EngineHost(new HostOptions { Seed = 1 });
        _board = new BoardSandbox();
        var layout = FullBoard.Layout;
        _trays = new Tray[layout.Length];
        _cups = new Cup[layout.Length][];
        for (var k = 0; k < layout.Length; k++)
        {
            _trays[k] = _board.PlaceTray(k, layout[k]);
            foreach (var c in _trays[k].cups) c.visual = null;
            _cups[k] = (Cup[])_trays[k].cups.Clone();
        }
        Pass();
    }

    /// <summary>Puts every cup back in its first slot with its first colour, then runs the pass from the landed tray.</summary>
    [Benchmark]
    public int Pass()
    {
        var layout = FullBoard.Layout;
        for (var k = 0; k < _trays.Length; k++)
        {
            var cups = _trays[k].cups;
            var home = _cups[k];
            var slots = layout[k];
            for (var s = 0; s < cups.Length; s++)
            {
                var c = home[s];
                c.state = slots[s] < 0 ? CupState.Empty : CupState.Occupied;
                c.typeId = slots[s] < 0 ? 0 : slots[s];
                c.moveState = CupMoveState.Idle;
                cups[s] = c;
            }
        }
        _visited.Clear();
        _board.SortManager.delayCounter = 0;
        _board.SortManager.ArrangeSurroundSelectedTray(_trays[FullBoard.DropCell], _visited);
        return _board.SortManager.delayCounter;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>
/// The whole drop with its visuals, on the headless host: the level scene of level 1 in play, 23 trays with their
/// cups standing on the table, and the last tray landing through the level controller
/// (<see cref="GameManager.ArrangeCups"/>): the pass, every cup's flight set up with its stagger, the trays packing,
/// the game step with its listeners and the lose check. Every iteration gets a fresh scene (not timed).
/// </summary>
[MemoryDiagnoser]
public class WholeDropBenchmarks
{
    private const float Frame = 1f / 60f;

    private EngineHost _host = null!;
    private GameManager _manager = null!;
    private Tray _landing = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        Log.MinimumLevel = LogLevel.Warning;
        var store = new MemoryPreferenceStore();
        store.SetInt("Level_Key", 1);
        store.SetInt("First_Time_Key", 0);
        foreach (var key in GameConstant.keyBoosterUnlocks) store.SetInt(key, 1);
        foreach (var key in GameConstant.keyBlockerIntros) store.SetInt(key, 1);
        _host = new EngineHost(new HostOptions { Seed = 1, Preferences = store });
        GameAssets.For(_host).cheatConfig.isEnableAds = false;
        SceneCatalog.RegisterAll(_host);
    }

    [IterationSetup]
    public void NewBoard()
    {
        _host.Scenes.LoadScene(MainGameScene.NAME);
        _host.StepFrames(1, Frame);
        var scene = GameObject.FindObjectOfType<LevelSceneObjects>() ?? throw new InvalidOperationException("the level scene did not load");
        _manager = scene.gameManager;
        for (var i = 0; i < 600 && !(_manager.State == GameState.InGame && _manager.IsIntroFinished && _manager.TrayOrderer is not null); i++)
            _host.StepFrames(1, 0.1f);
        if (_manager.State != GameState.InGame) throw new InvalidOperationException("the level never came into play");
        var layout = FullBoard.Layout;
        for (var k = 0; k < layout.Length; k++)
        {
            var tray = MakeTray(scene, k, layout[k]);
            if (k == FullBoard.DropCell) _landing = tray;
            else _manager.allBases[k].PutTray(tray);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    private Tray MakeTray(LevelSceneObjects scene, int key, int[] slots)
    {
        var cell = _manager.allBases[key];
        var go = scene.templates.Tray.Instantiate(cell.Transform.Position + GameAssets.For(_host).gameConfig.trayLandingBaseOffset,
            System.Numerics.Quaternion.Identity, scene.trayContainer);
        go.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
        var tray = go.GetComponent<Tray>()!;
        var cups = new Cup[slots.Length];
        for (var s = 0; s < cups.Length; s++) cups[s] = slots[s] < 0 ? new Cup(CupState.Empty, 0) : new Cup(CupState.Occupied, slots[s]);
        scene.cupSpawner.SpawnCups(go.Transform, cups);
        tray.Initialize(cups, _manager);
        return tray;
    }

    /// <summary>The last tray lands on its cell and the level controller sorts around it.</summary>
    [Benchmark]
    public int Drop()
    {
        _manager.allBases[FullBoard.DropCell].PutTray(_landing);
        _manager.ArrangeCups(_landing);
        return _manager.gameStep;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
