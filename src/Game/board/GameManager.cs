using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// The controller of one level. On the scene's first frame it loads the level file for the player's level, builds
/// the board, the adjacency graph, the sorter and the offer row, and starts the level's presentation. During play
/// it is the hub the input, the blockers and the screens call: it sorts around every landed tray, counts the
/// objectives, moves from stage to stage, sees when no offered piece fits any more, and carries out revive and
/// re-roll.
/// </summary>
public partial class GameManager : Component, IBlockerHost
{
    /// <summary>Cells cleared by a revive when the board is stuck.</summary>
    public const int REVIVE_CLEAR_COUNT = 4;

    /// <summary>Seconds between a cleared stage and the next stage's objectives.</summary>
    public const float NEXT_STAGE_DELAY = 1.5f;

    /// <summary>Seconds after the start of level 1 before the banner shows.</summary>
    public const float FIRST_LEVEL_BANNER_DELAY = 15f;

    /// <summary>Coins the short ad break between stages gives when it closes.</summary>
    public const int QUICK_AD_COINS = 5;

    public GameFeelConfigSO gameFeelConfig = new();
    public GameConfigSO gameConfig = new();
    public UserDataSO userData = null!;
    public Camera? mainCamera;
    public UIGamePlay? uiGamePlay;
    public UIGameStage? uiGameStage;
    public InputHandler? inputHandler;
    public MapGenerator mapGenerator = null!;
    public StageVisualHandler? stageVisualHandler;
    public Graph? graph;
    public List<Base> allBases = new();
    public int currentStage;
    public SavedLevel? savedLevel;
    public SortManager? sortManager;
    public StreakHandler? streakHandler;
    public int gameStep;
    public int currentLevel;
    public bool hasCachedInter;
    public bool hasCachedReward;

    /// <summary>
    /// Plays this level instead of the profile's, without storing it: set when the player skips a level whose file
    /// cannot be read, so that the stored progress stays as it was until a level is won.
    /// </summary>
    public int? levelOverride;

    /// <summary>
    /// Raised after every sort pass with the new number of passes (the tutorial listens). The listeners belong to the
    /// running game (the engine host of this thread): games side by side never hear each other's passes, and a game
    /// that ends takes its listeners with it.
    /// </summary>
    public static event Action<int>? onGameStepIncrease
    {
        add => StepListeners.Current.Handlers += value;
        remove => StepListeners.Current.Handlers -= value;
    }

    /// <summary>Listeners of <see cref="onGameStepIncrease"/> in the running game.</summary>
    public static int GameStepListenerCount => StepListeners.Current.Handlers?.GetInvocationList().Length ?? 0;

    private static readonly Libs.Scripts.PerGame<StepListenerList> StepListeners = new(() => new StepListenerList());

    private sealed class StepListenerList
    {
        public Action<int>? Handlers;
    }

    public GameState State { get; private set; } = GameState.Init;

    public bool IsNotInGame => State != GameState.InGame;

    public TrayOrderer? TrayOrderer { get; private set; }

    public bool IsIntroFinished { get; private set; }

    public bool IsFirstTrayAvailable => TrayOrderer?.IsFirstTrayAvailable ?? false;

    /// <summary>Every tray of the level counts the cups it packs in the player's profile.</summary>
    public ICupsCollectedCounter? CupsCollectedCounter => userData;

    /// <summary>The rewarded ads that open ad tiles: the game's ad facade.</summary>
    public IRewardedAds RewardedAds => ADBridgeRewardedAds.Instance;

    /// <summary>Why the level file could not be played, or null when it was.</summary>
    public string? LoadError { get; private set; }

    /// <summary>The stages of the loaded level, in play order (empty before a level is loaded).</summary>
    public IReadOnlyList<StageProperty> Stages => savedLevel?.stageProperties ?? (IReadOnlyList<StageProperty>)Array.Empty<StageProperty>();

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        if (mainCamera is not null && Screen.Height > 0)
            mainCamera.FieldOfView = GameUtils.GetCameraFOV(Screen.Width / (float)Screen.Height);

