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
/// The scene manager: it knows which scene is active and changes scenes behind the café doors
/// (<see cref="ScreenTransitioner"/>). It persists for the whole run (created on first use when the start-up scene did
/// not bring one). Where no doors exist (a scene opened on its own, as the level's checks and tools open the level
/// scene) the scenes change at once, without them.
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

    /// <summary>
    /// Loads the level scene, even when it is the active one (that restarts the level): the load starts at once and
    /// is held until the doors have closed over the screen.
    /// </summary>
    public void LoadSceneGamePlay()
    {
        var operation = ForceLoadScene(GAME_PLAY_SCENE);
        if (operation is null) return;
        ScreenTransitioner.TryGetInstance()?.PlayDoorTransition(operation);
    }

    /// <summary>Closes the doors, then loads the lobby unless it is the active scene; the doors open a second later.</summary>
    public void LoadSceneLobby()
    {
        if (ScreenTransitioner.TryGetInstance() is { } doors) doors.PlayDoorTransition(() => LoadDifferentScene(LOBBY_SCENE));
        else LoadDifferentScene(LOBBY_SCENE);
    }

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
