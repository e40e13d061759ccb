using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Manager;

/// <summary>
/// Every blocker and grass on a small board of three rows under the table camera: the three boxes, the
/// towel, the toaster, the mystery box, the ad tile and grass, alone and under a box. Space hits every
/// blocker as a packed neighbour would, A opens the ad tile, G shakes the grass, R builds the board
/// again. The toaster bakes by itself every few seconds.
/// </summary>
public static class BlockerPreviewScene
{
    public const string Name = "BlockerPreview";

    private static readonly (int key, BlockerType type, bool grass)[] Layout =
    {
        (0, BlockerType.Box1, false), (1, BlockerType.Box2, false), (2, BlockerType.Box3, false), (3, BlockerType.Towel, false),
        (4, BlockerType.Toaster, false), (5, BlockerType.MysteryBox, false), (6, BlockerType.AdTile, false), (7, BlockerType.None, true),
        (8, BlockerType.None, true), (9, BlockerType.Box2, true), (11, BlockerType.None, true),
    };

    private static readonly (Color colour, string text)[] Legend =
    {
        (BlockerPalette.Kraft, "Box: one ribbon off per tray packed next to it"),
        (BlockerPalette.ClothCheck, "Towel: a tray is hiding under it"),
        (BlockerPalette.ToasterPastel, "Toaster: pops a toast point, never leaves"),
        (BlockerPalette.Mystery, "Mystery box: opens into an extra piece"),
        (BlockerPalette.AdBadge, "Ad tile: a free cell for a short ad"),
        (BlockerPalette.Turf, "Grass: a point when a tray on it packs"),
    };

    public static void Build(Scene scene)
    {
        var cells = new SerializableDictionary<int, SavedBase>();
        foreach (var (key, type, grass) in Layout) cells[key] = new SavedBase(grass, type);
        var mapConfig = new MapConfigSO { numberOfRow = 3 };
        var level = new BlockerSandbox(cells, mapConfig);

        var centre = (level[0].Transform.Position + level[11].Transform.Position) * 0.5f;
        var camera = new GameObject("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 28f;
        cam.Background = Color.FromHex("#F3E3CC");
        camera.Transform.Position = centre + Vector3.Normalize(new Vector3(0f, 0.9f, -0.44f)) * 19f;
        // Looking a little in front of the board puts it in the upper half, above the legend.
        camera.Transform.LookAt(centre + new Vector3(0f, 0f, -1.7f));

        var table = new GameObject("Table");
        table.Transform.Position = centre + new Vector3(0f, -0.42f, 0.3f);
        var top = table.AddComponent<MeshRenderer>();
        top.Mesh = MeshBuilder.RoundedBox(new Vector3(6.2f, 0.5f, 4.1f), 0.22f, 4);
        top.Color = Color.FromHex("#C89B6D");

        var tiles = new[] { Color.FromHex("#F3E6D3"), Color.FromHex("#E9D8C0") };
        var tileMesh = MeshBuilder.RoundedRectSlab(1.16f, 0.76f, 0.14f, 0.12f, 6);
        foreach (var cell in level.Board.AllBases)
        {
            var tile = new GameObject("Tile", cell.Transform);
            tile.Transform.LocalPosition = new Vector3(0f, -0.14f, 0f);
            var r = tile.AddComponent<MeshRenderer>();
            r.Mesh = tileMesh;
            r.Color = tiles[(cell.Coordinate.row + cell.Coordinate.col) % 2];
        }

        var driver = level.Board.Root.AddComponent<BlockerPreviewDriver>();
        driver.level = level;

        var canvas = UiBuilder.Canvas("Canvas");
        UiTheme.MakeTitle("Title", canvas.Transform, "Blockers", new Vector2(0, -110f), new Vector2(900f, 120f), 96f);
        var legend = UiTheme.MakePanel("Legend", canvas.Transform, new Vector2(0f, 450f), new Vector2(980f, 590f), Anchors.Bottom);
        for (var i = 0; i < Legend.Length; i++)
        {
            var (colour, text) = Legend[i];
            var y = 220f - 88f * i;
            UiBuilder.Image("Swatch " + i, legend.Transform, Anchors.Center, Anchors.Center, new Vector2(-390f, y), new Vector2(58f, 58f), colour, 16f);
            UiTheme.MakeLabel("Line " + i, legend.Transform, text, new Vector2(50f, y), new Vector2(780f, 80f), 40f, TextAlignment.MiddleLeft);
        }
        var hint = UiTheme.MakeLabel("Hint", canvas.Transform, "Space: hit them all   A: watch the ad\nG: shake the grass   R: start again",
            new Vector2(0, 80f), new Vector2(980f, 110f), 36f, anchor: Anchors.Bottom);
        hint.Color = UiTheme.Muted;
    }
}

/// <summary>
/// The keys of the blocker preview, and a plain look for the trays and cups that the towels reveal until
/// the board has its own.
/// </summary>
public sealed class BlockerPreviewDriver : Component
{
    /// <summary>The toaster bakes by itself this long after the start, and again every <see cref="BAKE_EVERY"/> seconds.</summary>
    public const float FIRST_BAKE = 0.9f;
    public const float BAKE_EVERY = 3f;

