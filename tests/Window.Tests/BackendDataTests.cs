/*
 * Exercises the processing done on the CPU before anything is drawn, so no test here opens a
 * window. Mesh tests send small hand-made meshes through MeshData.From, and the batch tests pass
 * its result on to MeshBatch.Add and read back the merged vertices and indices. The remaining
 * tests cover nested clip rectangles, the symbol lookup in the native raylib library, and font
 * preparation when there is nothing to load. Tests share no state: each builds its own objects,
 * and expected values are worked out by hand from tiny inputs.
 */
using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Engine.RaylibBackend;

namespace CartonCafe.Window.Tests;

/// <summary>How meshes are turned into GPU streams, without a GPU.</summary>
public sealed class MeshDataTests
{
    /// <summary>
    /// A unit square lying flat at y = 0. The default order 0, 2, 1 gives the edges (1,0,1) and
    /// (1,0,0), whose cross product is +Y; reversing it would turn the expected normals over.
    /// Normals, colours and UVs are left unset so that From has to fill them in.
    /// </summary>
    private static Mesh Quad(int[]? indices = null) => new("Quad")
    {
        Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) },
        Indices = indices ?? new[] { 0, 2, 1, 0, 3, 2 },
    };

    [Fact]
    public void Missing_streams_get_defaults_normals_point_out_of_the_surface()
    {
        var data = MeshData.From(Quad(), out var problem);

        Assert.Null(problem);
        Assert.NotNull(data);
        Assert.Equal(new ushort[] { 0, 2, 1, 0, 3, 2 }, data.Indices);
        Assert.All(data.Colors, c => Assert.Equal(0xFFFFFFFFu, c)); // opaque white multiplies to nothing
        Assert.Equal(4, data.Uvs.Length);
        // Both triangles wind the same way, so every vertex normal is the face normal (here +Y), unit length.
        Assert.All(data.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f, n.ToString()));
    }

    /// <summary>
    /// Index 4 is one past the last of the four vertices. Two indices are in range but make no
    /// whole triangle, so that mesh is refused without a message.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 4 }, "index 4")]
    [InlineData(new[] { 0, -1, 2 }, "index -1")]
    [InlineData(new[] { 0, 1 }, null)]
    public void Meshes_that_cannot_be_drawn_are_refused(int[] indices, string? problemMentions)
    {
        var data = MeshData.From(Quad(indices), out var problem);

        Assert.Null(data);
        // A null here demands that no problem is reported; it does not mean the message goes
        // unchecked.
        if (problemMentions is null) Assert.Null(problem);
        else Assert.Contains(problemMentions, problem);
    }

    [Fact]
    public void A_partial_last_triangle_is_dropped_with_a_warning()
    {
        // Five indices hold one whole triangle, 0, 2, 1; the leftover 0, 3 is dropped. Unlike a
        // refusal, data and a problem come back together, and DrawCount counts indices, not
        // triangles.
        var data = MeshData.From(Quad(new[] { 0, 2, 1, 0, 3 }), out var problem);

        Assert.NotNull(data);
        Assert.Equal(3, data.DrawCount);
        Assert.Contains("not a multiple of 3", problem);
    }

    [Fact]
    public void Vertex_colours_are_packed_as_rgba_bytes()
    {
        var mesh = Quad();
        mesh.Colors = new[] { new Color(1, 0, 0), new Color(0, 1, 0, 0.5f), new Color(0, 0, 1), Color.Clear };

        var data = MeshData.From(mesh, out _)!;

        // Red sits in the lowest byte and alpha in the highest. Half alpha is 127.5 of 255 and
        // rounds up to 0x80, hence 0x8000FF00 for the green.
        Assert.Equal(new uint[] { 0xFF0000FF, 0x8000FF00, 0xFFFF0000, 0x00000000 }, data.Colors);
    }

    [Fact]
    public void Meshes_past_16_bit_indices_are_unrolled_into_plain_triangles()
    {
        // More vertices than a ushort can number: the last index, 69,999, would wrap round to
        // 4,463.
        const int n = 70_000;
        var vertices = new Vector3[n];
        for (var i = 0; i < n; i++) vertices[i] = new Vector3(i, i % 2, 0);
        var mesh = new Mesh("Big") { Vertices = vertices, Indices = new[] { 0, 1, n - 1, n - 1, 1, 2 } };

        var data = MeshData.From(mesh, out var problem)!;

        Assert.Null(problem);
        // Null indices mean the positions are drawn in order, so the vertices shared by both
        // triangles are repeated and DrawCount equals the number of positions.
        Assert.Null(data.Indices);
        Assert.Equal(6, data.DrawCount);
        Assert.Equal(new[] { vertices[0], vertices[1], vertices[n - 1], vertices[n - 1], vertices[1], vertices[2] }, data.Positions);
    }
}

