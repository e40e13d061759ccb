using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;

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

    public static readonly Color TableColor = Color.FromHex("#D9A66B");
    public static readonly Color BackgroundColor = Color.FromHex("#F3D9B1");

    /// <summary>Builds the scene's objects; the level itself is set up by the controller on the first frame.</summary>
    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var assets = GameAssets.For(host);

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = BackgroundColor;
        camera.FarClip = 400f;
        cameraObject.AddComponent<LevelCamera>().FitArea(assets.mapConfig);
        host.Rendering.Light = new LightSetup(Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)),
            new Color(1f, 0.96f, 0.9f), new Color(0.6f, 0.56f, 0.52f), 0.35f);

        BuildTable(assets);

        var board = new GameObject("Board");
        var templates = new BoardTemplates(assets.mapConfig, assets.gameFeelConfig);
        var cupSpawner = board.AddComponent<CupSpawner>();
        cupSpawner.cupPrefabs = templates.Cups;
        cupSpawner.mapConfig = assets.mapConfig;
        var map = new GameObject("Map", board.Transform).AddComponent<MapGenerator>();
        map.mapConfig = assets.mapConfig;
        map.basePrefabs = templates.Cells;
        map.cupSpawner = cupSpawner;
        map.gameConfig = assets.gameConfig;
        map.grassPrefab = assets.grassTemplate();
        map.grabItemPrefab = PieceTemplate(templates, assets);
        var trays = new GameObject("Trays", board.Transform);

        var managers = new GameObject("Level");
        var input = managers.AddComponent<InputHandler>();
        var manager = managers.AddComponent<GameManager>();
        var stage = managers.AddComponent<UIGameStage>();
        var visuals = managers.AddComponent<StageVisualHandler>();
        var screen = UIGamePlay.Create(manager, input, assets.userData);

        map.gameManager = manager;
        map.blockerSpawner = assets.blockerSpawnerFactory(manager, cupSpawner, map.Transform);

        input.trayContainer = trays.Transform;
        input.userData = assets.userData;
        input.gameManager = manager;
        input.mainCamera = camera;
        input.cameraTransform = camera.Transform;
        input.gameConfig = assets.gameConfig;
        input.gameFeelConfig = assets.gameFeelConfig;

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

        managers.AddComponent<StandInLooks>();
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

        stage.stageTxt = screen.stageTxt;
        stage.gameManager = manager;
        visuals.uiGamePlay = screen;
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
        item.trayPrefab = templates.Tray;
        item.mapConfig = assets.mapConfig;
        item.gameConfig = assets.gameConfig;
        item.gameFeelConfig = assets.gameFeelConfig;
    });

    /// <summary>The café table the board stands on, reaching under the offer row.</summary>
    private static void BuildTable(GameAssets assets)
    {
        var cfg = assets.mapConfig;
        var table = new GameObject("Table");
        var width = cfg.baseOffsetX * cfg.numberOfCol + 0.5f;
        var back = cfg.baseOffsetVector.Z + 0.5f;
        var front = cfg.grabItemOffset.Z - 1.2f;
        var depth = back - front;
        table.Transform.Position = new Vector3(cfg.baseOffsetVector.X + cfg.baseOffsetX * (cfg.numberOfCol - 1) * 0.5f,
            cfg.baseOffsetVector.Y - 0.62f, (back + front) * 0.5f);
        var renderer = table.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.RoundedRectSlab(width, depth, 0.4f, 0.5f);
        renderer.Color = TableColor;
    }
}
