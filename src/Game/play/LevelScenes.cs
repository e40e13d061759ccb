using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// Stand-in for the scene manager until the scene flow is built: the level scene is loaded straight away, without
/// the door transition. Loads happen at the end of a later frame, never in the middle of the one that asked.
/// </summary>
public static class LevelScenes
{
    public const string GAMEPLAY_SCENE = "MainGame";

    public static void LoadGamePlay()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        host.Scenes.LoadSceneAsync(GAMEPLAY_SCENE);
    }
}
