using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// The object trees of the board with their look: the table and the board's frame, the cells as tiles in two
/// alternating shades, trays as plates with six cup seats, cups with sleeve, mark, drink and lid, cartons with
/// flaps and lids. Meshes are shared (<see cref="BoardMeshes"/>); colours are per renderer.
/// </summary>
public sealed class BoardTemplates
{
    public BoardTemplates(MapConfigSO mapConfig, GameFeelConfigSO gameFeelConfig)
    {
        MapConfig = mapConfig;
        GameFeelConfig = gameFeelConfig;
        var (min, max) = TileArea(mapConfig);
        BoardMin = new Vector2(min.X, min.Y);
        BoardMax = new Vector2(max.X, max.Y);
        Cells = CellTemplates(mapConfig);
        Carton = new Template("Carton", BuildCarton);
        TrayBurst = new Template("Tray Burst", BuildTrayBurst);
        Tray = new Template("Tray", BuildTray);
        Cups = Enum.GetValues<CupType>().Select(t => new Template("Cup " + t, go => BuildCup(go, t))).ToArray();
        Table = new Template("Table", BuildTable);
        BoardMeshes.Prepare();
    }

    public MapConfigSO MapConfig { get; }
    public GameFeelConfigSO GameFeelConfig { get; }

    /// <summary>The two cell looks of the checkerboard: light, then dark.</summary>
    public Template[] Cells { get; }

    public Template Tray { get; }
    public Template Carton { get; }

    /// <summary>The burst a tray leaves when a booster, a revive or a re-roll removes it; it removes itself 5 s later.</summary>
    public Template TrayBurst { get; }

    /// <summary>One per <see cref="CupType"/>.</summary>
    public Template[] Cups { get; }

    /// <summary>The wooden table with the board's frame on it, sized for <see cref="MapConfig"/>; made at the world origin.</summary>
    public Template Table { get; }

    /// <summary>The corners of the tiles' area in world X and Z.</summary>
    public Vector2 BoardMin { get; }
    public Vector2 BoardMax { get; }

    /// <summary>World height of the board's top, where the cells stand.</summary>
    public float BoardTop => MapConfig.baseOffsetVector.Y;

    /// <summary>World height of the tiles' top.</summary>
    public float TileTop => BoardTop + BoardLook.TileHeight;

    /// <summary>The two cell looks for a board laid out by <paramref name="config"/> (the default layout when none).</summary>
    public static Template[] CellTemplates(MapConfigSO? config = null)
    {
        var pitch = new Vector2((config ?? new MapConfigSO()).baseOffsetX, (config ?? new MapConfigSO()).baseOffsetZ);
        return new[]
        {
            new Template("Cell Light", go => BuildCell(go, BoardPalette.TileLight, pitch)),
            new Template("Cell Dark", go => BuildCell(go, BoardPalette.TileDark, pitch)),
        };
    }

    /// <summary>The corners (X, Z) of the area the tiles of a board cover.</summary>
    public static (Vector2 min, Vector2 max) TileArea(MapConfigSO config)
    {
        var first = config.baseOffsetVector + new Vector3(0f, 0f, -0.1f) + BoardLook.TileCentre;
        var lastX = first.X + config.baseOffsetX * (config.numberOfCol - 1);
        var lastZ = first.Z - config.baseOffsetZ * (config.numberOfRow - 1);
        return (new Vector2(first.X - BoardLook.TileHalfWidth, lastZ - BoardLook.TileHalfDepth),
            new Vector2(lastX + BoardLook.TileHalfWidth, first.Z + BoardLook.TileHalfDepth));
    }

    private static void BuildCell(GameObject go, Color colour, Vector2 pitch)
    {
        var tile = new GameObject("Tile", go.Transform);
        tile.Transform.LocalPosition = BoardLook.TileCentre;
        var renderer = tile.AddComponent<MeshRenderer>();
        renderer.Mesh = BoardMeshes.Tile;
        renderer.Color = colour;
        // The whole cell answers the probes, gaps included, so a piece between two tiles still finds one.
        var collider = go.AddComponent<BoxCollider>();
        collider.Center = BoardLook.TileCentre + new Vector3(0f, BoardLook.TileHeight * 0.5f, 0f);
        collider.Size = new Vector3(pitch.X, 0.1f, pitch.Y);
        var cell = go.AddComponent<Base>();
        cell.meshRenderer = renderer;
        go.SetLayerRecursively(GameConstant.BASE_NUMBER_LAYER);
    }

