using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// The shop's pictures, painted in code once each: heaps of gold coins that grow with the coin pack (six sizes), the
/// heart of infinite lives, the bundles' tags (a starburst for the best seller, a rosette for the others), the gift
/// box of the first bundle and the treasure crate of the second.
/// </summary>
public static class ShopPictures
{
    private static readonly Color Outline = Color.FromHex("#6A3A0C");
    private static readonly Color Rim = Color.FromHex("#D9920F");
    private static readonly Color RimLine = Color.FromHex("#B9770A");
    private static readonly Color Face = Color.FromHex("#F2B526");
    private static readonly Color FaceRing = Color.FromHex("#E39E16");
    private static readonly Color FaceTop = Color.FromHex("#FFCB45");

    /// <summary>How the coins of each coin pack stand: (x, bottom y, coins) of each pile, back piles first.</summary>
    private static readonly (float X, float Y, int Coins)[][] Heaps =
    {
        new[] { (128f, 196f, 3) },
        new[] { (96f, 190f, 3), (164f, 204f, 4) },
        new[] { (76f, 176f, 4), (180f, 176f, 5), (128f, 214f, 3) },
        new[] { (70f, 168f, 5), (186f, 168f, 6), (104f, 214f, 4), (164f, 218f, 3) },
        new[] { (64f, 160f, 6), (128f, 150f, 8), (192f, 160f, 6), (96f, 214f, 4), (162f, 218f, 5) },
        new[] { (56f, 150f, 7), (110f, 136f, 9), (160f, 138f, 9), (206f, 152f, 7), (82f, 212f, 5), (134f, 222f, 6), (184f, 214f, 4) },
    };

    private static readonly Lazy<Sprite>[] CoinPackSprites = Enumerable.Range(0, Heaps.Length)
        .Select(i => new Lazy<Sprite>(() => Make(256, 256, c => PaintHeap(c, Heaps[i]), $"ShopCoins{i + 1}"))).ToArray();

    private static readonly Lazy<Sprite> InfiniteLifeSprite = new(() => Make(192, 192, PaintInfiniteLife, "ShopInfiniteLife"));
    private static readonly Lazy<Sprite> BurstSprite = new(() => Make(256, 256, c => PaintBurst(c, Color.FromHex("#F2665E"), Color.FromHex("#B83A32")), "ShopTagBurst"));
    private static readonly Lazy<Sprite> GreenRosetteSprite = new(() => Make(256, 256, c => PaintRosette(c, Color.FromHex("#5CC46B"), Color.FromHex("#2F7E3B")), "ShopTagGreen"));
    private static readonly Lazy<Sprite> BlueRosetteSprite = new(() => Make(256, 256, c => PaintRosette(c, Color.FromHex("#5AA9E6"), Color.FromHex("#2E6E9E")), "ShopTagBlue"));
    private static readonly Lazy<Sprite> GiftSprite = new(() => Make(320, 300, PaintGift, "ShopGiftBox"));
    private static readonly Lazy<Sprite> CrateSprite = new(() => Make(340, 300, PaintCrate, "ShopCrate"));

    /// <summary>The coins of coin pack <paramref name="index"/> (0 to 5): more and taller piles for the bigger packs.</summary>
    public static Sprite CoinPack(int index) => CoinPackSprites[Math.Clamp(index, 0, CoinPackSprites.Length - 1)].Value;

    public static int CoinPackCount => CoinPackSprites.Length;

    /// <summary>A red heart with the infinity loop across it.</summary>
    public static Sprite InfiniteLife => InfiniteLifeSprite.Value;

    /// <summary>The tag of bundle look <paramref name="look"/>: a red starburst (0), a green (1) or blue (2) rosette.</summary>
    public static Sprite Tag(int look) => look switch { 0 => BurstSprite.Value, 1 => GreenRosetteSprite.Value, _ => BlueRosetteSprite.Value };

    /// <summary>A purple gift box with a gold ribbon.</summary>
    public static Sprite GiftBox => GiftSprite.Value;

    /// <summary>A wooden crate with gold bands, coins spilling over its edge.</summary>
    public static Sprite Crate => CrateSprite.Value;

