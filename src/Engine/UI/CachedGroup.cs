using System.Numerics;
using System.Runtime.InteropServices;

namespace CartonCafe.Engine;

/// <summary>
/// Keeps what its object and everything under it draw as one picture in a layer of the renderer: while none of it
/// changes, the picture is shown again as one quad instead of every shape and text being filled anew, which spares a
/// software renderer most of those pixels. What the group draws is still worked out every frame and compared with what
/// made the picture, so any change (a text, a colour, a pressed button, a move, a new screen size) draws the picture
/// again. A group that clips, or a renderer without layers, is drawn straight as usual.
/// </summary>
public sealed class CachedGroup : Component
{
    private LayerRecording _current = new(), _shown = new();
    private RenderLayer? _layer;
    private IRenderer? _layerOwner;
    private bool _pictureValid;

    /// <summary>How many times the picture was drawn anew (a count for tests and the frame-timing figures).</summary>
    public int PictureDraws { get; private set; }

    /// <summary>Whether the last frame showed the kept picture rather than drawing the group straight.</summary>
    public bool LastFrameFromPicture { get; private set; }

    /// <summary>Starts writing down what the group draws this frame; measuring goes on to <paramref name="target"/>.</summary>
    internal IRenderer BeginRecording(IRenderer target)
    {
        _current.Begin(target);
        return _current;
    }

    /// <summary>Shows the frame's drawing: the kept picture when it is the same, else a picture drawn anew (or, failing that, the drawing itself).</summary>
    internal void Present(IRenderer renderer)
    {
        LastFrameFromPicture = false;
        var rec = _current;
        if (rec.IsEmpty) return;
        if (!rec.CanKeep) { rec.ReplayTo(renderer); return; }
        if (!ReferenceEquals(_layerOwner, renderer)) { Release(); _layerOwner = renderer; }
        _layer ??= new RenderLayer();
        if (_pictureValid && rec.SameAs(_shown) && renderer.DrawLayer(_layer, _shown.Bounds))
        {
            LastFrameFromPicture = true;
            return;
        }
        _pictureValid = false;
        if (!renderer.BeginLayer(_layer)) { rec.ReplayTo(renderer); return; }
        rec.ReplayTo(renderer);
        renderer.EndLayer();
        PictureDraws++;
        Log.Debug($"The kept picture of {GameObject.Name} was drawn anew ({_current.Bounds.Width:F0} x {_current.Bounds.Height:F0} px)");
        (_current, _shown) = (_shown, _current);
        _pictureValid = true;
        if (renderer.DrawLayer(_layer, _shown.Bounds)) LastFrameFromPicture = true;
        else { _pictureValid = false; _shown.ReplayTo(renderer); }
    }

    protected internal override void OnDisable() => Release();

    protected internal override void OnDestroy() => Release();

    private void Release()
    {
        if (_layer is not null) _layerOwner?.ReleaseLayer(_layer);
        _layer = null;
        _pictureValid = false;
    }
}

/// <summary>
/// The 2D drawing of one frame of a <see cref="CachedGroup"/>, written down to be compared with the last and played into
/// a layer or onto the screen. Text is measured by the real renderer.
/// </summary>
internal sealed class LayerRecording : IRenderer
{
    private enum Kind { Triangles, Text, PushClip, PopClip }

    private readonly record struct Entry(Kind Kind, int Start, int Count, Texture? Texture, int TextureVersion,
        Font? Font, string? Text, Vector2 Position, float Size, float Spacing, float Rotation, Color Color);

    private Vertex2D[] _verts = new Vertex2D[1024];
    private int _vertCount;
    private readonly List<Entry> _entries = new();
    private IRenderer? _target;
    private Vector2 _min, _max;

    public bool IsEmpty => _entries.Count == 0;

    /// <summary>False when the drawing clips or did something other than 2D shapes and text: it is then not kept in a picture.</summary>
    public bool CanKeep { get; private set; } = true;

    /// <summary>What the drawing covers on the screen, in whole pixels with a pixel to spare.</summary>
    public Rect Bounds => IsEmpty ? default
        : Rect.FromMinMax(new Vector2(MathF.Floor(_min.X) - 1, MathF.Floor(_min.Y) - 1), new Vector2(MathF.Ceiling(_max.X) + 1, MathF.Ceiling(_max.Y) + 1));

    public void Begin(IRenderer target)
    {
        _target = target;
        _vertCount = 0;
        _entries.Clear();
        CanKeep = true;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
    }

    private IRenderer Target => _target ?? throw new InvalidOperationException("The recording has not begun");

