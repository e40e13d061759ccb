using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The level screen's plain end panels: "Level complete" with a button to the next level, "Out of space" with revive
/// and retry, and the notice of a level file that cannot be loaded. The result layer in this build shows the first two.
/// </summary>
public partial class UIGamePlay
{
    public Overlay winOverlay = null!;
    public Overlay loseOverlay = null!;
    public Overlay loadFailureOverlay = null!;

    private Overlay? _open;

    public bool IsWinShown => winOverlay.IsShown;
    public bool IsLoseShown => loseOverlay.IsShown;
    public bool IsLoadFailureShown => loadFailureOverlay.IsShown;

    private void BuildPanels(Transform root)
    {
        winOverlay = Overlay.Create(root, "Win", "Level complete",
            ("Next level", UiTheme.Green, UiTheme.GreenEdge, GoToNextLevel));
        loseOverlay = Overlay.Create(root, "Out Of Space", "Out of space",
            ("Revive", UiTheme.Green, UiTheme.GreenEdge, Revive),
            ("Retry", UiTheme.Orange, UiTheme.OrangeEdge, GiveUpAndRetry));
        loadFailureOverlay = Overlay.Create(root, "Load Failure", "",
            ("Retry", UiTheme.Green, UiTheme.GreenEdge, Retry),
            ("Next level", UiTheme.Orange, UiTheme.OrangeEdge, SkipLevel));
    }

    /// <summary>"Level complete", whatever else was showing.</summary>
    public void ShowWinPanel()
    {
        ClosePanel();
        winOverlay.SetNote(LevelText(CurrentLevel) + " cleared!");
        OpenPanel(winOverlay);
    }

    /// <summary>"Out of space" with a revive and a retry; taps on ad tiles are off meanwhile.</summary>
    public void ShowLosePanel()
    {
        if (_open is not null) return;
        inputHandler?.ToggleClickAdBlocker(false);
        loseOverlay.SetNote("No piece fits on the table.");
        OpenPanel(loseOverlay);
    }

    /// <summary>"Out of space" closes, if it is showing.</summary>
    public void CloseLosePanel()
    {
        if (_open == loseOverlay) ClosePanel();
    }

    private void OpenPanel(Overlay overlay)
    {
        _open = overlay;
        overlay.Show();
        inputHandler?.ToogleBlockInput(true);
    }

    private void ClosePanel()
    {
        if (_open is null) return;
        _open.Hide();
        _open = null;
        inputHandler?.ToogleBlockInput(false);
        inputHandler?.ToggleClickAdBlocker(true);
    }

    /// <summary>The revive, paid for by a rewarded ad (which pays at once while ads are off): the board is relieved and play goes on.</summary>
    internal void Revive()
    {
        ClosePanel();
        ADBridge.instance.ShowRewarded("gameplay_revive", () => gameManager?.Revive(), null);
    }

    private void Retry() => ScenesManager.Instance.LoadSceneGamePlay();

    /// <summary>The lost level is given up: it takes a heart (none while infinite lives run), and the level starts again.</summary>
    private void GiveUpAndRetry()
    {
        userData?.ConsumeHeart();
        Retry();
    }

    /// <summary>The next level is stored as the player's level and played.</summary>
    private void GoToNextLevel()
    {
        if (gameManager is null || userData is null) return;
        var won = gameManager.currentLevel;
        userData.level.Value = GameConstant.NextLevel(won);
        userData.MarkHasPlayGame();
        GameEventTracker.LogWinLevel(won);
        GameAssets.For(Host).levelOverride = null;
        ScenesManager.Instance.LoadSceneGamePlay();
    }

    /// <summary>Plays the level after one that cannot be loaded, leaving the stored level as it is until a level is won.</summary>
    private void SkipLevel()
    {
        var level = gameManager?.currentLevel ?? userData?.Level ?? 1;
        GameAssets.For(Host).levelOverride = GameConstant.NextLevel(level);
        ScenesManager.Instance.LoadSceneGamePlay();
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
