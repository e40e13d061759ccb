using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// The level scene (level 14, whatever the player's level) played by itself for watching the HUD: the level-start
/// presentation, then a few trays set out and points scored from them, so score trails fly to the slots; a streak
/// runs; the first stage is cleared ("Stage Clear!"), then the second wins the level, and the end sequence turns the
/// trays into coins, which the collect prompt takes 1.2 s after it shows. A slow frame plays one sixtieth of a second,
/// not more, so frame N always shows the same moment. R starts again.
/// </summary>
public static class HudPreviewScene
{
    public const string Name = "HudPreview";

    /// <summary>The level on show: two stages of two objectives each.</summary>
    public const int LEVEL = 14;

    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        // The presentation is what the preview shows first, so it never plays the first-launch opening.
        GameAssets.For(host).userData.SetHasOpened();
        LevelPreview.Build<HudPreviewDriver>(scene, LEVEL, "HUD Preview");
    }
}

/// <summary>The scripted play of the HUD preview, timed from the end of the level's opening.</summary>
public sealed class HudPreviewDriver : PreviewDriver
{
    /// <summary>Seconds after the opening: the first trails, the first stage won, the level won, the coins collected.</summary>
    public const float FIRST_POINTS = 0.3f;
    public const float CLEAR_FIRST_STAGE = 2.5f;
    public const float CLEAR_LAST_STAGE = 5.5f;
    public const float COLLECT = 10f;

    private static readonly (int key, string cups)[] Trays =
    {
        (1, "MMP..."), (4, "KKC..."), (6, "PP.M.."), (11, "CK.K.."), (13, "MP.P.."), (18, "KC.C.."), (22, "PPM..."),
    };

    private LevelSceneObjects? _level;
    private float _clock = -1f;
    private int _step;

    protected override void Update()
    {
        _level ??= GameObject.FindObjectOfType<LevelSceneObjects>();
        if (_level is null) return;
        var manager = _level.gameManager;
        if (Input.GetKeyDown(Key.R)) Host.Scenes.LoadScene(HudPreviewScene.Name);
        if (_clock < 0f)
        {
            if (!manager.IsIntroFinished) return;
            SetOutTrays(_level);
            manager.AddStreak();
            _clock = 0f;
            Log.Info($"HUD preview: trays set out at frame {Time.FrameCount}");
        }
        _clock += Time.DeltaTime;
        if (_step == 0 && _clock >= FIRST_POINTS)
        {
            _step++;
            Score(manager, 0, 9);
            Invoke(0.15f, () => Score(manager, 1, 15));
        }
        if (_step == 1 && _clock >= 1f)
        {
            _step++;
            manager.AddStreak();
            Invoke(0.6f, manager.AddStreak);
        }
        if (_step == 2 && _clock >= CLEAR_FIRST_STAGE)
        {
            _step++;
            FinishStage(manager, 0);
        }
        if (_step == 3 && _clock >= CLEAR_LAST_STAGE)
        {
            _step++;
            FinishStage(manager, 1);
        }
        if (_step == 4 && _clock >= COLLECT && _level.screen.IsCollectShown)
        {
            _step++;
            Log.Info($"HUD preview: coins collected at frame {Time.FrameCount}");
            _level.screen.coinCollectBtn.Click();
        }
    }


    /// <summary>One point of objective <paramref name="mission"/> of the current stage, scored over cell <paramref name="key"/>.</summary>
    private static void Score(GameManager manager, int mission, int key)
    {
        if (manager.currentStage >= manager.Stages.Count) return;
        var missions = manager.Stages[manager.currentStage].stageMissions;
        if (mission >= missions.Length) return;
        manager.ScorePoint((int)missions[mission].objective, manager.allBases[key].Transform.Position + new Vector3(0f, 1f, 0f));
    }

    /// <summary>The stage's objectives are brought down to their last point each, and those points are scored.</summary>
    private static void FinishStage(GameManager manager, int stage)
    {
        if (manager.currentStage != stage) return;
        var missions = manager.Stages[stage].stageMissions;
        for (var i = 0; i < missions.Length; i++) missions[i].amount = Math.Min(missions[i].amount, 1);
        for (var i = 0; i < missions.Length; i++) Score(manager, i, i == 0 ? 17 : 10);
    }

    private static void SetOutTrays(LevelSceneObjects level)
    {
        var landing = GameAssets.Current.gameConfig.trayLandingBaseOffset;
        const string letters = "CVMKPO";
        foreach (var (key, text) in Trays)
        {
            var cell = level.gameManager.allBases[key];
            if (cell.State != BaseState.Available) continue;
            var go = level.templates.Tray.Instantiate(cell.Transform.Position + landing, Quaternion.Identity, level.trayContainer);
            go.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
            var tray = go.GetComponent<Tray>()!;
            var cups = text.Select(ch => ch == '.' ? new Cup(CupState.Empty, 0) : new Cup(CupState.Occupied, letters.IndexOf(ch))).ToArray();
            level.cupSpawner.SpawnCups(go.Transform, cups);
            tray.Initialize(cups, level.gameManager);
            cell.PutTray(tray);
        }
    }
}
