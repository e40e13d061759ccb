using CartonCafe.Engine;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// Level 8 with a blocker introduction over it, for looking at the panels: once the level's opening is over the grass
/// introduction shows, whatever the profile has seen; keys 1 to 4 show the boxes, the grass, the toaster and the
/// towel. Nothing is stored; on a first launch the tutorial is skipped. A slow frame plays one sixtieth of a second, not more, so frame N always shows the same
/// moment.
/// </summary>
public static class BlockerIntroPreviewScene
{
    public const string Name = "BlockerIntroPreview";

    public const int LEVEL = 8;

    /// <summary>The introduction shown first: the grass, level 8's own.</summary>
    public const int FIRST = 1;

    public static void Build(Scene scene)
    {
        LevelPreview.Build<BlockerIntroPreviewDriver>(scene, LEVEL, "Blocker Intro Preview");
        // The level's own introduction stays out of the way: the preview shows the panels itself.
        foreach (var intros in GameObject.FindObjectsOfType<UIBlocker>(true)) intros.Enabled = false;
    }
}

/// <summary>Shows the introduction panels of the preview.</summary>
public sealed class BlockerIntroPreviewDriver : PreviewDriver
{
    private static readonly Key[] Keys = { Key.D1, Key.D2, Key.D3, Key.D4 };

    private bool _shown;
    private UIBlockerIntro? _current;

    protected override void Update()
    {
        var level = GameObject.FindObjectOfType<LevelSceneObjects>();
        if (!_shown && level is { gameManager.IsIntroFinished: true })
        {
            _shown = true;
            // On a first launch the tutorial would stand behind the panel: it is skipped.
            level.screen.tutorial?.Skip();
            Show(BlockerIntroPreviewScene.FIRST);
        }
        for (var i = 0; i < Keys.Length; i++)
            if (Input.GetKeyDown(Keys[i])) Show(i);
    }

    private void Show(int index)
    {
        if (_current is { IsDestroyed: false } old) Destroy(old.GameObject);
        _current = UIBlockerIntro.Prefab(index).Instantiate().GetComponent<UIBlockerIntro>();
    }

}
