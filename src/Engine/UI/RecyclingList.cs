using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>What a <see cref="RecyclingList"/> shows: the rows, their heights, and how to make and fill a row's view.</summary>
public interface IRecyclingListSource
{
    int RowCount { get; }
    float RowHeight(int index);

    /// <summary>Makes an empty row view under <paramref name="parent"/> (the list's content).</summary>
    RectTransform CreateRowView(RectTransform parent);

    /// <summary>Fills a view with the data of row <paramref name="index"/>.</summary>
    void BindRow(RectTransform view, int index);
}

/// <summary>
/// A long vertical list on a <see cref="ScrollRect"/> that keeps views only for the rows in sight
/// (plus one): views of rows that scroll out are handed to the rows that scroll in.
/// </summary>
public sealed class RecyclingList : Component
{
    private IRecyclingListSource? _source;
    private float[] _tops = new float[1];
    private int _rowCount;
    private readonly Dictionary<int, RectTransform> _live = new();
    private readonly List<RectTransform> _free = new();
    private readonly List<int> _scratch = new();
    private ScrollRect? _scroll;
    private bool _dirty = true;
    private int _first = -1, _last = -1;

    public IRecyclingListSource? Source
    {
        get => _source;
        set { _source = value; Reload(); }
    }

    public ScrollRect ScrollRect => _scroll is { IsDestroyed: false } s ? s
        : _scroll = GetComponent<ScrollRect>() ?? throw new InvalidOperationException($"RecyclingList on '{Name}' needs a ScrollRect on the same object");

    /// <summary>Views made so far (live and spare).</summary>
    public int CreatedViewCount { get; private set; }

    /// <summary>Views bound to a row right now.</summary>
    public int LiveViewCount => _live.Count;

    public int RowCount => _rowCount;

    /// <summary>The view showing a row, when that row is in sight.</summary>
    public RectTransform? GetView(int index) => _live.TryGetValue(index, out var v) ? v : null;

    /// <summary>Top of a row measured down from the top of the content.</summary>
    public float RowTop(int index) => _tops[Math.Clamp(index, 0, _rowCount)];

    public float ContentHeight => _tops[_rowCount];

    protected internal override void Start()
    {
        if (_dirty) Reload();
    }

    protected internal override void OnEnable()
    {
        if (GetComponent<ScrollRect>() is { } s) { _scroll = s; s.OnValueChanged += OnScrolled; }
    }

    protected internal override void OnDisable()
    {
        if (_scroll is not null) _scroll.OnValueChanged -= OnScrolled;
    }

    private void OnScrolled(Vector2 _) => Refresh(false);

    protected internal override void LateUpdate()
    {
        if (_dirty) Reload(); else Refresh(false);
    }

    /// <summary>Reads the row count and heights again and rebinds every view in sight.</summary>
    public void Reload()
    {
        var content = ScrollRect.Content;
        _dirty = content is null;
        if (_source is null || content is null)
        {
            _rowCount = 0;
            _tops = new float[1];
            ReleaseAll();
            DeactivateFree();
            return;
        }
        _rowCount = Math.Max(0, _source.RowCount);
        if (_tops.Length < _rowCount + 1) _tops = new float[_rowCount + 1];
        _tops[0] = 0;
        for (var i = 0; i < _rowCount; i++) _tops[i + 1] = _tops[i] + MathF.Max(0f, _source.RowHeight(i));

        // The content hangs from the top of the viewport and is as tall as all the rows.
        content.AnchorMin = new Vector2(content.AnchorMin.X, 1f);
        content.AnchorMax = new Vector2(content.AnchorMax.X, 1f);
        content.Pivot = new Vector2(content.Pivot.X, 1f);
        content.SizeDelta = new Vector2(content.SizeDelta.X, _tops[_rowCount]);

        ReleaseAll();
        Refresh(true);
    }