    private void BuildTray(GameObject go)
    {
        var plate = new GameObject("Plate", go.Transform);
        plate.Transform.LocalPosition = BoardLook.PlateCentre;
        plate.AddComponent<MeshRenderer>().Mesh = BoardMeshes.Plate;
        AddShadow(plate, 0.66f, 0.47f, 0.9f, BoardLook.TrayRestHeight, onParent: false);

        var collider = go.AddComponent<BoxCollider>();
        collider.Center = BoardLook.PlateCentre + new Vector3(0f, 0.17f, 0f);
        collider.Size = new Vector3(BoardLook.PlateHalfWidth * 2f, 0.5f, BoardLook.PlateHalfDepth * 2f);

        var tray = go.AddComponent<Tray>();
        tray.trayVisual = plate;
        tray.cartonPrefab = Carton;
        tray.effectConfettiPrefab = TrayBurst;
        for (var i = 0; i < tray.cups.Length; i++) tray.cups[i] = new Cup(CupState.Empty, 0);
        // A new tray belongs to an offered piece until it lands on the board.
        go.SetLayerRecursively(8);
    }

    /// <summary>Scale of a cup on its tray.</summary>
    public const float CUP_SCALE = 1.1f;

    private void BuildCup(GameObject go, CupType type)
    {
        var colours = BoardPalette.Cup(type);
        // A tenth larger than its seat's ring: the cups are what the player reads, so they stand out on the plate.
        go.Transform.LocalScale = new Vector3(CUP_SCALE);
        go.AddComponent<MeshRenderer>().Mesh = BoardMeshes.Cup(type, ColorMarks.IsOn);

        var liquid = new GameObject("Drink", go.Transform);
        liquid.Transform.LocalPosition = new Vector3(0f, BoardLook.DrinkHeight, 0f);
        var drink = liquid.AddComponent<MeshRenderer>();
        drink.Mesh = BoardMeshes.Drink(type);

        var top = new GameObject("Top", go.Transform);
        top.Transform.LocalPosition = new Vector3(0f, BoardLook.CupRimHeight, 0f);
        var lid = new GameObject("Lid", top.Transform);
        var lidRenderer = lid.AddComponent<MeshRenderer>();
        lidRenderer.Mesh = BoardMeshes.Lid;
        lidRenderer.Color = colours.Lid;
        lid.SetActive(false);

        AddShadow(go, 0.16f, 0.16f, 0.85f, 0f, onParent: true).FadeHeight = 0.6f;

        var cup = go.AddComponent<CupVisual>();
        cup.cupType = type;
        cup.lidTransform = lid.Transform;
        cup.liquid = liquid;
        cup.mapConfig = MapConfig;
        cup.gameFeelConfig = GameFeelConfig;
    }

    private void BuildCarton(GameObject go)
    {
        const float w = BoardLook.CartonWidth, d = BoardLook.CartonDepth, h = BoardLook.CartonWallHeight;
        var parts = BoardMeshes.CartonParts;
        var centre = BoardLook.PlateCentre;
        var view = new GameObject("Box", go.Transform);
        Part("Floor", view.Transform, centre + new Vector3(0f, BoardLook.CartonFloor, 0f), parts.Floor);

        // The flaps lie flat around the floor, hinged on its edges: back, right, front, left.
        var hinges = new[]
        {
            new Vector3(0f, BoardLook.CartonFloor, d * 0.5f), new Vector3(w * 0.5f, BoardLook.CartonFloor, 0f),
            new Vector3(0f, BoardLook.CartonFloor, -d * 0.5f), new Vector3(-w * 0.5f, BoardLook.CartonFloor, 0f),
        };
        var edges = new Transform[4];
        for (var i = 0; i < edges.Length; i++) edges[i] = Part("Flap " + i, view.Transform, centre + hinges[i], parts.Flaps[i]);

        // The lids ride on the back and front flaps, hinged at their far ends. They start folded back against
        // their flap (out of sight under the table while it lies flat, open outwards once it stands up).
        var lids = new Transform[2];
        lids[0] = Part("Lid 0", edges[0], new Vector3(0f, 0f, h + 0.003f), parts.Lids[0]);
        lids[0].LocalRotation = MathX.Euler(90f, 0f, 0f);
        lids[1] = Part("Lid 1", edges[2], new Vector3(0f, 0f, -h - 0.003f), parts.Lids[1]);
        lids[1].LocalRotation = MathX.Euler(270f, 0f, 0f);

        AddShadow(go, 0.66f, 0.47f, 0.9f, BoardLook.TrayRestHeight, onParent: false).FadeHeight = 2.5f;

        var carton = go.AddComponent<Carton>();
        carton.view = view;
        carton.edges = edges;
        carton.lids = lids;
        // Awake ran before the box was handed over; it starts hidden.
        view.SetActive(false);
    }

