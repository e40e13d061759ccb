using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

/// <summary>
/// The level's leave-for-the-lobby confirmation, opened from the level's settings: leaving costs a heart. The exit
/// button spends the heart, asks for the interstitial "back_home_setting" (paced by its time check) and, when that
/// closes or is skipped, goes to the lobby behind the doors. The cross keeps the player in the level.
/// </summary>
public sealed class ExitLobbyDialog : UIDialog
{
    public const string AD_PLACEMENT = "back_home_setting";
    public const string TITLE = "Leave Level?";
    public const string MESSAGE = "You will lose a life!";

    public UserDataSO? userData;
    public Button exitBtn = null!;

    private bool _leaving;

    protected override void Start()
    {
        base.Start();
        userData ??= GameAssets.For(Host).userData;
        exitBtn.OnClick += Exit;
    }

    /// <summary>Spends a heart, shows the interstitial, then loads the lobby; a second tap does nothing.</summary>
    public void Exit()
    {
        if (_leaving || IsClosing || userData is null) return;
        _leaving = true;
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        userData.ConsumeHeart();
        Log.Info($"Left the level for the lobby: {userData.HeartCount.Value} lives");
        ADBridge.instance.ShowInterstitial(AD_PLACEMENT, () => ScenesManager.Instance.LoadSceneLobby(), true);
    }

    public static readonly Template Prefab = DialogBuilder.Create<ExitLobbyDialog>("ExitLobbyDialog",
        new DialogStyle { Title = TITLE, PanelSize = new Vector2(860f, 800f) }, Fill);

    private static void Fill(ExitLobbyDialog d, DialogLayout ui)
    {
        var heart = UiBuilder.Image("Heart", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 140f), new Vector2(230f), Color.White, 0f, Icons.Heart);
        heart.RaycastTarget = false;
        ui.Pop(heart.RectTransform);
        var minus = UiBuilder.Text("Minus", heart.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 4f), new Vector2(160f, 110f), "-1", 84f, Color.White);
        minus.OutlineColor = Color.FromHex("#8E2A30");
        minus.OutlineWidth = 5f;
        ui.Label("Message", MESSAGE, new Vector2(0, -60f), new Vector2(700f, 90f), 56f, UiTheme.Body);
        d.exitBtn = ui.Pop(ui.Button("ExitButton", "Leave", new Vector2(0, -220f), new Vector2(460f, 140f), UiTheme.Red, UiTheme.RedEdge, IconKind.Home));
    }
}