/// <summary>Nested clip rectangles for the scissor box.</summary>
public sealed class ClipStackTests
{
    [Fact]
    public void A_nested_clip_is_cut_to_its_parent_and_popping_restores_the_parent()
    {
        var clips = new ClipStack();
        var outer = clips.Push(new Rect(10.4f, 20.6f, 100f, 50f));
        var inner = clips.Push(new Rect(90f, 0f, 100f, 60f));

        // Left and top round down, right and bottom round up: 10.4 to 110.4 becomes 10 to 111, so
        // 101 wide, and 20.6 to 70.6 becomes 20 to 71, so 51 high.
        Assert.Equal(new PixelRect(10, 20, 101, 51), outer); // grown to whole pixels, never shrunk
        // Across, 90 to 190 is cut at the parent's right edge, 111, leaving 21; down, 0 to 60
        // starts at the parent's top, 20, leaving 40.
        Assert.Equal(new PixelRect(90, 20, 21, 40), inner);
        Assert.True(clips.Pop());
        Assert.Equal(outer, clips.Current);
        Assert.True(clips.Pop());
        Assert.Null(clips.Current);
        // Popping an empty stack answers false instead of throwing.
        Assert.False(clips.Pop());
    }

    [Theory]
    [InlineData(200f, 200f, 10f, 10f)]     // beside the parent
    [InlineData(20f, 30f, -5f, 10f)]       // negative size
    [InlineData(float.NaN, 0f, 10f, 10f)]  // garbage
    public void A_clip_outside_its_parent_clips_everything(float x, float y, float w, float h)
    {
        var clips = new ClipStack();
        clips.Push(new Rect(0, 0, 100, 100));

        var clip = clips.Push(new Rect(x, y, w, h));

        // One side of zero is enough for an empty clip, so the product is checked rather than both
        // sides.
        Assert.Equal(0, clip.Width * clip.Height);
    }
}

