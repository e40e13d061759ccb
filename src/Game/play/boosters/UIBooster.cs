using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The booster bar at the bottom of the level screen: one button per booster with its count, locked until the
/// booster's unlock level and presented once on the first visit of that level. A tap re-rolls the offer at once or
/// puts the board into the booster's aiming mode (the bar gives way to the exit button and a guide, and the table
/// around the board dims); the rocket's aim is one of the column buttons laid over the board's columns. A booster is
/// paid for (an owned use, else its price) only when it is applied; without either the shop opens instead.
/// </summary>
public class UIBooster : Component
{
    /// <summary>Windows at least this wide for their height keep the column buttons at full size.</summary>
    public const float FULL_SIZE_ASPECT = 0.75f;

    /// <summary>The smallest scale of the column buttons.</summary>
    public const float MIN_COLUMN_SCALE = 0.84f;

    /// <summary>The bar's size in canvas units: four buttons across.</summary>
    public static readonly Vector2 BarSize = new(960f, 184f);

    /// <summary>The bar as a card beside the board on a wide window: two rows of two.</summary>
    public static readonly Vector2 SideBarSize = new(540f, 470f);

    public const float BUTTON_SIZE = 164f;

    public UserDataSO? userData;

    /// <summary>The level screen: its out-of-space screen closes when a booster is chosen.</summary>
    public UIGamePlay? uiResult;

    public UIGamePlayDialog? uiDialog;
    public Camera? mainCamera;
    public GameManager? gameManager;
    public InputHandler? inputHandler;

    /// <summary>The rocket fired by the rocket booster.</summary>
    public Template? rocketPrefab;

    public BoosterButton[] boosterButtons = Array.Empty<BoosterButton>();
    public UIFocus? uiFocus;
    public BoosterTutorialManager? boosterTutManager;

    /// <summary>The bar.</summary>
    public Image boosterButtonGroup = null!;

    public Canvas canvas = null!;
    public Button exitButton = null!;
    public UIBoosterGuide uiBoosterGuide = null!;

    /// <summary>The rocket's column buttons' group and its buttons, left to right.</summary>
    public RectTransform clearButtonGroup = null!;
    public Button[] clearColumnBtns = Array.Empty<Button>();

    /// <summary>The scale of the column buttons chosen for the window (see <see cref="ColumnScale"/>).</summary>
    public float columnScale = 1f;

    private Vector2 _laidOutFor;
    private UIGamePlay.BarLayout _layout;

    /// <summary>Whether the column buttons are showing.</summary>
    public bool IsColumnViewShown => clearButtonGroup.GameObject.ActiveSelf;

    /// <summary>Whether the bar is showing (it hides while a booster is being aimed).</summary>
    public bool IsBarShown => boosterButtonGroup.GameObject.ActiveSelf;

    /// <summary>
    /// The level being played: the profile's, or the one played in its place (after a level whose file cannot be
    /// read was skipped, or in a developer scene), so that the bar matches the level shown above it.
    /// </summary>
    private int CurrentLevel => gameManager?.levelOverride ?? userData?.Level ?? 1;

    protected override void Start()
    {
        SetupButtons();
        exitButton.OnClick += LeaveAim;
        for (var k = 0; k < clearColumnBtns.Length; k++)
        {
            var column = k;
            clearColumnBtns[k].OnClick += () => LaunchRocket(column);
        }
        var aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        columnScale = ColumnScale(aspect);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RedFlag scaler {0} {1}", columnScale, aspect));
        PlaceColumnButtons();
        ClearView();
    }

    /// <summary>The column buttons' scale for a window of <paramref name="aspect"/> (width ÷ height): 1 from 0.75, else max(aspect × 1920 / 1080, 0.84).</summary>
    public static float ColumnScale(float aspect) =>
        aspect >= FULL_SIZE_ASPECT ? 1f : MathF.Max(aspect * 1920f / 1080f, MIN_COLUMN_SCALE);

    // -- Set-up -----------------------------------------------------------------------------------

    /// <summary>Each button locked, active, or (on the first visit of its unlock level) presented.</summary>
    public void SetupButtons()
    {
        var level = CurrentLevel;
        for (var index = 0; index < boosterButtons.Length && index < GameConstant.levelBoosterUnlocks.Length; index++)
        {
            var checkLv = GameConstant.levelBoosterUnlocks[index];
            var checkKey = GameConstant.keyBoosterUnlocks[index];
            if (level == checkLv)
            {
                if (PlayerPrefX.GetBool(checkKey, false)) ActiveButton(index);
                else
                {
                    PlayerPrefX.SetBool(checkKey, true);
                    LockButton(index);
                    ToggleAllUnlockButtons(false);
                    TriggerBoosterAnimation(index).Forget("booster unlock presentation");
                }
            }
            else if (checkLv < level) ActiveButton(index);
            else LockButton(index);
        }
    }

