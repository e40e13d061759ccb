using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The level screen's notice of a level file that cannot be loaded, with a retry and a way on to the next level.
/// The level's end (out of space, give up, level complete) is the result layer's and the dialogs'.
/// </summary>
public partial class UIGamePlay
{
    public Overlay loadFailureOverlay = null!;

    private Overlay? _open;

    /// <summary>The level-complete dialog is open.</summary>
    public bool IsWinShown => GameObject.FindObjectOfType<LevelCompleteDialog>() is { IsClosing: false };

    /// <summary>The out-of-space screen is up.</summary>
    public bool IsLoseShown => uiResult is { IsLoseShown: true };
    public bool IsLoadFailureShown => loadFailureOverlay.IsShown;

    private void BuildPanels(Transform root)
    {
        loadFailureOverlay = Overlay.Create(root, "Load Failure", "",
            ("Retry", UiTheme.Green, UiTheme.GreenEdge, Retry),
            ("Next level", UiTheme.Orange, UiTheme.OrangeEdge, SkipLevel));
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

    private void Retry() => ScenesManager.Instance.LoadSceneGamePlay();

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
