using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Patterns;
using Main.Scripts.Utils;

namespace Main.Scripts.Scriptables;

// The daily missions: today's counters and claims, the mission stars and the daily free stars, on the UTC clock.
public partial class UserDataSO
{
    /// <summary>Today's mission record (counters, claims, when the day began).</summary>
    public UserDailyMission userMission = new();

    /// <summary>Mission stars earned today. Stored under "User_Mission_Star_Daily".</summary>
    public IntObserver missionStars = null!;

    /// <summary>Whether today's free stars have been taken. Mirrored in the boolean "User_Free_Star_Daily".</summary>
    public Observer<bool> hasClaimedFreeStar = null!;

    /// <summary>Boosters applied today.</summary>
    public int ToolUsed => userMission.toolUsed;

    /// <summary>Cups packed today (six for every tray packed away).</summary>
    public int CupsCollected => userMission.cupsCollected;

    /// <summary>Lucky spins today.</summary>
    public int NumberOfSpin => userMission.numberOfSpin;

    partial void LoadMissions() => InitUserMission();

    /// <summary>
    /// Loads today's missions, the stars and the free-star flag from the store, and starts a new day when the UTC date
    /// of now is later than that of the record's stamp: a fresh record stamped now, 0 stars, the free stars offered
    /// again, all stored at once. Runs at start-up and whenever the mission badge rechecks; the observers are made
    /// anew, so listeners subscribe again after it.
    /// <para>
    /// A stored record that cannot be read (one warning) is replaced by a fresh record stamped now; the stars and the
    /// free-star flag, which are stored on their own, stay as they are, and nothing else of the profile is touched.
    /// </para>
    /// </summary>
    public void InitUserMission()
    {
        hasClaimedFreeStar = new Observer<bool>(PlayerPrefX.ReadBool(FREE_STAR_KEY, false));
        missionStars = LoadCounter(0, MISSION_STAR_KEY, lowest: 0);

        var text = PlayerPrefX.ReadString(MISSION_KEY, "");
        var stored = PlayerPrefX.ParseJsonRecord<UserDailyMission>(text);
        var now = GameClock.UtcNow;
        if (stored is null && !string.IsNullOrWhiteSpace(text))
        {
            // ParseJsonRecord has said what is wrong with it; the day goes on from zero, the stars stay.
            userMission = new UserDailyMission { timeStamp = now };
            SaveDailyMission();
            return;
        }
        userMission = Sanitize(stored ?? new UserDailyMission());

        if (IsNewDay(userMission.timeStamp, now))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily missions: a new day begins ({0:u}); the last began {1:u}",
                now, GameClock.ToUtc(userMission.timeStamp)));
            userMission = new UserDailyMission { timeStamp = now };
            missionStars.Set(0);
            hasClaimedFreeStar.Set(false);
            PlayerPrefX.SetBool(FREE_STAR_KEY, false);
            SaveDailyMission();
        }
    }

    /// <summary>Whether <paramref name="now"/> lies on a later UTC date than <paramref name="stamp"/> (the zero date is always earlier).</summary>
    public static bool IsNewDay(DateTime stamp, DateTime now) => GameClock.ToUtc(now).Date > GameClock.ToUtc(stamp).Date;

    // A record read from the store with lists left out (null) or counters below zero, as no build writes them.
    private static UserDailyMission Sanitize(UserDailyMission m)
    {
        m.claimedMissions ??= new List<int>();
        m.claimedRewards ??= new List<int>();
        if (m.toolUsed < 0 || m.cupsCollected < 0 || m.numberOfSpin < 0)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Stored daily missions have a counter below zero ({0}, {1}, {2}); read as 0",
                m.toolUsed, m.cupsCollected, m.numberOfSpin));
            m.toolUsed = Math.Max(0, m.toolUsed);
            m.cupsCollected = Math.Max(0, m.cupsCollected);
            m.numberOfSpin = Math.Max(0, m.numberOfSpin);
        }
        return m;
    }

    /// <summary>Writes today's record under "User_Mission_Daily".</summary>
    public void SaveDailyMission() => SaveUserDailyMission(userMission);

    /// <summary>Writes <paramref name="m"/> under "User_Mission_Daily".</summary>
    public void SaveUserDailyMission(UserDailyMission m) => PlayerPrefX.SetRecord(MISSION_KEY, m);

    /// <summary>One more booster applied today. <see cref="UseBooster"/> calls it.</summary>
    public void AddToolUsed()
    {
        userMission.toolUsed = Saturating(userMission.toolUsed, 1);
        SaveDailyMission();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Daily missions: {0} boosters used today", userMission.toolUsed));
    }

    partial void CountToolUse() => AddToolUsed();

    partial void CountCupsCollected(int n)
    {
        userMission.cupsCollected = Saturating(userMission.cupsCollected, n);
        SaveDailyMission();
        // Every packed tray passes here: the line is only made when debug lines are kept.
        if (Log.MinimumLevel <= LogLevel.Debug)
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "Daily missions: {0} cups packed today", userMission.cupsCollected));
    }

    /// <summary>One more lucky spin today; the lucky wheel calls it once per spin.</summary>
    public void AddNumberOfSpin()
    {
        userMission.numberOfSpin = Saturating(userMission.numberOfSpin, 1);
        SaveDailyMission();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Daily missions: {0} spins today", userMission.numberOfSpin));
    }

    /// <summary>Today's progress of missions of type <paramref name="t"/>.</summary>
    public int GetMissionProgress(MissionType t) => t switch
    {
        MissionType.UsedTool => ToolUsed,
        MissionType.CollectCups => CupsCollected,
        MissionType.Spin => NumberOfSpin,
        _ => 0,
    };

    /// <summary>Whether today's progress of <paramref name="mission"/> reaches its target.</summary>
    public bool IsMissionComplete(DailyMission mission) => GetMissionProgress(mission.type) >= mission.value;

    public bool HasClaimedMissionReward(int index) => userMission.claimedMissions.Contains(index);

    /// <summary>
    /// Pays a mission: its coins and stars, once a day. A mission already paid pays nothing, so a double press cannot
    /// pay twice. The claim is stored before anything is paid.
    /// </summary>
    public void ClaimDailyMission(MissionReward r)
    {
        if (HasClaimedMissionReward(r.index))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily missions: mission {0} is already paid", r.index));
            return;
        }
        userMission.claimedMissions.Add(r.index);
        SaveDailyMission();
        gold.Add(r.coin);
        missionStars.Add(r.star);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily missions: mission {0} paid {1} coins and {2} stars", r.index, r.coin, r.star));
    }

    public bool HasClaimedMissionChestReward(int index) => userMission.claimedRewards.Contains(index);

    /// <summary>Lands a milestone chest's rolled contents through <see cref="AddReward"/>, once a day per milestone.</summary>
    public void ClaimMissionChestReward(MissionChestReward c)
    {
        Log.Info("ClaimMissionChestReward");
        if (HasClaimedMissionChestReward(c.index)) return;
        userMission.claimedRewards.Add(c.index);
        SaveDailyMission();
        foreach (var reward in c.chestReward) AddReward(reward);
    }

    /// <summary>Today's free stars: 5 mission stars, once a day.</summary>
    public void AddFreeStar()
    {
        if (hasClaimedFreeStar.Value)
        {
            Log.Info("Daily missions: the free stars are already taken today");
            return;
        }
        missionStars.Add(FREE_STAR_REWARD);
        // Stored before the listeners hear of it, as the counters do: whatever a screen does with the news, the
        // stars and the claim are kept together.
        PlayerPrefX.SetBool(FREE_STAR_KEY, true);
        hasClaimedFreeStar.Set(true);
    }

    public void AddMissionStars(int n) => missionStars.Add(n);

    private static int Saturating(int value, int add) => (int)Math.Clamp((long)value + add, 0, int.MaxValue);
}
