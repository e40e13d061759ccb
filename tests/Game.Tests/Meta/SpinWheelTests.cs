/*
 * Plays the spin wheel dialog frame by frame: the free spin, the spins that need an ad, a close
 * while the wheel slows down, and a wheel with no spins left. The constructor puts scripted ads
 * into ADBridge.instance and loads a profile. Open hands the dialog that profile, a queue of rolls
 * and a badge counter, then waits until the wheel turns. A test usually queues a roll, taps the
 * button and steps until the slowdown ends before it reads the profile and the texts.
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

/// <summary>A generator whose rolls from 0 to 99 come from a queue (then the seeded generator); the rest is seeded.</summary>
internal sealed class QueuedRolls : Random
{
    private readonly Random _seeded = new(7);
    public Queue<int> Rolls { get; } = new();

    /// <summary>
    /// Only a call for exactly 0 to 100 takes from the queue. Other bounds leave it alone, so a
    /// queued 25 waits for the next segment roll whatever else is drawn first.
    /// </summary>
    public override int Next(int minValue, int maxValue) =>
        minValue == 0 && maxValue == 100 && Rolls.Count > 0 ? Rolls.Dequeue() : _seeded.Next(minValue, maxValue);

    public override double NextDouble() => _seeded.NextDouble();
}

public sealed class SpinWheelTests : WidgetFixture, IDisposable
{
    private static readonly DateTime Ten = new(2026, 12, 25, 10, 0, 0, DateTimeKind.Utc);
    private readonly IDisposable _clock = GameClock.Freeze(Ten);
    private readonly ScriptedAds _ads = new();
    private readonly UserDataSO _profile;
    private readonly QueuedRolls _rolls = new();
    private int _redraws;

    public SpinWheelTests()
    {
        ADBridge.instance = _ads;
        _profile = new UserDataSO();
        _profile.InitializeData();
    }

    /// <summary>
    /// This hides the base method. Because the class lists IDisposable itself, a call through the
    /// interface lands here, so the clock is released before the base cleans up.
    /// </summary>
    public new void Dispose()
    {
        _clock.Dispose();
        base.Dispose();
    }

    private UISpinWheel Open()
    {
        var w = UISpinWheel.Open(null);
        // These are set after the dialog is created but before the first frame is stepped, so the
        // wheel runs its frames with them in place.
        w.userData = _profile;
        w.random = _rolls;
        w.redrawBadge = () => _redraws++;
        StepUntil(() => w.IsTurning, 3f);
        return w;
    }

    private void StepUntil(Func<bool> done, float seconds)
    {
        // The condition is tested before each step, so one that already holds costs no frame. The
        // assert turns an endless wait into a failure once the given seconds are used up.
        for (var i = 0; !done(); i++)
        {
            Assert.True(i < Frames(seconds), $"Still waiting after {seconds} s");
            Step();
        }
    }

    [Fact]
    public void The_free_spin_turns_by_itself_the_press_stops_it_on_the_drawn_segment_and_grants_it()
    {
        var w = Open();
        Assert.Equal(UISpinWheel.SpinState.Stop, w.state);
        Assert.Equal("STOP", w.buttonTxt!.Value);
        Assert.Equal("FREE", w.descriptionTxt!.Value);
        Assert.False(w.adsTag!.ActiveSelf);

        // Has to be queued before the tap, which draws the result at once: 25 is the first roll of
        // segment 3, and LastResult is already 3 while the wheel is still slowing down.
        _rolls.Rolls.Enqueue(25);
        Tap(w.spinPauseBtn!);
        Assert.Equal(3, w.LastResult);
        Assert.Empty(_ads.Requests);
        StepUntil(() => !w.IsChangingSpeed, 6f);

        Assert.Equal(3, UISpinWheel.Segment(w.angle));
        Assert.Equal(w.LastTarget, w.angle, 0.01f);
        Assert.Equal(60, _profile.gold.Value);
        Assert.Equal(2, PlayerPrefs.GetInt(SpinUserData.SPIN_COUNT_KEY));
        Assert.Equal("\"2026-12-25T10:00:00Z\"", PlayerPrefs.GetString(SpinUserData.SPIN_TIME_KEY));
        // The spin counts for the missions of spins, and the badge is redrawn.
        Assert.Equal(1, _profile.NumberOfSpin);
        Assert.Equal(1, _redraws);
        Assert.True(w.spinResult!.IsShowing);
        Assert.Equal("60 coins", w.spinResult.amountTxt!.Value);
        Assert.Equal("WATCH AD", w.descriptionTxt.Value);

        // After the banner the next spin starts by itself, with the ad mark.
        StepSeconds(3.9f);
        Assert.True(w.adsTag.ActiveSelf);
        StepUntil(() => w.IsTurning, 2f);
        Assert.Equal(0, Host.FailureCount);
    }

    [Fact]
    public void The_wheel_stands_on_the_drawn_segment_for_every_segment()
    {
        var w = Open();
        // The lowest roll of each segment, taken from the running sum of the weights.
        int[] firstRoll = { 0, 10, 15, 25, 55, 60, 70, 80 };
        for (var seg = 0; seg < 8; seg++)
        {
            _rolls.Rolls.Enqueue(firstRoll[seg]);
            var landed = -1;
            // Stops the wheel directly with a callback instead of through the button. The -1 in
            // landed marks that the callback has not come yet.
            w.StopSpinAnimation(i => landed = i);
            StepUntil(() => landed >= 0, 6f);
            Assert.Equal(seg, landed);
            Assert.Equal(seg, UISpinWheel.Segment(w.angle));
            // Drops the full turns and then the segment's start, at 45 degrees each: an angle of
            // 1176 leaves 96, which is 6 degrees into segment 2.
            var into = w.angle % 360f - seg * 45f;
            Assert.InRange(into, 6f, 39f);
            Assert.Equal(UISpinWheel.SpinState.Active, w.state);
            // The stop leaves the wheel standing, so it has to be started by hand before the next
            // segment can be tried.
            w.PlaySpinAnimation();
            StepUntil(() => w.IsTurning, 2f);
        }
        // Nothing was taken or granted: these stops had no result step.
        Assert.Equal(3, _profile.spinUserData.SpinCount);
        Assert.Equal(0, _profile.gold.Value);
    }

    [Fact]
    public void The_second_and_third_spins_need_the_ad_a_failed_ad_leaves_the_wheel_turning_and_then_the_spins_are_over()
    {
        var w = Open();
        Tap(w.spinPauseBtn!);
        // Long enough for the slowdown, the result banner and the start of the next spin.
        StepUntil(() => w.IsTurning, 10f);
        Assert.Equal(SpinType.Ads, _profile.GetSpinType());

        _ads.Answer = AdAnswer.Decline;
        Tap(w.spinPauseBtn!);
        Assert.Equal(new[] { "rewarded lucky_spin" }, _ads.Requests);
        Assert.Contains(Log.At(LogLevel.Info), l => l == "RedFlag watch failed!");
        Assert.True(w.IsTurning);
        Assert.Equal(UISpinWheel.SpinState.Stop, w.state);
        // Still the 2 left by the free spin: a declined ad takes no spin.
        Assert.Equal(2, _profile.spinUserData.SpinCount);

        _ads.Answer = AdAnswer.Pay;
        foreach (var left in new[] { 1, 0 })
        {
            StepUntil(() => w.IsTurning, 10f);
            Tap(w.spinPauseBtn!);
            StepUntil(() => !w.IsChangingSpeed, 6f);
            Assert.Equal(left, _profile.spinUserData.SpinCount);
        }
        Assert.Equal(3, _profile.NumberOfSpin);
        StepSeconds(4f);
        Assert.Equal("SPIN OVER", w.buttonTxt!.Value);
        Assert.Equal("NOT AVAILABLE", w.descriptionTxt!.Value);
        Assert.False(w.IsTurning || w.IsChangingSpeed);
        // Tries both the button and the method behind a spin, since neither may start the wheel
        // once the count is 0.
        w.spinPauseBtn!.Click();
        w.SpinOrPause();
        StepSeconds(1.5f);
        Assert.False(w.IsTurning || w.IsChangingSpeed);
        Assert.Equal(0, PlayerPrefs.GetInt(SpinUserData.SPIN_COUNT_KEY));
    }

    [Fact]
    public void Closing_the_dialog_while_the_wheel_slows_down_grants_the_drawn_segment_once()
    {
        var w = Open();
        _rolls.Rolls.Enqueue(0);
        Tap(w.spinPauseBtn!);
        StepSeconds(0.5f);
        // The close only tests an interrupted stop if the wheel is still slowing down here.
        Assert.True(w.IsChangingSpeed);
        w.Close();
        StepSeconds(1.5f);
        Assert.True(w.IsDestroyed);
        // Roll 0 is segment 0, which grants one Hammer on top of the one the profile starts with.
        // A second grant would make this 3.
        Assert.Equal(2, _profile.boosterCounters[(int)RewardType.Hammer].Value);
        Assert.Equal(1, _profile.NumberOfSpin);
        Assert.Equal(2, _profile.spinUserData.SpinCount);
    }

    [Fact]
    public void With_no_spin_left_the_wheel_stands_and_the_button_reads_spin_over()
    {
        PlayerPrefX.SetDateTime(SpinUserData.SPIN_TIME_KEY, Ten.AddHours(-2));
        PlayerPrefs.SetInt(SpinUserData.SPIN_COUNT_KEY, 0);
        // The constructor has already loaded the profile, so the seeded values count only after
        // this second read. The start two hours back keeps the window open, so the 0 stands.
        _profile.InitSpinData();
        // The helper above cannot be used, because it waits for a turning wheel and would fail
        // here.
        var w = UISpinWheel.Open(null);
        w.userData = _profile;
        StepSeconds(2f);
        Assert.False(w.IsTurning || w.IsChangingSpeed);
        Assert.Equal("SPIN OVER", w.buttonTxt!.Value);
        Tap(w.spinPauseBtn!);
        Assert.False(w.IsChangingSpeed);
    }
}
