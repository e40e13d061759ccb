using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace Libs.Scripts.UI;

/// <summary>
/// The pictures of rewards and chests, painted in code once each: the coin stack of a coin reward, and for each chest
/// (bronze, silver, gold) a wooden chest with metal bands in the chest's colour: its body, its closed lid, the inside
/// of the lid as it stands open, and the light in the open chest. Booster rewards show the booster bar's own pictures.
/// </summary>
public static class RewardPictures
{
    private static readonly Color Outline = Color.FromHex("#4A2A14");
    private static readonly Color Wood = Color.FromHex("#B8743F");
    private static readonly Color WoodAlt = Color.FromHex("#A9683A");
    private static readonly Color WoodSeam = Color.FromHex("#7A4526");
    private static readonly Color WoodLight = new(1f, 0.86f, 0.62f, 0.28f);
    private static readonly Color WoodInside = Color.FromHex("#6E3E22");

    /// <summary>The metal of a chest's bands: face, dark edge and highlight.</summary>
    public readonly record struct Metal(Color Face, Color Dark, Color Light);

    public static Metal MetalOf(ChestType t) => t switch
    {
        ChestType.Silver => new Metal(Color.FromHex("#C9D3DC"), Color.FromHex("#7F8C99"), Color.FromHex("#F4F8FB")),
        ChestType.Gold => new Metal(Color.FromHex("#FFC83D"), Color.FromHex("#C98A0E"), Color.FromHex("#FFEBA0")),
        _ => new Metal(Color.FromHex("#D08546"), Color.FromHex("#8E4F1E"), Color.FromHex("#F0B27A")),
    };

    /// <summary>Sizes of the chest's parts in canvas units (the pictures are painted at that size).</summary>
    public static readonly Vector2 BodySize = new(440f, 270f);
    public static readonly Vector2 LidSize = new(440f, 170f);
    public static readonly Vector2 OpenLidSize = new(440f, 196f);
    public static readonly Vector2 InsideSize = new(392f, 72f);

    private static readonly Lazy<Sprite> CoinStackSprite = new(() => Make(288, 234, PaintCoinStack, "CoinStack"));
    private static readonly Lazy<Sprite> InsideSprite = new(() => Make((int)InsideSize.X, (int)InsideSize.Y, PaintInside, "ChestInside"));
    private static readonly Dictionary<(ChestType, string), Sprite> ChestSprites = new();

    /// <summary>Three piles of gold coins.</summary>
    public static Sprite CoinStack => CoinStackSprite.Value;

    /// <summary>The glowing inside of an open chest, seen over the body's upper edge.</summary>
    public static Sprite ChestInside => InsideSprite.Value;

    public static Sprite ChestBody(ChestType t) => Chest(t, "Body", (int)BodySize.X, (int)BodySize.Y, PaintBody);

    public static Sprite ChestLid(ChestType t) => Chest(t, "Lid", (int)LidSize.X, (int)LidSize.Y, PaintLid);

    public static Sprite ChestOpenLid(ChestType t) => Chest(t, "OpenLid", (int)OpenLidSize.X, (int)OpenLidSize.Y, PaintOpenLid);

    private static Sprite Chest(ChestType t, string part, int w, int h, Action<Canvas2D, Metal, ChestType> paint)
    {
        var key = (t, part);
        lock (ChestSprites)
        {
            if (ChestSprites.TryGetValue(key, out var s)) return s;
            var metal = MetalOf(t);
            s = Make(w, h, c => paint(c, metal, t), $"Chest{t}{part}");
            ChestSprites[key] = s;
            return s;
        }
    }

    private static Sprite Make(int w, int h, Action<Canvas2D> paint, string name)
    {
        var canvas = new Canvas2D(w, h);
        paint(canvas);
        return new Sprite(canvas.ToTexture(name), null, name);
    }

    // ---- the coin stack (pixel coordinates, y down) ----

