using System.Numerics;
using System.Text;
using Raylib_cs;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>One build of the mesh shader with the places of its uniforms.</summary>
internal sealed unsafe class MeshProgram
{
    private readonly Shader _shader;
    private readonly int _world, _viewProjection, _normalMatrix, _color, _texture, _unlit;
    private readonly int _lightDirection, _lightColor, _ambient, _cameraPosition;

    private MeshProgram(Shader shader)
    {
        _shader = shader;
        _world = Location("u_world");
        _viewProjection = Location("u_viewProjection");
        _normalMatrix = Location("u_normalMatrix");
        _color = Location("u_color");
        _texture = Location("u_texture");
        _unlit = Location("u_unlit");
        _lightDirection = Location("u_lightDirection");
        _lightColor = Location("u_lightColor");
        _ambient = Location("u_ambient");
        _cameraPosition = Location("u_cameraPosition");
    }

    public uint Id => _shader.Id;

    /// <summary>The textured or plain build; null when the driver would not compile it.</summary>
    public static MeshProgram? Load(bool textured)
    {
        var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment(textured));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new MeshProgram(shader);
    }

    private int Location(string name) => Raylib.GetShaderLocation(_shader, name);

    /// <summary>What stays the same for every mesh of a pass: the camera and the light.</summary>
    public void SetFrame(in Matrix4x4 viewProjectionColumns, Vector3 lightDirection, in LightSetup light, Vector3 cameraPosition)
    {
        Rlgl.EnableShader(Id);
        Rlgl.SetUniformMatrix(_viewProjection, viewProjectionColumns);
        SetVec3(_lightDirection, lightDirection);
        SetVec3(_lightColor, new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B));
        SetVec3(_ambient, new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B));
        SetVec3(_cameraPosition, cameraPosition);
        var unit = 0;
        Rlgl.SetUniform(_texture, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    /// <summary>What differs per mesh; the program must be the bound one.</summary>
    public void SetMesh(in Matrix4x4 world, Color color, bool unlit)
    {
        Rlgl.SetUniformMatrix(_world, Matrix4x4.Transpose(world));
        // Normals go through the inverse transpose of the world matrix; in column form that is the inverse itself.
        Rlgl.SetUniformMatrix(_normalMatrix, Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity);
        var c = new Vector4(color.R, color.G, color.B, color.A);
        Rlgl.SetUniform(_color, &c, (int)ShaderUniformDataType.Vec4, 1);
        var flag = unlit ? 1 : 0;
        Rlgl.SetUniform(_unlit, &flag, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    public void Unload() => Raylib.UnloadShader(_shader);
}

/// <summary>
/// The edge smoothing of a window without multisampling: the part of the screen where the 3D picture has edges is
/// copied into a texture of the window's size and drawn back through the smoothing pass.
/// </summary>
internal sealed unsafe class SceneTarget
{
    private readonly Shader _shader;
    private readonly int _texel;
    private RenderTexture2D _target;
    private bool _hasTarget, _drawing;

    private SceneTarget(Shader shader)
    {
        _shader = shader;
        _texel = Raylib.GetShaderLocation(shader, "u_texel");
    }

    public static SceneTarget? Load()
    {
        // Raylib's own vertex shader for textured quads goes with ours.
        var source = Encoding.UTF8.GetBytes(LitShader.EdgeSmoothing + "\0");
        Shader shader;
        fixed (byte* fs = source) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new SceneTarget(shader);
    }

    /// <summary>
    /// Readies the texture that the box of this frame's 3D picture (drawn straight to the screen) is copied into; false
    /// when the texture could not be made (the picture then stays as drawn).
    /// </summary>
    public bool Begin()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            _hasTarget = Raylib.IsRenderTextureValid(_target);
            if (!_hasTarget)
            {
                Log.Warning($"Could not make a {w} x {h} texture for the 3D picture; this frame keeps its edges as drawn");
                return false;
            }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        _drawing = true;
        return true;
    }

    /// <summary>The size of the texture (the window's, in its pixels).</summary>
    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    /// <summary>Pixels copied around the smoothed part: its outermost pixels read their neighbours, and blend along an edge up to four pixels away.</summary>
    public const int ReadMargin = 5;

    // raylib's copy between framebuffers, declared with its arguments: it hands them to glBlitFramebuffer as they are,
    // so the "sizes" are the far corners of each rectangle.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    private const int GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000;

    /// <summary>
    /// Smooths the edges of the 3D picture on the screen inside <paramref name="edges"/> (pixels, rows counted from the
    /// bottom): that part of the screen, with a margin, is copied into the texture, and drawn back through the pass.
    /// The rest of the picture is left as drawn.
    /// </summary>
    public void End(PixelRect edges)
    {
        if (!_drawing) return;
        _drawing = false;
        var texture = _target.Texture;
        int w = texture.Width, h = texture.Height;
        var inside = EdgeRegion.Clip(edges, w, h);
        if (inside.Width <= 0 || inside.Height <= 0) return;
        var read = EdgeRegion.Clip(new PixelRect(inside.X - ReadMargin, inside.Y - ReadMargin,
            inside.Width + 2 * ReadMargin, inside.Height + 2 * ReadMargin), w, h);
        Rlgl.DrawRenderBatchActive();
        // A copy of the same size and format: the driver moves the rows as they are.
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _target.Id);
        int x1 = read.X + read.Width, y1 = read.Y + read.Height;
        BlitFramebuffer(read.X, read.Y, x1, y1, read.X, read.Y, x1, y1, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _texel, &texel, ShaderUniformDataType.Vec2);
        Show(texture, inside);
        Raylib.EndShaderMode();
    }

    /// <summary>Draws the part <paramref name="r"/> of the texture at its place on the screen.</summary>
    private static void Show(Texture2D texture, PixelRect r)
    {
        float sx = Raylib.GetScreenWidth() / (float)texture.Width, sy = Raylib.GetScreenHeight() / (float)texture.Height;
        // A render texture's rows run bottom-up, as the rect's do, and the screen's run top-down: the source is flipped.
        var top = texture.Height - (r.Y + r.Height);
        Raylib.DrawTexturePro(texture, new Rectangle(r.X, r.Y, r.Width, -r.Height),
            new Rectangle(r.X * sx, top * sy, r.Width * sx, r.Height * sy), Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Frees the texture (it is made again on the next <see cref="Begin"/>).</summary>
    public void ReleaseTarget()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    public void Unload()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
        Raylib.UnloadShader(_shader);
    }
}
