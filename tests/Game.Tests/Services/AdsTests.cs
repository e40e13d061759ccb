/*
 * Checks the game's ads from the request to the callback: pacing of interstitials, retries of
 * failed loads, payment of rewarded ads, the banner, the no-ads offer and a refused key. An
 * AdsFixture supplies a headless host with the facade, the wrapper and the local ad network joined
 * together. Requests go in through the facade, frames are stepped by hand, and the results are
 * read from the callbacks, the network's card, the recorded events, the log and the store. Tests
 * that need the state before the network has started pass waitForAds: false, since the fixture
 * otherwise returns with ads loaded.
 */
using CartonCafe.Engine;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

/// <summary>Events as the analytics and attribution services receive them.</summary>
internal sealed class RecordedEvents : IAnalyticsSink
{
    public List<(AnalyticsService Service, string Name, IReadOnlyList<AnalyticsParameter> Values)> Events { get; } = new();

    /// <summary>
    /// Copies the parameters, so a sender that reuses its list cannot change an event already
    /// recorded.
    /// </summary>
    public void Send(AnalyticsService service, string eventType, IReadOnlyList<AnalyticsParameter> parameters) =>
        Events.Add((service, eventType, parameters.ToArray()));

    /// <summary>
    /// Events for attribution are left out unless asked for; some names go to both services and
    /// would otherwise appear twice.
    /// </summary>
    public IEnumerable<string> Names(AnalyticsService service = AnalyticsService.Analytics) =>
        Events.Where(e => e.Service == service).Select(e => e.Name);

    /// <summary>
    /// Takes the latest event of that name. If there is none, the default tuple has null Values and
    /// the result is null, so a comparison fails with a readable message.
    /// </summary>
    public string? Value(string name, string parameter) =>
        Events.LastOrDefault(e => e.Name == name && e.Service == AnalyticsService.Analytics).Values?.FirstOrDefault(p => p.Name == parameter).ValueText;
}

/// <summary>The pacing of interstitials and the one close action every request runs.</summary>
public sealed class InterstitialPacingTests
{
    /// <summary>Seconds since the last interstitial, since the last granted rewarded ad, the player's level, whether the caller checks time; shown.</summary>
    public static TheoryData<double, double, int, bool, bool> Pacing => new()
    {
        { 24, 100, 5, true, false },
        { 25, 100, 5, true, true },
        { 100, 25, 5, true, false },                  // the interval after a reward must be exceeded
        { 100, 25 + AdsRig.Frame, 5, true, true },
        { 100, 100, 4, true, false },                 // the first level with interstitials is 5
        { 100, 100, 5, true, true },
        { 100, 100, 37, true, true },
        { 100, 100, 5, false, false },                // a caller that does not check time gets no ad
    };

    [Theory]
    [MemberData(nameof(Pacing))]
    public void An_interstitial_shows_only_when_every_pacing_rule_allows_it(double sinceAd, double sinceReward, int level, bool checkTime, bool shown)
    {
        using var f = new AdsFixture(level);
        // Moves the two time stamps into the past instead of stepping the clock, so each row sets
        // its intervals independently and exactly.
        f.Ads.lastTimeShowAd = f.Rig.Now - sinceAd;
        f.Ads.lastTimeShowReward = f.Rig.Now - sinceReward;
        var closes = 0;
        f.Ads.ShowInterstitial("win_gameplay", () => closes++, checkTime);

        // The two limits differ at the edge: 25 s since the last interstitial is enough, but 25 s
        // since a reward is not, and one more frame of 1/64 s is needed.
        Assert.Equal(shown, f.Rig.Network.ShowingCard is not null);
        // Shown: the action waits for the ad's close; skipped: it ran at once.
        Assert.Equal(shown ? 0 : 1, closes);
        // The time stamp is set as soon as the ad shows, and again when it closes.
        if (shown) Assert.Equal(f.Rig.Now, f.Ads.lastTimeShowAd);
    }

