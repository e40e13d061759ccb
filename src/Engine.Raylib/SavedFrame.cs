using System.Numerics;
using System.Text;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// One frame of the window as it was drawn, kept in a small binary file of our own so that a bare raylib program can
/// draw the very same frame again: the meshes' vertex arrays (each once), the textures, every draw of the 3D pass with
/// its world matrix, colour and GL state, the camera and the light, and the finished 2D UI as one picture.
/// </summary>
/// <remarks>
/// Layout, little-endian: "CCFR", the format's version (int), the window's width and height (ints), the clear colour
/// (RGBA bytes), then the 3D pass (a flag byte; when set: the background colour, view × projection as 16 floats in
/// <see cref="Matrix4x4"/> order, the camera's position, the light's direction, colour and ambient as 3 floats each,
/// and whether the picture's edges are smoothed), the meshes, the textures, the draws, and the UI picture (a flag byte;
/// when set: width, height and premultiplied RGBA bytes, bottom row first as OpenGL reads a texture). Each list is an
/// int count followed by its items. The file ends with "CCFR" again, so a cut-off file is told from a whole one.
/// </remarks>
internal sealed class SavedFrame
{
    public const int FormatVersion = 1;
    private static ReadOnlySpan<byte> Magic => "CCFR"u8;

    /// <summary>More than any frame of the game holds; a count beyond these is a broken file, not a big frame.</summary>
    private const int MaxItems = 1 << 20, MaxSide = 16384, MaxVertices = 1 << 24;

    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>The colour the frame was cleared to, 0xAABBGGRR.</summary>
    public uint Clear { get; set; }

    /// <summary>The frame's 3D pass, or null when it had none.</summary>
    public ScenePass? Scene { get; set; }

    public List<SavedMesh> Meshes { get; } = new();
    public List<SavedTexture> Textures { get; } = new();
    public List<SavedDraw> Draws { get; } = new();

    /// <summary>Everything the frame drew in 2D after its 3D pass, as one picture; null when it drew nothing in 2D.</summary>
    public SavedPicture? Ui { get; set; }