    private static void PaintCoinStack(Canvas2D c)
    {
        // Back piles first, the front one last; each coin is a flat disc seen from a little above.
        Pile(c, new Vector2(92, 150), 5);
        Pile(c, new Vector2(196, 138), 6);
        Pile(c, new Vector2(146, 200), 3);
    }

    private static void Pile(Canvas2D c, Vector2 bottom, int coins)
    {
        const float rx = 62f, ry = 24f, thick = 15f;
        for (var i = 0; i < coins; i++)
        {
            var top = bottom - new Vector2(0, thick * (i + 1));
            // The rim as a band between the top face and the face one thickness lower, outlined.
            Band(c, top, rx + 4f, ry + 4f, thick + 1f, Color.FromHex("#7A4208"));
            Band(c, top, rx, ry, thick, Color.FromHex("#D9920F"));
            for (var k = -4; k <= 4; k++)
            {
                var x = top.X + rx * 0.22f * k;
                var dy = ry * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((x - top.X) / rx, 2)));
                c.StrokeLine(new Vector2(x, top.Y + dy + 3f), new Vector2(x, top.Y + dy + thick - 2f), 2.2f, Color.FromHex("#B9770A"));
            }
            FillEllipse(c, top, rx, ry, Color.FromHex("#F2B526"));
            FillEllipse(c, top - new Vector2(0, 1.5f), rx * 0.74f, ry * 0.7f, Color.FromHex("#E39E16"));
            FillEllipse(c, top - new Vector2(0, 2.5f), rx * 0.66f, ry * 0.6f, Color.FromHex("#FFCB45"));
            FillEllipse(c, top + new Vector2(-rx * 0.28f, -ry * 0.3f), rx * 0.22f, ry * 0.16f, new Color(1f, 1f, 0.9f, 0.75f));
        }
        // A glint on the top coin.
        var peak = bottom - new Vector2(0, thick * coins);
        c.FillStar(peak + new Vector2(rx * 0.45f, -ry * 0.2f), 14f, 3f, 4, new Color(1f, 1f, 1f, 0.9f));
    }

    private static void Band(Canvas2D c, Vector2 top, float rx, float ry, float thick, Color color) =>
        PaintedShapes.Band(c, top, rx, ry, thick, color, 40);

    private static void FillEllipse(Canvas2D c, Vector2 centre, float rx, float ry, Color color) =>
        PaintedShapes.FillEllipse(c, centre, rx, ry, color, 56);

    // ---- the chest ----

    private static void PaintBody(Canvas2D c, Metal m, ChestType t)
    {
        var w = c.Width; var h = c.Height;
        c.FillRoundedRect(new Rect(0, 0, w, h), 34f, Outline);
        Planks(c, new Rect(8, 8, w - 16, h - 16), 3, 28f);
        // The rim along the top and the foot along the bottom.
        MetalBar(c, new Rect(4, 4, w - 8, 30), m, 14f);
        MetalBar(c, new Rect(4, h - 38, w - 8, 34), m, 16f);
        // Two upright bands, riveted.
        foreach (var x in new[] { 62f, w - 62f - 46f })
        {
            MetalBar(c, new Rect(x, 4, 46, h - 8), m, 12f);
            foreach (var y in new[] { 60f, h * 0.5f + 10f, h - 70f }) Rivet(c, new Vector2(x + 23f, y), m);
        }
        // The lock plate, with its keyhole.
        var plate = new Rect(w * 0.5f - 46f, 18f, 92f, 104f);
        c.FillRoundedRect(Grow(plate, 5f), 24f, Outline);
        c.FillRoundedRect(plate, 20f, m.Face);
        c.FillRoundedRect(new Rect(plate.X + 8, plate.Y + plate.Height - 22f, plate.Width - 16, 14f), 7f, m.Dark.WithAlpha(0.45f));
        c.FillRoundedRect(new Rect(plate.X + 10, plate.Y + 8, plate.Width - 20, 12f), 6f, m.Light.WithAlpha(0.8f));
        var hole = new Vector2(w * 0.5f, plate.Y + 50f);
        c.FillCircle(hole, 14f, Outline);
        Span<Vector2> slot = stackalloc Vector2[4];
        slot[0] = hole + new Vector2(-6, 4); slot[1] = hole + new Vector2(6, 4); slot[2] = hole + new Vector2(9, 34); slot[3] = hole + new Vector2(-9, 34);
        c.FillPolygon(slot, Outline);
    }

    private static void PaintLid(Canvas2D c, Metal m, ChestType t)
    {
        var w = c.Width; var h = c.Height;
        // A rounded dome: big round upper corners, square lower ones.
        c.FillRoundedRect(new Rect(0, 0, w, h), 80f, Outline);
        Box(c, new Rect(0, h - 60, w, 60), Outline);
        Planks(c, new Rect(8, 8, w - 16, h - 10), 2, 72f, squareBottom: true);
        // The front edge's band and the two upright bands running over the dome.
        MetalBar(c, new Rect(4, h - 34, w - 8, 32), m, 14f);
        foreach (var x in new[] { 62f, w - 62f - 46f })
        {
            MetalBar(c, new Rect(x, 14, 46, h - 16), m, 14f);
            Rivet(c, new Vector2(x + 23f, 52f), m);
        }
        // The hasp that closes over the lock.
        var hasp = new Rect(w * 0.5f - 30f, h - 62f, 60f, 62f);
        c.FillRoundedRect(Grow(hasp, 5f), 18f, Outline);
        c.FillRoundedRect(hasp, 15f, m.Face);
        c.FillRoundedRect(new Rect(hasp.X + 8, hasp.Y + 7, hasp.Width - 16, 10f), 5f, m.Light.WithAlpha(0.8f));
        if (t == ChestType.Gold) Gem(c, new Vector2(w * 0.5f, 66f));
        else if (t == ChestType.Silver) c.FillStar(new Vector2(w * 0.5f, 66f), 24f, 10f, 5, m.Light);
    }

    private static void PaintOpenLid(Canvas2D c, Metal m, ChestType t)
    {
        var w = c.Width; var h = c.Height;
        // The lid thrown back: its inside faces us, a little wider at the top than at the hinge.
        Span<Vector2> outer = stackalloc Vector2[4];
        outer[0] = new Vector2(0, 0); outer[1] = new Vector2(w, 0); outer[2] = new Vector2(w - 22, h); outer[3] = new Vector2(22, h);
        c.FillPolygon(outer, Outline);
        Span<Vector2> inner = stackalloc Vector2[4];
        inner[0] = new Vector2(12, 10); inner[1] = new Vector2(w - 12, 10); inner[2] = new Vector2(w - 32, h - 8); inner[3] = new Vector2(32, h - 8);
        c.FillPolygon(inner, WoodInside);
        for (var i = 1; i < 3; i++)
        {
            var y = 10 + (h - 18) * i / 3f;
            var inset = 12 + 20f * i / 3f;
            c.StrokeLine(new Vector2(inset + 4, y), new Vector2(w - inset - 4, y), 4f, Outline.WithAlpha(0.55f));
        }
        // Light from the open chest catches the lower half of the lid.
        for (var i = 0; i < 8; i++)
        {
            var y0 = h * 0.45f + i * h * 0.065f;
            Box(c, new Rect(30 + i * 1.5f, y0, w - 60 - i * 3f, h * 0.07f), new Color(1f, 0.8f, 0.35f, 0.05f + i * 0.02f));
        }
        // The rim band along the top edge, and the two bands.
        MetalBar(c, new Rect(2, 2, w - 4, 26), m, 12f);
        foreach (var x in new[] { 64f, w - 64f - 42f })
            MetalBar(c, new Rect(x, 4, 42, h - 10), m, 10f);
    }

    private static void PaintInside(Canvas2D c)
    {
        var w = c.Width; var h = c.Height;
        var mid = new Vector2(w * 0.5f, h * 0.55f);
        FillEllipse(c, mid, w * 0.5f, h * 0.48f, Color.FromHex("#5A2F16"));
        // Warm light welling up from the treasure: bright at the middle, golden to the edge.
        for (var i = 0; i < 10; i++)
        {
            var k = 1f - i / 10f;
            var col = Color.Lerp(Color.FromHex("#FFB23E"), Color.FromHex("#FFF7D1"), i / 9f);
            FillEllipse(c, mid - new Vector2(0, i * 0.6f), w * 0.47f * k, h * 0.42f * k, col);
        }
        // The treasure's coins catching the light.
        foreach (var (x, y, r) in new[] { (0.3f, 0.62f, 26f), (0.5f, 0.5f, 30f), (0.68f, 0.64f, 24f), (0.4f, 0.75f, 20f), (0.6f, 0.78f, 18f) })
        {
            var at = new Vector2(w * x, h * y);
            FillEllipse(c, at, r + 3f, r * 0.42f + 3f, Color.FromHex("#C07A0A"));
            FillEllipse(c, at, r, r * 0.42f, Color.FromHex("#FFCB45"));
            FillEllipse(c, at - new Vector2(r * 0.3f, r * 0.1f), r * 0.35f, r * 0.12f, new Color(1f, 1f, 0.9f, 0.85f));
        }
    }

    // Wooden planks across a rect: alternating shades, seams, and a soft light along each plank's upper edge.
    private static void Planks(Canvas2D c, Rect r, int rows, float radius, bool squareBottom = false)
    {
        c.FillRoundedRect(r, radius, Wood);
        if (squareBottom) Box(c, new Rect(r.X, r.YMax - radius, r.Width, radius), Wood);
        var ph = r.Height / rows;
        for (var i = 0; i < rows; i++)
        {
            var y = r.Y + ph * i;
            if (i % 2 == 1) Box(c, new Rect(r.X + 2, y + 2, r.Width - 4, ph - 4), WoodAlt);
            Box(c, new Rect(r.X + 14, y + 6, r.Width - 28, 7), WoodLight);
            if (i > 0) c.StrokeLine(new Vector2(r.X + 2, y), new Vector2(r.XMax - 2, y), 5f, WoodSeam);
            // A knot or two in the grain.
            c.FillCircle(new Vector2(r.X + r.Width * (0.3f + 0.23f * i), y + ph * 0.55f), 6f, WoodSeam.WithAlpha(0.6f));
        }
    }

    private static void MetalBar(Canvas2D c, Rect r, Metal m, float radius)
    {
        c.FillRoundedRect(Grow(r, 4f), radius + 4f, Outline);
        c.FillRoundedRect(r, radius, m.Dark);
        c.FillRoundedRect(new Rect(r.X, r.Y, r.Width, r.Height - 5f), radius, m.Face);
        var gloss = r.Width > r.Height
            ? new Rect(r.X + radius, r.Y + 4f, r.Width - radius * 2f, MathF.Max(3f, r.Height * 0.18f))
            : new Rect(r.X + 6f, r.Y + radius, MathF.Max(3f, r.Width * 0.2f), r.Height - radius * 2f);
        c.FillRoundedRect(gloss, 3f, m.Light.WithAlpha(0.85f));
    }

    private static void Rivet(Canvas2D c, Vector2 at, Metal m)
    {
        c.FillCircle(at, 8.5f, Outline);
        c.FillCircle(at, 6f, m.Dark);
        c.FillCircle(at - new Vector2(1.5f, 1.5f), 3.5f, m.Light);
    }

    private static void Gem(Canvas2D c, Vector2 at)
    {
        Span<Vector2> gem = stackalloc Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.PI / 3f * i + MathF.PI / 6f;
            gem[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 26f;
        }
        c.FillPolygon(gem, Outline);
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.PI / 3f * i + MathF.PI / 6f;
            gem[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 20f;
        }
        c.FillPolygon(gem, Color.FromHex("#E5473C"));
        c.FillCircle(at + new Vector2(-6, -6), 6f, new Color(1f, 0.8f, 0.78f, 0.9f));
    }

    private static void Box(Canvas2D c, Rect r, Color color) => c.FillRoundedRect(r, 0f, color);

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2f, r.Height + by * 2f);
}
