using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>How much of a shape an image shows.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Default is the left for horizontal fills, the bottom for vertical ones and the top for radial ones.</summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

/// <summary>
/// Turns UI shapes into triangles and hands them to the renderer, batching consecutive shapes
/// that share a texture. Shapes are given in the local space of the element being drawn (canvas
/// units relative to its pivot); the painter maps them to screen pixels.
/// </summary>
public sealed class UiPainter
{
    private Vertex2D[] _verts = new Vertex2D[2048];
    private int _count;
    private Texture? _texture;
    private IRenderer? _renderer;
    private Vector2[] _polyA = new Vector2[512];
    private Vector2[] _polyB = new Vector2[512];
    private Vector2[] _shape = new Vector2[512];
    private Vector2[] _ringOuter = new Vector2[512];
    private Vector2[] _ringInner = new Vector2[512];
    private Matrix3x2 _m = Matrix3x2.Identity;

    internal UiPainter() { }

    /// <summary>The local rect of the element being drawn.</summary>
    public Rect Rect { get; private set; }

    public Matrix3x2 LocalToScreen => _m;

    /// <summary>The alpha of the CanvasGroups above the element.</summary>
    public float GroupAlpha { get; private set; } = 1f;

    /// <summary>The colour the element's selectable state multiplies in (white when none).</summary>
    public Color Tint { get; private set; } = Color.White;

    /// <summary>Screen pixels per local unit along x and y.</summary>
    public float PixelsPerUnitX { get; private set; } = 1f;
    public float PixelsPerUnitY { get; private set; } = 1f;

    /// <summary>Counter-clockwise rotation of the element on screen, in degrees.</summary>
    public float RotationDegrees { get; private set; }

    public IRenderer Renderer => _renderer ?? throw new InvalidOperationException("The painter is not drawing");

    /// <summary>A colour with the state tint and the group alpha folded in.</summary>
    public Color Apply(Color c) => new(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A * GroupAlpha);

    internal void BeginFrame(IRenderer renderer)
    {
        _renderer = renderer;
        _count = 0;
        _texture = null;
    }

    /// <summary>Sends what is drawn from here on to <paramref name="renderer"/> (after handing on what is batched).</summary>
    internal void Redirect(IRenderer renderer)
    {
        Flush();
        _renderer = renderer;
    }

    internal void EndFrame()
    {
        Flush();
        _renderer = null;
    }

    internal void SetElement(in Rect rect, in Matrix3x2 toScreen, float groupAlpha, Color tint)
    {
        Rect = rect;
        _m = toScreen;
        GroupAlpha = groupAlpha;
        Tint = tint;
        PixelsPerUnitX = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
        PixelsPerUnitY = MathF.Sqrt(toScreen.M21 * toScreen.M21 + toScreen.M22 * toScreen.M22);
        RotationDegrees = MathF.Atan2(toScreen.M12, toScreen.M11) * MathX.Rad2Deg;
    }

