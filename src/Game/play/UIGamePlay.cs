using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// Stand-in for the level screen until the level HUD and its end dialogs are built: a plain overlay over the board.
/// A bar at the top (on a wide window a card at the left) shows the level number, the stage and the current stage's
/// objectives with what is left of each.
/// Three plain panels stand in for the end of a level: "Level complete" with a button to the next level, "Out of
/// space" with revive and retry, and the notice of a level file that cannot be loaded. Its timings follow the real
/// screen's where the level's rules wait on them (an objective point arrives one second after it is scored); what it
/// leaves out is most of the show: no presentation, trails, toasts, banners, coins to collect or tutorial; a won stage
/// and a won level throw confetti over the table.
/// </summary>
public class UIGamePlay : Component
{
    /// <summary>Seconds an objective point takes to reach its slot; a toaster's waits for the bread first.</summary>
    public const float TRAIL_DURATION = 1f;

    public const float TOASTER_TRAIL_DELAY = 1f;

    private static readonly string[] ObjectiveNames = { "Cream", "Violet", "Matcha", "Coffee", "Pink", "Orange", "Toaster", "Grass" };

    /// <summary>The swatch colour of each objective, in <see cref="GameObjective"/> order.</summary>
    public static readonly Color[] ObjectiveColors =
    {
        Color.FromHex("#F4E4C6"), Color.FromHex("#9A7BD6"), Color.FromHex("#8CC15B"), Color.FromHex("#7A5137"),
        Color.FromHex("#F39BBA"), Color.FromHex("#F6A04B"), Color.FromHex("#D2CFC8"), Color.FromHex("#58B45A"),
    };

    public GameManager? gameManager;
    public InputHandler? inputHandler;
    public UserDataSO? userData;

    /// <summary>The booster bar at the bottom of the screen.</summary>
    public UIBooster? uiBooster;

    /// <summary>The result layer: the HUD's frame and the out-of-space screen.</summary>
    public UIResult? uiResult;

    /// <summary>The level's dialogs.</summary>
    public UIGamePlayDialog? uiDialog;

    [ThreadStatic] private static int _tempGold;

    /// <summary>Coins collected from the board after a win, read by the level-complete screen (one value per running game thread).</summary>
    public static int TempGold { get => _tempGold; set => _tempGold = value; }

    public static void SetTempGold(int value) => TempGold = value;

    public Canvas mainUICanvas = null!;
    public Text levelTxt = null!;
    public Text stageTxt = null!;

    /// <summary>The four objective slots of the top bar.</summary>
    public readonly List<ObjectiveSlot> objectives = new();

    public Overlay loadFailureOverlay = null!;

    /// <summary>The bar at the top: the level, the stage and its objectives.</summary>
    public Image topBar = null!;

    private Overlay? _open;
    private RectTransform _objectiveRow = null!;

    /// <summary>
    /// The part of the window the bar leaves to the board and the offer row, in pixels (bottom-left origin): below it,
    /// or to its right when it stands at the side.
    /// </summary>
    public Rect BoardArea
    {
        get
        {
            var w = Screen.Width;
            var h = Screen.Height;
            if (topBar is null || !topBar.GameObject.ActiveInHierarchy) return new Rect(0f, 0f, w, h);
            var bar = topBar.RectTransform.ScreenRect;
            // The booster bar's place counts even while it hides for an aim, so the board never moves under the finger.
            var boosters = uiBooster is { } b && b.Exists() ? b.CoveredArea : (Rect?)null;
            if (Layout == BarLayout.Side)
            {
                var left = Math.Clamp(Math.Max(bar.XMax, boosters?.XMax ?? 0f), 0f, w);
                return new Rect(left, 0f, w - left, h);
            }
            var top = Math.Clamp(bar.Y, 0f, h);
            var floor = Math.Clamp(boosters?.YMax ?? 0f, 0f, top);
            return new Rect(0f, floor, w, top - floor);
        }
    }

    /// <summary>The level-complete dialog is open.</summary>
    public bool IsWinShown => GameObject.FindObjectOfType<LevelCompleteDialog>() is { IsClosing: false };