    [Fact]
    public void After_an_interstitial_closes_the_next_is_skipped_at_24_s_and_shown_at_25_s()
    {
        using var f = new AdsFixture();
        f.Ads.ShowInterstitial("win_gameplay", null, true);
        // Waits until the close button is there; a tap before then would leave the ad open.
        f.Rig.StepSeconds(LocalAdNetwork.INTERSTITIAL_CLOSE_DELAY);
        f.Rig.Tap(f.Rig.Card.CloseButton);
        Assert.Null(f.Rig.Network.ShowingCard);
        // The close counts as the last interstitial, not the moment it was asked for.
        var closedAt = f.Rig.Now; // the frame of the tap's release
        // Counting from the close keeps the pause between two ads at its full length, however long
        // the player looks at the first.
        Assert.Equal(closedAt, f.Ads.lastTimeShowAd);
        f.Rig.StepUntil(() => f.Rig.Wrapper.IsInterstitialReady, what: "the next interstitial");

        // Loading the next ad has already used some of the time, so only the rest up to 24 s after
        // the close is stepped.
        f.Rig.StepSeconds((float)(24 - (f.Rig.Now - closedAt)));
        var skipped = 0;
        f.Ads.ShowInterstitial("lose_retry", () => skipped++, true);
        // The ad is loaded, so the pacing is what skips it, and its action runs at once.
        Assert.Equal(1, skipped);
        Assert.Null(f.Rig.Network.ShowingCard);

        // One more second makes it exactly 25 s after the close, which is allowed.
        f.Rig.StepSeconds(1f);
        f.Ads.ShowInterstitial("lose_retry", null, true);
        Assert.NotNull(f.Rig.Network.ShowingCard);
    }

    [Fact]
    public void An_interstitial_25_s_after_a_watched_rewarded_ad_is_skipped_and_one_frame_later_shown()
    {
        using var f = new AdsFixture();
        var paid = 0;
        f.Ads.ShowRewarded("gameplay_revive", () => paid++, null);
        f.Rig.StepUntil(() => paid == 1, LocalAdNetwork.REWARD_SECONDS + 1f, "the reward");
        // StepUntil stops in the frame that pays, so the current time is the time of the reward
        // and the 25 s below start from it.
        Assert.Equal(f.Rig.Now, f.Ads.lastTimeShowReward);

        // Frames of 1/64 s add up without rounding, so this lands on 25 s exactly, where the
        // request is still refused.
        f.Rig.StepSeconds(25f);
        var closes = 0;
        f.Ads.ShowInterstitial("win_gameplay", () => closes++, true);
        Assert.Equal(1, closes);
        f.Rig.Step();
        f.Ads.ShowInterstitial("win_gameplay", () => closes++, true);
        Assert.NotNull(f.Rig.Network.ShowingCard);
        // Still 1: the action of the ad now showing waits for its close.
        Assert.Equal(1, closes);
    }

    [Fact]
    public void The_last_interstitial_and_reward_count_as_60_s_ago_at_start_so_a_capping_of_60_s_does_not_delay_the_first()
    {
        using var f = new AdsFixture(waitForAds: false);
        // No frame has run yet, so the clock stands at 0 and the time stamps are negative.
        Assert.Equal(-ADBridge.HEAD_START, f.Ads.lastTimeShowAd);
        Assert.Equal(-ADBridge.HEAD_START, f.Ads.lastTimeShowReward);

        f.Rig.Config.interTimestep = 60;
        // The interval after a reward must be exceeded, so 59 is the largest whole number that a
        // head start of 60 s passes at once. The interstitial interval may be met exactly, so 60
        // passes there.
        f.Rig.Config.rewardTimestep = 59;
        f.Rig.WaitForAds();
        f.Ads.ShowInterstitial("win_gameplay", null, true);
        Assert.NotNull(f.Rig.Network.ShowingCard);
    }

    [Fact]
    public void The_pacing_values_are_read_from_the_remote_configuration_at_every_request()
    {
        using var f = new AdsFixture(level: 7);
        f.Rig.Config.levelStartShowingInter = 8;
        var closes = 0;
        f.Ads.ShowInterstitial("win_gameplay", () => closes++, true);
        Assert.Equal(1, closes);
        // Lowering the limit on the same configuration object takes effect at the next request, so
        // no copy of it was kept at the start.
        f.Rig.Config.levelStartShowingInter = 7;
        f.Ads.ShowInterstitial("win_gameplay", () => closes++, true);
        Assert.NotNull(f.Rig.Network.ShowingCard);
    }

