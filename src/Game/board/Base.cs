using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace Main.Scripts.Entity;

/// <summary>What a board cell holds right now.</summary>
public enum BaseState
{
    /// <summary>Empty.</summary>
    Available = 0,

    /// <summary>Holds a tray.</summary>
    Occupied = 1,

    /// <summary>Holds a blocker.</summary>
    Blocked = 2,

    /// <summary>Its tray or blocker is on its way out; free for the lose check, not for a drop.</summary>
    WaitingForDestroy = 3,
}

/// <summary>One table cell of the board: holds at most one tray or a blocker, and may be covered with grass.</summary>
public class Base : Component
{
    /// <summary>Highlight hold time: a cell stays lit this long after the last <see cref="HighLight"/>.</summary>
    public const float coolDown = 0.15f;

    private static readonly Color LitColor = new(0.72f, 1f, 0.6f, 1f);
    private static readonly Color UnlitStartColor = new(0.64f, 1f, 0.63f, 1f);

    public Tray? tray;
    public Transform myTransform = null!;

    /// <summary>The cell's table-top, tinted for highlighting.</summary>
    public MeshRenderer? meshRenderer;

    public bool hasGrass;
    public IGrass? grassObject;
    public IBlocker? blocker;
    public ILevelController? gameManager;
    public float counter;
    public bool isHighLight;
    public Color initialColor = new(0.8823f, 0.8823f, 0.8823f, 1f);

    public BaseState State { get; set; } = BaseState.Available;

    public (int row, int col) Coordinate { get; private set; }

    private Color _tint;

    /// <summary>
    /// The tint of the cell's table-top ("_Tint" of its material). The tile is authored for its resting tint
    /// <see cref="initialColor"/>: at rest it shows its own colour, and other tints shift it by their ratio to the
    /// resting one (the highlight turns it green).
    /// </summary>
    public Color Tint
    {
        get => _tint;
        private set
        {
            _tint = value;
            if (meshRenderer is not null) meshRenderer.Tint = RelativeTint(value, initialColor);
        }
    }

    public Tray? Tray => tray;

    public bool IsOccupied => State == BaseState.Occupied;

    /// <summary>A piece may land here: the cell is empty, or holds an ad tile that opens on the drop.</summary>
    public bool IsAvailable => State == BaseState.Available || IsAdBlockerBase;

    /// <summary>Free for the lose check and the colour rolls: empty, or with its tray or blocker on the way out.</summary>
    public bool IsAvailableForChecking => State is BaseState.Available or BaseState.WaitingForDestroy;

    public bool IsFull => false;

    public bool IsAdBlockerBase => State == BaseState.Blocked && blocker?.Type == BlockerType.AdTile;

    /// <summary>The cell key, row × 4 + column.</summary>
    public int Key => Coordinate.row * GameConstant.BOARD_COLUMNS + Coordinate.col;

    protected override void Awake()
    {
        myTransform = Transform;
        Tint = initialColor;
    }

    private static Color RelativeTint(Color tint, Color rest)
    {
        static float Ratio(float v, float r) => r > 1e-4f ? v / r : v;
        return new Color(Ratio(tint.R, rest.R), Ratio(tint.G, rest.G), Ratio(tint.B, rest.B), Ratio(tint.A, rest.A));
    }

    public void Initialize(ILevelController manager, int row, int col)
    {
        gameManager = manager;
        Coordinate = (row, col);
    }

    public void PutTray(Tray t)
    {
        tray = t;
        State = BaseState.Occupied;
        t.SetBase(this);
        if (hasGrass) grassObject?.SetCovered(true);
    }

    /// <summary>Frees the cell, but only if <paramref name="t"/> is still the tray standing on it.</summary>
    public void ClearTray(Tray t)
    {
        if (tray != t) return;
        ClearTray();
    }

    public void ClearTray()
    {
        State = BaseState.Available;
        if (tray is not null && hasGrass) grassObject?.SetCovered(false);
        tray = null;
    }

    /// <summary>Lights the cell (or shakes its grass) and keeps it lit until 0.15 s pass without another call.</summary>
    public void HighLight()
    {
        if (!isHighLight)
        {
            if (hasGrass) grassObject?.Shake();
            else
            {
                KillHighlightTweens();
                _scaleTween = Transform.TweenScale(1.1f, 0.2f);
                TweenColor(initialColor, LitColor);
            }
            isHighLight = true;
        }
        counter = coolDown;
    }

    protected override void Update()
    {
        if (counter <= 0f) return;
        counter -= Time.DeltaTime;
        if (counter <= 0f) UnHighLight();
    }

