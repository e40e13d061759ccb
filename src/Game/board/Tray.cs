using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.Entity;

/// <summary>What a tray found when it checked itself after a sort.</summary>
public enum TrayState
{
    /// <summary>No cup left.</summary>
    FullEmpty = 0,
    Normal = 1,

    /// <summary>Six cups of one colour.</summary>
    Full1Color = 2,
}

/// <summary>
/// A plate with six cup slots. It comes in an offered piece, lands on a cell, swaps cups with its neighbours
/// when they are sorted, and leaves packed into a carton (six of one colour), shrunk away (empty) or destroyed.
/// </summary>
public class Tray : Component
{
    public Cup[] cups = new Cup[GameConstant.TRAY_CAPACITY];
    public ICupsCollectedCounter? userData;
    public Base? basePlatform;
    public Template? effectConfettiPrefab;
    public Template? cartonPrefab;
    public GameObject? trayVisual;

    /// <summary>Local height the cups rise to when packing.</summary>
    public float height = 1f;

    /// <summary>Stagger between cups when packing.</summary>
    public float delayTime = 0.08f;

    public ILevelController? gameManager;
    public Transform myTransform = null!;

    /// <summary>The tray rests; false once it packs or shrinks away.</summary>
    public bool isStatic = true;

    public int waitMoveCounter;
    public bool HasProcessed { get; set; }
    public float moveDuration = 1f;
    public Tween? swapMoveTween;

    /// <summary>The carton made when the tray packs.</summary>
    public Carton? Carton { get; private set; }

    public Cup[] Cups => cups;

    public Base? BasePlatform => basePlatform;

    public (int row, int col) Coordinate => basePlatform?.Coordinate ?? (-1, -1);

    protected override void Awake() => myTransform = Transform;

    /// <summary>Takes its cups and the level it plays in, and counts the cups it packs where that level counts them.</summary>
    public void Initialize(Cup[] cupCollections, ILevelController manager)
    {
        cups = cupCollections;
        gameManager = manager;
        userData = manager.CupsCollectedCounter;
        myTransform = Transform;
    }

    public void SetBase(Base b) => basePlatform = b;

    // Queries, all over the six slots in slot order.

    public int GetNumberOfEmptySlot()
    {
        var n = 0;
        foreach (var c in cups) if (c.IsEmpty) n++;
        return n;
    }

    public bool IsFullEmptySlot() => GetNumberOfEmptySlot() == GameConstant.TRAY_CAPACITY;

    public bool CheckOccupiedSlotSmallerOrEqual(int amount)
    {
        var n = 0;
        foreach (var c in cups) if (c.IsOccupied) n++;
        return n <= amount;
    }

    public int GetNumberOfType(int typeId)
    {
        var n = 0;
        foreach (var c in cups) if (c.IsOccupied && c.typeId == typeId) n++;
        return n;
    }

    public bool HasType(int typeId) => GetNumberOfType(typeId) > 0;

    /// <summary>The number of cups when every cup is of colour <paramref name="type"/>; 0 when another colour is there or no cup.</summary>
    public int IsContain1ColorOnly(int type)
    {
        var n = 0;
        foreach (var c in cups)
        {
            if (!c.IsOccupied) continue;
            if (c.typeId != type) return 0;
            n++;
        }
        return n;
    }

    /// <summary>Every slot holds a cup of slot 0's colour.</summary>
    public bool IsFull1Color()
    {
        if (cups.Length == 0) return true;
        var first = cups[0].typeId;
        foreach (var c in cups)
            if (c.IsEmpty || c.typeId != first) return false;
        return true;
    }

    /// <summary>The colours present, in order of first appearance.</summary>
    public List<int> GetTotalCupTypes()
    {
        var list = new List<int>();
        GetTotalCupTypes(list);
        return list;
    }

    /// <summary>Adds the colours present that <paramref name="into"/> does not hold yet, in order of first appearance.</summary>
    public void GetTotalCupTypes(List<int> into)
    {
        foreach (var c in cups)
            if (!c.IsEmpty && !into.Contains(c.typeId)) into.Add(c.typeId);
    }

