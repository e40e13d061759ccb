using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>Which celebration a banner shows.</summary>
public enum ClearBannerKind
{
    /// <summary>"Stage Clear!" on a green ribbon, with a burst of stars.</summary>
    Stage,

    /// <summary>"Level Complete!" on the red title ribbon, three gold stars above it and a bigger burst.</summary>
    Level,
}

/// <summary>
/// The picture of a clear banner, as a skeleton of parts and its clip "animation": a ribbon that unrolls from its
/// middle (two rolls run out to its ends and turn into the notched tails), the title that pops onto it, a slow gold
/// sunburst behind, a burst of stars from the middle and, for a level, three big stars that pop in over the ribbon;
/// then the whole picture fades. Every shape is drawn in code in the game's palette; the title is in the game's font.
/// </summary>
public static class ClearBannerPicture
{
    /// <summary>The clip the banner plays.</summary>
    public const string CLIP = "animation";

    /// <summary>The event of the clip at the moment the stars burst out.</summary>
    public const string BURST_EVENT = "burst";

    public const string STAGE_TEXT = "Stage Clear!";
    public const string LEVEL_TEXT = "Level Complete!";

    /// <summary>The ribbon's band, in canvas units (1080 × 1920 reference).</summary>
    public const float BAND_WIDTH = 740f, BAND_HEIGHT = 176f;

    /// <summary>Seconds the ribbon takes to unroll.</summary>
    public const float UNROLL_TIME = 0.42f;

    /// <summary>Length of the whole clip, to the end of its fade, for each kind.</summary>
    public const float STAGE_DURATION = 1.6f, LEVEL_DURATION = 2.3f;

    private const float TailLength = 130f;
    private const float TailDrop = 34f;

    /// <summary>Stars of the burst for each kind.</summary>
    public static int BurstCount(ClearBannerKind kind) => kind == ClearBannerKind.Level ? 16 : 11;

    public static float Duration(ClearBannerKind kind) => kind == ClearBannerKind.Level ? LEVEL_DURATION : STAGE_DURATION;

    public static string TextOf(ClearBannerKind kind) => kind == ClearBannerKind.Level ? LEVEL_TEXT : STAGE_TEXT;

    private readonly record struct Palette(Color Face, Color FaceBottom, Color Edge, Color Tail, Color Fold, Color TitleOutline);

    private static Palette ColoursOf(ClearBannerKind kind) => kind == ClearBannerKind.Level
        ? new Palette(UiTheme.Ribbon.Shade(1.06f), UiTheme.Ribbon.Shade(0.92f), UiTheme.RibbonEdge, UiTheme.Ribbon.Shade(0.82f),
            UiTheme.RibbonEdge.Shade(0.7f), UiTheme.RibbonTitleOutline)
        : new Palette(UiTheme.Green.Shade(1.06f), UiTheme.Green.Shade(0.9f), UiTheme.GreenEdge, UiTheme.Green.Shade(0.8f),
            UiTheme.GreenEdge.Shade(0.7f), UiTheme.GreenEdge.Shade(0.62f));

    /// <summary>Builds the parts and the clip of a banner.</summary>
    public static Skeleton Build(ClearBannerKind kind)
    {
        var colours = ColoursOf(kind);
        var s = new Skeleton("banner");
        var root = s.Root;
        root.Add("glow", new Vector2(0f, 10f), new Vector2(900f, 900f), DrawGlow);

        var halfBand = BAND_WIDTH * 0.5f;
        // The tails leave from under the band's ends; each is drawn outward from its origin, so its x scale unfurls it.
        foreach (var (name, side) in new[] { ("tail left", -1f), ("tail right", 1f) })
        {
            var tail = root.Add(name, new Vector2(side * (halfBand - 6f), -TailDrop), new Vector2(TailLength, BAND_HEIGHT * 0.8f),
                (p, part) => DrawTail(p, part, side, colours));
            tail.Tag = side;
        }
        var band = root.Add("band", Vector2.Zero, new Vector2(BAND_WIDTH, BAND_HEIGHT), (p, _) => DrawBand(p, colours));
        band.Add("title", new Vector2(0f, 6f), new Vector2(BAND_WIDTH - 150f, BAND_HEIGHT), (p, part) => DrawTitle(p, TextOf(kind), colours));
        foreach (var name in new[] { "roll left", "roll right" })
            root.Add(name, Vector2.Zero, new Vector2(58f, BAND_HEIGHT + 26f), (p, _) => DrawRoll(p, colours));

        var burst = BurstCount(kind);
        for (var i = 0; i < burst; i++)
            root.Add("spark " + i, Vector2.Zero, new Vector2(SparkSize(i)), (p, part) => DrawStar(p, (int)part.Tag!)).Tag = i % 3;
        if (kind == ClearBannerKind.Level)
            for (var i = 0; i < 3; i++)
                root.Add("star " + i, BigStarPlace(i), new Vector2(i == 1 ? 190f : 150f), (p, _) => DrawBigStar(p));

        s.AddClip(CLIP, c => Keys(c, kind, burst));
        return s;
    }

