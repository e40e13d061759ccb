/*
 * Checks how a profile loads from values that earlier runs left in the store, good or damaged. The
 * first class seeds raw values into the recording store before the profile starts, then compares
 * what the profile reads, what was logged and what was written. The order matters: a value seeded
 * after the start would miss the load, and a log opened after it would miss the warnings. The
 * second class plays one run against an SQLite store in a temp folder, closes it, and opens a
 * second host on the same folder to see what was kept.
 */
using CartonCafe.Engine;
using CartonCafe.Engine.Storage;
using Main.Scripts.Scriptables;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Profile;

/// <summary>Saves that were edited by hand, left by another build or damaged: loading never fails and never repairs by writing.</summary>
public sealed class ProfileLoadingTests : ProfileTestBase
{
    // A stored value the game could not have written, and what the profile reads instead.
    public static TheoryData<string, object, Func<UserDataSO, int>, int> BrokenValues => new()
    {
        { "Gold_Key", "lots", p => p.gold.Value, 0 },
        { "Gold_Key", 2.5f, p => p.gold.Value, 0 },
        { "Gold_Key", -20, p => p.gold.Value, 0 },
        { "Level_Key", 0, p => p.Level, 1 },
        { "Level_Key", -3, p => p.Level, 1 },
        { "Level_Key", "12", p => p.Level, 1 },
        { "Booster_Key_1", -1, p => p.boosterCounters[1].Value, 1 },
        { "Booster_Key_3", "{}", p => p.boosterCounters[3].Value, 1 },
    };

