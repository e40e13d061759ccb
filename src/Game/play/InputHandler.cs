using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;
using Main.Scripts.Entity;
using Libs.Scripts;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// Turns the player's touch into board actions. In the normal mode a touch lifts an offered piece, drags it over the
/// table with the cells under it lit, and drops it: an accepted drop lands the piece's trays on their cells one after
/// the other and hands each landed tray to the level for sorting; a refused one sends the piece back to its place.
/// A tap on an ad tile offers the ad that opens it. The booster modes route the press to the hammer or the swap.
/// </summary>
public partial class InputHandler : Component
{
    /// <summary>Ray casts from the pointer and from a held piece reach this far.</summary>
    public const float RAY_DISTANCE = 100f;

    /// <summary>The ad placement of the board's free slots (ad tiles).</summary>
    public const string FREE_SLOT_PLACEMENT = "gameplay_free_slot";

    /// <summary>Seconds of the swap booster's lift and lowering moves.</summary>
    public const float moveDuration = 0.3f;

    /// <summary>How long after an ad tile's ad hides a missing reward counts as refused.</summary>
    public const float AD_HIDDEN_GRACE = 0.15f;

    private static readonly Vector3 ProbeNudge = new(0.1f, 0f, 0.1f);

    /// <summary>Every tray that has landed on the board lives under this.</summary>
    public Transform? trayContainer;

    public UserDataSO? userData;
    public GameManager? gameManager;
    public Camera? mainCamera;
    public Transform? cameraTransform;

    /// <summary>The hammer the hammer booster swings.</summary>
    public Template? hammerPrefab;

    /// <summary>The table plane, height 0, facing up: the pointer is turned into a point above the board through it.</summary>
    public Plane plane = new(Vector3.UnitY, 0f);

    public bool hasSelected;
    public Transform? targetItem;
    public Vector3 cachedPosition;
    public GrabItem? cachedGrabItem;
    public GameConfigSO gameConfig = new();
    public GameFeelConfigSO gameFeelConfig = new();

    public int swapCounter;
    public float[] swapPositions = { 0.8f, 1.2f };
    public Tray?[] swapTrays = new Tray?[2];

    /// <summary>The world height each swap pick rested at before its lift: leaving the swap lowers it back there.</summary>
    public float[] swapRestHeights = new float[2];

    /// <summary>While true no input is processed (a dialog is open, an unlock animation plays).</summary>
    public bool isInputBlock;

    /// <summary>Whether a tap on an ad tile offers its ad.</summary>
    public bool canClickShowAds = true;

    /// <summary>The reward of the last drop on an ad tile has arrived.</summary>
    public bool hasAdRewardFinish;

    private readonly List<Landing> _landings = new();

    public InputMode Mode { get; private set; } = InputMode.Normal;

    /// <summary>A dropped piece is still on its way to its cells; the lose check waits for its last tray.</summary>
    public bool IsLanding
    {
        get
        {
            _landings.RemoveAll(l => !l.IsAlive);
            return _landings.Count > 0;
        }
    }

    /// <summary>A cell promised to a piece that is landing: no other drop may take it.</summary>
    public bool IsReserved(Base cell)
    {
        foreach (var l in _landings)
            if (l.IsAlive && l.Reserves(cell)) return true;
        return false;
    }

    protected override void Awake()
    {
        mainCamera ??= Camera.Main;
        cameraTransform ??= mainCamera?.Transform;
    }

    protected override void Update()
    {
        var takesInput = !isInputBlock && gameManager is not null && gameManager.State == GameState.InGame;
        // The board stops taking drags (a dialog or the out-of-space screen opened, a booster took over, the level
        // ended): a piece still held goes home, as after a cancelled touch, rather than hang over the board.
        if (!takesInput || Mode != InputMode.Normal) ReleaseHeldPiece();
        if (!takesInput) return;
        if (Mode == InputMode.BlockAll) return;
        if (Mode == InputMode.BreakOne && Input.GetMouseButtonDown(0)) HandleHammer();
        if (Mode == InputMode.Swap && Input.GetMouseButtonDown(0)) HandleSwap();
        if (Mode == InputMode.Normal) HandleDragAndDrop();
    }