/// <summary>What a batch of small meshes hands the GPU, without a GPU.</summary>
public sealed class MeshBatchTests
{
    /// <summary>
    /// The middle vertex has a different normal from the others, so a rotation about Y shows up in
    /// it.
    /// </summary>
    private static MeshData Triangle(Color vertexColor)
    {
        var mesh = new Mesh("Triangle")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitX, Vector3.UnitY },
            Colors = new[] { vertexColor, vertexColor, vertexColor },
            Indices = new[] { 0, 2, 1 },
        };
        return MeshData.From(mesh, out _)!;
    }

    [Fact]
    public void Meshes_are_moved_into_the_world_and_their_indices_follow_the_vertices_before_them()
    {
        var batch = new MeshBatch();
        batch.Add(Triangle(Color.White), Matrix4x4.Identity, Color.White);
        // System.Numerics applies the left matrix first: (1,0,0) turns to (0,0,-1), then moves to
        // (5,1,-1). Swapping the factors would swing the offset round as well.
        batch.Add(Triangle(Color.White), Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(5, 1, 0), Color.White);

        Assert.Equal(6, batch.Vertices.Length);
        // The second mesh's 0, 2, 1 are raised by the three vertices already in the batch.
        Assert.Equal(new ushort[] { 0, 2, 1, 3, 5, 4 }, batch.Indices.ToArray());
        Assert.True(Vector3.Distance(new Vector3(5, 1, -1), batch.Vertices[4].Position) < 1e-5f, batch.Vertices[4].Position.ToString());
        // Only the direction is compared, and the translation must not show in it.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), Vector3.Normalize(batch.Vertices[4].Normal)) < 1e-5f, batch.Vertices[4].Normal.ToString());
        Assert.Equal(2, batch.MeshCount);
    }

    [Fact]
    public void Normals_stay_upright_to_the_surface_under_a_squashing_scale()
    {
        // A slope x + y = 1 has the normal (1, 1)/√2; squashed to half its height it becomes x + 2y = 1, normal (1, 2)/√5.
        var mesh = new Mesh("Slope")
        {
            Vertices = new[] { new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, 1) },
            Normals = Enumerable.Repeat(Vector3.Normalize(new Vector3(1, 1, 0)), 3).ToArray(),
            Indices = new[] { 0, 1, 2 },
        };
        var batch = new MeshBatch();
        // Scaling the normal like a position would give the direction (1, 0.5), leaning the wrong
        // way; it has to be divided by the scale instead.
        batch.Add(MeshData.From(mesh, out _)!, Matrix4x4.CreateScale(1f, 0.5f, 1f), Color.White);

        var n = Vector3.Normalize(batch.Vertices[0].Normal);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 2, 0)), n) < 1e-5f, n.ToString());
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 0xFF, 0x80, 0x40, 0xFF)]          // white leaves the vertex colour as it is
    [InlineData(0.5f, 1f, 1f, 1f, 0x80, 0x80, 0x40, 0xFF)]        // red halved
    [InlineData(1f, 1f, 1f, 0.5f, 0xFF, 0x80, 0x40, 0x80)]        // a see-through tint reaches the alpha
    [InlineData(0f, 0f, 0f, 0f, 0x00, 0x00, 0x00, 0x00)]
    public void A_tint_multiplies_each_vertex_colour(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var batch = new MeshBatch();
        batch.Add(Triangle(Color.FromBytes(0xFF, 0x80, 0x40, 0xFF)), Matrix4x4.Identity, new Color(r, g, b, a));

        var c = batch.Vertices[0].Color;
        // Unpacks the bytes from red upwards. The alpha needs no mask because shifting a uint
        // brings in zeros.
        Assert.Equal((er, eg, eb, ea), ((int)(c & 0xFF), (int)(c >> 8 & 0xFF), (int)(c >> 16 & 0xFF), (int)(c >> 24)));
    }

    [Fact]
    public void A_batch_knows_when_a_mesh_no_longer_fits_its_16_bit_indices()
    {
        var batch = new MeshBatch();
        Assert.True(batch.Fits(MeshBatch.MaxVertices));
        batch.Add(Triangle(Color.White), Matrix4x4.Identity, Color.White);
        // Three vertices are in, so room for MaxVertices - 2 more would be one too many, while
        // MaxVertices - 3 fills the batch exactly.
        Assert.False(batch.Fits(MeshBatch.MaxVertices - 2));
        Assert.True(batch.Fits(MeshBatch.MaxVertices - 3));
    }
}

/// <summary>What the mouse-button hook finds in the raylib library shipped with the game, without opening a window.</summary>
public sealed class MouseButtonHookTests
{
    [Fact]
    public void The_shipped_raylib_library_names_the_glfw_functions_the_click_hook_needs()
    {
        if (!OperatingSystem.IsLinux()) return; // the symbol table is read on Linux only; elsewhere buttons are polled
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), library);

        var names = new[] { "InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };
        var found = GlfwMouseButtons.ReadSymbols(library, names);

        // Without these a click quicker than a frame would be lost again, quietly.
        Assert.Equal(names.OrderBy(n => n), found.Keys.OrderBy(n => n));
        // A symbol that is listed but has no address would show as zero, so finding the name alone
        // is not enough.
        Assert.All(found.Values, v => Assert.NotEqual(0ul, v));
        Assert.Empty(GlfwMouseButtons.ReadSymbols(typeof(MouseButtonHookTests).Assembly.Location, names)); // not an ELF file
    }
}

/// <summary>The font's glyphs made ready ahead of the window, without a window.</summary>
public sealed class FontRasterTests
{
    /// <summary>
    /// Null leaves the file unwritten; the empty array writes one of zero length.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    public void A_font_file_that_is_missing_or_empty_gives_no_font_and_touches_no_GPU(byte[]? contents)
    {
        var folder = Directory.CreateTempSubdirectory("font-raster-").FullName;
        try
        {
            var path = Path.Combine(folder, "font.ttf");
            if (contents is not null) File.WriteAllBytes(path, contents);
            // Must not throw when there is nothing to prepare; the failure shows only as a null
            // from Load.
            FontRaster.Prepare(path);

            Assert.Null(FontRaster.Load(path));
            Assert.Null(FontRaster.Load(path)); // asked again, it is looked for again
        }
        finally { Directory.Delete(folder, true); }
    }
}