    /// <summary>
    /// The ways an interstitial request can end. A path that forgot the close action would leave
    /// the caller waiting, and one that ran it twice would repeat whatever follows the ad.
    /// </summary>
    public static TheoryData<string> Paths => new() { "shown", "not loaded", "refused", "ads off", "no ads", "display failure", "second while one shows" };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_interstitial_request_runs_its_close_action_exactly_once(string path)
    {
        // Level 4 lies below the first level with interstitials, which gives the refusal. In the
        // "not loaded" path no frame has run, so no ad can be ready.
        using var f = new AdsFixture(level: path == "refused" ? 4 : 5, waitForAds: path != "not loaded");
        var closes = 0;
        var other = 0;
        switch (path)
        {
            // The host is made current first, so that GameAssets.Current gives the assets this
            // fixture's facade was built with.
            case "ads off": f.Rig.Host.MakeCurrent(); GameAssets.Current.cheatConfig.isEnableAds = false; break;
            case "no ads": f.Ads.OnRemoveAds(); break;
            case "display failure": f.Rig.Network.FailDisplays = true; break;
        }
        f.Ads.ShowInterstitial("win_gameplay", () => closes++, true);
        if (path == "second while one shows")
        {
            f.Ads.lastTimeShowAd -= 100; // past the capping, so the second is approved too
            f.Ads.ShowInterstitial("lose_retry", () => other++, true);
            // The network shows one card at a time. The second request's action runs at once, and
            // the first request keeps waiting for its own close.
            Assert.Equal(1, other);
        }
        var showing = path is "shown" or "second while one shows";
        Assert.Equal(showing, f.Rig.Network.ShowingCard is not null);
        Assert.Equal(showing ? 0 : 1, closes);
        if (showing)
        {
            // The close button comes after 3 s; a tap before then does nothing.
            f.Rig.StepSeconds(LocalAdNetwork.INTERSTITIAL_CLOSE_DELAY - 0.5f);
            Assert.False(f.Rig.Card.IsCloseShown);
            // Calls the card directly, past the button that is not there yet: the card itself must
            // refuse an early close.
            f.Rig.Card.Close();
            Assert.Equal(0, closes);
            // This completes the delay, 2.5 s + 0.5 s, and the button may now be used.
            f.Rig.StepSeconds(0.5f);
            f.Rig.Tap(f.Rig.Card.CloseButton);
            Assert.Equal(1, closes);
        }
        // More time passes to catch a late second call of either action.
        f.Rig.StepSeconds(10f);
        Assert.Equal(1, closes);
        Assert.Equal(path == "second while one shows" ? 1 : 0, other);
        Assert.Null(f.Rig.Network.ShowingCard);
        // The host counts failures raised while it runs frames, so a callback that threw would
        // show up here and not go unnoticed.
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_closed_interstitial_loads_the_next_one_and_reports_its_events()
    {
        using var f = new AdsFixture();
        var events = new RecordedEvents();
        AnalyticsServices.instance.sink = events;
        f.Ads.ShowInterstitial("win_gameplay", null, true);
        // Tapping the play button is what produces the click event expected below.
        f.Rig.Tap(f.Rig.Card.PlayButton);
        f.Rig.StepSeconds(LocalAdNetwork.INTERSTITIAL_CLOSE_DELAY);
        f.Rig.Tap(f.Rig.Card.CloseButton);
        f.Rig.StepUntil(() => f.Rig.Wrapper.IsInterstitialReady, what: "the next interstitial");

        // The list fixes the order as well: the attempt comes before the show, and the next load
        // is reported last. The watch_ events are left out of this comparison.
        Assert.Equal(new[] { "inter_attempt", "ads_inter_show", "af_inters", "ad_impression", "ad_rolvix_impression", "ads_inter_click", "ads_inter_load" },
            events.Names().Where(n => !n.StartsWith("watch_", StringComparison.Ordinal)));
        Assert.Equal("win_gameplay", events.Value("ads_inter_show", "placement"));
        Assert.Equal("win_gameplay", events.Value("ads_inter_click", "placement"));
        Assert.Equal("0", events.Value("ad_impression", "value"));
        Assert.Contains("af_inters", events.Names(AnalyticsService.Attribution));
        // The number of interstitials watched is kept in the store and so lasts beyond this run.
        Assert.Equal(1, f.Store.GetInt(GameEventTracker.INTER_WATCH_KEY));
        Assert.Equal(1, f.Log.Count("Ads Hidden"));
    }
}

/// <summary>Loads that fail are tried again after 2, 4, 8, 16, 32 and then 64 s each time.</summary>
public sealed class AdRetryTests
{
    [Fact]
    public void Failed_loads_are_retried_after_2_4_8_16_32_64_64_64_s_and_each_failure_is_reported()
    {
        using var f = new AdsFixture(waitForAds: false);
        var events = new RecordedEvents();
        AnalyticsServices.instance.sink = events;
        // Set before the first frame, so that the very first loads fail too and the delays start
        // from the beginning of the series.
        f.Rig.Network.FailLoads = true;
        // Failures are noted by ad unit with their game time. The wait is measured from a failure
        // to the following request, so the time a load takes does not count.
        var failed = new Dictionary<string, List<double>> { [AdsRig.Inter] = new(), [AdsRig.Reward] = new() };
        f.Rig.Network.Interstitial.LoadFailed += (unit, _) => failed[unit].Add(f.Rig.Now);
        f.Rig.Network.Rewarded.LoadFailed += (unit, _) => failed[unit].Add(f.Rig.Now);
        // The eight delays add up to 254 s; the rest leaves room for the loads between them.
        f.Rig.StepSeconds(300f);

        foreach (var unit in new[] { AdsRig.Inter, AdsRig.Reward })
        {
            var requests = f.Rig.Network.LoadRequests.Where(r => r.AdUnitId == unit).Select(r => r.At).ToList();
            // Request i + 1 answers failure i, so eight delays need nine requests. Rounding to 3
            // decimals removes noise from the subtraction.
            var delays = Enumerable.Range(0, 8).Select(i => Math.Round(requests[i + 1] - failed[unit][i], 3)).ToArray();
            Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64, 64 }, delays);
        }
        Assert.Equal("error_code_" + LocalAdNetwork.ERROR_NO_FILL, events.Value("ads_inter_fail", "error_message"));
        // Each failed load is reported once, retries included.
        Assert.Equal(failed[AdsRig.Inter].Count, events.Names().Count(n => n == "ads_inter_fail"));
        Assert.Equal(failed[AdsRig.Reward].Count, events.Names().Count(n => n == "ads_reward_fail"));

