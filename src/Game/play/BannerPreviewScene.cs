using CartonCafe.Engine;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// The level scene (level 2, whatever the player's level) with the two clear banners over the board, for watching
/// them: once the level's opening is over, "Stage Clear!" plays at 0.5 s and "Level Complete!" at 3 s, and the two
/// take turns every 6 s after that. A slow frame plays one sixtieth of a second, not more, so frame N always shows the
/// same moment. S plays the stage banner, L the level banner.
/// </summary>
public static class BannerPreviewScene
{
    public const string Name = "Banners";

    public const int LEVEL = 2;

    public static void Build(Scene scene) => LevelPreview.Build<BannerPreviewDriver>(scene, LEVEL, "Banner Preview");
}

/// <summary>Plays the banners of the banner preview on its clock and on the keys.</summary>
public sealed class BannerPreviewDriver : PreviewDriver
{
    public const float STAGE_AT = 0.5f, LEVEL_AT = 3f, ROUND = 6f;

    /// <summary>Where the banners stand: this far above the middle of the screen, over the board.</summary>
    public const float BANNER_Y = 150f;

    private UIClearBanner? _stage, _level;
    private LevelSceneObjects? _scene;
    private float _clock = -1f;
    private float _waited;

    protected override void Update()
    {
        _scene ??= GameObject.FindObjectOfType<LevelSceneObjects>();
        if (_scene is null) return;
        if (_clock < 0f)
        {
            var manager = _scene.gameManager;
            if (manager.State != GameState.InGame) return;
            _waited += Time.DeltaTime;
            if (!manager.IsIntroFinished && _waited < 3f) return;
            // The level screen's own banners, where it shows them.
            var canvas = _scene.screen.mainUICanvas.Transform;
            _stage = _scene.screen.uiObjective.clearStageSkeleton ?? UIClearBanner.Create(canvas, ClearBannerKind.Stage, BANNER_Y);
            _level = _scene.screen.uiObjective.clearLevelSkeleton ?? UIClearBanner.Create(canvas, ClearBannerKind.Level, BANNER_Y);
            _clock = 0f;
        }
        var before = _clock;
        _clock += Time.DeltaTime;
        var round = before % ROUND;
        var now = round + (_clock - before);
        if (round < STAGE_AT && now >= STAGE_AT) PlayOnly(_stage, _level);
        if (round < LEVEL_AT && now >= LEVEL_AT) PlayOnly(_level, _stage);
        if (Input.GetKeyDown(Key.S)) PlayOnly(_stage, _level);
        if (Input.GetKeyDown(Key.L)) PlayOnly(_level, _stage);
    }

    private static void PlayOnly(UIClearBanner? banner, UIClearBanner? other)
    {
        other?.Stop();
        banner?.Play();
    }

}
