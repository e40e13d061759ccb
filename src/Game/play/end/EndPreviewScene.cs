using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// Two developer scenes for watching a level's end, on the level scene of level 12 (every booster unlocked). In
/// "LosePreview" the board is filled once the level is ready, so no piece fits: the out-of-space screen comes up
/// with its four arrows; at 2.5 s the give-up button is taken, and the dialog's close control at 5 s (the heart
/// warning) and at 7 s (the life spent). In "WinPreview" four trays are set out and the level is won at 0.5 s with
/// those four trays' coins: the HUD slides out and the level-complete dialog counts its reward. A slow frame plays
/// one sixtieth of a second, not more, so frame N always shows the same moment.
/// </summary>
public static class EndPreviewScene
{
    public const string LOSE_NAME = "LosePreview";
    public const string WIN_NAME = "WinPreview";

    /// <summary>The level on show.</summary>
    public const int LEVEL = 12;

    public static void BuildLose(Scene scene) => Build(scene, win: false);

    public static void BuildWin(Scene scene) => Build(scene, win: true);

    private static void Build(Scene scene, bool win)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        GameAssets.For(host).levelOverride = LEVEL;
        // The boosters' unlock presentations are not what is on show.
        foreach (var key in GameConstant.keyBoosterUnlocks) Libs.Scripts.PlayerPrefX.SetBool(key, true);
        var longestFrame = host.Time.MaximumDeltaTime;
        host.Time.MaximumDeltaTime = 1f / 60f;
        MainGameScene.Build(scene);
        var driver = new GameObject("End Preview").AddComponent<EndPreviewDriver>();
        driver.win = win;
        driver.longestFrameBefore = longestFrame;
    }
}

/// <summary>The timeline of the end previews.</summary>
public sealed class EndPreviewDriver : Component
{
    public const float GIVE_UP_AT = 2.5f, FIRST_CLOSE_AT = 5f, SECOND_CLOSE_AT = 7f, WIN_AT = 0.5f;

    /// <summary>Trays left on the board of the won level: they are its coins.</summary>
    public const int WIN_TRAYS = 4;

    public bool win;
    public float longestFrameBefore = 1f / 3f;

    private LevelSceneObjects? _level;
    private float _clock = -1f;
    private float _waited;
    private int _step;

    protected override void Update()
    {
        _level ??= GameObject.FindObjectOfType<LevelSceneObjects>();
        if (_level is null) return;
        var manager = _level.gameManager;
        if (_clock < 0f)
        {
            if (manager.State != GameState.InGame || manager.allBases.Count == 0) return;
            _waited += Time.DeltaTime;
            if (!manager.IsIntroFinished && _waited < 3f) return;
            _clock = 0f;
            if (win) SetOutTrays(WIN_TRAYS);
            else
            {
                SetOutTrays(int.MaxValue);
                manager.CheckThenShowLose();
            }
            Log.Info($"End preview: set out at frame {Time.FrameCount}");
        }
        _clock += Time.DeltaTime;
        if (win)
        {
            if (_step == 0 && _clock >= WIN_AT)
            {
                _step++;
                UIGamePlay.TempGold = WIN_TRAYS;
                _level.result.ShowWin();
            }
            return;
        }
        if (_step == 0 && _clock >= GIVE_UP_AT)
        {
            _step++;
            _level.result.GiveUp();
        }
        if (_step is 1 or 2 && _clock >= (_step == 1 ? FIRST_CLOSE_AT : SECOND_CLOSE_AT))
        {
            _step++;
            GameObject.FindObjectOfType<GiveUpDialog>()?.HideDialog();
        }
    }

    protected override void OnDestroy() => Host.Time.MaximumDeltaTime = longestFrameBefore;

    /// <summary>One-cup trays on up to <paramref name="count"/> free cells, in two colours that never sort.</summary>
    private void SetOutTrays(int count)
    {
        if (_level is null) return;
        var landing = GameAssets.Current.gameConfig.trayLandingBaseOffset;
        var placed = 0;
        foreach (var cell in _level.gameManager.allBases)
        {
            if (placed >= count) break;
            if (cell.State != BaseState.Available) continue;
            var go = _level.templates.Tray.Instantiate(cell.Transform.Position + landing, Quaternion.Identity, _level.trayContainer);
            go.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
            var tray = go.GetComponent<Tray>()!;
            var colour = (cell.Coordinate.row + cell.Coordinate.col) % 2 == 0 ? (int)CupType.Cream : (int)CupType.Violet;
            var cups = Enumerable.Range(0, GameConstant.TRAY_CAPACITY).Select(i => i == 0 ? new Cup(CupState.Occupied, colour) : new Cup(CupState.Empty, 0)).ToArray();
            _level.cupSpawner.SpawnCups(go.Transform, cups);
            tray.Initialize(cups, _level.gameManager);
            cell.PutTray(tray);
            placed++;
        }
    }
}
