/*
 * Stands in for a real renderer in tests: the 3D calls become records in one list, so tests can
 * check their order and arguments without a graphics device. BeginFrame empties the list, which
 * therefore holds the latest frame, or everything drawn so far if no frame was begun.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Rendering;

/// <summary>A renderer that writes down what it was asked to draw, in order.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public abstract record Call;
    public sealed record Begin3DCall(CameraView Camera, LightSetup Light) : Call;
    public sealed record MeshCall(Mesh Mesh, Matrix4x4 World, Color Color, Texture? Texture, bool Unlit) : Call;
    public sealed record ShadowCall(Vector3 Center, float RadiusX, float RadiusZ, float Opacity) : Call;
    public sealed record End3DCall : Call;

    public List<Call> Calls { get; } = new();

    /// <summary>
    /// Filters lazily: enumerating it after another frame shows that frame's calls, so copy the
    /// result to keep it.
    /// </summary>
    public IEnumerable<MeshCall> Meshes => Calls.OfType<MeshCall>();
    public IEnumerable<ShadowCall> Shadows => Calls.OfType<ShadowCall>();

    public void BeginFrame(Color clear) => Calls.Clear();
    public void Begin3D(in CameraView camera, in LightSetup light) => Calls.Add(new Begin3DCall(camera, light));
    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Color color, Texture? texture = null, bool unlit = false) =>
        Calls.Add(new MeshCall(mesh, world, color, texture, unlit));
    public void DrawBlobShadow(Vector3 center, float radiusX, float radiusZ, float opacity) =>
        Calls.Add(new ShadowCall(center, radiusX, radiusZ, opacity));
    public void End3D() => Calls.Add(new End3DCall());
    /// <summary>
    /// 2D drawing, text and clipping leave no trace in Calls.
    /// </summary>
    public void DrawTriangles2D(ReadOnlySpan<Vertex2D> vertices, Texture? texture) { }
    public void DrawText2D(Font font, string text, Vector2 topLeft, float size, float spacing, float rotationDegrees, Color color) { }
    /// <summary>
    /// Counts half the size per character and ignores spacing: two characters at size 10 measure 10
    /// by 10.
    /// </summary>
    public Vector2 MeasureText(Font font, string text, float size, float spacing) => new(text.Length * size * 0.5f, size);
    public void PushClip(Rect screenRect) { }
    public void PopClip() { }
    public void EndFrame() { }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
