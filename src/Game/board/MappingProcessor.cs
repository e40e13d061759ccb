using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace Main.Scripts.Entity;

/// <summary>A visible cup move decided by the sorting: the cup, the slot it leaves, the slot it goes to and its start delay.</summary>
public readonly record struct CupMove(Cup Cup, Tray From, int FromSlot, Tray To, int ToSlot, float Delay);

/// <summary>
/// A chain of trays seen as one row of slots: position p = 6 × k + s is slot s of the k-th tray.
/// Low positions are the front of the chain, where a colour is gathered.
/// </summary>
public class MappingProcessor
{
    public readonly Dictionary<int, Tray> data = new();
    public readonly int trayCapacity;
    public int totalTray;

    /// <summary>Told of every visible cup move that <see cref="SwapCup"/> makes.</summary>
    public Action<CupMove>? onCupMove;

    // The same trays by position, for the lookups of the sorting's inner loops.
    private Tray[] _trays;

    public MappingProcessor(List<Tray> list, int cTrayCapacity) : this(cTrayCapacity) => Load(list);

    /// <summary>A map of no trays yet, to be given its chain with <see cref="Load"/> (and again for every chain after).</summary>
    public MappingProcessor(int cTrayCapacity)
    {
        _trays = Array.Empty<Tray>();
        trayCapacity = cTrayCapacity;
    }

    /// <summary>Makes <paramref name="list"/> the chain, in its order; the map's storage is kept for the next chain.</summary>
    public void Load(List<Tray> list)
    {
        if (_trays.Length < list.Count) _trays = new Tray[Math.Max(list.Count, 5)];
        data.Clear();
        for (var k = 0; k < list.Count; k++)
        {
            _trays[k] = list[k];
            data[k] = list[k];
        }
        for (var k = list.Count; k < _trays.Length; k++) _trays[k] = null!;
        totalTray = list.Count;
    }

    public int TotalElement => trayCapacity * totalTray;

    public bool IsValid(int index) => index >= 0 && index < TotalElement;

    public Tray GetTrayAt(int index)
    {
        if (!IsValid(index))
        {
            Log.Error("RedFlag invalid index!");
            return UnplacedTray();
        }
        return _trays[index / trayCapacity];
    }

    public Cup GetCupAt(int index)
    {
        if (!IsValid(index))
        {
            Log.Error("RedFlag invalid index!");
            return new Cup(CupState.Empty, 0);
        }
        return _trays[index / trayCapacity].cups[index % trayCapacity];
    }

    public int SlotNumberAt(int index) => index % trayCapacity;

    /// <summary>
    /// Exchanges the cups at two positions. A cup that is not empty starts its flight after
    /// <paramref name="index"/> × <paramref name="delayDeltaTime"/> and advances the stagger counter; an empty one moves at once.
    /// </summary>
    public void SwapCup(int index1, int index2, ref int index, float delayDeltaTime)
    {
        var c1 = GetCupAt(index1);
        var c2 = GetCupAt(index2);
        var tray1 = GetTrayAt(index1);
        var tray2 = GetTrayAt(index2);
        var slot1 = SlotNumberAt(index1);
        var slot2 = SlotNumberAt(index2);
        Place(c1, tray1, slot1, tray2, slot2, ref index, delayDeltaTime);
        Place(c2, tray2, slot2, tray1, slot1, ref index, delayDeltaTime);
    }

    private void Place(Cup cup, Tray from, int fromSlot, Tray to, int toSlot, ref int index, float delayDeltaTime)
    {
        if (cup.IsEmpty)
        {
            to.SetCupAt(toSlot, cup, 0f);
            return;
        }
        var delay = index * delayDeltaTime;
        index++;
        to.SetCupAt(toSlot, cup, delay);
        onCupMove?.Invoke(new CupMove(cup, from, fromSlot, to, toSlot, delay));
    }

    /// <summary>The chain's trays that hold no cup.</summary>
    public List<Tray> GetAllEmptyTrays()
    {
        var list = new List<Tray>();
        for (var k = 0; k < totalTray; k++)
        {
            var t = data[k];
            if (!t.cups.Any(c => c.IsOccupied)) list.Add(t);
        }
        return list;
    }

    /// <summary>The answer for a position outside the chain: a tray on no cell, with six empty slots.</summary>
    private static Tray UnplacedTray()
    {
        var t = new Tray();
        for (var i = 0; i < t.cups.Length; i++) t.cups[i] = new Cup(CupState.Empty, 0);
        return t;
    }
}
