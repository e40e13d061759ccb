using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// Three developer scenes for a level's end, on the level scene of level 13 (every booster unlocked). In
/// "LosePreview" the board is filled once the level is ready, so no piece fits: the out-of-space screen comes up
/// with its four arrows; at 2.5 s the give-up button is taken, and the dialog's close control at 5 s (the heart
/// warning) and at 7 s (the life spent). In "WinPreview" four trays are set out and the level is won at 1.5 s with
/// those four trays' coins: the HUD slides out and the level-complete dialog counts its reward. In "StuckBoard" every
/// free cell but the first of the bottom row holds a tray of a colour the level never deals, so the next piece
/// dropped there leaves no room: the rest is the player's (the mouse scripts play the give-up and the revive on it).
/// A slow frame plays one sixtieth of a second, not more, so frame N always shows the same moment.
/// </summary>
public static class EndPreviewScene
{
    public const string LOSE_NAME = "LosePreview";
    public const string WIN_NAME = "WinPreview";
    public const string STUCK_NAME = "StuckBoard";

    /// <summary>The level on show.</summary>
    public const int LEVEL = 13;

    /// <summary>The cell the stuck board leaves free: the first of the bottom row.</summary>
    public const int FREE_CELL = 20;

    public enum Mode { Lose, Win, Stuck }

    public static void BuildLose(Scene scene) => Build(scene, Mode.Lose);

    public static void BuildWin(Scene scene) => Build(scene, Mode.Win);

    public static void BuildStuck(Scene scene) => Build(scene, Mode.Stuck);

    private static void Build(Scene scene, Mode mode)
    {
        // The boosters' unlock presentations are not what is on show.
        foreach (var key in GameConstant.keyBoosterUnlocks) Libs.Scripts.PlayerPrefX.SetBool(key, true);
        LevelPreview.Build<EndPreviewDriver>(scene, LEVEL, "End Preview").mode = mode;
    }
}

/// <summary>The timeline of the end previews.</summary>
public sealed class EndPreviewDriver : PreviewDriver
{
    public const float GIVE_UP_AT = 2.5f, FIRST_CLOSE_AT = 5f, SECOND_CLOSE_AT = 7f, WIN_AT = 1.5f;

    /// <summary>Trays left on the board of the won level: they are its coins.</summary>
    public const int WIN_TRAYS = 4;

    public EndPreviewScene.Mode mode;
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
            // Nor is the first launch's tutorial: it goes, and the HUD slides in as at its end.
            if (_level.screen.tutorial is { } tutorial && tutorial.Exists())
            {
                Destroy(tutorial.GameObject);
                _level.result.InitVisual();
            }
            switch (mode)
            {
                case EndPreviewScene.Mode.Win:
                    SetOutTrays(WIN_TRAYS);
                    break;
                case EndPreviewScene.Mode.Lose:
                    SetOutTrays(int.MaxValue);
                    manager.CheckThenShowLose();
                    break;
                default:
                    SetOutTrays(int.MaxValue, EndPreviewScene.FREE_CELL);
                    break;
            }
            Log.Info($"End preview: set out at frame {Time.FrameCount}");
        }
        _clock += Time.DeltaTime;
        if (mode == EndPreviewScene.Mode.Stuck) return;
        if (mode == EndPreviewScene.Mode.Win)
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


    /// <summary>
    /// One-cup trays on up to <paramref name="count"/> free cells (all but <paramref name="keepFree"/>), in a checkerboard
    /// of two colours the level's first stage does not deal, so that nothing on the board ever sorts.
    /// </summary>
    private void SetOutTrays(int count, int keepFree = -1)
    {
        if (_level is null) return;
        var dealt = _level.gameManager.Stages.Count > 0 ? _level.gameManager.Stages[0].allowedColors : Array.Empty<CupType>();
        var others = Enum.GetValues<CupType>().Where(c => !dealt.Contains(c)).ToList();
        while (others.Count < 2) others.Add(others.Count == 0 ? CupType.Cream : CupType.Violet);
        var landing = GameAssets.Current.gameConfig.trayLandingBaseOffset;
        var placed = 0;
        foreach (var cell in _level.gameManager.allBases)
        {
            if (placed >= count) break;
            if (cell.State != BaseState.Available || cell.Key == keepFree) continue;
            var go = _level.templates.Tray.Instantiate(cell.Transform.Position + landing, Quaternion.Identity, _level.trayContainer);
            go.SetLayerRecursively(GameConstant.DISABLE_NUMBER_LAYER);
            var tray = go.GetComponent<Tray>()!;
            var colour = (int)others[(cell.Coordinate.row + cell.Coordinate.col) % 2];
            var cups = Enumerable.Range(0, GameConstant.TRAY_CAPACITY).Select(i => i == 0 ? new Cup(CupState.Occupied, colour) : new Cup(CupState.Empty, 0)).ToArray();
            _level.cupSpawner.SpawnCups(go.Transform, cups);
            tray.Initialize(cups, _level.gameManager);
            cell.PutTray(tray);
            placed++;
        }
    }
}
