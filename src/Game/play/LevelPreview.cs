using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// The level scenes for developers that show one thing of the level (a banner, a booster, the HUD, the end):
/// level <c>level</c> whatever the player's, and a slow frame playing one sixtieth of a second, not more, so frame N
/// always shows the same moment and a screenshot after a number of frames is the same picture on any machine. The
/// preview's driver gives the host its longest frame back when it goes.
/// </summary>
public static class LevelPreview
{
    /// <summary>Builds the level scene of <paramref name="level"/> on the capped clock, then its driver on an object named <paramref name="name"/>.</summary>
    public static T Build<T>(Scene scene, int level, string name) where T : PreviewDriver, new()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        GameAssets.For(host).levelOverride = level;
        var longestFrame = host.Time.MaximumDeltaTime;
        host.Time.MaximumDeltaTime = 1f / 60f;
        MainGameScene.Build(scene);
        var driver = new GameObject(name).AddComponent<T>();
        driver.longestFrameBefore = longestFrame;
        return driver;
    }
}

/// <summary>The driver of a developer preview: it holds the host's longest frame from before the preview and gives it back.</summary>
public abstract class PreviewDriver : Component
{
    /// <summary>The host's longest frame before the preview capped it; given back when the preview goes.</summary>
    public float longestFrameBefore = 1f / 3f;

    protected override void OnDestroy() => Host.Time.MaximumDeltaTime = longestFrameBefore;
}
