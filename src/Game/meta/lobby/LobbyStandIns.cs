using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// The dialog a lobby feature opens in this build when its own dialog is not in the game: the daily login reward,
/// the lucky spin, the daily missions, the rating prompt and the developer level chooser. It shows the feature's picture and name and says that it opens
/// soon; it grants nothing and changes nothing. Its OK button and its cross close it.
/// </summary>
public sealed class LobbyComingSoonDialog : UIDialog
{
    public const string MESSAGE_FORMAT = "{0} opens soon.\nCome back for it!";

    /// <summary>The feature the dialog stands for.</summary>
    public string featureName = "";

    public Text? messageTxt;
    public Button? okBtn;

    protected override void Start()
    {
        base.Start();
        if (okBtn is not null) okBtn.OnClick += Close;
        Log.Info($"Lobby: {featureName} opens soon");
    }

    /// <summary>A template of this dialog for <paramref name="feature"/> with its <paramref name="picture"/>.</summary>
    public static Template Create(string feature, Sprite? picture, Color ribbon, Color ribbonEdge) =>
        DialogBuilder.Create<LobbyComingSoonDialog>(feature.Replace(" ", "", StringComparison.Ordinal) + "SoonDialog",
            new DialogStyle { Title = feature, PanelSize = new Vector2(860f, 820f), RibbonColor = ribbon, RibbonEdgeColor = ribbonEdge },
            (d, ui) =>
            {
                d.featureName = feature;
                var glow = UiBuilder.Image("Glow", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 150f), new Vector2(330f), UiTheme.Gold.WithAlpha(0.55f), 0f, Icons.Glow);
                glow.RaycastTarget = false;
                var pic = UiBuilder.Image("Picture", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 150f), new Vector2(230f), Color.White, 0f, picture);
                pic.RaycastTarget = false;
                ui.Pop(pic.RectTransform);
                d.messageTxt = ui.Label("Message", string.Format(System.Globalization.CultureInfo.InvariantCulture, MESSAGE_FORMAT, feature),
                    new Vector2(0, -60f), new Vector2(720f, 150f), 52f, UiTheme.Body);
                d.messageTxt.Wrap = true;
                d.okBtn = ui.Pop(ui.Button("OkButton", "OK", new Vector2(0, -235f), new Vector2(400f, 136f), UiTheme.Green, UiTheme.GreenEdge));
            });

    public static readonly Template Cheat = Create("Level Chooser", null, UiTheme.Purple, UiTheme.Purple.Shade(0.75f));
}