    // ---- the clip ----

    private static void Keys(AnimationClip c, ClearBannerKind kind, int burst)
    {
        var end = Duration(kind);
        var fadeFrom = end - 0.3f;
        var halfBand = BAND_WIDTH * 0.5f;

        // The band grows from its middle while the rolls run out to its ends, with a little squash as it settles.
        c.Scale("band", 0f, new Vector2(0.04f, 0.92f))
            .Key("band", PartProperty.ScaleX, UNROLL_TIME, 1f, Ease.OutCubic)
            .Key("band", PartProperty.ScaleY, UNROLL_TIME, 1.08f, Ease.OutQuad)
            .Key("band", PartProperty.ScaleY, UNROLL_TIME + 0.16f, 1f, Ease.InOutSine);
        foreach (var (name, side) in new[] { ("roll left", -1f), ("roll right", 1f) })
        {
            c.Move(name, 0f, new Vector2(side * 16f, 0f)).Move(name, UNROLL_TIME, new Vector2(side * (halfBand + 4f), 0f), Ease.OutCubic);
            // Turning as it rolls, then it opens out into the tail.
            c.Rotate(name, 0f, 0f).Rotate(name, UNROLL_TIME, side * -8f, Ease.OutCubic);
            c.Scale(name, 0f, 1f).Scale(name, UNROLL_TIME - 0.02f, 1f).Scale(name, UNROLL_TIME + 0.14f, new Vector2(0.2f, 0.9f), Ease.InQuad);
            c.Fade(name, 0f, 1f).Fade(name, UNROLL_TIME + 0.02f, 1f).Fade(name, UNROLL_TIME + 0.14f, 0f, Ease.InQuad);
        }
        foreach (var name in new[] { "tail left", "tail right" })
        {
            c.Scale(name, 0f, new Vector2(0f, 1f)).Scale(name, UNROLL_TIME - 0.04f, new Vector2(0f, 1f))
                .Scale(name, UNROLL_TIME + 0.18f, 1f, Ease.OutBack);
            c.Fade(name, 0f, 0f).Fade(name, UNROLL_TIME - 0.04f, 0f).Fade(name, UNROLL_TIME + 0.02f, 1f);
        }

        // The title pops onto the unrolled band.
        c.Scale("title", 0f, 0f).Scale("title", UNROLL_TIME - 0.1f, 0f)
            .Scale("title", UNROLL_TIME + 0.16f, 1.14f, Ease.OutBack).Scale("title", UNROLL_TIME + 0.3f, 1f, Ease.InOutSine);
        c.Fade("title", 0f, 0f).Fade("title", UNROLL_TIME - 0.1f, 0f).Fade("title", UNROLL_TIME, 1f);

        // The sunburst grows behind and turns slowly the whole time.
        c.Scale("glow", 0f, 0.2f).Scale("glow", UNROLL_TIME + 0.25f, 1f, Ease.OutCubic);
        c.Fade("glow", 0f, 0f).Fade("glow", UNROLL_TIME + 0.1f, 1f, Ease.OutQuad);
        c.Rotate("glow", 0f, 0f).Rotate("glow", end, kind == ClearBannerKind.Level ? 50f : 36f);

        // The burst: stars fly out of the middle on a fan of directions, spin, shrink and fade.
        var burstAt = UNROLL_TIME - 0.06f;
        c.Event(burstAt, BURST_EVENT);
        for (var i = 0; i < burst; i++)
        {
            var name = "spark " + i;
            var target = SparkTarget(i, burst, kind);
            var flight = 0.75f + 0.05f * (i % 4);
            var land = burstAt + flight;
            c.Move(name, 0f, Vector2.Zero).Move(name, burstAt, target * 0.15f).Move(name, land, target, Ease.OutCubic);
            c.Scale(name, 0f, 0f).Scale(name, burstAt, 0.3f).Scale(name, burstAt + 0.14f, 1.1f, Ease.OutBack)
                .Scale(name, land, 0.45f, Ease.InQuad);
            c.Rotate(name, 0f, 0f).Rotate(name, land, (i % 2 == 0 ? 1f : -1f) * (140f + 20f * (i % 5)), Ease.OutQuad);
            c.Fade(name, 0f, 0f).Fade(name, burstAt, 0f).Fade(name, burstAt + 0.04f, 1f)
                .Fade(name, land - 0.3f, 1f).Fade(name, land, 0f, Ease.InQuad);
        }

        // A level's three big stars pop in one after the other, the middle one highest and last to settle.
        if (kind == ClearBannerKind.Level)
            for (var i = 0; i < 3; i++)
            {
                var name = "star " + i;
                var at = UNROLL_TIME + 0.06f + 0.14f * i;
                var tilt = (i - 1) * -14f;
                var place = BigStarPlace(i);
                c.Scale(name, 0f, 0f).Scale(name, at, 0f).Scale(name, at + 0.26f, 1f, Ease.OutBack);
                c.Rotate(name, 0f, tilt - 40f).Rotate(name, at, tilt - 40f).Rotate(name, at + 0.3f, tilt, Ease.OutBack);
                c.Move(name, 0f, place - new Vector2(0f, 60f)).Move(name, at, place - new Vector2(0f, 60f)).Move(name, at + 0.26f, place, Ease.OutBack);
            }

        // Last, the whole banner swells a little and fades away.
        c.Fade("banner", 0f, 1f).Fade("banner", fadeFrom, 1f).Fade("banner", end, 0f, Ease.InQuad);
        c.Scale("banner", 0f, 1f).Scale("banner", fadeFrom, 1f).Scale("banner", end, 1.06f, Ease.InQuad);
        c.Duration = end;
    }

