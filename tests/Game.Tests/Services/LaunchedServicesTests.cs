/*
 * Launches the whole game without a window in a temporary data folder, then reads the events back
 * from the database file those launches wrote. A second test skips the launcher and builds a bare
 * engine host to watch two social controllers compete for one static instance. The temporary
 * folder belongs to the test object and goes away with it.
 */
using CartonCafe.Engine;
using CartonCafe.Engine.Storage;
using CartonCafe.Game.Tests.Profile;
using Main.Scripts.Manager;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Services;

/// <summary>The services a launched game starts: the event store in its data folder, the remote configuration, the start-up components.</summary>
public sealed class LaunchedServicesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string DataDir => Path.Combine(_folder.Path, "data");

    /// <summary>
    /// Returns the launcher's exit code, which the test expects to be 0. Every call uses the same
    /// DataDir, so a second launch sees what the first one saved.
    /// </summary>
    private int Launch(int level) =>
        GameLauncher.Run(new LaunchOptions { Headless = true, Frames = 30, Level = level, DataDir = DataDir, Seed = 1 }, new StringWriter());

    [Fact]
    public void Two_launches_leave_their_events_in_analytics_db_in_the_data_folder()
    {
        Assert.Equal(0, Launch(5));
        Assert.Equal(0, Launch(5));

        var all = SqliteEventLog.ReadAll(Path.Combine(DataDir, AnalyticsStore.FILE_NAME));
        var analytics = all.Where(e => e.Service == AnalyticsStore.SERVICE_ANALYTICS).Select(e => e.Name).ToList();
        Assert.Equal(2, analytics.Count(n => n == "start_level"));
        // The level start is counted twice but its milestone once: the second launch has to learn
        // from the shared data folder that the milestone was already sent.
        Assert.Equal(1, analytics.Count(n => n == "start_level_5"));
        // Beside the milestone, each launch's banner impression reaches the attribution's ad-revenue module once.
        var attribution = all.Where(e => e.Service == AnalyticsStore.SERVICE_ATTRIBUTION).Select(e => e.Name).ToList();
        Assert.Equal(new[] { "start_level_5" }, attribution.Where(n => n != "ad_revenue"));
        Assert.Equal(2, attribution.Count(n => n == "ad_revenue"));
        Assert.Equal(2, analytics.Count(n => n == "ad_impression"));
    }

    [Fact]
    public void The_social_controller_stops_the_game_clock_while_hidden_and_only_the_first_one_stays()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1, Preferences = new MemoryPreferenceStore() });
        var first = new GameObject("Social").AddComponent<SocialController>();
        var second = new GameObject("Social copy").AddComponent<SocialController>();
        // One frame runs before the checks, so the second controller has had its start-up and its
        // removal by then.
        host.StepFrames(1);
        Assert.Same(first, SocialController.instance);
        Assert.True(second.GameObject.IsDestroyed);
        first.OnGameVisibility(false);
        Assert.Equal(0f, host.Time.TimeScale);
        first.OnGameVisibility(true);
        Assert.Equal(1f, host.Time.TimeScale);
    }
}
