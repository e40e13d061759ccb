using CartonCafe.Engine;

namespace Main.Scripts.Shell;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens on.</summary>
    public const string First = DemoScene.Name;

    public static void Register(SceneManager scenes)
    {
        scenes.Register(DemoScene.Name, DemoScene.Build);
    }
}
