using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>The two ways out of a level that its end dialogs take: the same (or next) level again, or the lobby.</summary>
public static class LevelExits
{
    /// <summary>The scene loader the dialogs use; the game's own unless a test puts another in place.</summary>
    public static ISceneManager Scenes => ScenesManager.Instance;

    /// <summary>Loads the level scene: the profile's level is played from scratch.</summary>
    public static void PlayLevel() => Scenes.LoadSceneGamePlay();

    /// <summary>
    /// Leaves for the lobby. A build without the lobby scene plays the profile's level again instead, so every way
    /// out of a level still reaches a scene.
    /// </summary>
    public static void ToLobby()
    {
        var host = EngineHost.Current;
        if (host is not null && !host.Scenes.IsRegistered(ScenesManager.LOBBY_SCENE))
        {
            // This build has no lobby scene: the level scene is the way out.
            Log.Info("RedFlag no lobby scene, the level scene is loaded instead");
            Scenes.LoadSceneGamePlay();
            return;
        }
        Scenes.LoadSceneLobby();
    }
}
