using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>What a lobby badge shows: its marker, and the seconds until it checks again (0 or less: idle).</summary>
public readonly record struct BadgeView(bool Shown, float Countdown);

/// <summary>
/// The rules of the daily reward's and the lucky spin's badges on the lobby's icons. A check reloads the feature's
/// record first; a redraw (run by the dialogs right after a claim or a spin) reads the profile as it stands.
/// </summary>
public static class LobbyBadgeRules
{
    /// <summary>The daily reward's badge: shown while today's free claim is open, counting down to the next UTC day.</summary>
    public static BadgeView CheckDaily(UserDataSO userData)
    {
        userData.InitDailyData();
        return RedrawDaily(userData);
    }

    public static BadgeView RedrawDaily(UserDataSO userData) => new(userData.IsFreeDailyReward, userData.GetRestoreDailyTime());

    /// <summary>The lucky spin's badge: shown while the free spin of a window is open, counting down to the window's end.</summary>
    public static BadgeView CheckSpin(UserDataSO userData)
    {
        userData.InitSpinData();
        return RedrawSpin(userData);
    }

    public static BadgeView RedrawSpin(UserDataSO userData) => new(userData.IsAvailableSpin, userData.GetRestoreSpinTime());
}
