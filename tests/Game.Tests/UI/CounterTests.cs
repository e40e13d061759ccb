/*
 * Checks the gold text that counts from one amount to another, and the shop bar that feeds it from
 * the player's coins. The constructor puts a GoldTweener on a text, and tests call Execute,
 * advance time and parse what the text shows. The last test adds the bar to the same object, so a
 * change in the profile's gold drives the same counter.
 */
using CartonCafe.Engine;
using Libs.Scripts.Patterns;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.UI;

public sealed class CounterTests : WidgetFixture
{
    private readonly GoldTweener _counter;
    private readonly Text _text;

    public CounterTests()
    {
        _text = UiBuilder.Text("Gold", Canvas.Transform, Anchors.Center, Anchors.Center, default, new(200, 80), "", 40f, Color.White);
        _counter = _text.GameObject.AddComponent<GoldTweener>();
        _counter.goldTxt = _text;
        Step();
    }

    /// <summary>
    /// Accepts a plain integer only; a thousands separator would make the parse throw.
    /// </summary>
    private int Shown => int.Parse(_text.Value, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void An_animated_value_counts_up_over_its_time_and_calls_back_half_a_second_later()
    {
        _counter.Execute(100, 0f, false);
        var calledAt = -1.0;
        var start = GameTime;
        _counter.Execute(120, 0.2f, true, () => calledAt = GameTime);
        var seen = new List<int>();
        for (var i = 0; i < Frames(0.2f); i++)
        {
            Step();
            seen.Add(Shown);
        }
        Assert.True(seen.First() is > 100 and < 103, $"first step shows {seen.First()}");
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(120, seen.Last());
        Assert.Equal(110, seen[Frames(0.1f) - 1]); // linear: half way at half time
        // The callback is due at 0.2 + 0.5 = 0.7 s: nothing yet at 0.65 s, called by 0.75 s.
        StepSeconds(0.45f);
        Assert.Equal(-1.0, calledAt);
        StepSeconds(0.1f);
        Assert.Equal(start + 0.7, calledAt, 3);
        Assert.Contains("RedFlag gold tweener execute! 120", Log.At(LogLevel.Info));
    }

    [Fact]
    public void A_value_without_animation_shows_at_once_never_calls_back_and_is_where_the_next_count_starts()
    {
        _counter.Execute(100, 0f, false);
        var called = false;
        _counter.Execute(50, 0f, false, () => called = true);
        Assert.Equal(50, Shown);
        Assert.Equal(50, _counter.currentValue);
        StepSeconds(2f);
        Assert.False(called);

        // Ten coins over one second is so slow that a single step still shows 50; half a second
        // more brings 55.
        _counter.Execute(60, 1f, true);
        Step();
        Assert.Equal(50, Shown);
        StepSeconds(0.5f);
        Assert.Equal(55, Shown);
    }

    [Fact]
    public void The_last_call_owns_the_text_and_an_earlier_count_still_calls_back()
    {
        _counter.Execute(0, 0f, false);
        var first = false;
        _counter.Execute(1000, 1f, true, () => first = true);
        StepSeconds(0.3f);
        // Lands 0.3 s into the longer count, which must stop writing to the text yet still call
        // back.
        _counter.Execute(7, 0f, false);
        StepSeconds(2f);
        Assert.Equal(7, Shown);
        Assert.True(first);
    }

    [Fact]
    public void The_coin_bar_shows_the_coins_and_counts_along_with_every_change()
    {
        var profile = new UserDataSO { gold = new IntObserver(0, "Gold_Key") };
        profile.gold.Set(300);
        var bar = _text.GameObject.AddComponent<InGameShopCurrencyBar>();
        bar.userData = profile;
        bar.goldTweener = _counter;
        Step();
        Assert.Equal(300, Shown);
        profile.gold.Add(100);
        // Half of the 100 added coins after 0.1 s means the bar counts for 0.2 s.
        StepSeconds(0.1f);
        Assert.Equal(350, Shown);
        StepSeconds(0.15f);
        Assert.Equal(400, Shown);

        // Once destroyed, the bar must no longer react to the profile, so five more coins leave
        // the text at 400.
        GameObject.Destroy(bar);
        Step();
        profile.gold.Add(5);
        StepSeconds(0.5f);
        Assert.Equal(400, Shown);
        Assert.Equal(0, Host.FailureCount);
    }
}