    /// <summary>Scrolls so that a row's top meets the top of the viewport (as far as the ends allow).</summary>
    public void ScrollToRow(int index)
    {
        var content = ScrollRect.Content;
        if (content is null || _rowCount == 0) return;
        index = Math.Clamp(index, 0, _rowCount - 1);
        if (!VisibleSpan(out var top, out var bottom)) return;
        var viewHeight = bottom - top;
        var want = MathX.Clamp(_tops[index], 0f, MathF.Max(0f, _tops[_rowCount] - viewHeight));
        ScrollRect.StopMovement();
        content.AnchoredPosition += new Vector2(0f, want - top);
        Refresh(false);
    }

    /// <summary>The part of the content in sight, as distances down from the content's top.</summary>
    private bool VisibleSpan(out float top, out float bottom)
    {
        top = bottom = 0;
        var content = ScrollRect.Content;
        if (content is null) return false;
        ScrollRect.ViewRect.Resolve(out var vr, out var vm);
        content.Resolve(out var cr, out var cm);
        if (!Matrix3x2.Invert(cm, out var inv)) return false;
        var toContent = vm * inv;
        var b = RectTransform.ScreenBounds(vr, toContent);
        top = cr.YMax - b.YMax;
        bottom = cr.YMax - b.Y;
        return true;
    }

    /// <summary>The last row whose top is at or above <paramref name="y"/>.</summary>
    private int RowAt(float y)
    {
        int lo = 0, hi = _rowCount - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_tops[mid] <= y) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    private void Refresh(bool force)
    {
        if (_source is null || ScrollRect.Content is not { } content) return;
        if (_rowCount == 0 || !VisibleSpan(out var top, out var bottom)) { ReleaseAll(); DeactivateFree(); return; }
        var first = RowAt(MathF.Max(0f, top));
        var lastVisible = RowAt(MathF.Max(0f, bottom - 0.001f));
        var last = Math.Min(_rowCount - 1, lastVisible + 1);
        if (!force && first == _first && last == _last) return;
        _first = first; _last = last;

        _scratch.Clear();
        foreach (var kv in _live) if (kv.Key < first || kv.Key > last) _scratch.Add(kv.Key);
        foreach (var i in _scratch) { _free.Add(_live[i]); _live.Remove(i); }

        for (var i = first; i <= last; i++)
        {
            if (_live.ContainsKey(i)) continue;
            var view = Acquire(content);
            if (view is null) return;
            Place(view, i);
            _live[i] = view;
            try { _source.BindRow(view, i); }
            catch (Exception e) { Log.Error($"Binding row {i} of '{Name}' failed: {e}"); }
        }
        DeactivateFree();
    }

    private RectTransform? Acquire(RectTransform content)
    {
        while (_free.Count > 0)
        {
            var v = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            if (!v.Exists()) continue;
            if (!v.GameObject.ActiveSelf) v.GameObject.SetActive(true);
            return v;
        }
        RectTransform created;
        try { created = _source!.CreateRowView(content); }
        catch (Exception e) { Log.Error($"Creating a row view for '{Name}' failed: {e}"); return null; }
        if (created.Transform.Parent != content.Transform) created.Transform.SetParent(content.Transform, false);
        CreatedViewCount++;
        return created;
    }

    private void Place(RectTransform view, int index)
    {
        view.AnchorMin = new Vector2(view.AnchorMin.X, 1f);
        view.AnchorMax = new Vector2(view.AnchorMax.X, 1f);
        view.Pivot = new Vector2(view.Pivot.X, 1f);
        view.AnchoredPosition = new Vector2(view.AnchoredPosition.X, -_tops[index]);
        view.SizeDelta = new Vector2(view.SizeDelta.X, _tops[index + 1] - _tops[index]);
    }

    private void ReleaseAll()
    {
        foreach (var v in _live.Values) _free.Add(v);
        _live.Clear();
        _first = _last = -1;
    }

    private void DeactivateFree()
    {
        foreach (var v in _free)
            if (v.Exists() && v.GameObject.ActiveSelf) v.GameObject.SetActive(false);
    }
}
