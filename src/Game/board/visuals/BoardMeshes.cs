using System.Collections.Concurrent;
using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Utils;

/// <summary>
/// The sizes of the board's props, in world units. Cells stand with their origin on the board's top; a tray rests
/// 0.15 above its cell and 0.1 nearer, and its six cups are laid out around z = −0.04, so tile and plate are drawn
/// centred where the cups are.
/// </summary>
public static class BoardLook
{
    /// <summary>Height of the table top, below the board (offered pieces wait on it).</summary>
    public const float TableTop = 1.52f;

    /// <summary>Height of a cell's tile above the cell's origin.</summary>
    public const float TileHeight = 0.05f;

    /// <summary>Where a cell's tile is centred, from the cell's origin: under the cups of the tray that lands there.</summary>
    public static readonly Vector3 TileCentre = new(0f, 0f, -0.14f);

    public const float TileHalfWidth = 0.58f;
    public const float TileHalfDepth = 0.375f;

    /// <summary>Centre of the plate from the tray's origin (the middle of the cup slots).</summary>
    public static readonly Vector3 PlateCentre = new(0f, 0f, -0.04f);

    public const float PlateHalfWidth = 0.58f;
    public const float PlateHalfDepth = 0.38f;

    /// <summary>Height of a resting tray's origin above the tiles.</summary>
    public const float TrayRestHeight = 0.1f;

    public const float CupBottomRadius = 0.105f;
    public const float CupTopRadius = 0.155f;

    /// <summary>Height of the cup's rim, where its lid sits.</summary>
    public const float CupRimHeight = 0.405f;

    /// <summary>Height of the drink in the cup.</summary>
    public const float DrinkHeight = 0.345f;

    /// <summary>Radius of the cup's outside at a height (the wall is a straight taper from the foot to the rim).</summary>
    public static float CupRadiusAt(float y) =>
        CupBottomRadius + (CupTopRadius - CupBottomRadius) * (y - 0.008f) / (0.385f - 0.008f);

    // The carton: inner size, floor and wall height, board thickness.
    public const float CartonWidth = 1.12f;
    public const float CartonDepth = 0.74f;
    public const float CartonFloor = -0.09f;
    /// <summary>Tall enough that the lidded cups standing on its floor stay under its closed lids.</summary>
    public const float CartonWallHeight = 0.6f;
    public const float CartonThickness = 0.018f;

    /// <summary>Padding of the board's frame around the tiles.</summary>
    public const float FramePadding = 0.14f;
}

/// <summary>The meshes of the board, built once on first use and shared by every object that shows them.</summary>
public static class BoardMeshes
{
    // A cup is some forty pixels across on a phone-sized window: sixteen sides make a round silhouette, and every
    // triangle more costs a software rasteriser its setup, a few hundred cups a frame.
    private const int CupSegments = 12;

    private static readonly Lazy<Mesh> TileMesh = new(BuildTile);
    private static readonly Lazy<Mesh> PlateMesh = new(BuildPlate);
    private static readonly Lazy<Mesh[]> DrinkMeshes = new(() => Enum.GetValues<CupType>().Select(BuildDrink).ToArray());
    private static readonly Lazy<Mesh> LidMesh = new(BuildLid);
    private static readonly Lazy<Mesh[]> CupMeshes = new(() => Enum.GetValues<CupType>().Select(t => BuildCup(t, true)).ToArray());
    private static readonly Lazy<Mesh[]> PlainCupMeshes = new(() => Enum.GetValues<CupType>().Select(t => BuildCup(t, false)).ToArray());
    private static readonly Lazy<CartonMeshes> Carton = new(BuildCarton);
    private static readonly Lazy<Mesh> TableMesh = new(BuildTable);
    private static readonly Lazy<Texture> WoodTexture = new(BuildWood);
    private static readonly ConcurrentDictionary<(float, float), Mesh> Frames = new();

