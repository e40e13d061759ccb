using CartonCafe.Engine;
using Libs.Scripts;

namespace Main.Scripts.Manager;

/// <summary>What dialogs ask of the scene manager: where they are, and the two scene changes.</summary>
public interface ISceneManager
{
    bool IsInLobbyScene { get; }
    void LoadSceneLobby();
    void LoadSceneGamePlay();
}

/// <summary>
/// The scene manager: it knows which scene is active and loads the lobby and the level. It persists
/// for the whole run (created on first use when the start-up scene did not bring one). The door
/// transition around the scene changes is not here yet: the scenes change directly.
/// </summary>
public sealed class ScenesManager : Singleton<ScenesManager>, ISceneManager
{
    public const string LOBBY_SCENE = "Lobby";
    public const string GAME_PLAY_SCENE = "MainGame";

    /// <summary>True when the active scene is the lobby.</summary>
    public bool IsInLobbyScene => string.Equals(Host.Scenes.ActiveSceneName, LOBBY_SCENE, StringComparison.Ordinal);

    /// <summary>Starts loading a scene asynchronously, replacing the current one; null (with a log line) when the scene is unknown.</summary>
    public static SceneLoadOperation? ForceLoadScene(string sceneName)
    {
        var host = EngineHost.Current;
        if (host is null) return null;
        if (!host.Scenes.IsRegistered(sceneName))
        {
            Log.Warning($"RedFlag scene '{sceneName}' does not exist");
            return null;
        }
        return host.Scenes.LoadSceneAsync(sceneName);
    }

    /// <summary>Loads the level scene, even when it is the active one (that restarts the level).</summary>
    public void LoadSceneGamePlay() => ForceLoadScene(GAME_PLAY_SCENE);

    public void LoadSceneLobby() => LoadDifferentScene(LOBBY_SCENE);

    /// <summary>Loads a scene unless it is the active one already.</summary>
    public void LoadDifferentScene(string sceneName)
    {
        Log.Info("RedFlag load scene " + sceneName);
        if (string.Equals(Host.Scenes.ActiveSceneName, sceneName, StringComparison.Ordinal))
        {
            Log.Info("RedFlag currently in that scene!");
            return;
        }
        ForceLoadScene(sceneName);
    }
}
