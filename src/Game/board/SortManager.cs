using Main.Scripts.Entity;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// Gathers cup colours after a tray arrives on a cell. One synchronous pass decides every move, spreading from
/// the arrived tray through every connected tray; the cups then fly with a fixed stagger, and every visited
/// tray checks itself (packs, shrinks away or compacts).
/// </summary>
public class SortManager
{
    public ILevelController gameManager;
    public GameFeelConfigSO gameFeelConfig;

    /// <summary>Visible cup moves issued so far in the current pass.</summary>
    public int delayCounter;

    /// <summary>Told of every visible cup move, in the order the pass decides them.</summary>
    public event Action<CupMove>? onCupMoved;

    // Buffers of one pass, reused by every pass so that a sort allocates nothing once warm. Each is dead before the
    // walk goes on to a neighbour (the only recursion), so one of each serves every depth.
    private readonly List<int> _colours = new(GameConstant.TRAY_CAPACITY);
    private readonly List<int> _tally = new(5 * GameConstant.TRAY_CAPACITY);
    private readonly List<int> _checks = new(GameConstant.TRAY_CAPACITY);
    private readonly List<int> _checkCounts = new(GameConstant.TRAY_CAPACITY);
    private readonly List<Tray> _candidates = new(4);
    private readonly List<Tray> _chain = new(5);
    private ChainKey[] _keys = new ChainKey[5];
    private readonly MappingProcessor _map;
    private readonly List<Tray> _visited = new(24);
    private bool _arranging;

    public SortManager(ILevelController gManager, GameFeelConfigSO config)
    {
        gameManager = gManager;
        gameFeelConfig = config;
        _map = new MappingProcessor(GameConstant.TRAY_CAPACITY) { onCupMove = RaiseCupMoved };
    }

    private void RaiseCupMoved(CupMove move) => onCupMoved?.Invoke(move);

    /// <summary>The whole pass around <paramref name="selectedTray"/>, then the state checks in visiting order.</summary>
    public List<Tray> ArrangeCups(Tray selectedTray)
    {
        var visited = new List<Tray>();
        ArrangeCups(selectedTray, visited);
        return visited;
    }

    /// <summary>
    /// The level's drop: <see cref="ArrangeCups(Tray)"/> into a list the sorter keeps, so a drop allocates no list.
    /// The list is the sorter's own and is overwritten by the next drop.
    /// </summary>
    public void ArrangeCupsInPlace(Tray selectedTray)
    {
        // A state check that landed another tray at once would sort while the visited list is still being walked.
        if (_arranging)
        {
            ArrangeCups(selectedTray);
            return;
        }
        _arranging = true;
        try
        {
            _visited.Clear();
            ArrangeCups(selectedTray, _visited);
        }
        finally
        {
            _arranging = false;
        }
    }

    private void ArrangeCups(Tray selectedTray, List<Tray> visited)
    {
        delayCounter = 0;
        ArrangeSurroundSelectedTray(selectedTray, visited);
        for (var i = 0; i < visited.Count; i++) visited[i].CheckState();
    }

    /// <summary>Arranges the colours of one tray with its neighbours, then walks on depth first.</summary>
    public void ArrangeSurroundSelectedTray(Tray selectedTray, List<Tray> selectedList)
    {
        selectedList.Add(selectedTray);
        if (selectedTray.IsFullEmptySlot() || selectedTray.IsFull1Color()) return;

        var adjacentBases = gameManager.GetAdjacentBase(selectedTray.Coordinate);
        var colours = _colours;
        colours.Clear();
        selectedTray.GetTotalCupTypes(colours);
        var tally = _tally;
        tally.Clear();
        selectedTray.GetTypeIdsContainIn(colours, tally);
        for (var k = 0; k < adjacentBases.Count; k++)
        {
            var b = adjacentBases[k];
            if (b.State == BaseState.Occupied && b.tray is not null)
                b.tray.GetTypeIdsContainIn(colours, tally);
        }

        // The list can grow while it is walked: a colour pushed out of the front is gathered too.
        var checks = _checks;
        GameUtils.Sort(tally, checks, _checkCounts);
        for (var i = 0; i < checks.Count; i++)
            ArrangeCupType(selectedTray, adjacentBases, checks[i], checks, selectedList);

        for (var k = 0; k < adjacentBases.Count; k++)
        {
            var b = adjacentBases[k];
            if (b.State == BaseState.Occupied && b.tray is not null && !Holds(selectedList, b.tray))
                ArrangeSurroundSelectedTray(b.tray, selectedList);
        }
    }

