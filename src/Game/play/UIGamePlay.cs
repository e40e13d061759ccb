using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The level screen's HUD and its front: the level controller calls it, and it forwards to the objective panel
/// (<see cref="uiObjective"/>), the toaster (<see cref="uiToaster"/>), the stage bar (<see cref="uiGameStage"/>), the
/// result layer (<see cref="uiResult"/>) and the in-level dialogs (<see cref="uiDialog"/>).
/// The HUD's frame is the top part (the level, the stage bar with its stars, the streak and the objective slots) and
/// the bottom part (the booster bar): both wait out of view at the start and slide in once the level-start
/// presentation has played. After a win it shows the coins left on the board and the prompt that collects them.
/// On a wide window the top part stands as a card at the top left, beside the board.
/// </summary>
public partial class UIGamePlay : Component
{
    /// <summary>Seconds a toaster's point waits before its trail leaves (the bread pops first).</summary>
    public const float TOASTER_TRAIL_DELAY = 1f;

    public const string LEVEL_FORMAT = "LEVEL {0}";

    public CheatConfigSO? cheatConfig;
    public GameManager? gameManager;
    public InputHandler? inputHandler;
    public UserDataSO? userData;

    public Canvas mainUICanvas = null!;
    public UIResult uiResult = null!;
    public UIObjective uiObjective = null!;

    /// <summary>The booster bar at the bottom of the screen (the frame's bottom part).</summary>
    public UIBooster? uiBooster;

    public UIGamePlayDialog? uiDialog;
    public UIToaster uiToaster = null!;
    public UIGameStage uiGameStage = null!;

    /// <summary>The coin collect prompt: the blinking light behind it and its button.</summary>
    public Image collectCoinImg = null!;
    public Button coinCollectBtn = null!;

    public Text levelTxt = null!;
    public Transform canvasTransform = null!;

    /// <summary>The collect prompt's blink.</summary>
    public Tween? fadeTween;

    /// <summary>The top part of the frame: the level, the stage bar, the streak and the objectives.</summary>
    public Image topBar = null!;

    [ThreadStatic] private static int _tempGold;

    /// <summary>Coins collected from the board after a win, read by the level-complete screen (one value per running game thread).</summary>
    public static int TempGold { get => _tempGold; set => _tempGold = value; }

    public static void SetTempGold(int value) => TempGold = value;

    /// <summary>Raised when the front's win step runs (the level-complete screen comes next).</summary>
    public event Action? onShowWin;

    /// <summary>The HUD's objective slots, in order.</summary>
    public IReadOnlyList<UIObjectiveElement> objectives => uiObjective.objectives;

    /// <summary>Whether the coin collect prompt is showing.</summary>
    public bool IsCollectShown => coinCollectBtn.GameObject.ActiveSelf;

    /// <summary>Builds the screen on a new canvas.</summary>
    public static UIGamePlay Create(GameManager gameManager, InputHandler inputHandler, UserDataSO userData, CheatConfigSO? cheatConfig = null)
    {
        var canvas = UiBuilder.Canvas("Level Screen", sortOrder: 10);
        var screen = canvas.GameObject.AddComponent<UIGamePlay>();
        screen.gameManager = gameManager;
        screen.inputHandler = inputHandler;
        screen.userData = userData;
        screen.cheatConfig = cheatConfig;
        screen.mainUICanvas = canvas;
        screen.canvasTransform = canvas.Transform;
        screen.Build(canvas.Transform);
        return screen;
    }

    protected override void Start()
    {
        coinCollectBtn.OnClick += OnCollectCoin;
        coinCollectBtn.GameObject.SetActive(false);
        collectCoinImg.GameObject.SetActive(false);
        if (cheatConfig is not null)
        {
            SetUIVisible(cheatConfig.isShowUX.Value);
            cheatConfig.isShowUX.Subcribe(SetUIVisible);
        }
        levelTxt.Value = LevelText(CurrentLevel);
    }

    protected override void OnDestroy()
    {
        cheatConfig?.isShowUX.onValueChanged?.RemoveListener(SetUIVisible);
        fadeTween?.Kill();
        _frameTween?.Kill();
    }

    private int CurrentLevel => gameManager?.currentLevel is > 0 ? gameManager.currentLevel : userData?.Level ?? 1;

