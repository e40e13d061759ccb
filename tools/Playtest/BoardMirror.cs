using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace CartonCafe.Playtest;

/// <summary>What the game's sort made of one drop on the mirror board.</summary>
public sealed class DropOutcome
{
    /// <summary>The trays that came out one colour and will be packed: their colour and their cell.</summary>
    public readonly List<(int colour, int cell)> Packed = new();

    /// <summary>Cells of the blockers that the packings hit (a blocker beside two packed trays is listed twice).</summary>
    public readonly List<int> BlockerHits = new();

    /// <summary>Trays the sort emptied (they shrink away and free their cell).</summary>
    public int Emptied;

    public void Clear()
    {
        Packed.Clear();
        BlockerHits.Clear();
        Emptied = 0;
    }
}

/// <summary>
/// A bare copy of the level's board on a host of its own, for trying drops without running the scene: the cells with
/// their state and grass, the trays with their cups, and the game's own <see cref="SortManager"/> over the game's
/// <see cref="Graph"/>. Loading copies the real board; a drop lands the piece's trays the way the input handler does
/// (of two, first the one with fewer trays around its cell), runs the sorting pass and reads what it packs, empties
/// and leaves. Nothing is drawn or animated: cups here have no visual, so they only change places.
/// One mirror is made per thread and reused by every play on it.
/// </summary>
public sealed class BoardMirror : ILevelController
{
    private const int Rows = GameConstant.BOARD_ROWS;
    private const int Columns = GameConstant.BOARD_COLUMNS;
    private const int Cells = Rows * Columns;
    private const int Slots = GameConstant.TRAY_CAPACITY;

    [ThreadStatic] private static BoardMirror? _forThread;

    private readonly EngineHost _host;
    private readonly Base[] _bases = new Base[Cells];
    private readonly Tray[] _trays = new Tray[Cells];
    private readonly Tray[] _pieceTrays = new Tray[2];
    private readonly Cup[][] _homeCups = new Cup[Cells + 2][];
    private readonly Graph _graph;
    private readonly SortManager _sorter;
    private readonly List<Tray> _visited = new();
    private readonly int[]?[]?[] _covered = new int[]?[]?[Enum.GetValues<GrabType>().Length];
    private readonly Func<Base, BlockerType> _blockerOf;

    /// <summary>The blocker standing on each cell as loaded (<see cref="BlockerType.None"/> for none).</summary>
    public readonly BlockerType[] Blockers = new BlockerType[Cells];

    private BoardMirror()
    {
        // The mirror's host is never stepped: the thread's own host stays the one game code talks to.
        var previous = EngineHost.Current;
        var context = SynchronizationContext.Current;
        _host = new EngineHost(new HostOptions { Seed = 1 });
        if (previous is not null) previous.MakeCurrent();
        else SynchronizationContext.SetSynchronizationContext(context);
        var root = new GameObject("Mirror", null, _host);
        for (var i = 0; i < Cells; i++)
        {
            _bases[i] = new GameObject("Cell", root.Transform).AddComponent<Base>();
            _bases[i].Initialize(this, i / Columns, i % Columns);
            _trays[i] = MakeTray(root, i);
        }
        _pieceTrays[0] = MakeTray(root, Cells);
        _pieceTrays[1] = MakeTray(root, Cells + 1);
        _graph = new Graph(_bases.ToList(), (Rows, Columns));
        _sorter = new SortManager(this, new Main.Scripts.Scriptables.GameFeelConfigSO());
        _blockerOf = b => Blockers[b.Key];
    }

    private Tray MakeTray(GameObject root, int home)
    {
        var tray = new GameObject("Tray", root.Transform).AddComponent<Tray>();
        var cups = new Cup[Slots];
        for (var k = 0; k < Slots; k++) cups[k] = new Cup(CupState.Empty, 0);
        _homeCups[home] = cups;
        tray.Initialize((Cup[])cups.Clone(), this);
        return tray;
    }

    /// <summary>The mirror of the calling thread.</summary>
    public static BoardMirror ForThread => _forThread ??= new BoardMirror();

    public Base this[int cell] => _bases[cell];

    public IReadOnlyList<Base> Bases => _bases;

    /// <summary>Copies the real board: every cell's state, grass and blocker, and the cups of every tray standing.</summary>
    public void Load(GameManager manager) => Load(manager.allBases);

    /// <summary>Copies a board given by its cells in key order (a level's, or a bare board's).</summary>
    public void Load(IReadOnlyList<Base> real)
    {
        for (var i = 0; i < Cells; i++)
        {
            var b = _bases[i];
            var r = i < real.Count ? real[i] : null;
            b.tray = null;
            b.State = r?.State ?? BaseState.Blocked;
            b.hasGrass = r?.hasGrass ?? false;
            Blockers[i] = r is { State: BaseState.Blocked or BaseState.WaitingForDestroy, blocker: { } blocker } ? blocker.Type : BlockerType.None;
            if (r is { State: BaseState.Occupied, tray: { } t })
            {
                Fill(_trays[i], i, t.cups);
                b.PutTray(_trays[i]);
            }
        }
    }

