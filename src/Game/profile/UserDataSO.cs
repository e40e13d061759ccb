using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Patterns;

namespace Main.Scripts.Scriptables;

/// <summary>
/// The player's profile: coins, the level played next, the booster counters and the flags of this
/// run, and beside them the lives, the daily login, the daily missions, the lucky spin and the shop's
/// free coins (each of those in its own file of this class). There is one profile for the whole run;
/// every screen holds the same object.
/// <para>
/// Every change is written through to the stored preferences at once, so there is nothing to save
/// and nothing to flush when the game closes. Stored values are read once, by
/// <see cref="InitializeData"/>; from then on the observers in memory are the authority.
/// </para>
/// </summary>
public partial class UserDataSO : ICupsCollectedCounter
{
    public const int MAX_BOOSTER = 4;
    public const int MAX_HEART = 5;
    public const int RESET_TIME_IN_MINUTE = 15;
    public const int FREE_STAR_REWARD = 5;

    public const string SAVE_TIME_KEY = "Login_Time_Key";
    public const string INFINITE_TIME_KEY = "Infinite_Time_Key";
    public const string HEART_COUNT_KEY = "Heart_Count_Key";
    public const string MISSION_KEY = "User_Mission_Daily";
    public const string MISSION_STAR_KEY = "User_Mission_Star_Daily";
    public const string FREE_STAR_KEY = "User_Free_Star_Daily";

    private const string InvalidBoosterIndex = "Invalid booster index";

    // Names of the boosters by index, as the analytics report them.
    private static readonly string[] BoosterNames = { "ReRoll", "Hammer", "Rocket", "Swap" };

    /// <summary>Coins. Stored under "Gold_Key"; 0 on a fresh install.</summary>
    public IntObserver gold = null!;

    /// <summary>The level the player plays next, counted from 1. Stored under "Level_Key".</summary>
    public IntObserver level = null!;

    /// <summary>Owned uses of each booster (re-roll, hammer, rocket, swap), stored under "Booster_Key_0" to "Booster_Key_3"; one each on a fresh install.</summary>
    public IntObserver[] boosterCounters = Array.Empty<IntObserver>();

    /// <summary>Coins one use of each booster costs when its counter is empty. Set by design, not stored.</summary>
    public int[] boosterPrices = { 40, 50, 120, 80 };

    /// <summary>True on the very first run of the game until the first level's tutorial is set up.</summary>
    public bool IsFirstTimeOpen { get; private set; }

    /// <summary>Whether the last fetch of the remote configuration succeeded. Nothing reads it.</summary>
    public bool IsRemoteConfigFetched { get; private set; }

    /// <summary>A level has been won during this run.</summary>
    public bool HasWinGame { get; private set; }

    /// <summary>No level has been started during this run.</summary>
    public bool OnlyInLobby { get; private set; } = true;

    /// <summary>
    /// Loads the profile from the stored preferences. Called once, at start-up, before any screen
    /// uses the profile. The one thing it writes is the first-launch flag, so that only the first run
    /// ever sees <see cref="IsFirstTimeOpen"/>.
    /// <para>
    /// A stored value the game could never have written (a negative count, a level below 1, a value
    /// of the wrong kind) reads as its default, with a warning, and stays in the store untouched until
    /// the value really changes.
    /// </para>
    /// </summary>
    public void InitializeData()
    {
        LoadMissions();
        LoadSpin();
        LoadDailyLogin();

        gold = LoadCounter(0, KeyGame.GOLD_KEY, lowest: 0);
        level = LoadCounter(1, KeyGame.LEVEL_KEY, lowest: 1);
        boosterCounters = new IntObserver[MAX_BOOSTER];
        for (var i = 0; i < MAX_BOOSTER; i++)
            boosterCounters[i] = LoadCounter(1, BoosterKey(i), lowest: 0);

        IsFirstTimeOpen = PlayerPrefX.ReadBool(KeyGame.FIRST_TIME_KEY, true);
        if (IsFirstTimeOpen) PlayerPrefX.SetBool(KeyGame.FIRST_TIME_KEY, false);

        IsRemoteConfigFetched = false;
        HasWinGame = false;
        OnlyInLobby = true;

        LoadLives();
    }

