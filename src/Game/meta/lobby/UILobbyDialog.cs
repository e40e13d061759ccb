using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Main.Scripts.Manager;

namespace Main.Scripts.UIScript;

/// <summary>
/// The lobby's dialog switcher and its dialog manager: it opens the lobby's dialogs by their
/// <see cref="LobbyDialogType"/> index, keeps the shop page (built once, on its first frame, and reused), and swaps
/// the settings button for the back button while a page other than home is showing. Dialogs in the lobby do not
/// block anything behind them (each takes the touches with its own backdrop), so the open count is not kept.
/// </summary>
public sealed class UILobbyDialog : DialogManagerBase, ILobbyShop, ILobbySwipeHost
{
    public LobbyLowerBar? lowerBar;

    public Button? settingBtn;
    public Button? spinWheelBtn;
    public Button? dailyBtn;
    public Button? dailyMissionBtn;
    public Button? noAdsBtn;
    public Button? starterPackBtn;
    public Button? lobbyBackBtn;

    /// <summary>Where the shop page is built (the pages' layer, beside the home page).</summary>
    public Transform? shopParent;

    public bool hasShopInstantiated;
    public ShopDialog? shopDialog;
    public UIDialog? weeklyMissionDialog;

    /// <summary>The mission icon's badge, redrawn after every claim in the mission dialog.</summary>
    public DailyMissionNoti? missionNoti;
    public LobbyDialogType currentType = LobbyDialogType.None;

    /// <summary>The dialog templates by <see cref="LobbyDialogType"/>.</summary>
    public List<Template?> dialogPrefabs => prefabs;

    public UILobbyDialog()
    {
        for (var i = 0; i <= (int)LobbyDialogType.PurchaseSuccess; i++) prefabs.Add(null);
        prefabs[(int)LobbyDialogType.Setting] = SettingDialog.Prefab;
        prefabs[(int)LobbyDialogType.Shop] = ShopDialog.LobbyPrefab;
        prefabs[(int)LobbyDialogType.OutOfLife] = RefillDialog.Prefab;
        prefabs[(int)LobbyDialogType.FullLives] = LivesFullDialog.Prefab;
        prefabs[(int)LobbyDialogType.RateMe] = RateMeDialog.Prefab;
        prefabs[(int)LobbyDialogType.SpinWheel] = UISpinWheel.Prefab;
        prefabs[(int)LobbyDialogType.DailyReward] = DailyRewardDialog.Prefab;
        prefabs[(int)LobbyDialogType.WeeklyMission] = DailyMissionDialog.Prefab;
        // The developer level chooser of the lobby opens its stand-in dialog (LobbyComingSoonDialog): it names the
        // feature and grants nothing.
        prefabs[(int)LobbyDialogType.Cheat] = LobbyComingSoonDialog.Cheat;
        prefabs[(int)LobbyDialogType.NoAds] = NoAdsDialog.Prefab;
        prefabs[(int)LobbyDialogType.StarterPack] = StarterPackDialog.Prefab;
        prefabs[(int)LobbyDialogType.PurchaseSuccess] = PurchaseSuccessDialog.Prefab;
    }

    protected override void Start()
    {
        Wire(settingBtn, OpenSettingDialog);
        Wire(spinWheelBtn, OpenSpinWheelDialog);
        Wire(dailyBtn, OpenDailyRewardDialog);
        Wire(dailyMissionBtn, OpenWeeklyMissionDialog);
        Wire(noAdsBtn, OpenNoAds);
        Wire(starterPackBtn, OpenStarterPack);
        Wire(lobbyBackBtn, BackAtLobby);
        OpenShop();
    }

    private static void Wire(Button? button, Action action)
    {
        if (button is not null) button.OnClick += action;
    }

    /// <summary>Opens the dialog of <paramref name="type"/>.</summary>
    public void OpenDialog(LobbyDialogType type) => OpenDialog((int)type);

    /// <summary>Opens the dialog of this index (the shop is a page: it is shown through the lower bar).</summary>
    public override void OpenDialog(int dialogIndex)
    {
        if (dialogIndex == (int)LobbyDialogType.Shop)
        {
            SwitchToShop();
            return;
        }
        currentType = (LobbyDialogType)dialogIndex;
        FitToWindow(CreateDialog(dialogIndex))?.Initialize(this);
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
    }