    public static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, level);

    // -- Objectives -------------------------------------------------------------------------------

    public void InitObjective(StageObjective[] list)
    {
        levelTxt.Value = LevelText(CurrentLevel);
        uiObjective.Initialize(list);
    }

    public void ShowNextObjective(StageObjective[] list) => uiObjective.ShowNextObjective(list);

    /// <summary>
    /// The level-start presentation: the objectives slide through the middle of the screen; then
    /// <paramref name="onAnimationComplete"/> (the first pieces are dealt), the HUD frame slides in, and
    /// <paramref name="onAllComplete"/> (the intro is over).
    /// </summary>
    public void PlayStartObjectiveAnimation(Action? onAnimationComplete, Action? onAllComplete)
    {
        presentationLevelTxt.Value = LevelText(CurrentLevel);
        uiObjective.PlayBigObjectivesAnimation(() => uiResult.TweenInUI(onAllComplete), onAnimationComplete);
    }

    /// <summary>The first-launch tutorial, once it is spawned (it removes itself when done).</summary>
    public UITutorial? tutorial;

    /// <summary>
    /// The first-launch tutorial over the HUD, with the level's camera and controller, driven by the controller's game
    /// steps. The HUD frame stays out of view until the tutorial is done; then it slides in half a second later.
    /// </summary>
    public void SpawnTut()
    {
        tutorial = UITutorial.Create(canvasTransform, gameManager?.mainCamera ?? Camera.Main, gameManager);
        tutorial.onFinished = uiResult.InitVisual;
    }

    /// <summary>
    /// A point of objective <paramref name="typeId"/> scored at world <paramref name="startPosition"/>: its trail
    /// flies to slot <paramref name="index"/> (a toaster's after 1 s, the bread pops first), the controller is told on
    /// arrival and the slot then shows <paramref name="value"/>.
    /// </summary>
    public void PlayObjectiveAnimation(Vector3 startPosition, int index, int value, int typeId, bool isStageClear, bool isLastStage, Action? onMoveComplete)
    {
        if (index > GameConstant.MAX_OBJECTIVE - 1)
        {
            Log.Info("RedFlag Invalid objective index!");
            return;
        }
        if (typeId == (int)GameObjective.Toaster)
            Invoke(TOASTER_TRAIL_DELAY, () => uiObjective.PlayScorePointFX(startPosition, index, value, typeId, isStageClear, isLastStage, onMoveComplete));
        else uiObjective.PlayScorePointFX(startPosition, index, value, typeId, isStageClear, isLastStage, onMoveComplete);
    }

    /// <summary>A stage is won: the "Stage Clear!" banner, and confetti over the table.</summary>
    public void PlayClearStageAnimation()
    {
        uiObjective.ShowClearStage();
        Celebration.Throw(Camera.Main, BoardArea, levelWon: false);
    }

    /// <summary>The level is won: the "Level Complete!" banner, and the bigger confetti show over the table.</summary>
    public void PlayClearLevelAnimation()
    {
        uiObjective.ShowClearLevel();
        Celebration.Throw(Camera.Main, BoardArea, levelWon: true);
    }

    // -- Coins left on the board ------------------------------------------------------------------

    /// <summary>The coin collect prompt: its light blinks (fading to 0 over 1 s and back) under the button.</summary>
    public void ShowCollect()
    {
        fadeTween?.Kill();
        collectCoinImg.Color = collectCoinImg.Color.WithAlpha(1f);
        fadeTween = collectCoinImg.TweenFade(0f, 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo).SetLink(collectCoinImg.GameObject);
        coinCollectBtn.Interactable = true;
        coinCollectBtn.GameObject.SetActive(true);
        collectCoinImg.GameObject.SetActive(true);
        coinCollectBtn.Transform.LocalScale = new Vector3(0.2f);
        coinCollectBtn.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetLink(coinCollectBtn.GameObject);
    }

    /// <summary>The collect button: the coins fly off the board into the coins collected, "+{0}" rises, then the win.</summary>
    private void OnCollectCoin()
    {
        if (!coinCollectBtn.Interactable) return;
        coinCollectBtn.Interactable = false;
        var collected = gameManager?.CollectCoin() ?? 0;
        TempGold = collected;
        fadeTween?.Kill();
        collectCoinImg.GameObject.SetActive(false);
        var at = UiPositions.CanvasPosition(collectCoinImg.RectTransform, _effects);
        coinCollectBtn.Transform.TweenScale(0f, 0.25f).SetEase(Ease.InBack).SetLink(coinCollectBtn.GameObject);
        uiToaster.SpawnToastGold(at, collected, ShowWin);
    }

    public void SetUIVisible(bool isActive) => mainUICanvas.GameObject.SetActive(isActive);

    // -- End of a level ---------------------------------------------------------------------------

    /// <summary>
    /// The board is stuck. With no booster left and too few coins for one, the give-up dialog opens at once;
    /// otherwise the lose is logged and the out-of-space screen shows the boosters as the way out.
    /// </summary>
    public void ShowLose(Action? onLose)
    {
        if (uiResult is null || uiResult.IsEnding) return;
        if (userData is { HasAvailableBooster: false, HasMoneyToBuyBooster: false })
        {
            uiResult.OpenGiveUp();
            return;
        }
        onLose?.Invoke();
        uiResult.ShowLose();
    }

    /// <summary>The quick ad break between stages; <paramref name="onClose"/> runs once it is over.</summary>
    public void ShowQuickAd(Action? onClose)
    {
        if (uiDialog is null) onClose?.Invoke();
        else uiDialog.OpenQuickAdDialog(onClose);
    }

    /// <summary>The level is won: the HUD slides out and the level-complete screen opens.</summary>
    public void ShowWin()
    {
        Log.Info("Level screen: the win, " + TempGold.ToString(CultureInfo.InvariantCulture) + " coins collected from the board");
        onShowWin?.Invoke();
        uiResult.ShowWin();
    }

    /// <summary>The out-of-space screen closes, if it is showing (a booster is the player's way out of it).</summary>
    public void CloseUI()
    {
        if (uiResult is { IsLoseShown: true }) uiResult.CloseUI();
    }

    /// <summary>The level is won: whatever its last drop opened for a stuck board (the out-of-space screen, a give-up on its way or open before a life is spent) goes.</summary>
    public void CloseLoseForWin()
    {
        CloseUI();
        uiResult?.WithdrawGiveUp();
    }

    /// <summary>The level file cannot be played: the notice, with a retry and a way on to the next level.</summary>
    public void ShowLoadFailure(int level)
    {
        loadFailureOverlay.title.Value = string.Format(CultureInfo.InvariantCulture, "Level {0} could not be loaded", level);
        loadFailureOverlay.SetNote("The reason is in the log.");
        levelTxt.Value = LevelText(level);
        foreach (var slot in objectives) slot.SetObjectiveVisible(false);
        SetFrameShown(1f);
        ClosePanel();
        OpenPanel(loadFailureOverlay);
    }
}