    /// <summary>The stored key of booster <paramref name="index"/>'s counter: "Booster_Key_0" and so on.</summary>
    internal static string BoosterKey(int index) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", KeyGame.BOOSTER_KEY, index);

    // -- Coins and level ----------------------------------------------------------------------

    public void AddGold(int amount) => gold.Add(amount);

    // -- Listeners -----------------------------------------------------------------------------

    /// <summary>
    /// How many callbacks each of the profile's observable values and events holds, by name. The profile lives for
    /// the whole run, so a screen that is gone and still listed here is kept alive by it.
    /// </summary>
    public IReadOnlyList<(string Name, int Count)> ListenerCounts()
    {
        var counts = new List<(string, int)>
        {
            ("gold", gold?.onValueChanged?.Count ?? 0),
            ("level", level?.onValueChanged?.Count ?? 0),
        };
        for (var i = 0; i < boosterCounters.Length; i++)
            counts.Add((string.Format(CultureInfo.InvariantCulture, "booster {0}", i), boosterCounters[i].onValueChanged?.Count ?? 0));
        counts.Add(("mission stars", missionStars?.onValueChanged?.Count ?? 0));
        counts.Add(("free mission star", hasClaimedFreeStar?.onValueChanged?.Count ?? 0));
        counts.Add(("hearts", HeartCount.onValueChanged?.Count ?? 0));
        counts.Add(("daily login", DailyState?.onValueChanged?.Count ?? 0));
        counts.Add(("infinite lives", InfiniteTimeListenerCount));
        return counts;
    }

    // -- Cups packed --------------------------------------------------------------------------

    /// <summary>Counts <paramref name="n"/> more cups packed; every tray of a level calls it with 6 as it packs.</summary>
    public void AddCupsCollected(int n) => CountCupsCollected(n);

    public bool IsEnoughForRevive => gold.Value >= GameConstant.REVIVE_COST;

    public void ChargeReviveCost() => gold.Add(-GameConstant.REVIVE_COST);

    /// <summary>Whether the coins cover the cheapest booster.</summary>
    public bool HasMoneyToBuyBooster => gold.Value >= GameConstant.MIN_BOOSTER_PRICE;

    public int Level => level.Value;

    public void IncreaseLevel() => level.Value = GameConstant.NextLevel(level.Value);

    /// <summary>The authored level that <see cref="Level"/> plays.</summary>
    public int ClampedLevel => GetClampLevel(Level);

    /// <summary>
    /// The authored level (1 to 80) that level counter <paramref name="n"/> plays: levels up to 80 are
    /// themselves, and after 80 the levels 40 to 80 repeat in a cycle of 41 (81 plays 40, 121 plays
    /// 80, 122 plays 40 again).
    /// </summary>
    public static int GetClampLevel(int n)
    {
        if (n <= GameConstant.MAX_LEVEL) return n;
        const int cycle = GameConstant.MAX_LEVEL - GameConstant.START_REPEAT_LEVEL + 1;
        return GameConstant.START_REPEAT_LEVEL + (n - GameConstant.MAX_LEVEL - 1) % cycle;
    }

    // -- Boosters -----------------------------------------------------------------------------

    /// <summary>Whether booster <paramref name="index"/> can be used now: an owned use, or coins for its price.</summary>
    public bool CanUseBooster(int index)
    {
        if (!IsBoosterIndex(index))
        {
            Log.Error(InvalidBoosterIndex);
            return false;
        }
        return boosterCounters[index].Value > 0 || gold.Value >= boosterPrices[index];
    }

    /// <summary>
    /// Spends one use of booster <paramref name="index"/>: an owned use when there is one, otherwise
    /// its price in coins. The coins are not checked here (callers ask <see cref="CanUseBooster"/>
    /// first) and never go below 0. The use counts for today's missions and is reported.
    /// </summary>
    public void UseBooster(int index)
    {
        if (!IsBoosterIndex(index))
        {
            Log.Error(InvalidBoosterIndex);
            return;
        }
        var counter = boosterCounters[index];
        if (counter.Value > 0) counter.Add(-1);
        else gold.Add(-boosterPrices[index]);
        CountToolUse();
        ReportBoosterUse(BoosterNames[index], Level);
    }

    public bool HasAvailableBooster
    {
        get
        {
            foreach (var counter in boosterCounters)
                if (counter.Value > 0) return true;
            return false;
        }
    }

