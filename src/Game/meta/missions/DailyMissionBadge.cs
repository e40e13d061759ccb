using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The rule of the lobby's mission badge: it shows while something can be claimed today, a finished mission not yet
/// paid, or a reached milestone whose chest is still closed. The badge reloads the day first
/// (<see cref="UserDataSO.InitUserMission"/>) and counts down to the next UTC midnight.
/// </summary>
public static class DailyMissionBadge
{
    /// <summary>Whether the badge shows: a mission complete and unpaid, in table order, or else a milestone reached with its chest unopened.</summary>
    public static bool ShouldShow(UserDataSO userData)
    {
        foreach (var mission in GameConstant.GetAllMissions())
            if (!userData.HasClaimedMissionReward(mission.reward.index) && userData.IsMissionComplete(mission)) return true;
        var milestones = GameConstant.GetRewardMileStone();
        for (var i = 0; i < milestones.Length; i++)
            if (!userData.HasClaimedMissionChestReward(i) && userData.missionStars.Value >= milestones[i].value) return true;
        return false;
    }

    /// <summary>Seconds until the next midnight of the UTC clock, when the missions start over.</summary>
    public static float SecondsToReset() => (float)Main.Scripts.Utils.GameUtils.GetTimeDurationTillNextDay().TotalSeconds;
}
