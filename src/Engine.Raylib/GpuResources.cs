using System.Numerics;
using Raylib_cs;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>A mesh living in vertex buffers: one vertex array with position, uv, normal and colour streams.</summary>
internal sealed unsafe class GpuMesh
{
    private uint _vao;
    private readonly uint[] _buffers = new uint[5];

    public int Version { get; private set; }
    public int DrawCount { get; private set; }
    public bool Indexed { get; private set; }

    /// <summary>The arrays as uploaded, kept for meshes small enough to be drawn in a batch; null for the others.</summary>
    public MeshData? Batchable { get; private set; }

    /// <summary>Every vertex colour is fully opaque.</summary>
    public bool Opaque { get; private set; }

    /// <summary>The corners of the box around the vertices, as uploaded.</summary>
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    /// <summary>Uploads a mesh; null (after a warning) when its data cannot be drawn.</summary>
    public static GpuMesh? Upload(Mesh mesh)
    {
        var data = MeshData.From(mesh, out var problem);
        if (problem is not null) Log.Warning($"Mesh '{mesh.Name}' {problem}");
        if (data is null) return null;

        var gpu = new GpuMesh
        {
            Version = mesh.Version, DrawCount = data.DrawCount, Indexed = data.Indices is not null,
            Batchable = data.Indices is not null && data.Positions.Length <= MeshBatch.MaxMeshVertices ? data : null,
            Opaque = Array.TrueForAll(data.Colors, c => c >> 24 == 0xFF),
        };
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in data.Positions) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        gpu.BoundsMin = min; gpu.BoundsMax = max;
        gpu._vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu._vao);
        fixed (Vector3* p = data.Positions) gpu._buffers[0] = Stream(p, data.Positions.Length * 12, LitShader.PositionSlot, 3, Rlgl.FLOAT, false);
        fixed (Vector2* p = data.Uvs) gpu._buffers[1] = Stream(p, data.Uvs.Length * 8, LitShader.UvSlot, 2, Rlgl.FLOAT, false);
        fixed (Vector3* p = data.Normals) gpu._buffers[2] = Stream(p, data.Normals.Length * 12, LitShader.NormalSlot, 3, Rlgl.FLOAT, false);
        fixed (uint* p = data.Colors) gpu._buffers[3] = Stream(p, data.Colors.Length * 4, LitShader.ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true);
        if (data.Indices is { } indices)
            fixed (ushort* p = indices) gpu._buffers[4] = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
        return gpu;
    }

    private static uint Stream(void* data, int bytes, int slot, int components, int type, bool normalized)
    {
        var id = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute((uint)slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute((uint)slot);
        return id;
    }

    public void Draw()
    {
        Rlgl.EnableVertexArray(_vao);
        if (Indexed) Rlgl.DrawVertexArrayElements(0, DrawCount, null);
        else Rlgl.DrawVertexArray(0, DrawCount);
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        foreach (var b in _buffers) if (b != 0) Rlgl.UnloadVertexBuffer(b);
        Array.Clear(_buffers);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }
}

/// <summary>
/// A mesh's arrays in the shape the GPU wants: every stream the length of the positions, colours as
/// RGBA bytes, 16-bit indices. Meshes too big for 16-bit indices are unrolled into plain triangles.
/// </summary>
internal sealed class MeshData
{
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required Vector2[] Uvs { get; init; }
    public required uint[] Colors { get; init; }
    public ushort[]? Indices { get; init; }
    public int DrawCount => Indices?.Length ?? Positions.Length;