    /// <summary>The counter of booster <paramref name="index"/>, the index held to 0..3.</summary>
    public IntObserver GetBoosterAtIndex(int index) => boosterCounters[ClampBoosterIndex(index)];

    public void AddBoosterAtIndex(int index, int amount) => GetBoosterAtIndex(index).Add(amount);

    private static bool IsBoosterIndex(int index) => index is >= 0 and < MAX_BOOSTER;

    private static int ClampBoosterIndex(int index) => Math.Clamp(index, 0, MAX_BOOSTER - 1);

    // -- Flags of this run and the rating prompt ----------------------------------------------

    /// <summary>A level has been started.</summary>
    public void MarkPlay() => OnlyInLobby = false;

    /// <summary>A level has been won.</summary>
    public void MarkHasPlayGame() => HasWinGame = true;

    public void MarkFetchRemoteConfig(bool fetched) => IsRemoteConfigFetched = fetched;

    /// <summary>The first level's tutorial is set up; the flag was stored false when the profile loaded.</summary>
    public void SetHasOpened() => IsFirstTimeOpen = false;

    /// <summary>
    /// Whether to offer the rating prompt: a level was won in this run, the next level is 4, 14,
    /// 24 and so on, and the prompt has never been offered.
    /// </summary>
    public bool CanShowRateMe() =>
        HasWinGame && Level % 10 == 4 && !PlayerPrefX.ReadBool(KeyGame.SHOW_RATE_KEY, false);

    /// <summary>The rating prompt has been offered; it is never offered again.</summary>
    public void MarkShowRate() => PlayerPrefX.SetBool(KeyGame.SHOW_RATE_KEY, true);

    // -- Rewards ------------------------------------------------------------------------------

    /// <summary>
    /// Lands one reward: uses of a booster for the booster kinds, coins otherwise (an
    /// <see cref="RewardType.Empty"/> reward counts as coins too).
    /// </summary>
    public void AddReward(RewardData reward)
    {
        if ((int)reward.rewardType <= (int)RewardType.Swap) AddBoosterAtIndex((int)reward.rewardType, reward.amount);
        else gold.Add(reward.amount);
    }

    /// <summary>Lands the contents of a shop offer: hours of infinite lives first, then coins and each booster in order.</summary>
    public void AddPurchaseReward(PurchaseReward? purchase)
    {
        if (purchase is null)
        {
            Log.Warning("A purchase without contents was ignored");
            return;
        }
        if (purchase.infiniteLifeHour != 0) ExtendInfiniteLives(purchase.infiniteLifeHour);
        gold.Add(purchase.coin);
        boosterCounters[0].Add(purchase.reroll);
        boosterCounters[1].Add(purchase.hammer);
        boosterCounters[2].Add(purchase.rocket);
        boosterCounters[3].Add(purchase.swap);
    }

    // -- Loading ------------------------------------------------------------------------------

    private static IntObserver LoadCounter(int defaultValue, string key, int lowest)
    {
        var counter = new IntObserver(defaultValue, key);
        if (counter.value < lowest)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Stored value under '{0}' is {1}, below {2}; using {3}", key, counter.value, lowest, defaultValue));
            // Memory only: the store keeps what it holds until the value really changes.
            counter.value = defaultValue;
        }
        return counter;
    }

    // Steps that the other features of the profile fill in, each in its own file of this class.
    // Until a feature is there, its step does nothing.

    /// <summary>Loads or resets today's missions (first step of loading).</summary>
    partial void LoadMissions();

    /// <summary>Loads the lucky spin (second step of loading).</summary>
    partial void LoadSpin();

    /// <summary>Loads the daily login reward (third step of loading).</summary>
    partial void LoadDailyLogin();

    /// <summary>Works out the lives from their stored moments (last step of loading).</summary>
    partial void LoadLives();

    /// <summary>Counts one booster use in today's missions and saves them.</summary>
    partial void CountToolUse();

    /// <summary>Counts packed cups in today's missions and saves them.</summary>
    partial void CountCupsCollected(int n);

    /// <summary>Grants or extends infinite lives by a number of hours.</summary>
    partial void ExtendInfiniteLives(int hours);

    /// <summary>Reports a booster use, by its name and the level it was used on, to the analytics.</summary>
    partial void ReportBoosterUse(string boosterType, int level);
}
