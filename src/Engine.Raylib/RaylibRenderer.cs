using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// Draws the game with raylib: meshes through our own lit shader and vertex arrays, UI geometry and
/// text through raylib's 2D batch. Texture coordinates address the image with (0, 0) at its top-left
/// pixel (row 0 of <see cref="Texture.Pixels"/>), in 2D and in 3D alike.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    /// <summary>Fonts are rasterised once at this pixel size and scaled down when drawn.</summary>
    public const int FontBaseSize = 96;
    private const int SweepInterval = 600;
    private const int TriangleChunk = 3 * 1024;
    private static readonly Color ShadowTint = new(0.16f, 0.1f, 0.07f);

    private readonly string _resourcesRoot;
    private readonly GpuCache<Mesh, GpuMesh> _meshes = new(m => m.Unload());
    private readonly GpuCache<Texture, GpuTexture> _textures = new(t => t.Unload());
    private readonly Dictionary<int, int> _brokenMeshes = new();
    private readonly Dictionary<string, RlFont> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly ClipStack _clips = new();
    private readonly MeshProgram? _plain, _textured;
    private SceneTarget? _scene;
    private readonly bool _edgePassNeeded;
    private bool _smoothEdges, _sceneFailed, _trackEdges;
    private readonly EdgeRegion _edges = new();
    private Matrix4x4 _viewProjection;
    private readonly MeshBatch _batch = new();
    private MeshProgram? _bound;
    private int _cull; // 0 off, 1 culling back faces, 2 culling front faces (a mirrored world matrix)
    private readonly Texture _shadowTexture;
    private readonly Mesh _shadowQuad;
    private bool _inFrame, _in3D, _disposed;
    private int _frames;
    private bool _keepNext;
    private byte[]? _kept;
    private int _keptWidth, _keptHeight;
    private FrameRecorder? _recorder;
    private bool _recordNext, _uiCapturing, _uiCaptured;
    private RenderTexture2D _uiTarget;

    /// <param name="resourcesRoot">The resources folder that font paths are relative to.</param>
    /// <param name="smoothEdges">
    /// The window has no multisampling: the edges of the 3D picture are smoothed by a pass over the part of the screen
    /// where they are, while <see cref="SmoothEdges"/> is on (it starts on). On a multisampled window the
    /// edges are smooth already and the switch changes nothing.
    /// </param>
    public RaylibRenderer(string resourcesRoot, bool smoothEdges = false)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window");
        _resourcesRoot = resourcesRoot;

        _plain = MeshProgram.Load(textured: false);
        _textured = MeshProgram.Load(textured: true);
        if (_plain is null || _textured is null)
        {
            Log.Error("The mesh shader did not compile; meshes are not drawn");
            _plain?.Unload(); _textured?.Unload();
            _plain = _textured = null;
        }
        _edgePassNeeded = smoothEdges;
        _smoothEdges = smoothEdges;

        _shadowTexture = MakeShadowTexture(64);
        _shadowQuad = MakeShadowQuad();
    }

    /// <summary>
    /// Whether the edges of the 3D picture are smoothed; off, the pass is skipped, which costs a slow GPU less. The
    /// change shows from the next frame; off, the pass's texture is freed.
    /// </summary>
    public bool SmoothEdges
    {
        get => _smoothEdges;
        set
        {
            if (_smoothEdges == value) return;
            _smoothEdges = value;
            Log.Debug($"Edge smoothing {(value ? "on" : "off")}");
            if (!value && !_in3D) _scene?.ReleaseTarget();
        }
    }

    /// <summary>The part of the last 3D picture that went through the smoothing pass, in pixels; empty when none did.</summary>
    public (int X, int Y, int Width, int Height) LastEdgeRegion { get; private set; }

    private SceneTarget? SceneForThisFrame()
    {
        if (!_edgePassNeeded || !_smoothEdges || _sceneFailed) return null;
        if (_scene is null)
        {
            _scene = SceneTarget.Load();
            if (_scene is null)
            {
                _sceneFailed = true;
                Log.Warning("The edge-smoothing shader did not compile; the 3D picture is drawn straight to the screen");
            }
        }
        return _scene;
    }

    /// <summary>Keeps a copy of every finished frame so that <see cref="SaveScreenshot"/> can always write the last one.</summary>
    public bool KeepEveryFrame { get; set; }

    /// <summary>Keeps a copy of the next finished frame only (for a screenshot of a known last frame).</summary>
    public void KeepNextFrame() => _keepNext = true;

    /// <summary>
    /// Writes down the next frame as it is drawn, every 3D draw and the 2D UI as one picture, for
    /// <see cref="SaveRecordedFrame"/>. The UI of that frame is drawn through a picture of its own, never from kept layers.
    /// </summary>
    public void RecordNextFrame() => _recordNext = true;

    /// <summary>The last frame recorded after <see cref="RecordNextFrame"/>, or null.</summary>
    internal SavedFrame? RecordedFrame { get; private set; }

    /// <summary>Writes the recorded frame to <paramref name="path"/>; false (after a warning) when there is none or it could not be written.</summary>
    public bool SaveRecordedFrame(string path)
    {
        if (RecordedFrame is null) { Log.Warning("No frame was recorded, so none was saved"); return false; }
        try
        {
            RecordedFrame.Save(path);
            Log.Info($"Saved the frame's draws ({RecordedFrame.Draws.Count} draws of {RecordedFrame.Meshes.Count} meshes) to {Path.GetFullPath(path)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not write the saved frame to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Meshes and textures currently held on the GPU.</summary>
    public int CachedMeshCount => _meshes.Count;
    public int CachedTextureCount => _textures.Count;

    public void BeginFrame(Color clear)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(clear));
        // Only meshes that ask for it are culled, per draw.
        Rlgl.DisableBackfaceCulling();
        _cull = 0;
        _batch.BeginFrame();
        _inFrame = true;
        if (_recordNext)
        {
            _recordNext = false;
            _recorder = new FrameRecorder(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), clear);
            _uiCaptured = false;
        }
    }

    public void Begin3D(in CameraView camera, in LightSetup light)
    {
        Rlgl.DrawRenderBatchActive();
        // The pass runs only inside the box around what is drawn, backdrops left out: elsewhere there is no edge. Its
        // shader and texture are made when a box first needs them, so a picture with nothing in it (the start-up's)
        // costs neither.
        _trackEdges = _edgePassNeeded && _smoothEdges && !_sceneFailed;
        if (_trackEdges) _edges.Begin(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        _viewProjection = camera.View * camera.Projection;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        _in3D = true;
        var direction = light.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(light.Direction) : -Vector3.UnitY;
        _recorder?.BeginPass(camera, direction, light, _trackEdges);
        if (_plain is null || _textured is null) return;

        var viewProjection = Matrix4x4.Transpose(camera.View * camera.Projection);
        foreach (var program in (ReadOnlySpan<MeshProgram>)[_plain, _textured])
            program.SetFrame(viewProjection, direction, light, camera.Position);
        _bound = null;
        _applied = null;
    }

    public void DrawMesh(Mesh mesh, in Matrix4x4 world, Color color, Texture? texture = null, bool unlit = false)
    {
        if (!_in3D) { WarnOnce("mesh-outside-3d", "DrawMesh was called outside Begin3D/End3D; it is ignored"); return; }
        var gpu = MeshOnGpu(mesh);
        if (gpu is null) return;
        var textureId = texture is null ? 0u : TextureOnGpu(texture).Id;
        if (_trackEdges && !mesh.Backdrop) _edges.Add(gpu.BoundsMin, gpu.BoundsMax, world * _viewProjection);
        var cull = mesh.CullBackFaces ? Determinant3(world) < 0f ? 2 : 1 : 0;
        // Blending only where something can show through: a see-through colour, a texture, or an unlit effect.
        var blend = color.A < 0.999f || textureId != 0 || unlit || !gpu.Opaque;
        _recorder?.Draw(mesh, world, color, texture, cull, unlit, blend, depthWrite: true);
        Submit(gpu, world, color, new DrawState(textureId, cull, unlit, blend, DepthWrite: true));
    }

    public void DrawBlobShadow(Vector3 center, float radiusX, float radiusZ, float opacity)
    {
        if (!_in3D) { WarnOnce("shadow-outside-3d", "DrawBlobShadow was called outside Begin3D/End3D; it is ignored"); return; }
        // The render system has already applied the light's shadow strength: the opacity is final.
        var alpha = MathX.Clamp01(opacity);
        if (alpha <= 0f || radiusX <= 0f || radiusZ <= 0f) return;
        var gpu = MeshOnGpu(_shadowQuad);
        if (gpu is null) return;
        // Lifted a hair above the surface it lies on, and it writes no depth so that shadows overlap softly.
        var world = Matrix4x4.CreateScale(radiusX, 1f, radiusZ) * Matrix4x4.CreateTranslation(center + new Vector3(0, 0.01f, 0));
        _recorder?.Draw(_shadowQuad, world, ShadowTint.WithAlpha(alpha), _shadowTexture, cull: 0, unlit: true, blend: true, depthWrite: false);
        Submit(gpu, world, ShadowTint.WithAlpha(alpha),
            new DrawState(TextureOnGpu(_shadowTexture).Id, Cull: 0, Unlit: true, Blend: true, DepthWrite: false));
    }

    /// <summary>How a mesh is drawn; meshes drawn one after another in the same state go to the GPU together.</summary>
    private readonly record struct DrawState(uint TextureId, int Cull, bool Unlit, bool Blend, bool DepthWrite);

    private DrawState _batchState;
    private DrawState? _applied;

    private void Submit(GpuMesh gpu, in Matrix4x4 world, Color color, DrawState state)
    {
        if (_plain is null || _textured is null) return;
        if (gpu.Batchable is { } data)
        {
            if (!_batch.IsEmpty && (state != _batchState || !_batch.Fits(data.Positions.Length))) FlushBatch();
            _batchState = state;
            _batch.Add(data, world, color);
            return;
        }
        FlushBatch();
        Apply(state);
        _bound!.SetMesh(world, color, state.Unlit);
        gpu.Draw();
        _directDraws++;
        _directTriangles += gpu.DrawCount / 3;
    }

    private int _directDraws, _directTriangles;

    private void FlushBatch()
    {
        if (_batch.IsEmpty) return;
        Apply(_batchState);
        // The batch's vertices are already in the world and tinted.
        _bound!.SetMesh(Matrix4x4.Identity, Color.White, _batchState.Unlit);
        _batch.Draw();
    }

    /// <summary>Brings the GL state to <paramref name="state"/>, touching only what differs from the last draw.</summary>
    private void Apply(DrawState state)
    {
        var program = state.TextureId == 0 ? _plain! : _textured!;
        // The program stays bound from one draw to the next.
        if (!ReferenceEquals(program, _bound)) { Rlgl.EnableShader(program.Id); _bound = program; }
        var last = _applied;
        if (state.TextureId != 0 && last?.TextureId != state.TextureId)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(state.TextureId);
        }
        Cull(state.Cull);
        if (last?.Blend != state.Blend) { if (state.Blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); }
        if (last?.DepthWrite != state.DepthWrite) { if (state.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); }
        _applied = state;
    }

    private void Cull(int mode)
    {
        if (mode == _cull) return;
        if (mode == 0) Rlgl.DisableBackfaceCulling();
        else
        {
            // A mirrored world matrix turns the winding over: its outside faces come out as back faces.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mode == 1 ? 1 : 0);
        }
        _cull = mode;
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    public void End3D()
    {
        FlushBatch();
        if (_bound is not null) { Rlgl.DisableTexture(); Rlgl.DisableShader(); _bound = null; }
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        _applied = null;
        Cull(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        _in3D = false;
        _recorder?.EndPass();
        if (!_trackEdges) { LastEdgeRegion = default; return; }
        _trackEdges = false;
        var region = _edges.Pixels;
        if (region.Width <= 0 || region.Height <= 0 || SceneForThisFrame() is not { } scene || !scene.Begin())
        {
            LastEdgeRegion = default;
            return;
        }
        LastEdgeRegion = (region.X, region.Y, region.Width, region.Height);
        scene.End(region);
        if (!_smoothEdges) scene.ReleaseTarget();
    }

    public void DrawTriangles2D(ReadOnlySpan<Vertex2D> vertices, Texture? texture)
    {
        var count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        if (_recorder is not null) BeginUiCapture();
        var textureId = texture is null ? Rlgl.GetTextureIdDefault() : TextureOnGpu(texture).Id;
        float height = Raylib.GetScreenHeight();
        for (var start = 0; start < count; start += TriangleChunk)
        {
            var end = Math.Min(count, start + TriangleChunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            // rlBegin puts the default texture back when it starts a draw of a new mode, and a texture
            // change after rlBegin may open a draw of the wrong mode: set it on both sides.
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (var i = start; i < end; i++)
            {
                ref readonly var v = ref vertices[i];
                Rlgl.Color4ub(v.Color.R8, v.Color.G8, v.Color.B8, v.Color.A8);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    public void DrawText2D(Font font, string text, Vector2 topLeft, float size, float spacing, float rotationDegrees, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return;
        if (_recorder is not null) BeginUiCapture();
        var rl = FontFor(font);
        var position = new Vector2(topLeft.X, Raylib.GetScreenHeight() - topLeft.Y);
        // Our angles turn counter-clockwise with y up; raylib's screen has y down.
        unsafe
        {
            fixed (byte* utf8 = Utf8Of(text))
                Raylib.DrawTextPro(rl, (sbyte*)utf8, position, Vector2.Zero, -rotationDegrees, size, spacing, ToRl(color));
        }
    }

    public Vector2 MeasureText(Font font, string text, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return new Vector2(0, Math.Max(0, size));
        var rl = FontFor(font);
        unsafe
        {
            fixed (byte* utf8 = Utf8Of(text)) return Raylib.MeasureTextEx(rl, (sbyte*)utf8, size, spacing);
        }
    }

    // The screen shows and measures the same few texts frame after frame: their zero-ended UTF-8 is kept rather
    // than made anew on every call. A text that changes often fills the cache, which then starts over.
    private const int Utf8CacheLimit = 2048;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);

    private byte[] Utf8Of(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (_utf8.Count >= Utf8CacheLimit) _utf8.Clear();
        bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    // ---- layers: 2D pictures kept in render textures the size of the screen ----

    private readonly Dictionary<int, RenderTexture2D> _layers = new();
    private bool _layersFailed, _inLayer;

    // A HiDPI window draws at a finer scale than its coordinates: there the drawing goes straight to the screen.
    public bool SupportsLayers => !_layersFailed && !_inLayer && _recorder is null
        && Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight();

    public bool BeginLayer(RenderLayer layer)
    {
        if (!SupportsLayers || _clips.Depth > 0) return false;
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (!_layers.TryGetValue(layer.Id, out var target) || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (_layers.Remove(layer.Id)) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            if (!Raylib.IsRenderTextureValid(target))
            {
                _layersFailed = true;
                Log.Warning($"Could not make a {w} x {h} texture for a kept picture of the UI; the UI is drawn straight");
                return false;
            }
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            _layers[layer.Id] = target;
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blended as on the screen, coverage added up: the picture holds colours already multiplied by their
        // alpha, and laid over the screen it gives what drawing straight would have.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _inLayer = true;
        return true;
    }

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    public void EndLayer()
    {
        if (!_inLayer) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _inLayer = false;
    }

    public bool DrawLayer(RenderLayer layer, Rect screenRect)
    {
        if (_inLayer || _recorder is not null) return false;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (!_layers.TryGetValue(layer.Id, out var target) || target.Texture.Width != w || target.Texture.Height != h) return false;
        var x0 = Math.Clamp(MathF.Floor(screenRect.X), 0, w); var x1 = Math.Clamp(MathF.Ceiling(screenRect.XMax), 0, w);
        var y0 = Math.Clamp(MathF.Floor(screenRect.Y), 0, h); var y1 = Math.Clamp(MathF.Ceiling(screenRect.YMax), 0, h);
        if (x1 <= x0 || y1 <= y0) return true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        // A render texture's rows run bottom-up, as the screen's y does here: v is y over the height, unflipped.
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        Span<Vector2> corners = [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y0), new(x1, y1), new(x0, y1)];
        foreach (var p in corners)
        {
            Rlgl.TexCoord2f(p.X / w, p.Y / h);
            Rlgl.Vertex2f(p.X, h - p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        return true;
    }

    public void ReleaseLayer(RenderLayer layer)
    {
        if (_layers.Remove(layer.Id, out var target) && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(target);
    }

    public void PushClip(Rect screenRect)
    {
        if (_recorder is not null) BeginUiCapture();
        Rlgl.DrawRenderBatchActive();
        ApplyScissor(_clips.Push(screenRect));
    }

    public void PopClip()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_clips.Pop()) { WarnOnce("pop-clip", "PopClip without a matching PushClip; ignored"); return; }
        if (_clips.Current is { } clip) ApplyScissor(clip);
        else Rlgl.DisableScissorTest();
    }

    private static void ApplyScissor(PixelRect clip)
    {
        // OpenGL's scissor box has the same bottom-left origin as our screen; only a HiDPI scale remains.
        var sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        var sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)(clip.X * sx), (int)(clip.Y * sy), (int)(clip.Width * sx), (int)(clip.Height * sy));
    }

    /// <summary>What the last finished frame's 3D pass cost the GPU: draws, meshes and triangles.</summary>
    public (int Draws, int Meshes, int Triangles) Last3D { get; private set; }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_in3D) End3D();
        if (_inLayer)
        {
            WarnOnce("layer-left-open", "A layer was still being drawn at the end of the frame; ended");
            EndLayer();
        }
        Rlgl.DrawRenderBatchActive();
        if (_clips.Depth > 0)
        {
            WarnOnce("clip-left-open", "A clip was still pushed at the end of the frame; cleared");
            _clips.Clear();
        }
        Rlgl.DisableScissorTest();
        if (_recorder is not null) FinishRecording();
        if (KeepEveryFrame || _keepNext) KeepFrame();
        _keepNext = false;
        Raylib.EndDrawing();
        Last3D = (_batch.DrawsThisFrame + _directDraws, _batch.MeshesThisFrame + _directDraws, _batch.TrianglesThisFrame + _directTriangles);
        _directDraws = _directTriangles = 0;
        _inFrame = false;
        if (++_frames % SweepInterval == 0) { _meshes.Sweep(); _textures.Sweep(); }
    }

    /// <summary>Sends the recorded frame's 2D drawing, from its first shape on, into a picture the size of the screen.</summary>
    private void BeginUiCapture()
    {
        if (_uiCapturing || _uiCaptured || _in3D || _inLayer) return;
        _uiCaptured = true;
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        _uiTarget = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(_uiTarget))
        {
            Log.Warning($"Could not make a {w} x {h} texture for the saved frame's UI; the frame is saved without it");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(_uiTarget);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // As in a layer: the picture holds colours multiplied by their alpha.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        _uiCapturing = true;
    }

    /// <summary>Ends the recorded frame: its UI picture is read back, then shown on the screen like any frame's UI.</summary>
    private void FinishRecording()
    {
        var recorder = _recorder!;
        _recorder = null;
        if (_uiCapturing)
        {
            _uiCapturing = false;
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            var texture = _uiTarget.Texture;
            var image = Raylib.LoadImageFromTexture(texture); // bottom row first, as OpenGL keeps it
            try
            {
                var size = texture.Width * texture.Height * 4;
                if (image.Data is not null && image.Format == PixelFormat.UncompressedR8G8B8A8)
                    recorder.SetUi(texture.Width, texture.Height, new ReadOnlySpan<byte>(image.Data, size).ToArray());
                else Log.Warning("The saved frame's UI could not be read back; the frame is saved without it");
            }
            finally { Raylib.UnloadImage(image); }
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Raylib.UnloadRenderTexture(_uiTarget);
        }
        else if (_uiCaptured) Raylib.UnloadRenderTexture(_uiTarget);
        RecordedFrame = recorder.Finish();
    }

    private void KeepFrame()
    {
        var w = Raylib.GetRenderWidth(); var h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return;
        var pixels = Rlgl.ReadScreenPixels(w, h); // top row first, alpha forced opaque
        if (pixels is null) return;
        try
        {
            var size = w * h * 4;
            if (_kept is null || _kept.Length != size) _kept = new byte[size];
            new ReadOnlySpan<byte>(pixels, size).CopyTo(_kept);
            _keptWidth = w; _keptHeight = h;
        }
        finally { Raylib.MemFree(pixels); }
    }

    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            bool ok;
            if (_kept is not null)
            {
                fixed (byte* p = _kept)
                {
                    var image = new Raylib_cs.Image { Data = p, Width = _keptWidth, Height = _keptHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    ok = Raylib.ExportImage(image, full);
                }
            }
            else
            {
                // Nothing kept: read what the back buffer still holds, which most drivers leave as the last frame.
                var image = Raylib.LoadImageFromScreen();
                ok = Raylib.ExportImage(image, full);
                Raylib.UnloadImage(image);
            }
            if (!ok) Log.Warning($"Could not write the screenshot to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Could not write the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    private GpuMesh? MeshOnGpu(Mesh mesh)
    {
        if (_meshes.TryGet(mesh.Id, mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version) return gpu;
            _meshes.Remove(mesh.Id);
        }
        if (_brokenMeshes.TryGetValue(mesh.Id, out var brokenVersion) && brokenVersion == mesh.Version) return null;
        var uploaded = GpuMesh.Upload(mesh);
        if (uploaded is null) { _brokenMeshes[mesh.Id] = mesh.Version; return null; }
        _brokenMeshes.Remove(mesh.Id);
        _meshes.Set(mesh.Id, mesh, uploaded);
        return uploaded;
    }

    private GpuTexture TextureOnGpu(Texture texture)
    {
        if (_textures.TryGet(texture.Id, texture, out var gpu)) { gpu.Refresh(texture); return gpu; }
        gpu = GpuTexture.Upload(texture);
        _textures.Set(texture.Id, texture, gpu);
        return gpu;
    }

    private RlFont FontFor(Font font)
    {
        if (_fonts.TryGetValue(font.ResourcePath, out var loaded)) return loaded;
        loaded = LoadFont(font.ResourcePath);
        _fonts[font.ResourcePath] = loaded;
        return loaded;
    }

    private RlFont LoadFont(string resourcePath)
    {
        var path = Path.Combine(_resourcesRoot, resourcePath);
        if (!File.Exists(path))
        {
            Log.Warning($"Font file {path} is missing; text uses raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        // Latin-1, enough for the texts in the languages the game ships, and a few signs beyond it; rasterised ahead on
        // a worker thread when the game asked for it early (FontRaster.Prepare).
        if (FontRaster.Load(path) is not { } font || !Raylib.IsFontValid(font))
        {
            Log.Warning($"Font file {path} could not be read; text uses raylib's built-in font");
            return Raylib.GetFontDefault();
        }
        return font;
    }

    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message);
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>A white disc whose alpha falls smoothly to nothing at the rim.</summary>
    internal static Texture MakeShadowTexture(int size)
    {
        var texture = new Texture(size, size, "BlobShadow");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            var r2 = dx * dx + dy * dy;
            var a = r2 >= 1f ? 0f : (1f - r2) * (1f - r2);
            texture.SetPixel(x, y, new Color(1, 1, 1, a));
        }
        return texture;
    }

    private static Mesh MakeShadowQuad() => new("BlobShadowQuad")
    {
        Vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
        Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        Uvs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
        Indices = new[] { 0, 2, 1, 0, 3, 2 },
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Raylib.IsWindowReady()) return; // the GL context is gone and took everything with it
        _meshes.Clear();
        _textures.Clear();
        foreach (var target in _layers.Values) Raylib.UnloadRenderTexture(target);
        _layers.Clear();
        var defaultFont = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values) if (f.Texture.Id != defaultFont) Raylib.UnloadFont(f);
        _fonts.Clear();
        _batch.Unload();
        _plain?.Unload();
        _textured?.Unload();
        _scene?.Unload();
        _kept = null;
    }
}