    public void UnHighLight()
    {
        isHighLight = false;
        if (hasGrass) return;
        KillHighlightTweens();
        TweenColor(UnlitStartColor, initialColor);
        _scaleTween = Tweens.Sequence()
            .Append(Transform.TweenScale(1.1f, 0.1f))
            .Append(Transform.TweenScale(1f, 0.1f))
            .OnComplete(() => TweenColor(Tint, initialColor))
            .SetLink(GameObject);
    }

    private Tween? _scaleTween;
    private Tween? _colorTween;

    // A new light or unlight takes over from the one still playing, so two never fight over the cell.
    private void KillHighlightTweens()
    {
        _scaleTween?.Kill();
        _colorTween?.Kill();
    }

    /// <summary>Sets the tint to <paramref name="start"/>, then tweens it to <paramref name="end"/> over 0.2 s.</summary>
    public Tween TweenColor(Color start, Color end)
    {
        Tint = start;
        _colorTween?.Kill();
        _colorTween = Tweens.To(() => Tint, c => Tint = c, end, 0.2f).SetTarget(this).SetLink(GameObject);
        return _colorTween;
    }

    /// <summary>Removes what stands on the cell by force: a tray with its burst, or the blocker.</summary>
    public void DestroyObject()
    {
        switch (State)
        {
            case BaseState.Occupied:
                tray?.DestroyWithEffect();
                break;
            case BaseState.Blocked:
                blocker?.Destroy();
                break;
        }
    }

    public void SetBaseLayer(int layerNumber) => GameObject.Layer = layerNumber;

    // Blockers and grass.

    public void InitializeBlocker(IBlocker b)
    {
        blocker = b;
        State = BaseState.Blocked;
        b.SetBase(this);
    }

    public void ClearBlocker()
    {
        blocker = null;
        State = BaseState.Available;
        Log.Info("RedFlag clear blocker");
    }

    /// <summary>One hit on the blocker here; without force an ad tile is left alone.</summary>
    public void ProcessBlockerLogic(bool isForce)
    {
        if (State is not (BaseState.Blocked or BaseState.WaitingForDestroy)) return;
        if (isForce) blocker?.ProcessOpening();
        else
        {
            if (blocker?.Type == BlockerType.AdTile) return;
            blocker?.ProcessOpening();
        }
        Log.Info("RedFlag process logic!");
    }

    /// <summary>
    /// A neighbour has become one colour: a box on its last ribbon or a mystery box will go with the next hit,
    /// so the cell already counts as on its way out. Without force an ad tile is left alone.
    /// </summary>
    public void MarkWaitForClear(bool isForce)
    {
        if (State != BaseState.Blocked) return;
        var type = blocker?.Type ?? BlockerType.None;
        if (!isForce && type == BlockerType.AdTile) return;
        var isBox = type is BlockerType.Box1 or BlockerType.Box2 or BlockerType.Box3;
        var isMystery = type == BlockerType.MysteryBox;
        Log.Info($"RedFlag mark wait for clear BoxBlocker {isBox} MysteryBoxBlocker {isMystery}");
        if (type == BlockerType.Box1 || isMystery) State = BaseState.WaitingForDestroy;
    }

    public void ForceProcessingOpening() => blocker?.ProcessOpening();

    public void MarkClear() => State = BaseState.WaitingForDestroy;

    /// <summary>One point of objective <paramref name="typeId"/>, flying from this cell.</summary>
    public void Score(int typeId) => gameManager?.ScorePoint(typeId, Transform.Position);

    public void InitializeGrass(IGrass grass)
    {
        grassObject = grass;
        hasGrass = true;
    }

    /// <summary>The cell lets go of its tray and becomes free; grass here scores its point and goes.</summary>
    public void ClearAndRemoveGrass()
    {
        tray = null;
        State = BaseState.Available;
        if (!hasGrass) return;
        hasGrass = false;
        grassObject?.ScorePointThenDestroy();
    }

    /// <summary>The same, but only while <paramref name="t"/> is the tray standing here.</summary>
    public void ClearAndRemoveGrass(Tray t)
    {
        if (tray != t) return;
        ClearAndRemoveGrass();
    }

    /// <summary>
    /// The rocket passes over the cell: a toaster's cell and an ad tile's cell stay as they are (nothing but its ad
    /// opens an ad tile, so the cell under it must not become free); any other cell goes free with its grass.
    /// A blocker still standing here is removed by force first: the rocket may touch the cell before the blocker on
    /// it, and a cell must never be free (open to a drop) under a blocker. A blocker that stays keeps its cell.
    /// </summary>
    public void ClearRocket()
    {
        if (blocker is { } standing)
        {
            if (standing.Type is BlockerType.Toaster or BlockerType.AdTile) return;
            standing.Destroy();
            if (blocker is not null) return;
        }
        ClearAndRemoveGrass();
    }

    public override string ToString() => $"Base {Coordinate} {State}";
}
