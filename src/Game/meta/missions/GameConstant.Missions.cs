using Main.Scripts.Scriptables;

// The daily missions' table and the milestones of their star bar.
public static partial class GameConstant
{
    /// <summary>The twelve missions of every day, in table order (a new list on every call). They pay 100 stars in all.</summary>
    public static List<DailyMission> GetAllMissions() => new()
    {
        new DailyMission(MissionType.CollectCups, 100, 0, 5, 10),
        new DailyMission(MissionType.CollectCups, 150, 1, 7, 20),
        new DailyMission(MissionType.CollectCups, 250, 2, 10, 40),
        new DailyMission(MissionType.CollectCups, 500, 3, 15, 60),
        new DailyMission(MissionType.UsedTool, 1, 4, 5, 10),
        new DailyMission(MissionType.UsedTool, 2, 5, 5, 10),
        new DailyMission(MissionType.UsedTool, 3, 6, 8, 30),
        new DailyMission(MissionType.UsedTool, 10, 7, 10, 40),
        new DailyMission(MissionType.UsedTool, 20, 8, 15, 60),
        new DailyMission(MissionType.Spin, 1, 9, 5, 10),
        new DailyMission(MissionType.Spin, 2, 10, 5, 10),
        new DailyMission(MissionType.Spin, 3, 11, 10, 20),
    };

    /// <summary>The star bar's milestones (a new array on every call): a bronze chest at 30, silver at 70, gold at 100.</summary>
    public static MissionMilestone[] GetRewardMileStone() => new[]
    {
        new MissionMilestone(30, new ChestReward(ChestType.Bronze)),
        new MissionMilestone(70, new ChestReward(ChestType.Silver)),
        new MissionMilestone(100, new ChestReward(ChestType.Gold)),
    };
}