    /// <summary>Bits of the board's own paper: the plate's white and grey, carton kraft and label, and the cup colours.</summary>
    public static readonly Color[] TrayBurstColors =
    {
        BoardPalette.Plate, BoardPalette.PlateRim, BoardPalette.Kraft, BoardPalette.CartonLabel,
        BoardPalette.Cup(CupType.Pink).Body, BoardPalette.Cup(CupType.Violet).Body, BoardPalette.Cup(CupType.Matcha).Body,
        BoardPalette.Cup(CupType.Orange).Body,
    };

    /// <summary>Bits thrown up in a burst.</summary>
    public const int TRAY_BURST_BITS = 48;

    /// <summary>
    /// The burst of a tray removed by force: paper bits in the board's colours thrown up from the middle of the plate,
    /// a little fuller than a box's burst, since a whole tray of cups goes with it.
    /// </summary>
    private static void BuildTrayBurst(GameObject go)
    {
        go.AddComponent<SelfDestructiveEntity>();
        var bits = new GameObject("Bits", go.Transform);
        bits.Transform.LocalPosition = BoardLook.PlateCentre + new Vector3(0f, 0.3f, 0f);
        var emitter = ParticlePresets.Confetti(bits.AddComponent<ParticleEmitter>(), TrayBurstColors, 0.6f);
        // Wider than the preset's cone: the bits cover the plate they come from.
        emitter.ShapeRadius = 0.25f;
        emitter.Spread = 50f;
        emitter.Burst(TRAY_BURST_BITS);
    }

    private void BuildTable(GameObject go)
    {
        var (min, max) = (BoardMin, BoardMax);
        var middle = (min + max) * 0.5f;
        var wood = new GameObject("Wood", go.Transform);
        wood.Transform.LocalPosition = new Vector3(middle.X, BoardLook.TableTop, middle.Y);
        var table = wood.AddComponent<MeshRenderer>();
        table.Mesh = BoardMeshes.Table;
        table.Texture = BoardMeshes.Wood;
        table.Color = BoardPalette.TableWood;
        // The table lies under everything and the board's frame over most of it: drawn after them, the hidden part
        // of it costs only its depth test.
        table.DrawOrder = 2;

        var frame = new GameObject("Frame", go.Transform);
        frame.Transform.LocalPosition = new Vector3(middle.X, BoardLook.TableTop, middle.Y);
        var size = max - min + new Vector2(BoardLook.FramePadding * 2f);
        var frameRenderer = frame.AddComponent<MeshRenderer>();
        frameRenderer.Mesh = BoardMeshes.Frame(size.X, size.Y, BoardTop - BoardLook.TableTop);
        // Under the tiles: drawn after them.
        frameRenderer.DrawOrder = 1;
        var shadow = frame.AddComponent<BlobShadow>();
        shadow.RadiusX = size.X * 0.6f;
        shadow.RadiusZ = size.Y * 0.6f;
        shadow.Opacity = 0.9f;
        shadow.PlaneHeight = BoardLook.TableTop;
    }

    /// <summary>How far a shadow falls from under its object, away from the light (which comes from the front right).</summary>
    private static readonly Vector2 ShadowOffset = new(-0.09f, 0.07f);

    private static Transform Part(string name, Transform parent, Vector3 localPosition, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        return go.Transform;
    }

    private BlobShadow AddShadow(GameObject go, float radiusX, float radiusZ, float opacity, float restHeight, bool onParent)
    {
        var shadow = go.AddComponent<BlobShadow>();
        shadow.Offset = ShadowOffset * (onParent ? 0.5f : 1f);
        shadow.RadiusX = radiusX;
        shadow.RadiusZ = radiusZ;
        shadow.Opacity = opacity;
        shadow.RestHeight = restHeight;
        shadow.FadeHeight = 1.5f;
        shadow.PlaneHeight = onParent ? go.Transform.Parent?.Position.Y ?? 0f : TileTop;
        var surface = go.AddComponent<SurfaceShadow>();
        surface.shadow = shadow;
        surface.onParent = onParent;
        surface.boardMin = BoardMin;
        surface.boardMax = BoardMax;
        surface.boardTop = TileTop;
        surface.tableTop = BoardLook.TableTop;
        return shadow;
    }
}
