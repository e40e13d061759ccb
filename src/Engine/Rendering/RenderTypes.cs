using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Triangle mesh data built in code. Bump <see cref="Version"/> after changing the arrays so backends re-upload it.</summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name = "Mesh") { Name = name; Id = Interlocked.Increment(ref _nextId); }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();

    /// <summary>Optional per-vertex colours, multiplied with the renderer's colour.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    public int[] Indices { get; set; } = Array.Empty<int>();
    public int Version { get; set; }

    /// <summary>
    /// Every face of the mesh is wound to face outwards and none is ever seen from behind (a closed solid, or a
    /// surface only ever seen from its front): the renderer may skip the faces turned away from the camera, which
    /// halves what a software rasteriser has to fill for solids. Off, the mesh shows both sides.
    /// </summary>
    public bool CullBackFaces { get; set; }

    /// <summary>
    /// A backdrop: a surface wider than any view, whose outline never shows on screen (a ground plane). Where only
    /// backdrops are drawn the picture has no edges of shapes to smooth, and the renderer does not look for any.
    /// </summary>
    public bool Backdrop { get; set; }

    /// <summary>Local bounds, filled by <see cref="RecalculateBounds"/>.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min; BoundsMax = max;
    }
}

/// <summary>An RGBA image in memory, top row first; backends upload it on first use and after a <see cref="Version"/> change.</summary>
public sealed class Texture
{
    private static int _nextId;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        Width = width; Height = height; Name = name;
        Pixels = new uint[width * height];
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels as 0xAABBGGRR (R in the lowest byte), row 0 at the top.</summary>
    public uint[] Pixels { get; }
    public int Version { get; set; }
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c) =>
        Pixels[y * Width + x] = c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;

    public Color GetPixel(int x, int y)
    {
        var p = Pixels[y * Width + x];
        return Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }
}

/// <summary>A sprite: a texture, or a part of one, drawn by UI images.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, string? name = null)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
        Name = name ?? texture.Name;
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture in pixels, top-left origin.</summary>
    public Rect Region { get; }
    public string Name { get; }
}

/// <summary>A TrueType font shipped under resources/ (the path is relative to the resources folder).</summary>
public sealed class Font
{
    public Font(string resourcePath) => ResourcePath = resourcePath;
    public string ResourcePath { get; }

    /// <summary>The game's UI font, set at start-up.</summary>
    public static Font Default { get; set; } = new("fonts/Quicksand-Bold.ttf");
}

/// <summary>The camera's matrices and clear colour for one frame.</summary>
public readonly record struct CameraView(Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, Color Background);

/// <summary>One directional light plus ambient light, and the strength of the blob shadows.</summary>
public readonly record struct LightSetup(Vector3 Direction, Color LightColor, Color Ambient, float ShadowStrength)
{
    /// <summary>Warm morning light from the upper left (and a little from the viewer's side), with a soft ambient fill.</summary>
    public static LightSetup Default => new(Vector3.Normalize(new Vector3(0.5f, -1f, 0.3f)), new Color(1f, 0.96f, 0.9f), new Color(0.58f, 0.55f, 0.53f), 0.35f);
}

/// <summary>A vertex of 2D UI geometry: screen pixels, bottom-left origin, y up.</summary>
public struct Vertex2D(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;

    /// <summary>Texture coordinates 0..1, with (0, 0) at the texture's top-left (row 0 of <see cref="Texture.Pixels"/>).</summary>
    public Vector2 Uv = uv;
    public Color Color = color;
}

/// <summary>
/// What a backend draws. Screen coordinates are pixels with the origin at the bottom-left and y up;
/// the backend converts to its own convention.
/// </summary>
public interface IRenderer : IDisposable
{
    void BeginFrame(Color clear);
    void Begin3D(in CameraView camera, in LightSetup light);

    /// <summary>Draws a lit mesh with a colour (and optional texture) at a world matrix.</summary>
    void DrawMesh(Mesh mesh, in Matrix4x4 world, Color color, Texture? texture = null, bool unlit = false);

    /// <summary>A soft dark disc on the horizontal plane through <paramref name="center"/>, fading to its rim.</summary>
    void DrawBlobShadow(Vector3 center, float radiusX, float radiusZ, float opacity);
    void End3D();

    /// <summary>Draws a triangle list of 2D geometry, textured when a texture is given.</summary>
    void DrawTriangles2D(ReadOnlySpan<Vertex2D> vertices, Texture? texture);

    /// <summary>Draws one line of text whose box's top-left corner is <paramref name="topLeft"/>; rotation is counter-clockwise in degrees about that corner.</summary>
    void DrawText2D(Font font, string text, Vector2 topLeft, float size, float spacing, float rotationDegrees, Color color);

    /// <summary>Width and height of one line of text in pixels.</summary>
    Vector2 MeasureText(Font font, string text, float size, float spacing);

    /// <summary>Restricts 2D drawing to a screen rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect screenRect);
    void PopClip();
    void EndFrame();

    /// <summary>Writes the last finished frame to a PNG file; false when it could not.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Whether 2D drawing can be kept in layers (off-screen pictures the size of the screen) and shown again.</summary>
    bool SupportsLayers => false;

    /// <summary>
    /// Sends the 2D drawing that follows into <paramref name="layer"/>'s picture, cleared, until <see cref="EndLayer"/>;
    /// false (and the drawing still goes to the screen) when the picture could not be made.
    /// </summary>
    bool BeginLayer(RenderLayer layer) => false;

    void EndLayer() { }

    /// <summary>
    /// Shows the part <paramref name="screenRect"/> of a layer's picture at the same place on the screen; false (and nothing
    /// drawn) when the layer holds no picture of the screen's present size.
    /// </summary>
    bool DrawLayer(RenderLayer layer, Rect screenRect) => false;

    /// <summary>Frees what a layer holds on the GPU.</summary>
    void ReleaseLayer(RenderLayer layer) { }

    /// <summary>
    /// Whether the finished 3D picture's edges are smoothed by a pass over it. It can change between any two frames;
    /// a renderer without such a pass reads false and ignores the change.
    /// </summary>
    bool SmoothEdges { get => false; set { } }
}

/// <summary>A handle to a picture of 2D drawing that a renderer keeps, drawn once and shown again (see <see cref="IRenderer.BeginLayer"/>).</summary>
public sealed class RenderLayer
{
    private static int _next;

    public int Id { get; } = Interlocked.Increment(ref _next);
}
