/*
 * Tests the ToolUtils helpers that need no canvas: delayed steps, time formatting, integer
 * parsing, duplicate removal, chance, shuffling, the Unix timestamp and the network check. Each
 * test gets its own seeded EngineHost, and delays move on only when the test steps frames on it. A
 * delay belongs to a host component, for which the small Owner class stands; its OnUpdate hook
 * lets a test start a delay from inside a frame. Dispose resets the game clock before the host
 * goes, so a frozen time does not leak into other tests.
 */
using CartonCafe.Engine;
using Lib.Scripts;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.UI;

public sealed class ToolUtilsTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose()
    {
        GameClock.Reset();
        _host.Dispose();
    }

    private sealed class Owner : Component
    {
        public Action? OnUpdate;
        protected override void Update()
        {
            // The hook is cleared before it is invoked, so an action runs for one frame only, and
            // one that sets OnUpdate again is not wiped out afterwards.
            var a = OnUpdate;
            OnUpdate = null;
            a?.Invoke();
        }
    }

    private static Owner NewHost() => new GameObject("owner").AddComponent<Owner>();

    [Fact]
    public void Without_a_delay_the_step_runs_on_the_next_frame()
    {
        var host = NewHost();
        var ranAt = -1;
        DelayRoutine? routine = null;
        // The delay is requested during the Update of frame 1, to show that the step does not run
        // within the same frame. It runs in frame 2, which is the count recorded in ranAt.
        host.OnUpdate = () => routine = ToolUtils.DelayFunction(host, () => ranAt = Time.FrameCount);
        _host.StepFrames(1);
        Assert.Equal(-1, ranAt);
        Assert.True(routine!.IsRunning);
        _host.StepFrames(1);
        Assert.Equal(2, ranAt);
        Assert.True(routine.IsDone);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// Frames are the delay times 60, but at least one: a zero delay still waits for the next
    /// frame, so its first check comes after stepping zero frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void A_delay_runs_the_step_once_that_much_game_time_has_passed(float delay, int frames)
    {
        var host = NewHost();
        _host.StepFrames(1);
        var runs = 0;
        ToolUtils.DelayFunction(host, () => runs++, delay);
        _host.StepFrames(frames - 1);
        Assert.Equal(0, runs);
        _host.StepFrames(1);
        Assert.Equal(1, runs);
        // Two more seconds of frames show that the step does not repeat.
        _host.StepFrames(120);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void The_step_dies_with_its_host_or_when_stopped()
    {
        var doomed = NewHost();
        var kept = NewHost();
        var runs = new List<string>();
        ToolUtils.DelayFunction(doomed, () => runs.Add("doomed"), 0.5f);
        var stopped = ToolUtils.DelayFunction(kept, () => runs.Add("stopped"), 0.5f);
        ToolUtils.DelayFunction(kept, () => runs.Add("kept"), 0.5f);
        // Ten frames are well under the 30 that half a second takes, so the three steps are still
        // pending when one loses its host and another is stopped.
        _host.StepFrames(10);
        GameObject.Destroy(doomed.GameObject);
        stopped.Stop();
        _host.StepFrames(60);
        Assert.Equal(new[] { "kept" }, runs);
        Assert.False(stopped.IsRunning);
        // Stopping is not finishing: a stopped routine reports neither running nor done, so IsDone
        // tells whether the delay ran to its end.
        Assert.False(stopped.IsDone);
    }

    [Fact]
    public void Game_time_delays_wait_out_a_pause_and_real_time_ones_do_not()
    {
        var host = NewHost();
        var runs = new List<string>();
        ToolUtils.DelayFunction(host, () => runs.Add("game"), 1f);
        ToolUtils.DelayFunctionRealtime(host, () => runs.Add("real"), 1f);
        Time.TimeScale = 0f;
        _host.StepSeconds(2f);
        Assert.Equal(new[] { "real" }, runs);
        Time.TimeScale = 1f;
        // The 0.05 s on top gives about three frames of slack past the one-second delay, which
        // made no progress during the pause.
        _host.StepSeconds(1.05f);
        Assert.Equal(new[] { "real", "game" }, runs);
    }

    [Fact]
    public void A_failing_step_is_reported_and_the_frames_go_on()
    {
        var host = NewHost();
        var after = false;
        ToolUtils.DelayFunction(host, () => throw new InvalidOperationException("boom"), 0.1f);
        // This delay ends after the one that throws, so its step shows that the exception was
        // contained and later frames still serve other routines.
        ToolUtils.DelayFunction(host, () => after = true, 0.2f);
        _host.StepSeconds(0.5f);
        Assert.Equal(1, _host.FailureCount);
        Assert.True(after);
    }

    [Fact]
    public void A_missing_host_or_action_is_harmless()
    {
        // With no host the call still returns a routine, so callers may use the result without a
        // null check; it is not running and its action is not invoked.
        var routine = ToolUtils.DelayFunction(null, () => throw new InvalidOperationException("never"));
        Assert.False(routine.IsRunning);
        var host = NewHost();
        // A null action does not cancel the wait: the routine runs its 0.1 s and ends as done.
        var nothing = ToolUtils.DelayFunction(host, null, 0.1f);
        _host.StepSeconds(0.5f);
        Assert.True(nothing.IsDone);
        Assert.Equal(0, _host.FailureCount);
    }

    /// <summary>
    /// 3725 s is 1 h, 2 min and 5 s. When hours are left out they are carried into the minutes, 60
    /// + 2 = 62, rather than dropped. Negative input counts as zero, and hours may grow past two
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(3725, ":", true, true, true, "01:02:05")]
    [InlineData(3725, ":", false, true, true, "62:05")]
    [InlineData(3725, " ", true, true, false, "01 02")]
    [InlineData(45, ":", false, false, true, "45")]
    [InlineData(-10, ":", true, true, true, "00:00:00")]
    [InlineData(360000, ":", true, true, true, "100:00:00")]
    public void Seconds_as_a_time_string(int timer, string seperator, bool h, bool m, bool s, string text) =>
        Assert.Equal(text, ToolUtils.ConvertIntToTimeString(timer, seperator, h, m, s));

    [Fact]
    public void Time_splits_into_hours_minutes_seconds_and_milliseconds()
    {
        // 3725.25 is exact as a float, so the 250 ms can be compared without a tolerance.
        ToolUtils.GetTimeHMS(3725.25f, out var h, out var m, out var s, out var ms);
        Assert.Equal((1, 2, 5, 250), (h, m, s, ms));
    }

    /// <summary>
    /// Empty and non-numeric pieces are skipped rather than turned into zeros, and null or empty
    /// text gives an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData("1,2,,3", ',', new[] { 1, 2, 3 })]
    [InlineData("", ',', new int[0])]
    [InlineData(null, ',', new int[0])]
    [InlineData("4|x|-5", '|', new[] { 4, -5 })]
    public void Integers_from_a_separated_text(string? text, char seperator, int[] expected) =>
        Assert.Equal(expected, ToolUtils.SplitStringToArrayInt(text, seperator));

    [Fact]
    public void Duplicates_go_and_the_first_occurrences_keep_their_order()
    {
        Assert.Equal(new[] { 3, 1, 2 }, ToolUtils.RemoveDuplicates(new[] { 3, 1, 3, 2, 1 }));
        Assert.Equal(new List<string> { "b", "a" }, ToolUtils.RemoveDuplicates(new List<string> { "b", "a", "b" }));
    }

    [Theory]
    [InlineData(0, 100, false)]
    [InlineData(100, 100, true)]
    [InlineData(5, 0, false)]
    public void Sure_and_impossible_chances(int chance, int max, bool expected)
    {
        // Repeated because a single draw could give the expected answer by luck. A maximum of 0
        // must count as no chance, even with a positive chance.
        for (var i = 0; i < 50; i++) Assert.Equal(expected, ToolUtils.TestChance(chance, max));
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_repeats_with_the_seed()
    {
        List<int> Shuffled()
        {
            // A fresh host with the same seed restarts the random sequence for each call, which is
            // what makes the two shuffles comparable.
            using var host = new EngineHost(new HostOptions { Seed = 3 });
            return ToolUtils.Shuffle(Enumerable.Range(0, 50));
        }
        var a = Shuffled();
        Assert.Equal(Enumerable.Range(0, 50), a.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), a);
        Assert.Equal(a, Shuffled());
    }

    [Fact]
    public void Unix_time_and_the_network_come_from_the_game_clock_and_the_platform()
    {
        // The clock stands at 1.9 s past a full minute, so the expected value ending in 801 shows
        // that the fraction is cut off; rounding would give 802.
        using var _ = GameClock.Freeze(new DateTime(2024, 3, 5, 0, 0, 1, DateTimeKind.Utc).AddMilliseconds(900));
        Assert.Equal(1709596801L, ToolUtils.GetCurrentUnixTimestampSeconds());
        var platform = (HeadlessPlatform)_host.Platform;
        platform.IsNetworkReachable = false;
        Assert.False(ToolUtils.IsInternetAvailable());
        platform.IsNetworkReachable = true;
        Assert.True(ToolUtils.IsInternetAvailable());
    }
}