    public void Write(Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(Width);
        w.Write(Height);
        w.Write(Clear);
        w.Write(Scene is not null);
        if (Scene is { } s)
        {
            w.Write(s.Background);
            WriteMatrix(w, s.ViewProjection);
            WriteVector(w, s.CameraPosition);
            WriteVector(w, s.LightDirection);
            WriteVector(w, s.LightColor);
            WriteVector(w, s.Ambient);
            w.Write(s.SmoothEdges);
        }
        w.Write(Meshes.Count);
        foreach (var m in Meshes)
        {
            w.Write(m.Positions.Length);
            foreach (var p in m.Positions) WriteVector(w, p);
            foreach (var n in m.Normals) WriteVector(w, n);
            foreach (var uv in m.Uvs) { w.Write(uv.X); w.Write(uv.Y); }
            foreach (var c in m.Colors) w.Write(c);
            var indices = m.Indices ?? Array.Empty<ushort>();
            w.Write(indices.Length);
            foreach (var i in indices) w.Write(i);
        }
        w.Write(Textures.Count);
        foreach (var t in Textures)
        {
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Smooth);
            foreach (var p in t.Pixels) w.Write(p);
        }
        w.Write(Draws.Count);
        foreach (var d in Draws)
        {
            w.Write(d.Mesh);
            w.Write(d.Texture);
            WriteMatrix(w, d.World);
            w.Write(d.Color.X); w.Write(d.Color.Y); w.Write(d.Color.Z); w.Write(d.Color.W);
            w.Write((byte)d.Cull);
            w.Write(d.Unlit);
            w.Write(d.Blend);
            w.Write(d.DepthWrite);
        }
        w.Write(Ui is not null);
        if (Ui is { } ui)
        {
            w.Write(ui.Width);
            w.Write(ui.Height);
            w.Write(ui.Rgba);
        }
        w.Write(Magic);
    }

    /// <summary>Reads a saved frame; a file that is not one, is of another version, or is broken throws <see cref="SavedFrameException"/>.</summary>
    public static SavedFrame Read(Stream stream)
    {
        using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            if (!r.ReadBytes(4).AsSpan().SequenceEqual(Magic)) throw new SavedFrameException("it is not a saved frame");
            var version = r.ReadInt32();
            if (version != FormatVersion)
                throw new SavedFrameException($"it is a saved frame of version {version}; this program reads version {FormatVersion}");
            var frame = new SavedFrame { Width = Side(r, "width"), Height = Side(r, "height"), Clear = r.ReadUInt32() };
            if (r.ReadBoolean())
            {
                frame.Scene = new ScenePass
                {
                    Background = r.ReadUInt32(), ViewProjection = ReadMatrix(r), CameraPosition = ReadVector(r),
                    LightDirection = ReadVector(r), LightColor = ReadVector(r), Ambient = ReadVector(r), SmoothEdges = r.ReadBoolean(),
                };
            }
            var meshes = Count(r, "meshes", MaxItems);
            for (var m = 0; m < meshes; m++)
            {
                var n = Count(r, "vertices", MaxVertices);
                Need(r, (long)n * 40);
                var mesh = new SavedMesh(new Vector3[n], new Vector3[n], new Vector2[n], new uint[n], null);
                for (var i = 0; i < n; i++) mesh.Positions[i] = ReadVector(r);
                for (var i = 0; i < n; i++) mesh.Normals[i] = ReadVector(r);
                for (var i = 0; i < n; i++) mesh.Uvs[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
                for (var i = 0; i < n; i++) mesh.Colors[i] = r.ReadUInt32();
                var count = Count(r, "indices", MaxVertices);
                if (count % 3 != 0) throw new SavedFrameException($"mesh {m} has {count} indices, not whole triangles");
                if (count == 0 && (n == 0 || n % 3 != 0)) throw new SavedFrameException($"mesh {m} has {n} vertices and no indices, not whole triangles");
                if (count > 0)
                {
                    var indices = new ushort[count];
                    for (var i = 0; i < count; i++)
                    {
                        indices[i] = r.ReadUInt16();
                        if (indices[i] >= n) throw new SavedFrameException($"mesh {m} has index {indices[i]} but {n} vertices");
                    }
                    mesh = mesh with { Indices = indices };
                }
                frame.Meshes.Add(mesh);
            }
            var textures = Count(r, "textures", MaxItems);
            for (var t = 0; t < textures; t++)
            {
                int w = Side(r, "texture width"), h = Side(r, "texture height");
                var smooth = r.ReadBoolean();
                Need(r, (long)w * h * 4);
                var pixels = new uint[checked(w * h)];
                for (var i = 0; i < pixels.Length; i++) pixels[i] = r.ReadUInt32();
                frame.Textures.Add(new SavedTexture(w, h, smooth, pixels));
            }
            var draws = Count(r, "draws", MaxItems);
            for (var d = 0; d < draws; d++)
            {
                var mesh = r.ReadInt32();
                var texture = r.ReadInt32();
                if ((uint)mesh >= (uint)frame.Meshes.Count) throw new SavedFrameException($"draw {d} names mesh {mesh} of {frame.Meshes.Count}");
                if (texture < -1 || texture >= frame.Textures.Count) throw new SavedFrameException($"draw {d} names texture {texture} of {frame.Textures.Count}");
                var world = ReadMatrix(r);
                var color = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var cull = r.ReadByte();
                if (cull > 2) throw new SavedFrameException($"draw {d} has face culling {cull}, not 0, 1 or 2");
                frame.Draws.Add(new SavedDraw(mesh, texture, world, color, cull, r.ReadBoolean(), r.ReadBoolean(), r.ReadBoolean()));
            }
            if (frame.Draws.Count > 0 && frame.Scene is null) throw new SavedFrameException("it has 3D draws but no 3D pass");
            if (r.ReadBoolean())
            {
                int w = Side(r, "UI width"), h = Side(r, "UI height");
                var bytes = checked(w * h * 4);
                Need(r, bytes);
                var rgba = r.ReadBytes(bytes);
                if (rgba.Length != bytes) throw new EndOfStreamException();
                frame.Ui = new SavedPicture(w, h, rgba);
            }
            var end = r.ReadBytes(4);
            if (end.Length < 4) throw new EndOfStreamException();
            if (!end.AsSpan().SequenceEqual(Magic)) throw new SavedFrameException("it does not end where its contents say");
            return frame;
        }
        catch (EndOfStreamException)
        {
            throw new SavedFrameException("it ends early (cut off?)");
        }
        catch (OverflowException)
        {
            throw new SavedFrameException("a picture in it is too big");
        }
    }

    /// <summary>Reads a saved frame from a file, saying in the exception which file could not be read and why.</summary>
    public static SavedFrame Load(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            using var buffered = new BufferedStream(file, 1 << 16);
            return Read(buffered);
        }
        catch (SavedFrameException e) { throw new SavedFrameException($"{path} cannot be drawn: {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new SavedFrameException($"{path} cannot be read: {e.Message}"); }
    }

    /// <summary>Writes the frame to a file, replacing it whole (a half-written file never stands in its place).</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = full + ".part";
        using (var file = File.Create(temporary))
        using (var buffered = new BufferedStream(file, 1 << 16))
            Write(buffered);
        File.Move(temporary, full, overwrite: true);
    }

    /// <summary>Stops before making room for more than the rest of the file can hold.</summary>
    private static void Need(BinaryReader r, long bytes)
    {
        var s = r.BaseStream;
        if (s.CanSeek && s.Length - s.Position < bytes) throw new EndOfStreamException();
    }

    private static int Count(BinaryReader r, string what, int max)
    {
        var n = r.ReadInt32();
        if (n < 0 || n > max) throw new SavedFrameException($"it gives {n} {what}");
        return n;
    }

    private static int Side(BinaryReader r, string what)
    {
        var n = r.ReadInt32();
        if (n <= 0 || n > MaxSide) throw new SavedFrameException($"it gives a {what} of {n}");
        return n;
    }

    private static void WriteVector(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static void WriteMatrix(BinaryWriter w, in Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
        for (var column = 0; column < 4; column++)
            w.Write(m[row, column]);
    }

    private static Matrix4x4 ReadMatrix(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (var row = 0; row < 4; row++)
        for (var column = 0; column < 4; column++)
            m[row, column] = r.ReadSingle();
        return m;
    }
}

