/*
 * Checks that a recorded frame survives being written to bytes and read back, and that damaged or
 * inconsistent bytes end in a SavedFrameException whose message says what is wrong. Most tests
 * build a frame, either through FrameRecorder or by filling a SavedFrame by hand, then pass it
 * through Bytes and Read in memory. The refusal tests alter the bytes in between, or write a frame
 * whose draws or indices point outside its own lists. The last test goes through Save and Load on
 * disk. The tests share no state, so their order does not matter.
 */
using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Engine.RaylibBackend;

namespace CartonCafe.Window.Tests;

/// <summary>The saved frame's file: what the game writes is what the floor reads, and a broken file is refused in words.</summary>
public sealed class SavedFrameTests
{
    /// <summary>
    /// Returns a new Mesh object on each call, so two calls give equal geometry but separate
    /// meshes. The four colours differ, one with half alpha, so a lost alpha or a changed order
    /// shows up after reading.
    /// </summary>
    private static Mesh Quad(string name = "Quad") => new(name)
    {
        Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) },
        Colors = new[] { Color.White, new Color(1, 0, 0), new Color(0, 1, 0, 0.5f), new Color(0, 0, 1) },
        Indices = new[] { 0, 2, 1, 0, 3, 2 },
    };

    /// <summary>A frame as the renderer records it: two meshes, one drawn twice, a texture shared by two draws, and a UI picture.</summary>
    private static SavedFrame Recorded()
    {
        // This clear colour differs from the one given to the camera below, so a test can tell
        // which of the two ends up in the frame.
        var recorder = new FrameRecorder(540, 960, new Color(0.2f, 0.4f, 0.6f));
        var camera = new CameraView(Matrix4x4.CreateLookAt(new Vector3(0, 5, 5), Vector3.Zero, Vector3.UnitY),
            Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.5625f, 0.1f, 50f), new Vector3(0, 5, 5), new Color(0.9f, 0.8f, 0.7f));
        recorder.BeginPass(camera, -Vector3.UnitY, LightSetup.Default, smoothEdges: true);
        var quad = Quad();
        var cup = Quad("Cup");
        var texture = new Texture(2, 2) { Smooth = false };
        texture.SetPixel(1, 0, new Color(1, 0, 0));
        // The three draws differ in cull, blend, depth and texture, so a flag that is dropped or
        // swapped on the way through the file cannot go unnoticed.
        recorder.Draw(quad, Matrix4x4.CreateTranslation(1, 2, 3), Color.White, null, cull: 1, unlit: false, blend: false, depthWrite: true);
        recorder.Draw(quad, Matrix4x4.CreateScale(-1, 1, 1), new Color(1, 1, 1, 0.5f), texture, cull: 2, unlit: false, blend: true, depthWrite: true);
        recorder.Draw(cup, Matrix4x4.Identity, Color.White, texture, cull: 0, unlit: true, blend: true, depthWrite: false);
        recorder.EndPass();
        recorder.Draw(cup, Matrix4x4.Identity, Color.White, null, 0, false, false, true); // outside the pass: not part of the frame
        // A picture of 2 by 1 pixels at four bytes each, hence eight bytes.
        recorder.SetUi(2, 1, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        return recorder.Finish();
    }

    private static byte[] Bytes(SavedFrame frame)
    {
        var stream = new MemoryStream();
        frame.Write(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// A new stream starts at position 0, so nothing has to be rewound between writing and reading.
    /// </summary>
    private static SavedFrame Read(byte[] bytes) => SavedFrame.Read(new MemoryStream(bytes));

    [Fact]
    public void A_recorded_frame_reads_back_whole_with_each_mesh_and_texture_once()
    {
        var back = Read(Bytes(Recorded()));

        Assert.Equal((540, 960), (back.Width, back.Height));
        // The recorder's own clear colour is expected here, not the camera's (0.9, 0.8, 0.7).
        Assert.Equal(MeshData.Pack(new Color(0.2f, 0.4f, 0.6f)), back.Clear);
        // Quad and Cup have the same geometry, so a count of two also shows that meshes are not
        // merged by their contents.
        Assert.Equal(2, back.Meshes.Count);
        Assert.Single(back.Textures);
        Assert.Equal(new[] { 0, 0, 1 }, back.Draws.Select(d => d.Mesh));
        // -1 stands for a draw without a texture; the two textured draws share entry 0.
        Assert.Equal(new[] { -1, 0, 0 }, back.Draws.Select(d => d.Texture));
        Assert.Equal(new[] { 1, 2, 0 }, back.Draws.Select(d => d.Cull));
        Assert.Equal(new[] { (false, false, true), (false, true, true), (true, true, false) }, back.Draws.Select(d => (d.Unlit, d.Blend, d.DepthWrite)));
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), back.Draws[0].World);
        Assert.Equal(new Vector4(1, 1, 1, 0.5f), back.Draws[1].Color);
        var mesh = back.Meshes[0];
        Assert.Equal(new ushort[] { 0, 2, 1, 0, 3, 2 }, mesh.Indices);
        Assert.Equal(Quad().Vertices, mesh.Positions);
        Assert.Equal(MeshData.Pack(new Color(0, 1, 0, 0.5f)), mesh.Colors[2]);
        Assert.Equal((2, 2, false), (back.Textures[0].Width, back.Textures[0].Height, back.Textures[0].Smooth));
        // Pixel (1, 0) of a texture two wide is entry 0 * 2 + 1 = 1, so rows are stored from y = 0
        // onwards.
        Assert.Equal(MeshData.Pack(new Color(1, 0, 0)), back.Textures[0].Pixels[1]);
        var scene = back.Scene!;
        Assert.True(scene.SmoothEdges);
        Assert.Equal(-Vector3.UnitY, scene.LightDirection);
        Assert.Equal(new Vector3(0, 5, 5), scene.CameraPosition);
        // The pass keeps one matrix, view times projection in that order; the reversed product
        // would be a different matrix.
        Assert.Equal(Matrix4x4.CreateLookAt(new Vector3(0, 5, 5), Vector3.Zero, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.5625f, 0.1f, 50f), scene.ViewProjection);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, back.Ui!.Rgba);
    }

    [Fact]
    public void A_texture_changed_between_draws_is_saved_as_it_was_at_each()
    {
        var recorder = new FrameRecorder(4, 4, Color.Black);
        recorder.BeginPass(new CameraView(Matrix4x4.Identity, Matrix4x4.Identity, Vector3.Zero, Color.Black), -Vector3.UnitY, LightSetup.Default, false);
        var texture = new Texture(1, 1);
        texture.SetPixel(0, 0, new Color(1, 0, 0));
        recorder.Draw(Quad(), Matrix4x4.Identity, Color.White, texture, 0, false, true, true);
        // The same texture object is repainted after the first draw, so the red pixel survives
        // only if its pixels were copied by then. The raised Version marks the change before the
        // second draw.
        texture.SetPixel(0, 0, new Color(0, 0, 1));
        texture.Version++;
        recorder.Draw(Quad(), Matrix4x4.Identity, Color.White, texture, 0, false, true, true);

        var back = Read(Bytes(recorder.Finish()));

        Assert.Equal(new[] { MeshData.Pack(new Color(1, 0, 0)), MeshData.Pack(new Color(0, 0, 1)) }, back.Textures.Select(t => t.Pixels[0]));
        // SetUi was not called, so the frame must read back with no UI picture rather than an
        // empty one.
        Assert.Null(back.Ui);
    }

    /// <summary>
    /// Each row holds a label, a function that damages good bytes, and a part of the expected
    /// message. The offsets follow the header: the version starts at byte 4 and the width at byte
    /// 8. The end mark is the last four bytes, so dropping two leaves it half there, while
    /// replacing all four keeps the length but not the mark.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Broken => new()
    {
        { "another file", b => "PNG!"u8.ToArray().Concat(b.Skip(4)).ToArray(), "not a saved frame" },
        { "another version", b => { var c = b.ToArray(); c[4] = 9; return c; }, "version 9; this program reads version 1" },
        { "cut off in the meshes", b => b.Take(200).ToArray(), "ends early" },
        { "cut off before its end mark", b => b.Take(b.Length - 2).ToArray(), "ends early" },
        { "something after its contents", b => b.Take(b.Length - 4).Concat("XXXX"u8.ToArray()).ToArray(), "does not end where its contents say" },
        { "a width of nought", b => { var c = b.ToArray(); BitConverter.TryWriteBytes(c.AsSpan(8), 0); return c; }, "width of 0" },
        { "an empty file", _ => Array.Empty<byte>(), "not a saved frame" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_saying_why(string what, Func<byte[], byte[]> breakIt, string message)
    {
        var bytes = breakIt(Bytes(Recorded()));

        // Assert.Throws accepts this exact type only, so a bare end-of-stream or index exception
        // escaping the reader fails the test.
        var e = Assert.Throws<SavedFrameException>(() => Read(bytes));
        // Assert.True is used so that a failure prints the case's label beside the message it got.
        Assert.True(e.Message.Contains(message), $"{what}: {e.Message}");
    }

    /// <summary>
    /// With field 0 the value becomes the draw's mesh and its texture is -1; with field 1 the mesh
    /// is 0 and the value becomes the texture. Since the frame has one of each, only index 0
    /// exists. A mesh of -1 is refused, although -1 is allowed for a texture.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "draw 0 names mesh 5 of 1")]
    [InlineData(0, -1, "draw 0 names mesh -1 of 1")]
    [InlineData(1, 1, "draw 0 names texture 1 of 1")]
    public void A_draw_of_a_mesh_or_texture_the_file_lacks_is_refused(int field, int value, string message)
    {
        var frame = new SavedFrame { Width = 4, Height = 4, Scene = new ScenePass() };
        frame.Meshes.Add(new SavedMesh(new Vector3[3], new Vector3[3], new Vector2[3], new uint[3], new ushort[] { 0, 1, 2 }));
        frame.Textures.Add(new SavedTexture(1, 1, true, new uint[1]));
        frame.Draws.Add(new SavedDraw(field == 1 ? 0 : value, field == 1 ? value : -1, Matrix4x4.Identity, Vector4.One, 0, false, false, true));

        var e = Assert.Throws<SavedFrameException>(() => Read(Bytes(frame)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_mesh_index_past_its_vertices_is_refused()
    {
        var frame = new SavedFrame { Width = 4, Height = 4 };
        // Three vertices allow indices 0 to 2, so 3 is the smallest that must be refused.
        frame.Meshes.Add(new SavedMesh(new Vector3[3], new Vector3[3], new Vector2[3], new uint[3], new ushort[] { 0, 1, 3 }));

        Assert.Contains("index 3 but 3 vertices", Assert.Throws<SavedFrameException>(() => Read(Bytes(frame))).Message);
    }

    [Fact]
    public void A_huge_count_in_a_short_file_is_refused_before_room_is_made_for_it()
    {
        var bytes = Bytes(new SavedFrame { Width = 4, Height = 4 });
        // The mesh count follows the header (4 + 4 + 4 + 4 + 4 bytes) and the absent 3D pass's flag.
        BitConverter.TryWriteBytes(bytes.AsSpan(21), 1);
        // The flag is byte 20 and the mesh count bytes 21 to 24, so 25 bytes are kept. The number
        // added after them is read as the first mesh's vertex count: 16,777,216 vertices, with no
        // data following.
        var withVertices = bytes.Take(25).Concat(BitConverter.GetBytes(1 << 24)).ToArray();

        Assert.Contains("ends early", Assert.Throws<SavedFrameException>(() => Read(withVertices)).Message);
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_loading_names_the_file_it_refuses()
    {
        var folder = Directory.CreateTempSubdirectory("saved-frame-").FullName;
        try
        {
            // The folder "deeper" does not exist yet, so Save has to create it.
            var path = Path.Combine(folder, "deeper", "busy.frame");
            Recorded().Save(path);
            Assert.Equal(3, SavedFrame.Load(path).Draws.Count);
            // No ".part" file may remain beside the saved one once Save has returned.
            Assert.False(File.Exists(path + ".part"));

            // Three bytes are fewer than the four-byte mark a saved frame opens with.
            File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
            var e = Assert.Throws<SavedFrameException>(() => SavedFrame.Load(path));
            Assert.StartsWith($"{path} cannot be drawn", e.Message);
            // A missing file must also surface as SavedFrameException, so callers of Load need to
            // catch only that type for it.
            Assert.Contains("cannot be read", Assert.Throws<SavedFrameException>(() => SavedFrame.Load(Path.Combine(folder, "none.frame"))).Message);
        }
        finally { Directory.Delete(folder, true); }
    }
}
