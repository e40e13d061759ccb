using CartonCafe.Engine;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// Level 1 with the first-launch tutorial, for watching it. With a fresh data folder it is the real first launch;
/// on a profile that has been opened before the preview starts the tutorial itself. A slow frame plays one sixtieth
/// of a second, not more, so frame N always shows the same moment. R starts again.
/// </summary>
public static class TutorialPreviewScene
{
    public const string Name = "TutorialPreview";

    public const int LEVEL = 1;

    public static void Build(Scene scene) => LevelPreview.Build<TutorialPreviewDriver>(scene, LEVEL, "Tutorial Preview");
}

/// <summary>Starts the tutorial of the preview when the level did not, and restarts the preview on R.</summary>
public sealed class TutorialPreviewDriver : PreviewDriver
{
    private bool _checked;

    protected override void Update()
    {
        if (!_checked && GameObject.FindObjectOfType<LevelSceneObjects>() is { } level && level.gameManager.State == GameState.InGame)
        {
            _checked = true;
            if (level.screen.tutorial is null) level.screen.SpawnTut();
        }
        if (Input.GetKeyDown(Key.R)) Host.Scenes.LoadScene(TutorialPreviewScene.Name);
    }

}