    /// <summary>The out-of-space screen is up.</summary>
    public bool IsLoseShown => uiResult?.IsLoseShown ?? false;
    public bool IsLoadFailureShown => loadFailureOverlay.IsShown;

    /// <summary>Builds the screen on a new canvas.</summary>
    public static UIGamePlay Create(GameManager gameManager, InputHandler inputHandler, UserDataSO userData)
    {
        var canvas = UiBuilder.Canvas("Level Screen", sortOrder: 10);
        var screen = canvas.GameObject.AddComponent<UIGamePlay>();
        screen.gameManager = gameManager;
        screen.inputHandler = inputHandler;
        screen.userData = userData;
        screen.mainUICanvas = canvas;
        screen.Build(canvas.Transform);
        return screen;
    }

    private void Build(Transform root)
    {
        var bar = topBar = UiTheme.MakePanel("Top Bar", root, new Vector2(0, -150f), new Vector2(1020f, 260f), Anchors.Top);
        bar.RaycastTarget = false;
        levelTxt = UiTheme.MakeTitle("Level", bar.Transform, "Level " + CurrentLevelText, new Vector2(-230f, -52f), new Vector2(480f, 80f), 60f);
        levelTxt.Alignment = TextAlignment.MiddleLeft;
        stageTxt = UiTheme.MakeLabel("Stage", bar.Transform, "", new Vector2(280f, -52f), new Vector2(380f, 64f), 44f,
            TextAlignment.MiddleRight, UiTheme.Muted, Anchors.Top);
        _objectiveRow = UiBuilder.Rect("Objectives", bar.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(0, 82f), new Vector2(960f, 130f));
        for (var i = 0; i < GameConstant.MAX_OBJECTIVE; i++) objectives.Add(ObjectiveSlot.Create(_objectiveRow, i));
        ApplyLayout();

        loadFailureOverlay = Overlay.Create(root, "Load Failure", "",
            ("Retry", UiTheme.Green, UiTheme.GreenEdge, Retry),
            ("Next level", UiTheme.Orange, UiTheme.OrangeEdge, SkipLevel));
    }

    private string CurrentLevelText =>
        (gameManager?.currentLevel is > 0 ? gameManager.currentLevel : userData?.Level ?? 1).ToString(CultureInfo.InvariantCulture);

    // -- Layout -----------------------------------------------------------------------------------

    /// <summary>Windows at least this much wider than tall (width ÷ height) show the bar as a card at the left.</summary>
    public const float SIDE_LAYOUT_ASPECT = 1.15f;

    /// <summary>Room between the bar and the window's edges, in canvas units.</summary>
    public const float BAR_MARGIN = 40f;

    private static readonly Vector2 TopBarSize = new(1020f, 260f);
    private static readonly Vector2 SideBarSize = new(540f, 470f);

    /// <summary>Where the bar sits.</summary>
    public enum BarLayout
    {
        /// <summary>Across the top, above the board (phone-shaped and square windows).</summary>
        Top,

        /// <summary>A card at the top left, beside the board (wide windows), so the board may use the window's whole height.</summary>
        Side,
    }

    public BarLayout Layout { get; private set; }

    private Vector2 _laidOutFor;

    /// <summary>The bar's place for the window's shape: across the top, or beside the board on a wide window.</summary>
    public static BarLayout LayoutFor(float width, float height) =>
        height > 0f && width / height >= SIDE_LAYOUT_ASPECT ? BarLayout.Side : BarLayout.Top;

    protected override void LateUpdate()
    {
        if (_laidOutFor != new Vector2(Screen.Width, Screen.Height)) ApplyLayout();
    }

