/*
 * Checks what the host's render pass sends to the renderer: which objects are drawn, in what
 * order, and with which matrices, colours and shadows. The constructor gives the host a
 * RecordingRenderer and sets up a camera; tests then build a scene from Piece, call Frame, and
 * read the recorded calls. The recorder holds one frame at a time, so results must be read before
 * the next Frame.
 */
using System.Numerics;
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Rendering;

public sealed class RenderPassTests : IDisposable
{
    private readonly RecordingRenderer _renderer = new();
    private readonly EngineHost _host;

    public RenderPassTests()
    {
        _host = new EngineHost(new HostOptions { Seed = 1, Renderer = _renderer });
        var camera = new GameObject("camera").AddComponent<Camera>();
        // Tests that depend on distance rely on this spot: the camera looks from negative Z
        // towards the origin, so larger Z is farther away.
        camera.Transform.Position = new Vector3(0, 8, -10);
        camera.Transform.LookAt(Vector3.Zero);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a box for every piece instead of sharing one, because the tests recognise pieces in
    /// the recorded calls by their Mesh instance.
    /// </summary>
    private MeshRenderer Piece(string name, Transform? parent = null, Color? color = null)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.Color = color ?? Color.White;
        return r;
    }

    /// <summary>
    /// Steps before rendering, so that changes made by the test, such as a pending Destroy, are
    /// processed by the engine first.
    /// </summary>
    private void Frame()
    {
        _host.Step(1 / 60f);
        _host.Render();
    }

    [Fact]
    public void Only_active_enabled_visible_renderers_are_drawn()
    {
        var shown = Piece("shown");
        // From here, each undrawn piece fails for a single reason, so a wrongly drawn mesh points
        // to the rule that broke.
        Piece("hidden").Visible = false;
        Piece("disabled").Enabled = false;
        Piece("inactive").GameObject.SetActive(false);
        var parent = new GameObject("closed box");
        // The child itself stays active; its parent's state alone has to hide it.
        Piece("inside closed box", parent.Transform);
        parent.SetActive(false);
        Piece("no mesh").Mesh = null;
        var kept = Piece("kept");
        // Objects kept across scene loads must still be found by the render pass.
        GameObject.DontDestroyOnLoad(kept.GameObject);
        var doomed = Piece("doomed");
        GameObject.Destroy(doomed.GameObject);

        Frame();

        var drawn = _renderer.Meshes.Select(m => m.Mesh).ToHashSet();
        Assert.Equal(new HashSet<Mesh> { shown.Mesh!, kept.Mesh! }, drawn);
        Assert.IsType<RecordingRenderer.Begin3DCall>(_renderer.Calls[0]);
        Assert.IsType<RecordingRenderer.End3DCall>(_renderer.Calls[^1]);
        // The set above would hide a piece drawn twice; this count would not.
        Assert.Equal(2, _host.Rendering.MeshesDrawnLastFrame);

        // Turning things back on brings them back.
        parent.SetActive(true);
        Frame();
        // The two from before plus the piece inside the reopened box; the others stay off.
        Assert.Equal(3, _host.Rendering.MeshesDrawnLastFrame);
    }

