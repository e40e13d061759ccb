using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// Gathers small meshes that are drawn the same way into one draw: their vertices are moved into the world and
/// tinted here, on the CPU, and go to the GPU together. A board of cups is a few hundred small meshes, and on a
/// software rasteriser each draw has a fixed price far above that of moving a few hundred vertices.
/// </summary>
/// <remarks>
/// Each batch drawn in a frame gets a vertex buffer of its own from a pool, so a buffer is never rewritten while a
/// draw earlier in the same frame still reads it; the pool is reused from the next frame on.
/// </remarks>
internal sealed unsafe class MeshBatch
{
    /// <summary>Meshes with more vertices than this are drawn on their own.</summary>
    public const int MaxMeshVertices = 4096;

    /// <summary>Vertices a batch holds at most (its indices are 16-bit).</summary>
    public const int MaxVertices = 65535;

    [StructLayout(LayoutKind.Sequential)]
    internal struct BatchVertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 Uv;
        public uint Color;
    }

    private sealed class GpuBuffers
    {
        public uint Vao, Vertices, Indices;
        public int VertexCapacity, IndexCapacity;
    }

    private BatchVertex[] _vertices = new BatchVertex[4096];
    private ushort[] _indices = new ushort[8192];
    private int _vertexCount, _indexCount;
    private readonly List<GpuBuffers> _pool = new();
    private int _used;

    public bool IsEmpty => _indexCount == 0;

    /// <summary>The vertices and indices gathered so far.</summary>
    internal ReadOnlySpan<BatchVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    internal ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>Meshes added since the batch was last drawn.</summary>
    public int MeshCount { get; private set; }

    /// <summary>Draws made by batches this frame, and the meshes they held.</summary>
    public int DrawsThisFrame { get; private set; }
    public int MeshesThisFrame { get; private set; }
    public int TrianglesThisFrame { get; private set; }

    /// <summary>Whether a mesh of this many vertices still fits before the batch must be drawn.</summary>
    public bool Fits(int vertices) => _vertexCount + vertices <= MaxVertices;

    /// <summary>Adds a mesh at a world matrix, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public void Add(MeshData data, in Matrix4x4 world, Color tint)
    {
        var positions = data.Positions;
        var normals = data.Normals;
        var uvs = data.Uvs;
        var colors = data.Colors;
        var indices = data.Indices!;
        var n = positions.Length;
        Grow(ref _vertices, _vertexCount + n);
        Grow(ref _indices, _indexCount + indices.Length);

        // Normals go through the inverse transpose of the world matrix, as in the shader.
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
        var tintWhite = tint.R >= 1f && tint.G >= 1f && tint.B >= 1f && tint.A >= 1f;
        float tr = MathX.Clamp01(tint.R), tg = MathX.Clamp01(tint.G), tb = MathX.Clamp01(tint.B), ta = MathX.Clamp01(tint.A);
        var dst = _vertices.AsSpan(_vertexCount, n);
        for (var i = 0; i < n; i++)
        {
            ref var v = ref dst[i];
            v.Position = Vector3.Transform(positions[i], world);
            v.Normal = Vector3.TransformNormal(normals[i], normalMatrix);
            v.Uv = uvs[i];
            var c = colors[i];
            if (!tintWhite)
            {
                var r = (uint)((c & 0xFF) * tr + 0.5f);
                var g = (uint)((c >> 8 & 0xFF) * tg + 0.5f);
                var b = (uint)((c >> 16 & 0xFF) * tb + 0.5f);
                var a = (uint)((c >> 24) * ta + 0.5f);
                c = r | g << 8 | b << 16 | a << 24;
            }
            v.Color = c;
        }
        var baseVertex = (ushort)_vertexCount;
        var idst = _indices.AsSpan(_indexCount, indices.Length);
        for (var i = 0; i < indices.Length; i++) idst[i] = (ushort)(indices[i] + baseVertex);
        _vertexCount += n;
        _indexCount += indices.Length;
        MeshCount++;
    }

    /// <summary>Draws what has been gathered with the bound shader (its world matrix the identity) and empties the batch.</summary>
    public void Draw()
    {
        if (_indexCount == 0) return;
        if (_used == _pool.Count) _pool.Add(new GpuBuffers());
        var gpu = _pool[_used++];
        Upload(gpu);
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        DrawsThisFrame++;
        MeshesThisFrame += MeshCount;
        TrianglesThisFrame += _indexCount / 3;
        _vertexCount = _indexCount = 0;
        MeshCount = 0;
    }

    /// <summary>A new frame: the pool's buffers may be written again.</summary>
    public void BeginFrame()
    {
        _used = 0;
        DrawsThisFrame = MeshesThisFrame = TrianglesThisFrame = 0;
        _vertexCount = _indexCount = 0;
        MeshCount = 0;
    }

    private void Upload(GpuBuffers gpu)
    {
        var vertexBytes = _vertexCount * sizeof(BatchVertex);
        var indexBytes = _indexCount * sizeof(ushort);
        if (gpu.Vao == 0 || gpu.VertexCapacity < _vertexCount || gpu.IndexCapacity < _indexCount)
        {
            Unload(gpu);
            // Room to grow, so that a batch a little bigger next frame does not remake its buffers.
            gpu.VertexCapacity = Math.Min(MaxVertices, Math.Max(1024, _vertexCount * 3 / 2));
            gpu.IndexCapacity = Math.Max(2048, _indexCount * 3 / 2);
            gpu.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gpu.Vao);
            gpu.Vertices = Rlgl.LoadVertexBuffer(null, gpu.VertexCapacity * sizeof(BatchVertex), true);
            var stride = sizeof(BatchVertex);
            Attribute(LitShader.PositionSlot, 3, Rlgl.FLOAT, false, stride, 0);
            Attribute(LitShader.NormalSlot, 3, Rlgl.FLOAT, false, stride, 12);
            Attribute(LitShader.UvSlot, 2, Rlgl.FLOAT, false, stride, 24);
            Attribute(LitShader.ColorSlot, 4, Rlgl.UNSIGNED_BYTE, true, stride, 32);
            gpu.Indices = Rlgl.LoadVertexBufferElement(null, gpu.IndexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (BatchVertex* v = _vertices) Rlgl.UpdateVertexBuffer(gpu.Vertices, v, vertexBytes, 0);
        fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(gpu.Indices, i, indexBytes, 0);
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int slot, int components, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute((uint)slot, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)slot);
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    private static void Unload(GpuBuffers gpu)
    {
        if (gpu.Vertices != 0) Rlgl.UnloadVertexBuffer(gpu.Vertices);
        if (gpu.Indices != 0) Rlgl.UnloadVertexBuffer(gpu.Indices);
        if (gpu.Vao != 0) Rlgl.UnloadVertexArray(gpu.Vao);
        gpu.Vao = gpu.Vertices = gpu.Indices = 0;
    }

    public void Unload()
    {
        foreach (var gpu in _pool) Unload(gpu);
        _pool.Clear();
    }
}
