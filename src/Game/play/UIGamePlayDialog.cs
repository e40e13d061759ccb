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

    /// <summary>The settings button of the level screen; its click opens the settings.</summary>
    public Button? settingBtn;

    public UIGamePlayDialog()
    {
        for (var i = 0; i <= (int)InGameDialogType.PasswordCheat; i++) prefabs.Add(null);
        prefabs[(int)InGameDialogType.Setting] = SettingDialog.Prefab;
        prefabs[(int)InGameDialogType.LevelComplete] = LevelCompleteDialog.Prefab;
        prefabs[(int)InGameDialogType.LoseHeart] = GiveUpDialog.Prefab;
        // The two indexes no code path opens hold the simple end dialogs of their names.
        prefabs[(int)InGameDialogType.Fail] = FailDialog.Prefab;
        prefabs[(int)InGameDialogType.OutOfSpace] = OutOfSpaceDialog.Prefab;
        prefabs[(int)InGameDialogType.Shop] = ShopDialog.InGamePrefab;
        prefabs[(int)InGameDialogType.ExitLobby] = ExitLobbyDialog.Prefab;
        prefabs[(int)InGameDialogType.Level] = CheatDialog.Prefab;
        prefabs[(int)InGameDialogType.AdBreak] = QuickAdDialog.Prefab;
        prefabs[(int)InGameDialogType.PasswordCheat] = PasswordCheatDialog.Prefab;
    }

    protected override void Start()
    {
        if (settingBtn is not null) settingBtn.OnClick += OpenSettingDialog;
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

    public void OpenLevelCompleteDialog() => OpenDialog((int)InGameDialogType.LevelComplete);

    public void OpenGiveUpDialog() => OpenDialog((int)InGameDialogType.LoseHeart);

    /// <summary>Opens the in-level shop; <paramref name="onClose"/> runs when it has closed.</summary>
    public void OpenShopDialog(Action? onClose)
    {
        var dialog = OpenDialog<ShopDialog>((int)InGameDialogType.Shop);
        if (dialog is not null && onClose is not null) dialog.RegisterOnCloseAction(onClose);
    }

    /// <summary>The leave-the-level confirmation: a heart, and the way to the lobby.</summary>
    public void OpenExitLobbyDialog() => OpenDialog((int)InGameDialogType.ExitLobby);

    /// <summary>The developer panel.</summary>
    public void OpenLevelDialog() => OpenDialog((int)InGameDialogType.Level);

    public void OpenAdBreakDialog() => OpenDialog((int)InGameDialogType.AdBreak);

    /// <summary>The quick ad break; <paramref name="onShowComplete"/> runs once it is over.</summary>
    public void OpenQuickAdDialog(Action? onShowComplete)
    {
        var dialog = OpenDialog<QuickAdDialog>((int)InGameDialogType.AdBreak);
        if (dialog is not null) dialog.RegisterCloseFunc(onShowComplete);
        else onShowComplete?.Invoke();
    }

    /// <summary>The developer password prompt.</summary>
    public void OpenPasswordDialog() => OpenDialog((int)InGameDialogType.PasswordCheat);
}