    /// <summary>
    /// Builds every shared mesh now rather than on first use: the first carton of a level, the first lid and the like
    /// would otherwise cost a frame their building in the middle of play.
    /// </summary>
    public static void Prepare()
    {
        _ = TileMesh.Value; _ = PlateMesh.Value; _ = DrinkMeshes.Value; _ = LidMesh.Value;
        _ = CupMeshes.Value; _ = PlainCupMeshes.Value; _ = Carton.Value; _ = TableMesh.Value; _ = WoodTexture.Value;
    }

    /// <summary>A cell's tile: a rounded slab with a soft bevel, its base on y = 0.</summary>
    public static Mesh Tile => TileMesh.Value;

    /// <summary>A tray's plate: white, with a soft grey rim and six cup seats; its floor on y = 0, centred on the origin.</summary>
    public static Mesh Plate => PlateMesh.Value;

    /// <summary>The paper cup of a colour with its sleeve and mark, in one mesh of vertex colours; its foot on y = 0.</summary>
    public static Mesh Cup(CupType type) => CupMeshes.Value[(int)type];

    /// <summary>The cup of a colour with its sleeve's mark (<paramref name="marked"/>) or with a plain sleeve.</summary>
    public static Mesh Cup(CupType type, bool marked) => (marked ? CupMeshes : PlainCupMeshes).Value[(int)type];

    /// <summary>
    /// The open top of a cup of a colour: the drink's surface at the origin (placed at <see cref="BoardLook.DrinkHeight"/>)
    /// and the cup's inside wall from there up to the rim. A lid hides all of it, so it comes and goes as one.
    /// </summary>
    public static Mesh Drink(CupType type) => DrinkMeshes.Value[(int)type];

    /// <summary>A cup lid, white (the renderer colours it); its skirt's top at y = 0.</summary>
    public static Mesh Lid => LidMesh.Value;

    public static CartonMeshes CartonParts => Carton.Value;

    /// <summary>
    /// The table top, a plane far wider than any window shows, around the origin: the wood texture repeats on it
    /// every <see cref="WoodRepeat"/> (its planks run along Z).
    /// </summary>
    public static Mesh Table => TableMesh.Value;

    /// <summary>The table's wood grain: planks along Z in light and dark shades of white, for the table's colour to tint.</summary>
    public static Texture Wood => WoodTexture.Value;

    /// <summary>The board's wooden frame around tiles covering <paramref name="width"/> × <paramref name="depth"/>; its foot on y = 0.</summary>
    public static Mesh Frame(float width, float depth, float height) =>
        Frames.GetOrAdd((MathF.Round(width, 3), MathF.Round(depth, 3)), _ => BuildFrame(width, depth, height));

    /// <summary>
    /// The parts of a carton, each drawn from its hinge: the floor, the four flaps lying flat outwards (back, right,
    /// front, left, in the order the carton turns them), and the back and front lids reaching out from their hinges.
    /// </summary>
    public sealed record CartonMeshes(Mesh Floor, Mesh[] Flaps, Mesh[] Lids);

    private static Mesh BuildTile()
    {
        var c = Color.White;
        return Solid(BoardShapes.RoundedRectProfile(BoardLook.TileHalfWidth, BoardLook.TileHalfDepth, 0.13f, new[]
        {
            new ProfileStep(-0.01f, 0f, c),
            new ProfileStep(0f, 0.012f, c),
            new ProfileStep(0f, 0.032f, c),
            new ProfileStep(-0.008f, 0.045f, c),
            new ProfileStep(-0.022f, BoardLook.TileHeight, c),
        }, cornerSegments: 4, capBottom: false), "Tile");
    }