    /// <summary>
    /// Lays the bar out for the window: across the top, shrunk when the window is narrower than the bar; or as a card at
    /// the top left with the level and stage over a grid of two objectives a row, shrunk when the window is too low.
    /// </summary>
    private void ApplyLayout()
    {
        _laidOutFor = new Vector2(Screen.Width, Screen.Height);
        Layout = LayoutFor(Screen.Width, Screen.Height);
        var canvas = mainUICanvas.RectTransform.Rect.Size;
        var bar = topBar.RectTransform;
        if (Layout == BarLayout.Top)
        {
            var k = Math.Clamp((canvas.X - 60f) / TopBarSize.X, 0.3f, 1f);
            bar.AnchorMin = bar.AnchorMax = Anchors.Top;
            bar.SizeDelta = TopBarSize;
            bar.AnchoredPosition = new Vector2(0f, -20f - TopBarSize.Y * 0.5f * k);
            bar.Transform.LocalScale = new Vector3(k, k, 1f);
            Place(levelTxt.RectTransform, new Vector2(-230f, -52f), new Vector2(480f, 80f));
            levelTxt.Alignment = TextAlignment.MiddleLeft;
            Place(stageTxt.RectTransform, new Vector2(280f, -52f), new Vector2(380f, 64f));
            stageTxt.Alignment = TextAlignment.MiddleRight;
            _objectiveRow.AnchoredPosition = new Vector2(0f, 82f);
            _objectiveRow.SizeDelta = new Vector2(960f, 130f);
        }
        else
        {
            var k = Math.Clamp((canvas.Y - 2f * BAR_MARGIN) / SideBarSize.Y, 0.3f, 1f);
            bar.AnchorMin = bar.AnchorMax = Anchors.TopLeft;
            bar.SizeDelta = SideBarSize;
            bar.AnchoredPosition = new Vector2(BAR_MARGIN + SideBarSize.X * 0.5f * k, -BAR_MARGIN - SideBarSize.Y * 0.5f * k);
            bar.Transform.LocalScale = new Vector3(k, k, 1f);
            Place(levelTxt.RectTransform, new Vector2(0f, -66f), new Vector2(460f, 80f));
            levelTxt.Alignment = TextAlignment.MiddleCenter;
            Place(stageTxt.RectTransform, new Vector2(0f, -132f), new Vector2(460f, 56f));
            stageTxt.Alignment = TextAlignment.MiddleCenter;
            _objectiveRow.AnchoredPosition = new Vector2(0f, 160f);
            _objectiveRow.SizeDelta = new Vector2(480f, 260f);
        }
        foreach (var slot in objectives) slot.Arrange(Layout);
    }