    /// <summary>The drawable data of a mesh, or null when nothing can be drawn. <paramref name="problem"/> says what was wrong.</summary>
    public static MeshData? From(Mesh mesh, out string? problem)
    {
        problem = null;
        var vertices = mesh.Vertices;
        var n = vertices.Length;
        var indices = mesh.Indices;
        if (n == 0 || indices.Length < 3) return null;

        var triangles = indices.Length / 3;
        if (indices.Length % 3 != 0) problem = $"has {indices.Length} indices, not a multiple of 3; the last {indices.Length % 3} are ignored";
        for (var i = 0; i < triangles * 3; i++)
        {
            if ((uint)indices[i] >= (uint)n)
            {
                problem = $"has index {indices[i]} at {i} but only {n} vertices; it is not drawn";
                return null;
            }
        }

        var normals = mesh.Normals.Length == n ? mesh.Normals : ComputeNormals(vertices, indices, triangles);
        var uvs = mesh.Uvs.Length == n ? mesh.Uvs : new Vector2[n];
        var colors = new uint[n];
        if (mesh.Colors.Length == n)
            for (var i = 0; i < n; i++) colors[i] = Pack(mesh.Colors[i]);
        else
            Array.Fill(colors, 0xFFFFFFFFu);

        if (n <= ushort.MaxValue + 1)
        {
            var small = new ushort[triangles * 3];
            for (var i = 0; i < small.Length; i++) small[i] = (ushort)indices[i];
            return new MeshData { Positions = vertices, Normals = normals, Uvs = uvs, Colors = colors, Indices = small };
        }

        var count = triangles * 3;
        var p = new Vector3[count]; var nr = new Vector3[count]; var uv = new Vector2[count]; var c = new uint[count];
        for (var i = 0; i < count; i++)
        {
            var v = indices[i];
            p[i] = vertices[v]; nr[i] = normals[v]; uv[i] = uvs[v]; c[i] = colors[v];
        }
        return new MeshData { Positions = p, Normals = nr, Uvs = uv, Colors = c };
    }

    /// <summary>Smooth normals weighted by triangle area, for meshes that came without any.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] indices, int triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (var t = 0; t < triangles; t++)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += face; normals[b] += face; normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    public static uint Pack(Color c) => c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;
}

/// <summary>A texture uploaded as RGBA8, clamped at the edges.</summary>
internal sealed unsafe class GpuTexture
{
    public uint Id { get; private set; }
    public int Version { get; private set; }
    public bool Smooth { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    public static GpuTexture Upload(Texture texture)
    {
        var gpu = new GpuTexture { Width = texture.Width, Height = texture.Height };
        fixed (uint* p = texture.Pixels) gpu.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        gpu.ApplyFilter(texture.Smooth);
        gpu.Version = texture.Version;
        return gpu;
    }

    /// <summary>Brings the GPU copy up to date with the texture's pixels and filter.</summary>
    public void Refresh(Texture texture)
    {
        if (texture.Version != Version)
        {
            fixed (uint* p = texture.Pixels) Rlgl.UpdateTexture(Id, 0, 0, Width, Height, PixelFormat.UncompressedR8G8B8A8, p);
            Version = texture.Version;
        }
        if (texture.Smooth != Smooth) ApplyFilter(texture.Smooth);
    }

    private void ApplyFilter(bool smooth)
    {
        var filter = smooth ? Rlgl.TEXTURE_FILTER_LINEAR : Rlgl.TEXTURE_FILTER_NEAREST;
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        Smooth = smooth;
    }

    public void Unload()
    {
        if (Id != 0) Rlgl.UnloadTexture(Id);
        Id = 0;
    }
}

/// <summary>
/// GPU copies of engine objects by id. Entries whose object was collected are freed by
/// <see cref="Sweep"/> on the render thread, so throwaway meshes and textures do not pile up.
/// </summary>
internal sealed class GpuCache<TSource, TGpu> where TSource : class
{
    private readonly Dictionary<int, (WeakReference<TSource> Source, TGpu Gpu)> _entries = new();
    private readonly Action<TGpu> _unload;

    public GpuCache(Action<TGpu> unload) => _unload = unload;

    public int Count => _entries.Count;

    public bool TryGet(int id, TSource source, out TGpu gpu)
    {
        if (_entries.TryGetValue(id, out var e) && e.Source.TryGetTarget(out var s) && ReferenceEquals(s, source))
        {
            gpu = e.Gpu;
            return true;
        }
        gpu = default!;
        return false;
    }

    public void Set(int id, TSource source, TGpu gpu)
    {
        if (_entries.TryGetValue(id, out var old)) _unload(old.Gpu);
        _entries[id] = (new WeakReference<TSource>(source), gpu);
    }

    public void Remove(int id)
    {
        if (_entries.Remove(id, out var old)) _unload(old.Gpu);
    }

    public void Sweep()
    {
        List<int>? dead = null;
        foreach (var (id, e) in _entries)
            if (!e.Source.TryGetTarget(out _)) (dead ??= new()).Add(id);
        if (dead is null) return;
        foreach (var id in dead) Remove(id);
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) _unload(e.Gpu);
        _entries.Clear();
    }
}