    private static Mesh BuildPlate()
    {
        var under = BoardPalette.PlateUnder;
        var rim = BoardPalette.PlateRim;
        var white = BoardPalette.Plate;
        var plate = BoardShapes.RoundedRectProfile(BoardLook.PlateHalfWidth, BoardLook.PlateHalfDepth, 0.17f, new[]
        {
            new ProfileStep(-0.01f, -0.065f, under),
            new ProfileStep(0.012f, -0.01f, rim),
            new ProfileStep(0.006f, 0.026f, rim),
            new ProfileStep(-0.022f, 0.031f, white),
            new ProfileStep(-0.066f, 0f, white),
        }, cornerSegments: 4, capBottom: false);

        // Six shallow seats, 2 × 3, where the cups stand: a faint disc and a fine ring each.
        var parts = new List<(Mesh, Matrix4x4, Color)> { (plate, Matrix4x4.Identity, Color.White) };
        var disc = MeshBuilder.Disc(0.118f, 12);
        var ring = MeshBuilder.Lathe(new[] { new Vector2(0.14f, 0f), new Vector2(0.11f, 0.002f) }, 12);
        var layout = new Main.Scripts.Scriptables.MapConfigSO();
        for (var i = 0; i < 6; i++)
        {
            var at = layout.GetSpawnOffset(i) - BoardLook.PlateCentre;
            parts.Add((disc, Matrix4x4.CreateTranslation(at + new Vector3(0, 0.003f, 0)), BoardPalette.PlateSeat));
            parts.Add((ring, Matrix4x4.CreateTranslation(at + new Vector3(0, 0.002f, 0)), BoardPalette.PlateSeatRing));
        }
        return Solid(MeshBuilder.Combine(parts.ToArray()), "Plate");
    }

