using CartonCafe.Engine;

namespace Main.Scripts.Scriptables;

// The daily login reward, as the profile offers it to its dialog and the lobby's badge.
public partial class UserDataSO
{
    /// <summary>The daily login state; loaded with the profile.</summary>
    public UserDailyLogin dailyData = new();

    partial void LoadDailyLogin() => InitDailyData();

    /// <summary>Reloads the daily login record from the store (the lobby's badge calls it whenever it rechecks).</summary>
    public void InitDailyData()
    {
        dailyData = new UserDailyLogin();
        dailyData.Init();
    }

    public Observer<DailyLoginState> DailyState => dailyData.State;

    /// <summary>The day (0 to 6) that can be claimed now, and today's state.</summary>
    public (int Day, DailyLoginState State) CanClaimDailyReward() => dailyData.CanClaimReward();

    /// <summary>Whether today's free claim is open.</summary>
    public bool IsFreeDailyReward => CanClaimDailyReward().State == DailyLoginState.Available;

    /// <summary>Seconds until the next day opens; 0 once it has.</summary>
    public float GetRestoreDailyTime() => Math.Max(0f, dailyData.GetRestoreDailyTime());

    /// <summary>Takes today's claim, then lands <paramref name="r"/>.</summary>
    public void ClaimDailyReward(RewardData r)
    {
        dailyData.ClaimReward();
        AddReward(r);
    }

    /// <summary>Takes today's claim once, then lands every entry of <paramref name="list"/> in order.</summary>
    public void ClaimDailyReward(RewardData[]? list)
    {
        dailyData.ClaimReward();
        if (list is null) return;
        foreach (var r in list) AddReward(r);
    }
}