    private void Fill(Tray tray, int home, Cup[] from)
    {
        var cups = _homeCups[home];
        for (var k = 0; k < Slots; k++)
        {
            var c = cups[k];
            var source = k < from.Length ? from[k] : null;
            c.state = source?.state ?? CupState.Empty;
            c.typeId = source?.typeId ?? 0;
            c.moveState = CupMoveState.Idle;
            tray.cups[k] = c;
        }
    }

    /// <summary>
    /// Lands the trays <paramref name="pieceCups"/> on <paramref name="cells"/> (in that order, each sorted before the
    /// next lands) and tells what the sort did. A packed or emptied tray frees its cell before the next tray lands,
    /// as it has by the time that tray arrives in the game. The board stays as the drop left it.
    /// </summary>
    public void Drop(IReadOnlyList<Cup[]> pieceCups, IReadOnlyList<int> cells, DropOutcome outcome)
    {
        outcome.Clear();
        for (var k = 0; k < cells.Count && k < pieceCups.Count && k < _pieceTrays.Length; k++)
        {
            var cell = _bases[cells[k]];
            var tray = _pieceTrays[k];
            Fill(tray, Cells + k, pieceCups[k]);
            cell.PutTray(tray);
            _visited.Clear();
            _sorter.ArrangeSurroundSelectedTray(tray, _visited);
            foreach (var t in _visited)
            {
                if (t.basePlatform is not { } b) continue;
                if (t.CheckOccupiedSlotSmallerOrEqual(0))
                {
                    outcome.Emptied++;
                    b.ClearTray();
                }
                else if (t.IsFull1Color())
                {
                    outcome.Packed.Add((t.cups[0].typeId, b.Key));
                    PackedTraySurround.AddHits(this, b, _blockerOf, outcome.BlockerHits);
                    b.ClearTray();
                }
                else t.SortNormalTray();
            }
        }
    }

    /// <summary>A hammer's or a rocket's work on one cell: its tray or its blocker gone, the cell free (its grass stays).</summary>
    public void Free(int cell)
    {
        _bases[cell].ClearTray();
        Blockers[cell] = BlockerType.None;
    }

    /// <summary>
    /// The swap's work: the trays on cells <paramref name="a"/> and <paramref name="b"/> trade places and each lands
    /// sorted, the one from <paramref name="a"/> first, as the swap sends them down.
    /// </summary>
    public void Swap(int a, int b, DropOutcome outcome)
    {
        Copy(_bases[a].tray!.cups, _swapCups[0]);
        Copy(_bases[b].tray!.cups, _swapCups[1]);
        _bases[a].ClearTray();
        _bases[b].ClearTray();
        _swapCells[0] = b;
        _swapCells[1] = a;
        Drop(_swapCups, _swapCells, outcome);
    }

    private static void Copy(Cup[] from, Cup[] to)
    {
        for (var k = 0; k < Slots; k++) to[k] = new Cup(from[k].state, from[k].typeId);
    }

    private readonly Cup[][] _swapCups = { new Cup[Slots], new Cup[Slots] };
    private readonly int[] _swapCells = new int[2];

    /// <summary>The cells a piece of type <paramref name="type"/> covers with its first tray on <paramref name="cell"/>, when they are all free here.</summary>
    public bool Fits(GrabType type, int cell, List<int> cells)
    {
        cells.Clear();
        var covered = Covered(type, cell);
        if (covered.Length == 0) return false;
        foreach (var k in covered)
        {
            if (_bases[k].State != BaseState.Available) return false;
            cells.Add(k);
        }
        return true;
    }

    /// <summary>The cells the piece would cover, as the game's graph lays pieces out; empty when it runs off the table.</summary>
    private int[] Covered(GrabType type, int cell)
    {
        var t = (int)type;
        if (t < 0 || t >= _covered.Length) return Array.Empty<int>();
        var byCell = _covered[t] ??= new int[]?[Cells];
        if (byCell[cell] is { } known) return known;
        // The graph's answer does not depend on what stands on the cells, only on the table's shape.
        _graph.GetPair(_bases[cell].Coordinate, type, out var list);
        return byCell[cell] = list.Select(b => b.Key).ToArray();
    }

    // The mirror answers the sort's questions; the level's reactions (blockers, points, coins) are read from the
    // outcome instead: its cells keep no blockers to mark or hit, only their kinds, so what a packing hits is found by
    // the same rule (PackedTraySurround) and written down.
    public List<Base> GetAdjacentBase((int row, int col) coordinate) => _graph.GetAdjacentTable(coordinate);

    public void MarkSurroundBlocker((int row, int col) coordinate) { }

    public void ScoreSurroundBlocker((int row, int col) coordinate) { }

    public void ScorePoint(int typeId, Vector3 position) { }

    public void SpawnCoinInGamePlay(Vector3 position) { }

    /// <summary>Drops tried on the mirror are no play: nothing counts their cups.</summary>
    public ICupsCollectedCounter? CupsCollectedCounter => null;
}
