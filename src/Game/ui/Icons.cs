using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// The café's small pictures, painted in code once and shared by every screen: coins, stars, hearts,
/// the settings gear, a plus, a soft glow, sun rays and a sparkle. Each sprite is made the first time
/// it is asked for.
/// </summary>
public static class Icons
{
    private static readonly Lazy<Sprite> CoinSprite = new(() => Make(256, PaintCoin, "Coin"));
    private static readonly Lazy<Sprite> StarSprite = new(() => Make(256, PaintStar, "Star"));
    private static readonly Lazy<Sprite> HeartSprite = new(() => Make(256, PaintHeart, "Heart"));
    private static readonly Lazy<Sprite> GearSprite = new(() => Make(128, PaintGear, "Gear"));
    private static readonly Lazy<Sprite> PlusSprite = new(() => Make(96, PaintPlus, "Plus"));
    private static readonly Lazy<Sprite> GlowSprite = new(() => Make(256, PaintGlow, "Glow"));
    private static readonly Lazy<Sprite> RaysSprite = new(() => Make(256, PaintRays, "Rays"));
    private static readonly Lazy<Sprite> SparkleSprite = new(() => Make(96, PaintSparkle, "Sparkle"));

    /// <summary>A gold coin: a darker rim, an engraved ring with a star, and a glint at the upper left.</summary>
    public static Sprite Coin => CoinSprite.Value;

    /// <summary>A plump yellow star with a soft orange outline and a bevel.</summary>
    public static Sprite Star => StarSprite.Value;

    /// <summary>A red heart with a darker outline and a glint (the lives).</summary>
    public static Sprite Heart => HeartSprite.Value;

    /// <summary>A white eight-toothed gear with a hole (the settings button).</summary>
    public static Sprite Gear => GearSprite.Value;

    /// <summary>A white rounded plus (the "+" beside a counter).</summary>
    public static Sprite Plus => PlusSprite.Value;

    /// <summary>A soft white disc that fades out to its edge; tint it for a glow behind rewards.</summary>
    public static Sprite Glow => GlowSprite.Value;

    /// <summary>Twelve soft white rays around the centre; turned slowly behind rewards.</summary>
    public static Sprite Rays => RaysSprite.Value;

    /// <summary>A four-pointed white glint.</summary>
    public static Sprite Sparkle => SparkleSprite.Value;

    private static Sprite Make(int size, Action<Canvas2D> paint, string name) =>
        new(TextureBuilder.Icon(size, paint, name), null, name);

    // ---- the pictures (pixel coordinates, y down) ----

