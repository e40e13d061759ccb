using System.Numerics;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// Writes down what the renderer draws in one frame, as a <see cref="SavedFrame"/>: each mesh and texture once, by the
/// engine's id and version, and every 3D draw in order with the state it was drawn in.
/// </summary>
internal sealed class FrameRecorder
{
    private readonly SavedFrame _frame;
    private readonly Dictionary<(int Id, int Version), int> _meshes = new();
    private readonly Dictionary<(int Id, int Version), int> _textures = new();
    private bool _passSeen;

    public FrameRecorder(int width, int height, Color clear)
    {
        _frame = new SavedFrame { Width = Math.Max(1, width), Height = Math.Max(1, height), Clear = MeshData.Pack(clear) };
    }

    /// <summary>Draws are recorded only in the frame's first 3D pass (the game draws one).</summary>
    public bool InPass { get; private set; }

    public void BeginPass(in CameraView camera, Vector3 lightDirection, in LightSetup light, bool smoothEdges)
    {
        if (_passSeen)
        {
            Log.Warning("The frame being saved has a second 3D pass; only the first is saved");
            return;
        }
        _passSeen = InPass = true;
        _frame.Scene = new ScenePass
        {
            Background = MeshData.Pack(camera.Background),
            ViewProjection = camera.View * camera.Projection,
            CameraPosition = camera.Position,
            LightDirection = lightDirection,
            LightColor = new Vector3(light.LightColor.R, light.LightColor.G, light.LightColor.B),
            Ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B),
            SmoothEdges = smoothEdges,
        };
    }

    public void EndPass() => InPass = false;

    /// <summary>Records one draw; a mesh that cannot be drawn is left out, as the renderer leaves it out.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 world, Color color, Texture? texture, int cull, bool unlit, bool blend, bool depthWrite)
    {
        if (!InPass) return;
        if (!_meshes.TryGetValue((mesh.Id, mesh.Version), out var meshIndex))
        {
            var data = MeshData.From(mesh, out _);
            if (data is null) return;
            meshIndex = _frame.Meshes.Count;
            _frame.Meshes.Add(new SavedMesh(data.Positions, data.Normals, data.Uvs, data.Colors, data.Indices));
            _meshes[(mesh.Id, mesh.Version)] = meshIndex;
        }
        var textureIndex = -1;
        if (texture is not null && !_textures.TryGetValue((texture.Id, texture.Version), out textureIndex))
        {
            textureIndex = _frame.Textures.Count;
            _frame.Textures.Add(new SavedTexture(texture.Width, texture.Height, texture.Smooth, (uint[])texture.Pixels.Clone()));
            _textures[(texture.Id, texture.Version)] = textureIndex;
        }
        _frame.Draws.Add(new SavedDraw(meshIndex, textureIndex, world, new Vector4(color.R, color.G, color.B, color.A), cull, unlit, blend, depthWrite));
    }

    /// <summary>The frame's 2D drawing as one premultiplied picture, bottom row first.</summary>
    public void SetUi(int width, int height, byte[] rgba) => _frame.Ui = new SavedPicture(width, height, rgba);

    public SavedFrame Finish() => _frame;
}