        // A load that works again resets the count: the next failure waits 2 s again.
        f.Rig.Network.FailLoads = false;
        // Longer than the longest delay of 64 s, so a retry already waiting comes due and its load
        // can finish.
        f.Rig.StepSeconds(70f);
        Assert.True(f.Rig.Wrapper.IsInterstitialReady && f.Rig.Wrapper.IsRewardedReady);
        // The counters of failed attempts are back at 0 after a success; without that, one later
        // failure would wait up to 64 s.
        Assert.Equal((0, 0), (f.Rig.Wrapper.retryAttemptInter, f.Rig.Wrapper.retryAttemptReward));
        Assert.Equal(2f, MaxManager.RetryDelay(1));
    }

    [Fact]
    public void Check_and_load_asks_for_an_ad_only_when_none_is_ready()
    {
        using var f = new AdsFixture();
        var loads = f.Rig.Network.LoadRequests.Count;
        f.Ads.CheckLoadInter();
        f.Ads.CheckLoadReward();
        Assert.Equal(loads, f.Rig.Network.LoadRequests.Count);
        // With both ads ready the checks neither ask the network nor write their log line.
        Assert.Equal(0, f.Log.Count("RedFlag load"));

        // Both ads used up by failed displays, their next loads failing and waiting for the retry: the checks ask now.
        f.Rig.Network.FailDisplays = true;
        f.Rig.Network.FailLoads = true;
        f.Ads.ShowInterstitial("win_gameplay", null, true);
        f.Ads.ShowRewarded("x2_rw", null, null);
        // A retry comes 2 s after a failure at the earliest, so after 1.6 s no retry has been made
        // and the requests counted below come from the checks.
        f.Rig.StepSeconds(1.6f);
        loads = f.Rig.Network.LoadRequests.Count;
        f.Ads.CheckLoadInter();
        f.Ads.CheckLoadReward();
        // Skips the requests made before, leaving one new request for each kind.
        Assert.Equal(new[] { AdsRig.Inter, AdsRig.Reward }, f.Rig.Network.LoadRequests.Skip(loads).Select(r => r.AdUnitId));
        Assert.Equal(1, f.Log.Count("RedFlag load inter!"));
        Assert.Equal(1, f.Log.Count("RedFlag load reward!"));
    }
}

