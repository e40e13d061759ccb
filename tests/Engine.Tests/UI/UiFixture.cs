/*
 * Gives UI tests a host without a real screen, with a pointer they can script and a renderer that
 * keeps a list of what it was asked to draw. A test derives from the fixture, builds its UI, sets
 * pointer state and steps frames of fixed length; rendering then fills the recorder, which starts
 * its list again with each frame. The recorder also imitates layers, remembering the screen size
 * each was made at, so that tests can make layers fail or go stale.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.UI;

/// <summary>A renderer that writes down what the UI asked of it.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public abstract record Call;
    /// <summary>
    /// The array is compared by reference in record equality, so two calls with equal vertices are
    /// not equal records.
    /// </summary>
    public sealed record Triangles(Vertex2D[] Vertices, Texture? Texture) : Call;
    public sealed record TextCall(string Text, Vector2 TopLeft, float Size, float Rotation, Color Color) : Call;
    public sealed record Clip(Rect Rect) : Call;
    public sealed record Unclip : Call;
    public sealed record LayerBegin(int Layer) : Call;
    public sealed record LayerEnd : Call;
    public sealed record LayerShow(int Layer, Rect Rect) : Call;
    public sealed record LayerRelease(int Layer) : Call;

    /// <summary>Whether the renderer keeps layers; off, the UI draws as it always did.</summary>
    public bool Layers;

    /// <summary>Making a layer's picture fails.</summary>
    public bool LayersFail;

    /// <summary>The screen size a layer's picture is made at; a picture of another size cannot be shown.</summary>
    public (int W, int H) ScreenSize = (540, 960);

    /// <summary>
    /// Layer id to the screen size at the time BeginLayer last succeeded; an id that is missing has
    /// no picture to show.
    /// </summary>
    private readonly Dictionary<int, (int W, int H)> _pictures = new();

    /// <summary>
    /// In the order asked, which is the drawing order. BeginFrame empties it, so read it before the
    /// next frame is rendered.
    /// </summary>
    public readonly List<Call> Calls = new();

    public IEnumerable<Triangles> TriangleCalls => Calls.OfType<Triangles>();
    public IEnumerable<TextCall> Texts => Calls.OfType<TextCall>();

    /// <summary>Each distinct vertex colour in the order it first appears: what got drawn, bottom to top.</summary>
    public List<Color> ColorOrder()
    {
        var list = new List<Color>();
        foreach (var t in TriangleCalls)
            foreach (var v in t.Vertices)
                if (!list.Contains(v.Color)) list.Add(v.Color);
        return list;
    }

    public void BeginFrame(Color clear) => Calls.Clear();
    /// <summary>
    /// The 3D calls leave no trace in the list; only 2D work is recorded.
    /// </summary>
    public void Begin3D(in CameraView camera, in LightSetup light) { }
    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Color color, Texture? texture = null, bool unlit = false) { }
    public void DrawBlobShadow(Vector3 center, float radiusX, float radiusZ, float opacity) { }
    public void End3D() { }
    /// <summary>
    /// The span is valid only during the call, so the vertices have to be copied to be kept.
    /// </summary>
    public void DrawTriangles2D(ReadOnlySpan<Vertex2D> vertices, Texture? texture) => Calls.Add(new Triangles(vertices.ToArray(), texture));
    public void DrawText2D(Font font, string text, Vector2 topLeft, float size, float spacing, float rotationDegrees, Color color) =>
        Calls.Add(new TextCall(text, topLeft, size, rotationDegrees, color));

    /// <summary>Same rough metrics as the headless renderer: 0.55 of the size per character.</summary>
    public Vector2 MeasureText(Font font, string text, float size, float spacing) =>
        new(text.Length * size * 0.55f + Math.Max(0, text.Length - 1) * spacing, size);

    public bool SupportsLayers => Layers;

    public bool BeginLayer(RenderLayer layer)
    {
        // A failure leaves no record and does not touch an earlier picture of the same layer.
        if (LayersFail) return false;
        _pictures[layer.Id] = ScreenSize;
        Calls.Add(new LayerBegin(layer.Id));
        return true;
    }

    public void EndLayer() => Calls.Add(new LayerEnd());

    public bool DrawLayer(RenderLayer layer, Rect screenRect)
    {
        // Refuses when no picture was made or the screen has changed since. A picture made at
        // 540×960 is refused once ScreenSize is 720×1280, until BeginLayer makes it again.
        if (!_pictures.TryGetValue(layer.Id, out var size) || size != ScreenSize) return false;
        Calls.Add(new LayerShow(layer.Id, screenRect));
        return true;
    }

    public void ReleaseLayer(RenderLayer layer)
    {
        // Removing an id that has no picture does nothing, yet the release is still recorded.
        _pictures.Remove(layer.Id);
        Calls.Add(new LayerRelease(layer.Id));
    }

    public void PushClip(Rect screenRect) => Calls.Add(new Clip(screenRect));
    public void PopClip() => Calls.Add(new Unclip());
    public void EndFrame() { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}

/// <summary>A headless host at a phone-sized window with a scripted pointer.</summary>
public abstract class UiFixture : IDisposable
{
    /// <summary>
    /// A fixed frame length makes timings repeatable: 60 steps are one second.
    /// </summary>
    internal const float Dt = 1f / 60f;
    internal readonly EngineHost Host;
    internal readonly RecordingRenderer Recorder = new();

    /// <summary>
    /// The default size is what the pixel figures in the tests assume; at it, one canvas unit is
    /// half a pixel.
    /// </summary>
    protected UiFixture(int width = 540, int height = 960)
    {
        Host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(width, height), Renderer = Recorder });
    }

    /// <summary>
    /// The test framework makes a new instance for each test case and disposes it afterwards, so no
    /// host is shared between tests.
    /// </summary>
    public void Dispose() => Host.Dispose();

    /// <summary>
    /// No input is passed in the options, so this relies on the host choosing a scripted source;
    /// the cast throws if it has another.
    /// </summary>
    internal ScriptedInput Pointer => (ScriptedInput)Host.InputSource;

    internal void Step(int frames = 1) => Host.StepFrames(frames, Dt);

    /// <summary>
    /// The position is set before the frame runs, so the press lands at the new point and not at
    /// the old one.
    /// </summary>
    internal void Down(Vector2 p) { Pointer.PointerPosition = p; Pointer.PrimaryDown = true; Step(); }
    /// <summary>
    /// Leaves the button as it is: a drag while it is held, a hover otherwise.
    /// </summary>
    internal void Move(Vector2 p) { Pointer.PointerPosition = p; Step(); }
    internal void Up(Vector2 p) { Pointer.PointerPosition = p; Pointer.PrimaryDown = false; Step(); }

    internal void Tap(Vector2 p) { Down(p); Up(p); }

    /// <summary>Moves in even steps, one frame each.</summary>
    internal void DragTo(Vector2 from, Vector2 to, int steps)
    {
        for (var i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
    }

    /// <summary>The centre of a rect on screen.</summary>
    internal static Vector2 CenterOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    internal static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
