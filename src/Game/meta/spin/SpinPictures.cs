using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// The pictures of the lucky spin and the daily login, painted in code once each: the wooden wheel with its eight
/// painted segments, its brass hub, the pointer, a bulb of the rim (dark and lit), and the green tick of a claimed
/// day. Coordinates while painting are pixels with y down.
/// </summary>
public static class SpinPictures
{
    public const int WHEEL_SIZE = 640;

    private static readonly Color Outline = Color.FromHex("#4A2A14");
    private static readonly Color Wood = Color.FromHex("#B8743F");
    private static readonly Color WoodDark = Color.FromHex("#8A4F27");
    private static readonly Color WoodLight = Color.FromHex("#D9995A");

    /// <summary>The face of each segment, in wheel order: the boosters on colour, the coins on cream.</summary>
    public static readonly Color[] SegmentColors =
    {
        Color.FromHex("#F26D5B"),
        Color.FromHex("#FFF1D6"),
        Color.FromHex("#5AA9E6"),
        Color.FromHex("#FFE3A8"),
        Color.FromHex("#B07CD8"),
        Color.FromHex("#FFF1D6"),
        Color.FromHex("#5CC46B"),
        Color.FromHex("#FFE3A8"),
    };

    private static readonly Lazy<Sprite> WheelSprite = new(() => Make(WHEEL_SIZE, WHEEL_SIZE, PaintWheel, "SpinWheel"));
    private static readonly Lazy<Sprite> HubSprite = new(() => Make(200, 200, PaintHub, "SpinHub"));
    private static readonly Lazy<Sprite> PointerSprite = new(() => Make(140, 190, PaintPointer, "SpinPointer"));
    private static readonly Lazy<Sprite> BulbSprite = new(() => Make(48, 48, c => PaintBulb(c, false), "SpinBulb"));
    private static readonly Lazy<Sprite> BulbLitSprite = new(() => Make(48, 48, c => PaintBulb(c, true), "SpinBulbLit"));
    private static readonly Lazy<Sprite> TickSprite = new(() => Make(128, 128, PaintTick, "DailyTick"));

    /// <summary>The wheel: a wooden rim round eight segments, segment 0 starting at the top and the others following clockwise.</summary>
    public static Sprite Wheel => WheelSprite.Value;

    public static Sprite Hub => HubSprite.Value;

    /// <summary>The pointer, its tip at the bottom and its pin near the top.</summary>
    public static Sprite Pointer => PointerSprite.Value;

    public static Sprite Bulb => BulbSprite.Value;

    public static Sprite BulbLit => BulbLitSprite.Value;

    /// <summary>A green round badge with a white tick.</summary>
    public static Sprite Tick => TickSprite.Value;

    /// <summary>Where the wooden rim starts, as a share of the wheel's radius.</summary>
    public const float RIM_INNER = 0.86f;

    private static Sprite Make(int w, int h, Action<Canvas2D> paint, string name)
    {
        var canvas = new Canvas2D(w, h);
        paint(canvas);
        return new Sprite(canvas.ToTexture(name), null, name);
    }

