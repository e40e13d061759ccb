/*
 * Paints the small pictures of the level's end from plain shapes. Reading a picture property runs
 * its Lazy field, which calls Make; Make hands the field's paint method to the texture builder and
 * wraps the result in a sprite. The paint methods share no state and place everything as fractions
 * of the canvas width, so they assume a square canvas and keep their proportions at another size.
 * Within a painter the order of calls is the layering: later shapes cover earlier ones, which is
 * how shadows, rims and highlights come about.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>
/// The pictures of a level's end, painted in code once and shared: the arrow that points at a booster, a table
/// with no room left, the sad carton that stands for a lost level, a cracked heart and the play badge of an ad.
/// Each sprite is made the first time it is asked for.
/// </summary>
public static class EndPictures
{
    /// <summary>
    /// Lazy runs its factory at most once here, even with several threads asking, and it also keeps
    /// an exception: if painting throws, each later read throws again instead of retrying.
    /// </summary>
    private static readonly Lazy<Sprite> ArrowSprite = new(() => Make(128, PaintArrow, "Booster Arrow"));
    private static readonly Lazy<Sprite> FullTableSprite = new(() => Make(256, PaintFullTable, "Full Table"));
    private static readonly Lazy<Sprite> SadCartonSprite = new(() => Make(256, PaintSadCarton, "Sad Carton"));
    private static readonly Lazy<Sprite> CrackedHeartSprite = new(() => Make(256, PaintCrackedHeart, "Cracked Heart"));
    private static readonly Lazy<Sprite> PlaySprite = new(() => Make(128, PaintPlay, "Ad Play"));
    private static readonly Lazy<Sprite> LeavesSprite = new(() => Make(256, PaintLeaves, "Leaves"));

    /// <summary>A fat orange arrow pointing down, with a white rim.</summary>
    public static Sprite Arrow => ArrowSprite.Value;

    /// <summary>A wooden table seen from above, every cell taken by a coloured tray.</summary>
    public static Sprite FullTable => FullTableSprite.Value;

    /// <summary>A carton box with a sad face.</summary>
    public static Sprite SadCarton => SadCartonSprite.Value;

    /// <summary>A grey heart cracked in two.</summary>
    public static Sprite CrackedHeart => CrackedHeartSprite.Value;

    /// <summary>A white round badge with a play triangle (a rewarded ad).</summary>
    public static Sprite Play => PlaySprite.Value;

    /// <summary>A sprig of three green leaves on a stem, growing up and to the right from the lower left corner.</summary>
    public static Sprite Leaves => LeavesSprite.Value;

    private static Sprite Make(int size, Action<Canvas2D> paint, string name) =>
        new(TextureBuilder.Icon(size, paint, name), null, name);

    // ---- the pictures (pixel coordinates, y down) ----

    private static Vector2[] ArrowShape(float s, float grow)
    {
        // A positive grow pushes the outline outwards and a negative one pulls it in; the head's
        // corners and the tip move 1.4 times as far because they are sharp. The points run from
        // the shaft's top left to its top right and on round the head, and PaintArrow relies on
        // the first two being the shaft's top edge.
        var g = grow;
        return new[]
        {
            new Vector2(s * 0.34f - g, s * 0.06f - g), new Vector2(s * 0.66f + g, s * 0.06f - g),
            new Vector2(s * 0.66f + g, s * 0.48f), new Vector2(s * 0.92f + g * 1.4f, s * 0.48f - g * 0.6f),
            new Vector2(s * 0.5f, s * 0.94f + g * 1.4f), new Vector2(s * 0.08f - g * 1.4f, s * 0.48f - g * 0.6f),
            new Vector2(s * 0.34f - g, s * 0.48f),
        };
    }

    private static void PaintArrow(Canvas2D c)
    {
        var s = c.Width;
        // The shadow is the same outline moved down by 3% of the width, about 4 pixels at 128, and
        // must come first so that the white arrow leaves only its lower edge showing.
        c.FillPolygon(ArrowShape(s, 0f).Select(p => p + new Vector2(0, s * 0.03f)).ToArray(), new Color(0.35f, 0.16f, 0.03f, 0.35f));
        c.FillPolygon(ArrowShape(s, 0f), Color.White);
        // Shrinking by 6% leaves the white shape visible all round as the rim: the shaft goes from
        // 0.32 to 0.20 of the width.
        var inner = ArrowShape(s, -s * 0.06f);
        c.FillPolygon(inner, Color.FromHex("#F28A22"));
        // The shaft's upper part catches the light.
        c.FillPolygon(new[] { inner[0], inner[1], new Vector2(inner[1].X, s * 0.3f), new Vector2(inner[0].X, s * 0.3f) }, Color.FromHex("#FFB655"));
    }

    private static void PaintFullTable(Canvas2D c)
    {
        var s = c.Width;
        c.FillRoundedRect(new Rect(s * 0.06f, s * 0.1f, s * 0.88f, s * 0.84f), s * 0.08f, Color.FromHex("#9A6138"));
        c.FillRoundedRect(new Rect(s * 0.08f, s * 0.1f, s * 0.84f, s * 0.78f), s * 0.07f, Color.FromHex("#C98B55"));
        var colours = new[] { "#F4E4C6", "#9A7BD6", "#8CC15B", "#7A5137", "#F39BBA", "#F6A04B" };
        var cell = s * 0.84f / 4f;
        var rows = 3;
        // Centres the rows on the table top: three rows of 0.21 take 0.63 of its 0.78 height, so
        // half of the remaining 0.15 goes above them and top is 0.175 of the width.
        var top = s * 0.1f + (s * 0.78f - rows * cell) * 0.5f;
        for (var r = 0; r < rows; r++)
        for (var k = 0; k < 4; k++)
        {
            var x = s * 0.08f + k * cell;
            var y = top + r * cell;
            c.FillRoundedRect(new Rect(x + cell * 0.08f, y + cell * 0.1f, cell * 0.84f, cell * 0.84f), cell * 0.16f, Color.FromHex("#6E4226").WithAlpha(0.45f));
            c.FillRoundedRect(new Rect(x + cell * 0.08f, y + cell * 0.06f, cell * 0.84f, cell * 0.8f), cell * 0.16f, Color.FromHex("#F7EEE0"));
            // The remainder keeps the index inside the list. The first cup alternates between two
            // colours along a row: 0, 3, 0, 3, then 4, 1, 4, 1, then 2, 5, 2, 5, so the three rows
            // use all six.
            var cup = Color.FromHex(colours[(r * 4 + k * 3) % colours.Length]);
            c.FillCircle(new Vector2(x + cell * 0.36f, y + cell * 0.4f), cell * 0.15f, cup);
            c.FillCircle(new Vector2(x + cell * 0.64f, y + cell * 0.58f), cell * 0.15f, Color.FromHex(colours[(r + k * 2 + 1) % colours.Length]));
        }
    }

    private static void PaintSadCarton(Canvas2D c)
    {
        var s = c.Width;
        var brown = Color.FromHex("#C98B55");
        // The darker box ends at 0.92 and the brown one over it at 0.88, which leaves a strip
        // along the bottom as the carton's shaded edge.
        c.FillRoundedRect(new Rect(s * 0.14f, s * 0.3f, s * 0.72f, s * 0.62f), s * 0.07f, Color.FromHex("#8F5A33"));
        c.FillRoundedRect(new Rect(s * 0.14f, s * 0.28f, s * 0.72f, s * 0.6f), s * 0.07f, brown);
        // The flaps, folded open.
        c.FillPolygon(new[] { new Vector2(s * 0.14f, s * 0.3f), new Vector2(s * 0.06f, s * 0.14f), new Vector2(s * 0.44f, s * 0.12f), new Vector2(s * 0.5f, s * 0.3f) }, Color.FromHex("#DCA46B"));
        c.FillPolygon(new[] { new Vector2(s * 0.5f, s * 0.3f), new Vector2(s * 0.56f, s * 0.12f), new Vector2(s * 0.94f, s * 0.14f), new Vector2(s * 0.86f, s * 0.3f) }, Color.FromHex("#B97A45"));
        c.FillRoundedRect(new Rect(s * 0.44f, s * 0.28f, s * 0.12f, s * 0.6f), s * 0.02f, Color.FromHex("#E8C08A").WithAlpha(0.8f));
        var ink = Color.FromHex("#5A341A");
        c.FillCircle(new Vector2(s * 0.34f, s * 0.55f), s * 0.045f, ink);
        c.FillCircle(new Vector2(s * 0.66f, s * 0.55f), s * 0.045f, ink);
        c.FillCircle(new Vector2(s * 0.325f, s * 0.535f), s * 0.014f, Color.White);
        c.FillCircle(new Vector2(s * 0.645f, s * 0.535f), s * 0.014f, Color.White);
        // A frown: a few short strokes along an arch.
        Vector2? last = null;
        for (var i = 0; i <= 10; i++)
        {
            // The angle runs from 1.15 to 1.85 pi, where the sine is negative, and with y down
            // that lies above the arch's centre. The middle point is at 0.71 of the width and both
            // ends at about 0.76, so the mouth's corners hang down.
            var a = MathF.PI * (1.15f + 0.7f * i / 10f);
            var p = new Vector2(s * 0.5f + MathF.Cos(a) * s * 0.13f, s * 0.8f + MathF.Sin(a) * s * 0.09f);
            if (last is { } q) c.StrokeLine(q, p, s * 0.028f, ink);
            last = p;
        }
        // A tear.
        c.FillCircle(new Vector2(s * 0.7f, s * 0.66f), s * 0.03f, Color.FromHex("#7CC3F0"));
        // The triangle's base sits just above the drop's centre and is nearly as wide as the
        // circle, so the two merge into one pointed tear.
        c.FillPolygon(new[] { new Vector2(s * 0.672f, s * 0.655f), new Vector2(s * 0.7f, s * 0.6f), new Vector2(s * 0.728f, s * 0.655f) }, Color.FromHex("#7CC3F0"));
        c.FillCircle(new Vector2(s * 0.2f, s * 0.66f), s * 0.04f, Color.FromHex("#F39BBA").WithAlpha(0.5f));
        c.FillCircle(new Vector2(s * 0.8f, s * 0.68f), s * 0.04f, Color.FromHex("#F39BBA").WithAlpha(0.5f));
    }

    private static void PaintCrackedHeart(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f, s * 0.52f);
        c.FillHeart(mid, s * 0.94f, Color.FromHex("#8E7F78"));
        // Smaller and slightly raised, so the darker heart shows as a rim that is thicker at the
        // bottom.
        c.FillHeart(mid - new Vector2(0, s * 0.01f), s * 0.82f, Color.FromHex("#BDB1AA"));
        var crack = new[]
        {
            new Vector2(s * 0.5f, s * 0.2f), new Vector2(s * 0.44f, s * 0.38f), new Vector2(s * 0.56f, s * 0.5f),
            new Vector2(s * 0.45f, s * 0.64f), new Vector2(s * 0.52f, s * 0.86f),
        };
        for (var i = 0; i + 1 < crack.Length; i++) c.StrokeLine(crack[i], crack[i + 1], s * 0.05f, Color.FromHex("#FFF9EF"));
    }

    private static void PaintLeaves(Canvas2D c)
    {
        var s = c.Width;
        var stem = Color.FromHex("#4E7F34");
        var root = new Vector2(s * 0.12f, s * 0.92f);
        var tip = new Vector2(s * 0.78f, s * 0.2f);
        c.StrokeLine(root, tip, s * 0.035f, stem);
        void Leaf(Vector2 at, float angle, float length, Color face, Color vein)
        {
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // The unit direction turned by a quarter, used to measure the leaf's width to either
            // side of its vein.
            var side = new Vector2(-dir.Y, dir.X);
            var pts = new List<Vector2>();
            for (var i = 0; i <= 16; i++)
            {
                var t = i / 16f;
                // The sine is zero at both ends and one in the middle, so the leaf closes to a
                // point at each end and is widest halfway, 0.3 of its length to each side.
                pts.Add(at + dir * (length * t) + side * (MathF.Sin(t * MathF.PI) * length * 0.3f));
            }
            // Walks back from tip to base so that the points form one closed loop; going forwards
            // again would make the outline cross itself.
            for (var i = 16; i >= 0; i--)
            {
                var t = i / 16f;
                pts.Add(at + dir * (length * t) - side * (MathF.Sin(t * MathF.PI) * length * 0.3f));
            }
            c.FillPolygon(pts, face);
            c.StrokeLine(at, at + dir * (length * 0.9f), s * 0.014f, vein);
        }
        var light = Color.FromHex("#8CC15B");
        var dark = Color.FromHex("#6FA544");
        var veins = Color.FromHex("#B9DE8E");
        // Angles are in radians and negative ones point up, as y runs down: -2.2 leans up to the
        // left, -0.2 almost straight right. Leaves come after the stem and cover it where they
        // meet.
        Leaf(Vector2.Lerp(root, tip, 0.3f), -2.2f, s * 0.34f, dark, veins);
        Leaf(Vector2.Lerp(root, tip, 0.5f), -0.2f, s * 0.36f, light, veins);
        Leaf(Vector2.Lerp(root, tip, 0.72f), -2.0f, s * 0.3f, light, veins);
        // This leaf ends only about 1% of the width below the canvas's top edge, so a longer one
        // would be cut off.
        Leaf(tip, -0.9f, s * 0.24f, dark, veins);
    }

    private static void PaintPlay(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f);
        c.FillCircle(mid, s * 0.46f, Color.White);
        // The triangle reaches further right than left of the badge's centre, because its weight
        // lies near the flat side: the corners average 0.51 across, which makes it look centred.
        c.FillPolygon(new[] { new Vector2(s * 0.4f, s * 0.28f), new Vector2(s * 0.74f, s * 0.5f), new Vector2(s * 0.4f, s * 0.72f) }, Color.FromHex("#F28A22"));
    }
}