    private static void PaintCoin(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f);
        // A soft shadow under the coin, then the rim and the face.
        PaintAlpha(c, p => 0.22f * Falloff(Vector2.Distance(p, mid + new Vector2(0, s * 0.025f)), s * 0.44f, s * 0.5f), Color.FromHex("#5A3A10"));
        c.FillCircle(mid, s * 0.46f, Color.FromHex("#C07A0A"));
        c.FillCircle(mid - new Vector2(0, s * 0.012f), s * 0.445f, Color.FromHex("#E8A51C"));
        c.FillCircle(mid, s * 0.375f, Color.FromHex("#F2B526"));
        // The face lights up towards the upper left.
        PaintAlpha(c, p =>
        {
            var d = Vector2.Distance(p, mid);
            if (d > s * 0.375f) return 0f;
            var t = Vector2.Dot(Vector2.Normalize(new Vector2(-1, -1)), p - mid) / (s * 0.375f);
            return MathX.Clamp01(0.15f + 0.55f * t) * Edge(d, s * 0.375f);
        }, Color.FromHex("#FFE27A"));
        c.StrokeCircle(mid, s * 0.30f, s * 0.028f, Color.FromHex("#D99212"));
        c.StrokeCircle(mid + new Vector2(s * 0.006f), s * 0.30f, s * 0.012f, new Color(1f, 0.93f, 0.6f, 0.5f));
        c.FillStar(mid + new Vector2(0, s * 0.008f), s * 0.17f, s * 0.075f, 5, Color.FromHex("#FFE9A0"));
        c.FillStar(mid, s * 0.17f, s * 0.075f, 5, Color.FromHex("#DE9614"));
        // Glints: a streak on the rim and a dot on the face.
        PaintSdf(c, p => Ellipse(p, mid + new Vector2(-s * 0.2f, -s * 0.26f), s * 0.09f, s * 0.032f, -35f), new Color(1, 1, 1, 0.85f));
        c.FillCircle(mid + new Vector2(-s * 0.30f, -s * 0.12f), s * 0.022f, new Color(1, 1, 1, 0.8f));
    }

    private static void PaintStar(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f, s * 0.53f);
        var outline = Color.FromHex("#E07B00");
        // A soft outline: a few growing stars that fade out.
        c.FillStar(mid, s * 0.5f, s * 0.255f, 5, outline.WithAlpha(0.25f));
        c.FillStar(mid, s * 0.485f, s * 0.245f, 5, outline.WithAlpha(0.5f));
        c.FillStar(mid, s * 0.47f, s * 0.235f, 5, outline);
        c.FillStar(mid, s * 0.41f, s * 0.205f, 5, Color.FromHex("#FFC21A"));
        c.FillStar(mid - new Vector2(0, s * 0.025f), s * 0.33f, s * 0.165f, 5, Color.FromHex("#FFD84A"));
        c.FillStar(mid - new Vector2(0, s * 0.05f), s * 0.2f, s * 0.1f, 5, new Color(1f, 0.94f, 0.6f, 0.75f));
        PaintSdf(c, p => Ellipse(p, mid + new Vector2(-s * 0.11f, -s * 0.16f), s * 0.06f, s * 0.025f, -50f), new Color(1, 1, 1, 0.9f));
    }

    private static void PaintHeart(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f, s * 0.52f);
        c.FillHeart(mid, s * 0.94f, Color.FromHex("#B8323A"));
        c.FillHeart(mid - new Vector2(0, s * 0.01f), s * 0.82f, Color.FromHex("#F2545B"));
        c.FillHeart(mid - new Vector2(s * 0.02f, s * 0.05f), s * 0.56f, new Color(1f, 0.5f, 0.52f, 0.55f));
        PaintSdf(c, p => Ellipse(p, mid + new Vector2(-s * 0.2f, -s * 0.17f), s * 0.08f, s * 0.04f, -40f), new Color(1, 1, 1, 0.85f));
    }

    private static void PaintGear(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f);
        PaintSdf(c, p =>
        {
            var d = p - mid;
            var r = d.Length();
            var a = MathF.Atan2(d.Y, d.X);
            // Eight flat-topped teeth: the outer radius steps between the root and the tip.
            var tooth = MathF.Cos(a * 8f);
            var outer = s * (tooth > 0.2f ? 0.46f : tooth < -0.2f ? 0.36f : 0.36f + (tooth + 0.2f) / 0.4f * 0.10f);
            return MathF.Max(r - outer, s * 0.15f - r);
        }, Color.White);
    }

    private static void PaintPlus(Canvas2D c)
    {
        var s = c.Width;
        var w = s * 0.22f;
        c.FillRoundedRect(new Rect(s * 0.5f - w * 0.5f, s * 0.12f, w, s * 0.76f), w * 0.5f, Color.White);
        c.FillRoundedRect(new Rect(s * 0.12f, s * 0.5f - w * 0.5f, s * 0.76f, w), w * 0.5f, Color.White);
    }

    private static void PaintGlow(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f);
        PaintAlpha(c, p =>
        {
            var t = MathX.Clamp01(Vector2.Distance(p, mid) / (s * 0.5f));
            var k = 1f - t;
            return k * k * (3f - 2f * k);
        }, Color.White);
    }

    private static void PaintRays(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f);
        PaintAlpha(c, p =>
        {
            var d = p - mid;
            var t = d.Length() / (s * 0.5f);
            if (t >= 1f) return 0f;
            var a = MathF.Atan2(d.Y, d.X);
            var wave = 0.5f + 0.5f * MathF.Cos(a * 12f);
            var ray = MathX.SmoothStep(0f, 1f, (wave - 0.45f) / 0.4f);
            var fade = (1f - t) * (1f - t);
            return ray * fade * MathX.Clamp01(t * 6f);
        }, Color.White);
    }

    private static void PaintSparkle(Canvas2D c)
    {
        var s = c.Width;
        var mid = new Vector2(s * 0.5f);
        PaintAlpha(c, p => 0.6f * Falloff(Vector2.Distance(p, mid), 0f, s * 0.22f), Color.White);
        c.FillStar(mid, s * 0.48f, s * 0.07f, 4, Color.White);
    }

    // ---- painting helpers ----

    private static void PaintSdf(Canvas2D c, Func<Vector2, float> sdf, Color color) => PaintedShapes.PaintSdf(c, sdf, color);

    private static void PaintAlpha(Canvas2D c, Func<Vector2, float> coverage, Color color) => PaintedShapes.PaintAlpha(c, coverage, color);

    private static float Falloff(float d, float inner, float outer) => PaintedShapes.Falloff(d, inner, outer);

    /// <summary>Anti-aliased inside of a disc of radius <paramref name="r"/> at distance <paramref name="d"/>.</summary>
    private static float Edge(float d, float r) => MathX.Clamp01(r - d + 0.5f);

    /// <summary>An approximate signed distance to a turned ellipse (good enough for small glints).</summary>
    private static float Ellipse(Vector2 p, Vector2 centre, float rx, float ry, float degrees)
    {
        var a = degrees * MathX.Deg2Rad;
        var d = p - centre;
        var q = new Vector2(d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        var k = new Vector2(q.X / rx, q.Y / ry).Length();
        return (k - 1f) * MathF.Min(rx, ry);
    }
}
