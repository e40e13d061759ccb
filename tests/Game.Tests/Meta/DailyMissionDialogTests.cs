/*
 * Plays the missions dialog and its rows, chests and stars as a player meets them. A test prepares
 * the profile, opens the dialog, taps widgets and steps frames until the animations have run, then
 * compares the widgets with the profile. Two moments matter throughout: the tap, when a claim is
 * marked, and the landing of the flying coins or stars, when it is paid. Closing the dialog in
 * between must pay exactly once. The second class builds chests and stars alone, without the
 * dialog or a profile.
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

/// <summary>The daily missions dialog on the headless host, played through the pointer on a fixed UTC clock.</summary>
public sealed class DailyMissionDialogTests : WidgetFixture, IDisposable
{
    private static readonly DateTime Morning = new(2026, 7, 14, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Frozen in a field initialiser, hence before the fixture's constructor runs, so nothing built
    /// there can see the real date.
    /// </summary>
    private readonly IDisposable _clock = GameClock.Freeze(Morning);
    private readonly ScriptedAds _ads = new();

    public DailyMissionDialogTests()
    {
        // The bridge is a static slot, so the dialog's ad requests reach this script, which notes
        // them and answers as the test has chosen. The scenes are registered because two tests
        // below switch scenes by name.
        ADBridge.instance = _ads;
        SceneCatalog.RegisterAll(Host);
    }

    /// <summary>
    /// Naming IDisposable again on the class sends the test runner's interface call here. The inner
    /// Dispose() is the inherited one, since an explicit implementation cannot be called by its
    /// simple name, so this does not recurse. The widgets are torn down before the clock is
    /// released.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        _clock.Dispose();
    }

    /// <summary>
    /// Looked up through the running host, so the test changes the same profile object that the
    /// dialog shows.
    /// </summary>
    private UserDataSO Profile => GameAssets.For(Host).userData;

    private DailyMissionDialog OpenDialog()
    {
        var d = DailyMissionDialog.Open();
        StepSeconds(1.5f); // the opening and the pop-in are over
        return d;
    }

    private static DailyMissionCellView Cell(DailyMissionDialog d, int row)
    {
        // The list has views just for rows near the visible part, so a row must be scrolled to
        // before its cell can be asked for. The exception names the row instead of letting a null
        // surface later.
        d.scrollerController.list.ScrollToRow(row);
        return d.scrollerController.CellAt(row) ?? throw new InvalidOperationException($"row {row} is not in sight");
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(12345, "12345")] // written as every other coin counter writes it, with no thousands separator
    public void The_coin_counter_shows_the_stored_coins_as_the_other_counters_do(int coins, string shown)
    {
        Profile.gold.Value = coins;
        var d = OpenDialog();
        Assert.Equal(shown, d.coinTxt.Value);
    }

    [Fact]
    public void A_fresh_day_shows_every_mission_at_play_no_stars_closed_chests_the_free_stars_and_the_time_to_midnight()
    {
        var d = OpenDialog();
        Assert.Equal(12, d.scrollerController.RowCount);
        for (var row = 0; row < 12; row++)
        {
            var cell = Cell(d, row);
            Step();
            Assert.Equal(ButtonState.GoToPlay, cell.CurrentState);
            Assert.Equal("PLAY", cell.buttonTxt.Value);
            Assert.False(cell.fillBarImg.GameObject.ActiveSelf);
        }
        // Twelve rows were shown by fewer than twelve views, so views are reused. A cell kept in a
        // variable may stand for another row after scrolling, which is why tests fetch it again
        // with Cell.
        Assert.True(d.scrollerController.list.CreatedViewCount < 12);
        Assert.Equal("0/100", d.progressTxt.Value);
        Assert.All(d.uiMissionChests, c => Assert.False(c.IsOpenable));
        Assert.True(d.freeStarBtn.Interactable);
        // From 08:00 there are 16 hours to midnight. The opening and the frames stepped above take
        // between one and two seconds, leaving 15:59:58. The range keeps the 12 characters of the
        // time and ignores any text after it.
        Assert.Equal("15 : 59 : 58", d.resetTimeTxt.Value[..12]);
    }

    [Fact]
    public void A_claim_shows_its_tick_at_once_pays_when_the_coins_land_and_pays_only_once()
    {
        var p = Profile;
        // One booster use completes the mission in row 4 and one spin the mission in row 9; the
        // test claims the first in peace and the second in a hurry.
        p.UseBooster(0);
        p.AddNumberOfSpin();
        var gold = p.gold.Value;
        var d = OpenDialog();
        var cell = Cell(d, 4);
        Step();
        Assert.Equal(ButtonState.CanClaim, cell.CurrentState);
        Assert.Equal("CLAIM", cell.buttonTxt.Value);
        var button = cell.functionButton;
        Tap(button);
        Assert.Equal(ButtonState.Claimed, cell.CurrentState);
        Assert.True(cell.tickObject.ActiveSelf);
        // The face changes with the tap, but the coins are still in flight and the profile has not
        // been paid. Testing the gold without stepping a frame catches a payment made too early.
        Assert.Equal(gold, p.gold.Value);
        StepSeconds(2f);
        Assert.Equal(gold + 10, p.gold.Value);
        Assert.Equal(5, p.missionStars.Value);
        Assert.Equal("5/100", d.progressTxt.Value);

        // The button is gone; a tap where it was pays nothing more.
        Tap(cell.tickObject.GetComponent<Image>()!);
        StepSeconds(2f);
        Assert.Equal(gold + 10, p.gold.Value);

        // Mission 9, closed before its coins land: paid as the dialog goes, once.
        var spin = Cell(d, 9);
        Step();
        Tap(spin.functionButton);
        // Closing at once cuts the flight short, so the closing itself has to pay the 10 coins and
        // 5 stars. The later two seconds would reveal a flight that outlived the dialog and paid
        // again.
        Tap(d.closeBtnImg!.GetComponent<Button>()!);
        StepSeconds(1f);
        Assert.True(d.IsDestroyed);
        Assert.Equal(gold + 20, p.gold.Value);
        Assert.Equal(10, p.missionStars.Value);
        StepSeconds(2f);
        Assert.Equal(gold + 20, p.gold.Value);
        // Both finished missions are paid and 10 stars are below the first milestone of 30, so
        // nothing is left to claim.
        Assert.False(DailyMissionBadge.ShouldShow(p));
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void The_30_star_chest_shakes_opens_once_rolls_its_contents_and_shows_open_when_opened_again()
    {
        var p = Profile;
        p.AddMissionStars(30);
        // The roll may give coins or a booster. Adding gold and booster counts into one total lets
        // the check hold for either: whatever lands raises the total by its amount.
        var before = p.gold.Value + p.boosterCounters.Sum(c => c.Value);
        var d = OpenDialog();
        var bronze = d.uiMissionChests[0];
        Assert.True(bronze.IsOpenable);
        Assert.NotNull(bronze.chestShake);
        Assert.InRange(bronze.shakePause, 2f, 4f);
        Assert.False(d.uiMissionChests[1].IsOpenable);
        Assert.True(d.uiMissionStars[0].hasShown);
        Assert.False(d.uiMissionStars[1].hasShown);

        Tap(bronze.rewardButton);
        Assert.True(bronze.IsOpen);
        Assert.Null(bronze.chestShake);
        Assert.True(p.HasClaimedMissionChestReward(0));
        var overlay = d.lastOverlay!;
        Assert.Equal(ChestType.Bronze, overlay.cachedChestType);
        var landed = overlay.cachedRewards.Single(); // a bronze chest rolls once
        // No frame has been stepped since the tap, so the chest pays at once, unlike a mission,
        // and the overlay merely shows what was already granted.
        Assert.Equal(before + landed.amount, p.gold.Value + p.boosterCounters.Sum(c => c.Value));

        Tap(bronze.rewardButton);
        Assert.Equal(before + landed.amount, p.gold.Value + p.boosterCounters.Sum(c => c.Value));
        StepSeconds(3f);
        Tap(overlay.claimBtn!);
        d.Close();
        StepSeconds(1f);

        var again = OpenDialog();
        Assert.True(again.uiMissionChests[0].IsOpen);
        Assert.False(again.uiMissionChests[0].IsOpenable);
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void The_free_stars_come_with_the_ad_once_a_day_and_a_failed_ad_gives_nothing()
    {
        var p = Profile;
        // 28 stars is 2 short of the bronze milestone, so the 5 free stars both add up to 33 and
        // make the first chest openable.
        p.AddMissionStars(28);
        var d = OpenDialog();

        _ads.Answer = AdAnswer.Decline;
        Tap(d.freeStarBtn);
        StepSeconds(2f);
        Assert.Equal(28, p.missionStars.Value);
        Assert.True(d.freeStarBtn.Interactable);

        _ads.Answer = AdAnswer.Pay;
        Tap(d.freeStarBtn);
        Assert.Equal(new[] { "rewarded daily_mission_free", "rewarded daily_mission_free" }, _ads.Requests);
        Assert.False(d.freeStarBtn.Interactable);
        Assert.Equal(28, p.missionStars.Value); // the stars are still flying
        StepSeconds(2f);
        Assert.Equal(33, p.missionStars.Value);
        Assert.True(d.uiMissionChests[0].IsOpenable);
        Assert.Equal("33/100", d.progressTxt.Value);

        Tap(d.freeStarBtn);
        StepSeconds(2f);
        // The third tap falls on a disabled button and asks for nothing: the two requests are the
        // declined ad and the paid one.
        Assert.Equal(2, _ads.Requests.Count);
        Assert.Equal(33, p.missionStars.Value);
    }

    [Fact]
    public void Free_stars_still_flying_when_the_dialog_closes_are_paid_and_stored_as_taken_once()
    {
        var p = Profile;
        var d = OpenDialog();
        _ads.Answer = AdAnswer.Pay;
        Tap(d.freeStarBtn);
        Tap(d.closeBtnImg!.GetComponent<Button>()!);
        StepSeconds(1f);

        Assert.True(d.IsDestroyed);
        Assert.Equal(0, Host.FailureCount);
        Assert.Equal(UserDataSO.FREE_STAR_REWARD, p.missionStars.Value);
        Assert.True(p.hasClaimedFreeStar.Value);
        // Stored as taken, so that the next launch offers no second helping.
        Assert.True(PlayerPrefX.ReadBool(UserDataSO.FREE_STAR_KEY, false));
        // Flag and stars live under separate keys, and both must have reached the store. The flag
        // without the stars would lose them, and the stars without the flag would give them twice.
        Assert.Equal(UserDataSO.FREE_STAR_REWARD, Host.Preferences.GetInt(UserDataSO.MISSION_STAR_KEY));

        var again = OpenDialog();
        Assert.False(again.freeStarBtn.Interactable);
        Assert.Equal("Taken", again.freeStarTxt.Value);
    }

    [Fact]
    public void A_second_tap_while_the_free_star_ad_plays_asks_for_no_second_ad()
    {
        var p = Profile;
        var d = OpenDialog();
        // Hold leaves the ad unanswered and keeps its reward callback, so the second tap falls
        // while the first request is open. Invoking HeldReward then plays the end of the ad.
        _ads.Answer = AdAnswer.Hold;
        Tap(d.freeStarBtn);
        Tap(d.freeStarBtn);
        Assert.Single(_ads.Requests);
        _ads.HeldReward!.Invoke();
        StepSeconds(2f);
        Assert.Equal(UserDataSO.FREE_STAR_REWARD, p.missionStars.Value);
        Assert.Equal("Taken", d.freeStarTxt.Value);
    }

    [Fact]
    public void The_dialog_slides_its_rows_in_from_the_right_and_grows_its_list()
    {
        // Opened directly, because OpenDialog would step past the animation. After two frames the
        // elements still stand at their starting values. The last element is the list, which grows
        // from scale 0 instead of sliding, so the position check leaves it out.
        var d = DailyMissionDialog.Open();
        Step(2);
        var rows = d.ScaleElements;
        Assert.Equal(DailyMissionDialog.SLIDE_FROM_X, rows[1].AnchoredPosition.X);
        Assert.Equal(0f, rows[^1].Transform.LocalScale.X);
        StepSeconds(1.5f);
        Assert.All(rows.Take(rows.Count - 1), r => Assert.Equal(0f, r.AnchoredPosition.X, 2));
        Assert.Equal(1f, rows[^1].Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_dialog_starts_the_new_day_when_its_countdown_passes_UTC_midnight()
    {
        // Two seconds before midnight, while opening steps 1.5 seconds, so the claim is still seen
        // under the old day. The clock is then put past midnight, and the stepping gives the
        // countdown a chance to notice.
        GameClock.UtcNow = new DateTime(2026, 7, 14, 23, 59, 58, DateTimeKind.Utc);
        var p = Profile;
        p.UseBooster(0);
        p.ClaimDailyMission(GameConstant.GetAllMissions()[4].reward);
        var d = OpenDialog();
        Assert.Equal(ButtonState.Claimed, Cell(d, 4).CurrentState);
        GameClock.UtcNow = new DateTime(2026, 7, 15, 0, 0, 1, DateTimeKind.Utc);
        StepSeconds(1.5f);
        Step();
        Assert.Equal(0, p.ToolUsed);
        Assert.Equal(0, p.missionStars.Value);
        Assert.Equal(ButtonState.GoToPlay, Cell(d, 4).CurrentState);
        Assert.Equal("0/100", d.progressTxt.Value);

        // The dialog listens to the day's new stars.
        p.AddMissionStars(7);
        // The day change gives the profile a new missionStars object. A dialog still subscribed to
        // the old one would stay at 0/100 here.
        StepSeconds(1f);
        Assert.Equal("7/100", d.progressTxt.Value);
    }

    [Fact]
    public void Play_on_an_unfinished_mission_starts_a_level_with_a_life_and_offers_lives_without_one()
    {
        var p = Profile;
        // All lives are used up first, so Play has to open the refill dialog and stay in the
        // present scene. After refilling, that dialog is closed so that the next tap reaches the
        // row beneath.
        for (var i = 0; i < UserDataSO.MAX_HEART; i++) p.ConsumeHeart();
        var d = OpenDialog();
        Tap(Cell(d, 0).functionButton);
        Step(2);
        Assert.NotNull(GameObject.FindObjectOfType<RefillDialog>());
        Assert.NotEqual(ScenesManager.GAME_PLAY_SCENE, Host.Scenes.ActiveSceneName);

        p.ReFillHeart();
        GameObject.FindObjectOfType<RefillDialog>()!.Close();
        StepSeconds(1f);
        Tap(Cell(d, 0).functionButton);
        Step(3);
        Assert.Equal(ScenesManager.GAME_PLAY_SCENE, Host.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Columns are type, target, progress, description, counter text and filled share of the bar.
    /// They cover the singular "1 time" and a surplus: 120 of 100 cups keeps its text while the bar
    /// stops at 1.
    /// </summary>
    public static TheoryData<MissionType, int, int, string, string, float> Cells => new()
    {
        { MissionType.Spin, 1, 0, "Spin 1 time", "0/1", 0f },
        { MissionType.Spin, 3, 2, "Spin 3 times", "2/3", 2f / 3f },
        { MissionType.UsedTool, 10, 7, "Use 10 tools", "7/10", 0.7f },
        { MissionType.CollectCups, 100, 120, "Collect 100 cups", "120/100", 1f },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void A_cell_describes_its_mission_and_shows_its_progress_uncapped_with_the_bar_held_full(
        MissionType type, int target, int progress, string description, string text, float pct)
    {
        var list = UiBuilder.Rect("List", Canvas.Transform, Anchors.Center, Anchors.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(900f, 600f));
        var cell = DailyMissionCellView.Create(list);
        cell.SetVisual(progress, new DailyMission(type, target, 0, 5, 10), false);
        Assert.Equal(description, cell.descriptionTxt.Value);
        Assert.Equal(text, cell.progressTxt.Value);
        // The share is turned into a width: 7 of 10 gives 0.7 of maxFillbar. An almost empty bar
        // is switched off altogether, as the next check shows.
        Assert.Equal(pct * cell.maxFillbar, cell.fillBarImg.RectTransform.SizeDelta.X, 2);
        Assert.Equal(pct > 0.01f, cell.fillBarImg.GameObject.ActiveSelf);
        Assert.Equal(progress >= target ? ButtonState.CanClaim : ButtonState.GoToPlay, cell.CurrentState);
    }

    [Fact]
    public void The_missions_scene_opens_the_dialog()
    {
        Assert.Contains(MissionsScene.Name, SceneCatalog.Names);
        Host.Scenes.LoadScene(MissionsScene.Name);
        StepSeconds(1f);
        Assert.NotNull(GameObject.FindObjectOfType<DailyMissionDialog>());
        Assert.Equal(0, Host.FailureCount);
    }
}

/// <summary>The milestone chest's and star's faces, as the player sees them.</summary>
public sealed class MissionChestAndStarTests : WidgetFixture
{
    /// <summary>
    /// Columns are canClaim, hasOpened, then the expected open, glowing, pressable and closed lid.
    /// The last two rows differ in canClaim alone and expect the same face, so hasOpened takes
    /// precedence.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, false, true)]
    [InlineData(true, false, false, true, true, true)]
    [InlineData(true, true, true, false, false, false)]
    [InlineData(false, true, true, false, false, false)]
    public void A_chest_is_grey_until_reached_glows_and_shakes_while_openable_and_shows_open_once_opened(
        bool canClaim, bool hasOpened, bool open, bool glowing, bool pressable, bool lidOn)
    {
        var chest = UIMissionChest.Create(Canvas.Transform, ChestType.Silver, System.Numerics.Vector2.Zero);
        Step();
        // From every other face first, so nothing is left over from the one before.
        foreach (var (c, h) in new[] { (true, false), (false, true), (false, false) })
        {
            chest.UpdateState(c, h);
            chest.UpdateState(canClaim, hasOpened);
            Assert.Equal(open, chest.IsOpen);
            Assert.Equal(glowing, chest.glowImg.GameObject.ActiveSelf);
            Assert.Equal(pressable, chest.rewardButton.Interactable);
            // The pattern is false for a null shake as well as for a stopped one, so either counts
            // as not shaking.
            Assert.Equal(glowing, chest.chestShake is { IsActive: true });
            Assert.Equal(lidOn, chest.lidImg.GameObject.ActiveSelf);
            Assert.Equal(!lidOn, chest.openLidImg.GameObject.ActiveSelf);
            Assert.Equal(open ? UIMissionChest.OpenSize : UIMissionChest.ClosedSize, chest.rewardImg.SizeDelta);
            var tint = canClaim || hasOpened ? Color.White : UIMissionChest.CannotOpenColor;
            Assert.Equal(tint, chest.bodyImg.Color);
            Assert.Equal(tint, chest.lidImg.Color);
        }
        if (glowing) Assert.InRange(chest.shakePause, 2f, 4f);
    }

    [Fact]
    public void An_openable_chest_shakes_now_and_then_and_stands_upright_once_opened()
    {
        var chest = UIMissionChest.Create(Canvas.Transform, ChestType.Bronze, System.Numerics.Vector2.Zero);
        chest.SetOpenable();
        StepSeconds(0.3f);
        Assert.NotEqual(System.Numerics.Quaternion.Identity, chest.rewardImg.Transform.LocalRotation);
        // With the 0.3 seconds already stepped, one duration and one pause end just inside the
        // second round.
        StepSeconds(chest.shakeDuration + chest.shakePause);
        Assert.True(chest.chestShake!.IsActive); // the round starts again
        var opened = 0;
        chest.OnPress(() => opened++);
        Tap(chest.rewardButton);
        Tap(chest.rewardButton);
        Assert.Equal(1, opened);
        Assert.True(chest.IsOpen);
        // The chest may be opened in mid-shake, so stopping the shake must also undo the tilt it
        // left.
        Assert.Equal(System.Numerics.Quaternion.Identity, chest.rewardImg.Transform.LocalRotation);
    }

    [Fact]
    public void A_milestone_star_pops_once_when_the_bar_reaches_it_and_a_star_reached_before_is_full_at_once()
    {
        var star = UIMissionStar.Create(Canvas.Transform, System.Numerics.Vector2.Zero);
        // The milestone is out of 100 stars, so 70 becomes a share of 0.7. With true the star
        // waits, hidden at scale 0, for the bar; with false, further down, it starts shown and its
        // effect does not play.
        star.Init(70, true);
        Assert.Equal("70", star.milestoneTxt.Value);
        Assert.Equal(0.7f, star.mainPct, 4);
        Assert.False(star.hasShown);
        Assert.Equal(0f, star.contentStarRect.Transform.LocalScale.X);
        star.PlayActiveFX(0.69f);
        Assert.False(star.hasShown);
        // Reaching the share exactly is enough, while 0.69 was not. The call with 0.9 finds the
        // star already shown, so the play count stays at 1.
        star.PlayActiveFX(0.7f);
        star.PlayActiveFX(0.9f);
        Assert.True(star.hasShown);
        Assert.Equal(1, star.starPopFX.PlayCount);
        StepSeconds(0.5f);
        Assert.Equal(1f, star.contentStarRect.Transform.LocalScale.X, 3);

        var reached = UIMissionStar.Create(Canvas.Transform, System.Numerics.Vector2.Zero);
        reached.Init(30, false);
        Assert.True(reached.hasShown);
        Assert.Equal(1f, reached.contentStarRect.Transform.LocalScale.X, 3);
        reached.PlayActiveFX(0.5f);
        Assert.Equal(0, reached.starPopFX.PlayCount);
    }
}
