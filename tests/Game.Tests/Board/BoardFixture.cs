using System.Globalization;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Board;

/// <summary>
/// A headless host with a bare board. Trays are written as six letters, slot 0 first:
/// C Cream, V Violet, M Matcha, K Coffee, P Pink, O Orange, "." an empty slot.
/// Moves are written "P 9.0>8.4 @0.04": colour, cell key and slot it leaves, cell key and slot it goes to, delay.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    private const string Letters = "CVMKPO";

    public BoardFixture(IReadOnlyDictionary<int, BlockerType>? blockers = null, IBlockerSpawner? spawner = null,
        Template? grass = null, IEnumerable<int>? grassCells = null)
    {
        Host = new EngineHost(new HostOptions { Seed = 1 });
        var cells = new SerializableDictionary<int, SavedBase>();
        foreach (var (key, type) in blockers ?? new Dictionary<int, BlockerType>()) cells[key] = new SavedBase(false, type);
        foreach (var key in grassCells ?? Array.Empty<int>())
        {
            if (cells.TryGetValue(key, out var existing)) existing.hasGrass = true;
            else cells[key] = new SavedBase(true, BlockerType.None);
        }
        Board = new BoardSandbox(cells, spawner, grass);
        Board.SortManager.onCupMoved += m => Moves.Add(m);
    }

    public EngineHost Host { get; }
    public BoardSandbox Board { get; }
    public List<CupMove> Moves { get; } = new();

    public static int[] Slots(string text) => text.Select(ch => ch == '.' ? -1 : Letters.IndexOf(ch)).ToArray();

    public static string Text(Tray tray) => new(tray.cups.Select(c => c.IsEmpty ? '.' : Letters[c.typeId]).ToArray());

    public Tray Place(int key, string cups) => Board.PlaceTray(key, Slots(cups));

    public List<Tray> Drop(int key, string cups) => Board.Drop(key, Slots(cups));

    /// <summary>The cups of the tray on a cell, or "" when none stands there.</summary>
    public string At(int key) => Board[key].tray is { } t ? Text(t) : "";

    public BaseState StateOf(int key) => Board[key].State;

    public List<string> MoveTexts() => Moves.Select(Describe).ToList();

    public static string Describe(CupMove m) => string.Format(CultureInfo.InvariantCulture, "{0} {1}.{2}>{3}.{4} @{5:0.00}",
        Letters[m.Cup.typeId], m.From.basePlatform!.Key, m.FromSlot, m.To.basePlatform!.Key, m.ToSlot, m.Delay);

    public void Dispose() => Host.Dispose();
}

/// <summary>A blocker that writes every hit into a shared log with the game time.</summary>
internal sealed class RecordingBlocker : Component, IBlocker
{
    public List<string> log = new();
    public Base? cell;
    public BlockerType Type { get; set; }
    public void SetBase(Base b) => cell = b;
    public void ProcessOpening() => log.Add($"hit {cell?.Key} @{Time.GameTime:0.000}");
    public void Destroy() => log.Add($"destroy {cell?.Key}");
}

internal sealed class RecordingBlockerSpawner(List<string> log) : IBlockerSpawner
{
    public IBlocker? SpawnABlocker(BlockerType t, Transform parent, System.Numerics.Vector3 spawnPos)
    {
        var go = new GameObject("Blocker", parent);
        go.Transform.Position = spawnPos;
        var b = go.AddComponent<RecordingBlocker>();
        b.Type = t;
        b.log = log;
        return b;
    }
}

/// <summary>Grass that logs its shakes and scores its point through the level controller like the real one.</summary>
internal sealed class RecordingGrass : Component, IGrass
{
    public static List<string> LogFor(GameObject go) => go.GetComponent<RecordingGrass>()!.log;
    public List<string> log = new();
    public ILevelController? controller;
    public void Initialize(ILevelController gManager) => controller = gManager;
    public void Shake() => log.Add($"shake @{Time.GameTime:0.000}");

    public void ScorePointThenDestroy()
    {
        log.Add($"grass @{Time.GameTime:0.000}");
        controller?.ScorePoint((int)GameObjective.Grass, Transform.Position);
        Destroy(GameObject);
    }

    public static Template TemplateWith(List<string> log) =>
        new("Grass", go => go.AddComponent<RecordingGrass>().log = log);
}
