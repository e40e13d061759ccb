using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// Stand-in for the level screen until the level HUD and its end dialogs are built: a plain overlay over the board.
/// A bar at the top shows the level number, the stage and the current stage's objectives with what is left of each.
/// Three plain panels stand in for the end of a level: "Level complete" with a button to the next level, "Out of
/// space" with revive and retry, and the notice of a level file that cannot be loaded. Its timings follow the real
/// screen's where the level's rules wait on them (an objective point arrives one second after it is scored); what it
/// leaves out is only the show: no presentation, trails, toasts, banners, coins to collect or tutorial.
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

    [ThreadStatic] private static int _tempGold;

    /// <summary>Coins collected from the board after a win, read by the level-complete screen (one value per running game thread).</summary>
    public static int TempGold { get => _tempGold; set => _tempGold = value; }

    public static void SetTempGold(int value) => TempGold = value;

    public Canvas mainUICanvas = null!;
    public Text levelTxt = null!;
    public Text stageTxt = null!;

    /// <summary>The four objective slots of the top bar.</summary>
    public readonly List<ObjectiveSlot> objectives = new();

    public Overlay winOverlay = null!;
    public Overlay loseOverlay = null!;
    public Overlay loadFailureOverlay = null!;

    private Overlay? _open;
    private RectTransform _objectiveRow = null!;

    public bool IsWinShown => winOverlay.IsShown;
    public bool IsLoseShown => loseOverlay.IsShown;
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
        var bar = UiTheme.MakePanel("Top Bar", root, new Vector2(0, -150f), new Vector2(1020f, 260f), Anchors.Top);
        bar.RaycastTarget = false;
        levelTxt = UiTheme.MakeTitle("Level", bar.Transform, "Level " + CurrentLevelText, new Vector2(-230f, -52f), new Vector2(480f, 80f), 60f);
        levelTxt.Alignment = TextAlignment.MiddleLeft;
        stageTxt = UiTheme.MakeLabel("Stage", bar.Transform, "", new Vector2(280f, -52f), new Vector2(380f, 64f), 44f,
            TextAlignment.MiddleRight, UiTheme.Muted, Anchors.Top);
        _objectiveRow = UiBuilder.Rect("Objectives", bar.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(0, 82f), new Vector2(960f, 130f));
        for (var i = 0; i < GameConstant.MAX_OBJECTIVE; i++) objectives.Add(ObjectiveSlot.Create(_objectiveRow, i));

        winOverlay = Overlay.Create(root, "Win", "Level complete",
            ("Next level", UiTheme.Green, UiTheme.GreenEdge, GoToNextLevel));
        loseOverlay = Overlay.Create(root, "Out Of Space", "Out of space",
            ("Revive", UiTheme.Green, UiTheme.GreenEdge, Revive),
            ("Retry", UiTheme.Orange, UiTheme.OrangeEdge, Retry));
        loadFailureOverlay = Overlay.Create(root, "Load Failure", "",
            ("Retry", UiTheme.Green, UiTheme.GreenEdge, Retry),
            ("Next level", UiTheme.Orange, UiTheme.OrangeEdge, SkipLevel));
    }

    private string CurrentLevelText =>
        (gameManager?.currentLevel is > 0 ? gameManager.currentLevel : userData?.Level ?? 1).ToString(CultureInfo.InvariantCulture);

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

    public void PlayClearStageAnimation() { }

    public void PlayClearLevelAnimation() { }

    public void ShowCollect() { }

    public void SetUIVisible(bool isActive) => mainUICanvas.GameObject.SetActive(isActive);

    // -- End of a level ---------------------------------------------------------------------------

    /// <summary>The board is stuck: the lose is logged and "Out of space" offers a revive or a retry.</summary>
    public void ShowLose(Action? onLose)
    {
        if (_open is not null) return;
        onLose?.Invoke();
        inputHandler?.ToggleClickAdBlocker(false);
        loseOverlay.SetNote("No piece fits on the table.");
        Open(loseOverlay);
    }

    /// <summary>The short ad break between stages: an interstitial, skipped here, so it closes at once.</summary>
    public void ShowQuickAd(Action? onClose) => ADBridge.instance.ShowInterstitial("Complete_Stage", onClose, true);

    /// <summary>The level is won: "Level complete", whatever else was showing.</summary>
    public void ShowWin()
    {
        Close();
        winOverlay.SetNote("Level " + CurrentLevelText + " cleared!");
        Open(winOverlay);
    }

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

    /// <summary>The revive, paid for by a rewarded ad (which pays at once while ads are off): the board is relieved and play goes on.</summary>
    private void Revive()
    {
        Close();
        ADBridge.instance.ShowRewarded("gameplay_revive", () => gameManager?.Revive(), null);
    }

    private void Retry() => ScenesManager.Instance.LoadSceneGamePlay();

    /// <summary>The next level is stored as the player's level and played.</summary>
    private void GoToNextLevel()
    {
        if (gameManager is null || userData is null) return;
        var won = gameManager.currentLevel;
        userData.level.Value = won + 1;
        userData.MarkHasPlayGame();
        GameEventTracker.LogWinLevel(won);
        GameAssets.For(Host).levelOverride = null;
        ScenesManager.Instance.LoadSceneGamePlay();
    }

    /// <summary>Plays the level after one that cannot be loaded, leaving the stored level as it is until a level is won.</summary>
    private void SkipLevel()
    {
        var level = gameManager?.currentLevel ?? userData?.Level ?? 1;
        GameAssets.For(Host).levelOverride = level + 1;
        ScenesManager.Instance.LoadSceneGamePlay();
    }

    /// <summary>One objective of the top bar: a colour swatch, its name and what is left of it.</summary>
    public sealed class ObjectiveSlot
    {
        public RectTransform root = null!;
        public Image swatch = null!;
        public Text label = null!;
        public Text count = null!;
        public int typeId = -1;

        public bool IsShown => root.GameObject.ActiveSelf;

        /// <summary>What the slot shows: the remaining count, or "Done".</summary>
        public string CountText => count.Value;

        public static ObjectiveSlot Create(RectTransform row, int index)
        {
            var slot = new ObjectiveSlot();
            slot.root = UiBuilder.Rect("Objective " + index, row.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(230f, 120f));
            slot.swatch = UiBuilder.Image("Swatch", slot.root.Transform, Anchors.Left, Anchors.Left, new Vector2(50f, 0f), new Vector2(92f, 92f), Color.White, 46f);
            slot.swatch.RaycastTarget = false;
            slot.swatch.OutlineColor = UiTheme.PanelEdge;
            slot.swatch.OutlineWidth = 4f;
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
            var index = int.Parse(root.GameObject.Name["Objective ".Length..], CultureInfo.InvariantCulture);
            root.AnchoredPosition = new Vector2((index - (slotsInUse - 1) * 0.5f) * 240f, 0f);
            swatch.Color = objective >= 0 && objective < ObjectiveColors.Length ? ObjectiveColors[objective] : Color.Gray;
            label.Value = objective >= 0 && objective < ObjectiveNames.Length ? ObjectiveNames[objective] : "?";
            SetValue(value);
            root.GameObject.SetActive(true);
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
