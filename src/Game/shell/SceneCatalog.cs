using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// Every scene the game can load, by name. The launcher registers them all on the host; a
/// developer can open any of them after the start-up with <c>--scene NAME</c>.
/// </summary>
public static class SceneCatalog
{
    private static readonly List<(string Name, Action<Scene> Build)> Scenes = new();

    static SceneCatalog()
    {
        // One line per scene; the first one added is where the game opens.
        Add(StartupScene.NAME, StartupScene.Build);
        Add(MainGameScene.NAME, MainGameScene.Build);
        Add(LobbyScene.NAME, LobbyScene.Build);
        Add(Main.Scripts.Shell.DemoScene.Name, Main.Scripts.Shell.DemoScene.Build);
        Add(Main.Scripts.UIScript.WidgetsShowcase.Name, Main.Scripts.UIScript.WidgetsShowcase.Build);
        Add(PlaceholderScene.NAME, PlaceholderScene.Build);
        Add(BlockerPreviewScene.Name, BlockerPreviewScene.Build);
        Add(BoardPreview.SceneName, BoardPreview.Build);
        Add(BoosterPreviewScene.Name, BoosterPreviewScene.Build);
        Add(EndPreviewScene.LOSE_NAME, EndPreviewScene.BuildLose);
        Add(EndPreviewScene.WIN_NAME, EndPreviewScene.BuildWin);
        Add(EndPreviewScene.STUCK_NAME, EndPreviewScene.BuildStuck);
        Add(NoInternetScene.NAME, NoInternetScene.Build);
        Add(Main.Scripts.UIScript.RewardsScene.Name, Main.Scripts.UIScript.RewardsScene.Build);
        Add(Main.Scripts.UIScript.DailyRewardScene.Name, Main.Scripts.UIScript.DailyRewardScene.Build);
        Add(Main.Scripts.UIScript.SpinScene.Name, Main.Scripts.UIScript.SpinScene.Build);
        Add(HudPreviewScene.Name, HudPreviewScene.Build);
        Add(BannerPreviewScene.Name, BannerPreviewScene.Build);
        Add(TutorialPreviewScene.Name, TutorialPreviewScene.Build);
        Add(BlockerIntroPreviewScene.Name, BlockerIntroPreviewScene.Build);
        Add(Main.Scripts.UIScript.RateMeScene.Name, Main.Scripts.UIScript.RateMeScene.Build);
        Add(Main.Scripts.UIScript.DevPanelScene.Name, Main.Scripts.UIScript.DevPanelScene.Build);
        Add(AdsPreviewScene.NAME, AdsPreviewScene.Build);
        Add(Main.Scripts.UIScript.ShopScene.Name, Main.Scripts.UIScript.ShopScene.Build);
        Add(Main.Scripts.UIScript.MissionsScene.Name, Main.Scripts.UIScript.MissionsScene.Build);
    }

    /// <summary>The scene the game opens on.</summary>
    public static string First => Scenes[0].Name;

    /// <summary>Adds (or replaces) a scene builder.</summary>
    public static void Add(string name, Action<Scene> build)
    {
        Scenes.RemoveAll(s => s.Name == name);
        Scenes.Add((name, build));
    }

    public static IEnumerable<string> Names => Scenes.Select(s => s.Name);

    /// <summary>Registers every known scene on the host.</summary>
    public static void RegisterAll(EngineHost host)
    {
        foreach (var (name, build) in Scenes) host.Scenes.Register(name, build);
    }
}
