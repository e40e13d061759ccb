using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// The box of a UI object inside its parent's box. Anchors are fractions of the parent's rect;
/// <see cref="AnchoredPosition"/> is where the pivot sits relative to the anchors' reference
/// point, and <see cref="SizeDelta"/> is the size minus the span of the anchors. Values are in
/// canvas units; the canvas scale turns them into pixels. The object's Transform still adds its
/// LocalScale (x, y) and its rotation about z, both applied around the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal, Vertical }

    private Canvas? _canvas;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the object scales and turns about, as a fraction of its own rect.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>A visual-only scale factor (a pressed button's squash); not seen by hit tests or layout.</summary>
    internal float VisualScale = 1f;

    /// <summary>The scroll view that uses this rect as its viewport (it then clips its children).</summary>
    internal ScrollRect? ViewportOf;

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>The rect in local space, relative to the pivot.</summary>
    public Rect Rect { get { Resolve(out var r, out _); return r; } }

    public float Width
    {
        get => Rect.Width;
        set => SetSizeWithCurrentAnchors(Axis.Horizontal, value);
    }

    public float Height
    {
        get => Rect.Height;
        set => SetSizeWithCurrentAnchors(Axis.Vertical, value);
    }

    /// <summary>Makes the rect <paramref name="size"/> long along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        var d = SizeDelta;
        if (axis == Axis.Horizontal) d.X = size - parent.X * (AnchorMax.X - AnchorMin.X);
        else d.Y = size - parent.Y * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The parent's rect, or for a root the screen (a canvas, or raw pixels).</summary>
    private Vector2 ParentSize()
    {
        var p = ParentRectTransform;
        if (p is not null && !IsRootCanvas) return p.Rect.Size;
        return new Vector2(Host.Window.Width, Host.Window.Height);
    }

    internal RectTransform? ParentRectTransform => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    internal Canvas? OwnCanvas
    {
        get
        {
            if (_canvas is null || _canvas.IsDestroyed) _canvas = GetComponent<Canvas>();
            return _canvas;
        }
    }

    private bool IsRootCanvas => OwnCanvas is { } c && c.IsRootCanvas;

    /// <summary>The root canvas this rect is drawn by, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return corners;
    }

    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for four corners", nameof(corners));
        Resolve(out var r, out var m);
        Corners(r, m, corners);
    }

    /// <summary>The screen-aligned box around the rect, in pixels, bottom-left origin.</summary>
    public Rect ScreenRect
    {
        get
        {
            Resolve(out var r, out var m);
            return ScreenBounds(r, m);
        }
    }

    /// <summary>A screen point in this rect's local space (relative to the pivot); false when the rect is squashed flat.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        Resolve(out _, out var m);
        if (!Matrix3x2.Invert(m, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>A point of this rect's local space on screen, in pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        Resolve(out _, out var m);
        return Vector2.Transform(local, m);
    }

    /// <summary>Whether a screen point falls inside the rect.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenToLocalPoint(screen, out var local) && Rect.Contains(local);

    /// <summary>The local rect and the local-to-screen matrix, walking up the parents.</summary>
    internal void Resolve(out Rect rect, out Matrix3x2 toScreen)
    {
        if (IsRootCanvas) { LayoutAsCanvas(out rect, out toScreen); return; }
        var parent = ParentRectTransform;
        if (parent is null)
        {
            // Not under a canvas: laid out directly in screen pixels.
            Layout(new Rect(0, 0, Host.Window.Width, Host.Window.Height), Matrix3x2.Identity, false, out rect, out toScreen);
            return;
        }
        parent.Resolve(out var pr, out var pm);
        Layout(pr, pm, false, out rect, out toScreen);
    }

    /// <summary>The layout step for one level: the rect inside the parent's rect, and the matrix to screen.</summary>
    internal void Layout(in Rect parentRect, in Matrix3x2 parentToScreen, bool visual, out Rect rect, out Matrix3x2 toScreen)
    {
        var aMin = parentRect.Min + parentRect.Size * AnchorMin;
        var aMax = parentRect.Min + parentRect.Size * AnchorMax;
        var span = aMax - aMin;
        var size = span + SizeDelta;
        var pivotPos = aMin + span * Pivot + AnchoredPosition;
        rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);

        var t = Transform;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        var sx = s.X; var sy = s.Y;
        if (visual) { sx *= VisualScale; sy *= VisualScale; }
        var local = Matrix3x2.CreateScale(sx, sy);
        if (q.Z != 0f)
        {
            var angle = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
            local *= Matrix3x2.CreateRotation(angle);
        }
        local *= Matrix3x2.CreateTranslation(pivotPos);
        toScreen = local * parentToScreen;
    }

    /// <summary>A root canvas covers the screen: its size is the screen over the scale factor.</summary>
    internal void LayoutAsCanvas(out Rect rect, out Matrix3x2 toScreen)
    {
        var w = (float)Host.Window.Width; var h = (float)Host.Window.Height;
        var s = OwnCanvas!.ScaleFactor;
        var size = new Vector2(w, h) / s;
        rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        toScreen = Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(Pivot.X * w, Pivot.Y * h);
    }

    internal static void Corners(in Rect r, in Matrix3x2 m, Span<Vector2> c)
    {
        c[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        c[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    internal static Rect ScreenBounds(in Rect r, in Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(r, m, c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }
}

/// <summary>Conversions between the screen, the 3D world and UI rects.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="inRect"/>'s local space (relative to its pivot) that lies over
    /// a world point: the anchored position of a child whose anchors sit at <paramref name="inRect"/>'s
    /// pivot (a centred child of a centred rect, a canvas's direct centred child).
    /// </summary>
    public static Vector2 WorldToCanvasPosition(Camera cam, Vector3 world, RectTransform inRect)
    {
        ArgumentNullException.ThrowIfNull(cam);
        ArgumentNullException.ThrowIfNull(inRect);
        var screen = cam.WorldToScreenPoint(world);
        inRect.ScreenToLocalPoint(new Vector2(screen.X, screen.Y), out var local);
        return local;
    }

    /// <summary>A screen point in a rect's local space (relative to its pivot).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local) =>
        rect.ScreenToLocalPoint(screen, out local);

    /// <summary>The anchored position that puts <paramref name="child"/>'s pivot over a screen point, whatever its anchors.</summary>
    public static Vector2 ScreenToAnchoredPosition(RectTransform child, Vector2 screen)
    {
        var parent = child.ParentRectTransform;
        if (parent is null) return screen;
        parent.Resolve(out var pr, out var pm);
        if (!Matrix3x2.Invert(pm, out var inv)) return child.AnchoredPosition;
        var inParent = Vector2.Transform(screen, inv);
        var aMin = pr.Min + pr.Size * child.AnchorMin;
        var aMax = pr.Min + pr.Size * child.AnchorMax;
        return inParent - (aMin + (aMax - aMin) * child.Pivot);
    }

    /// <summary>Whether a screen point lies inside a rect.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen) => rect.ContainsScreenPoint(screen);
}
