using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;

namespace Main.Scripts.Manager;

/// <summary>
/// The level scene with its camera, light and board (level 9, whatever the player's level), and a few trays set out on the board once the level is
/// ready, for watching the hammer and the rocket: the hammer strikes a tray by itself half a second after the
/// trays appear and the rocket flies up column 1 at 2.5 s. A slow frame plays one sixtieth of a second, not more,
/// so frame N always shows the same moment and a screenshot after a number of frames is the same picture on any
/// machine. H swings the hammer at the next tray or blocker, K fires the rocket up the next column, R starts again.
/// </summary>
public static class BoosterPreviewScene
{
    public const string Name = "BoosterPreview";

    /// <summary>The level on show: boxes in the middle and grass in the corners.</summary>
    public const int LEVEL = 9;

    public static void Build(Scene scene) => LevelPreview.Build<BoosterPreviewDriver>(scene, LEVEL, "Booster Preview");
}

/// <summary>The trays and the keys of the booster preview.</summary>
public sealed class BoosterPreviewDriver : PreviewDriver
{
    public const float AUTO_HAMMER = 0.5f;
    public const float AUTO_ROCKET = 2.5f;
    public const int AUTO_COLUMN = 1;

    /// <summary>The trays set out: cell key and cups (colour per slot, −1 empty).</summary>
    private static readonly (int key, int[] cups)[] Trays =
    {
        (1, new[] { 0, 0, 1, -1, 2, -1 }), (5, new[] { 4, 4, -1, 5, -1, -1 }), (9, new[] { 3, 1, 1, -1, -1, -1 }),
        (13, new[] { 5, 5, 0, 0, -1, -1 }), (17, new[] { 1, -1, 4, -1, 4, -1 }), (21, new[] { 2, 2, 2, -1, -1, -1 }),
        (6, new[] { 0, 3, -1, -1, 3, -1 }), (14, new[] { 4, 1, 1, 1, -1, -1 }), (18, new[] { 5, 2, -1, -1, -1, -1 }),
        (12, new[] { 3, 3, 4, -1, -1, -1 }), (16, new[] { 1, 0, -1, 0, -1, -1 }),
    };

    private LevelSceneObjects? _level;
    private float _clock = -1f;
    private bool _autoHammer, _autoRocket;
    private float _waited;

    /// <summary>Seconds the preview waits for the level's opening at most.</summary>
    public const float LONGEST_WAIT = 3f;
    private int _nextColumn = AUTO_COLUMN + 1;

    protected override void Update()
    {
        _level ??= GameObject.FindObjectOfType<LevelSceneObjects>();
        if (_level is null) return;
        var manager = _level.gameManager;
        if (_clock < 0f)
        {
            // Once the level's opening is over (a first run's tutorial never says so: then after a few seconds).
            if (manager.State != GameState.InGame || manager.allBases.Count == 0) return;
            // Behind the start-up's doors nothing is seen yet: the show starts once they are open.
            if (ScreenTransitioner.TryGetInstance() is { IsOpen: false }) return;
            _waited += Time.DeltaTime;
            if (!manager.IsIntroFinished && _waited < LONGEST_WAIT) return;
            SetOutTrays(_level);
            Log.Info($"Booster preview: trays set out at frame {Time.FrameCount}");
            _clock = 0f;
        }
        _clock += Time.DeltaTime;
        if (!_autoHammer && _clock >= AUTO_HAMMER)
        {
            _autoHammer = true;
            Strike(_level.gameManager.allBases[13]);
        }
        if (!_autoRocket && _clock >= AUTO_ROCKET)
        {
            _autoRocket = true;
            Fire(AUTO_COLUMN);
        }
        if (Input.GetKeyDown(Key.H)) Strike(manager.allBases.FirstOrDefault(c => c.State is BaseState.Occupied or BaseState.Blocked));
        if (Input.GetKeyDown(Key.K))
        {
            Fire(_nextColumn);
            _nextColumn = (_nextColumn + 1) % GameConstant.BOARD_COLUMNS;
        }
        if (Input.GetKeyDown(Key.R)) Host.Scenes.LoadScene(BoosterPreviewScene.Name);
    }


    private void SetOutTrays(LevelSceneObjects level)
    {
        var landing = GameAssets.Current.gameConfig.trayLandingBaseOffset;
        foreach (var (key, cups) in Trays)
        {
            var cell = level.gameManager.allBases[key];
            if (cell.State != BaseState.Available) continue;
            var go = level.templates.Tray.Instantiate(cell.Transform.Position + landing, Quaternion.Identity, level.trayContainer);
            go.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
            var tray = go.GetComponent<Tray>()!;
            var c = cups.Select(s => s < 0 ? new Cup(CupState.Empty, 0) : new Cup(CupState.Occupied, s)).ToArray();
            level.cupSpawner.SpawnCups(go.Transform, c);
            tray.Initialize(c, level.gameManager);
            cell.PutTray(tray);
        }
    }

    /// <summary>The hammer at what stands on <paramref name="cell"/>, the way the hammer booster strikes it.</summary>
    private void Strike(Base? cell)
    {
        if (_level is null || cell is null) return;
        Component? target = cell.State == BaseState.Occupied ? cell.tray : cell.blocker as Component;
        if (target is null) return;
        var hammer = _level.hammerPrefab.Instantiate<Hammer>(target.Transform.Position + new Vector3(0.6f, 0.85f, -0.7f), Hammer.SpawnRotation);
        hammer.Smash(() =>
        {
            if (target is Tray t) t.DestroyWithEffect();
            else if (target is IBlocker b) b.Destroy();
        });
    }

    private void Fire(int column)
    {
        _level?.rocketPrefab.Instantiate(new Vector3(1.4f * column - 2.1f, 3.2f, -6f), Quaternion.Identity);
    }
}
