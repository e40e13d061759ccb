using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The daily login reward: seven day tiles, the claimed ones ticked, today's to claim for free ("CLAIM") and, once
/// taken, a second time for a rewarded ad ("FREE" with the ad mark); the countdown to the next UTC midnight shows
/// while today's free claim is taken. A claim shows the reward overlay (a chest opens on the chest days); only the
/// free claim offers the overlay's double.
/// </summary>
public sealed class DailyRewardDialog : UIDialog
{
    /// <summary>Placement of the rewarded ad that claims a day a second time.</summary>
    public const string AD_PLACEMENT = "daily_reward";

    public UserDataSO? userData;
    public UIDailyElement[] dailyElements = Array.Empty<UIDailyElement>();
    public Text? resetTimeTxt;

    /// <summary>The next-claim countdown's area.</summary>
    public GameObject? textArea;

    public DailyLoginState loginState;
    public int currentDay;
    public float timeResetInSecond;

    public Template grantRewardPrefab = RewardTemplates.GrantReward();

    /// <summary>Where the reward overlay is made; the scene's root when null (the overlay is its own canvas, above dialogs).</summary>
    public Transform? rewardParent;

    /// <summary>The coin bar's buy button, hidden while the dialog is open; none when the screen has no coin bar.</summary>
    public GameObject? buyBtn;

    /// <summary>Redraws the lobby's daily badge; run right after a claim.</summary>
    public Action? redrawBadge;

    public bool hasInitialized;

    /// <summary>The seven days of the track.</summary>
    public readonly DailyReward[] rewards = DailyTrack.Build();

    /// <summary>The reward overlay of the last claim.</summary>
    public UIGrantReward? currentOverlay;

    /// <summary>Builds the dialog and opens it on <paramref name="manager"/> (null: on its own).</summary>
    public static DailyRewardDialog Open(DialogManagerBase? manager) =>
        OpenFrom<DailyRewardDialog>(Prefab, manager);

