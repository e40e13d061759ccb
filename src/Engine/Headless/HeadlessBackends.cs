using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>A window that is not there: a fixed size, focus that tests can take away, and a clock that follows the frames.</summary>
public sealed class HeadlessWindow : IWindow
{
    public HeadlessWindow(int width = 540, int height = 960) { Width = width; Height = height; }

    public int Width { get; set; }
    public int Height { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool CloseRequested { get; set; }
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);
    public int TargetFrameRate { get; private set; }
    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;

    /// <summary>The real clock; tests move it by hand so that real time is deterministic too.</summary>
    public double Now { get; set; }

    public void Dispose() { }
}

/// <summary>Draws nothing; measures text roughly so that layout still works.</summary>
public sealed class NullRenderer : IRenderer
{
    public int FramesDrawn { get; private set; }
    public int MeshesDrawnLastFrame { get; private set; }
    private int _meshes;

    /// <summary>Kept as set (there is no picture to smooth), so that what a game asked for can be read back.</summary>
    public bool SmoothEdges { get; set; }

    public void BeginFrame(Color clear) => _meshes = 0;
    public void Begin3D(in CameraView camera, in LightSetup light) { }
    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Color color, Texture? texture = null, bool unlit = false) => _meshes++;
    public void DrawBlobShadow(Vector3 center, float radiusX, float radiusZ, float opacity) { }
    public void End3D() { }
    public void DrawTriangles2D(ReadOnlySpan<Vertex2D> vertices, Texture? texture) { }
    public void DrawText2D(Font font, string text, Vector2 topLeft, float size, float spacing, float rotationDegrees, Color color) { }
    public Vector2 MeasureText(Font font, string text, float size, float spacing) =>
        new(text.Length * size * 0.55f + Math.Max(0, text.Length - 1) * spacing, size);
    public void PushClip(Rect screenRect) { }
    public void PopClip() { }
    public void EndFrame() { FramesDrawn++; MeshesDrawnLastFrame = _meshes; }
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}

/// <summary>No sound device: nothing plays, and the plays are remembered for tests.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<AudioClip> _played = new();
    public bool IsAvailable => false;
    public IReadOnlyList<AudioClip> Played => _played;
    public int Play(AudioClip clip, float volume, float pitch, bool loop) { _played.Add(clip); return 0; }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => false;
    public void Update() { }
    public void Dispose() { }
}

/// <summary>Platform services of a machine with no network and no browser.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public bool IsNetworkReachable { get; set; } = true;
    public List<string> OpenedUrls { get; } = new();
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
    public string AppVersion { get; set; } = "0.0.0";
}

/// <summary>Input that a test scripts: the state it sets is what the next frame reads.</summary>
public sealed class ScriptedInput : IInputSource
{
    public Vector2 PointerPosition { get; set; }
    public bool PrimaryDown { get; set; }
    public bool CancelNextFrame { get; set; }
    public float WheelNextFrame { get; set; }
    public HashSet<Key> KeysDown { get; } = new();
    public List<char> TypedNextFrame { get; } = new();

    /// <summary>Presses and releases that reach the next frame together (a click quicker than a frame), before <see cref="PrimaryDown"/>.</summary>
    public List<PointerButtonEvent> PrimaryEventsNextFrame { get; } = new();

    public void Read(RawInput input)
    {
        input.PointerPosition = PointerPosition;
        input.PrimaryDown = PrimaryDown;
        input.PrimaryEvents.AddRange(PrimaryEventsNextFrame);
        PrimaryEventsNextFrame.Clear();
        input.Cancel = CancelNextFrame;
        input.Wheel = WheelNextFrame;
        input.KeysDown.Clear();
        foreach (var k in KeysDown) input.KeysDown.Add(k);
        input.Typed.AddRange(TypedNextFrame);
        CancelNextFrame = false;
        WheelNextFrame = 0;
        TypedNextFrame.Clear();
    }
}
