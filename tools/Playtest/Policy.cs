using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Playtest;

/// <summary>
/// The bot's choice of a drop. Every offered piece is tried on every cell where it fits and given a quick score by
/// the cups around the cells; the best few are then dropped on the <see cref="BoardMirror"/>, where the game's own
/// sort says what they pack and what they leave, and are scored by that outcome: trays packed (most for a colour the
/// stage still asks for), grass and toasts won, blockers hit, room left on the table, trays of many colours, and a
/// short look ahead: the best quick score of the pieces still waiting in the row on the board the drop leaves, and a
/// heavy cost when none of them would fit any more. The first of equal scores wins, so a seed plays the same game.
/// </summary>
public sealed class Policy
{
    /// <summary>How many of the best quick scores are tried with the sort.</summary>
    public const int SortedCandidates = 6;

    private const int Colours = 6;
    private const int Objectives = 8;
    private const int NoRoom = -1000;

    private readonly BoardMirror _mirror = BoardMirror.ForThread;
    private readonly List<Candidate> _candidates = new();
    private readonly List<Candidate> _ranked = new();
    private readonly List<int> _cells = new();
    private readonly DropOutcome _outcome = new();
    private readonly int[] _needs = new int[Objectives];
    private readonly int[] _left = new int[Objectives];
    private readonly List<Cup[]> _order = new(2);
    // Cups of each colour on each cell's tray, for the board as loaded and as a drop left it.
    private readonly int[] _counts = new int[GameConstant.BOARD_ROWS * GameConstant.BOARD_COLUMNS * Colours];
    private readonly int[] _loadedCounts = new int[GameConstant.BOARD_ROWS * GameConstant.BOARD_COLUMNS * Colours];
    private readonly List<int> _orderCells = new(2);

    private readonly record struct Candidate(int Place, int Cell, int First, int Second, int Quick);

    /// <summary>The drop to make now: a piece of the row and the cell for its first tray, or null when nothing fits.</summary>
    public (GrabItem piece, Base cell)? Choose(GameManager manager)
    {
        if (Best(manager, null, out var chosen, out _) is not { } offer) return null;
        return (offer.queueItems[chosen.Place]!, manager.allBases[chosen.Cell]);
    }

    /// <summary>
    /// The score of the best drop of the waiting pieces on the board as <paramref name="edit"/> leaves it (a booster's
    /// work tried on the mirror), or null when none of them fits there.
    /// </summary>
    public int? BestScoreAfter(GameManager manager, Action<BoardMirror> edit) =>
        Best(manager, edit, out _, out var score) is null ? null : score;

