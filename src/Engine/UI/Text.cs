using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Where text sits in its rect.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A label: one or more lines of text laid out in its rect, optionally word-wrapped to the width
/// and shrunk until it fits. Sizes are canvas units. Not a raycast target unless asked.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private Font? _font;
    private readonly List<string> _lines = new();
    private readonly List<float> _widths = new();
    private readonly List<string> _trial = new();
    private readonly List<float> _trialWidths = new();

    // What the cached lines were made for.
    private string? _kValue;
    private Font? _kFont;
    private float _kSize, _kMin, _kWidth, _kHeight, _kSpacing, _kLineSpacing, _kPx;
    private bool _kWrap, _kShrink;
    private IRenderer? _kRenderer;

    public Text() => RaycastTarget = false;

    public string Value { get => _value; set => _value = value ?? ""; }

    public Font Font { get => _font ?? Font.Default; set => _font = value; }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    /// <summary>The smallest size <see cref="AutoShrink"/> goes down to.</summary>
    public float MinFontSize { get; set; } = 12f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>How far the outline copies are offset, in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>An outline up to this wide on screen, in pixels, is drawn in four diagonal copies; a wider one in eight.</summary>
    public const float WIDE_OUTLINE_PIXELS = 2f;

    /// <summary>Breaks lines at spaces (and inside words too long for a line) to fit the rect's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Lowers the font size (down to <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool AutoShrink { get; set; }

    /// <summary>Extra space between characters, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The size used at the last layout (smaller than <see cref="FontSize"/> after shrinking).</summary>
    public float RenderedFontSize { get; private set; }

    /// <summary>The lines of the last layout.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Set by an input field: draws a caret after the last character.</summary>
    internal bool CaretVisible;

    /// <summary>The width and height the text needs at its font size (unwrapped, or wrapped to <paramref name="wrapWidth"/>), in canvas units.</summary>
    public Vector2 GetPreferredSize(float? wrapWidth = null)
    {
        RectTransform.Resolve(out _, out var m);
        var px = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var lines = new List<string>();
        var widths = new List<float>();
        BuildLines(Host.Renderer, px, FontSize, wrapWidth is not null, wrapWidth ?? float.MaxValue, lines, widths);
        var w = 0f;
        foreach (var x in widths) w = MathF.Max(w, x);
        return new Vector2(w, BlockHeight(lines.Count, FontSize));
    }

    private float BlockHeight(int lines, float size) => lines == 0 ? 0 : size + (lines - 1) * size * LineSpacing;

    /// <summary>Lays the text out for a rect at a pixel scale, reusing the last layout when nothing changed.</summary>
    internal void Layout(IRenderer renderer, float px, Rect rect)
    {
        if (string.Equals(_kValue, _value, StringComparison.Ordinal) && ReferenceEquals(_kFont, Font) && _kSize == FontSize && _kMin == MinFontSize
            && _kWidth == rect.Width && _kHeight == rect.Height && _kSpacing == Spacing && _kLineSpacing == LineSpacing
            && _kPx == px && _kWrap == Wrap && _kShrink == AutoShrink && ReferenceEquals(_kRenderer, renderer)) return;
        _kValue = _value; _kFont = Font; _kSize = FontSize; _kMin = MinFontSize; _kWidth = rect.Width; _kHeight = rect.Height;
        _kSpacing = Spacing; _kLineSpacing = LineSpacing; _kPx = px; _kWrap = Wrap; _kShrink = AutoShrink; _kRenderer = renderer;

        var size = FontSize;
        if (AutoShrink && !Fits(renderer, px, size, rect))
        {
            var lo = MathF.Min(MinFontSize, FontSize); var hi = FontSize;
            for (var i = 0; i < 10 && hi - lo > 0.25f; i++)
            {
                var mid = (lo + hi) * 0.5f;
                if (Fits(renderer, px, mid, rect)) lo = mid; else hi = mid;
            }
            size = lo;
        }
        RenderedFontSize = size;
        BuildLines(renderer, px, size, Wrap, rect.Width, _lines, _widths);
    }

    private bool Fits(IRenderer r, float px, float size, Rect rect)
    {
        BuildLines(r, px, size, Wrap, rect.Width, _trial, _trialWidths);
        if (BlockHeight(_trial.Count, size) > rect.Height + 0.01f) return false;
        foreach (var w in _trialWidths) if (w > rect.Width + 0.01f) return false;
        return true;
    }

    private float Measure(IRenderer r, string s, float px, float size) =>
        s.Length == 0 || px <= 0 ? 0f : r.MeasureText(Font, s, size * px, Spacing * px).X / px;

    /// <summary>Splits the text into lines at line breaks and, when wrapping, at spaces to fit <paramref name="width"/>.</summary>
    private void BuildLines(IRenderer r, float px, float size, bool wrap, float width, List<string> lines, List<float> widths)
    {
        lines.Clear(); widths.Clear();
        if (_value.Length == 0) return;
        var start = 0;
        while (true)
        {
            var nl = _value.IndexOf('\n', start);
            var para = nl < 0 ? _value[start..] : _value[start..nl];
            if (para.EndsWith('\r')) para = para[..^1];
            if (!wrap) { lines.Add(para); widths.Add(Measure(r, para, px, size)); }
            else WrapParagraph(r, px, size, para, width, lines, widths);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void WrapParagraph(IRenderer r, float px, float size, string para, float width, List<string> lines, List<float> widths)
    {
        var words = para.Split(' ');
        var line = "";
        var lineW = 0f;
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            var cw = Measure(r, candidate, px, size);
            if (cw <= width || line.Length == 0 && word.Length == 0) { line = candidate; lineW = cw; continue; }
            if (line.Length > 0) { lines.Add(line); widths.Add(lineW); }
            // A word longer than the line is broken between characters.
            var rest = word;
            while (rest.Length > 1 && Measure(r, rest, px, size) > width)
            {
                var cut = 1;
                while (cut < rest.Length && Measure(r, rest[..(cut + 1)], px, size) <= width) cut++;
                lines.Add(rest[..cut]); widths.Add(Measure(r, rest[..cut], px, size));
                rest = rest[cut..];
            }
            line = rest; lineW = Measure(r, rest, px, size);
        }
        lines.Add(line); widths.Add(lineW);
    }

    protected internal override void OnDraw(UiPainter p)
    {
        var px = p.PixelsPerUnitY;
        if (px <= 1e-5f) return;
        var rect = p.Rect;
        Layout(p.Renderer, px, rect);
        var size = RenderedFontSize;
        var step = size * LineSpacing;
        var block = BlockHeight(Math.Max(1, _lines.Count), size);
        var v = (int)Alignment / 3; var h = (int)Alignment % 3;
        var top = v switch { 0 => rect.YMax, 1 => rect.Center.Y + block * 0.5f, _ => rect.Y + block };
        var color = p.Apply(Color);
        var outline = p.Apply(OutlineColor);
        outline = outline.WithAlpha(outline.A * Color.A);
        var font = Font;

        if (OutlineWidth > 0f && outline.A > 0f)
        {
            // Four copies offset along the diagonals reach OutlineWidth out to the sides, above and below, for half
            // the text of eight. A thin outline needs no more; a wider one (over WIDE_OUTLINE_PIXELS on screen) would
            // show gaps beside straight strokes, so four more copies along the axes close them.
            var d = OutlineWidth;
            var copies = d * p.PixelsPerUnitX > WIDE_OUTLINE_PIXELS ? 8 : 4;
            for (var k = 0; k < copies; k++)
            {
                var off = k < 4
                    ? new Vector2((k & 1) == 0 ? -d : d, k < 2 ? -d : d)
                    : new Vector2(k == 4 ? -d : k == 5 ? d : 0f, k == 6 ? -d : k == 7 ? d : 0f);
                for (var i = 0; i < _lines.Count; i++)
                    p.DrawTextLine(font, _lines[i], LineOrigin(rect, h, top, step, i) + off, size, Spacing, outline);
            }
        }
        for (var i = 0; i < _lines.Count; i++)
            p.DrawTextLine(font, _lines[i], LineOrigin(rect, h, top, step, i), size, Spacing, color);

        if (CaretVisible && color.A > 0f)
        {
            var last = Math.Max(0, _lines.Count - 1);
            var origin = LineOrigin(rect, h, top, step, last);
            var x = origin.X + (last < _widths.Count ? _widths[last] : 0f);
            var w = MathF.Max(size * 0.08f, 1f / p.PixelsPerUnitX);
            p.FillRect(new Rect(x + size * 0.04f, origin.Y - size, w, size), color);
        }
    }

    private Vector2 LineOrigin(Rect rect, int h, float top, float step, int i)
    {
        var w = i < _widths.Count ? _widths[i] : 0f;
        var x = h switch { 0 => rect.X, 1 => rect.Center.X - w * 0.5f, _ => rect.XMax - w };
        return new Vector2(x, top - i * step);
    }
}
