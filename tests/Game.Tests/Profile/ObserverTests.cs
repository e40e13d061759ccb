/*
 * Pins down two observable values: an integer that is also saved under a PlayerPrefs key, and a
 * generic one that lives only in memory. A set value is first compared with the current one, and
 * an equal value ends there. Otherwise the integer is raised to zero if negative and stored, and
 * then the listeners run in the order they subscribed. The integer tests keep an engine host
 * alive, a new one for each case, so keys saved by one test do not reach the next.
 */
using CartonCafe.Engine;
using Libs.Scripts.Patterns;

namespace CartonCafe.Game.Tests.Profile;

public sealed class IntObserverTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_observer_over_an_absent_key_takes_the_default_and_writes_nothing()
    {
        var heard = new List<int>();
        var coins = new IntObserver(1, "Gold_Key", heard.Add);
        Assert.Equal(1, coins.Value);
        Assert.False(PlayerPrefs.HasKey("Gold_Key"));
        Assert.Empty(heard);

        // The key stays absent until a real change, so a later observer with another default sees its own.
        Assert.Equal(9, new IntObserver(9, "Gold_Key", null).Value);
    }

    [Fact]
    public void The_stored_value_is_loaded_as_it_is_even_when_negative()
    {
        // Stored before the observer exists, because the constructor is what loads it. Loading
        // does not apply the floor of zero that changes do, so -4 stays -4.
        PlayerPrefs.SetInt("Gold_Key", -4);
        var coins = new IntObserver(100, "Gold_Key", null);
        Assert.Equal(-4, coins.Value);
        Assert.False(coins.IsPositive);
    }

    /// <summary>
    /// The sum is held between zero and int.MaxValue: 3 - 5 gives 0, and int.MaxValue + 1 stays
    /// where it is instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 8)]
    [InlineData(3, -5, 0)]
    [InlineData(3, -3, 0)]
    [InlineData(0, 7, 7)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    public void Add_clamps_at_zero_and_writes_through_before_the_listeners_run(int start, int amount, int expected)
    {
        PlayerPrefs.SetInt("k", start);
        var seen = new List<(int Argument, int Value, int Stored)>();
        // Declared first so that the listener can read the observer it belongs to. This works
        // because the constructor does not call the listener; it first runs inside Add, after the
        // assignment.
        IntObserver? observer = null;
        // Records what is visible at the moment of the call. The fallback -1 tells a missing key
        // from a stored zero.
        observer = new IntObserver(0, "k", v => seen.Add((v, observer!.Value, PlayerPrefs.GetInt("k", -1))));

        observer.Add(amount);

        Assert.Equal(expected, observer.Value);
        Assert.Equal(expected, PlayerPrefs.GetInt("k", -1));
        // At int.MaxValue the limited sum equals the current value, so there is no change to
        // announce.
        if (expected == start) Assert.Empty(seen);
        else Assert.Equal(new[] { (expected, expected, expected) }, seen);
        Assert.Equal(expected, new IntObserver(-1, "k", null).Value);
    }

    [Fact]
    public void Setting_the_current_value_writes_nothing_and_calls_nobody()
    {
        var calls = 0;
        var stars = new IntObserver(5, "stars", _ => calls++);
        stars.Set(5);
        stars.Value = 5;
        Assert.Equal(0, calls);
        Assert.False(PlayerPrefs.HasKey("stars"));
    }

    [Fact]
    public void A_negative_request_from_zero_still_stores_zero_and_notifies()
    {
        var heard = new List<int>();
        var level = new IntObserver(0, "lvl", heard.Add);
        level.Set(-3);
        // The request -3 is compared with the current 0 before it is raised to zero. It therefore
        // counts as a change, and listeners are told 0 although the value was 0 already.
        Assert.Equal(new[] { 0 }, heard);
        Assert.True(PlayerPrefs.HasKey("lvl"));
        Assert.Equal(0, PlayerPrefs.GetInt("lvl", -1));
    }

    [Fact]
    public void Listeners_run_in_order_and_unsubscribing_removes_one_registration()
    {
        var calls = new List<string>();
        Action<int> a = v => calls.Add($"a{v}");
        Action<int> b = v => calls.Add($"b{v}");
        var o = new IntObserver(0, "k", a);
        o.Subcribe(b);
        o.Subcribe(a);
        o.Subcribe(null);
        o.Set(1);
        Assert.Equal(new[] { "a1", "b1", "a1" }, calls);

        calls.Clear();
        o.UnSubcribe(a);
        o.UnSubcribe(null);
        o.Set(2);
        // The listener a was registered twice, around b. What remains runs as b, a, so it was the
        // earlier registration that went.
        Assert.Equal(new[] { "b2", "a2" }, calls);
    }

    [Fact]
    public void Dispose_removes_every_listener_including_other_screens()
    {
        var calls = 0;
        var o = new IntObserver(0, "k", _ => calls++);
        o.Subcribe(_ => calls++);
        o.Dispose();
        // The observer still works after Dispose: the value changes and is stored, only nobody
        // hears of it.
        o.Set(4);
        Assert.Equal(0, calls);
        Assert.Equal(4, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void Without_an_event_list_removals_and_invoke_do_nothing_and_subscribing_makes_one()
    {
        // The initialiser runs after the constructor and so takes away the list that the
        // constructor may have set up.
        var o = new IntObserver(0, "k", null) { onValueChanged = null };
        o.UnSubcribe(_ => { });
        o.RemoveAllListeners();
        o.Invoke();
        o.Set(2);
        Assert.Equal(2, PlayerPrefs.GetInt("k"));

        var heard = new List<int>();
        o.Subcribe(heard.Add);
        Assert.NotNull(o.onValueChanged);
        o.Set(3);
        Assert.Equal(new[] { 3 }, heard);
    }

    [Fact]
    public void Invoke_logs_the_count_of_authored_listeners_only()
    {
        var log = new MemoryLogSink();
        // Sinks are shared by the whole process, hence the removal in the finally block; otherwise
        // this one would go on collecting lines from other tests.
        Log.AddSink(log);
        try
        {
            var o = new IntObserver(0, "k", _ => { });
            o.onValueChanged!.AddPersistentListener(_ => { });
            o.onValueChanged.AddPersistentListener(_ => { });
            o.Subcribe(_ => { });
            o.Invoke();
            // Four listeners are attached, two persistent ones and two added through the
            // constructor and Subcribe. The message counts only the persistent ones.
            Assert.True(log.Contains("Invoking 2 listeners"));
            // Every change of every value says it: a debug line, which the log file leaves out unless asked.
            Assert.All(log.Lines.Where(l => l.Message == "Invoking 2 listeners"), l => Assert.Equal(LogLevel.Debug, l.Level));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_listener_that_changes_the_observer_starts_a_nested_notification()
    {
        var heard = new List<int>();
        IntObserver? o = null;
        o = new IntObserver(0, "k", v =>
        {
            heard.Add(v);
            // The inner Set stores 2 and notifies in full before the outer call returns. The test
            // for 1 keeps the listener from going round again.
            if (v == 1) o!.Set(2);
        });
        o.Set(1);
        Assert.Equal(new[] { 1, 2 }, heard);
        Assert.Equal(2, PlayerPrefs.GetInt("k"));
    }
}

public sealed class ObserverTests
{
    /// <summary>
    /// Equal by text but a separate object each time, which shows whether the observer uses the
    /// value's own equality. Equal string literals would not, since they are the same object.
    /// </summary>
    private sealed class Label(string text)
    {
        public string Text { get; } = text;
        public override bool Equals(object? obj) => obj is Label l && l.Text == Text;
        public override int GetHashCode() => Text.GetHashCode();
    }

    [Fact]
    public void Setting_an_equal_value_notifies_nobody()
    {
        var calls = 0;
        var flag = new Observer<bool>(true, _ => calls++);
        flag.Set(true);
        flag.Value = true;
        Assert.Equal(0, calls);
        flag.Set(false);
        Assert.Equal(1, calls);
        Assert.False(flag.Value);
    }

    public static TheoryData<object?, object?, bool> ReferenceCases => new()
    {
        { null, null, false },
        { null, "x", true },
        { "x", null, true },
        { "x", "x", false },
        { "x", "y", true },
    };

    [Theory]
    [MemberData(nameof(ReferenceCases))]
    public void References_are_equal_when_both_are_null_or_their_own_equality_says_so(object? current, object? next, bool notified)
    {
        var heard = new List<Label?>();
        // Each side gets its own Label, so the case "x", "x" compares two different objects that
        // are equal; null stays null.
        var o = new Observer<Label?>(current is string c ? new Label(c) : null, heard.Add);
        var value = next is string n ? new Label(n) : null;
        o.Set(value);
        Assert.Equal(notified ? 1 : 0, heard.Count);
        if (notified) Assert.Same(value, o.Value);
    }

    /// <summary>
    /// NaN set over NaN counts as unchanged. The == operator would call them different and notify
    /// each time.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.5f, 0.25f, true)]
    [InlineData(float.NaN, float.NaN, false)]
    public void Floats_compare_by_value(float current, float next, bool notified)
    {
        var calls = 0;
        var o = new Observer<float>(current, _ => calls++);
        o.Set(next);
        Assert.Equal(notified ? 1 : 0, calls);
    }

    [Fact]
    public void Listeners_hear_the_new_value_in_the_order_they_subscribed()
    {
        var calls = new List<string>();
        var o = new Observer<int>(0, v => calls.Add($"first {v}"));
        o.Subcribe(v => calls.Add($"second {v}"));
        o.Subcribe(null);
        o.Set(7);
        Assert.Equal(new[] { "first 7", "second 7" }, calls);
    }

    [Fact]
    public void A_listener_added_while_notifying_hears_from_the_next_change_on()
    {
        var calls = new List<string>();
        var o = new Observer<int>(0);
        o.Subcribe(v =>
        {
            calls.Add($"a{v}");
            // Subscribes in the middle of a notification. The new listener must miss the running
            // one, so b1 is absent and b2 is the first it hears; the test for 1 keeps it from
            // being added twice.
            if (v == 1) o.Subcribe(w => calls.Add($"b{w}"));
        });
        o.Set(1);
        o.Set(2);
        Assert.Equal(new[] { "a1", "a2", "b2" }, calls);
    }

    [Fact]
    public void RemoveAllListeners_leaves_none_and_does_nothing_without_a_list()
    {
        var calls = 0;
        var o = new Observer<int>(0, _ => calls++);
        o.Subcribe(_ => calls++);
        o.RemoveAllListeners();
        o.Set(1);
        Assert.Equal(0, calls);
        // The list itself remains and is merely empty, unlike the null list tried next.
        Assert.Equal(0, o.onValueChanged!.Count);

        var bare = new Observer<int>(0) { onValueChanged = null };
        bare.RemoveAllListeners();
        bare.Dispose();
        // With no list at all, a change still takes effect and simply has nobody to call.
        bare.Set(3);
        Assert.Equal(3, bare.Value);
    }
}