    [Theory]
    [MemberData(nameof(BrokenValues))]
    public void A_broken_counter_reads_as_its_default_with_one_warning_and_stays_stored_as_it_was(
        string key, object stored, Func<UserDataSO, int> read, int expected)
    {
        // Marks this as a later launch. A first launch stores this flag itself, and that write
        // would make the check for no other writes fail.
        Store.Seed("First_Time_Key", 0);
        Store.Seed(key, stored);
        using var log = new ThreadLog();

        var p = Start();

        Assert.Equal(expected, read(p));
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains(key, warning);
        Assert.Empty(OtherWrites);
        Assert.True(Store.HasKey(key));
        // Reads the entry back by the type it was seeded with. The fallbacks (int.MinValue, NaN,
        // "absent") match no seeded value, so an entry that was removed or changed type cannot
        // pass as kept.
        switch (stored)
        {
            case int i: Assert.Equal(i, Store.GetInt(key, int.MinValue)); break;
            case float f: Assert.Equal(f, Store.GetFloat(key, float.NaN)); break;
            case string s: Assert.Equal(s, Store.GetString(key, "absent")); break;
        }

        // Every counter, the broken one included, is as on a fresh install.
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1 }, new[] { p.gold.Value, p.Level }.Concat(Boosters(p)));
    }

    [Fact]
    public void A_broken_counter_is_replaced_by_its_first_real_change()
    {
        Store.Seed("Gold_Key", "lots");
        Store.Seed("Level_Key", -3);
        // The load writes the first-launch flag and today's missions. Those are cleared here, so
        // the full write list can be compared below.
        var p = StartQuietly();

        p.AddGold(35);
        p.IncreaseLevel();

        // The changes start from the defaults, not from the broken values: 0 + 35 gives 35 coins
        // and level 1 + 1 gives 2. The list also fixes the order and shows one write per change.
        Assert.Equal(new (string, object)[] { ("Gold_Key", 35), ("Level_Key", 2) }, Store.Writes);
        var again = Start();
        Assert.Equal(35, again.gold.Value);
        Assert.Equal(2, again.Level);
    }

    [Fact]
    public void A_first_launch_flag_of_the_wrong_kind_counts_as_a_first_launch_and_is_then_stored_as_usual()
    {
        Store.Seed("First_Time_Key", "yes");
        using var log = new ThreadLog();

        var p = Start();

        Assert.True(p.IsFirstTimeOpen);
        Assert.Contains("First_Time_Key", Assert.Single(log.At(LogLevel.Warning)));
        Assert.Equal(new (string, object)[] { ("First_Time_Key", 0) }, OtherWrites);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_first_launch_flag_other_than_1_reads_false_and_is_left_alone(int stored)
    {
        // Both values are integers, the right kind, so no warning is due. The empty write list
        // shows that a launch not counted as the first leaves the flag untouched.
        Store.Seed("First_Time_Key", stored);
        using var log = new ThreadLog();

        Assert.False(Start().IsFirstTimeOpen);
        Assert.Empty(OtherWrites);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_rating_flag_of_the_wrong_kind_reads_as_never_shown()
    {
        Store.Seed("Has_Shown_Rate_Me", "true");
        Store.Seed("Level_Key", 4);
        var p = StartQuietly();
        p.MarkHasPlayGame();
        // Opened after the load, so the single warning must come from CanShowRateMe, which reads
        // the flag when asked.
        using var log = new ThreadLog();

        Assert.True(p.CanShowRateMe());
        Assert.Contains("Has_Shown_Rate_Me", Assert.Single(log.At(LogLevel.Warning)));
        Assert.Empty(Store.Writes);
    }

    [Fact]
    public void Very_large_stored_counts_load_as_they_are()
    {
        Store.Seed("Gold_Key", int.MaxValue);
        Store.Seed("Level_Key", int.MaxValue);
        using var log = new ThreadLog();

        var p = StartQuietly();

        Assert.Equal(int.MaxValue, p.gold.Value);
        Assert.InRange(p.ClampedLevel, 40, 80);
        // A plain int addition would wrap to a negative number here; the count has to stay at
        // int.MaxValue.
        p.AddGold(1);
        Assert.Equal(int.MaxValue, p.gold.Value);
        Assert.Empty(log.At(LogLevel.Warning));
    }
}

/// <summary>The profile in the durable store: what one run leaves, the next one finds.</summary>
public sealed class DurableProfileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private EngineHost OpenHost()
    {
        var store = PreferenceStores.Open(_folder.Path, GameIdentity.STORE_APPLICATION_ID);
        // Stops the test if another kind of store was opened, since the second run would then
        // prove nothing about SQLite.
        Assert.IsType<SqlitePreferenceStore>(store);
        return new EngineHost(new HostOptions { Seed = 1, Preferences = store });
    }

    [Fact]
    public void A_profile_survives_closing_and_reopening_the_store()
    {
        // Leaving this block disposes the first host before the second one opens the same folder.
        using (OpenHost())
        {
            var p = new UserDataSO();
            p.InitializeData();
            Assert.True(p.IsFirstTimeOpen);
            p.AddGold(275);
            p.IncreaseLevel();
            p.IncreaseLevel();
            p.UseBooster(0);
            p.UseBooster(0); // no re-roll left: paid with 40 coins
            p.AddBoosterAtIndex(3, 4);
            p.MarkHasPlayGame();
            p.MarkShowRate();
            UserData.userSession += 1;
            UserData.rankListName = "Cafe";
        }

        using (OpenHost())
        {
            var p = new UserDataSO();
            p.InitializeData();
            Assert.False(p.IsFirstTimeOpen);
            Assert.False(p.HasWinGame);
            // 275 coins earned less 40 for the second use of booster 0, whose starting count of 1
            // went on the first use.
            Assert.Equal(235, p.gold.Value);
            Assert.Equal(3, p.Level);
            Assert.Equal(new[] { 0, 1, 1, 5 }, p.boosterCounters.Select(c => c.Value));
            Assert.Equal(1, PlayerPrefs.GetInt("Has_Shown_Rate_Me", -1));
            Assert.Equal(1, UserData.userSession);
            Assert.Equal("Cafe", UserData.rankListName);

            // The stored numbers themselves.
            Assert.Equal(235, PlayerPrefs.GetInt("Gold_Key", -1));
            Assert.Equal(3, PlayerPrefs.GetInt("Level_Key", -1));
            Assert.Equal(0, PlayerPrefs.GetInt("Booster_Key_0", -1));
            Assert.Equal(5, PlayerPrefs.GetInt("Booster_Key_3", -1));
            // Booster 1 was never changed, so it has no entry, and the 1 read above is its
            // default.
            Assert.False(PlayerPrefs.HasKey("Booster_Key_1"));
            Assert.Equal(0, PlayerPrefs.GetInt("First_Time_Key", -1));
        }
    }
}