    private static Mesh BuildCup(CupType type, bool marked)
    {
        var colors = BoardPalette.Cup(type);
        float R(float y) => BoardLook.CupRadiusAt(y);
        // Only what the camera, always above the table, can see: no foot, no floor inside (the drink covers it), no
        // underside of the sleeve. The inside wall goes with the drink, under the lid once there is one.
        var body = MeshBuilder.Lathe(new[]
        {
            new Vector2(BoardLook.CupBottomRadius, 0.008f), new Vector2(BoardLook.CupTopRadius, 0.385f),
        }, CupSegments);
        var rim = MeshBuilder.Lathe(new[]
        {
            new Vector2(BoardLook.CupTopRadius, 0.385f), new Vector2(0.1648f, 0.399f), new Vector2(0.147f, 0.405f),
        }, CupSegments, hardAngle: 80f);
        const float sleeveLow = 0.115f, sleeveHigh = 0.285f, sleeveOut = 0.007f;
        var sleeve = MeshBuilder.Lathe(new[]
        {
            new Vector2(R(sleeveLow) + sleeveOut, sleeveLow),
            new Vector2(R(sleeveHigh) + sleeveOut, sleeveHigh), new Vector2(R(sleeveHigh + 0.004f) - 0.0008f, sleeveHigh + 0.004f),
        }, CupSegments, hardAngle: 60f);
        var mark = BoardShapes.WrapOnCup(CupMarks.Triangles(CupMarks.For(type)), 0.112f, (sleeveLow + sleeveHigh) * 0.5f, -90f,
            y => R(y) + sleeveOut, 0.004f, Color.White);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (body, Matrix4x4.Identity, colors.Body),
            (rim, Matrix4x4.Identity, colors.Rim),
            (sleeve, Matrix4x4.Identity, colors.Sleeve),
        };
        if (marked) parts.Add((mark, Matrix4x4.Identity, colors.Mark));
        var mesh = MeshBuilder.Combine(parts.ToArray());
        return Solid(mesh, marked ? "Cup " + type : "Plain Cup " + type);
    }

    private static Mesh BuildDrink(CupType type)
    {
        var surface = MeshBuilder.Disc(0.1435f, CupSegments);
        var inside = MeshBuilder.Lathe(new[]
        {
            new Vector2(0.147f, BoardLook.CupRimHeight), new Vector2(0.1405f, 0.335f),
        }, CupSegments);
        return Solid(MeshBuilder.Combine(
            (surface, Matrix4x4.Identity, BoardPalette.Cup(type).Drink),
            (inside, Matrix4x4.CreateTranslation(0f, -BoardLook.DrinkHeight, 0f), BoardPalette.CupInside)), "Drink " + type);
    }

    private static Mesh BuildLid() => Solid(MeshBuilder.Lathe(new[]
    {
        new Vector2(0.1625f, -0.016f), new Vector2(0.1645f, 0.008f), new Vector2(0.158f, 0.018f),
        new Vector2(0.134f, 0.026f), new Vector2(0.06f, 0.041f), new Vector2(0f, 0.042f),
    }, CupSegments, hardAngle: 50f), "Lid");

    private static CartonMeshes BuildCarton()
    {
        const float w = BoardLook.CartonWidth, d = BoardLook.CartonDepth, h = BoardLook.CartonWallHeight, t = BoardLook.CartonThickness;
        var kraft = BoardPalette.Kraft;
        var inside = BoardPalette.KraftInside;
        // A board each: kraft outside and on its edges, a shade darker on the face turned inwards. The board is a
        // few pixels thick on screen, so its edges stay square.
        Mesh Panel(Vector3 size, Vector3 centre, Vector3 inward)
        {
            var box = MeshBuilder.Box(size);
            var colours = new Color[box.Vertices.Length];
            for (var i = 0; i < colours.Length; i++) colours[i] = Vector3.Dot(box.Normals[i], inward) > 0.5f ? inside : kraft;
            box.Colors = colours;
            return MeshBuilder.Combine((box, Matrix4x4.CreateTranslation(centre), Color.White));
        }
        var floor = Panel(new Vector3(w, t, d), new Vector3(0, t * 0.5f, 0), Vector3.UnitY);
        var back = Panel(new Vector3(w, t, h), new Vector3(0, t * 0.5f, h * 0.5f), Vector3.UnitY);
        var front = Panel(new Vector3(w, t, h), new Vector3(0, t * 0.5f, -h * 0.5f), Vector3.UnitY);
        // The café's label on the front: a white card with a brown heart, on the outside (below the flap while it lies flat).
        var label = MeshBuilder.RoundedRectSlab(0.42f, 0.26f, 0.003f, 0.06f);
        var heart = BoardShapes.Flat(CupMarks.Triangles(CupMark.Heart), new Vector3(0f, -0.0065f, -h * 0.5f),
            Vector3.UnitX, -Vector3.UnitZ, 0.18f, Color.White);
        front = MeshBuilder.Combine(
            (front, Matrix4x4.Identity, Color.White),
            (label, Matrix4x4.CreateTranslation(0f, -0.005f, -h * 0.5f), BoardPalette.CartonLabel),
            (heart, Matrix4x4.Identity, BoardPalette.CartonPrint));
        var right = Panel(new Vector3(h, t, d - 2f * t), new Vector3(h * 0.5f, t * 0.5f, 0), Vector3.UnitY);
        var left = Panel(new Vector3(h, t, d - 2f * t), new Vector3(-h * 0.5f, t * 0.5f, 0), Vector3.UnitY);
        // A lid's outside is its lower face while it lies open, and its upper face once closed.
        var backLid = Panel(new Vector3(w, t, d * 0.5f), new Vector3(0, -t * 0.5f, d * 0.25f), Vector3.UnitY);
        var frontLid = Panel(new Vector3(w, t, d * 0.5f), new Vector3(0, -t * 0.5f, -d * 0.25f), Vector3.UnitY);
        // Where the closed lids meet, a shaded strip on each draws the seam across the top of the box.
        var seam = MeshBuilder.Plane(w - 0.01f, 0.014f);
        var outward = Matrix4x4.CreateRotationX(MathF.PI);
        backLid = MeshBuilder.Combine((backLid, Matrix4x4.Identity, Color.White),
            (seam, outward * Matrix4x4.CreateTranslation(0f, -t - 0.001f, d * 0.5f - 0.007f), BoardPalette.KraftSeam));
        frontLid = MeshBuilder.Combine((frontLid, Matrix4x4.Identity, Color.White),
            (seam, outward * Matrix4x4.CreateTranslation(0f, -t - 0.001f, -d * 0.5f + 0.007f), BoardPalette.KraftSeam));
        return new CartonMeshes(Solid(floor, "Carton floor"),
            new[] { Solid(back, "Carton back"), Solid(right, "Carton right"), Solid(front, "Carton front"), Solid(left, "Carton left") },
            new[] { Solid(backLid, "Carton back lid"), Solid(frontLid, "Carton front lid") });
    }

    private static Mesh BuildFrame(float width, float depth, float height)
    {
        var frame = BoardPalette.BoardFrame;
        var top = BoardPalette.BoardFrameTop;
        var bed = BoardPalette.BoardBed;
        return Solid(BoardShapes.RoundedRectProfile(width * 0.5f, depth * 0.5f, 0.3f, new[]
        {
            new ProfileStep(-0.04f, 0f, frame),
            new ProfileStep(0f, 0.035f, frame),
            new ProfileStep(0f, height - 0.04f, frame),
            new ProfileStep(-0.03f, height, top),
            new ProfileStep(-0.1f, height, bed),
        }, cornerSegments: 8), "Board frame");
    }

    /// <summary>The size on the table of one copy of the wood texture.</summary>
    public static readonly Vector2 WoodRepeat = new(11.7f, 16f);

    private static Mesh BuildTable()
    {
        // Copies of one textured quad side by side, so the texture repeats without relying on the sampler to wrap.
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var quad = MeshBuilder.Plane(WoodRepeat.X, WoodRepeat.Y);
        for (var i = -2; i <= 2; i++)
        for (var j = -2; j <= 1; j++)
            parts.Add((quad, Matrix4x4.CreateTranslation(i * WoodRepeat.X, 0f, (j + 0.5f) * WoodRepeat.Y), Color.White));
        var table = Solid(MeshBuilder.Combine(parts.ToArray()), "Table");
        // Its outline is far outside every view: the edge smoothing has nothing to look for on the bare table.
        table.Backdrop = true;
        return table;
    }

    private static Texture BuildWood()
    {
        const int w = 256, h = 384;
        var tex = new Texture(w, h, "Wood");
        var random = new Random(7);
        const int planks = 9;
        var shade = new float[planks];
        var phase = new float[planks];
        for (var i = 0; i < planks; i++) { shade[i] = 0.93f + (float)random.NextDouble() * 0.07f; phase[i] = (float)random.NextDouble() * 100f; }
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var u = x / (float)w * planks;
            var p = Math.Min(planks - 1, (int)u);
            var across = u - p;
            var v = y / (float)h;
            // Long soft grain lines that wander a little, and a darker seam between planks.
            // Wavy along the plank with whole periods over the texture, so that copies of it join without a seam.
            var grain = 0.5f + 0.5f * MathF.Sin((across * 9f + MathF.Sin(v * MathF.Tau + phase[p]) * 0.6f + phase[p]) * MathF.PI);
            var fine = 0.5f + 0.5f * MathF.Sin((across * 31f + MathF.Sin(v * 2f * MathF.Tau + phase[p] * 2f) * 0.8f) * MathF.PI);
            var k = shade[p] * (0.955f + 0.03f * grain + 0.015f * fine);
            var seam = MathF.Min(across, 1f - across) * w / planks;
            if (seam < 1.2f) k *= 0.8f + 0.12f * seam;
            tex.SetPixel(x, y, new Color(k, k, k));
        }
        return tex;
    }

    /// <summary>
    /// A named copy of a mesh every face of which is seen from its front only (a closed shape, or a surface the camera
    /// above the table never sees from below): it is drawn with its back faces skipped.
    /// </summary>
    private static Mesh Solid(Mesh m, string name)
    {
        var named = new Mesh(name) { Vertices = m.Vertices, Normals = m.Normals, Uvs = m.Uvs, Colors = m.Colors, Indices = m.Indices };
        named.RecalculateBounds();
        return MeshBuilder.Solid(named);
    }
}