        currentLevel = levelOverride ?? userData.Level;
        if (!TryLoadLevel(currentLevel, out var level, out var error))
        {
            LoadError = error;
            Log.Error(error);
            uiGamePlay?.ShowLoadFailure(currentLevel);
            return;
        }
        savedLevel = level;

        sortManager = new SortManager(this, gameFeelConfig);
        streakHandler = new StreakHandler();
        mapGenerator.gameManager = this;
        allBases = mapGenerator.SpawnBase(this, savedLevel!.cellData);
        SetUpCellPhysics();
        graph = new Graph(allBases, mapGenerator.Size);
        TrayOrderer = new TrayOrderer(mapGenerator);

        InitUI();
        userData.MarkPlay();
        GameEventTracker.LogStartLevel(currentLevel);
        if (currentLevel == 1) ToolUtils.DelayFunction(this, () => ADBridge.instance.ShowBanner(), FIRST_LEVEL_BANNER_DELAY);
        else ADBridge.instance.ShowBanner();
    }

    protected override void Update()
    {
        streakHandler?.UpdateStreak(Time.DeltaTime);
        // Both ads asked for: nothing left to do, and the network is not asked again (asking reads the system's
        // interfaces, which costs time and memory on every frame).
        if (hasCachedInter && hasCachedReward) return;
        if (currentLevel == 1 || State == GameState.Init || !ToolUtils.IsInternetAvailable()) return;
        if (!hasCachedInter)
        {
            hasCachedInter = true;
            ADBridge.instance.CheckLoadInter();
        }
        if (!hasCachedReward)
        {
            hasCachedReward = true;
            ADBridge.instance.CheckLoadReward();
        }
    }

    // -- Loading --------------------------------------------------------------------------------

    /// <summary>
    /// Reads the level file that player level <paramref name="level"/> plays, through the rules the level tool
    /// checks (<see cref="SaveLoadHelper.TryLoadLevel"/>). On failure <paramref name="error"/> says why, in one
    /// line for the log.
    /// </summary>
    public static bool TryLoadLevel(int level, out SavedLevel? result, out string error)
    {
        if (SaveLoadHelper.TryLoadLevel(SaveLoadHelper.GetLevelFileName(level), out result, out var loadError))
        {
            error = "";
            return true;
        }
        error = string.Format(CultureInfo.InvariantCulture, "Level {0} could not be loaded: {1}", level, loadError);
        return false;
    }

    /// <summary>
    /// The cells take pointer probes: a box over each cell's footprint, on the cell layer, unless the cell's own
    /// look brings a collider or its blocker has moved it to another layer (an ad tile).
    /// </summary>
    private void SetUpCellPhysics()
    {
        var cfg = mapGenerator.mapConfig;
        foreach (var cell in allBases)
        {
            if (cell.GetComponent<Collider>() is null)
            {
                var box = cell.GameObject.AddComponent<BoxCollider>();
                box.Size = new Vector3(cfg.baseOffsetX, 0.2f, cfg.baseOffsetZ);
            }
            if (cell.GameObject.Layer == 0) cell.SetBaseLayer(GameConstant.BASE_NUMBER_LAYER);
        }
    }

    private void InitUI()
    {
        currentStage = 0;
        uiGameStage?.UpdateStageUI(0);
        uiGameStage?.Initialize(Stages.Count);
        uiGamePlay?.InitObjective(Stages[0].stageMissions);
        State = GameState.InGame;
        if (userData.IsFirstTimeOpen)
        {
            uiGamePlay?.SpawnTut();
            TrayOrderer!.SpawnObjects(this);
            userData.SetHasOpened();
            // The first-time tutorial hand is all this opening shows; what waits for the opening may go on.
            IsIntroFinished = true;
        }
        else if (uiGamePlay is null)
        {
            TrayOrderer!.SpawnObjects(this);
            IsIntroFinished = true;
        }
        else uiGamePlay.PlayStartObjectiveAnimation(() => TrayOrderer!.SpawnObjects(this), () => IsIntroFinished = true);
    }

    // -- Queries ----------------------------------------------------------------------------------

    public List<Base> GetAdjacentBase((int row, int col) coordinate) => graph?.GetAdjacentTable(coordinate) ?? new List<Base>();

    public bool GetDestinationBases(GrabType t, (int row, int col) coordinate, out List<Base> result)
    {
        if (graph is null)
        {
            result = new List<Base>();
            return false;
        }
        return graph.GetPair(coordinate, t, out result);
    }

    // -- Play -------------------------------------------------------------------------------------

    /// <summary>
    /// A tray has landed on its cell: one sorting pass around it, the game step, a new offer row when all three
    /// pieces are used, and the lose check.
    /// </summary>
    public void ArrangeCups(Tray selectedTray)
    {
        sortManager?.ArrangeCupsInPlace(selectedTray);
        gameStep++;
        TrayOrderer?.CheckRespawnItems(this);
        StepListeners.Current.Handlers?.Invoke(gameStep);
        CheckThenShowLose();
    }

    /// <summary>
    /// Opens the lose screen when no offered piece fits anywhere. Only in play, and not while a dropped piece is
    /// still landing: the landing of its last tray checks again once that tray has been sorted.
    /// </summary>
    public void CheckThenShowLose()
    {
        if (State != GameState.InGame || inputHandler is { IsLanding: true }) return;
        if (IsGameLose()) uiGamePlay?.ShowLose(() => GameEventTracker.LogLoseLevel(currentLevel));
    }

    /// <summary>
    /// No offered piece can be placed: when every open place holds two stacked trays, no cell is free together with
    /// the cell one row up; otherwise no cell is free. A cell whose tray is being packed counts as free, an ad tile does not.
    /// </summary>
    public bool IsGameLose()
    {
        if (TrayOrderer is null || allBases.Count == 0) return false;
        return TrayOrderer.IsAllItemVertical() ? !HasVerticalRoom() : !HasSingleRoom();
    }

    private bool HasSingleRoom()
    {
        foreach (var b in allBases)
            if (b.IsAvailableForChecking) return true;
        return false;
    }

    private bool HasVerticalRoom()
    {
        Log.Debug("RedFlag check vertical!");
        const int columns = 4;
        for (var i = allBases.Count - 1; i >= columns; i--)
            if (allBases[i].IsAvailableForChecking && allBases[i - columns].IsAvailableForChecking) return true;
        return false;
    }

    /// <summary>Two cells side by side in one row are free. No horizontal pieces are rolled, so nothing asks yet.</summary>
    private bool HasHorizontalRoom()
    {
        const int columns = 4;
        for (var i = 0; i + 1 < allBases.Count; i++)
            if (i % columns != columns - 1 && allBases[i].IsAvailableForChecking && allBases[i + 1].IsAvailableForChecking) return true;
        return false;
    }

    /// <summary>
    /// The lose screen's revive has been granted. A stuck board loses four random cells (trays with their burst,
    /// blockers removed); in every case the waiting pieces slide out and three new ones slide in.
    /// </summary>
    public void Revive()
    {
        if (IsGameLose()) ClearRandomCells(REVIVE_CLEAR_COUNT);
        ReplaceOffer();
    }

    /// <summary>The re-roll booster: a stuck board loses one random cell, then the offer row is replaced.</summary>
    public void ResetAllGrabItems()
    {
        if (IsGameLose()) ClearRandomCells(1);
        ReplaceOffer();
    }

    private void ReplaceOffer()
    {
        if (TrayOrderer is null) return;
        TrayOrderer.MoveThenDestroyAllGrabItems();
        TrayOrderer.SpawnObjects(this);
        // A new row that fits nowhere is as stuck as the old one; nothing else would look again.
        CheckThenShowLose();
    }

    /// <summary>Clears <paramref name="count"/> distinct cells picked uniformly: the first of a shuffle of every cell index.</summary>
    private void ClearRandomCells(int count)
    {
        var random = Host.Random;
        var order = Enumerable.Range(0, allBases.Count).ToArray();
        for (var i = order.Length - 1; i > 0; i--)
        {
            var j = random.Next(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (var i = 0; i < count && i < order.Length; i++) allBases[order[i]].DestroyObject();
    }

    /// <summary>A mystery box opened: one extra piece in the highest taken place.</summary>
    public void SpawnOneGrabItem() => TrayOrderer?.SpawnOneGrabItem(this);

    /// <summary>
    /// One unit of objective <paramref name="typeId"/> collected at <paramref name="position"/>: the current stage's
    /// matching objective counts down, its icon flies to the level screen, and on arrival a cleared stage moves on
    /// (or wins the level).
    /// </summary>
    public void ScorePoint(int typeId, Vector3 position)
    {
        var stages = Stages;
        if (stages.Count == 0 || currentStage < 0 || currentStage >= stages.Count) return;
        var missions = stages[currentStage].stageMissions;
        var index = -1;
        var value = 0;
        for (var i = 0; i < missions.Length; i++)
        {
            if ((int)missions[i].objective != typeId || missions[i].amount <= 0) continue;
            missions[i].amount--;
            index = i;
            value = missions[i].amount;
        }
        var isStageClear = missions.All(m => m.amount == 0);
        if (index < 0) return;
        var isLastStage = currentStage == stages.Count - 1;
        void OnArrival() => OnObjectiveArrived(isStageClear, isLastStage);
        if (uiGamePlay is null) OnArrival();
        else uiGamePlay.PlayObjectiveAnimation(position, index, value, typeId, isStageClear, isLastStage, OnArrival);
    }

    private void OnObjectiveArrived(bool isStageClear, bool isLastStage)
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.ClearMission, false);
        if (!isStageClear || IsDestroying) return;
        currentStage++;
        uiGameStage?.UpdateStageUI(currentStage);
        if (isLastStage)
        {
            TrayOrderer?.DestroyAllGrabItems();
            State = GameState.WinGame;
            // The drop that packed the last points may have left no room for the row: the out-of-space screen or the
            // give-up it opened would lie over the won board and its coin prompt.
            uiGamePlay?.CloseLoseForWin();
            stageVisualHandler?.ShowEnd(true);
            return;
        }
        uiGamePlay?.PlayClearStageAnimation();
        ToolUtils.DelayFunction(this, () =>
        {
            // Points still flying may have cleared the last stage meanwhile: a won level has no next stage and no ad break.
            if (State != GameState.InGame) return;
            ShowNextObjective();
            if (currentLevel >= GameServiceController.instance.configController.ShowInterMiddleStartLevel && !ServiceData.noAds && currentStage > 1)
                ShowQuickAdBreak();
        }, NEXT_STAGE_DELAY);
    }

    public void ShowNextObjective()
    {
        if (currentStage < 0 || currentStage >= Stages.Count) return;
        uiGamePlay?.ShowNextObjective(Stages[currentStage].stageMissions);
    }

    /// <summary>The short ad break between stages: when it closes a held piece goes back and the player gets 5 coins.</summary>
    public void ShowQuickAdBreak()
    {
        void OnClose()
        {
            inputHandler?.CheckMoveBack();
            userData.AddGold(QUICK_AD_COINS);
        }
        if (uiGamePlay is null) OnClose();
        else uiGamePlay.ShowQuickAd(OnClose);
    }

    // -- Blockers around a cell ---------------------------------------------------------------

    /// <summary>A tray here has become one colour: the blockers around it that its packing will remove get ready.</summary>
    public void MarkSurroundBlocker((int row, int col) coordinate) => PackedTraySurround.Mark(this, coordinate);

    /// <summary>A tray here is being packed: every blocker around it takes one hit, ad tiles excepted.</summary>
    public void ScoreSurroundBlocker((int row, int col) coordinate) => PackedTraySurround.Hit(this, coordinate);

    // -- Coins and streaks ----------------------------------------------------------------------

    /// <summary>A tray resting on a cell was destroyed: after the win it leaves a coin.</summary>
    public void SpawnCoinInGamePlay(Vector3 position)
    {
        if (State == GameState.InGame) return;
        stageVisualHandler?.SpawnCoin(position);
    }

    public int CollectCoin() => stageVisualHandler?.CollectCoin() ?? 0;

    public void AddStreak() => streakHandler?.AddStreak();

    /// <summary>Makes <paramref name="level"/> the player's level and plays it (the developer panel).</summary>
    public void LoadLevel(int level)
    {
        userData.level.Value = level;
        GameAssets.For(Host).levelOverride = null;
        ScenesManager.Instance.LoadSceneGamePlay();
    }
}
