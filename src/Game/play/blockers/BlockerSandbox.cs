using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// A bare board with real blockers and grass and a tiny level around it: towels get their cups from a list
/// of rolls (or a seeded random roll), opened mystery boxes are counted as extra pieces, ads pay at once.
/// Everything the blockers ask of the level is written down in <see cref="Events"/> in the order it happens.
/// The blocker checks and the blocker preview work on it.
/// </summary>
public sealed class BlockerSandbox : IBlockerHost, ICupsCollectedCounter
{
    public BlockerSandbox(SerializableDictionary<int, SavedBase>? cellData = null, MapConfigSO? mapConfig = null,
        IBlockerSound? sound = null)
    {
        MapConfig = mapConfig ?? new MapConfigSO();
        var gameFeel = new GameFeelConfigSO();
        var looks = new BoardTemplates(MapConfig, gameFeel);
        Templates = new BlockerTemplates(looks.Tray, sound);

        var spawnerObject = new GameObject("Blocker Spawner");
        CupSpawner = spawnerObject.AddComponent<CupSpawner>();
        CupSpawner.cupPrefabs = looks.Cups;
        CupSpawner.mapConfig = MapConfig;
        Spawner = spawnerObject.AddComponent<BlockerSpawner>();
        Spawner.UseTemplates(Templates);
        Spawner.gameManager = this;
        Spawner.cupSpawner = CupSpawner;

        Board = new BoardSandbox(cellData, Spawner, Templates.Grass, MapConfig, gameFeel);
        spawnerObject.Transform.SetParent(Board.Root.Transform, false);

        // The cells and their grass answer to this level, not to the bare board inside it.
        foreach (var cell in Board.AllBases)
        {
            cell.Initialize(this, cell.Coordinate.row, cell.Coordinate.col);
            cell.grassObject?.Initialize(this);
        }
    }

    public BoardSandbox Board { get; }
    public MapConfigSO MapConfig { get; }
    public BlockerTemplates Templates { get; }
    public BlockerSpawner Spawner { get; }
    public CupSpawner CupSpawner { get; }

    public Base this[int key] => Board[key];

    /// <summary>The cups of the next towels to open, a colour per slot (−1 for empty); a random roll once it runs out.</summary>
    public Queue<IReadOnlyList<int>> Rolls { get; } = new();

    public IRewardedAds RewardedAds { get; set; } = AdsSwitchedOff.Instance;

    /// <summary>Extra pieces asked for.</summary>
    public int ExtraPieces { get; private set; }

    /// <summary>
    /// What the blockers and trays asked of the level, in order: "arrange K" (a sort around the tray on cell K),
    /// "extra piece", "score T @K" (a point of objective T flying from cell K).
    /// </summary>
    public List<string> Events { get; } = new();

    /// <summary>Raised with every entry of <see cref="Events"/> as it happens.</summary>
    public event Action<string>? Happened;

    /// <summary>The trays visited by the last sort.</summary>
    public List<Tray> LastVisited { get; private set; } = new();

    /// <summary>A tray standing on cell <paramref name="key"/> before anything is sorted.</summary>
    public Tray PlaceTray(int key, IReadOnlyList<int> slots)
    {
        var tray = Board.PlaceTray(key, slots);
        tray.gameManager = this;
        tray.userData = this;
        return tray;
    }

    /// <summary>Creates a tray with these cups, lands it on cell <paramref name="key"/> and sorts around it.</summary>
    public List<Tray> Drop(int key, IReadOnlyList<int> slots)
    {
        var cell = Board[key];
        var tray = Board.CreateTray(slots, cell.Transform.Position + BoardSandbox.TrayLandingOffset);
        tray.gameManager = this;
        tray.userData = this;
        cell.PutTray(tray);
        ArrangeCups(tray);
        return LastVisited;
    }

    public Cup[] GetColorCups()
    {
        if (Rolls.Count > 0)
        {
            var slots = Rolls.Dequeue();
            return slots.Select(s => s < 0 ? new Cup(CupState.Empty, 0) : new Cup(CupState.Occupied, s)).ToArray();
        }
        // Two colours, two to four cups, the way a fresh tray of the offer row looks.
        var rng = EngineHost.Current?.Random ?? new Random(1);
        var first = rng.Next(6);
        var second = (first + 1 + rng.Next(5)) % 6;
        var count = 2 + rng.Next(3);
        var cups = new Cup[6];
        for (var i = 0; i < cups.Length; i++)
            cups[i] = i < count ? new Cup(CupState.Occupied, rng.Next(2) == 0 ? first : second) : new Cup(CupState.Empty, 0);
        return cups;
    }

    public void ArrangeCups(Tray selectedTray)
    {
        Record("arrange " + selectedTray.basePlatform?.Key.ToString(CultureInfo.InvariantCulture));
        LastVisited = Board.ArrangeCups(selectedTray);
    }

    public void SpawnOneGrabItem()
    {
        ExtraPieces++;
        Record("extra piece");
    }

    public List<Base> GetAdjacentBase((int row, int col) coordinate) => Board.GetAdjacentBase(coordinate);

    public void MarkSurroundBlocker((int row, int col) coordinate) => PackedTraySurround.Mark(this, coordinate);

    public void ScoreSurroundBlocker((int row, int col) coordinate) => PackedTraySurround.Hit(this, coordinate);

    public void ScorePoint(int typeId, Vector3 position)
    {
        Board.ScorePoint(typeId, position);
        Record(string.Format(CultureInfo.InvariantCulture, "score {0} @{1}", typeId, NearestCell(position)));
    }

    public void SpawnCoinInGamePlay(Vector3 position) => Board.SpawnCoinInGamePlay(position);

    public void AddCupsCollected(int amount) => Board.AddCupsCollected(amount);

    public ICupsCollectedCounter CupsCollectedCounter => this;

    /// <summary>The key of the cell nearest to a point, seen from above.</summary>
    public int NearestCell(Vector3 position)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        foreach (var cell in Board.AllBases)
        {
            var d = cell.Transform.Position - position;
            var distance = d.X * d.X + d.Z * d.Z;
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = cell.Key;
        }
        return best;
    }

    private void Record(string entry)
    {
        Events.Add(entry);
        Happened?.Invoke(entry);
    }
}
