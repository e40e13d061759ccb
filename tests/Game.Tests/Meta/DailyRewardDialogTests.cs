/*
 * Drives the daily reward dialog through taps and stepped frames, with a frozen clock, scripted ad
 * answers and a profile built for each test. xUnit creates a new instance per test, so the
 * constructor prepares the state and Dispose releases it. A test opens the dialog, taps a tile or
 * the overlay that a claim raises, steps time so animations can finish, then compares gold, login
 * state, tile flags and the recorded ad requests. Time passes for the countdown only where a test
 * moves GameClock itself.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Play;
using CartonCafe.Game.Tests.UI;
using Libs.Scripts;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Meta;

public sealed class DailyRewardDialogTests : WidgetFixture, IDisposable
{
    /// <summary>
    /// Noon leaves exactly 12 hours, 43,200 seconds, to the next UTC midnight, which the countdown
    /// assertion relies on.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initialisers run before the base constructor, so the clock is already frozen when the
    /// fixture and the profile are built.
    /// </summary>
    private readonly IDisposable _clock = GameClock.Freeze(Noon);
    private readonly ScriptedAds _ads = new();
    private readonly UserDataSO _profile;
    private int _redraws;

    public DailyRewardDialogTests()
    {
        ADBridge.instance = _ads;
        _profile = new UserDataSO();
        _profile.InitializeData();
    }

    /// <summary>
    /// The class names IDisposable itself, so a call through the interface lands here and not on
    /// the base method this one hides. Otherwise the clock would stay frozen.
    /// </summary>
    public new void Dispose()
    {
        _clock.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The profile and the badge callback are attached before the first frame is stepped; the 0.8
    /// seconds then let the opening finish, so a following Tap meets a settled dialog.
    /// </summary>
    private DailyRewardDialog Open()
    {
        var d = DailyRewardDialog.Open(null);
        d.userData = _profile;
        d.redrawBadge = () => _redraws++;
        StepSeconds(0.8f);
        return d;
    }

    /// <summary>
    /// Call only after a claim: the overlay is null until one has opened it.
    /// </summary>
    private static UIGrantReward Overlay(DailyRewardDialog d) => d.currentOverlay!;

    /// <summary>
    /// Copies the counts into an array, so a snapshot taken before a claim keeps its old values for
    /// comparison.
    /// </summary>
    private int[] Boosters() => _profile.boosterCounters.Select(c => c.Value).ToArray();

    private void CloseOverlay(DailyRewardDialog d)
    {
        Tap(Overlay(d).claimBtn!);
        StepSeconds(0.6f);
    }

    [Fact]
    public void Day_1_claimed_for_free_through_the_tile_then_doubled_from_the_overlay_is_done_for_today()
    {
        var d = Open();
        var tile = d.dailyElements[0];
        Assert.True(tile.IsClaimable);
        Assert.Equal("TODAY", tile.titleTxt!.Value);
        Assert.Equal("CLAIM", tile.btnTxt!.Value);
        Assert.All(d.dailyElements.Skip(1), t => Assert.False(t.IsClaimable || t.IsReceived));
        Assert.False(d.textArea!.ActiveSelf);

        Tap(tile.claimBtn!);
        Assert.Equal(100, _profile.gold.Value);
        Assert.Equal(DailyLoginState.NormalClaimed, d.loginState);
        Assert.True(Overlay(d).x2Btn!.GameObject.ActiveSelf);
        Assert.Equal(1, _redraws);
        Assert.Equal("FREE", tile.btnTxt.Value);
        Assert.True(tile.ShowsAd);

        StepSeconds(0.5f);
        Tap(Overlay(d).x2Btn!);
        // The overlay's double uses another ad placement than the tile, and it pays without Answer
        // being set.
        Assert.Equal(new[] { "rewarded daily_reward_x2" }, _ads.Requests);
        Assert.Equal(200, _profile.gold.Value);
        Assert.Equal(DailyLoginState.AdClaimed, d.loginState);
        Assert.True(tile.IsReceived);
        Assert.False(tile.IsClaimable);
        CloseOverlay(d);

        // The countdown shows the time to the next UTC midnight; the tile takes no third claim.
        Step();
        Assert.True(d.textArea.ActiveSelf);
        Assert.InRange(d.timeResetInSecond, 12 * 3600f - 2f, 12 * 3600f);
        Assert.Equal(DailyRewardDialog.FormatTime(d.timeResetInSecond), d.resetTimeTxt!.Value);
        // Click goes to the button directly, without the pointer, so the refusal has to come from
        // the claim logic.
        tile.claimBtn!.Click();
        Assert.Equal(200, _profile.gold.Value);
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void The_second_claim_from_the_tile_asks_for_the_ad_a_failed_ad_grants_nothing_and_the_tile_can_be_pressed_again()
    {
        var d = Open();
        var tile = d.dailyElements[0];
        Tap(tile.claimBtn!);
        CloseOverlay(d);

        // A declined ad must leave the gold at 100 and the tile pressable, or the player would
        // lose the second claim.
        _ads.Answer = AdAnswer.Decline;
        Tap(tile.claimBtn!);
        Assert.Equal(new[] { "rewarded daily_reward" }, _ads.Requests);
        Assert.Equal(100, _profile.gold.Value);
        Assert.Equal("FREE", tile.btnTxt!.Value);
        Assert.True(tile.IsClaimable);

        _ads.Answer = AdAnswer.Pay;
        Tap(tile.claimBtn!);
        Assert.Equal(200, _profile.gold.Value);
        Assert.Equal(DailyLoginState.AdClaimed, _profile.DailyState.Value);
        // The ad claim's overlay offers no double.
        Assert.False(Overlay(d).x2Btn!.GameObject.ActiveSelf);
        Assert.True(tile.IsReceived);
        Assert.False(tile.IsClaimable);
    }

    [Fact]
    public void Day_5_opens_a_bronze_chest_whose_contents_land_and_its_ad_claim_from_the_tile_rolls_new_contents()
    {
        // dayHasClaimed counts from zero: 3 means days 1 to 4 are taken, so index 4 is next. The
        // record is dated one day before the frozen clock.
        PlayerPrefX.SetRecord(UserDailyLogin.DAILY_TIME_KEY, new DailySavedData
        {
            savedTime = new DateTime(2026, 12, 24, 0, 0, 0, DateTimeKind.Utc),
            loginState = DailyLoginState.AdClaimed,
            dayHasClaimed = 3,
        });
        // The constructor has already initialised the profile, so the daily data is loaded again
        // to pick up the record just written.
        _profile.InitDailyData();
        var d = Open();
        Assert.All(d.dailyElements.Take(4), t => Assert.True(t.IsReceived));
        var tile = d.dailyElements[4];
        Assert.True(tile.IsClaimable);

        // Round 1 is the free claim and round 2 the ad claim, which is why one ad request is
        // expected after both.
        foreach (var round in new[] { 1, 2 })
        {
            var gold = _profile.gold.Value;
            var boosters = Boosters();
            Tap(tile.claimBtn!);
            var overlay = Overlay(d);
            Assert.Equal(ChestType.Bronze, overlay.cachedChestType);
            Assert.NotNull(overlay.currentChest);
            var contents = overlay.cachedRewards;
            Assert.NotEmpty(contents);
            Assert.Equal(gold + contents.Where(r => r.rewardType == RewardType.Gold).Sum(r => r.amount), _profile.gold.Value);
            // The reward type's number doubles as the booster index. Two rewards of type 2 with
            // amounts 1 and 3 must raise boosters[2] by 4.
            for (var b = 0; b < 4; b++)
                Assert.Equal(boosters[b] + contents.Where(r => (int)r.rewardType == b).Sum(r => r.amount), Boosters()[b]);
            StepSeconds(1.5f);
            CloseOverlay(d);
        }
        Assert.Equal(new[] { "rewarded daily_reward" }, _ads.Requests);
        Assert.True(tile.IsReceived);
        Assert.False(tile.IsClaimable);
        Assert.Equal(4, PlayerPrefX.GetRecord<DailySavedData>(UserDailyLogin.DAILY_TIME_KEY)!.dayHasClaimed);
    }

    [Fact]
    public void At_utc_midnight_the_open_dialog_offers_the_next_day()
    {
        GameClock.UtcNow = new DateTime(2026, 12, 25, 23, 59, 58, DateTimeKind.Utc);
        var d = Open();
        Tap(d.dailyElements[0].claimBtn!);
        CloseOverlay(d);
        Assert.True(d.textArea!.ActiveSelf);

        // Clock and frames advance together, so midnight comes after about two seconds; the
        // four-second limit ends the loop if the new day never arrives.
        for (var i = 0; i < Frames(4f) && d.loginState != DailyLoginState.Available; i++)
        {
            GameClock.Advance(TimeSpan.FromSeconds(Dt));
            Step();
        }
        Assert.Equal((1, DailyLoginState.Available), (d.currentDay, d.loginState));
        Assert.True(d.dailyElements[0].IsReceived);
        Assert.True(d.dailyElements[1].IsClaimable);
        Assert.False(d.textArea.ActiveSelf);
    }

    [Fact]
    public void A_double_that_pays_after_its_day_ended_grants_again_and_leaves_the_new_days_claims_open()
    {
        GameClock.UtcNow = new DateTime(2026, 12, 25, 23, 59, 50, DateTimeKind.Utc);
        // Hold keeps the reward callback back, so the day can change between the ad request and
        // its payment.
        _ads.Answer = AdAnswer.Hold;
        var d = Open();
        Tap(d.dailyElements[0].claimBtn!);
        Tap(Overlay(d).x2Btn!);
        GameClock.UtcNow = new DateTime(2026, 12, 26, 0, 0, 10, DateTimeKind.Utc);
        _ads.HeldReward!.Invoke();
        Assert.Equal(200, _profile.gold.Value);
        // The late payment adds its 100 gold but must not mark day index 1 as claimed.
        Assert.Equal((1, DailyLoginState.Available), _profile.CanClaimDailyReward());
    }
}