    /// <summary>Sends the batched triangles to the renderer.</summary>
    public void Flush()
    {
        if (_count > 0 && _renderer is not null) _renderer.DrawTriangles2D(new ReadOnlySpan<Vertex2D>(_verts, 0, _count), _texture);
        _count = 0;
    }

    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, _m);

    // ---- public shapes ----

    public void FillRect(Rect r, Color color) => FillRoundedRect(r, 0f, color, color);

    public void FillRoundedRect(Rect r, float radius, Color color) => FillRoundedRect(r, radius, color, color);

    /// <summary>A rounded rectangle with a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public void FillRoundedRect(Rect r, float radius, Color top, Color bottom) =>
        FillShape(r, radius, top, bottom, null, FillMethod.Horizontal, FillOrigin.Default, 1f, true);

    /// <summary>One triangle in local space.</summary>
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        UseTexture(null);
        Reserve(3);
        _verts[_count++] = new Vertex2D(ToScreen(a), Vector2.Zero, color);
        _verts[_count++] = new Vertex2D(ToScreen(b), Vector2.Zero, color);
        _verts[_count++] = new Vertex2D(ToScreen(c), Vector2.Zero, color);
    }

    /// <summary>
    /// A rounded rectangle, optionally textured by a sprite over the whole rect, cut by a fill
    /// (a share of the width, of the height, or of a turn about the centre).
    /// </summary>
    public void FillShape(Rect r, float radius, Color top, Color bottom, Sprite? sprite,
        FillMethod method, FillOrigin origin, float amount, bool clockwise)
    {
        if (r.Width <= 0 || r.Height <= 0 || amount <= 0f) return;
        if (top.A <= 0f && bottom.A <= 0f) return;
        radius = ClampRadius(r, radius);
        var n = radius > 0 ? CornerSegments(radius) : 0;
        var count = BuildRoundedRect(r, radius, n, ref _polyA, radius > 0);
        UseTexture(sprite?.Texture);
        var style = new Style(r, top, bottom, sprite);
        amount = MathF.Min(amount, 1f);
        if (amount >= 1f) { EmitFan(_polyA, count, style); return; }

        switch (method)
        {
            case FillMethod.Horizontal:
                if (origin == FillOrigin.Right) count = Clip(ref _polyA, count, new Vector2(1, 0), r.XMax - r.Width * amount);
                else count = Clip(ref _polyA, count, new Vector2(1, 0), r.X + r.Width * amount, flip: true);
                EmitFan(_polyA, count, style);
                break;
            case FillMethod.Vertical:
                if (origin == FillOrigin.Top) count = Clip(ref _polyA, count, new Vector2(0, 1), r.YMax - r.Height * amount);
                else count = Clip(ref _polyA, count, new Vector2(0, 1), r.Y + r.Height * amount, flip: true);
                EmitFan(_polyA, count, style);
                break;
            default:
                EmitRadial(r, count, amount, origin, clockwise, style);
                break;
        }
    }

    /// <summary>A border of <paramref name="width"/> drawn inside the edge of a rounded rectangle.</summary>
    public void StrokeRoundedRect(Rect r, float radius, float width, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0 || width <= 0 || color.A <= 0) return;
        radius = ClampRadius(r, radius);
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) * 0.5f);
        var n = CornerSegments(radius);
        var inner = Inset(r, width);
        var c1 = BuildRoundedRect(r, radius, n, ref _ringOuter, true);
        BuildRoundedRect(inner, MathF.Max(0f, radius - width), n, ref _ringInner, true);
        UseTexture(null);
        EmitRing(c1, color, color);
    }

    /// <summary>
    /// A soft-edged rounded rectangle (a drop shadow): solid inside, fading out over <paramref name="softness"/> across the edge.
    /// <paramref name="coveredBy"/> (with its corner radius) is an opaque rounded rectangle that is drawn over the shadow
    /// straight after it, such as the shape that casts it: the part of the shadow it hides is left out, so those pixels
    /// are not filled twice.
    /// </summary>
    public void SoftRoundedRect(Rect r, float radius, float softness, Color color, Rect? coveredBy = null, float coveredRadius = 0f)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0) return;
        radius = ClampRadius(r, radius);
        if (softness <= 0) { FillRoundedRect(r, radius, color); return; }
        var half = softness * 0.5f;
        var maxInset = MathF.Min(r.Width, r.Height) * 0.5f;
        var inset = MathF.Min(half, maxInset);
        var core = Inset(r, inset);
        var outer = Inset(r, -half);
        var outerRadius = radius + half;
        var coreRadius = MathF.Max(0f, radius - inset);
        // The edge is a ramp several pixels wide: its corners need less precision than a hard edge's.
        var n = CornerSegments(outerRadius, SoftTolerancePx);
        var c1 = BuildRoundedRect(outer, outerRadius, n, ref _ringOuter, true);
        BuildRoundedRect(core, coreRadius, n, ref _ringInner, true);
        Span<Rect> hidden = stackalloc Rect[3];
        var hiddenCount = coveredBy is { } cover ? HiddenParts(cover, coveredRadius, hidden) : 0;
        hidden = hidden[..hiddenCount];
        UseTexture(null);
        EmitRing(c1, color.WithAlpha(0f), color, hidden);
        EmitSolidRoundedRect(core, coreRadius, n, color, hidden);
    }

    /// <summary>How far a soft edge's corner chords may stray from the arc, in pixels.</summary>
    private const float SoftTolerancePx = 1f;

    /// <summary>
    /// Axis-aligned rects that an opaque rounded rect surely covers: its cross (the rect less the corners, both ways) and
    /// the rect that touches its corner arcs at 45°; each pulled in by a pixel so that no pixel on its edge is left out.
    /// </summary>
    private int HiddenParts(Rect cover, float radius, Span<Rect> dst)
    {
        radius = ClampRadius(cover, radius);
        var mx = 1f / MathF.Max(PixelsPerUnitX, 1e-5f);
        var my = 1f / MathF.Max(PixelsPerUnitY, 1e-5f);
        var k = 0;
        void Add(Span<Rect> d, float x0, float y0, float x1, float y1)
        {
            x0 += mx; x1 -= mx; y0 += my; y1 -= my;
            if (x1 > x0 && y1 > y0) d[k++] = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        if (radius <= 0f) { Add(dst, cover.X, cover.Y, cover.XMax, cover.YMax); return k; }
        Add(dst, cover.X + radius, cover.Y, cover.XMax - radius, cover.YMax);
        Add(dst, cover.X, cover.Y + radius, cover.XMax, cover.YMax - radius);
        var d45 = radius * (1f - MathF.Sqrt(0.5f));
        Add(dst, cover.X + d45, cover.Y + d45, cover.XMax - d45, cover.YMax - d45);
        return k;
    }

    private static bool Inside(ReadOnlySpan<Rect> hidden, Vector2 a, Vector2 b, Vector2 c)
    {
        foreach (var h in hidden)
            if (h.Contains(a) && h.Contains(b) && h.Contains(c)) return true;
        return false;
    }

    /// <summary>
    /// A one-colour rounded rect in fat pieces (a cross of two rects and a fan about each corner's centre, rather than
    /// slivers fanned from one point of the outline), leaving out what lies in <paramref name="hidden"/>.
    /// The corner arcs are the points of <see cref="_ringInner"/>, as <see cref="BuildRoundedRect"/> made them for <paramref name="r"/>.
    /// </summary>
    private void EmitSolidRoundedRect(in Rect r, float radius, int n, Color color, ReadOnlySpan<Rect> hidden)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0f) { EmitRectOutside(r, color, hidden); return; }
        EmitRectOutside(new Rect(r.X + radius, r.Y, r.Width - 2 * radius, r.Height), color, hidden);
        EmitRectOutside(new Rect(r.X, r.Y + radius, radius, r.Height - 2 * radius), color, hidden);
        EmitRectOutside(new Rect(r.XMax - radius, r.Y + radius, radius, r.Height - 2 * radius), color, hidden);
        n = Math.Max(n, 1);
        Span<Vector2> centers = stackalloc Vector2[4];
        centers[0] = new Vector2(r.XMax - radius, r.Y + radius);
        centers[1] = new Vector2(r.XMax - radius, r.YMax - radius);
        centers[2] = new Vector2(r.X + radius, r.YMax - radius);
        centers[3] = new Vector2(r.X + radius, r.Y + radius);
        Reserve(4 * n * 3);
        for (var corner = 0; corner < 4; corner++)
        {
            var c = centers[corner];
            var first = corner * (n + 1);
            for (var i = 0; i < n; i++)
            {
                var a = _ringInner[first + i]; var b = _ringInner[first + i + 1];
                if (Inside(hidden, c, a, b)) continue;
                _verts[_count++] = new Vertex2D(ToScreen(c), Vector2.Zero, color);
                _verts[_count++] = new Vertex2D(ToScreen(a), Vector2.Zero, color);
                _verts[_count++] = new Vertex2D(ToScreen(b), Vector2.Zero, color);
            }
        }
    }

    /// <summary>The part of a rect outside every rect of <paramref name="hidden"/>, as a few rects.</summary>
    private void EmitRectOutside(Rect r, Color color, ReadOnlySpan<Rect> hidden)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (hidden.IsEmpty) { EmitQuad(r, color); return; }
        var h = hidden[0];
        var rest = hidden[1..];
        var x0 = MathF.Max(r.X, h.X); var x1 = MathF.Min(r.XMax, h.XMax);
        var y0 = MathF.Max(r.Y, h.Y); var y1 = MathF.Min(r.YMax, h.YMax);
        if (x1 <= x0 || y1 <= y0) { EmitRectOutside(r, color, rest); return; }
        // Below and above the overlap across the whole width, then left and right of it beside the overlap.
        EmitRectOutside(new Rect(r.X, r.Y, r.Width, y0 - r.Y), color, rest);
        EmitRectOutside(new Rect(r.X, y1, r.Width, r.YMax - y1), color, rest);
        EmitRectOutside(new Rect(r.X, y0, x0 - r.X, y1 - y0), color, rest);
        EmitRectOutside(new Rect(x1, y0, r.XMax - x1, y1 - y0), color, rest);
    }

    private void EmitQuad(in Rect r, Color color)
    {
        Reserve(6);
        var a = new Vertex2D(ToScreen(new Vector2(r.X, r.Y)), Vector2.Zero, color);
        var b = new Vertex2D(ToScreen(new Vector2(r.XMax, r.Y)), Vector2.Zero, color);
        var c = new Vertex2D(ToScreen(new Vector2(r.XMax, r.YMax)), Vector2.Zero, color);
        var d = new Vertex2D(ToScreen(new Vector2(r.X, r.YMax)), Vector2.Zero, color);
        _verts[_count++] = a; _verts[_count++] = b; _verts[_count++] = c;
        _verts[_count++] = a; _verts[_count++] = c; _verts[_count++] = d;
    }

    // ---- text ----

    /// <summary>One line of text whose box's top-left corner is at a local point; sizes in local units.</summary>
    public void DrawTextLine(Font font, string text, Vector2 localTopLeft, float size, float spacing, Color color)
    {
        if (color.A <= 0f || text.Length == 0) return;
        Flush();
        var p = ToScreen(localTopLeft);
        var rot = RotationDegrees;
        if (MathF.Abs(rot) < 0.01f) { p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y)); rot = 0f; }
        Renderer.DrawText2D(font, text, p, size * PixelsPerUnitY, spacing * PixelsPerUnitX, rot, color);
    }

    // ---- geometry ----

    private readonly record struct Style(Rect Bounds, Color Top, Color Bottom, Sprite? Sprite);

    private static float ClampRadius(in Rect r, float radius) =>
        MathX.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) * 0.5f);

    private static Rect Inset(in Rect r, float d)
    {
        var w = MathF.Max(0f, r.Width - 2 * d); var h = MathF.Max(0f, r.Height - 2 * d);
        return new Rect(r.Center.X - w * 0.5f, r.Center.Y - h * 0.5f, w, h);
    }

    /// <summary>Segments per quarter circle so that no chord strays more than <paramref name="tolerancePx"/> (a quarter pixel) from the arc.</summary>
    private int CornerSegments(float radius, float tolerancePx = 0.25f)
    {
        var px = radius * MathF.Max(PixelsPerUnitX, PixelsPerUnitY);
        if (px <= 0.5f) return 1;
        var step = 2f * MathF.Acos(MathF.Max(-1f, 1f - tolerancePx / px));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI * 0.5f / step), 2, 64);
    }

    /// <summary>The outline of a rounded rect, counter-clockwise from the bottom-right corner.</summary>
    private static int BuildRoundedRect(in Rect r, float radius, int n, ref Vector2[] dst, bool fixedCount)
    {
        if (radius <= 0 && !fixedCount)
        {
            Ensure(ref dst, 4);
            dst[0] = new Vector2(r.XMax, r.Y); dst[1] = new Vector2(r.XMax, r.YMax);
            dst[2] = new Vector2(r.X, r.YMax); dst[3] = new Vector2(r.X, r.Y);
            return 4;
        }
        n = Math.Max(n, 1);
        Ensure(ref dst, 4 * (n + 1));
        var k = 0;
        Span<Vector2> centers = stackalloc Vector2[4];
        centers[0] = new Vector2(r.XMax - radius, r.Y + radius);
        centers[1] = new Vector2(r.XMax - radius, r.YMax - radius);
        centers[2] = new Vector2(r.X + radius, r.YMax - radius);
        centers[3] = new Vector2(r.X + radius, r.Y + radius);
        for (var corner = 0; corner < 4; corner++)
        {
            var start = -MathF.PI * 0.5f + corner * MathF.PI * 0.5f;
            for (var i = 0; i <= n; i++)
            {
                var a = start + MathF.PI * 0.5f * i / n;
                dst[k++] = centers[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return k;
    }

    private static void Ensure(ref Vector2[] a, int n)
    {
        if (a.Length < n) Array.Resize(ref a, Math.Max(n, a.Length * 2));
    }

    /// <summary>Keeps the part of a convex polygon where dot(normal, p) ≥ d (or ≤ d with <paramref name="flip"/>).</summary>
    private int Clip(ref Vector2[] poly, int count, Vector2 normal, float d, bool flip = false)
    {
        if (flip) { normal = -normal; d = -d; }
        Ensure(ref _polyB, count + 4);
        var m = 0;
        for (var i = 0; i < count; i++)
        {
            var cur = poly[i];
            var prev = poly[(i + count - 1) % count];
            var dc = Vector2.Dot(normal, cur) - d;
            var dp = Vector2.Dot(normal, prev) - d;
            if (dc >= 0)
            {
                if (dp < 0) _polyB[m++] = prev + (cur - prev) * (dp / (dp - dc));
                _polyB[m++] = cur;
            }
            else if (dp >= 0) _polyB[m++] = prev + (cur - prev) * (dp / (dp - dc));
        }
        (poly, _polyB) = (_polyB, poly);
        return m;
    }

    /// <summary>A pie cut of the shape: wedges of at most a quarter turn each, each a convex piece.</summary>
    private void EmitRadial(in Rect r, int count, float amount, FillOrigin origin, bool clockwise, in Style style)
    {
        var startDeg = origin switch { FillOrigin.Right => 0f, FillOrigin.Bottom => 270f, FillOrigin.Left => 180f, _ => 90f };
        var sweep = 360f * amount;
        // Work counter-clockwise from lo to hi.
        var lo = clockwise ? startDeg - sweep : startDeg;
        var hi = clockwise ? startDeg : startDeg + sweep;
        var c = r.Center;
        Ensure(ref _polyB, count + 8);
        Ensure(ref _shape, count);
        Array.Copy(_polyA, _shape, count);
        for (var a0 = lo; a0 < hi - 1e-4f; a0 += 90f)
        {
            var a1 = MathF.Min(a0 + 90f, hi);
            Array.Copy(_shape, _polyA, count);
            var t0 = a0 * MathX.Deg2Rad; var t1 = a1 * MathX.Deg2Rad;
            // Left of the ray at a0, right of the ray at a1.
            var n0 = new Vector2(-MathF.Sin(t0), MathF.Cos(t0));
            var n1 = new Vector2(MathF.Sin(t1), -MathF.Cos(t1));
            var k = Clip(ref _polyA, count, n0, Vector2.Dot(n0, c));
            k = Clip(ref _polyA, k, n1, Vector2.Dot(n1, c));
            EmitFan(_polyA, k, style);
        }
    }

    private void Reserve(int n)
    {
        if (_count + n > _verts.Length) Array.Resize(ref _verts, Math.Max(_count + n, _verts.Length * 2));
    }

    private void UseTexture(Texture? t)
    {
        if (!ReferenceEquals(t, _texture)) { Flush(); _texture = t; }
    }

    private Vertex2D Vert(Vector2 p, in Style s)
    {
        var b = s.Bounds;
        var v = b.Height > 0 ? (p.Y - b.Y) / b.Height : 0f;
        var color = s.Top == s.Bottom ? s.Top : Color.LerpUnclamped(s.Bottom, s.Top, v);
        var uv = Vector2.Zero;
        if (s.Sprite is { } sp)
        {
            var u = b.Width > 0 ? (p.X - b.X) / b.Width : 0f;
            var reg = sp.Region;
            uv = new Vector2((reg.X + u * reg.Width) / sp.Texture.Width, (reg.Y + (1f - v) * reg.Height) / sp.Texture.Height);
        }
        return new Vertex2D(ToScreen(p), uv, color);
    }

    private void EmitFan(Vector2[] poly, int count, in Style style)
    {
        if (count < 3) return;
        Reserve((count - 2) * 3);
        var first = Vert(poly[0], style);
        var prev = Vert(poly[1], style);
        for (var i = 2; i < count; i++)
        {
            var cur = Vert(poly[i], style);
            _verts[_count++] = first;
            _verts[_count++] = prev;
            _verts[_count++] = cur;
            prev = cur;
        }
    }

    /// <summary>
    /// Quads between the outline in <see cref="_ringOuter"/> and the one in <see cref="_ringInner"/> (same point count),
    /// but for the triangles that lie in one of <paramref name="hidden"/>.
    /// </summary>
    private void EmitRing(int count, Color outer, Color inner, ReadOnlySpan<Rect> hidden = default)
    {
        Reserve(count * 6);
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            var o0 = new Vertex2D(ToScreen(_ringOuter[i]), Vector2.Zero, outer);
            var o1 = new Vertex2D(ToScreen(_ringOuter[j]), Vector2.Zero, outer);
            var i0 = new Vertex2D(ToScreen(_ringInner[i]), Vector2.Zero, inner);
            var i1 = new Vertex2D(ToScreen(_ringInner[j]), Vector2.Zero, inner);
            if (hidden.IsEmpty || !Inside(hidden, _ringOuter[i], _ringOuter[j], _ringInner[j]))
            {
                _verts[_count++] = o0; _verts[_count++] = o1; _verts[_count++] = i1;
            }
            if (hidden.IsEmpty || !Inside(hidden, _ringOuter[i], _ringInner[j], _ringInner[i]))
            {
                _verts[_count++] = o0; _verts[_count++] = i1; _verts[_count++] = i0;
            }
        }
    }
}
