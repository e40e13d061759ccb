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
        prefabs[(int)InGameDialogType.Shop] = ShopDialog.InGamePrefab;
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
        var dialog = OpenDialog<ShopDialog>((int)InGameDialogType.Shop);
        if (dialog is not null && onClose is not null) dialog.RegisterOnCloseAction(onClose);
    }
}
