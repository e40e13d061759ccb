using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// A soft streak of light: the element's rect drawn as a band that is brightest along its middle and
/// fades to nothing at both long edges. It is cut to the rounded shape of the image it sits on (its
/// parent, or the one it is told), so it can sweep across a button face without spilling over the corners.
/// </summary>
public sealed class ShineStreak : Graphic
{
    // Brightness across the band, at even steps from one long edge to the other.
    private static readonly float[] Profile = { 0f, 0.35f, 0.85f, 1f, 0.85f, 0.35f, 0f };

    private readonly List<Vector2> _clip = new();
    private readonly List<Vector2> _polyA = new();
    private readonly List<Vector2> _polyB = new();
    private Vertex2D[] _verts = new Vertex2D[256];

    public ShineStreak()
    {
        RaycastTarget = false;
        Color = new Color(1f, 1f, 1f, 0.5f);
    }

    /// <summary>Cut the streak to a rounded image: <see cref="ClipShape"/>, or else the parent's image (true by default).</summary>
    public bool ClipToParent { get; set; } = true;

    /// <summary>The image whose rounded rect cuts the streak; the parent's image when not set.</summary>
    public Image? ClipShape { get; set; }

    protected override bool HitTest(Vector2 local, Rect rect) => false;

    protected override void OnDraw(UiPainter p)
    {
        var r = p.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var colour = p.Apply(Color);
        if (colour.A <= 0f) return;
        var hasClip = ClipToParent && BuildParentShape();

        var count = 0;
        for (var band = 0; band < Profile.Length - 1; band++)
        {
            var x0 = r.X + r.Width * band / (Profile.Length - 1);
            var x1 = r.X + r.Width * (band + 1) / (Profile.Length - 1);
            var a0 = Profile[band];
            var a1 = Profile[band + 1];
            if (a0 <= 0f && a1 <= 0f) continue;
            _polyA.Clear();
            _polyA.Add(new Vector2(x0, r.Y));
            _polyA.Add(new Vector2(x1, r.Y));
            _polyA.Add(new Vector2(x1, r.YMax));
            _polyA.Add(new Vector2(x0, r.YMax));
            var poly = hasClip ? ClipConvex(_polyA, _clip) : _polyA;
            if (poly.Count < 3) continue;
            Reserve(count + (poly.Count - 2) * 3);
            for (var i = 1; i < poly.Count - 1; i++)
            {
                _verts[count++] = Vertex(p, poly[0], x0, x1, a0, a1, colour);
                _verts[count++] = Vertex(p, poly[i], x0, x1, a0, a1, colour);
                _verts[count++] = Vertex(p, poly[i + 1], x0, x1, a0, a1, colour);
            }
        }
        if (count == 0) return;
        p.Flush();
        p.Renderer.DrawTriangles2D(new ReadOnlySpan<Vertex2D>(_verts, 0, count), null);
    }

    private static Vertex2D Vertex(UiPainter p, Vector2 local, float x0, float x1, float a0, float a1, Color colour)
    {
        var t = x1 > x0 ? MathX.Clamp01((local.X - x0) / (x1 - x0)) : 0f;
        var a = MathX.LerpUnclamped(a0, a1, t);
        return new Vertex2D(p.ToScreen(local), Vector2.Zero, colour.WithAlpha(colour.A * a));
    }

    private void Reserve(int n)
    {
        if (_verts.Length < n) Array.Resize(ref _verts, Math.Max(n, _verts.Length * 2));
    }

    /// <summary>The clipping image's rounded rect, in this element's local space, counter-clockwise.</summary>
    private bool BuildParentShape()
    {
        _clip.Clear();
        var shape = ClipShape is { IsDestroyed: false } own ? own.GameObject : Transform.Parent?.GameObject;
        var prt = shape?.GetComponent<RectTransform>();
        if (prt is null) return false;
        var pr = prt.Rect;
        if (pr.Width <= 0 || pr.Height <= 0) return false;
        var radius = shape!.GetComponent<Image>()?.CornerRadius ?? 0f;
        radius = MathX.Clamp(radius, 0f, MathF.Min(pr.Width, pr.Height) * 0.5f);
        const int segments = 8;
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(pr.X + radius, pr.Y + radius);          // bottom left
        centres[1] = new Vector2(pr.XMax - radius, pr.Y + radius);       // bottom right
        centres[2] = new Vector2(pr.XMax - radius, pr.YMax - radius);    // top right
        centres[3] = new Vector2(pr.X + radius, pr.YMax - radius);       // top left
        var rt = RectTransform;
        for (var c = 0; c < 4; c++)
        {
            var start = MathF.PI + c * MathF.PI * 0.5f;
            for (var i = 0; i <= segments; i++)
            {
                var a = start + i * MathF.PI * 0.5f / segments;
                var q = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                if (!rt.ScreenToLocalPoint(prt.LocalToScreen(q), out var local)) return false;
                _clip.Add(local);
                if (radius <= 0f) break;
            }
        }
        // Mirroring (a negative scale) turns the winding around; keep it counter-clockwise.
        if (SignedArea(_clip) < 0f) _clip.Reverse();
        return _clip.Count >= 3;
    }

    /// <summary>Cuts a convex polygon by a convex, counter-clockwise one.</summary>
    private List<Vector2> ClipConvex(List<Vector2> subject, List<Vector2> clip)
    {
        var input = _polyB;
        var output = subject;
        for (var e = 0; e < clip.Count && output.Count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Count];
            (input, output) = (output, input);
            output.Clear();
            for (var i = 0; i < input.Count; i++)
            {
                var cur = input[i];
                var prev = input[(i + input.Count - 1) % input.Count];
                var curIn = Side(a, b, cur) >= 0f;
                var prevIn = Side(a, b, prev) >= 0f;
                if (curIn)
                {
                    if (!prevIn) output.Add(Intersect(a, b, prev, cur));
                    output.Add(cur);
                }
                else if (prevIn) output.Add(Intersect(a, b, prev, cur));
            }
        }
        return output;
    }

    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector2 Intersect(Vector2 a, Vector2 b, Vector2 p, Vector2 q)
    {
        var sp = Side(a, b, p);
        var sq = Side(a, b, q);
        var t = sp - sq == 0f ? 0f : sp / (sp - sq);
        return p + (q - p) * t;
    }

    private static float SignedArea(List<Vector2> poly)
    {
        var area = 0f;
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }
}