    public void ActiveButton(int index)
    {
        var button = boosterButtons[index];
        button.AddListener(GetBoosterAction(index));
        button.ToggleInteract(true);
        if (userData is null) return;
        var counter = userData.GetBoosterAtIndex(index);
        button.UnlockObjective(counter.Value);
        button.Follow(counter);
    }

    public void LockButton(int index)
    {
        var button = boosterButtons[index];
        button.ShowLock();
        button.SetInteractable(false);
    }

    public void ToggleAllUnlockButtons(bool isActive)
    {
        var level = CurrentLevel;
        for (var i = 0; i < boosterButtons.Length; i++)
            if (GameConstant.levelBoosterUnlocks[i] <= level) boosterButtons[i].ToggleInteract(isActive);
    }

    /// <summary>The presentation of a newly unlocked booster, once the level's opening is over; the board waits for its claim.</summary>
    public async Task TriggerBoosterAnimation(int idx)
    {
        await Tasks.WaitUntil(() => gameManager is null || gameManager.IsIntroFinished, this);
        if (inputHandler is not null) inputHandler.isInputBlock = true;
        var target = boosterButtons[idx].GetComponent<RectTransform>()!.ScreenRect.Center;
        void OnAnimationComplete()
        {
            ActiveButton(idx);
            var t = boosterButtons[idx].Transform;
            Tweens.Kill(t);
            var pop = Tweens.Sequence();
            pop.Append(t.TweenScale(1.2f, 0.15f));
            pop.Append(t.TweenScale(1f, 0.1f));
            pop.SetLink(GameObject);
            ToggleAllUnlockButtons(true);
            if (inputHandler is not null) inputHandler.isInputBlock = false;
        }
        if (boosterTutManager is null) OnAnimationComplete();
        else boosterTutManager.Show(idx, new Vector3(target, 0f), OnAnimationComplete);
    }

    public Action GetBoosterAction(int index) => index switch
    {
        0 => HandleReRoll,
        1 => HandleHammer,
        2 => ShowColumnView,
        _ => ShowSwapView,
    };

    // -- Choosing a booster -----------------------------------------------------------------------

    /// <summary>
    /// A booster was tapped: the out-of-space screen closes; without an owned use or its price the shop opens (its
    /// closing re-runs the lose check); otherwise <paramref name="onBoosterAvailable"/> runs.
    /// </summary>
    public void HandleSelectBooster(BoosterType t, Action onBoosterAvailable)
    {
        // Only in play: after the win, or before the level is set up, a booster has nothing to act on.
        if (userData is null || gameManager is { State: not GameState.InGame }) return;
        Log.Debug("RedFlag select booster " + t);
        uiResult?.CloseUI();
        if (!userData.CanUseBooster((int)t))
        {
            uiDialog?.OpenShopDialog(() => gameManager?.CheckThenShowLose());
            return;
        }
        onBoosterAvailable();
    }

    public void HandleReRoll() => HandleSelectBooster(BoosterType.ReRoll, () =>
    {
        userData!.UseBooster((int)BoosterType.ReRoll);
        gameManager?.ResetAllGrabItems();
        AudioManager.Instance.PlayBoosterSoundFX(BoosterFX.ReRoll);
    });

    public void HandleHammer() => HandleSelectBooster(BoosterType.Hammer, () =>
    {
        inputHandler?.ChangeMode(InputMode.BreakOne);
        ToggleButtonGroup(true, BoosterGuide.Hammer);
        uiFocus?.ShowFocus();
    });

    public void ShowColumnView() => HandleSelectBooster(BoosterType.Rocket, () =>
    {
        inputHandler?.ChangeMode(InputMode.BlockAll);
        PlaceColumnButtons();
        ToggleColumnButtons(true);
        ToggleButtonGroup(true, BoosterGuide.Rocket);
        uiFocus?.ShowFocus();
    });

    public void ShowSwapView() => HandleSelectBooster(BoosterType.Swap, () =>
    {
        inputHandler?.ChangeMode(InputMode.Swap);
        ToggleButtonGroup(true, BoosterGuide.Swap);
        uiFocus?.ShowFocus();
    });

    /// <summary>The rocket of column <paramref name="column"/>: it flies by itself; the booster is paid and the aim ends.</summary>
    public void LaunchRocket(int column)
    {
        if (inputHandler is { Mode: not InputMode.BlockAll }) return;
        if (rocketPrefab is null) Log.Warning("RedFlag no rocket to launch");
        else rocketPrefab.Instantiate(GameConstant.RocketStart(column), Quaternion.Identity, null);
        userData?.UseBooster((int)BoosterType.Rocket);
        ClearView();
    }

