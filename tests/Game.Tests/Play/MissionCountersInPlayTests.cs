/*
 * Plays a level by pointer and reads the profile's daily counters after each gesture. Every test
 * builds its own LevelFixture from Level(), acts through Tap or the fixture's drags, then compares
 * the live profile with the text that StoredRecord reads back, so a counter that moves without
 * being stored fails too. The clock is frozen before a test body runs and released by Dispose
 * after it, because the test framework makes a new instance for each case.
 */
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Play;

/// <summary>Today's mission counters fed from a real level through the pointer: trays packed and boosters applied.</summary>
public sealed class MissionCountersInPlayTests : IDisposable
{
    /// <summary>
    /// Serves both as the level to play and as the key of its level text, so the fixture finds the
    /// text it asks for.
    /// </summary>
    private const int AllUnlocked = 12;
    private readonly IDisposable _clock = GameClock.Freeze(new DateTime(2026, 5, 2, 9, 30, 0, DateTimeKind.Utc));

    public void Dispose() => _clock.Dispose();

    private static LevelFixture Level() => new(AllUnlocked, new Dictionary<int, string>
    {
        [AllUnlocked] = LevelFixture.LevelJson(null, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) })),
    });

    private static void Tap(LevelFixture f, Component target)
    {
        f.Down(target.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        f.Up();
        f.Step();
    }

    private static string StoredRecord(LevelFixture f) => f.Store.GetString("User_Mission_Daily");

    [Fact]
    public void Every_tray_packed_in_a_level_moves_today_s_cups_by_six_and_stores_them()
    {
        using var f = Level();
        var profile = f.Assets.userData;
        f.Deal(0, GrabType.Single, "CCC...");
        f.Deal(1, GrabType.Single, "CCC...");
        f.Drag(0, 9);
        f.Settle(1f);
        Assert.Equal(0, profile.CupsCollected);
        f.Drag(1, 10);
        f.StepUntil(() => f.Cell(10).State == BaseState.WaitingForDestroy, what: "the packing");
        Assert.Equal(6, profile.CupsCollected);
        // The comma closes the number, so a stored 60 would not pass for 6.
        Assert.Contains("\"cupsCollected\":6,", StoredRecord(f));
        // These six cups are full on arrival, so they pack without a neighbour: 6 + 6 = 12.
        f.Deal(2, GrabType.Single, "VVVVVV");
        f.Drag(2, 20);
        f.Settle();
        Assert.Equal(12, profile.CupsCollected);
        Assert.Contains("\"cupsCollected\":12,", StoredRecord(f));
        Assert.Equal(0, profile.ToolUsed);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void Boosters_applied_in_a_level_each_count_one_tool_used()
    {
        using var f = Level();
        var profile = f.Assets.userData;
        var bar = f.Scene.boosters;

        // ReRoll needs no target, so the tap alone counts.
        Tap(f, bar.boosterButtons[(int)BoosterType.ReRoll]);
        Assert.Equal(1, profile.ToolUsed);

        // The hammer needs a tray to hit, and two cups of different colours will not pack by
        // themselves.
        var tray = f.PlaceTray(9, "CV....");
        Tap(f, bar.boosterButtons[(int)BoosterType.Hammer]);
        Assert.Equal(1, profile.ToolUsed); // choosing the hammer is not using it
        f.Down(f.ScreenOf(tray.Transform.Position));
        f.Up();
        f.Step();
        Assert.Equal(2, profile.ToolUsed);
        f.StepSeconds(1.5f);

        Tap(f, bar.boosterButtons[(int)BoosterType.Rocket]);
        Assert.Equal(2, profile.ToolUsed);
        Tap(f, bar.clearColumnBtns[1]);
        Assert.Equal(3, profile.ToolUsed);
        Assert.Contains("\"toolUsed\":3,", StoredRecord(f));
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Theory]
    [InlineData(BoosterType.Hammer)]
    [InlineData(BoosterType.Rocket)]
    [InlineData(BoosterType.Swap)]
    public void A_booster_mode_left_with_the_exit_button_counts_no_tool(BoosterType booster)
    {
        using var f = Level();
        var bar = f.Scene.boosters;
        f.PlaceTray(9, "CV....");
        Tap(f, bar.boosterButtons[(int)booster]);
        // Without this check, a tap that never opened the mode would also end with zero tools and
        // pass.
        Assert.NotEqual(InputMode.Normal, f.Input.Mode);
        Tap(f, bar.exitButton);
        f.StepSeconds(0.5f);
        Assert.Equal(InputMode.Normal, f.Input.Mode);
        Assert.Equal(0, f.Assets.userData.ToolUsed);
        Assert.Contains("\"toolUsed\":0,", StoredRecord(f));
    }
}