    [Fact]
    public void Meshes_are_drawn_at_world_matrices_that_include_the_parent_chain_and_in_colour_times_tint()
    {
        var tray = new GameObject("tray");
        tray.Transform.Position = new Vector3(1, 2, 3);
        tray.Transform.LocalScale = new Vector3(2, 2, 2);
        tray.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        var slot = new GameObject("slot", tray.Transform);
        slot.Transform.LocalPosition = new Vector3(0, 0, 1);
        var cup = Piece("cup", slot.Transform, Color.FromHex("#80C0FF"));
        cup.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        cup.Tint = new Color(1f, 0.5f, 0.5f);

        Frame();

        var call = Assert.Single(_renderer.Meshes);
        // The offsets of slot and cup add up to (0.5, 0, 1); the tray doubles that to (1, 0, 2),
        // turns it 90 degrees about Y and adds its own position.
        var expectedOrigin = new Vector3(1, 2, 3) + Vector3.Transform(new Vector3(0.5f, 0, 1) * 2, MathX.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(expectedOrigin, call.World.Translation) < 1e-4f, $"drawn at {call.World.Translation}");
        // A unit step along the cup's Y axis comes out 2 long, which shows that the tray's scale
        // reaches the grandchild.
        Assert.Equal(2f, (Vector3.Transform(Vector3.UnitY, call.World) - call.World.Translation).Length(), 4);
        // The tint multiplies channel by channel, here halving green and blue and leaving red.
        Assert.Equal(Color.FromHex("#80C0FF") * new Color(1f, 0.5f, 0.5f), call.Color);

        // Moving the parent moves what is drawn.
        tray.Transform.Position += new Vector3(0, 1, 0);
        Frame();
        Assert.Equal(expectedOrigin.Y + 1, _renderer.Meshes.Single().World.Translation.Y, 4);
    }

    [Fact]
    public void Opaque_meshes_come_first_then_shadows_then_see_through_meshes_far_to_near_then_particles()
    {
        // Alpha below 1 puts a mesh in the see-through group. The near glass is created first, so
        // drawing the far one first cannot come from creation order.
        var near = Piece("near glass", color: Color.White.WithAlpha(0.5f));
        near.Transform.Position = new Vector3(0, 0, -6);
        var far = Piece("far glass", color: Color.White.WithAlpha(0.5f));
        far.Transform.Position = new Vector3(0, 0, 6);
        var solid = Piece("solid");
        // Farthest away and created after both glasses, yet expected first because it is opaque.
        solid.Transform.Position = new Vector3(0, 0, 10);
        solid.GameObject.AddComponent<BlobShadow>();
        var sparks = new GameObject("sparks").AddComponent<ParticleEmitter>();
        sparks.EmissionRate = 0;
        sparks.Burst(3);

        Frame();

        // Drops the Begin3D and End3D calls at the ends. The arms that match a known mesh must
        // precede the plain MeshCall arm, which takes whatever remains as a particle.
        var order = _renderer.Calls.Skip(1).SkipLast(1).Select(c => c switch
        {
            RecordingRenderer.MeshCall m when m.Mesh == solid.Mesh => "solid",
            RecordingRenderer.MeshCall m when m.Mesh == near.Mesh => "near",
            RecordingRenderer.MeshCall m when m.Mesh == far.Mesh => "far",
            RecordingRenderer.MeshCall => "particle",
            RecordingRenderer.ShadowCall => "shadow",
            _ => c.ToString(),
        });
        Assert.Equal(new[] { "solid", "shadow", "far", "near", "particle", "particle", "particle" }, order);
        // Particles count as meshes too: three pieces plus three particles.
        Assert.Equal(6, _host.Rendering.MeshesDrawnLastFrame);
        Assert.Equal(3, _host.Rendering.ParticlesDrawnLastFrame);
    }

    [Fact]
    public void Opaque_meshes_are_drawn_by_draw_order_then_near_to_far_and_equal_ones_keep_the_scene_order()
    {
        // The camera is at (0, 8, -10): smaller z is nearer.
        var table = Piece("table");
        table.DrawOrder = 2;
        table.Transform.Position = new Vector3(0, 0, -9); // nearest of all, yet a backdrop: last
        // The frame stays at the origin, about 12.8 from the camera and nearer than the far cup at
        // 17. Its draw order of 1 still puts it after the cups and twins.
        var frame = Piece("frame");
        frame.DrawOrder = 1;
        var far = Piece("far cup");
        far.Transform.Position = new Vector3(0, 0, 5);
        var near = Piece("near cup");
        near.Transform.Position = new Vector3(0, 0, -5);
        var twinA = Piece("twin a");
        twinA.Transform.Position = new Vector3(1, 0, 0);
        var twinB = Piece("twin b");
        twinB.Transform.Position = new Vector3(-1, 0, 0); // as far as twin a

        var names = new Dictionary<Mesh, string>
        {
            [table.Mesh!] = "table", [frame.Mesh!] = "frame", [far.Mesh!] = "far", [near.Mesh!] = "near",
            [twinA.Mesh!] = "twin a", [twinB.Mesh!] = "twin b",
        };
        // Repeated because an unstable sort could swap the equally distant twins from one frame to
        // the next.
        for (var i = 0; i < 3; i++)
        {
            Frame();
            Assert.Equal(new[] { "near", "twin a", "twin b", "far", "frame", "table" }, _renderer.Meshes.Select(m => names[m.Mesh]));
        }
    }