    private TrayOrderer? Best(GameManager manager, Action<BoardMirror>? edit, out Candidate chosen, out int bestScore)
    {
        chosen = default;
        bestScore = int.MinValue;
        if (manager.TrayOrderer is not { } offer) return null;
        var stage = manager.currentStage < manager.Stages.Count ? manager.Stages[manager.currentStage] : null;
        Array.Clear(_needs);
        if (stage is not null)
            foreach (var m in stage.stageMissions)
                if ((int)m.objective is >= 0 and < Objectives && m.amount > 0) _needs[(int)m.objective] += m.amount;

        _mirror.Load(manager);
        edit?.Invoke(_mirror);
        Recount();
        Array.Copy(_counts, _loadedCounts, _counts.Length);
        _candidates.Clear();
        for (var place = 0; place < offer.queueItems.Length; place++)
        {
            if (!IsOpen(offer, place, out var piece)) continue;
            for (var cell = 0; cell < _mirror.Bases.Count; cell++)
            {
                if (!_mirror.Fits(piece.GrabType, cell, _cells) || _cells.Count > piece.Trays.Count) continue;
                if (manager.inputHandler is { } input && _cells.Exists(k => k < manager.allBases.Count && input.IsReserved(manager.allBases[k]))) continue;
                var quick = 0;
                for (var i = 0; i < _cells.Count; i++) quick += Quick(piece.Trays[i].tray.cups, _cells[i]);
                _candidates.Add(new Candidate(place, cell, _cells[0], _cells.Count > 1 ? _cells[1] : -1, quick));
            }
        }
        if (_candidates.Count == 0) return null;

        // Best quick scores first; the stable sort keeps the row and board order among equals.
        _ranked.Clear();
        _ranked.AddRange(_candidates);
        for (var i = 1; i < _ranked.Count; i++)
        {
            var x = _ranked[i];
            var j = i - 1;
            for (; j >= 0 && _ranked[j].Quick < x.Quick; j--) _ranked[j + 1] = _ranked[j];
            _ranked[j + 1] = x;
        }
        var ranked = _ranked;
        Candidate? best = null;
        var loaded = true;
        for (var n = 0; n < ranked.Count && n < SortedCandidates; n++)
        {
            var c = ranked[n];
            if (!loaded)
            {
                _mirror.Load(manager);
                edit?.Invoke(_mirror);
                Array.Copy(_loadedCounts, _counts, _counts.Length);
            }
            loaded = false;
            var score = Sorted(offer, c);
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        chosen = best!.Value;
        return offer;
    }

    internal static bool IsOpen(TrayOrderer offer, int place, out GrabItem piece)
    {
        piece = null!;
        if (offer.checkSpawns[place] || offer.queueItems[place] is not { } item || !item.Exists()) return false;
        piece = item;
        return !item.IsLeaving && !item.IsTaken && item.Trays.Count > 0;
    }

    /// <summary>Drops the candidate on the mirror and scores what the sort did and the board it left.</summary>
    private int Sorted(TrayOrderer offer, Candidate c)
    {
        var piece = offer.queueItems[c.Place]!;
        _order.Clear();
        _orderCells.Clear();
        if (c.Second < 0)
        {
            _order.Add(piece.Trays[0].tray.cups);
            _orderCells.Add(c.First);
        }
        else
        {
            // As the input handler lands two trays: first the one whose cell has fewer trays around it, the second's on a tie.
            var first = Neighbours(c.First) < Neighbours(c.Second) ? 0 : 1;
            _order.Add(piece.Trays[first].tray.cups);
            _orderCells.Add(first == 0 ? c.First : c.Second);
            _order.Add(piece.Trays[1 - first].tray.cups);
            _orderCells.Add(first == 0 ? c.Second : c.First);
        }
        _mirror.Drop(_order, _orderCells, _outcome);
        Recount();

        Array.Copy(_needs, _left, Objectives);
        var score = 0;
        foreach (var (colour, cell) in _outcome.Packed)
        {
            if (colour is >= 0 and < Colours && _left[colour] > 0) { score += 100; _left[colour]--; }
            else score += 30;
            if (PackedTraySurround.ScoresGrass(_mirror[cell]) && _left[(int)GameObjective.Grass] > 0) { score += 70; _left[(int)GameObjective.Grass]--; }
        }
        foreach (var cell in _outcome.BlockerHits)
        {
            score += _mirror.Blockers[cell] switch
            {
                BlockerType.Toaster when _left[(int)GameObjective.Toaster] > 0 => 60,
                BlockerType.Toaster => 5,
                BlockerType.Box1 => 25,
                BlockerType.Box2 or BlockerType.Box3 => 12,
                BlockerType.MysteryBox => 30,
                BlockerType.Towel => 15,
                _ => 0,
            };
            if (_mirror.Blockers[cell] == BlockerType.Toaster && _left[(int)GameObjective.Toaster] > 0) _left[(int)GameObjective.Toaster]--;
        }
        score += _outcome.Emptied * 10;

        // The board left behind: room, trays of several colours, colours that could fill a tray with a neighbour.
        var free = 0;
        var mixed = 0;
        var ready = 0;
        foreach (var b in _mirror.Bases)
        {
            if (b.State == BaseState.Available) { free++; continue; }
            if (b.State != BaseState.Occupied || b.tray is not { } t) continue;
            mixed += Distinct(b.Key) - 1;
            if (CanFill(b)) ready++;
        }
        score += 6 * Math.Min(free, 10) - 5 * mixed + 4 * ready;
        if (free <= 2) score -= (3 - free) * 40;

        // A short look ahead: the pieces still waiting, on the board this drop leaves.
        var others = false;
        var bestNext = int.MinValue;
        for (var place = 0; place < offer.queueItems.Length; place++)
        {
            if (place == c.Place || !IsOpen(offer, place, out var next)) continue;
            others = true;
            for (var cell = 0; cell < _mirror.Bases.Count; cell++)
            {
                if (!_mirror.Fits(next.GrabType, cell, _cells) || _cells.Count > next.Trays.Count) continue;
                var quick = 0;
                for (var i = 0; i < _cells.Count; i++) quick += Quick(next.Trays[i].tray.cups, _cells[i]);
                if (quick > bestNext) bestNext = quick;
            }
        }
        if (others) score += bestNext == int.MinValue ? NoRoom : bestNext / 2;
        else if (free == 0) score += NoRoom;
        return score;
    }

    private int Neighbours(int cell)
    {
        var n = 0;
        foreach (var b in _mirror.GetAdjacentBase(_mirror[cell].Coordinate))
            if (b.State == BaseState.Occupied) n++;
        return n;
    }

    /// <summary>
    /// The quick score of a tray on a free cell: cups of its colours around it (a colour that can fill a tray scores
    /// most, more when the stage asks for it or a blocker stands beside), grass the stage wants covered, and a small
    /// cost for neighbours sharing no colour and for a cell with no neighbour at all.
    /// </summary>
    private int Quick(Cup[] cups, int cell)
    {
        var around = _mirror.GetAdjacentBase(_mirror[cell].Coordinate);
        var blockersBeside = 0;
        var neighbours = 0;
        foreach (var b in around)
        {
            if (PackedTraySurround.TakesHit(b.State, _mirror.Blockers[b.Key])) blockersBeside++;
            if (b.State == BaseState.Occupied) neighbours++;
        }
        Span<int> mine = stackalloc int[Colours];
        Count(cups, mine);
        var score = 0;
        for (var colour = 0; colour < Colours; colour++)
        {
            if (mine[colour] == 0) continue;
            var total = mine[colour];
            foreach (var b in around)
            {
                if (b.State != BaseState.Occupied || b.tray is null) continue;
                var theirs = _counts[b.Key * Colours + colour];
                total += theirs;
                score += mine[colour] * theirs * 4;
            }
            if (total >= GameConstant.TRAY_CAPACITY) score += 40 + blockersBeside * 12 + (_needs[colour] > 0 ? 20 : 0);
        }
        if (PackedTraySurround.ScoresGrass(_mirror[cell]) && _needs[(int)GameObjective.Grass] > 0) score += 8;
        foreach (var b in around)
        {
            if (b.State != BaseState.Occupied || b.tray is null) continue;
            var shares = false;
            for (var colour = 0; colour < Colours && !shares; colour++) shares = mine[colour] > 0 && _counts[b.Key * Colours + colour] > 0;
            if (!shares) score -= 3;
        }
        if (neighbours == 0) score -= 2;
        return score;
    }

    /// <summary>Some colour of the tray on this cell has, with the trays beside it, cups enough for a whole tray.</summary>
    private bool CanFill(Base cell)
    {
        for (var colour = 0; colour < Colours; colour++)
        {
            var total = _counts[cell.Key * Colours + colour];
            if (total == 0) continue;
            foreach (var b in _mirror.GetAdjacentBase(cell.Coordinate))
                if (b.State == BaseState.Occupied && b.tray is not null) total += _counts[b.Key * Colours + colour];
            if (total >= GameConstant.TRAY_CAPACITY) return true;
        }
        return false;
    }

    /// <summary>Counts the cups of each colour on every tray standing on the mirror.</summary>
    private void Recount()
    {
        Array.Clear(_counts);
        foreach (var b in _mirror.Bases)
            if (b.State == BaseState.Occupied && b.tray is { } t)
                Count(t.cups, _counts.AsSpan(b.Key * Colours, Colours));
    }

    private static void Count(Cup[] cups, Span<int> counts)
    {
        foreach (var c in cups)
            if (c.IsOccupied && c.typeId is >= 0 and < Colours) counts[c.typeId]++;
    }

    private int Distinct(int cell)
    {
        var n = 0;
        for (var colour = 0; colour < Colours; colour++) if (_counts[cell * Colours + colour] > 0) n++;
        return n;
    }
}