    /// <summary>One entry per cup whose colour is in <paramref name="typeList"/>, in slot order, repeats kept.</summary>
    public List<int> GetTypeIdsContainIn(List<int> typeList)
    {
        var list = new List<int>();
        GetTypeIdsContainIn(typeList, list);
        return list;
    }

    /// <summary><see cref="GetTypeIdsContainIn(List{int})"/> appended to <paramref name="into"/>.</summary>
    public void GetTypeIdsContainIn(List<int> typeList, List<int> into)
    {
        foreach (var c in cups)
            if (c.IsOccupied && typeList.Contains(c.typeId)) into.Add(c.typeId);
    }

    /// <summary>The most frequent colour and its count; a tie goes to the colour seen first.</summary>
    public (int typeId, int count) GetColorInfo()
    {
        var best = (typeId: -1, count: 0);
        foreach (var type in GetTotalCupTypes())
        {
            var n = 0;
            foreach (var c in cups) if (!c.IsEmpty && c.typeId == type) n++;
            if (n > best.count) best = (type, n);
        }
        return best;
    }

    /// <summary>How many neighbour cells hold a blocker.</summary>
    public int GetNumberBlockerSurround()
    {
        if (gameManager is null || basePlatform is null) return 0;
        var n = 0;
        foreach (var b in gameManager.GetAdjacentBase(Coordinate))
            if (b.State == BaseState.Blocked) n++;
        return n;
    }

    // Operations.

    public void SetCupAt(int index, Cup value, float delayTime)
    {
        cups[index] = value;
        value.MoveTo(Transform, index, delayTime);
    }

    /// <summary>After a sort: an empty tray shrinks away, a one-colour tray packs, any other packs its cups low.</summary>
    public TrayState CheckState()
    {
        var anyCup = false;
        foreach (var c in cups) if (c.IsOccupied) { anyCup = true; break; }
        if (!anyCup)
        {
            PlayFlyDownAnimation();
            basePlatform?.ClearTray(this);
            return TrayState.FullEmpty;
        }
        if (IsFull1Color())
        {
            if (basePlatform is not null)
            {
                basePlatform.State = BaseState.WaitingForDestroy;
                gameManager?.MarkSurroundBlocker(Coordinate);
            }
            PlayFlyAnimation();
            userData?.AddCupsCollected(GameConstant.TRAY_CAPACITY);
            return TrayState.Full1Color;
        }
        SortNormalTray();
        return TrayState.Normal;
    }

    /// <summary>Moves the cups down to the lowest slots, keeping their order; all moves start at once.</summary>
    public void SortNormalTray()
    {
        var i = NextEmpty(0);
        if (i < 0) return;
        for (var j = 1; j < cups.Length; j++)
        {
            if (j <= i || cups[j].IsEmpty) continue;
            cups[j].MoveTo(Transform, i, 0f);
            cups[i].MoveTo(Transform, j, 0f);
            (cups[i], cups[j]) = (cups[j], cups[i]);
            i = NextEmpty(i + 1);
            if (i < 0) return;
        }
    }

    private int NextEmpty(int from)
    {
        for (var k = from; k < cups.Length; k++) if (cups[k].IsEmpty) return k;
        return -1;
    }

    /// <summary>The packing: waits for the last cup, frees the cell, boxes the cups, scores and flies off.</summary>
    public void PlayFlyAnimation() => PackAsync().Forget("tray packing");

    /// <summary>The running packing sequence, from the cups' rise to the fly-off.</summary>
    public Sequence? PackingSequence { get; private set; }