    private static void Place(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    // -- Objectives -------------------------------------------------------------------------------

    public void InitObjective(StageObjective[] list)
    {
        levelTxt.Value = "Level " + CurrentLevelText;
        SetObjectiveData(list);
    }

    public void ShowNextObjective(StageObjective[] list) => SetObjectiveData(list);

    /// <summary>One slot per objective of the stage, in order, each with what is left of it.</summary>
    public void SetObjectiveData(StageObjective[] list)
    {
        for (var i = 0; i < objectives.Count; i++)
        {
            var slot = objectives[i];
            if (i < list.Length) slot.Show((int)list[i].objective, list[i].amount, list.Length);
            else slot.Hide();
        }
    }

    /// <summary>The level's opening: here the first pieces are dealt at once and the intro is over.</summary>
    public void PlayStartObjectiveAnimation(Action? onAnimationComplete, Action? onAllComplete)
    {
        onAnimationComplete?.Invoke();
        onAllComplete?.Invoke();
        uiResult?.TweenInUI(null);
    }

    /// <summary>The first-time tutorial; not shown by this screen.</summary>
    public void SpawnTut() { }

    /// <summary>
    /// A point of objective <paramref name="typeId"/> scored at <paramref name="startPosition"/>: it reaches slot
    /// <paramref name="index"/> after the trail's time, the level is told, and the slot shows <paramref name="value"/>.
    /// </summary>
    public void PlayObjectiveAnimation(Vector3 startPosition, int index, int value, int typeId, bool isStageClear, bool isLastStage, Action? onMoveComplete)
    {
        if (index > GameConstant.MAX_OBJECTIVE - 1)
        {
            Log.Info("RedFlag Invalid objective index!");
            return;
        }
        var wait = TRAIL_DURATION + (typeId == (int)GameObjective.Toaster ? TOASTER_TRAIL_DELAY : 0f);
        Invoke(wait, () =>
        {
            if (isStageClear && !isLastStage)
                foreach (var slot in objectives) slot.Hide();
            onMoveComplete?.Invoke();
            if (index < objectives.Count) objectives[index].SetValue(value);
        });
    }

    /// <summary>A stage is won: confetti over the table.</summary>
    public void PlayClearStageAnimation() => Celebration.Throw(Camera.Main, BoardArea, levelWon: false);

    /// <summary>The level is won: the bigger confetti show over the table.</summary>
    public void PlayClearLevelAnimation() => Celebration.Throw(Camera.Main, BoardArea, levelWon: true);

    public void ShowCollect() { }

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

    /// <summary>The level is won: the HUD slides out and the level-complete dialog opens.</summary>
    public void ShowWin() => uiResult?.ShowWin();

    /// <summary>The level file cannot be played: the notice, with a retry and a way on to the next level.</summary>
    public void ShowLoadFailure(int level)
    {
        loadFailureOverlay.title.Value = string.Format(CultureInfo.InvariantCulture, "Level {0} could not be loaded", level);
        loadFailureOverlay.SetNote("The reason is in the log.");
        levelTxt.Value = "Level " + level.ToString(CultureInfo.InvariantCulture);
        foreach (var slot in objectives) slot.Hide();
        Close();
        Open(loadFailureOverlay);
    }

    /// <summary>The out-of-space screen closes, if it is showing (a booster is the player's way out of it).</summary>
    public void CloseUI()
    {
        if (uiResult is { IsLoseShown: true }) uiResult.CloseUI();
    }

    private void Open(Overlay overlay)
    {
        _open = overlay;
        overlay.Show();
        inputHandler?.ToogleBlockInput(true);
    }

    private void Close()
    {
        if (_open is null) return;
        _open.Hide();
        _open = null;
        inputHandler?.ToogleBlockInput(false);
        inputHandler?.ToggleClickAdBlocker(true);
    }

    private void Retry() => ScenesManager.Instance.LoadSceneGamePlay();

    /// <summary>Plays the level after one that cannot be loaded, leaving the stored level as it is until a level is won.</summary>
    private void SkipLevel()
    {
        var level = gameManager?.currentLevel ?? userData?.Level ?? 1;
        GameAssets.For(Host).levelOverride = GameConstant.NextLevel(level);
        ScenesManager.Instance.LoadSceneGamePlay();
    }

    /// <summary>One objective of the top bar: a colour swatch, its name and what is left of it.</summary>
    public sealed class ObjectiveSlot
    {
        public RectTransform root = null!;
        /// <summary>The round well behind the objective's picture.</summary>
        public Image swatch = null!;

        /// <summary>The objective's picture (<see cref="ObjectiveIcons"/>).</summary>
        public Image icon = null!;
        public Text label = null!;
        public Text count = null!;
        public int typeId = -1;

        private int _index;
        private int _inUse = 1;
        private BarLayout _layout;

        public bool IsShown => root.GameObject.ActiveSelf;

        /// <summary>What the slot shows: the remaining count, or "Done".</summary>
        public string CountText => count.Value;

        public static ObjectiveSlot Create(RectTransform row, int index)
        {
            var slot = new ObjectiveSlot { _index = index };
            slot.root = UiBuilder.Rect("Objective " + index, row.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(230f, 120f));
            slot.swatch = UiBuilder.Image("Swatch", slot.root.Transform, Anchors.Left, Anchors.Left, new Vector2(50f, 0f), new Vector2(92f, 92f), UiTheme.PanelInset, 46f);
            slot.swatch.RaycastTarget = false;
            slot.swatch.OutlineColor = UiTheme.PanelEdge;
            slot.swatch.OutlineWidth = 4f;
            // The objective's picture stands on the round well, a little larger than it.
            slot.icon = UiBuilder.Image("Icon", slot.swatch.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 4f), new Vector2(108f, 108f), Color.White);
            slot.icon.RaycastTarget = false;
            slot.label = UiTheme.MakeLabel("Name", slot.root.Transform, "", new Vector2(168f, 26f), new Vector2(140f, 46f), 36f,
                TextAlignment.MiddleLeft, UiTheme.Muted, Anchors.Left);
            slot.count = UiTheme.MakeLabel("Count", slot.root.Transform, "", new Vector2(168f, -20f), new Vector2(140f, 60f), 54f,
                TextAlignment.MiddleLeft, UiTheme.Title, Anchors.Left);
            slot.root.GameObject.SetActive(false);
            return slot;
        }

        public void Show(int objective, int value, int slotsInUse)
        {
            typeId = objective;
            _inUse = Math.Clamp(slotsInUse, 1, GameConstant.MAX_OBJECTIVE);
            Arrange(_layout);
            icon.Sprite = ObjectiveIcons.For(objective);
            icon.Color = icon.Sprite is null ? Color.Clear : Color.White;
            swatch.Color = objective >= 0 && objective < ObjectiveColors.Length ? Color.Lerp(UiTheme.PanelInset, ObjectiveColors[objective], 0.25f) : UiTheme.PanelInset;
            label.Value = objective >= 0 && objective < ObjectiveNames.Length ? ObjectiveNames[objective] : "?";
            SetValue(value);
            root.GameObject.SetActive(true);
        }

        /// <summary>
        /// Puts the slot in its place among the slots in use: side by side across the top bar; two a row, centred, on
        /// the side card.
        /// </summary>
        public void Arrange(BarLayout layout)
        {
            _layout = layout;
            root.AnchoredPosition = SlotPosition(_index, _inUse, layout);
        }

        /// <summary>Where slot <paramref name="index"/> of <paramref name="inUse"/> slots sits in its row, in canvas units from the row's centre.</summary>
        public static Vector2 SlotPosition(int index, int inUse, BarLayout layout)
        {
            if (layout == BarLayout.Top) return new Vector2((index - (inUse - 1) * 0.5f) * 240f, 0f);
            var rows = (inUse + 1) / 2;
            var row = index / 2;
            var inRow = Math.Min(2, inUse - row * 2);
            return new Vector2((index % 2 - (inRow - 1) * 0.5f) * 240f, ((rows - 1) * 0.5f - row) * 130f);
        }

        public void SetValue(int value) =>
            count.Value = value <= 0 ? "Done" : "x" + value.ToString(CultureInfo.InvariantCulture);

        public void Hide() => root.GameObject.SetActive(false);
    }