    protected override void Start()
    {
        base.Start();
        userData ??= GameAssets.For(Host).userData;
        // In the lobby the icon's badge is redrawn after a claim.
        redrawBadge ??= () => GameObject.FindObjectOfType<global::DailyRewardNoti>()?.Redraw();
        ResetDaily();
        hasInitialized = true;
        ToggleBuyBtn(false);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && hasInitialized) UpdateClaimData();
    }

    protected override void Update()
    {
        if (!hasInitialized || !ShowNextClaimText) return;
        timeResetInSecond -= Time.DeltaTime;
        if (timeResetInSecond <= -0.5f)
        {
            ResetDaily();
            return;
        }
        if (resetTimeTxt is not null) resetTimeTxt.Value = FormatTime(timeResetInSecond);
    }

    /// <summary>Whether the countdown to the next day shows: today's free claim is taken.</summary>
    public bool ShowNextClaimText => loginState != DailyLoginState.Available;

    /// <summary>Reads today's day and state and the time to the next day from the profile.</summary>
    public void UpdateClaimData()
    {
        if (userData is null) return;
        (currentDay, loginState) = userData.CanClaimDailyReward();
        timeResetInSecond = userData.GetRestoreDailyTime();
        textArea?.SetActive(ShowNextClaimText);
        if (resetTimeTxt is not null && ShowNextClaimText) resetTimeTxt.Value = FormatTime(timeResetInSecond);
    }

    /// <summary>Draws every tile again: the days before today received, today's as its state says, the later ones waiting.</summary>
    public void ResetDaily()
    {
        UpdateClaimData();
        for (var i = 0; i < dailyElements.Length; i++)
        {
            var tile = dailyElements[i];
            tile.SetPrize(this, i);
            if (i < currentDay) tile.SetReceived();
        }
        if (currentDay < 0 || currentDay >= dailyElements.Length) return;
        var today = dailyElements[currentDay];
        switch (loginState)
        {
            case DailyLoginState.Available: today.SetActive(); break;
            case DailyLoginState.NormalClaimed: today.SetClaimAds(); break;
            default: today.SetReceived(); break;
        }
    }

    /// <summary>
    /// A day's tile was pressed: the free claim lands at once; the second claim asks for a rewarded ad first (the tile
    /// is ready for another press at once, since a failed ad grants nothing); a day done for today does nothing.
    /// </summary>
    public void ShowThenGrantReward(int index, Action<DailyLoginState> onPress)
    {
        switch (loginState)
        {
            case DailyLoginState.AdClaimed:
                return;
            case DailyLoginState.NormalClaimed:
                // The tile is ready for another press first: an ad that pays at once draws the tile received after it.
                onPress(DailyLoginState.NormalClaimed);
                ADBridge.instance.ShowRewarded(AD_PLACEMENT, () =>
                {
                    if (!IsDestroying) ClaimStep(index, onPress);
                }, () => Log.Info("Daily login: the ad did not complete; nothing granted"));
                return;
            default:
                ClaimStep(index, onPress);
                redrawBadge?.Invoke();
                return;
        }
    }

    // The claim: the day's contents (a new roll on chest days) shown in the overlay and landed in the profile.
    private void ClaimStep(int index, Action<DailyLoginState> onPress)
    {
        if (userData is null || index < 0 || index >= rewards.Length) return;
        var reward = rewards[index];
        var contents = reward.GetReward();
        var isShowBtn = loginState == DailyLoginState.Available;
        var claimedOn = GameClock.UtcNow.Date;
        currentOverlay = grantRewardPrefab.Instantiate<UIGrantReward>(rewardParent);
        void GrantAgain() => GrantAgainStep(contents, claimedOn, onPress);
        var chest = reward.GetChestType();
        if (chest == ChestType.None)
        {
            var first = contents.Length > 0 ? contents[0] : new RewardData(RewardType.Gold, 0);
            if (first.rewardType == RewardType.Gold) currentOverlay.ShowGold(first.amount, isShowBtn, GrantAgain);
            else currentOverlay.ShowBoosterReward(first.rewardType, first.amount, isShowBtn, GrantAgain);
        }
        else
        {
            currentOverlay.ShowOpenChest(chest, contents, isShowBtn, GrantAgain);
        }
        userData.ClaimDailyReward(contents);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily login: day {0} gives {1}", index + 1, string.Join(", ", contents)));
        UpdateClaimData();
        onPress(loginState);
    }

    // The overlay's double: the same contents again, taking today's second claim. A double that completes after the
    // day it was offered on has ended lands the contents without taking a claim of the new day.
    private void GrantAgainStep(RewardData[] contents, DateTime claimedOn, Action<DailyLoginState> onPress)
    {
        if (userData is null) return;
        if (GameClock.UtcNow.Date == claimedOn && userData.DailyState.Value == DailyLoginState.NormalClaimed)
        {
            userData.ClaimDailyReward(contents);
        }
        else
        {
            Log.Warning("Daily login: the double came after its day ended; the reward is granted again, the new day's claims stay open");
            foreach (var r in contents) userData.AddReward(r);
        }
        if (IsDestroying) return;
        UpdateClaimData();
        onPress(loginState);
        redrawBadge?.Invoke();
    }

    /// <summary>Shows or hides the coin bar's buy button, when there is one.</summary>
    public void ToggleBuyBtn(bool active) => buyBtn?.SetActive(active);

    public override void HideDialog()
    {
        base.HideDialog();
        ToggleBuyBtn(true);
    }

    /// <summary>"hh : mm : ss" of a count of seconds (never below zero).</summary>
    public static string FormatTime(float seconds) => GameUtils.FormatTime(seconds, false);

    // ---- the template ----

    public static readonly Template Prefab = DialogBuilder.Create<DailyRewardDialog>("DailyRewardDialog",
        new DialogStyle { Title = "Daily Reward", PanelSize = new Vector2(980f, 1500f), PanelOffset = new Vector2(0f, -20f) }, Fill);

    private static readonly Vector2 TileSize = new(262f, 350f);

    private static void Fill(DailyRewardDialog d, DialogLayout ui)
    {
        var sub = ui.Label("Subtitle", "Come back every day for a new reward!", new Vector2(0f, 605f), new Vector2(820f, 60f), 44f, UiTheme.Muted);
        sub.RaycastTarget = false;
        var track = DailyTrack.Build();
        var tiles = new UIDailyElement[track.Length];
        for (var i = 0; i < track.Length; i++)
        {
            Vector2 pos; Vector2 size;
            if (i < 6)
            {
                pos = new Vector2(-284f + 284f * (i % 3), 370f - 372f * (i / 3));
                size = TileSize;
            }
            else
            {
                pos = new Vector2(0f, -370f);
                size = new Vector2(830f, 330f);
            }
            tiles[i] = UIDailyElement.Build(ui.Body.Transform, i, track[i], pos, size, i == 6);
            ui.Pop(tiles[i].GetComponent<RectTransform>()!);
        }
        d.dailyElements = tiles;

        var area = ui.Row("NextClaim", new Vector2(0f, -605f), new Vector2(700f, 96f));
        UiTheme.MakeLabel("Note", area.Transform, "Next reward in", new Vector2(-130f, 0f), new Vector2(340f, 70f), 44f, TextAlignment.MiddleRight, UiTheme.Muted);
        d.resetTimeTxt = UiTheme.MakeLabel("Time", area.Transform, "00 : 00 : 00", new Vector2(170f, 0f), new Vector2(300f, 80f), 54f, TextAlignment.MiddleLeft, UiTheme.Title);
        d.textArea = area.GameObject;
        area.GameObject.SetActive(false);
    }
}
