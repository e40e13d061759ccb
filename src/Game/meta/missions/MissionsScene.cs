using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The daily missions dialog alone, over the café wall, for developers and artists: it opens as the scene starts,
/// and M opens it again once closed. It plays on the player's real profile: <see cref="STATE_ENV"/> set to "claimable"
/// or "milestone" first writes a day's progress into it (use a fresh data folder for that), "fresh" starts today
/// over; without it the profile is shown as it is.
/// </summary>
public static class MissionsScene
{
    public const string Name = "Missions";

    /// <summary>Names a day to set up before the dialog opens.</summary>
    public const string STATE_ENV = "CARTON_CAFE_MISSIONS_STATE";

    public static readonly string[] States = { "fresh", "claimable", "milestone" };

    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        // A slow frame plays a sixtieth of a second, so frame N is always the same moment of the dialog's opening.
        var longestFrame = host.Time.MaximumDeltaTime;
        host.Time.MaximumDeltaTime = 1f / 60f;
        var userData = GameAssets.For(host).userData;
        var canvas = PlaceholderScene.BuildWall("MissionsUI");
        PlaceholderScene.BuildAwning(canvas.Transform);
        PlaceholderScene.BuildCounter(canvas.Transform);

        var state = Environment.GetEnvironmentVariable(STATE_ENV);
        if (!string.IsNullOrWhiteSpace(state))
        {
            var at = Array.IndexOf(States, state.Trim().ToLowerInvariant());
            if (at >= 0) SetUpDay(userData, States[at]);
            else Log.Warning($"{STATE_ENV}={state} names no day; use one of {string.Join(", ", States)}");
        }
        var driver = new GameObject("Missions Preview").AddComponent<MissionsPreview>();
        driver.longestFrameBefore = longestFrame;
    }

    /// <summary>
    /// Writes a day into the profile: "fresh" a new day with nothing done; "claimable" 2 boosters, 130 cups and a
    /// spin, mission 4 paid (5 stars); "milestone" 5 boosters, 520 cups and 2 spins, nine missions paid and
    /// the free stars taken: the bar at 70, the bronze chest opened and the silver one waiting.
    /// </summary>
    public static void SetUpDay(UserDataSO userData, string state)
    {
        var day = new UserDailyMission { timeStamp = Main.Scripts.Utils.GameClock.UtcNow };
        var stars = 0;
        switch (state)
        {
            case "claimable":
                day.toolUsed = 2;
                day.cupsCollected = 130;
                day.numberOfSpin = 1;
                day.claimedMissions.Add(4);
                stars = 5;
                break;
            case "milestone":
                day.toolUsed = 5;
                day.cupsCollected = 520;
                day.numberOfSpin = 2;
                day.claimedMissions.AddRange(new[] { 0, 1, 2, 3, 4, 5, 6, 9, 10 });
                day.claimedRewards.Add(0);
                stars = 70;
                break;
        }
        userData.SaveUserDailyMission(day);
        PlayerPrefs.SetInt(UserDataSO.MISSION_STAR_KEY, stars);
        PlayerPrefX.SetBool(UserDataSO.FREE_STAR_KEY, state == "milestone");
        userData.InitUserMission();
        Log.Info($"Missions scene: the day is set up as '{state}'");
    }
}

/// <summary>Opens the mission dialog in the Missions scene.</summary>
public sealed class MissionsPreview : Component
{
    public DailyMissionDialog? current;
    public float longestFrameBefore = 1f / 3f;

    protected override void Start() => Open();

    protected override void OnDestroy() => Host.Time.MaximumDeltaTime = longestFrameBefore;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.M) && current is not { IsDestroying: false }) Open();
    }

    public void Open() => current = DailyMissionDialog.Open(null, () => Log.Info("Missions scene: a claim was made"));
}
