using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// The level scene, "MainGame": the camera over the café table, the light, the board of the profile's level with its
/// offer row, the input, the level controller and the level screen. Every level and every retry loads it afresh.
/// </summary>
public static class MainGameScene
{
    public const string NAME = ScenesManager.GAME_PLAY_SCENE;

    /// <summary>Layer of the offered pieces.</summary>
    public const int GRAB_NUMBER_LAYER = 8;

    /// <summary>Scale of an offered piece while it waits in the row: nearly a cell's size, so its cups read as well as the board's.</summary>
    public const float OFFER_SCALE = 0.92f;

    /// <summary>Builds the scene's objects; the level itself is set up by the controller on the first frame.</summary>
    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var assets = GameAssets.For(host);

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        BoardCamera.Frame(camera);
        var fit = cameraObject.AddComponent<CameraFit>();
        fit.content = BoardCamera.LevelShot(assets.mapConfig, OFFER_SCALE);

        var board = new GameObject("Board");
        var templates = new BoardTemplates(assets.mapConfig, assets.gameFeelConfig);
        var table = templates.Table.Instantiate(board.Transform);
        var cupSpawner = board.AddComponent<CupSpawner>();
        cupSpawner.cupPrefabs = templates.Cups;
        cupSpawner.mapConfig = assets.mapConfig;
        var map = new GameObject("Map", board.Transform).AddComponent<MapGenerator>();
        map.mapConfig = assets.mapConfig;
        map.basePrefabs = templates.Cells;
        map.cupSpawner = cupSpawner;
        map.gameConfig = assets.gameConfig;
        map.floorRenderer = table.Transform.Find("Wood")?.GameObject.GetComponent<MeshRenderer>();
        var blockerLooks = new BlockerTemplates(templates.Tray, AudioManagerBlockerSound.Instance);
        map.grassPrefab = assets.grassTemplate is { } grass ? grass() : blockerLooks.Grass;
        map.grabItemPrefab = PieceTemplate(templates, assets);
        var trays = new GameObject("Trays", board.Transform);
        var boosterLooks = new BoosterTemplates(AudioManagerBoosterSound.Instance);

        var managers = new GameObject("Level");
        var input = managers.AddComponent<InputHandler>();
        var manager = managers.AddComponent<GameManager>();
        var visuals = managers.AddComponent<StageVisualHandler>();
        var screen = UIGamePlay.Create(manager, input, assets.userData, assets.cheatConfig);
        var stage = screen.uiGameStage;
        fit.freeArea = () => screen.BoardArea;
        var dialogs = managers.AddComponent<UIGamePlayDialog>();
        dialogs.inputHandler = input;
        dialogs.settingBtn = screen.settingBtn;
        screen.uiDialog = dialogs;
        var focus = managers.AddComponent<UIFocus>();
        focus.cameraCanvas = camera;
        focus.table = table.Transform;
        focus.gameManager = manager;
        var blockerIntros = managers.AddComponent<UIBlocker>();
        blockerIntros.userData = assets.userData;
        blockerIntros.gameManager = manager;
        var boosters = UIBooster.Create(screen, dialogs, focus, camera, boosterLooks.Rocket);
        screen.uiBooster = boosters;
        input.uiBooster = boosters;
        // Across the bottom the bar stands on the ad banner; as a card at the side it stays where it is.
        if (boosters.GetComponent<BannerRoom>() is { } bannerRoom) bannerRoom.applies = () => screen.Layout == UIGamePlay.BarLayout.Top;
        var result = UIResult.Create(screen, dialogs, boosters, camera);
        screen.uiResult = result;
        screen.uiDialog = dialogs;

        map.gameManager = manager;
        if (assets.blockerSpawnerFactory is { } makeSpawner) map.blockerSpawner = makeSpawner(manager, cupSpawner, map.Transform);
        else
        {
            var spawner = board.AddComponent<BlockerSpawner>();
            spawner.UseTemplates(blockerLooks);
            spawner.gameManager = manager;
            spawner.cupSpawner = cupSpawner;
            map.blockerSpawner = spawner;
        }

        input.trayContainer = trays.Transform;
        input.userData = assets.userData;
        input.gameManager = manager;
        input.mainCamera = camera;
        input.cameraTransform = camera.Transform;
        input.gameConfig = assets.gameConfig;
        input.gameFeelConfig = assets.gameFeelConfig;
        input.hammerPrefab = boosterLooks.Hammer;

        manager.gameFeelConfig = assets.gameFeelConfig;
        manager.gameConfig = assets.gameConfig;
        manager.userData = assets.userData;
        manager.mainCamera = camera;
        manager.uiGamePlay = screen;
        manager.uiGameStage = stage;
        manager.inputHandler = input;
        manager.mapGenerator = map;
        manager.stageVisualHandler = visuals;
        manager.levelOverride = assets.levelOverride;

        var parts = managers.AddComponent<LevelSceneObjects>();
        parts.templates = templates;
        parts.camera = camera;
        parts.map = map;
        parts.cupSpawner = cupSpawner;
        parts.trayContainer = trays.Transform;
        parts.gameManager = manager;
        parts.inputHandler = input;
        parts.screen = screen;
        parts.stageVisualHandler = visuals;
        parts.boosters = boosters;
        parts.dialogs = dialogs;
        parts.result = result;
        parts.focus = focus;
        parts.hammerPrefab = boosterLooks.Hammer;
        parts.rocketPrefab = boosterLooks.Rocket;

        stage.gameManager = manager;
        stage.userData = assets.userData;
        visuals.uiGamePlay = screen;
        visuals.uiGameStage = stage;
        visuals.userData = assets.userData;
        visuals.mapGenerator = map;
        visuals.trayContainer = trays.Transform;
    }

    /// <summary>An offered piece: the pick-up box on the root (the offered-piece layer) and the holder of its trays.</summary>
    public static Template PieceTemplate(BoardTemplates templates, GameAssets assets) => new("Offered Piece", go =>
    {
        go.Layer = GRAB_NUMBER_LAYER;
        var holder = new GameObject("Holder", go.Transform);
        go.AddComponent<BoxCollider>();
        var item = go.AddComponent<GrabItem>();
        item.holderTransform = holder.Transform;
        item.scaleFactor = OFFER_SCALE;
        item.trayPrefab = templates.Tray;
        item.mapConfig = assets.mapConfig;
        item.gameConfig = assets.gameConfig;
        item.gameFeelConfig = assets.gameFeelConfig;
    });
}
