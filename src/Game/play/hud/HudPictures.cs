using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>
/// The level HUD's own small pictures, painted in code once and shared: the empty star of the stage bar, the green
/// tick of a done objective, and the soft round spark the score trails leave behind them.
/// </summary>
public static class HudPictures
{
    private static readonly Lazy<Sprite> StarSlotSprite = new(() => Make(160, PaintStarSlot, "Star Slot"));
    private static readonly Lazy<Sprite> TickSprite = new(() => Make(128, PaintTick, "Tick"));
    private static readonly Lazy<Sprite> SparkSprite = new(() => Make(64, PaintSpark, "Spark"));
    private static readonly Lazy<Sprite> RingSprite = new(() => Make(160, PaintRing, "Ring"));

    /// <summary>A star not yet earned: a sunken caramel star with a lighter rim.</summary>
    public static Sprite StarSlot => StarSlotSprite.Value;

    /// <summary>A round green badge with a white check mark.</summary>
    public static Sprite Tick => TickSprite.Value;

    /// <summary>A small white spark with a bright core that fades to its edge; tint it.</summary>
    public static Sprite Spark => SparkSprite.Value;

    /// <summary>A white ring; tint it (the streak's timer is drawn filled around it).</summary>
    public static Sprite Ring => RingSprite.Value;

    private static Sprite Make(int size, Action<Canvas2D> paint, string name) => new(TextureBuilder.Icon(size, paint, name), null, name);

    private static void PaintStarSlot(Canvas2D c)
    {
        var s = (float)c.Width;
        var mid = new Vector2(s * 0.5f, s * 0.53f);
        c.FillStar(mid, s * 0.47f, s * 0.235f, 5, Color.FromHex("#FFF3E0"));
        c.FillStar(mid, s * 0.43f, s * 0.215f, 5, Color.FromHex("#C9A27C"));
        c.FillStar(mid + new Vector2(0, s * 0.02f), s * 0.36f, s * 0.18f, 5, Color.FromHex("#B48A63"));
    }

    private static void PaintTick(Canvas2D c)
    {
        var s = (float)c.Width;
        var mid = new Vector2(s * 0.5f);
        c.FillCircle(mid + new Vector2(0, s * 0.03f), s * 0.46f, Color.FromHex("#2F7A3B").WithAlpha(0.5f));
        c.FillCircle(mid, s * 0.46f, Color.White);
        c.FillCircle(mid, s * 0.40f, Color.FromHex("#3E9A4C"));
        c.FillCircle(mid - new Vector2(0, s * 0.02f), s * 0.37f, Color.FromHex("#5CC46B"));
        var a = new Vector2(s * 0.29f, s * 0.51f);
        var b = new Vector2(s * 0.44f, s * 0.66f);
        var d = new Vector2(s * 0.72f, s * 0.35f);
        c.StrokeLine(a + new Vector2(0, s * 0.03f), b + new Vector2(0, s * 0.03f), s * 0.11f, Color.FromHex("#2F7A3B"));
        c.StrokeLine(b + new Vector2(0, s * 0.03f), d + new Vector2(0, s * 0.03f), s * 0.11f, Color.FromHex("#2F7A3B"));
        c.StrokeLine(a, b, s * 0.11f, Color.White);
        c.StrokeLine(b, d, s * 0.11f, Color.White);
        c.FillCircle(a, s * 0.055f, Color.White);
        c.FillCircle(b, s * 0.055f, Color.White);
        c.FillCircle(d, s * 0.055f, Color.White);
    }

    private static void PaintSpark(Canvas2D c)
    {
        var s = (float)c.Width;
        var mid = new Vector2(s * 0.5f);
        for (var y = 0; y < c.Height; y++)
        for (var x = 0; x < c.Width; x++)
        {
            var t = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), mid) / (s * 0.5f);
            if (t >= 1f) continue;
            var k = 1f - t;
            c.Blend(x, y, Color.White, MathX.Clamp01(k * k * 1.6f));
        }
    }

    private static void PaintRing(Canvas2D c)
    {
        var s = (float)c.Width;
        c.StrokeCircle(new Vector2(s * 0.5f), s * 0.43f, s * 0.1f, Color.White);
    }
}