/// <summary>Rewarded ads pay only when watched to the end.</summary>
public sealed class RewardedAdTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_ad_closed_early_pays_nothing_and_runs_the_failure_or_hidden_action_once(bool careful)
    {
        using var f = new AdsFixture();
        var log = new List<string>();
        // Remembered because an ad closed early must not restart the interval that holds back
        // interstitials after a reward.
        var before = f.Ads.lastTimeShowReward;
        // The two calls differ in their last action. ShowRewarded runs it when nothing was paid;
        // ShowCarefulReward runs it when the ad is over, paid or not.
        if (careful) f.Ads.ShowCarefulReward("gameplay_free_slot", () => log.Add("paid"), () => log.Add("hidden"));
        else f.Ads.ShowRewarded("gameplay_revive", () => log.Add("paid"), () => log.Add("failed"));
        Assert.Equal("Reward in 5", f.Rig.Card.Countdown.Value);
        f.Rig.StepSeconds(2f);
        // The countdown follows game time: 5 at the start, 3 after two seconds.
        Assert.Equal("Reward in 3", f.Rig.Card.Countdown.Value);
        Assert.Empty(log);

        // Unlike an interstitial, a rewarded ad can be closed before its end, at the price of the
        // reward.
        f.Rig.Tap(f.Rig.Card.CloseButton);
        Assert.Equal(new[] { careful ? "hidden" : "failed" }, log);
        Assert.Null(f.Rig.Network.ShowingCard);
        // Runs past the moment the reward would have come, to show that a closed ad does not pay
        // later.
        f.Rig.StepSeconds(10f);
        Assert.Equal(new[] { careful ? "hidden" : "failed" }, log);
        Assert.Equal(before, f.Ads.lastTimeShowReward);
        Assert.Equal(1, f.Log.Count("Ads Reward Hidden"));
        Assert.Equal(0, f.Log.Count("Ads Reward Earn"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_ad_watched_to_the_end_pays_then_closes_and_the_next_one_loads(bool careful)
    {
        // A level other than the fixture's default, so that the "12" in the event must come from
        // this player's profile.
        using var f = new AdsFixture(level: 12);
        var events = new RecordedEvents();
        AnalyticsServices.instance.sink = events;
        var log = new List<string>();
        if (careful) f.Ads.ShowCarefulReward("gameplay_free_slot", () => log.Add("paid"), () => log.Add("hidden"));
        else f.Ads.ShowRewarded("x2_rw", () => log.Add("paid"), () => log.Add("failed"));
        f.Rig.StepSeconds(LocalAdNetwork.REWARD_SECONDS - 0.25f);
        Assert.Empty(log);
        // The countdown rounds up: with 0.25 s left it still reads 1, and nothing has been paid.
        Assert.Equal("Reward in 1", f.Rig.Card.Countdown.Value);
        // Goes 0.25 s past the end. The ad pays and closes by itself, without a tap.
        f.Rig.StepSeconds(0.5f);

        // The order matters to callers of ShowCarefulReward: the payment runs before the hidden
        // action, so that action can rely on the reward being there.
        Assert.Equal(careful ? new[] { "paid", "hidden" } : new[] { "paid" }, log);
        Assert.Null(f.Rig.Network.ShowingCard);
        var placement = careful ? "gameplay_free_slot" : "x2_rw";
        Assert.Equal(placement, events.Value("ads_reward_complete", "placement"));
        Assert.Equal("12", events.Value("af_rewarded", "level"));
        Assert.Equal(placement, events.Value("af_rewarded", "reward_placement"));
        // Attribution receives the placement under the name reward_type, while the analytics event
        // calls it reward_placement.
        Assert.Contains(events.Events, e => e.Service == AnalyticsService.Attribution && e.Name == "af_rewarded"
                                           && e.Values.Any(v => v.Name == "reward_type" && v.ValueText == placement));
        f.Rig.StepUntil(() => f.Rig.Wrapper.IsRewardedReady, what: "the next rewarded ad");
        Assert.Equal(1, f.Store.GetInt(GameEventTracker.REWARD_WATCH_KEY));
        Assert.Equal(new[] { "reward_attempt", "af_rewarded", "ad_impression", "ad_rolvix_impression", "ads_reward_complete", "ads_reward_load" },
            events.Names().Where(n => !n.StartsWith("watch_", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_rewarded_ad_ready_nothing_is_paid_a_load_starts_and_the_caller_hears_of_it_at_once(bool careful)
    {
        // No frame has run, so the network has not started and no ad can be ready.
        using var f = new AdsFixture(waitForAds: false);
        var log = new List<string>();
        var loads = f.Rig.Network.LoadRequests.Count;
        if (careful) f.Ads.ShowCarefulReward("gameplay_free_slot", () => log.Add("paid"), () => log.Add("hidden"));
        else f.Ads.ShowRewarded("Refill_Heart", () => log.Add("paid"), () => log.Add("failed"));
        // The answer comes within the call, before any frame, so a button that waits for it is not
        // left hanging.
        Assert.Equal(new[] { careful ? "hidden" : "failed" }, log);
        Assert.Null(f.Rig.Network.ShowingCard);
        Assert.Equal(1, f.Log.Count("Can Show Reward: False"));
        f.Rig.StepSeconds(5f);
        // An ad that loads afterwards must not show or pay for a request that was already
        // answered.
        Assert.Single(log);
        Assert.True(f.Rig.Network.LoadRequests.Count > loads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_display_failure_pays_nothing_runs_the_failure_or_hidden_action_once_and_loads_the_next_ad(bool careful)
    {
        using var f = new AdsFixture();
        var events = new RecordedEvents();
        AnalyticsServices.instance.sink = events;
        f.Rig.Network.FailDisplays = true;
        var log = new List<string>();
        if (careful) f.Ads.ShowCarefulReward("gameplay_free_slot", () => log.Add("paid"), () => log.Add("hidden"));
        else f.Ads.ShowRewarded("lucky_spin", () => log.Add("paid"), () => log.Add("failed"));
        // The failure arrives during the call itself; no frame is stepped before this line.
        Assert.Equal(new[] { careful ? "hidden" : "failed" }, log);
        Assert.Equal("error_code_" + LocalAdNetwork.ERROR_DISPLAY_FAILED, events.Value("ads_reward_fail", "error_message"));
        Assert.Equal(careful ? "gameplay_free_slot" : "lucky_spin", events.Value("ads_reward_fail", "placement"));
        f.Rig.Network.FailDisplays = false;
        f.Rig.StepUntil(() => f.Rig.Wrapper.IsRewardedReady, what: "the next rewarded ad");
        Assert.Single(log);
        // No af_rewarded and no impression: an ad that never appeared must not be counted as
        // watched or earning.
        Assert.Equal(new[] { "reward_attempt", "ads_reward_fail", "ads_reward_load" }, events.Names());
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_is_reported_with_its_placement_and_the_next_one_loads()
    {
        using var f = new AdsFixture();
        var events = new RecordedEvents();
        AnalyticsServices.instance.sink = events;
        f.Rig.Network.FailDisplays = true;
        f.Ads.ShowInterstitial("Complete_Stage", null, true);
        Assert.Equal("Complete_Stage", events.Value("ads_inter_fail", "placement"));
        Assert.Equal("error_code_" + LocalAdNetwork.ERROR_DISPLAY_FAILED, events.Value("ads_inter_fail", "error_message"));
        f.Rig.StepUntil(() => f.Rig.Wrapper.IsInterstitialReady, what: "the next interstitial");
        // The attempt is followed by the failure, without a show or impression event, and the
        // replacement ad is loaded without being asked for.
        Assert.Equal(new[] { "inter_attempt", "ads_inter_fail", "ads_inter_load" }, events.Names());
    }

    [Fact]
    public void With_ads_switched_off_by_the_developer_a_reward_is_granted_at_once_without_an_ad()
    {
        using var f = new AdsFixture();
        f.Rig.Host.MakeCurrent();
        GameAssets.Current.cheatConfig.isEnableAds = false;
        var log = new List<string>();
        f.Ads.ShowCarefulReward("gameplay_free_slot", () => log.Add("paid"), () => log.Add("hidden"));
        f.Ads.ShowRewarded("x2_rw", () => log.Add("paid 2"), () => log.Add("failed"));
        // The hidden action of ShowCarefulReward does not run here, as no ad was there to hide.
        // Its caller has to do what is needed in the paid action.
        Assert.Equal(new[] { "paid", "paid 2" }, log);
        Assert.Null(f.Rig.Network.ShowingCard);
    }

    [Fact]
    public void While_a_rewarded_ad_shows_it_takes_every_touch_on_the_screen()
    {
        using var f = new AdsFixture();
        f.Ads.ShowRewarded("x2_rw", null, null);
        var card = f.Rig.Card;
        // The points lie near two opposite corners and at the centre of the 540 by 960 screen, so
        // the card must cover the game as a whole and not just its own picture.
        foreach (var at in new[] { new System.Numerics.Vector2(5, 5), new System.Numerics.Vector2(270, 480), new System.Numerics.Vector2(535, 955) })
            Assert.True(f.Rig.HitAt(at)!.Transform.IsChildOf(card.Transform), $"{at} is not on the ad");
    }
}

/// <summary>The no-ads offer, the banner, and a key of the wrong form.</summary>
public sealed class BannerAndNoAdsTests
{
    [Fact]
    public void The_banner_shows_at_the_bottom_over_everything_and_stays()
    {
        using var f = new AdsFixture();
        f.Ads.ShowBanner();
        f.Rig.Step();
        var banner = f.Rig.Network.BannerView!;
        Assert.True(banner.IsShown && f.Ads.IsBannerShowing);
        var strip = banner.Strip.ScreenRect;
        // The strip starts at the lower left corner and spans the full width of 540 pixels.
        Assert.Equal((0f, 0f, 540f), (strip.X, strip.Y, strip.Width));
        // BANNER_HEIGHT is in layout units, and on a screen this size one unit is half a pixel.
        Assert.Equal(HouseAdViews.BANNER_HEIGHT * 0.5f, f.Ads.BannerHeightPixels, 3);
        Assert.Same(banner.GameObject, f.Rig.HitAt(new System.Numerics.Vector2(270, 10)));
        // Asking again while the banner is up must not hide it or switch it over.
        f.Ads.ShowBanner();
        f.Rig.StepSeconds(30f);
        Assert.True(banner.IsShown);
    }

    [Fact]
    public void A_shown_banner_reports_its_impression_at_no_revenue()
    {
        using var f = new AdsFixture();
        var events = new RecordedEvents();
        AnalyticsServices.instance.sink = events;
        f.Ads.ShowBanner();
        // The impression is reported within the call, and again under two names, as for the other
        // ad kinds.
        Assert.Equal(new[] { "ad_impression", "ad_rolvix_impression" }, events.Names());
        Assert.Equal(("Banner", AdsRig.Banner, LocalAdNetwork.NETWORK_NAME, "0"),
            (events.Value("ad_impression", "ad_format"), events.Value("ad_impression", "ad_unit_name"), events.Value("ad_impression", "ad_source"),
             events.Value("ad_impression", "value")));
        Assert.Equal(1, f.Log.Count("Banner ad revenue paid"));
    }

    [Fact]
    public void With_ads_switched_off_by_the_developer_the_banner_never_shows()
    {
        using var f = new AdsFixture();
        f.Rig.Host.MakeCurrent();
        GameAssets.Current.cheatConfig.isEnableAds = false;
        f.Ads.ShowBanner();
        f.Rig.Step();
        // The banner object exists even with ads off, so its visibility is checked and not its
        // absence.
        Assert.False(f.Rig.Network.BannerView!.IsShown);
        Assert.False(f.Ads.IsBannerShowing);
    }

    [Fact]
    public void A_banner_asked_for_before_the_network_has_started_shows_once_it_has()
    {
        using var f = new AdsFixture(waitForAds: false);
        f.Ads.ShowBanner();
        // The height is 0 until the banner is on screen, so a layout that uses it leaves no empty
        // strip.
        Assert.Equal(0f, f.Ads.BannerHeightPixels);
        // The request is remembered while the network starts, and no second call is needed.
        f.Rig.Step(2);
        Assert.True(f.Rig.Network.BannerView!.IsShown);
    }

    [Fact]
    public void The_remove_ads_offer_hides_the_banner_and_stops_interstitials_but_not_rewarded_ads()
    {
        using var f = new AdsFixture();
        f.Ads.ShowBanner();
        f.Rig.Step();
        f.Ads.OnRemoveAds();
        // The choice is stored at once and therefore holds for the next launch.
        Assert.Equal(1, f.Store.GetInt(ServiceKey.keyNoAd));
        Assert.False(f.Rig.Network.BannerView!.IsShown);
        Assert.False(f.Ads.IsBannerShowing);
        // The height returns to 0, so the space the banner took can be used again.
        Assert.Equal(0f, f.Ads.BannerHeightPixels);

        f.Ads.ShowBanner();
        var closes = 0;
        f.Ads.ShowInterstitial("win_gameplay", () => closes++, true);
        // The interstitial is skipped, but its action still runs, so the game goes on.
        Assert.Equal(1, closes);
        Assert.Null(f.Rig.Network.ShowingCard);
        Assert.False(f.Rig.Network.BannerView.IsShown);

        var paid = 0;
        f.Ads.ShowRewarded("daily_reward", () => paid++, null);
        // Rewarded ads stay because the player asks for them in exchange for a reward.
        Assert.NotNull(f.Rig.Network.ShowingCard);
        f.Rig.StepSeconds(LocalAdNetwork.REWARD_SECONDS + 0.1f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void A_player_who_took_the_no_ads_offer_never_sees_a_banner_and_no_interstitial_is_even_loaded()
    {
        // The callback fills the store before the host and the facade are made, so the player
        // counts as having the offer from the first frame.
        using var f = new AdsFixture(store: s => s.SetInt(ServiceKey.keyNoAd, 1));
        Assert.True(f.Ads.isRemoveAds);
        f.Ads.ShowBanner();
        f.Rig.Step();
        Assert.False(f.Rig.Network.BannerView!.IsShown);
        Assert.DoesNotContain(f.Rig.Network.LoadRequests, r => r.AdUnitId == AdsRig.Inter);
        // Even a direct check for a missing interstitial must not load one for this player.
        f.Ads.CheckLoadInter();
        Assert.DoesNotContain(f.Rig.Network.LoadRequests, r => r.AdUnitId == AdsRig.Inter);
        Assert.True(f.Rig.Wrapper.IsRewardedReady);
    }

    /// <summary>
    /// Each key breaks one rule. The first three have the wrong length; the others are of the right
    /// length but end in a space, a plus sign or an accented letter, so only plain Latin letters
    /// are accepted.
    /// </summary>
    public static TheoryData<string> WrongKeys => new()
    {
        "",
        new string('k', AdSdkKey.LENGTH - 1),
        new string('k', AdSdkKey.LENGTH + 1),
        new string('k', AdSdkKey.LENGTH - 1) + " ",
        new string('k', AdSdkKey.LENGTH - 1) + "+",
        new string('k', AdSdkKey.LENGTH - 1) + "\u00E9",
    };

    [Theory]
    [MemberData(nameof(WrongKeys))]
    public void A_key_of_the_wrong_form_is_refused_with_one_log_line_and_the_game_goes_on_without_ads(string key)
    {
        // The fixture must not wait for ads here: none would come, and its wait would end in a
        // timeout.
        using var f = new AdsFixture(key: key, waitForAds: false);
        f.Rig.StepSeconds(5f);
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("adSdkKey", error);
        // The log line names the setting that is wrong but must not repeat the key.
        if (key.Length > 0) Assert.DoesNotContain(f.Log.Lines, l => l.Message.Contains(key, StringComparison.Ordinal));
        Assert.False(f.Rig.Network.IsInitialized);
        Assert.True(f.Rig.Wrapper.IsKeyRefused);
        // A refused key stops the network before its first request, so there are no retries
        // either.
        Assert.Empty(f.Rig.Network.LoadRequests);

        var log = new List<string>();
        f.Ads.ShowBanner();
        f.Ads.ShowInterstitial("win_gameplay", () => log.Add("closed"), true);
        f.Ads.ShowRewarded("gameplay_revive", () => log.Add("paid"), () => log.Add("failed"));
        f.Ads.CheckLoadInter();
        f.Ads.CheckLoadReward();
        f.Rig.StepSeconds(5f);
        // Callers still get their answer: the interstitial's close action and the reward's failure
        // action each run once, and nothing is paid.
        Assert.Equal(new[] { "closed", "failed" }, log);
        // The view is not even created, unlike with ads switched off by the developer, where it
        // exists but stays hidden.
        Assert.Null(f.Rig.Network.BannerView);
        Assert.Equal(0, f.Host.FailureCount);
    }

    /// <summary>
    /// The first key has 26 + 26 + 10 + 2 + 22 = 86 characters. The second is one short, and the
    /// third has the right length but contains a dot. A null key gives false and does not throw.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_abcdefghijklmnopqrstuv", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_abcdefghijklmnopqrstu", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_abcdefghijklmnopqrst.v", false)]
    [InlineData(null, false)]
    public void The_key_is_86_letters_digits_dashes_and_underscores(string? key, bool wellFormed) =>
        Assert.Equal(wellFormed, AdSdkKey.IsWellFormed(key));
}