    private async Task PackAsync()
    {
        isStatic = false;

        // 1. The cups still flying in at this moment must land first. The wait is a check made once a frame
        // by the frame loop, never on the spot, so the cell stays on its way out until then.
        var arriving = new List<Cup>();
        foreach (var c in cups) if (c.moveState == CupMoveState.StartMove) arriving.Add(c);
        await Tasks.WaitUntil(() => arriving.TrueForAll(c => c.moveState == CupMoveState.MoveDone), this);

        // 2. The cell is free again; its grass scores, then the blockers around take their hit.
        var coordinate = Coordinate;
        basePlatform?.ClearAndRemoveGrass(this);
        if (basePlatform is not null) gameManager?.ScoreSurroundBlocker(coordinate);

        // 3.-4. The carton, and the cups rising one after another.
        if (cartonPrefab is not null) Carton = cartonPrefab.Instantiate<Carton>(Transform);
        for (var i = 0; i < cups.Length; i++) cups[i].MoveUp(height, i, delayTime * i);
        PackingSequence = BuildPackingSequence();
    }

    /// <summary>
    /// Steps 5 to 8 of the packing on one timeline: the cups drop into the carton once the last one is up, the
    /// plate goes, the carton closes, the tray scores, winds up and flies off to its side, and is destroyed.
    /// </summary>
    private Sequence BuildPackingSequence()
    {
        var p = Transform.Position;
        var right = p.X >= 0f;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(delayTime * 5 + 0.35f);
        sequence.AppendCallback(DropCupsIntoCarton);
        sequence.AppendInterval(1f / 15f);
        sequence.AppendCallback(() => trayVisual?.SetActive(false));
        if (Carton is not null) sequence.Append(Carton.PlayAnimation());
        sequence.AppendCallback(() => gameManager?.ScorePoint(cups[0].typeId, p + new Vector3(0f, 2f, 0f)));
        // The wind-up eases into its lean; the fly-off starts slow and speeds away, so the box is seen leaving the
        // board rather than gone in a frame, and it straightens as it goes.
        sequence.Append(Transform.TweenMoveX(right ? p.X - 0.5f : p.X + 0.5f, 0.3f).SetEase(Ease.OutQuad));
        sequence.Join(Transform.TweenRotate(new Vector3(0f, 0f, right ? -14f : 14f), 0.3f).SetEase(Ease.OutQuad));
        sequence.Append(Transform.TweenMoveX(right ? p.X + 10f : p.X - 10f, 1f).SetEase(Ease.InQuad));
        sequence.Join(Transform.TweenRotate(Vector3.Zero, 1f).SetEase(Ease.OutSine));
        sequence.OnComplete(Destroy);
        sequence.SetLink(GameObject);
        return sequence;
    }

    private void DropCupsIntoCarton()
    {
        if (Carton is not null)
            foreach (var c in cups) c.MoveDown(Carton.Transform);
        AudioManager.Instance.PlaySoundFX(SoundFX.BoxClose, false);
    }

    /// <summary>The empty tray shrinks away over 0.5 s.</summary>
    public void PlayFlyDownAnimation()
    {
        isStatic = false;
        Transform.TweenScale(Vector3.Zero, 0.5f).OnComplete(Destroy);
    }

    public void Destroy()
    {
        basePlatform?.ClearTray(this);
        Destroy(GameObject);
    }

    /// <summary>Removed by a booster, a revive or a re-roll: a burst of confetti, the cell freed.</summary>
    public void DestroyWithEffect()
    {
        effectConfettiPrefab?.Instantiate(Transform.Position, Quaternion.Identity);
        basePlatform?.ClearTray(this);
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (isStatic && basePlatform is not null) gameManager?.SpawnCoinInGamePlay(Transform.Position);
    }

    /// <summary>Lifts the tray to world height <paramref name="yPos"/>, then calls <paramref name="onComplete"/>.</summary>
    public void MoveSwap(float yPos, float moveDuration, Action onComplete)
    {
        swapMoveTween = Transform.TweenMoveY(yPos, moveDuration).OnComplete(onComplete);
    }

    public void MoveSwapDown(float yPos, float moveDuration, Action onComplete)
    {
        swapMoveTween?.Kill();
        MoveSwap(yPos, moveDuration, onComplete);
    }

    public void OnCupArrived() => waitMoveCounter++;

    public override string ToString() => $"Tray {Coordinate} [{string.Join(", ", cups.Select(c => c?.ToString() ?? "?"))}]";
}