    /// <summary>Builds the chain for colour <paramref name="currentTypeId"/> around a tray and gathers it.</summary>
    public void ArrangeCupType(Tray selectedTray, List<Base> adjacentBases, int currentTypeId, List<int> checks, List<Tray> selectedList)
    {
        var candidates = _candidates;
        candidates.Clear();
        for (var k = 0; k < adjacentBases.Count; k++)
        {
            var b = adjacentBases[k];
            if (b.State != BaseState.Occupied || b.tray is null) continue;
            var t = b.tray;
            if (Holds(selectedList, t) || !t.HasType(currentTypeId) || t.IsFullEmptySlot()) continue;
            candidates.Add(t);
        }
        if (candidates.Count == 0) return;

        var chain = _chain;
        chain.Clear();
        chain.Add(selectedTray);
        chain.AddRange(candidates);
        // Stable: a tray holding only the colour first, then more blockers around it, more of the colour, more room.
        // Each key is read once, before any tray moves; an insertion sort keeps equals in chain order.
        if (_keys.Length < chain.Count) _keys = new ChainKey[chain.Count];
        var keys = _keys;
        for (var i = 0; i < chain.Count; i++)
        {
            var t = chain[i];
            keys[i] = new ChainKey(t.IsContain1ColorOnly(currentTypeId), t.GetNumberBlockerSurround(), t.GetNumberOfType(currentTypeId), t.GetNumberOfEmptySlot());
        }
        for (var i = 1; i < chain.Count; i++)
        {
            var tray = chain[i];
            var key = keys[i];
            var j = i - 1;
            for (; j >= 0 && ComesBefore(key, keys[j]); j--)
            {
                chain[j + 1] = chain[j];
                keys[j + 1] = keys[j];
            }
            chain[j + 1] = tray;
            keys[j + 1] = key;
        }
        FillType(chain, currentTypeId, checks);
    }

    /// <summary>Whether <paramref name="tray"/> itself is in <paramref name="list"/> (by reference, as trays are compared).</summary>
    private static bool Holds(List<Tray> list, Tray tray)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], tray)) return true;
        return false;
    }

    private readonly record struct ChainKey(int only, int blockers, int count, int room);

    private static bool ComesBefore(in ChainKey a, in ChainKey b)
    {
        if (a.only != b.only) return a.only > b.only;
        if (a.blockers != b.blockers) return a.blockers > b.blockers;
        if (a.count != b.count) return a.count > b.count;
        return a.room > b.room;
    }

    /// <summary>Gathers colour <paramref name="currentTypeId"/> to the front of the chain <paramref name="matchTrays"/>.</summary>
    public void FillType(List<Tray> matchTrays, int currentTypeId, List<int> checks)
    {
        var map = _map;
        map.Load(matchTrays);
        var capacity = map.trayCapacity;
        var step = gameFeelConfig.cupMoveTimeStep;
        var total = map.TotalElement;

        bool IsT(int p) { var c = map.GetCupAt(p); return c.IsOccupied && c.typeId == currentTypeId; }
        bool IsFree(int p) => map.GetCupAt(p).IsEmpty;
        bool IsForeign(int p) { var c = map.GetCupAt(p); return c.IsOccupied && c.typeId != currentTypeId; }

        // R looks from the back for cups of the colour; L is the first unsettled position (it stops at a
        // foreign cup); F is the first empty position up to the end of L's tray.
        var r = total - 1;
        var l = 0;
        var f = 0;

        while (f <= r)
        {
            // Free-slot search.
            bool found;
            var ranPast = false;
            while (true)
            {
                if (f / capacity > l / capacity) { found = false; break; }
                if (IsFree(f)) { found = true; break; }
                f++;
                if (f > r) { ranPast = true; found = false; break; }
            }
            if (ranPast) break;

            if (IsT(r))
            {
                if (l < total && (IsFree(l) || IsT(l)))
                {
                    l++;
                    continue;
                }
                int destination;
                if (!found)
                {
                    destination = l;
                    var displaced = map.GetCupAt(l).typeId;
                    if (!checks.Contains(displaced)) checks.Add(displaced);
                }
                else destination = f;

                if (destination >= r) return;
                map.SwapCup(destination, r, ref delayCounter, step);
                if (found) f++;
                else l++;
            }
            r--;
        }

        // Phase 2: no room was left in the trays up to L's; push what does not belong there to the back.
        if (f / capacity <= l / capacity) return;
        var r2 = total - 1;
        var bound = f / capacity;
        while (l < r2 && l / capacity < bound)
        {
            if (IsFree(r2))
            {
                if (IsForeign(l))
                {
                    map.SwapCup(l, r2, ref delayCounter, step);
                    l++;
                    r2--;
                }
                else l++;
            }
            else r2--;
        }
    }
}
