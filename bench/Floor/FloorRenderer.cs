/*
 * Replays one saved frame through raylib's low-level GL layer with as little work per frame as it
 * can. The constructor needs a live raylib window: it compiles the shaders, sets the uniforms that
 * hold for the whole frame, uploads meshes and textures, and then sorts the saved draws into
 * instanced groups. Draw walks those groups, changing GL state just where a group differs from the
 * one before, then lays the smoothed picture and the UI on top. Dispose frees the GPU objects and
 * must run while the window is still open.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using CartonCafe.Engine.RaylibBackend;
using Raylib_cs;

namespace CartonCafe.Floor;

/// <summary>
/// Draws a saved frame again and again with nothing between it and raylib: every mesh uploaded once, the draws of one
/// mesh in one state made one instanced draw whose world matrices and colours sit in a buffer filled at load, the
/// game's lit shader, the game's edge-smoothing pass, and the UI as one picture laid over the top.
/// </summary>
internal sealed unsafe class FloorRenderer : IDisposable
{
    // Per-instance streams after the game's four vertex streams (LitShader's slots 0 to 3).
    private const int WorldSlot = 4, NormalSlot = 8, ColorSlot = 11;

    /// <summary>
    /// System.Numerics matrices are written for row vectors, and their rows arrive here as the
    /// columns of a GLSL matrix, so matrix times vector gives the same result without a transpose.
    /// The normal's three rows work the same way. The last line turns a depth range of 0 to w into
    /// OpenGL's -w to w: z = 0 becomes -w, and z = w stays w.
    /// </summary>
    private const string InstancedVertex = """
        #version 330
        layout(location = 0) in vec3 a_position;
        layout(location = 1) in vec2 a_uv;
        layout(location = 2) in vec3 a_normal;
        layout(location = 3) in vec4 a_color;
        layout(location = 4) in vec4 i_world0;
        layout(location = 5) in vec4 i_world1;
        layout(location = 6) in vec4 i_world2;
        layout(location = 7) in vec4 i_world3;
        layout(location = 8) in vec3 i_normal0;
        layout(location = 9) in vec3 i_normal1;
        layout(location = 10) in vec3 i_normal2;
        layout(location = 11) in vec4 i_color;

        uniform mat4 u_viewProjection;

        out vec3 v_worldPosition;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_color;

        void main()
        {
            vec4 world = mat4(i_world0, i_world1, i_world2, i_world3) * vec4(a_position, 1.0);
            v_worldPosition = world.xyz;
            v_normal = mat3(i_normal0, i_normal1, i_normal2) * a_normal;
            v_uv = a_uv;
            // The draw's tint goes with the vertex colour; the fragment shader's own tint stays white.
            v_color = a_color * i_color;
            gl_Position = u_viewProjection * world;
            gl_Position.z = gl_Position.z * 2.0 - gl_Position.w;
        }
        """;

    /// <summary>What one instance of a draw carries: its world matrix, the matrix of its normals and its tint.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        /// <summary>
        /// The field order is the buffer layout that MakeGroup describes to GL by hand: World at
        /// byte 0, the normals at 64, 76 and 88, Color at 100, 116 bytes in all. Changing a field
        /// means changing those offsets too.
        /// </summary>
        public Matrix4x4 World;
        public Vector3 Normal0, Normal1, Normal2;
        public Vector4 Color;
    }

    private sealed class MeshBuffers
    {
        /// <summary>
        /// GL buffer ids. Indices stays 0 for a mesh without an index list, and Dispose skips it
        /// then.
        /// </summary>
        public uint Positions, Uvs, Normals, Colors, Indices;
        /// <summary>
        /// Passed to GL as the number of indices when Indexed is set, otherwise as the number of
        /// vertices.
        /// </summary>
        public int DrawCount;
        public bool Indexed;
    }

    /// <summary>One instanced draw: a mesh, a texture and a state, and the buffer of its instances.</summary>
    private sealed class Group
    {
        public required MeshBuffers Mesh;
        /// <summary>
        /// GL texture id, not the saved index. 0 means untextured and picks the plain shader.
        /// </summary>
        public uint Texture;
        /// <summary>
        /// 0 draws both sides, 1 drops back faces, and another value drops front faces.
        /// </summary>
        public int Cull;
        public bool Unlit, Blend, DepthWrite;
        public uint Vao, InstanceBuffer;
        public int Instances;
    }

    private readonly SavedFrame _frame;
    private readonly Shader _plain, _textured, _edges;
    private readonly int _plainUnlit, _texturedUnlit, _texel;
    /// <summary>
    /// Kept in the saved frame's order, because a draw names its mesh and texture by index.
    /// </summary>
    private readonly List<MeshBuffers> _meshes = new();
    private readonly List<uint> _textures = new();
    private readonly List<Group> _groups = new();
    private RenderTexture2D _sceneTarget;
    private Texture2D _ui;
    private readonly bool _hasSceneTarget, _hasUi;

    public FloorRenderer(SavedFrame frame)
    {
        _frame = frame;
        _plain = Load(InstancedVertex, LitShader.Fragment(textured: false), "plain mesh");
        _textured = Load(InstancedVertex, LitShader.Fragment(textured: true), "textured mesh");
        _plainUnlit = Raylib.GetShaderLocation(_plain, "u_unlit");
        _texturedUnlit = Raylib.GetShaderLocation(_textured, "u_unlit");
        // The camera and light of a saved frame don't move, and uniforms stay with their shader
        // program, so setting them once is enough.
        if (frame.Scene is { } scene)
        {
            SetFrameUniforms(_plain, scene);
            SetFrameUniforms(_textured, scene);
        }

        // Uploads come before BuildGroups, which looks up the GL ids in both lists.
        foreach (var m in frame.Meshes) _meshes.Add(Upload(m));
        foreach (var t in frame.Textures) _textures.Add(Upload(t));
        BuildGroups();

        if (frame.Scene is { SmoothEdges: true })
        {
            // raylib reads the source through a bare pointer as a C string, so the closing zero
            // has to be added. The null vertex source selects raylib's default vertex shader.
            var source = Encoding.UTF8.GetBytes(LitShader.EdgeSmoothing + "\0");
            fixed (byte* fs = source) _edges = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
            if (_edges.Id == 0 || _edges.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("the edge-smoothing shader did not compile");
            _texel = Raylib.GetShaderLocation(_edges, "u_texel");
            // Sized in framebuffer pixels, which can differ from the screen size on a scaled
            // display. The size is taken once, here.
            _sceneTarget = Raylib.LoadRenderTexture(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (!Raylib.IsRenderTextureValid(_sceneTarget)) throw new InvalidOperationException("could not make the 3D picture's texture");
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
            // Clamping keeps samples just past the border from picking up the opposite edge.
            Raylib.SetTextureWrap(_sceneTarget.Texture, TextureWrap.Clamp);
            _hasSceneTarget = true;
        }
        if (frame.Ui is { } ui)
        {
            // The pixels need to stay pinned just until the load call returns, since it copies
            // them to the GPU.
            fixed (byte* p = ui.Rgba)
            {
                var image = new Image { Data = p, Width = ui.Width, Height = ui.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _ui = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(_ui, TextureFilter.Point);
            Raylib.SetTextureWrap(_ui, TextureWrap.Clamp);
            _hasUi = true;
        }
    }

    /// <summary>The instanced draws that make the 3D pass.</summary>
    public int GroupCount => _groups.Count;

    private static Shader Load(string vertex, string fragment, string what)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // When a shader fails to compile, raylib can hand back its default shader instead of id 0,
        // so both are treated as failure.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"the {what} shader did not compile");
        return shader;
    }

    private static void SetFrameUniforms(Shader shader, ScenePass scene)
    {
        // Uniform calls act on the program in use, so the shader must be enabled first.
        Rlgl.EnableShader(shader.Id);
        // raylib's matrix struct holds the translation in the fourth column, System.Numerics in
        // the fourth row, hence the transpose.
        Rlgl.SetUniformMatrix(Raylib.GetShaderLocation(shader, "u_viewProjection"), Matrix4x4.Transpose(scene.ViewProjection));
        SetVec3(shader, "u_lightDirection", scene.LightDirection);
        SetVec3(shader, "u_lightColor", scene.LightColor);
        SetVec3(shader, "u_ambient", scene.Ambient);
        SetVec3(shader, "u_cameraPosition", scene.CameraPosition);
        var white = Vector4.One;
        Rlgl.SetUniform(Raylib.GetShaderLocation(shader, "u_color"), &white, (int)ShaderUniformDataType.Vec4, 1);
        // Texture unit 0, the one Draw3D binds to. A uniform that a shader lacks has location -1,
        // which GL ignores, so one method can serve both shaders.
        var unit = 0;
        Rlgl.SetUniform(Raylib.GetShaderLocation(shader, "u_texture"), &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.DisableShader();
    }

    private static void SetVec3(Shader shader, string name, Vector3 v) =>
        Rlgl.SetUniform(Raylib.GetShaderLocation(shader, name), &v, (int)ShaderUniformDataType.Vec3, 1);

    private static MeshBuffers Upload(SavedMesh mesh)
    {
        var b = new MeshBuffers { DrawCount = mesh.DrawCount, Indexed = mesh.Indices is not null };
        // Sizes are in bytes: 12 for a Vector3, 8 for a Vector2, 4 for a packed colour. A mesh of
        // 100 vertices takes 1200, 800, 1200 and 400 bytes.
        fixed (Vector3* p = mesh.Positions) b.Positions = Rlgl.LoadVertexBuffer(p, mesh.Positions.Length * 12, false);
        fixed (Vector2* p = mesh.Uvs) b.Uvs = Rlgl.LoadVertexBuffer(p, mesh.Uvs.Length * 8, false);
        fixed (Vector3* p = mesh.Normals) b.Normals = Rlgl.LoadVertexBuffer(p, mesh.Normals.Length * 12, false);
        fixed (uint* p = mesh.Colors) b.Colors = Rlgl.LoadVertexBuffer(p, mesh.Colors.Length * 4, false);
        if (mesh.Indices is { } indices)
        {
            // An element buffer is loaded through a vertex array; this one only holds it until each group binds it to its own.
            var holder = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(holder);
            fixed (ushort* p = indices) b.Indices = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
            Rlgl.DisableVertexArray();
            // Deleting the vertex array leaves the index buffer alive, and its id is kept in b.
            Rlgl.UnloadVertexArray(holder);
        }
        return b;
    }

    private static uint Upload(SavedTexture texture)
    {
        uint id;
        // One mip level is loaded, so the minifying filter below must be one that needs no
        // mipmaps.
        fixed (uint* p = texture.Pixels) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        var filter = texture.Smooth ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, filter);
        return id;
    }

    /// <summary>
    /// Opaque draws (depth-tested and depth-written, no blending) come out the same in any order: those of one mesh,
    /// texture and state become one instanced draw, drawn first. The see-through draws keep the game's order; a run of
    /// them with the same mesh and state becomes one instanced draw.
    /// </summary>
    private void BuildGroups()
    {
        var opaque = new Dictionary<(int, int, int, bool), List<SavedDraw>>();
        // Remembers the order in which keys first appear, so the opaque groups don't depend on
        // dictionary order.
        var opaqueOrder = new List<List<SavedDraw>>();
        var blended = new List<List<SavedDraw>>();
        foreach (var d in _frame.Draws)
        {
            // A draw that doesn't blend but also doesn't write depth goes with the see-through
            // ones, because its place in the order can matter.
            if (!d.Blend && d.DepthWrite)
            {
                // Blend and DepthWrite are left out of the key because they have one value each in
                // this branch.
                var key = (d.Mesh, d.Texture, d.Cull, d.Unlit);
                if (!opaque.TryGetValue(key, out var list)) { opaque[key] = list = new(); opaqueOrder.Add(list); }
                list.Add(d);
                continue;
            }
            // Compares with the latest run alone, since joining an earlier one would change the
            // order. Draws X, X, Y, X give three groups, not two.
            if (blended.Count > 0 && SameState(blended[^1][0], d)) blended[^1].Add(d);
            else blended.Add(new List<SavedDraw> { d });
        }
        // Opaque groups go first so that the see-through ones are tested against finished depth.
        foreach (var list in opaqueOrder.Concat(blended)) _groups.Add(MakeGroup(list));
    }

    private static bool SameState(SavedDraw a, SavedDraw b) =>
        a.Mesh == b.Mesh && a.Texture == b.Texture && a.Cull == b.Cull && a.Unlit == b.Unlit && a.Blend == b.Blend && a.DepthWrite == b.DepthWrite;

    private Group MakeGroup(List<SavedDraw> draws)
    {
        // The draws of a list share one state and a list is never empty, so the first speaks for
        // the group.
        var first = draws[0];
        var instances = new Instance[draws.Count];
        for (var i = 0; i < draws.Count; i++)
        {
            var world = draws[i].World;
            // Normals need the inverse transpose to stay square to a surface under uneven scale: a
            // scale of (2, 1, 1) multiplies their x by 0.5. A matrix with no inverse, such as one
            // flattened to zero on an axis, falls back to the identity.
            var normal = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            instances[i] = new Instance
            {
                World = world,
                Normal0 = new Vector3(normal.M11, normal.M12, normal.M13),
                Normal1 = new Vector3(normal.M21, normal.M22, normal.M23),
                Normal2 = new Vector3(normal.M31, normal.M32, normal.M33),
                Color = draws[i].Color,
            };
        }
        var mesh = _meshes[first.Mesh];
        // A negative texture index means no texture and becomes id 0.
        var g = new Group
        {
            Mesh = mesh, Texture = first.Texture < 0 ? 0 : _textures[first.Texture], Cull = first.Cull,
            Unlit = first.Unlit, Blend = first.Blend, DepthWrite = first.DepthWrite, Instances = draws.Count,
        };
        // The vertex array records the attribute and index bindings made until it is disabled, so
        // drawing a group later needs one bind.
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        Stream(mesh.Positions, LitShader.PositionSlot, 3, Rlgl.FLOAT, false);
        Stream(mesh.Uvs, LitShader.UvSlot, 2, Rlgl.FLOAT, false);
        Stream(mesh.Normals, LitShader.NormalSlot, 3, Rlgl.FLOAT, false);
        // The four colour bytes are normalised, so 255 reaches the shader as 1.0.
        Stream(mesh.Colors, LitShader.ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true);
        // Loading leaves this buffer bound, and the PerInstance calls read whichever buffer is
        // bound. It therefore has to come after the Stream calls and before those.
        fixed (Instance* p = instances) g.InstanceBuffer = Rlgl.LoadVertexBuffer(p, instances.Length * sizeof(Instance), false);
        var stride = sizeof(Instance);
        // A matrix attribute takes one slot per row: World fills slots 4 to 7 at bytes 0, 16, 32
        // and 48, and the normals fill 8 to 10 from byte 64.
        for (var c = 0; c < 4; c++) PerInstance(WorldSlot + c, 4, stride, c * 16);
        for (var c = 0; c < 3; c++) PerInstance(NormalSlot + c, 3, stride, 64 + c * 12);
        PerInstance(ColorSlot, 4, stride, 100);
        // The index binding is stored in the vertex array, so it must be made before the array is
        // disabled.
        if (mesh.Indexed) Rlgl.EnableVertexBufferElement(mesh.Indices);
        Rlgl.DisableVertexArray();
        return g;
    }

    private static void Stream(uint buffer, int slot, int components, int type, bool normalized)
    {
        Rlgl.EnableVertexBuffer(buffer);
        // Stride 0 tells GL that the values are tightly packed, as each stream has its own buffer.
        Rlgl.SetVertexAttribute((uint)slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)slot);
    }

    private static void PerInstance(int slot, int components, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)slot, components, Rlgl.FLOAT, false, stride, offset);
        Rlgl.EnableVertexAttribute((uint)slot);
        // A divisor of 1 moves the attribute on once per instance instead of once per vertex.
        Rlgl.SetVertexAttributeDivisor((uint)slot, 1);
    }

    /// <summary>One whole frame, up to the swap.</summary>
    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(_frame.Clear));
        // Draw3D starts its state tracking from culling being off, so this has to come before it.
        Rlgl.DisableBackfaceCulling();
        if (_frame.Scene is { } scene) Draw3D(scene);
        if (_hasUi)
        {
            // The UI picture is blended as premultiplied: its colour is added as it stands, and
            // its alpha just dims what lies below.
            Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
            // The negative source height flips the picture vertically.
            Raylib.DrawTexturePro(_ui, new Rectangle(0, 0, _ui.Width, -_ui.Height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
            // Flushes the queued quad while the premultiplied mode is still set.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
        Raylib.EndDrawing();
    }

    private void Draw3D(ScenePass scene)
    {
        // raylib queues its own drawing, so the queue is flushed before the direct GL calls below
        // change the state.
        Rlgl.DrawRenderBatchActive();
        if (_hasSceneTarget)
        {
            Raylib.BeginTextureMode(_sceneTarget);
            var bg = ToRl(scene.Background);
            // Alpha is forced to 255, so the target starts opaque whatever the saved background
            // holds.
            Raylib.ClearBackground(new Color(bg.R, bg.G, bg.B, (byte)255));
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // These mirror the GL state at this point, and a wrong starting value would make the loop
        // skip a change it needs. The -1 matches neither flag value, so the first group sends its
        // unlit flag.
        uint bound = 0, texture = 0;
        int cull = 0, unlit = -1;
        bool blend = true, depthWrite = true;
        foreach (var g in _groups)
        {
            var shader = g.Texture == 0 ? _plain : _textured;
            // The unlit flag is stored per program, so what was sent to the other shader says
            // nothing about this one.
            if (shader.Id != bound) { Rlgl.EnableShader(shader.Id); bound = shader.Id; unlit = -1; }
            var flag = g.Unlit ? 1 : 0;
            if (flag != unlit)
            {
                Rlgl.SetUniform(g.Texture == 0 ? _plainUnlit : _texturedUnlit, &flag, (int)ShaderUniformDataType.Int, 1);
                unlit = flag;
            }
            // An untextured group leaves the last texture bound, so a later group with that
            // texture needs no new bind.
            if (g.Texture != 0 && g.Texture != texture) { Rlgl.ActiveTextureSlot(0); Rlgl.EnableTexture(g.Texture); texture = g.Texture; }
            if (g.Cull != cull)
            {
                if (g.Cull == 0) Rlgl.DisableBackfaceCulling();
                else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(g.Cull == 1 ? 1 : 0); }
                cull = g.Cull;
            }
            if (g.Blend != blend) { if (g.Blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend(); blend = g.Blend; }
            if (g.DepthWrite != depthWrite) { if (g.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); depthWrite = g.DepthWrite; }
            Rlgl.EnableVertexArray(g.Vao);
            // The null offset starts at the beginning of the index buffer held by the vertex
            // array.
            if (g.Mesh.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, g.Mesh.DrawCount, null, g.Instances);
            else Rlgl.DrawVertexArrayInstanced(0, g.Mesh.DrawCount, g.Instances);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // Puts back the state that raylib's own drawing expects. The depth mask matters for the
        // next frame too: with it off, a clear would leave the old depth in place.
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (!_hasSceneTarget) return;
        Raylib.EndTextureMode();
        var t = _sceneTarget.Texture;
        // The size of one pixel in texture coordinates: a target 1920 wide gives 1/1920 for x.
        var texel = new Vector2(1f / t.Width, 1f / t.Height);
        Raylib.BeginShaderMode(_edges);
        Raylib.SetShaderValue(_edges, _texel, &texel, ShaderUniformDataType.Vec2);
        // Render textures are stored bottom row first, so the negative height turns the picture
        // upright.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height),
            new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Red is in the lowest byte and alpha in the highest: 0xFF336699 gives R 0x99, G 0x66, B 0x33,
    /// A 0xFF.
    /// </summary>
    private static Color ToRl(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    public void Dispose()
    {
        // A group owns its instance buffer and vertex array. Mesh buffers can be shared between
        // groups, so they are freed once per mesh in the next loop.
        foreach (var g in _groups) { Rlgl.UnloadVertexBuffer(g.InstanceBuffer); Rlgl.UnloadVertexArray(g.Vao); }
        foreach (var m in _meshes)
            foreach (var b in new[] { m.Positions, m.Uvs, m.Normals, m.Colors, m.Indices })
                if (b != 0) Rlgl.UnloadVertexBuffer(b);
        foreach (var t in _textures) Rlgl.UnloadTexture(t);
        // The edge shader is loaded together with the target, so one flag covers both.
        if (_hasSceneTarget) { Raylib.UnloadRenderTexture(_sceneTarget); Raylib.UnloadShader(_edges); }
        if (_hasUi) Raylib.UnloadTexture(_ui);
        Raylib.UnloadShader(_plain);
        Raylib.UnloadShader(_textured);
    }
}