    /// <summary>The shop shows the shop page, the settings open the settings, and any other value the out-of-lives dialog.</summary>
    public void ShowDialog(LobbyDialogType t)
    {
        switch (t)
        {
            case LobbyDialogType.Shop:
                currentType = LobbyDialogType.Shop;
                lowerBar?.SelectShop();
                AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
                break;
            case LobbyDialogType.Setting:
                OpenDialog(LobbyDialogType.Setting);
                break;
            default:
                OpenDialog(LobbyDialogType.OutOfLife);
                break;
        }
    }

    public void OpenSettingDialog() => OpenDialog(LobbyDialogType.Setting);
    public void OpenSpinWheelDialog() => OpenDialog(LobbyDialogType.SpinWheel);
    public void OpenDailyRewardDialog() => OpenDialog(LobbyDialogType.DailyReward);
    public void OpenStarterPack() => OpenDialog(LobbyDialogType.StarterPack);
    public void OpenNoAds() => OpenDialog(LobbyDialogType.NoAds);
    public void OpenRateMeDialog() => OpenDialog(LobbyDialogType.RateMe);
    public void OpenLevelDialog() => OpenDialog(LobbyDialogType.Cheat);

    /// <summary>Opens the missions and keeps the dialog; the current type is the mission dialog's to set.</summary>
    public void OpenWeeklyMissionDialog()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        weeklyMissionDialog = FitToWindow(OpenDialog<UIDialog>((int)LobbyDialogType.WeeklyMission));
        if (weeklyMissionDialog is DailyMissionDialog missions) missions.onClaimed = () => missionNoti?.Redraw();
    }

    /// <summary>Builds the shop page the first time; every time, opens the kept page for this switcher.</summary>
    public void OpenShop()
    {
        if (!hasShopInstantiated)
        {
            var template = prefabs[(int)LobbyDialogType.Shop];
            shopDialog = template?.Instantiate(shopParent).GetComponent<ShopDialog>();
            hasShopInstantiated = shopDialog is not null;
        }
        shopDialog?.Initialize(this);
    }

    /// <summary>Opens the shop page and hands back its rectangle for the lower bar to slide.</summary>
    public RectTransform? SwipeShop()
    {
        OpenShop();
        return shopDialog?.page;
    }

    /// <summary>Hides the shop page (the only page that hides).</summary>
    public void HideDialog(LobbyDialogType t)
    {
        if (t == LobbyDialogType.Shop && shopDialog.Exists()) shopDialog!.Close();
    }

    public void ShowBackButton(LobbyDialogType t)
    {
        currentType = t;
        settingBtn?.GameObject.SetActive(false);
        lobbyBackBtn?.GameObject.SetActive(true);
    }

    public void ShowSettingButton()
    {
        settingBtn?.GameObject.SetActive(true);
        lobbyBackBtn?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The back button: from the shop back home; from the missions, their dialog hides. The shop page counts as
    /// showing while its tab is active, even when a dialog opened over it since (the hearts' "+" in the shop) has
    /// changed the current type, so the button always leads home from there.
    /// </summary>
    public void BackAtLobby()
    {
        var shopShowing = lowerBar is not null && lowerBar.currentActiveIndex == LobbyLowerBar.SHOP_INDEX;
        if (currentType == LobbyDialogType.WeeklyMission && weeklyMissionDialog.Exists()) weeklyMissionDialog!.Close();
        else if (currentType == LobbyDialogType.Shop || shopShowing) lowerBar?.SelectHome();
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
    }

    /// <summary>Shows the shop page (a dialog asking for the shop, such as the out-of-lives dialog short of coins).</summary>
    public void SwitchToShop() => lowerBar?.SelectShop();

    // A dialog's canvas is fitted as the lobby's is, so a wide window shows it whole.
    private static T? FitToWindow<T>(T? dialog) where T : UIDialog
    {
        if (dialog is not null && dialog.GetComponent<Canvas>() is not null && dialog.GetComponent<LobbyCanvasFit>() is null)
            dialog.GameObject.AddComponent<LobbyCanvasFit>();
        return dialog;
    }

    public override void AddCounter() { }

    public override void RemoveCounter() { }
}
