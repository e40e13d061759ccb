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
/// The texture the 3D picture is drawn into when the window has no multisampling, and the pass that smooths its
/// edges onto the screen. The texture follows the window's size.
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

    /// <summary>Starts drawing into the texture, cleared to <paramref name="background"/>; false when it could not be made.</summary>
    public bool Begin(Color background)
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_hasTarget) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            _hasTarget = Raylib.IsRenderTextureValid(_target);
            if (!_hasTarget)
            {
                Log.Warning($"Could not make a {w} x {h} texture for the 3D picture; this frame draws it straight to the screen");
                return false;
            }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Raylib_cs.Color(background.R8, background.G8, background.B8, (byte)255));
        _drawing = true;
        return true;
    }

    /// <summary>The size of the texture being drawn into (the window's, in its pixels).</summary>
    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    /// <summary>
    /// Ends the 3D picture and draws it onto the screen: the pixels of <paramref name="edges"/> (in the texture's
    /// pixels, rows counted from the bottom) through the smoothing pass, the rest as they are.
    /// </summary>
    public void End(PixelRect edges)
    {
        if (!_drawing) return;
        _drawing = false;
        Raylib.EndTextureMode();
        var texture = _target.Texture;
        int w = texture.Width, h = texture.Height;
        var inside = EdgeRegion.Clip(edges, w, h);
        Span<PixelRect> around = stackalloc PixelRect[4];
        var strips = EdgeRegion.Around(inside, w, h, around);
        for (var i = 0; i < strips; i++) Show(texture, around[i]);
        if (inside.Width <= 0 || inside.Height <= 0) return;
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _texel, &texel, ShaderUniformDataType.Vec2);
        Show(texture, inside);
        Raylib.EndShaderMode();
    }

    /// <summary>Draws the part <paramref name="r"/> of the picture at its place on the screen.</summary>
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
