using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The daily login reward's dialog over the café wall, for developers and artists. It is the real dialog on the
/// player's profile: a claim here is stored and granted. <see cref="DAY_ENV"/> set to 1 to 7 first stores the track as if
/// the days before had been claimed yesterday (use it with a fresh --data-dir), and <see cref="CLAIM_ENV"/> set to 1
/// presses today's tile once the dialog is open. A slow frame plays a sixtieth of a second, so frame N is always the same moment.
/// </summary>
public static class DailyRewardScene
{
    public const string Name = "DailyReward";
    public const string DAY_ENV = "CARTON_CAFE_DAILY_DAY";
    public const string CLAIM_ENV = "CARTON_CAFE_DAILY_CLAIM";

    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var driver = PreviewBackdrop.Make("DailyRewardUI", host);
        var userData = GameAssets.For(host).userData;
        var day = Environment.GetEnvironmentVariable(DAY_ENV);
        if (!string.IsNullOrWhiteSpace(day))
        {
            if (int.TryParse(day, NumberStyles.None, CultureInfo.InvariantCulture, out var d) && d is >= 1 and <= UserDailyLogin.TRACK_LENGTH)
            {
                PlayerPrefX.SetRecord(UserDailyLogin.DAILY_TIME_KEY, new DailySavedData
                {
                    savedTime = DateTime.SpecifyKind(GameClock.UtcNow.Date.AddDays(-1), DateTimeKind.Utc),
                    loginState = DailyLoginState.AdClaimed,
                    dayHasClaimed = d - 2,
                });
                userData.InitDailyData();
            }
            else Log.Warning($"{DAY_ENV}={day} is not a day from 1 to 7");
        }
        var dialog = DailyRewardDialog.Open(null);
        dialog.userData = userData;
        if (Environment.GetEnvironmentVariable(CLAIM_ENV) == "1")
            driver.Invoke(0.9f, () => dialog.dailyElements[userData.CanClaimDailyReward().Day].claimBtn?.Click());
    }
}

/// <summary>The café wall behind a developer scene's dialog, and the component the scene's timed steps run on.</summary>
public sealed class PreviewBackdrop : PreviewDriver
{
    /// <summary>The camera, the wall, and a driver that gives the host's longest frame back when the scene goes.</summary>
    public static PreviewBackdrop Make(string name, EngineHost host)
    {
        var canvas = PlaceholderScene.BuildWall(name);
        _ = AudioManager.Instance;
        PlaceholderScene.BuildAwning(canvas.Transform);
        PlaceholderScene.BuildCounter(canvas.Transform);
        var driver = new GameObject(name + " Driver").AddComponent<PreviewBackdrop>();
        driver.longestFrameBefore = host.Time.MaximumDeltaTime;
        host.Time.MaximumDeltaTime = 1f / 60f;
        return driver;
    }
}