    /// <summary>A dimmed screen with a panel, a title, an optional note and one or two buttons; it takes every touch while shown.</summary>
    public sealed class Overlay
    {
        public GameObject root = null!;
        public Text title = null!;
        public Text note = null!;
        public readonly List<Button> buttons = new();

        public bool IsShown => root.ActiveSelf;

        public static Overlay Create(Transform parent, string name, string titleText,
            params (string Label, Color Face, Color Edge, Action OnClick)[] actions)
        {
            var o = new Overlay();
            var dim = UiBuilder.Image(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, UiTheme.Dim);
            o.root = dim.GameObject;
            var panel = UiTheme.MakePanel("Panel", dim.Transform, new Vector2(0, 60f), new Vector2(860f, 620f));
            o.title = UiTheme.MakeTitle("Title", panel.Transform, titleText, new Vector2(0, -120f), new Vector2(760f, 110f));
            o.note = UiTheme.MakeLabel("Note", panel.Transform, "", new Vector2(0, 40f), new Vector2(760f, 70f), 40f, color: UiTheme.Muted);
            for (var i = 0; i < actions.Length; i++)
            {
                var (label, face, edge, onClick) = actions[i];
                var x = actions.Length == 1 ? 0f : (i == 0 ? -200f : 200f);
                o.buttons.Add(UiTheme.MakeButton(label, panel.Transform, label, new Vector2(x, -170f), new Vector2(360f, 150f), face, edge, onClick));
            }
            o.root.SetActive(false);
            return o;
        }

        public Button Button(string label) => buttons.First(b => b.GameObject.Name == label);

        public void SetNote(string text) => note.Value = text;

        public void Show() => root.SetActive(true);

        public void Hide() => root.SetActive(false);
    }
}
