using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// Routes the pointer to UI elements before the 3D scene sees it, and draws the canvases.
/// Each frame it finds the top-most raycast target under the pointer (canvases by sort order,
/// then reverse drawing order), sends enter/exit, down/up/click, drag and wheel events to the
/// first object up the hierarchy that handles them, and afterwards draws every canvas.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newChain = new();
    private readonly PointerEventData _data = new();
    private readonly UiPainter _painter = new();
    private bool _pressActive;
    private bool _touchOverUi;
    private Rect _clip;
    private bool _hasClip;

    internal UiSystem(EngineHost host) => Host = host;

    internal EngineHost Host { get; }

    /// <summary>
    /// True while the pointer is over a raycast target, and for the whole of a touch that began
    /// over one (up to and including its release frame): the 3D board must then ignore the pointer.
    /// </summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>True from the press to the release of a touch that began over the UI.</summary>
    public bool TouchBeganOverUi => _touchOverUi;

    /// <summary>The raycast target under the pointer this frame.</summary>
    public GameObject? HoveredObject { get; private set; }

    /// <summary>The object that took the current press, until release (or until a drag elsewhere takes the touch).</summary>
    public GameObject? PressedObject => _data.PressedObject;

    /// <summary>The object receiving the current drag.</summary>
    public GameObject? DraggedObject => _data.IsDragging ? _data.DragObject : null;

    /// <summary>The input field that takes typing, if any.</summary>
    public InputField? FocusedField { get; internal set; }

    /// <summary>How far (pixels) a pressed pointer moves before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer as the handlers saw it last.</summary>
    public PointerEventData PointerData => _data;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>Whether a raycast target lies under a screen point.</summary>
    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) is not null;

    /// <summary>The top-most raycast target under a screen point.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        SortCanvases();
        for (var i = _sorted.Count - 1; i >= 0; i--)
        {
            var c = _sorted[i];
            c.RectTransform.LayoutAsCanvas(out var rect, out var m);
            var hit = RaycastChildren(c.Transform, rect, m, screen, true);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Root canvases by sort order, ties in the order they were turned on.</summary>
    private void SortCanvases()
    {
        _sorted.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) _sorted.Add(c);
        for (var i = 1; i < _sorted.Count; i++)
        {
            var x = _sorted[i]; var j = i - 1;
            while (j >= 0 && _sorted[j].SortOrder > x.SortOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
    }

    private readonly struct NodeInfo
    {
        public readonly RectTransform? Rect;
        public readonly bool Clips;
        public readonly float Alpha;
        public readonly bool Blocks;
        public readonly bool ShowOwnGraphics;

        public NodeInfo(RectTransform? rect, bool clips, float alpha, bool blocks, bool showOwn)
        {
            Rect = rect; Clips = clips; Alpha = alpha; Blocks = blocks; ShowOwnGraphics = showOwn;
        }
    }

    /// <summary>What a node's components say about drawing and hitting: its rect, clipping, group alpha and blocking.</summary>
    private static NodeInfo Inspect(GameObject go, float alpha, bool blocks)
    {
        RectTransform? rt = null;
        var clips = false;
        var showOwn = true;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup { Enabled: true } g:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; blocks &= g.BlocksRaycasts; }
                    break;
                case RectMask { Enabled: true } m:
                    clips = true;
                    if (m is Mask { ShowMaskGraphic: false }) showOwn = false;
                    break;
                case ScrollRect { Enabled: true } s when s.Viewport is null:
                    clips = true;
                    break;
            }
        }
        if (rt?.ViewportOf is { IsActiveAndEnabled: true }) clips = true;
        return new NodeInfo(rt, clips, alpha, blocks, showOwn);
    }

    private Graphic? RaycastChildren(Transform t, in Rect rect, in Matrix3x2 m, Vector2 screen, bool blocks)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var info = Inspect(go, 1f, blocks);
        if (info.Rect is null) return null;
        var invertible = Matrix3x2.Invert(m, out var inv);
        var local = invertible ? Vector2.Transform(screen, inv) : Vector2.Zero;
        if (!info.Clips || invertible && rect.Contains(local))
        {
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i);
                var crt = child.GameObject.GetComponent<RectTransform>();
                if (crt is null || !child.GameObject.ActiveSelf) continue;
                crt.Layout(rect, m, false, out var cr, out var cm);
                var hit = RaycastChildren(child, cr, cm, screen, info.Blocks);
                if (hit is not null) return hit;
            }
        }
        if (!info.Blocks || !invertible) return null;
        var comps = go.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { RaycastTarget: true } g && g.Enabled && !g.IsDestroyed && g.HitTest(local, rect))
                return g;
        return null;
    }

    // ---------------- input ----------------

    internal void ProcessInput()
    {
        var input = Host.Input;
        var pos = input.PointerPosition;
        var hit = Raycast(pos)?.GameObject;
        _data.Position = pos;
        _data.Delta = input.PointerDelta;
        _data.HitObject = hit;
        _data.ScrollDelta = new Vector2(0f, input.Wheel);
        HoveredObject = hit;

        UpdateHover(hit);

        if (input.PointerPressed) Press(hit);

        if (_pressActive && input.PointerHeld) Drag(pos);

        var releasedThisFrame = false;
        if (_pressActive && input.PointerReleased)
        {
            Release(hit, input.CurrentTouch?.Phase == TouchPhase.Canceled);
            releasedThisFrame = true;
        }
        else if (_pressActive && !input.PointerHeld)
        {
            // The press ended without a release we saw (the object was disabled or the like).
            Release(null, true);
            releasedThisFrame = true;
        }

        if (input.Wheel != 0f && hit is not null)
        {
            var target = FindHandler<IScrollHandler>(hit);
            if (target is not null) Send<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
        }

        PointerOverUi = hit is not null || _touchOverUi;
        if (releasedThisFrame) _touchOverUi = false;
    }

    private void UpdateHover(GameObject? hit)
    {
        _newChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) _newChain.Add(t.GameObject);
        for (var i = 0; i < _hoverChain.Count; i++)
        {
            var old = _hoverChain[i];
            if (!_newChain.Contains(old) && old.Exists())
                Send<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        }
        for (var i = _newChain.Count - 1; i >= 0; i--)
        {
            var now = _newChain[i];
            if (!_hoverChain.Contains(now))
                Send<IPointerEnterHandler>(now, static (h, d) => h.OnPointerEnter(d));
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
    }

    private void Press(GameObject? hit)
    {
        _pressActive = true;
        _touchOverUi = hit is not null;
        _data.PressPosition = _data.Position;
        _data.EligibleForClick = true;
        _data.IsDragging = false;
        _data.PressedObject = null;
        _data.DragObject = null;

        if (FocusedField is { } field && (hit is null || !hit.Transform.IsChildOf(field.Transform)))
            field.Unfocus();
        if (hit is null) return;

        var down = FindHandler<IPointerDownHandler>(hit);
        if (down is not null) Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        _data.PressedObject = down ?? FindHandler<IPointerClickHandler>(hit);
        _data.DragObject = FindHandler<IDragHandler>(hit);
        if (_data.DragObject is { } drag)
            Send<IInitializePotentialDragHandler>(drag, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(Vector2 pos)
    {
        var drag = _data.DragObject;
        if (drag is null) return;
        if (!drag.Exists() || !drag.ActiveInHierarchy) { _data.DragObject = null; _data.IsDragging = false; return; }
        if (!_data.IsDragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
        {
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
            _data.IsDragging = true;
            if (_data.PressedObject is { } pressed && pressed != drag)
            {
                // Another object takes the touch: the pressed one lets go and will not click.
                if (pressed.Exists()) Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
                _data.EligibleForClick = false;
                _data.PressedObject = null;
            }
        }
        if (_data.IsDragging && _data.Delta != Vector2.Zero)
            Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject? hit, bool canceled)
    {
        var pressed = _data.PressedObject;
        if (pressed is not null && pressed.Exists())
        {
            Send<IPointerUpHandler>(pressed, static (h, d) => h.OnPointerUp(d));
            var clickTarget = hit is null ? null : FindHandler<IPointerClickHandler>(hit);
            if (!canceled && _data.EligibleForClick && clickTarget == pressed && pressed.ActiveInHierarchy)
                Send<IPointerClickHandler>(pressed, static (h, d) => h.OnPointerClick(d));
        }
        if (_data.IsDragging && _data.DragObject is { } drag && drag.Exists())
            Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        _data.PressedObject = null;
        _data.DragObject = null;
        _data.IsDragging = false;
        _data.EligibleForClick = false;
        _pressActive = false;
    }

    /// <summary>The first object from <paramref name="go"/> up that has an enabled handler of type T.</summary>
    internal static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of type T on one object; a failing handler is logged and the rest still run.</summary>
    private void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].IsActiveAndEnabled) continue;
            var c = comps[i];
            Host.SafeCall(() => call(handler, _data), c, typeof(T).Name);
        }
    }

    // ---------------- drawing ----------------

    private bool _recordingGroup;

    internal void Draw(IRenderer renderer)
    {
        SortCanvases();
        if (_sorted.Count == 0) return;
        _painter.BeginFrame(renderer);
        _hasClip = false;
        try
        {
            foreach (var c in _sorted)
            {
                c.RectTransform.LayoutAsCanvas(out var rect, out var m);
                DrawNode(renderer, c.Transform, rect, m, 1f);
            }
        }
        finally { _painter.EndFrame(); }
    }

    private void DrawNode(IRenderer renderer, Transform t, in Rect rect, in Matrix3x2 m, float parentAlpha)
    {
        var go = t.GameObject;
        // A cached group is drawn into a recording, then shown from its kept picture, or drawn anew when that changed.
        if (!_recordingGroup && go.GetComponent<CachedGroup>() is { Enabled: true } cache && renderer.SupportsLayers)
        {
            _painter.Redirect(cache.BeginRecording(renderer));
            _recordingGroup = true;
            try { DrawNode(_painter.Renderer, t, rect, m, parentAlpha); }
            finally
            {
                _recordingGroup = false;
                _painter.Redirect(renderer);
            }
            cache.Present(renderer);
            return;
        }

        var info = Inspect(go, parentAlpha, true);
        if (info.Alpha <= 0f) return;

        if (info.ShowOwnGraphics)
        {
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                if (g.Color.A * g.Tint.A <= 0f) continue;
                if (_hasClip && !Overlaps(RectTransform.ScreenBounds(g.DrawBounds(rect), m), _clip)) continue;
                _painter.SetElement(rect, m, info.Alpha, g.Tint);
                try { g.OnDraw(_painter); }
                catch (Exception e) { Log.Error($"Drawing {g} failed: {e}"); }
            }
        }

        var hadClip = _hasClip;
        var oldClip = _clip;
        if (info.Clips)
        {
            var bounds = RectTransform.ScreenBounds(rect, m);
            var clip = _hasClip ? Intersect(_clip, bounds) : bounds;
            if (clip.Width <= 0 || clip.Height <= 0) return;
            _painter.Flush();
            renderer.PushClip(clip);
            _clip = clip;
            _hasClip = true;
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var cgo = child.GameObject;
            if (!cgo.ActiveSelf || cgo.IsDestroyed) continue;
            var crt = cgo.GetComponent<RectTransform>();
            if (crt is null) continue;
            crt.Layout(rect, m, true, out var cr, out var cm);
            DrawNode(renderer, child, cr, cm, info.Alpha);
        }

        if (info.Clips)
        {
            _painter.Flush();
            renderer.PopClip();
            _clip = oldClip;
            _hasClip = hadClip;
        }
    }

    private static bool Overlaps(in Rect a, in Rect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;

    private static Rect Intersect(in Rect a, in Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }
}