    private static Vector2 BigStarPlace(int i) => new((i - 1) * 170f, i == 1 ? 178f : 142f);

    private static float SparkSize(int i) => 54f + 18f * (i % 3);

    /// <summary>Where spark <paramref name="i"/> of <paramref name="n"/> lands: round the band, spread by the golden angle, a wide oval.</summary>
    private static Vector2 SparkTarget(int i, int n, ClearBannerKind kind)
    {
        const float golden = 2.39996323f;
        var a = 0.6f + i * golden;
        var reach = (kind == ClearBannerKind.Level ? 1.12f : 1f) * (0.78f + 0.22f * ((i * 7) % 5) / 4f);
        return new Vector2(MathF.Cos(a) * 520f * reach, MathF.Sin(a) * 250f * reach + 20f);
    }

    // ---- drawing (each part in its own space, y up) ----

    private static void DrawBand(UiPainter p, Palette c)
    {
        var r = p.Rect;
        const float radius = 26f;
        p.SoftRoundedRect(new Rect(r.X + 6f, r.Y - 16f, r.Width - 12f, r.Height), radius, 26f, p.Apply(UiTheme.RibbonShadow));
        // The darker lower edge, the face above it with its gradient, a gloss along the top and two rows of stitches.
        p.FillRoundedRect(r, radius, p.Apply(c.Edge));
        var face = new Rect(r.X, r.Y + 14f, r.Width, r.Height - 14f);
        p.FillRoundedRect(face, radius, p.Apply(c.Face), p.Apply(c.FaceBottom));
        p.FillRoundedRect(new Rect(face.X + 22f, face.YMax - 46f, face.Width - 44f, 30f), 15f, p.Apply(UiTheme.RibbonGloss));
        var stitch = p.Apply(Color.White.WithAlpha(0.45f));
        foreach (var y in new[] { face.YMax - 14f, face.Y + 14f })
            for (var x = face.X + 34f; x + 22f < face.XMax - 30f; x += 38f)
                p.FillRoundedRect(new Rect(x, y - 3f, 22f, 6f), 3f, stitch);
    }