    private static Sprite Make(int w, int h, Action<Canvas2D> paint, string name)
    {
        var canvas = new Canvas2D(w, h);
        paint(canvas);
        return new Sprite(canvas.ToTexture(name), null, name);
    }

    // ---- coins (pixel coordinates, y down) ----

    private static void PaintHeap(Canvas2D c, (float X, float Y, int Coins)[] piles)
    {
        // Wider heaps use slightly smaller coins so that they stay inside the picture.
        var scale = piles.Length switch { 1 => 1.25f, 2 => 1.1f, 3 => 1f, 4 => 0.92f, 5 => 0.85f, _ => 0.78f };
        foreach (var (x, y, coins) in piles) Pile(c, new Vector2(x, y), coins, scale);
    }

    private static void Pile(Canvas2D c, Vector2 bottom, int coins, float scale)
    {
        float rx = 46f * scale, ry = 18f * scale, thick = 12f * scale;
        for (var i = 0; i < coins; i++)
        {
            var top = bottom - new Vector2(0, thick * (i + 1));
            Band(c, top, rx + 3.5f, ry + 3.5f, thick + 1f, Outline);
            Band(c, top, rx, ry, thick, Rim);
            for (var k = -3; k <= 3; k++)
            {
                var x = top.X + rx * 0.28f * k;
                var dy = ry * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((x - top.X) / rx, 2)));
                c.StrokeLine(new Vector2(x, top.Y + dy + 2f), new Vector2(x, top.Y + dy + thick - 2f), 2f, RimLine);
            }
            Ellipse(c, top, rx, ry, Face);
            Ellipse(c, top - new Vector2(0, 1.2f), rx * 0.74f, ry * 0.7f, FaceRing);
            Ellipse(c, top - new Vector2(0, 2f), rx * 0.64f, ry * 0.58f, FaceTop);
            Ellipse(c, top + new Vector2(-rx * 0.3f, -ry * 0.3f), rx * 0.2f, ry * 0.15f, new Color(1f, 1f, 0.9f, 0.75f));
        }
        var peak = bottom - new Vector2(0, thick * coins);
        c.FillStar(peak + new Vector2(rx * 0.45f, -ry * 0.25f), 11f * scale, 2.5f * scale, 4, new Color(1f, 1f, 1f, 0.9f));
    }

    private static void Band(Canvas2D c, Vector2 top, float rx, float ry, float thick, Color color) =>
        PaintedShapes.Band(c, top, rx, ry, thick, color, 32);

    private static void Ellipse(Canvas2D c, Vector2 centre, float rx, float ry, Color color) =>
        PaintedShapes.FillEllipse(c, centre, rx, ry, color, 44);

    // ---- infinite lives ----

    private static void PaintInfiniteLife(Canvas2D c)
    {
        var centre = new Vector2(96, 100);
        c.FillHeart(centre + new Vector2(0, 4), 176f, Color.FromHex("#8E2A26"));
        c.FillHeart(centre, 164f, Color.FromHex("#F2665E"));
        c.FillHeart(centre + new Vector2(-4, -6), 128f, Color.FromHex("#FF8A7E"));
        c.FillCircle(centre + new Vector2(-36, -34), 12f, new Color(1f, 1f, 1f, 0.7f));
        // The infinity loop: two rings side by side, outlined.
        foreach (var (w, col) in new[] { (17f, Color.FromHex("#8E2A26")), (10f, Color.White) })
        {
            c.StrokeCircle(centre + new Vector2(-22, 4), 20f, w, col);
            c.StrokeCircle(centre + new Vector2(22, 4), 20f, w, col);
        }
    }

    // ---- tags ----

    private static void PaintBurst(Canvas2D c, Color face, Color edge)
    {
        var centre = new Vector2(128, 128);
        c.FillStar(centre + new Vector2(0, 5), 124f, 100f, 16, edge);
        c.FillStar(centre, 120f, 96f, 16, face);
        c.FillCircle(centre, 90f, face.Shade(1.06f));
        c.StrokeCircle(centre, 84f, 4f, new Color(1f, 1f, 1f, 0.55f));
    }

    private static void PaintRosette(Canvas2D c, Color face, Color edge)
    {
        var centre = new Vector2(128, 120);
        // Two ribbon tails under the disc.
        foreach (var sx in new[] { -1f, 1f })
        {
            var tail = new[] { centre + new Vector2(sx * 20, 40), centre + new Vector2(sx * 78, 124), centre + new Vector2(sx * 52, 118),
                centre + new Vector2(sx * 46, 134), centre + new Vector2(sx * 4, 54) };
            c.FillPolygon(tail, edge);
        }
        c.FillStar(centre + new Vector2(0, 5), 112f, 96f, 20, edge);
        c.FillStar(centre, 108f, 92f, 20, face);
        c.FillCircle(centre, 84f, face.Shade(1.06f));
        c.StrokeCircle(centre, 78f, 4f, new Color(1f, 1f, 1f, 0.55f));
    }

    // ---- bundle pictures ----

    private static void PaintGift(Canvas2D c)
    {
        var purple = Color.FromHex("#B07CD8");
        var dark = Color.FromHex("#5E3482");
        var gold = Color.FromHex("#FFC83D");
        var goldDark = Color.FromHex("#B8800E");
        // The box and its lid.
        c.FillRoundedRect(new Rect(40, 118, 240, 168), 18f, dark);
        c.FillRoundedRect(new Rect(48, 124, 224, 154), 14f, purple);
        c.FillRoundedRect(new Rect(48, 124, 112, 154), 14f, purple.Shade(1.08f));
        c.FillRoundedRect(new Rect(24, 82, 272, 62), 16f, dark);
        c.FillRoundedRect(new Rect(32, 86, 256, 50), 12f, purple.Shade(1.12f));
        // The ribbon down the middle and the bow on top.
        c.FillRoundedRect(new Rect(136, 82, 48, 204), 6f, goldDark);
        c.FillRoundedRect(new Rect(142, 82, 36, 200), 4f, gold);
        foreach (var sx in new[] { -1f, 1f })
        {
            var loop = new[] { new Vector2(160, 80), new Vector2(160 + sx * 84, 22), new Vector2(160 + sx * 100, 64), new Vector2(160 + sx * 30, 90) };
            c.FillPolygon(loop, goldDark);
            var inner = new[] { new Vector2(160, 78), new Vector2(160 + sx * 78, 32), new Vector2(160 + sx * 88, 62), new Vector2(160 + sx * 30, 84) };
            c.FillPolygon(inner, gold);
        }
        c.FillCircle(new Vector2(160, 78), 20f, goldDark);
        c.FillCircle(new Vector2(160, 76), 15f, gold);
        c.FillStar(new Vector2(88, 170), 16f, 4f, 4, new Color(1f, 1f, 1f, 0.8f));
    }

    private static void PaintCrate(Canvas2D c)
    {
        var wood = Color.FromHex("#B8743F");
        var seam = Color.FromHex("#7A4526");
        var gold = Color.FromHex("#FFC83D");
        var goldDark = Color.FromHex("#C98A0E");
        // Coins heaped over the top edge, behind the front.
        Pile(c, new Vector2(110, 130), 4, 0.9f);
        Pile(c, new Vector2(230, 126), 5, 0.9f);
        Pile(c, new Vector2(170, 136), 6, 0.95f);
        c.FillRoundedRect(new Rect(20, 120, 300, 170), 18f, Color.FromHex("#4A2A14"));
        c.FillRoundedRect(new Rect(28, 126, 284, 156), 14f, wood);
        for (var i = 1; i < 4; i++) c.StrokeLine(new Vector2(28, 126 + i * 39), new Vector2(312, 126 + i * 39), 4f, seam);
        foreach (var x in new[] { 52f, 288f })
        {
            c.FillRoundedRect(new Rect(x - 16, 122, 32, 164), 6f, goldDark);
            c.FillRoundedRect(new Rect(x - 11, 124, 22, 158), 4f, gold);
        }
        c.FillRoundedRect(new Rect(146, 176, 48, 56), 10f, goldDark);
        c.FillRoundedRect(new Rect(152, 180, 36, 46), 8f, gold);
        c.FillCircle(new Vector2(170, 198), 6f, Color.FromHex("#4A2A14"));
    }
}
