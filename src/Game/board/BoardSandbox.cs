using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// A board with nothing of a level around it: the cells, the graph and the sorter, built the way a level
/// builds them, with objective points, cups and coins tallied instead of shown. Trays are placed and
/// dropped by hand. The level tool and the board checks work on it.
/// </summary>
public sealed class BoardSandbox : ILevelController, ICupsCollectedCounter
{
    /// <summary>Where a landed tray rests relative to its cell.</summary>
    public static readonly Vector3 TrayLandingOffset = new(0f, 0.15f, -0.1f);

    public BoardSandbox(SerializableDictionary<int, SavedBase>? cellData = null, IBlockerSpawner? blockerSpawner = null,
        Template? grassPrefab = null, MapConfigSO? mapConfig = null, GameFeelConfigSO? gameFeelConfig = null)
    {
        MapConfig = mapConfig ?? new MapConfigSO();
        GameFeelConfig = gameFeelConfig ?? new GameFeelConfigSO();
        Templates = new BoardTemplates(MapConfig, GameFeelConfig);
        Root = new GameObject("Board");
        CupSpawner = Root.AddComponent<CupSpawner>();
        CupSpawner.cupPrefabs = Templates.Cups;
        CupSpawner.mapConfig = MapConfig;
        MapGenerator = new GameObject("Map", Root.Transform).AddComponent<MapGenerator>();
        MapGenerator.mapConfig = MapConfig;
        MapGenerator.basePrefabs = Templates.Cells;
        MapGenerator.cupSpawner = CupSpawner;
        MapGenerator.blockerSpawner = blockerSpawner ?? new InertBlockerSpawner();
        MapGenerator.grassPrefab = grassPrefab;
        TrayContainer = new GameObject("Trays", Root.Transform).Transform;
        AllBases = MapGenerator.SpawnBase(this, cellData);
        Graph = new Graph(AllBases, MapGenerator.Size);
        SortManager = new SortManager(this, GameFeelConfig);
    }

    public MapConfigSO MapConfig { get; }
    public GameFeelConfigSO GameFeelConfig { get; }
    public BoardTemplates Templates { get; }
    public GameObject Root { get; }
    public CupSpawner CupSpawner { get; }
    public MapGenerator MapGenerator { get; }
    public Transform TrayContainer { get; }
    public List<Base> AllBases { get; }
    public Graph Graph { get; }
    public SortManager SortManager { get; }

    /// <summary>Objective points scored, in order: the objective and where its icon would fly from.</summary>
    public List<(int typeId, Vector3 position)> Scores { get; } = new();

    public int CupsCollected { get; private set; }

    /// <summary>Trays destroyed while resting on a cell (the coins of a won level).</summary>
    public List<Vector3> CoinRequests { get; } = new();

    public Base this[int key] => AllBases[key];

    /// <summary>
    /// A new tray with its cups (a colour per slot, −1 for an empty slot), resting at <paramref name="position"/>
    /// on no cell.
    /// </summary>
    public Tray CreateTray(IReadOnlyList<int> slots, Vector3 position)
    {
        if (slots.Count != GameConstant.TRAY_CAPACITY)
            throw new ArgumentException($"A tray has {GameConstant.TRAY_CAPACITY} slots, not {slots.Count}", nameof(slots));
        var go = Templates.Tray.Instantiate(position, System.Numerics.Quaternion.Identity, TrayContainer);
        go.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
        var tray = go.GetComponent<Tray>()!;
        var cups = new Cup[slots.Count];
        for (var i = 0; i < cups.Length; i++)
            cups[i] = slots[i] < 0 ? new Cup(CupState.Empty, 0) : new Cup(CupState.Occupied, slots[i]);
        CupSpawner.SpawnCups(go.Transform, cups);
        tray.Initialize(cups, this);
        return tray;
    }

    /// <summary>A tray standing on cell <paramref name="key"/> before anything is sorted.</summary>
    public Tray PlaceTray(int key, IReadOnlyList<int> slots)
    {
        var cell = AllBases[key];
        var tray = CreateTray(slots, cell.Transform.Position + TrayLandingOffset);
        cell.PutTray(tray);
        return tray;
    }

    /// <summary>Lands <paramref name="tray"/> on cell <paramref name="key"/> and sorts around it; the visited trays come back.</summary>
    public List<Tray> Drop(Tray tray, int key)
    {
        var cell = AllBases[key];
        tray.Transform.Position = cell.Transform.Position + TrayLandingOffset;
        cell.PutTray(tray);
        return ArrangeCups(tray);
    }

    /// <summary>Creates a tray with these cups and drops it on cell <paramref name="key"/>.</summary>
    public List<Tray> Drop(int key, IReadOnlyList<int> slots) =>
        Drop(CreateTray(slots, AllBases[key].Transform.Position + TrayLandingOffset), key);

    public List<Tray> ArrangeCups(Tray selectedTray) => SortManager.ArrangeCups(selectedTray);

    public List<Base> GetAdjacentBase((int row, int col) coordinate) => Graph.GetAdjacentTable(coordinate);

    public void MarkSurroundBlocker((int row, int col) coordinate) => PackedTraySurround.Mark(this, coordinate);

    public void ScoreSurroundBlocker((int row, int col) coordinate) => PackedTraySurround.Hit(this, coordinate);

    public void ScorePoint(int typeId, Vector3 position) => Scores.Add((typeId, position));

    public void SpawnCoinInGamePlay(Vector3 position) => CoinRequests.Add(position);

    public void AddCupsCollected(int amount) => CupsCollected += amount;

    public ICupsCollectedCounter CupsCollectedCounter => this;
}