    private static void DrawTail(UiPainter p, SkeletonPart part, float side, Palette c)
    {
        var r = p.Rect;
        // Local x from the band's end (0) outward (length), whichever way the tail points.
        var length = r.Width;
        Vector2 At(float u, float v) => new(side * u, v);
        var top = r.YMax; var bottom = r.Y; var mid = r.Center.Y;
        const float notch = 40f;
        var color = p.Apply(c.Tail);
        Quad(p, At(-30f, bottom), At(-30f, top), At(length - notch, top), At(length - notch, bottom), color);
        p.FillTriangle(At(length - notch, top), At(length, top), At(length - notch, mid), color);
        p.FillTriangle(At(length - notch, bottom), At(length - notch, mid), At(length, bottom), color);
        // A lighter band along the top of the tail, and the fold where it turns under the ribbon.
        Quad(p, At(0, top - 18f), At(0, top - 8f), At(length - notch * 0.8f, top - 8f), At(length - notch * 0.8f, top - 18f),
            p.Apply(Color.White.WithAlpha(0.18f)));
        p.FillTriangle(At(0, top), At(28f, top), At(0, top - 40f), p.Apply(c.Fold));
    }

    private static void DrawRoll(UiPainter p, Palette c)
    {
        var r = p.Rect;
        var radius = r.Width * 0.5f;
        p.SoftRoundedRect(new Rect(r.X + 2f, r.Y - 10f, r.Width, r.Height), radius, 18f, p.Apply(UiTheme.RibbonShadow));
        p.FillRoundedRect(r, radius, p.Apply(c.Edge));
        p.FillRoundedRect(new Rect(r.X + 5f, r.Y + 5f, r.Width - 10f, r.Height - 10f), radius - 5f, p.Apply(c.Face), p.Apply(c.FaceBottom));
        // The curl: a light stripe down the roll and the darker lines of its turns.
        p.FillRoundedRect(new Rect(r.X + 12f, r.Y + 16f, 10f, r.Height - 32f), 5f, p.Apply(Color.White.WithAlpha(0.35f)));
        foreach (var x in new[] { r.Center.X + 4f, r.Center.X + 14f })
            p.FillRoundedRect(new Rect(x - 2f, r.Y + 14f, 4f, r.Height - 28f), 2f, p.Apply(c.Edge.WithAlpha(0.5f)));
    }

