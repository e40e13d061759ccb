/*
 * Checks the older static settings in UserData and, in a second class, the developer switches in
 * CheatConfigSO. The settings are driven by one table of property name, store key and default, and
 * reflection finds the property for each row. The tests then read and write through the property
 * and compare with what the store recorded or was seeded with. The switches are plain memory that
 * InitializeData resets, so their tests look at the object and expect the store to stay untouched.
 */
using System.Reflection;
using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace CartonCafe.Game.Tests.Profile;

public sealed class UserDataTests : ProfileTestBase
{
    // Every property of the older keys: its name, its key, and its default.
    public static TheoryData<string, string, object> Properties => new()
    {
        { "lastLevelEventLogged", "keyLastLevelEventLogged", 0 },
        { "lastLevelEventLoggedCampaign", "keyLastLevelEventLoggedCampaign", 0 },
        { "questStar", "keyQuestStar", 0 },
        { "heartTimeReduce", "keyHeartTimeReduce", 0 },
        { "heartTimeUnlimit", "keyHeartTimeUnlimit", 0 },
        { "dateActive", "keyDateActive", "" },
        { "isFirstTimeDailyQuest", "keyIsFirstTimeDailyQuest", true },
        { "coin", "keyCoin", 0 },
        { "heart", "keyHeart", 5 },
        { "level", "keyLevel", 1 },
        { "score", "keyScore", 0 },
        { "piggyGold", "keyPiggyGold", 0 },
        { "filledHexaCount", "keyFilledHexaCount", 0 },
        { "rewardedUpgradeHexaCount", "keyRewardedUpgradeHexaCount", 0 },
        { "rankListName", "keyRankListName", "" },
        { "spinTicket", "keySpinTicket", 0 },
        { "boosterHammer", "keyBoosterHammer", 1 },
        { "boosterSwap", "keyBoosterSwap", 1 },
        { "boosterShuffle", "keyBoosterShuffle", 1 },
        { "isStarterPackPurchased", "keyIsStarterPackPurchased", false },
        { "vibrateOn", "keyVibrate", true },
        { "soundOn", "keySound", true },
        { "musicOn", "keyMusic", false },
        { "userSession", "keyUserSession", 0 },
        { "adShowedCount", "keyAdShowedCount", 0 },
        { "adInterCount", "keyAdInterCount", 0 },
        { "adVideoCount", "keyAdvideoCount", 0 },
        { "isUserRateSubmitted", "keyIsUserRateSubmitted", false },
    };

    /// <summary>
    /// Throws for a misspelled name, so that a wrong table row fails with a clear message and not
    /// with a null reference later.
    /// </summary>
    private static PropertyInfo Property(string name) =>
        typeof(UserData).GetProperty(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new InvalidOperationException($"UserData has no property {name}");

    // Another value of the property's kind, and how it must be stored.
    private static (object Value, object Stored) Other(object defaultValue) => defaultValue switch
    {
        bool b => (!b, b ? 0 : 1),
        int i => (i + 41, i + 41),
        string => ("Espresso", "Espresso"),
        _ => throw new ArgumentException(defaultValue.GetType().Name),
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Each_property_reads_its_default_stores_its_value_and_remembers_nothing(string name, string key, object defaultValue)
    {
        var property = Property(name);
        Assert.Equal(defaultValue.GetType(), property.PropertyType);
        // The constant in DataKeyname carries the same name as the text it holds, so one table
        // column checks both.
        Assert.Equal(key, typeof(DataKeyname).GetField(key)?.GetValue(null));

        Assert.Equal(defaultValue, property.GetValue(null));
        // Reading a missing key must not store the default.
        Assert.Empty(Store.Writes);

        var (value, stored) = Other(defaultValue);
        property.SetValue(null, value);
        Assert.Equal(new (string, object)[] { (key, stored) }, Store.Writes);
        Assert.Equal(value, property.GetValue(null));

        // Every read goes to the store.
        Store.DeleteKey(key);
        // The key was removed behind the property's back. A property that cached its value would
        // still return the one set above.
        Assert.Equal(defaultValue, property.GetValue(null));
    }

    [Theory]
    [MemberData(nameof(Properties))]
    public void A_value_of_the_wrong_kind_reads_as_the_default_with_a_warning(string name, string key, object defaultValue)
    {
        // A text property gets a number, and a number or switch gets a text, so every row meets a
        // stored value it cannot use.
        Store.Seed(key, defaultValue is string ? 12 : "twelve");
        using var log = new ThreadLog();

        Assert.Equal(defaultValue, Property(name).GetValue(null));

        Assert.Contains(key, Assert.Single(log.At(LogLevel.Warning)));
        // The unusable value stays in the store: reading neither repairs nor overwrites it.
        Assert.Empty(Store.Writes);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_switch_is_on_only_when_it_reads_exactly_1(int stored, bool on)
    {
        // The sound switch defaults to true, so the rows that expect false prove that the stored
        // number was read and that 2 and -1 do not count as on.
        Store.Seed(DataKeyname.keySound, stored);
        Assert.Equal(on, UserData.soundOn);
    }

    [Fact]
    public void The_older_level_key_is_not_the_profile_level()
    {
        UserData.level = 9;
        var p = Start();
        Assert.Equal(1, p.Level);
        // Neither the older setter nor the profile's start may create the profile's key.
        Assert.False(Store.HasKey("Level_Key"));
    }

    [Fact]
    public void A_missing_text_is_stored_as_empty()
    {
        // The null is stored as an empty text, so later reads get a usable string.
        UserData.rankListName = null!;
        Assert.Equal(new (string, object)[] { ("keyRankListName", "") }, Store.Writes);
        Assert.Equal("", UserData.rankListName);
    }
}

public sealed class CheatConfigSOTests : ProfileTestBase
{
    [Fact]
    public void A_new_config_has_ads_on_and_the_HUD_shown()
    {
        var config = new CheatConfigSO();
        Assert.True(config.isEnableAds);
        Assert.True(config.isShowUX.Value);
        // The list of listeners may be null while no one has subscribed, and both null and empty
        // count as no listeners.
        Assert.Equal(0, config.isShowUX.onValueChanged?.Count ?? 0);
    }

    [Fact]
    public void Every_start_switches_ads_back_on_and_shows_the_HUD_with_no_one_listening_and_nothing_stored()
    {
        var config = new CheatConfigSO();
        var heard = new List<bool>();
        config.isShowUX.Subcribe(heard.Add);
        config.isEnableAds = false;
        config.isShowUX.Value = false;
        // Keeps the old switch, to show below that InitializeData makes a new object and does not
        // just reset the value. Code that subscribed before the reset must subscribe again.
        var old = config.isShowUX;

        config.InitializeData();

        Assert.True(config.isEnableAds);
        Assert.True(config.isShowUX.Value);
        Assert.NotSame(old, config.isShowUX);
        Assert.Equal(0, config.isShowUX.onValueChanged?.Count ?? 0);
        config.isShowUX.Value = false;
        // The one false heard comes from the change before InitializeData; the second change, on
        // the new switch, adds nothing.
        Assert.Equal(new[] { false }, heard); // the listener of the old switch hears no more
        Assert.Empty(Store.Writes);
    }
}