    [Fact]
    public void A_blob_shadow_lies_on_its_surface_under_the_object_and_scales_with_it()
    {
        var piece = Piece("piece");
        piece.Transform.Position = new Vector3(2, 0.4f, -1);
        piece.Transform.LocalScale = new Vector3(2, 1, 3);
        var shadow = piece.GameObject.AddComponent<BlobShadow>();
        shadow.RadiusX = 0.5f; shadow.RadiusZ = 0.4f; shadow.Opacity = 0.8f;
        // Equal to the piece's height, so the piece rests on the surface and no height fade alters
        // the numbers below.
        shadow.PlaneHeight = 0.4f;
        _host.Rendering.Light = LightSetup.Default with { ShadowStrength = 0.5f };
        _host.Rendering.ShadowStrength = 0.5f;

        Frame();

        var s = Assert.Single(_renderer.Shadows);
        // The shadow is raised 0.002 above its plane, so 0.4 becomes 0.402.
        Assert.True(Vector3.Distance(new Vector3(2, 0.402f, -1), s.Center) < 1e-5f, $"shadow at {s.Center}");
        // Radii follow the object's scale per axis: 0.5 * 2 = 1 and 0.4 * 3 = 1.2. Opacity is the
        // shadow's own value times the strengths of light and render pass: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(1f, s.RadiusX, 5);
        Assert.Equal(1.2f, s.RadiusZ, 5);
        Assert.Equal(0.8f * 0.5f * 0.5f, s.Opacity, 5);

        shadow.Enabled = false;
        Frame();
        Assert.Empty(_renderer.Shadows);
    }

    [Fact]
    public void A_lifted_piece_casts_a_smaller_lighter_shadow_that_is_gone_once_high_enough()
    {
        var piece = Piece("piece");
        var shadow = piece.GameObject.AddComponent<BlobShadow>();
        shadow.FadeHeight = 2f;
        var seen = new List<RecordingRenderer.ShadowCall>();
        // Heights must ascend, since the loop below compares each shadow with the one before; the
        // last stays just under the fade height of 2.
        foreach (var height in new[] { -0.5f, 0f, 0.3f, 1f, 1.9f })
        {
            piece.Transform.Position = new Vector3(0, height, 0);
            Frame();
            var s = Assert.Single(_renderer.Shadows);
            // The shadow stays on the surface however high the piece is.
            Assert.Equal(0.002f, s.Center.Y, 5);
            seen.Add(s);
        }
        // Below the surface counts as resting on it.
        Assert.Equal(seen[0], seen[1]);
        // Starts at 2 because the first two shadows are equal.
        for (var i = 2; i < seen.Count; i++)
        {
            Assert.True(seen[i].RadiusX < seen[i - 1].RadiusX && seen[i].RadiusZ < seen[i - 1].RadiusZ, $"shadow {i} did not shrink");
            Assert.True(seen[i].Opacity < seen[i - 1].Opacity, $"shadow {i} did not fade");
        }
        // 2.5 lies beyond the fade height, so no shadow call is made at all, not even one with
        // zero opacity.
        piece.Transform.Position = new Vector3(0, 2.5f, 0);
        Frame();
        Assert.Empty(_renderer.Shadows);
    }
}