    public void DrawTriangles2D(ReadOnlySpan<Vertex2D> vertices, Texture? texture)
    {
        if (vertices.IsEmpty) return;
        if (_vertCount + vertices.Length > _verts.Length) Array.Resize(ref _verts, Math.Max(_vertCount + vertices.Length, _verts.Length * 2));
        vertices.CopyTo(_verts.AsSpan(_vertCount));
        foreach (var v in vertices) { _min = Vector2.Min(_min, v.Position); _max = Vector2.Max(_max, v.Position); }
        _entries.Add(new Entry(Kind.Triangles, _vertCount, vertices.Length, texture, texture?.Version ?? 0, null, null, default, 0, 0, 0, default));
        _vertCount += vertices.Length;
    }

    public void DrawText2D(Font font, string text, Vector2 topLeft, float size, float spacing, float rotationDegrees, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        _entries.Add(new Entry(Kind.Text, 0, 0, null, 0, font, text, topLeft, size, spacing, rotationDegrees, color));
        // The line's box, with room for glyphs that reach past their advance; turned text may lie any way about its corner.
        var box = Target.MeasureText(font, text, size, spacing);
        var pad = size * 0.25f;
        if (MathF.Abs(rotationDegrees) < 0.01f)
        {
            _min = Vector2.Min(_min, new Vector2(topLeft.X - pad, topLeft.Y - box.Y - pad));
            _max = Vector2.Max(_max, new Vector2(topLeft.X + box.X + pad, topLeft.Y + pad));
        }
        else
        {
            var reach = box.Length() + pad;
            _min = Vector2.Min(_min, topLeft - new Vector2(reach));
            _max = Vector2.Max(_max, topLeft + new Vector2(reach));
        }
    }

    public Vector2 MeasureText(Font font, string text, float size, float spacing) => Target.MeasureText(font, text, size, spacing);

    public void PushClip(Rect screenRect)
    {
        CanKeep = false;
        _entries.Add(new Entry(Kind.PushClip, 0, 0, null, 0, null, null, screenRect.Min, screenRect.Width, screenRect.Height, 0, default));
    }

    public void PopClip()
    {
        CanKeep = false;
        _entries.Add(new Entry(Kind.PopClip, 0, 0, null, 0, null, null, default, 0, 0, 0, default));
    }

    /// <summary>Plays the drawing to <paramref name="renderer"/> in the order it was made.</summary>
    public void ReplayTo(IRenderer renderer)
    {
        foreach (var e in _entries)
        {
            switch (e.Kind)
            {
                case Kind.Triangles: renderer.DrawTriangles2D(new ReadOnlySpan<Vertex2D>(_verts, e.Start, e.Count), e.Texture); break;
                case Kind.Text: renderer.DrawText2D(e.Font!, e.Text!, e.Position, e.Size, e.Spacing, e.Rotation, e.Color); break;
                case Kind.PushClip: renderer.PushClip(new Rect(e.Position.X, e.Position.Y, e.Size, e.Spacing)); break;
                default: renderer.PopClip(); break;
            }
        }
    }

    /// <summary>Whether two recordings draw exactly the same (and a texture drawn has not changed since).</summary>
    public bool SameAs(LayerRecording other)
    {
        if (_entries.Count != other._entries.Count || _vertCount != other._vertCount) return false;
        for (var i = 0; i < _entries.Count; i++)
        {
            var a = _entries[i]; var b = other._entries[i];
            if (a.Kind != b.Kind || a.Start != b.Start || a.Count != b.Count || !ReferenceEquals(a.Texture, b.Texture)
                || a.TextureVersion != b.TextureVersion || (a.Texture is not null && a.Texture.Version != a.TextureVersion)
                || !ReferenceEquals(a.Font, b.Font) && a.Font?.ResourcePath != b.Font?.ResourcePath
                || !string.Equals(a.Text, b.Text, StringComparison.Ordinal) || a.Position != b.Position || a.Size != b.Size
                || a.Spacing != b.Spacing || a.Rotation != b.Rotation || a.Color != b.Color) return false;
        }
        return MemoryMarshal.AsBytes(new ReadOnlySpan<Vertex2D>(_verts, 0, _vertCount))
            .SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Vertex2D>(other._verts, 0, other._vertCount)));
    }

    // Anything else is not 2D drawing: it goes straight on, and the group is not kept this frame.
    public void BeginFrame(Color clear) { CanKeep = false; Target.BeginFrame(clear); }
    public void Begin3D(in CameraView camera, in LightSetup light) { CanKeep = false; Target.Begin3D(camera, light); }
    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Color color, Texture? texture = null, bool unlit = false) { CanKeep = false; Target.DrawMesh(mesh, world, color, texture, unlit); }
    public void DrawBlobShadow(Vector3 center, float radiusX, float radiusZ, float opacity) { CanKeep = false; Target.DrawBlobShadow(center, radiusX, radiusZ, opacity); }
    public void End3D() { CanKeep = false; Target.End3D(); }
    public void EndFrame() { CanKeep = false; Target.EndFrame(); }
    public bool SaveScreenshot(string path) => Target.SaveScreenshot(path);
    public void Dispose() { }
}