/// <summary>The camera and light of a saved frame's 3D pass. Colours are 0xAABBGGRR; light colours are linear 0..1.</summary>
internal sealed record ScenePass
{
    public uint Background { get; init; }
    public Matrix4x4 ViewProjection { get; init; }
    public Vector3 CameraPosition { get; init; }

    /// <summary>The way the light travels, of unit length.</summary>
    public Vector3 LightDirection { get; init; }
    public Vector3 LightColor { get; init; }
    public Vector3 Ambient { get; init; }

    /// <summary>The 3D picture went through the edge-smoothing pass on its way to the screen.</summary>
    public bool SmoothEdges { get; init; }
}

/// <summary>A mesh's arrays as the GPU takes them; <see cref="Indices"/> null for a plain triangle list.</summary>
internal sealed record SavedMesh(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, uint[] Colors, ushort[]? Indices)
{
    public int DrawCount => Indices?.Length ?? Positions.Length;
}

/// <summary>A texture's pixels, 0xAABBGGRR, top row first.</summary>
internal sealed record SavedTexture(int Width, int Height, bool Smooth, uint[] Pixels);

/// <summary>
/// One draw of the 3D pass: a mesh at a world matrix, tinted, with a texture (-1: none) and the GL state it was drawn
/// in (face culling 0 off, 1 back faces, 2 front faces for a mirrored matrix).
/// </summary>
internal sealed record SavedDraw(int Mesh, int Texture, Matrix4x4 World, Vector4 Color, int Cull, bool Unlit, bool Blend, bool DepthWrite);

/// <summary>A picture of premultiplied RGBA bytes, bottom row first.</summary>
internal sealed record SavedPicture(int Width, int Height, byte[] Rgba);

/// <summary>A saved frame that cannot be read, with the reason in words.</summary>
internal sealed class SavedFrameException(string message) : Exception(message);
