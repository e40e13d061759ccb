using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>The dialogs of a level, by their index in <see cref="UIGamePlayDialog.prefabs"/>.</summary>
public enum InGameDialogType
{
    Setting = 0,
    LevelComplete = 1,
    LoseHeart = 2,
    Fail = 3,
    OutOfSpace = 4,
    Shop = 5,
    ExitLobby = 6,
    Level = 7,
    AdBreak = 8,
    PasswordCheat = 9,
}

/// <summary>
/// The level's dialog manager: it builds the level's dialogs by their <see cref="InGameDialogType"/> index and, while
/// any is open, keeps the board from taking touches (the count rising blocks the input, falling to 0 frees it).
/// Indexes with no dialog in this build log and open nothing.
/// </summary>
public sealed class UIGamePlayDialog : DialogManagerBase
{
    public InputHandler? inputHandler;

    public UIGamePlayDialog()
    {
        for (var i = 0; i <= (int)InGameDialogType.PasswordCheat; i++) prefabs.Add(null);
        prefabs[(int)InGameDialogType.Setting] = SettingDialog.Prefab;
        prefabs[(int)InGameDialogType.Shop] = InGameShopDialog.Prefab;
        prefabs[(int)InGameDialogType.ExitLobby] = ExitLobbyDialog.Prefab;
    }

    protected override void BlockInput(bool isBlocked)
    {
        if (inputHandler is not null) inputHandler.isInputBlock = isBlocked;
    }

    public void OpenSettingDialog()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        OpenDialog((int)InGameDialogType.Setting);
    }

    /// <summary>Opens the in-level shop; <paramref name="onClose"/> runs when it has closed.</summary>
    public void OpenShopDialog(Action? onClose)
    {
        var dialog = OpenDialog<InGameShopDialog>((int)InGameDialogType.Shop);
        if (dialog is not null) dialog.onClose = onClose;
    }
}

/// <summary>
/// The in-level shop's dialog in this build: it has no offers to show and grants nothing. It says so, and its
/// closing runs the action it was opened with (the level's lose check).
/// </summary>
public sealed class InGameShopDialog : UIDialog
{
    public const string TITLE = "Shop";
    public const string MESSAGE = "No offers yet.\nCome back soon!";

    /// <summary>Runs once the dialog starts closing.</summary>
    public Action? onClose;

    public Text? messageTxt;
    public Button? okBtn;

    protected override void Start()
    {
        base.Start();
        if (okBtn is not null) okBtn.OnClick += Close;
    }

    /// <summary>Fades out as every dialog does, and runs the close action once.</summary>
    public override void HideDialog()
    {
        base.HideDialog();
        var action = onClose;
        onClose = null;
        action?.Invoke();
    }

    public static readonly Template Prefab = DialogBuilder.Create<InGameShopDialog>("ShopDialog",
        new DialogStyle { Title = TITLE, PanelSize = new Vector2(860f, 760f) }, Fill);

    private static void Fill(InGameShopDialog d, DialogLayout ui)
    {
        var coin = UiBuilder.Image("Coin", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 150f), new Vector2(170f), Color.White);
        coin.Sprite = Icons.Coin;
        coin.RaycastTarget = false;
        ui.Pop(coin.RectTransform);
        d.messageTxt = ui.Label("Message", MESSAGE, new Vector2(0, -20f), new Vector2(700f, 150f), 54f, UiTheme.Body);
        d.messageTxt.Wrap = true;
        d.okBtn = ui.Pop(ui.Button("OkButton", "OK", new Vector2(0, -200f), new Vector2(420f, 140f), UiTheme.Green, UiTheme.GreenEdge));
    }
}
