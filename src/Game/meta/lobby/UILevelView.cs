using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Scriptables;

/// <summary>
/// The lobby's level path: the current level and the next ones above it, up to two passed levels below it, and the
/// progress bar that fills the ribbon from the current level down through the passed ones. On its first frame the
/// path rises into place over 1 s with an out-back ease.
/// </summary>
public sealed class UILevelView : Component
{
    public const int Start_Level = 1;
    public const int Level_Max_Display = 3;

    /// <summary>Where the slide-in starts: the path's offset below its place.</summary>
    public const int SLIDE_FROM = -640;

    public const float SLIDE_DURATION = 1f;

    public UserDataSO userData = null!;

    /// <summary>The path's area: its lower offset follows the slide, its upper offset the opposite.</summary>
    public RectTransform contentParent = null!;

    /// <summary>The current level's badge text, then the next levels'.</summary>
    public Text[] levelText = Array.Empty<Text>();

    /// <summary>The passed levels' badges, the nearest first, and their texts.</summary>
    public GameObject[] levelMinuses = Array.Empty<GameObject>();
    public Text[] levelMinusTxts = Array.Empty<Text>();

    /// <summary>The filled part of the ribbon below the current level (62 wide, 300 per passed level shown).</summary>
    public RectTransform minusProgressBar = null!;

    /// <summary>The ribbon drawn behind the badges.</summary>
    public LevelPathRibbon? ribbon;

    /// <summary>The slide's current offset.</summary>
    public int slideOffset = SLIDE_FROM;

    protected override void Start()
    {
        var level = userData.Level;
        var a = Math.Max(level, Start_Level);
        for (var i = 0; i < levelText.Length; i++) levelText[i].Value = (a + i).ToString(CultureInfo.InvariantCulture);
        a = Math.Min(a, Level_Max_Display);
        for (var j = 0; j < levelMinuses.Length; j++)
        {
            levelMinuses[j].SetActive(a - j > 1);
            var passed = level < 2 ? j : level - 1 - j;
            if (j < levelMinusTxts.Length) levelMinusTxts[j].Value = passed.ToString(CultureInfo.InvariantCulture);
        }
        minusProgressBar.SizeDelta = new Vector2(62f, 300f * a - 300f);
        if (ribbon is not null)
        {
            ribbon.currentLevel = Math.Max(level, Start_Level);
            ribbon.filledLength = minusProgressBar.SizeDelta.Y;
        }

        ApplySlide(SLIDE_FROM);
        Tweens.To(() => slideOffset, ApplySlide, 0, SLIDE_DURATION).SetEase(Ease.OutBack).SetLink(GameObject);
    }

    private void ApplySlide(int offset)
    {
        slideOffset = offset;
        if (!contentParent.Exists()) return;
        contentParent.OffsetMin = contentParent.OffsetMin with { Y = offset };
        contentParent.OffsetMax = contentParent.OffsetMax with { Y = -offset };
    }

    /// <summary>The path's sideways place of a level: it winds left and right, a quarter turn per level.</summary>
    public static float PathX(float level) => LevelPathRibbon.AMPLITUDE * MathF.Sin(level * MathF.PI * 0.5f);
}

/// <summary>
/// The winding ribbon of the level path, drawn as a band with a darker rim and a dotted middle line. The part below
/// the current level, as long as the progress bar, is filled in the passed colour.
/// </summary>
public sealed class LevelPathRibbon : Graphic
{
    public const float AMPLITUDE = 150f;
    public const float SPACING = 300f;

    public int currentLevel = 1;

    /// <summary>The current level's badge height above the ribbon rect's bottom.</summary>
    public float currentY = 900f;

    /// <summary>How far below the current level the ribbon is filled.</summary>
    public float filledLength;

    public float width = 86f;
    public Color rim = Color.FromHex("#C98650");
    public Color band = Color.FromHex("#F3E6D3");
    public Color filled = Color.FromHex("#8CC152");
    public Color filledRim = Color.FromHex("#5E9A2E");
    public Color dots = Color.FromHex("#E0C9A8");

    public LevelPathRibbon() => RaycastTarget = false;

    protected override void OnDraw(UiPainter p)
    {
        var r = p.Rect;
        var cx = r.Center.X;
        var bottom = r.Y;
        float X(float y) => cx + UILevelView.PathX(currentLevel + (y - bottom - currentY) / SPACING);
        Strip(p, bottom, r.YMax, X, width + 18f, p.Apply(rim));
        Strip(p, bottom, r.YMax, X, width, p.Apply(band));
        var fillTop = bottom + currentY;
        var fillBottom = MathF.Max(bottom, fillTop - filledLength);
        if (filledLength > 0f)
        {
            Strip(p, fillBottom, fillTop, X, width + 18f, p.Apply(filledRim));
            Strip(p, fillBottom, fillTop, X, width, p.Apply(filled));
        }
        // The dotted middle line.
        for (var y = bottom + 20f; y < r.YMax; y += 44f)
        {
            var x = X(y);
            var c = y <= fillTop && y >= fillBottom ? p.Apply(Color.White.WithAlpha(0.65f)) : p.Apply(dots);
            p.FillRoundedRect(new Rect(x - 9f, y - 9f, 18f, 18f), 9f, c);
        }
    }

    // A band of width w along x = f(y) from y0 to y1, as a strip of quads.
    private static void Strip(UiPainter p, float y0, float y1, Func<float, float> f, float w, Color color)
    {
        if (y1 <= y0) return;
        const float step = 12f;
        var prev = new Vector2(f(y0), y0);
        var prevN = Normal(f, y0) * (w * 0.5f);
        for (var y = y0 + step; ; y += step)
        {
            var yy = MathF.Min(y, y1);
            var cur = new Vector2(f(yy), yy);
            var n = Normal(f, yy) * (w * 0.5f);
            p.FillTriangle(prev - prevN, prev + prevN, cur + n, color);
            p.FillTriangle(prev - prevN, cur + n, cur - n, color);
            prev = cur;
            prevN = n;
            if (yy >= y1) break;
        }
    }

    private static Vector2 Normal(Func<float, float> f, float y)
    {
        var dx = (f(y + 1f) - f(y - 1f)) * 0.5f;
        var tangent = Vector2.Normalize(new Vector2(dx, 1f));
        return new Vector2(tangent.Y, -tangent.X);
    }
}
