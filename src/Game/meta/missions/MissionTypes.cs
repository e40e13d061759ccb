using Libs.Scripts;

namespace Main.Scripts.Scriptables;

/// <summary>What a daily mission counts.</summary>
public enum MissionType
{
    /// <summary>Boosters applied in a level.</summary>
    UsedTool = 0,

    /// <summary>Cups packed into cartons (six for every tray).</summary>
    CollectCups = 1,

    /// <summary>Spins of the lucky wheel.</summary>
    Spin = 2,
}

/// <summary>What one mission pays: its number in the table, the mission stars and the coins.</summary>
public readonly record struct MissionReward(int index, int star, int coin);

/// <summary>A mission of the day: what it counts, how many it needs and what it pays.</summary>
public readonly record struct DailyMission(MissionType type, int value, MissionReward reward)
{
    public DailyMission(MissionType t, int v, int idx, int starNumber, int goldNumber)
        : this(t, v, new MissionReward(idx, starNumber, goldNumber)) { }
}

/// <summary>A milestone of the star bar: the stars it needs and the chest it opens.</summary>
public sealed record MissionMilestone(int value, ChestReward reward);

/// <summary>
/// Today's progress of the daily missions, stored as one record under "User_Mission_Daily" with its members in
/// this order. A new record has zero counters, empty lists and the zero date-time.
/// </summary>
[Serializable]
public class UserDailyMission
{
    /// <summary>Boosters applied today.</summary>
    public int toolUsed;

    /// <summary>Cups packed today.</summary>
    public int cupsCollected;

    /// <summary>Lucky spins today.</summary>
    public int numberOfSpin;

    /// <summary>Mission numbers already paid today.</summary>
    public List<int> claimedMissions = new();

    /// <summary>Milestones (0 to 2) whose chest was opened today.</summary>
    public List<int> claimedRewards = new();

    /// <summary>When this day's record was made, on the UTC clock.</summary>
    public DateTime timeStamp = PlayerPrefX.Never;
}
