using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The lobby's side icons and its entry pop-up. 1.2 s after the lobby opens it shows the icons the player's level has
/// reached (and the offers not yet taken), lays the right column's three slots out, and opens at most one
/// introduction chosen by the level, each once ever under its stored key; the starter pack is offered at most once per
/// level reached.
/// </summary>
public sealed class UILobbyProcess : Component
{
    public const int LEVEL_DAILY = 5;
    public const int LEVEL_NOADS = 7;
    public const int LEVEL_SPIN = 9;
    public const int LEVEL_STARTER = 11;
    public const int LEVEL_MISSION = 15;

    /// <summary>The seconds between the lobby opening and the icons and the pop-up.</summary>
    public const float INIT_DELAY = 1.2f;

    /// <summary>The starter pack's stored level when none is stored: the pack is first offered above it.</summary>
    public const int DEFAULT_STARTER_LEVEL = 10;

    /// <summary>The right column's slots: x from the right edge, y of the first slot and the step between slots.</summary>
    public const float SLOT_X = -146f;
    public const float SLOT_Y = -408f;
    public const float SLOT_STEP = 218f;

    public UserDataSO userData = null!;
    public UILobbyDialog lobbyDialog = null!;
    public RectTransform[] rightIconRects = Array.Empty<RectTransform>();

    public GameObject? iconDaily;
    public GameObject? iconNoAds;
    public GameObject? iconLuckySpin;
    public GameObject? iconMission;
    public GameObject? iconStarterPack;

    /// <summary>True once <see cref="InitUI"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    protected override void Start() => ToolUtils.DelayFunction(this, InitUI, INIT_DELAY);

    /// <summary>Shows the icons, lays the slots out and opens the level's introduction.</summary>
    public void InitUI()
    {
        var level = userData.Level;
        var onlyInLobby = userData.OnlyInLobby;
        var noAds = ServiceData.noAds;
        var boughtStarterPack = ServiceData.boughtStarterPack;

        Show(iconDaily, level > 4);
        Show(iconNoAds, !noAds && level > 6);
        Show(iconLuckySpin, level > 8);
        Show(iconMission, level > 14);
        Show(iconStarterPack, !boughtStarterPack && level > 10);
        LayoutSlots(noAds, boughtStarterPack);

        switch (level)
        {
            case LEVEL_DAILY:
                Execute(KeyGame.INTRO_DAILY_LOGIN_KEY, lobbyDialog.OpenDailyRewardDialog);
                break;
            case LEVEL_NOADS:
                if (!noAds) Execute(KeyGame.INTRO_NO_ADS_KEY, lobbyDialog.OpenNoAds);
                break;
            case LEVEL_SPIN:
                Execute(KeyGame.INTRO_LUCKY_SPIN, lobbyDialog.OpenSpinWheelDialog);
                break;
            case LEVEL_STARTER:
                CheckStarterPack(LEVEL_STARTER);
                break;
            case LEVEL_MISSION:
                Execute(KeyGame.INTRO_MISSION, lobbyDialog.OpenWeeklyMissionDialog);
                break;
        }
        if (onlyInLobby) CheckStarterPack(level);
        IsInitialized = true;
    }

    /// <summary>Slot k's place in the right column for rank k.</summary>
    public static Vector2 SlotPosition(int rank) => new(SLOT_X, SLOT_Y - SLOT_STEP * rank);

    /// <summary>Slot ranks: the remove-ads slot first, the starter pack's next, then the third; taken offers close their gaps.</summary>
    public static int[] SlotRanks(bool noAds, bool boughtStarterPack) =>
        new[] { 0, noAds ? 0 : 1, 2 - (noAds ? 1 : 0) - (boughtStarterPack ? 1 : 0) };

    private void LayoutSlots(bool noAds, bool boughtStarterPack)
    {
        var ranks = SlotRanks(noAds, boughtStarterPack);
        for (var i = 0; i < rightIconRects.Length && i < ranks.Length; i++) rightIconRects[i].AnchoredPosition = SlotPosition(ranks[i]);
    }

    /// <summary>Runs <paramref name="action"/> unless the stored flag <paramref name="key"/> says it ran before; then stores the flag.</summary>
    public static void Execute(string key, Action action)
    {
        if (PlayerPrefX.GetBool(key, false)) return;
        action();
        PlayerPrefX.SetBool(key, true);
    }

    /// <summary>Offers the starter pack when it is not taken and the level <paramref name="n"/> is above the level it was last offered at.</summary>
    public void CheckStarterPack(int n)
    {
        var taken = ServiceData.boughtStarterPack;
        var shownAt = PlayerPrefs.GetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, DEFAULT_STARTER_LEVEL);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RedFlag show starter pack {0} {1} {2} {3}", taken, n, DEFAULT_STARTER_LEVEL, shownAt));
        if (taken || shownAt >= n) return;
        lobbyDialog.OpenStarterPack();
        PlayerPrefs.SetInt(KeyGame.SHOW_STARTER_PACK_LEVEL, n);
    }

    /// <summary>The remove-ads offer is taken: its icon goes and the slots close up.</summary>
    public void HideNoAdsPack()
    {
        iconNoAds?.SetActive(false);
        LayoutSlots(true, ServiceData.boughtStarterPack);
    }

    /// <summary>The starter pack is taken: its icon goes.</summary>
    public void HideStarterPack() => iconStarterPack?.SetActive(false);

    // An icon that appears pops in with a little bounce.
    private static void Show(GameObject? icon, bool visible)
    {
        if (icon is null) return;
        var was = icon.ActiveSelf;
        icon.SetActive(visible);
        if (!visible || was) return;
        var t = icon.Transform;
        t.LocalScale = new Vector3(0.2f);
        t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetLink(icon);
    }
}
