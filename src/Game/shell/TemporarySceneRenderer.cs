using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Shell;

// TEMPORARY: the engine's render system does not draw scene meshes yet. Until it does, this wrapper
// draws the demo's TemporaryMeshRenderer and TemporaryLabel components itself, right after the frame
// is cleared. Delete this file (and use the real mesh renderers) once the render system draws.

/// <summary>Temporary: a mesh drawn by <see cref="TemporarySceneRenderer"/>, with an optional blob shadow.</summary>
public sealed class TemporaryMeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public CartonCafe.Engine.Color Color { get; set; } = CartonCafe.Engine.Color.White;

    /// <summary>Ground meshes draw before the shadows, everything else after.</summary>
    public bool IsGround { get; set; }

    /// <summary>Radius of the blob shadow on the y = 0 plane; 0 for none.</summary>
    public float ShadowRadius { get; set; }
    public float ShadowOpacity { get; set; } = 1f;

    protected override void OnEnable() => (Host.Renderer as TemporarySceneRenderer)?.Meshes.Add(this);
    protected override void OnDisable() => (Host.Renderer as TemporarySceneRenderer)?.Meshes.Remove(this);
}

/// <summary>Temporary: a line of text centred across the screen, <see cref="FromTop"/> pixels below its top edge.</summary>
public sealed class TemporaryLabel : Component
{
    public string Text { get; set; } = "";
    public float FromTop { get; set; }
    public float Size { get; set; } = 32f;
    public CartonCafe.Engine.Color Color { get; set; } = CartonCafe.Engine.Color.White;

    /// <summary>A soft panel behind the text, or none when its alpha is 0.</summary>
    public CartonCafe.Engine.Color Panel { get; set; } = CartonCafe.Engine.Color.Clear;

    protected override void OnEnable() => (Host.Renderer as TemporarySceneRenderer)?.Labels.Add(this);
    protected override void OnDisable() => (Host.Renderer as TemporarySceneRenderer)?.Labels.Remove(this);
}

/// <summary>Temporary: passes everything to the real renderer and draws the temporary components first.</summary>
public sealed class TemporarySceneRenderer : IRenderer
{
    private readonly IRenderer _inner;
    private readonly List<Vertex2D> _panel = new();

    public TemporarySceneRenderer(IRenderer inner) => _inner = inner;

    internal List<TemporaryMeshRenderer> Meshes { get; } = new();
    internal List<TemporaryLabel> Labels { get; } = new();

    public void BeginFrame(CartonCafe.Engine.Color clear)
    {
        _inner.BeginFrame(clear);
        var host = EngineHost.Current;
        if (host?.MainCamera is { } camera && Meshes.Count > 0)
        {
            _inner.Begin3D(camera.View, host.Rendering.Light);
            foreach (var m in Meshes) if (m.IsGround) Draw(m);
            foreach (var m in Meshes)
            {
                if (m.ShadowRadius <= 0f) continue;
                var p = m.Transform.Position;
                _inner.DrawBlobShadow(new Vector3(p.X, 0f, p.Z), m.ShadowRadius, m.ShadowRadius, m.ShadowOpacity);
            }
            foreach (var m in Meshes) if (!m.IsGround) Draw(m);
            _inner.End3D();
        }
        if (host is not null) foreach (var l in Labels) DrawLabel(host.Window, l);
    }

    private void Draw(TemporaryMeshRenderer m)
    {
        if (m.Mesh is { } mesh) _inner.DrawMesh(mesh, m.Transform.LocalToWorld, m.Color);
    }

    private void DrawLabel(IWindow window, TemporaryLabel label)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var font = CartonCafe.Engine.Font.Default;
        var size = _inner.MeasureText(font, label.Text, label.Size, 1f);
        var topLeft = new Vector2((window.Width - size.X) * 0.5f, window.Height - label.FromTop);
        if (label.Panel.A > 0f)
        {
            var pad = new Vector2(label.Size * 0.6f, label.Size * 0.3f);
            var min = new Vector2(topLeft.X - pad.X, topLeft.Y - size.Y - pad.Y);
            var max = new Vector2(topLeft.X + size.X + pad.X, topLeft.Y + pad.Y);
            _panel.Clear();
            Quad(min, max, label.Panel);
            _inner.DrawTriangles2D(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_panel), null);
        }
        _inner.DrawText2D(font, label.Text, topLeft, label.Size, 1f, 0f, label.Color);
    }

    private void Quad(Vector2 min, Vector2 max, CartonCafe.Engine.Color c)
    {
        var a = new Vertex2D(min, Vector2.Zero, c);
        var b = new Vertex2D(new Vector2(max.X, min.Y), Vector2.Zero, c);
        var d = new Vertex2D(max, Vector2.Zero, c);
        var e = new Vertex2D(new Vector2(min.X, max.Y), Vector2.Zero, c);
        _panel.AddRange(new[] { a, b, d, a, d, e });
    }

    public void Begin3D(in CameraView camera, in LightSetup light) => _inner.Begin3D(camera, light);
    public void DrawMesh(Mesh mesh, in Matrix4x4 world, CartonCafe.Engine.Color color, Texture? texture = null, bool unlit = false) =>
        _inner.DrawMesh(mesh, world, color, texture, unlit);
    public void DrawBlobShadow(Vector3 center, float radiusX, float radiusZ, float opacity) => _inner.DrawBlobShadow(center, radiusX, radiusZ, opacity);
    public void End3D() => _inner.End3D();
    public void DrawTriangles2D(ReadOnlySpan<Vertex2D> vertices, Texture? texture) => _inner.DrawTriangles2D(vertices, texture);
    public void DrawText2D(CartonCafe.Engine.Font font, string text, Vector2 topLeft, float size, float spacing, float rotationDegrees, CartonCafe.Engine.Color color) =>
        _inner.DrawText2D(font, text, topLeft, size, spacing, rotationDegrees, color);
    public Vector2 MeasureText(CartonCafe.Engine.Font font, string text, float size, float spacing) => _inner.MeasureText(font, text, size, spacing);
    public void PushClip(Rect screenRect) => _inner.PushClip(screenRect);
    public void PopClip() => _inner.PopClip();
    public void EndFrame() => _inner.EndFrame();
    public bool SaveScreenshot(string path) => _inner.SaveScreenshot(path);
    public void Dispose() => _inner.Dispose();
}