    /// <summary>
    /// The exit button: the aim ends unpaid, and the lose check runs again, since choosing the booster may have closed
    /// the out-of-space screen of a board that is still stuck.
    /// </summary>
    public void LeaveAim()
    {
        ClearView();
        gameManager?.CheckThenShowLose();
    }

    /// <summary>Ends any aiming mode: the board back to normal (a lifted swap tray lowered), the bar back, the dimmer off.</summary>
    public void ClearView()
    {
        inputHandler?.ChangeMode(InputMode.Normal);
        ToggleButtonGroup(false, BoosterGuide.None);
        uiFocus?.EndFocus();
        ToggleColumnButtons(false);
    }

    public void ToggleButtonGroup(bool isFocus, BoosterGuide guide)
    {
        boosterButtonGroup.GameObject.SetActive(!isFocus);
        exitButton.GameObject.SetActive(isFocus);
        if (isFocus) uiBoosterGuide.Show(guide);
        else uiBoosterGuide.Hide();
    }

    public void ToggleColumnButtons(bool isActive) => clearButtonGroup.GameObject.SetActive(isActive);

    /// <summary>Puts each column button over its column's rocket start, in the group's own (scaled) coordinates.</summary>
    public void PlaceColumnButtons()
    {
        clearButtonGroup.Transform.LocalScale = new Vector3(columnScale);
        var camera = mainCamera ?? Camera.Main;
        if (camera is null) return;
        for (var k = 0; k < clearColumnBtns.Length; k++)
        {
            var rt = clearColumnBtns[k].RectTransform;
            rt.AnchoredPosition = RectTransformUtility.WorldToCanvasPosition(camera, GameConstant.RocketStart(k), clearButtonGroup);
        }
    }

