using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace Main.Scripts.Entity;

public enum CupState
{
    Empty = 0,
    Occupied = 1,

    /// <summary>Declared for the save format; no rule sets it.</summary>
    Calculated = 2,
}

/// <summary>Progress of a cup's last move to a slot.</summary>
public enum CupMoveState
{
    Idle = 0,
    StartMove = 1,
    MoveDone = 2,
}

/// <summary>The scene side of a cup: flying to a slot, rising into a carton and dropping in.</summary>
public interface IVisual
{
    /// <summary>Rises to local height <paramref name="offsetY"/> after <paramref name="waitDuration"/>, then closes its lid.</summary>
    void MoveUp(float offsetY, int index, float waitDuration);

    /// <summary>Flies to slot <paramref name="index"/> of the tray <paramref name="parent"/>, starting after <paramref name="delayTime"/>.</summary>
    Tween MoveTo(Transform parent, int index, float delayTime);

    /// <summary>Drops into the carton <paramref name="parent"/>.</summary>
    Tween MoveDown(Transform parent);
}

/// <summary>
/// The content of one tray slot: a cup of a colour, or nothing (an empty slot holds a cup in state
/// <see cref="CupState.Empty"/>, never a missing entry). Cups move between slots as whole objects.
/// </summary>
public class Cup
{
    public CupState state;

    /// <summary>The colour, a <see cref="CupType"/> value; 0 for an empty slot.</summary>
    public int typeId;

    public IVisual? visual;
    public CupMoveState moveState;

    public Cup(Cup other)
    {
        state = other.state;
        typeId = other.typeId;
        visual = other.visual;
        moveState = CupMoveState.Idle;
    }

    public Cup(CupState state, int typeId)
    {
        this.state = state;
        this.typeId = typeId;
    }

    public Cup(CupState state, int typeId, IVisual? visual) : this(state, typeId) => this.visual = visual;

    public bool IsEmpty => state == CupState.Empty;

    public bool IsOccupied => state == CupState.Occupied;

    public void SetEmpty() => state = CupState.Empty;

    /// <summary>
    /// Six cups with the colours <paramref name="indexes"/>[0..5], of which the first n hold a cup and the rest are
    /// empty, n drawn uniformly from <paramref name="first"/> to <paramref name="last"/> inclusive.
    /// </summary>
    public static Cup[] GetRandomCups(int[] indexes, int first, int last)
    {
        var cups = new Cup[GameConstant.TRAY_CAPACITY];
        for (var i = 0; i < cups.Length; i++) cups[i] = new Cup(CupState.Occupied, indexes[i]);
        var random = EngineHost.Current?.Random ?? Random.Shared;
        var n = random.Next(first, last + 1);
        for (var i = n; i < cups.Length; i++) cups[i] = new Cup(CupState.Empty, 0);
        return cups;
    }

    /// <summary>
    /// Sends the cup to a slot. The move counts as started at once (an empty cup has nothing to show and stays
    /// started); a visible cup is done when its flight lands.
    /// </summary>
    public void MoveTo(Transform parent, int index, float delayTime)
    {
        moveState = CupMoveState.StartMove;
        if (visual is null) return;
        visual.MoveTo(parent, index, delayTime).OnComplete(_onMoveDone ??= MarkMoveDone);
    }

    // Made once a cup: a sort sends dozens of cups at a time.
    private Action? _onMoveDone;

    private void MarkMoveDone() => moveState = CupMoveState.MoveDone;

    public void MoveUp(float offsetY, int index, float waitDuration) => visual?.MoveUp(offsetY, index, waitDuration);

    public void MoveDown(Transform parent) => visual?.MoveDown(parent);

    public override string ToString() => IsEmpty ? "·" : ((CupType)typeId).ToString();
}

public enum SlotState
{
    Empty = 0,
    Occupied = 1,
    Calculated = 2,
}

/// <summary>An older shape of a slot record; trays hold <see cref="Cup"/>s, no rule uses this.</summary>
public class Slot
{
    public int colorIndex;
    public SlotState State;

    public bool IsEmpty => State == SlotState.Empty;

    public void SetEmpty() => State = SlotState.Empty;

    public void SetColor(int color)
    {
        colorIndex = color;
        State = SlotState.Occupied;
    }
}