    private static readonly Color[] CupColors =
    {
        Color.FromHex("#F4E3C1"), Color.FromHex("#8E6CCF"), Color.FromHex("#8CC152"),
        Color.FromHex("#7B4B2A"), Color.FromHex("#F48FB1"), Color.FromHex("#FFA94D"),
    };

    private static readonly Lazy<Mesh> Plate = new(() => MeshBuilder.RoundedRectSlab(1.1f, 0.74f, 0.08f, 0.14f, 6));
    private static readonly Lazy<Mesh> CupMesh = new(() => MeshBuilder.Cylinder(0.12f, 0.15f, 0.32f, 20));

    public BlockerSandbox? level;
    private float _nextBake = FIRST_BAKE;

    protected override void Update()
    {
        if (level is null) return;
        _nextBake -= Time.DeltaTime;
        if (_nextBake <= 0f)
        {
            _nextBake += BAKE_EVERY;
            Bake();
        }
        if (Input.GetKeyDown(Key.Space))
            foreach (var cell in level.Board.AllBases) cell.ProcessBlockerLogic(false);
        if (Input.GetKeyDown(Key.A))
            foreach (var cell in level.Board.AllBases.Where(c => c.IsAdBlockerBase)) cell.CheckAdBlockerAndRemoveBlocker(null, null);
        if (Input.GetKeyDown(Key.G))
            foreach (var cell in level.Board.AllBases.Where(c => c.hasGrass)) cell.grassObject?.Shake();
        if (Input.GetKeyDown(Key.R)) Host.Scenes.LoadScene(BlockerPreviewScene.Name);
        Dress();
    }

    private void Bake()
    {
        foreach (var cell in level!.Board.AllBases)
            if (cell.blocker is ToasterBlocker toaster) toaster.ProcessOpening();
    }

    /// <summary>Gives a plate to every tray and a cup shape to every cup that has no look yet.</summary>
    private static void Dress()
    {
        foreach (var tray in GameObject.FindObjectsOfType<Tray>())
        {
            var plate = tray.trayVisual;
            if (plate is null || plate.GetComponentInChildren<MeshRenderer>(true) is not null) continue;
            var r = plate.AddComponent<MeshRenderer>();
            r.Mesh = Plate.Value;
            r.Color = Color.White;
        }
        foreach (var cup in GameObject.FindObjectsOfType<CupVisual>())
        {
            if (cup.GetComponentInChildren<MeshRenderer>(true) is not null) continue;
            var r = cup.GameObject.AddComponent<MeshRenderer>();
            r.Mesh = CupMesh.Value;
            r.Color = CupColors[(int)cup.cupType % CupColors.Length];
        }
    }
}