    // -- Layout -----------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (_laidOutFor != new Vector2(Screen.Width, Screen.Height)) ApplyLayout();
    }

    /// <summary>
    /// Across the bottom, under the offer row (phone-shaped and square windows), shrunk when the window is narrower
    /// than the bar; on a wide window a card at the bottom left, under the objectives' card.
    /// </summary>
    public void ApplyLayout()
    {
        _laidOutFor = new Vector2(Screen.Width, Screen.Height);
        _layout = UIGamePlay.LayoutFor(Screen.Width, Screen.Height);
        var size = canvas.RectTransform.Rect.Size;
        var bar = boosterButtonGroup.RectTransform;
        var side = _layout == UIGamePlay.BarLayout.Side;
        var barSize = side ? SideBarSize : BarSize;
        var k = side
            ? Math.Clamp((size.Y * 0.5f - 1.5f * UIGamePlay.BAR_MARGIN) / barSize.Y, 0.3f, 1f)
            : Math.Clamp((size.X - 60f) / barSize.X, 0.3f, 1f);
        bar.AnchorMin = bar.AnchorMax = side ? Anchors.BottomLeft : Anchors.Bottom;
        bar.SizeDelta = barSize;
        bar.AnchoredPosition = side
            ? new Vector2(UIGamePlay.BAR_MARGIN + barSize.X * 0.5f * k, UIGamePlay.BAR_MARGIN + barSize.Y * 0.5f * k)
            : new Vector2(0f, 8f + barSize.Y * 0.5f * k);
        bar.Transform.LocalScale = new Vector3(k, k, 1f);
        for (var i = 0; i < boosterButtons.Length; i++)
            boosterButtons[i].GetComponent<RectTransform>()!.AnchoredPosition = ButtonPosition(i, side);
        var exit = exitButton.RectTransform;
        exit.AnchorMin = exit.AnchorMax = side ? Anchors.BottomLeft : Anchors.Bottom;
        exit.AnchoredPosition = side ? new Vector2(bar.AnchoredPosition.X, UIGamePlay.BAR_MARGIN + 90f * k) : new Vector2(0f, 24f + 90f * k);
        exit.Transform.LocalScale = new Vector3(k, k, 1f);
        var guide = uiBoosterGuide.GetComponent<RectTransform>()!;
        guide.AnchorMin = guide.AnchorMax = side ? Anchors.BottomLeft : Anchors.Bottom;
        guide.AnchoredPosition = side ? new Vector2(bar.AnchoredPosition.X, UIGamePlay.BAR_MARGIN + 300f * k) : new Vector2(0f, 24f + 290f * k);
        guide.Transform.LocalScale = new Vector3(side ? k * 0.58f : k, side ? k * 0.58f : k, 1f);
        if (IsColumnViewShown) PlaceColumnButtons();
    }

    /// <summary>Where button <paramref name="index"/> sits on the bar.</summary>
    public static Vector2 ButtonPosition(int index, bool side) =>
        side ? new Vector2((index % 2 - 0.5f) * 240f, (0.5f - index / 2) * 220f) : new Vector2((index - 1.5f) * 226f, 0f);

    /// <summary>The part of the window the bar covers, in pixels (empty while it is hidden for an aim, so the board keeps its place).</summary>
    public Rect CoveredArea => boosterButtonGroup.RectTransform.ScreenRect;

    // -- Building ---------------------------------------------------------------------------------

    /// <summary>Builds the bar, the exit button, the guide, the column buttons and the unlock presentation on the level screen's canvas.</summary>
    public static UIBooster Create(UIGamePlay screen, UIGamePlayDialog dialogs, UIFocus focus, Camera camera, Template? rocketPrefab)
    {
        var canvas = screen.mainUICanvas;
        var root = canvas.Transform;
        var go = new GameObject("Boosters", root);
        go.AddComponent<RectTransform>();
        var ui = go.AddComponent<UIBooster>();
        var full = go.GetComponent<RectTransform>()!;
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        full.SizeDelta = Vector2.Zero;
        go.AddComponent<BannerRoom>().canvas = canvas;
        ui.canvas = canvas;
        ui.uiResult = screen;
        ui.uiDialog = dialogs;
        ui.gameManager = screen.gameManager;
        ui.inputHandler = screen.inputHandler;
        ui.userData = screen.userData;
        ui.mainCamera = camera;
        ui.rocketPrefab = rocketPrefab;
        ui.uiFocus = focus;

        // The column buttons sit under the bar, over the board.
        ui.clearButtonGroup = UiBuilder.Rect("Column Buttons", full.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(10f));
        ui.clearColumnBtns = Enumerable.Range(0, GameConstant.BOARD_COLUMNS).Select(k => MakeColumnButton(ui.clearButtonGroup, k)).ToArray();

        var bar = ui.boosterButtonGroup = UiTheme.MakePanel("Booster Bar", full.Transform, new Vector2(0, 150f), BarSize, Anchors.Bottom);
        bar.Color = Color.FromHex("#FBEBD4");
        bar.GradientBottom = Color.FromHex("#F1D7B4");
        ui.boosterButtons = Enumerable.Range(0, GameConstant.MAX_BOOSTER)
            .Select(i => BoosterButton.Create(bar.Transform, i, GameConstant.levelBoosterUnlocks[i], ButtonPosition(i, false), BUTTON_SIZE)).ToArray();

        ui.exitButton = DialogBuilder.MakeIconButton("Exit Booster", full.Transform, "Back", new Vector2(0, 100f), new Vector2(380f, 140f),
            UiTheme.Red, UiTheme.RedEdge, IconKind.Cross, null);
        ui.exitButton.RectTransform.AnchorMin = ui.exitButton.RectTransform.AnchorMax = Anchors.Bottom;
        ui.uiBoosterGuide = UIBoosterGuide.Create(full.Transform);

        // Over the out-of-space screen (the boosters are the way out of it), under the level's end and load notices.
        screen.winOverlay.root.Transform.SetAsLastSibling();
        screen.loadFailureOverlay.root.Transform.SetAsLastSibling();

        var tutorials = go.AddComponent<BoosterTutorialManager>();
        ui.boosterTutManager = tutorials;
        ui.ApplyLayout();
        return ui;
    }

    /// <summary>A round red button with a white rocket pointing up the column; it bobs to invite a tap.</summary>
    private static Button MakeColumnButton(RectTransform group, int column)
    {
        var b = UiTheme.MakeButton("Column " + column, group.Transform, "", Vector2.Zero, new Vector2(124f), UiTheme.Red, UiTheme.RedEdge);
        var size = 124f;
        b.GetComponent<Image>()!.CornerRadius = size * 0.5f;
        var face = b.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        face.CornerRadius = size * 0.5f;
        b.Transform.Find("Face/Gloss")!.GameObject.GetComponent<Image>()!.CornerRadius = size * 0.3f;
        var outline = b.GetComponent<Image>()!;
        outline.OutlineColor = Color.White;
        outline.OutlineWidth = 7f;
        var icon = UiBuilder.Image("Icon", face.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(98f), Color.White);
        icon.Sprite = BoosterIcons.For((int)BoosterType.Rocket);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.Transform.LocalRotation = MathX.Euler(0, 0, 45f);
        icon.Transform.TweenLocalMoveY(10f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(column * 0.12f);
        return b;
    }
}