    /// <summary>Aims the hammer at the press (the hammer booster).</summary>
    partial void HandleHammer();

    /// <summary>Picks a tray for the swap at the press (the swap booster).</summary>
    partial void HandleSwap();

    // -- Modes and gates ------------------------------------------------------------------------

    /// <summary>Switches the mode; leaving the swap lowers the trays it has lifted so far to where they rested.</summary>
    public void ChangeMode(InputMode m)
    {
        if (m == InputMode.Normal && Mode == InputMode.Swap)
        {
            for (var i = 0; i < swapCounter && i < swapTrays.Length; i++)
                if (swapTrays[i] is { } t && t.Exists()) t.MoveSwapDown(swapRestHeights[i], moveDuration, () => { });
            swapCounter = 0;
        }
        Mode = m;
    }

    public void ToogleBlockInput(bool isBlocked) => isInputBlock = isBlocked;

    public void ToggleClickAdBlocker(bool isActive) => canClickShowAds = isActive;

    public static bool IsInternetAvailable() => ToolUtils.IsInternetAvailable();

    // -- Drag and drop ----------------------------------------------------------------------------

    private void HandleDragAndDrop()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A press on a button of the level screen is the screen's, not the board's.
                if (Host.Ui.PointerOverUi) return;
                if (!TryAdTileTap(touch.Position)) PickUp(touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!hasSelected) return;
                // The held piece may have been taken away meanwhile (a revive replaced the row): the drag is over.
                if (cachedGrabItem is not { } held || !held.Exists() || held.IsLeaving || held.IsTaken)
                {
                    hasSelected = false;
                    return;
                }
                MovePiece(touch.Position);
                HighlightCells();
                break;
            case TouchPhase.Ended:
                if (!hasSelected) return;
                hasSelected = false;
                TryDrop();
                break;
            case TouchPhase.Canceled:
                // A touch the system took away ends the drag: the piece goes home rather than hang in the air.
                ReleaseHeldPiece();
                break;
        }
    }

    /// <summary>Ends a drag without a drop: the held piece goes back to its place in the row.</summary>
    private void ReleaseHeldPiece()
    {
        if (!hasSelected) return;
        hasSelected = false;
        MoveBack();
    }

    /// <summary>A tap on an ad tile offers its ad; the tile opens when the ad pays. The tap is used up either way.</summary>
    private bool TryAdTileTap(Vector2 screen)
    {
        if (!canClickShowAds || mainCamera is null) return false;
        if (!Physics.Raycast(mainCamera.ScreenPointToRay(screen), out var hit, RAY_DISTANCE, GameConstant.AD_LAYER)) return false;
        var cell = hit.GameObject.GetComponentInParent<Base>();
        ADBridge.instance.ShowRewarded(FREE_SLOT_PLACEMENT, () => cell?.ProcessBlockerLogic(true), null);
        return true;
    }

    private void PickUp(Vector2 screen)
    {
        if (mainCamera is null) return;
        hasSelected = Physics.Raycast(mainCamera.ScreenPointToRay(screen), out var hit, RAY_DISTANCE, GameConstant.GRAB_LAYER);
        if (!hasSelected) return;
        var item = hit.GameObject.GetComponentInParent<GrabItem>();
        if (item is null || item.IsLeaving || item.IsTaken)
        {
            hasSelected = false;
            return;
        }
        targetItem = item.Transform;
        // Home is the piece's place in the row, even when it was caught while still sliding in.
        cachedPosition = item.RestingPosition;
        cachedGrabItem = item;
        if (TryGetDragPoint(screen, out var point)) item.ShowSelection(point);
    }

    private void MovePiece(Vector2 screen)
    {
        if (cachedGrabItem is not { } item || !item.Exists()) return;
        if (TryGetDragPoint(screen, out var point)) item.ShowSelected(point);
    }

    /// <summary>Lights the cells the held piece would cover, when it fits there.</summary>
    private void HighlightCells()
    {
        if (cachedGrabItem is not { } item || !item.Exists() || gameManager is null) return;
        if (!ProbeCell(GameConstant.BASE_LAYER, out var cell)) return;
        if (!gameManager.GetDestinationBases(item.GrabType, cell.Coordinate, out var destinations)) return;
        if (destinations.Exists(IsReserved)) return;
        foreach (var b in destinations) b.HighLight();
    }

    /// <summary>
    /// The point a held piece floats at for a screen point: where the pointer's ray meets the table plane, pulled back
    /// along the ray by <see cref="GameConfigSO.distanceRaycastOffset"/>, then shifted by <see cref="GameConfigSO.selectionOffset"/>.
    /// </summary>
    public bool TryGetDragPoint(Vector2 screen, out Vector3 point)
    {
        point = default;
        if (mainCamera is null) return false;
        var ray = mainCamera.ScreenPointToRay(screen);
        var denominator = Vector3.Dot(plane.Normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-6f) return false;
        var d = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / denominator;
        if (d < 0f) return false;
        point = ray.GetPoint(d + gameConfig.distanceRaycastOffset) + gameConfig.selectionOffset;
        return true;
    }

    /// <summary>
    /// The cell under the held piece: a probe along the camera's view from just beside the piece's origin, and a
    /// second one from the other side when the first finds nothing.
    /// </summary>
    public bool ProbeCell(int layerMask, out Base cell)
    {
        cell = null!;
        if (targetItem is null || !targetItem.GameObject.Exists() || cameraTransform is null) return false;
        var forward = cameraTransform.Forward;
        var origin = targetItem.Position;
        if (!Physics.Raycast(origin - ProbeNudge, forward, out var hit, RAY_DISTANCE, layerMask)
            && !Physics.Raycast(origin + ProbeNudge, forward, out hit, RAY_DISTANCE, layerMask)) return false;
        var found = hit.GameObject.GetComponentInParent<Base>();
        if (found is null) return false;
        cell = found;
        return true;
    }

    private void TryDrop()
    {
        var item = cachedGrabItem;
        if (item is null || !item.Exists() || item.IsLeaving || item.IsTaken || gameManager is null) return;
        if (!ProbeCell(GameConstant.BASE_LAYER | GameConstant.AD_LAYER, out var b))
        {
            MoveBack();
            return;
        }
        var fits = gameManager.GetDestinationBases(item.GrabType, b.Coordinate, out var destinations);
        if (!fits || destinations.Exists(IsReserved))
        {
            MoveBack();
            return;
        }
        // Every cell of the piece that holds an ad tile is opened by the one ad; the partner cell of a two-tray
        // piece counts the same as the cell under the piece.
        var adTiles = destinations.FindAll(d => d.IsAdBlockerBase);
        if (adTiles.Count == 0)
        {
            StartLanding(item, destinations);
            return;
        }
        if (!IsInternetAvailable())
        {
            MoveBack();
            return;
        }
        DropOnAdTiles(item, destinations, adTiles);
    }

    /// <summary>
    /// Lets <paramref name="item"/> go over <paramref name="cell"/> as a release of the pointer there would, without
    /// the ray cast: the piece lands when it fits on free cells (ad tiles excluded), and false is returned otherwise.
    /// The playtest bot and scripted players drop pieces through this.
    /// </summary>
    public bool Drop(GrabItem item, Base cell)
    {
        if (!item.Exists() || item.IsLeaving || item.IsTaken || gameManager is null || gameManager.IsNotInGame) return false;
        if (!gameManager.GetDestinationBases(item.GrabType, cell.Coordinate, out var destinations)) return false;
        if (destinations.Exists(IsReserved) || destinations.Exists(d => d.IsAdBlockerBase)) return false;
        StartLanding(item, destinations);
        return true;
    }

    /// <summary>
    /// A drop on ad tiles: the piece stays where it was let go while the ad runs. When the ad pays the tiles open and
    /// the piece lands; when the ad hides (or cannot be shown) without paying, the piece goes home 0.15 s later.
    /// </summary>
    private void DropOnAdTiles(GrabItem item, List<Base> destinations, List<Base> adTiles)
    {
        hasAdRewardFinish = false;
        var rewarded = false;
        ADBridge.instance.ShowCarefulReward(FREE_SLOT_PLACEMENT,
            () =>
            {
                if (rewarded) return;
                rewarded = true;
                foreach (var tile in adTiles) tile.ForceProcessingOpening();
                // Only free cells take the trays: a tile that did not open, or a cell taken meanwhile, sends the piece home.
                if (item.Exists() && !item.IsLeaving && !item.IsTaken
                    && destinations.TrueForAll(d => d.State == BaseState.Available && !IsReserved(d)))
                    StartLanding(item, destinations);
                else MoveBack(item);
                hasAdRewardFinish = true;
            },
            () => ToolUtils.DelayFunction(this, () =>
            {
                if (!rewarded) MoveBack(item);
            }, AD_HIDDEN_GRACE));
    }

    /// <summary>
    /// Lands <paramref name="item"/> on <paramref name="cell"/> as a drop there would, when the piece fits and none of
    /// its cells is promised to another landing or is an ad tile. False, and nothing moves, otherwise.
    /// </summary>
    public bool TryPlace(GrabItem item, Base cell)
    {
        if (!item.Exists() || item.IsLeaving || item.IsTaken || gameManager is null) return false;
        if (!gameManager.GetDestinationBases(item.GrabType, cell.Coordinate, out var destinations)) return false;
        foreach (var d in destinations)
            if (d.State != BaseState.Available || IsReserved(d)) return false;
        StartLanding(item, destinations);
        return true;
    }

    /// <summary>Sends the held (or last held) piece back to its place.</summary>
    public void MoveBack() => MoveBack(cachedGrabItem);

    private void MoveBack(GrabItem? item)
    {
        Log.Info("RedFlag move back!");
        if (item is null || !item.Exists() || item.IsLeaving || item.IsTaken) return;
        item.ShowDeSelection(item.RestingPosition);
    }

    /// <summary>Returns a piece that is held or was last held to its place (the short ad break between stages closed).</summary>
    public void CheckMoveBack()
    {
        if (cachedGrabItem is { } item && item.Exists() && !item.IsTaken && !item.IsLeaving) item.ShowDeSelection(cachedPosition);
    }

    // -- Landing ----------------------------------------------------------------------------------

    private void StartLanding(GrabItem item, List<Base> destinations)
    {
        var landing = new Landing(item, destinations);
        _landings.Add(landing);
        ProcessLogic(item, destinations, landing).Forget("landing of a piece");
    }

    /// <summary>
    /// Lands the piece's trays: one tray at once; of two, first the one whose cell has fewer trays around it (the
    /// second cell's on a tie), and the second only once the first has been sorted.
    /// </summary>
    private async Task ProcessLogic(GrabItem temp, List<Base> destinations, Landing landing)
    {
        if (cachedGrabItem == temp) cachedGrabItem = null;
        temp.ResetTrayRotation();
        temp.MarkSpawnCounter();
        var trays = temp.Trays;
        var manager = gameManager!;

        if (temp.GrabType == GrabType.Single || trays.Count < 2 || destinations.Count < 2)
        {
            var landed = false;
            MoveTray(destinations[0], trays[0].tray, tray =>
            {
                landed = true;
                temp.DestroyObject();
                landing.Finish();
                manager.ArrangeCups(tray);
            });
            await Tasks.WaitUntil(() => landed || !landing.IsAlive, this);
            if (!landed) temp.DestroyObject();
            return;
        }

        var count0 = GetNumberOfAvailableTraysMatch(destinations[0]);
        var count1 = GetNumberOfAvailableTraysMatch(destinations[1]);
        var first = count0 < count1 ? 0 : 1;
        var second = 1 - first;

        var hasFirstTrayArrange = false;
        MoveTray(destinations[first], trays[first].tray, tray =>
        {
            landing.Landed(tray);
            manager.ArrangeCups(tray);
            hasFirstTrayArrange = true;
        });
        await Tasks.WaitUntil(() => hasFirstTrayArrange || !landing.IsAlive, this);
        if (!hasFirstTrayArrange)
        {
            // The first tray was destroyed on its way (a revive cleared its cell): the rest of the piece goes too.
            temp.DestroyObject();
            return;
        }
        var hasSecondTrayArrange = false;
        MoveTray(destinations[second], trays[second].tray, tray =>
        {
            hasSecondTrayArrange = true;
            temp.DestroyObject();
            landing.Finish();
            manager.ArrangeCups(tray);
        });
        await Tasks.WaitUntil(() => hasSecondTrayArrange || !landing.IsAlive, this);
        if (!hasSecondTrayArrange) temp.DestroyObject();
    }

    /// <summary>How many neighbour cells of <paramref name="b"/> hold a tray.</summary>
    public int GetNumberOfAvailableTraysMatch(Base b)
    {
        if (gameManager is null) return 0;
        var n = 0;
        foreach (var neighbour in gameManager.GetAdjacentBase(b.Coordinate))
            if (neighbour.State == BaseState.Occupied) n++;
        return n;
    }

    /// <summary>
    /// Lands one tray on one cell: the cell holds it from this moment; the tray glides onto the cell, and when it
    /// arrives it joins the board's layer and container at full size, <paramref name="onComplete"/> runs, and it pops.
    /// </summary>
    public void MoveTray(Base basePlatform, Tray selectedTray, Action<Tray>? onComplete)
    {
        basePlatform.PutTray(selectedTray);
        var target = basePlatform.Transform.Position + gameConfig.trayLandingBaseOffset;
        selectedTray.Transform.TweenMove(target, gameFeelConfig.trayLandingDuration)
            .SetEase(AsEase(gameFeelConfig.trayLandingEaseType))
            .OnComplete(() =>
            {
                // Out of the piece before anything can discard the piece: destroying an object marks everything
                // under it at once, so a tray still inside would go with it.
                selectedTray.GameObject.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
                if (trayContainer is not null && trayContainer.GameObject.Exists()) selectedTray.Transform.SetParent(trayContainer, true);
                selectedTray.Transform.LocalScale = Vector3.One;
                onComplete?.Invoke(selectedTray);
                AudioManager.Instance.PlayPopTray();
            });
    }

    /// <summary>The landing callback of the swap booster: sorts around the tray.</summary>
    public void ArrangeCup(Tray t) => gameManager?.ArrangeCups(t);

    // The tuning names its eases by the same names the engine uses.
    private static Ease AsEase<T>(T value) where T : struct, Enum =>
        value is Ease e ? e : Enum.TryParse<Ease>(value.ToString(), out var parsed) ? parsed : Ease.Linear;

    /// <summary>One accepted drop on its way: its cells are promised to it until its last tray has landed.</summary>
    private sealed class Landing(GrabItem item, List<Base> cells)
    {
        private readonly List<Tray> _flying = item.Trays.Select(t => t.tray).ToList();
        private bool _finished;

        public void Finish() => _finished = true;

        /// <summary>A tray has arrived on its cell.</summary>
        public void Landed(Tray tray) => _flying.Remove(tray);

        /// <summary>Still on its way: not finished, and the trays still flying are there (a tray destroyed on its way ends it).</summary>
        public bool IsAlive
        {
            get
            {
                if (_finished) return false;
                foreach (var tray in _flying)
                    if (!tray.Exists() || tray.IsDestroying) return false;
                return true;
            }
        }

        public bool Reserves(Base cell) => cells.Contains(cell);
    }
}