    private static void DrawTitle(UiPainter p, string text, Palette c)
    {
        var r = p.Rect;
        var ppuX = p.PixelsPerUnitX; var ppuY = p.PixelsPerUnitY;
        if (ppuX <= 1e-4f || ppuY <= 1e-4f) return;
        var font = Font.Default;
        var size = 104f;
        var width = p.Renderer.MeasureText(font, text, size * ppuY, 0f).X / ppuX;
        if (width > r.Width) { size *= r.Width / width; width = r.Width; }
        var topLeft = new Vector2(-width * 0.5f, size * 0.52f);
        // A soft drop below, a warm outline all round, the white letters.
        p.DrawTextLine(font, text, topLeft + new Vector2(0f, -9f), size, 0f, p.Apply(c.TitleOutline.WithAlpha(0.55f)));
        var outline = p.Apply(c.TitleOutline);
        const float d = 5f;
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            p.DrawTextLine(font, text, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, size, 0f, outline);
        }
        p.DrawTextLine(font, text, topLeft, size, 0f, p.Apply(Color.White));
    }

    private static void DrawGlow(UiPainter p, SkeletonPart part)
    {
        var r = p.Rect;
        var radius = r.Width * 0.5f;
        // A soft warm disc, and twelve rays of light fading outward.
        p.SoftRoundedRect(new Rect(-radius * 0.55f, -radius * 0.4f, radius * 1.1f, radius * 0.8f), radius * 0.4f, radius * 0.5f,
            p.Apply(UiTheme.Gold.WithAlpha(0.4f)));
        const int rays = 12;
        var inner = p.Apply(Color.FromHex("#FFE08A").WithAlpha(0.5f));
        var outer = p.Apply(UiTheme.Gold.WithAlpha(0f));
        for (var i = 0; i < rays; i++)
        {
            var a = i * MathF.Tau / rays;
            var half = MathF.PI / rays * 0.42f;
            var tip = radius * (i % 2 == 0 ? 1f : 0.78f);
            Ray(p, a, half, tip, inner, outer);
        }
    }

    /// <summary>A wedge from the centre, solid at the centre and clear at its far edge.</summary>
    private static void Ray(UiPainter p, float angle, float half, float length, Color inner, Color outer)
    {
        var a = new Vector2(MathF.Cos(angle - half), MathF.Sin(angle - half)) * length;
        var b = new Vector2(MathF.Cos(angle + half), MathF.Sin(angle + half)) * length;
        // Two bands: the inner 45 % fully lit, the rest fading.
        var k = 0.45f;
        p.FillTriangle(Vector2.Zero, a * k, b * k, inner);
        var mid = Color.Lerp(inner, outer, 0.5f);
        p.FillTriangle(a * k, a, b, mid.WithAlpha(mid.A * 0.6f));
        p.FillTriangle(a * k, b, b * k, mid.WithAlpha(mid.A * 0.6f));
    }

    private static readonly Color[] SparkColours = { UiTheme.Gold, Color.FromHex("#FFF1B8"), Color.FromHex("#FFB84D") };

    private static void DrawStar(UiPainter p, int tone)
    {
        var r = p.Rect;
        var s = MathF.Min(r.Width, r.Height);
        var fill = SparkColours[tone % SparkColours.Length];
        Star(p, Vector2.Zero, s * 0.5f, s * 0.23f, p.Apply(UiTheme.GoldEdge.WithAlpha(0.9f)));
        Star(p, new Vector2(0f, s * 0.02f), s * 0.4f, s * 0.18f, p.Apply(fill));
        p.FillRoundedRect(new Rect(-s * 0.1f, s * 0.06f, s * 0.08f, s * 0.08f), s * 0.04f, p.Apply(Color.White.WithAlpha(0.8f)));
    }

    private static void DrawBigStar(UiPainter p)
    {
        var r = p.Rect;
        var s = MathF.Min(r.Width, r.Height);
        Star(p, new Vector2(0f, -s * 0.06f), s * 0.5f, s * 0.25f, p.Apply(UiTheme.Shadow));
        Star(p, Vector2.Zero, s * 0.5f, s * 0.25f, p.Apply(UiTheme.GoldEdge));
        Star(p, new Vector2(0f, s * 0.025f), s * 0.42f, s * 0.21f, p.Apply(UiTheme.Gold));
        // The lit upper half of each point, and a glint.
        Star(p, new Vector2(-s * 0.02f, s * 0.06f), s * 0.28f, s * 0.14f, p.Apply(Color.FromHex("#FFE27A")));
        p.FillRoundedRect(new Rect(-s * 0.16f, s * 0.1f, s * 0.1f, s * 0.1f), s * 0.05f, p.Apply(Color.White.WithAlpha(0.85f)));
    }

    /// <summary>A five-pointed star, point up: ten triangles from its centre.</summary>
    private static void Star(UiPainter p, Vector2 c, float outer, float inner, Color color)
    {
        Vector2 At(int k)
        {
            var angle = MathF.PI / 2f + k * MathF.PI / 5f;
            var rr = k % 2 == 0 ? outer : inner;
            return c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * rr;
        }
        for (var k = 0; k < 10; k++) p.FillTriangle(c, At(k), At(k + 1), color);
    }

    private static void Quad(UiPainter p, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        p.FillTriangle(a, b, c, color);
        p.FillTriangle(a, c, d, color);
    }
}