    // A direction on the picture at an angle clockwise from the top (y down).
    private static Vector2 Dir(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    private static void PaintWheel(Canvas2D c)
    {
        var mid = new Vector2(WHEEL_SIZE * 0.5f);
        var r = WHEEL_SIZE * 0.5f - 4f;
        c.FillCircle(mid, r + 2f, Outline);
        c.FillCircle(mid, r - 4f, WoodDark);
        c.FillCircle(mid, r - 10f, Wood);
        // The grain of the rim: a few rings of lighter and darker wood.
        foreach (var (k, col) in new[] { (0.965f, WoodLight.WithAlpha(0.45f)), (0.93f, WoodDark.WithAlpha(0.35f)), (0.9f, WoodLight.WithAlpha(0.3f)) })
            c.StrokeCircle(mid, r * k, 3f, col);
        var inner = r * RIM_INNER;
        c.FillCircle(mid, inner + 7f, Outline);

        const int steps = 24;
        var pts = new Vector2[steps + 2];
        for (var i = 0; i < SegmentColors.Length; i++)
        {
            pts[0] = mid;
            for (var k = 0; k <= steps; k++) pts[k + 1] = mid + Dir(i * 45f + 45f * k / steps) * inner;
            c.FillPolygon(pts, SegmentColors[i]);
            // A soft light band near the rim and a shade near the hub give the face some depth.
            for (var k = 0; k <= steps; k++) pts[k + 1] = mid + Dir(i * 45f + 45f * k / steps) * inner;
            var band = new Vector2[(steps + 1) * 2];
            for (var k = 0; k <= steps; k++)
            {
                band[k] = mid + Dir(i * 45f + 45f * k / steps) * inner;
                band[(steps + 1) * 2 - 1 - k] = mid + Dir(i * 45f + 45f * k / steps) * (inner * 0.9f);
            }
            c.FillPolygon(band, new Color(1f, 1f, 1f, 0.16f));
        }
        // The segment lines, gold with a dark edge.
        for (var i = 0; i < SegmentColors.Length; i++)
        {
            var d = Dir(i * 45f);
            c.StrokeLine(mid, mid + d * inner, 9f, Outline);
            c.StrokeLine(mid, mid + d * inner, 5f, Color.FromHex("#FFD36B"));
        }
        c.StrokeCircle(mid, inner + 2f, 5f, Color.FromHex("#FFD36B"));
        // Brass studs between the bulbs' places on the rim.
        for (var i = 0; i < 16; i++)
        {
            var p = mid + Dir(i * 22.5f + 11.25f) * (r * 0.93f);
            c.FillCircle(p, 6f, Outline);
            c.FillCircle(p, 4.5f, Color.FromHex("#F2C14E"));
            c.FillCircle(p - new Vector2(1.5f), 1.8f, Color.FromHex("#FFF3C4"));
        }
    }

    private static void PaintHub(Canvas2D c)
    {
        var mid = new Vector2(100f);
        c.FillCircle(mid, 96f, Outline);
        c.FillCircle(mid, 90f, Color.FromHex("#C98A0E"));
        c.FillCircle(mid, 82f, Color.FromHex("#FFC83D"));
        c.FillCircle(mid + new Vector2(0, 6f), 66f, Color.FromHex("#E8A91E"));
        c.FillCircle(mid, 64f, Color.FromHex("#FFD765"));
        c.FillStar(mid, 40f, 17f, 5, Color.FromHex("#FFF3C4"));
        c.FillCircle(mid + new Vector2(-34f, -40f), 12f, new Color(1f, 1f, 1f, 0.55f));
    }

    private static void PaintPointer(Canvas2D c)
    {
        // A red drop hanging from a brass pin, its tip pointing down into the wheel.
        var w = c.Width; var h = c.Height;
        var top = new Vector2(w * 0.5f, 56f);
        Span<Vector2> outer = stackalloc Vector2[3];
        outer[0] = new Vector2(w * 0.5f - 56f, 70f); outer[1] = new Vector2(w * 0.5f + 56f, 70f); outer[2] = new Vector2(w * 0.5f, h - 4f);
        c.FillPolygon(outer, Outline);
        c.FillCircle(top, 60f, Outline);
        Span<Vector2> face = stackalloc Vector2[3];
        face[0] = new Vector2(w * 0.5f - 46f, 74f); face[1] = new Vector2(w * 0.5f + 46f, 74f); face[2] = new Vector2(w * 0.5f, h - 16f);
        c.FillPolygon(face, Color.FromHex("#E4483C"));
        c.FillCircle(top, 52f, Color.FromHex("#E4483C"));
        Span<Vector2> shade = stackalloc Vector2[3];
        shade[0] = new Vector2(w * 0.5f + 4f, 80f); shade[1] = new Vector2(w * 0.5f + 44f, 80f); shade[2] = new Vector2(w * 0.5f, h - 20f);
        c.FillPolygon(shade, Color.FromHex("#B8322A"));
        c.FillCircle(top + new Vector2(-18f, -20f), 14f, new Color(1f, 1f, 1f, 0.45f));
        c.FillCircle(top, 24f, Outline);
        c.FillCircle(top, 19f, Color.FromHex("#FFC83D"));
        c.FillCircle(top + new Vector2(-5f, -6f), 6f, Color.FromHex("#FFF3C4"));
    }

    private static void PaintBulb(Canvas2D c, bool lit)
    {
        var mid = new Vector2(24f);
        if (lit)
        {
            c.FillCircle(mid, 23f, new Color(1f, 0.92f, 0.5f, 0.35f));
            c.FillCircle(mid, 15f, Color.FromHex("#8A5A12"));
            c.FillCircle(mid, 13f, Color.FromHex("#FFE270"));
            c.FillCircle(mid, 8f, Color.FromHex("#FFFBE0"));
        }
        else
        {
            c.FillCircle(mid, 15f, Outline);
            c.FillCircle(mid, 13f, Color.FromHex("#B98A52"));
            c.FillCircle(mid + new Vector2(-4f, -4f), 4f, new Color(1f, 1f, 1f, 0.35f));
        }
    }

    private static void PaintTick(Canvas2D c)
    {
        var mid = new Vector2(64f);
        c.FillCircle(mid, 62f, Color.White);
        c.FillCircle(mid, 55f, Color.FromHex("#3E9A4C"));
        c.FillCircle(mid - new Vector2(0, 3f), 50f, Color.FromHex("#5CC46B"));
        var a = new Vector2(36f, 66f); var b = new Vector2(56f, 86f); var d = new Vector2(94f, 44f);
        c.StrokeLine(a, b, 16f, Color.White);
        c.StrokeLine(b, d, 16f, Color.White);
    }
}
