/*
 * Checks what the board's templates build, with real ray casts for the layers and object identity
 * for shared meshes. Most checks build a BoardFixture and place trays from six-letter strings; the
 * camera check makes its own host for each window size. Probes run along the level camera's
 * direction, so a piece is found here along the same line as in a drop. Colour checks read the
 * vertex colours of the finished meshes, which ties the palette to what is drawn.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Board;

/// <summary>The board's templates: what the probes of play find on which layer, what each piece shows, what they share.</summary>
public sealed class BoardTemplateTests
{
    /// <summary>The way the level camera looks, which is the way the drop probes go.</summary>
    private static readonly Vector3 Forward = Vector3.Transform(Vector3.UnitZ, BoardCamera.Rotation);

    /// <summary>
    /// The ray starts 30 units in front of the point and runs up to 100, so it passes through the
    /// point and some 70 units beyond. It therefore reports whatever the mask allows along that
    /// line, which may lie above or below the point itself.
    /// </summary>
    private static bool Probe(Vector3 point, int mask, out RaycastHit hit) =>
        Physics.Raycast(point - Forward * 30f, Forward, out hit, 100f, mask);

    [Fact]
    public void Every_cell_is_found_by_a_probe_through_its_tile_and_through_the_gaps_on_the_cells_layer_only()
    {
        using var f = new BoardFixture();
        f.Host.StepFrames(1);
        foreach (var cell in f.Board.AllBases)
        {
            Assert.Equal(GameConstant.BASE_NUMBER_LAYER, cell.GameObject.Layer);
            // The tile's top is given in the cell's own space and turned into world space, so the
            // probe follows the cell wherever the layout puts it.
            var tileTop = cell.Transform.TransformPoint(BoardLook.TileCentre + new Vector3(0f, BoardLook.TileHeight, 0f));
            Assert.True(Probe(tileTop, GameConstant.BASE_LAYER, out var hit), $"cell {cell.Key} not found");
            Assert.Same(cell.GameObject, hit.GameObject);
            Assert.False(Probe(tileTop, GameConstant.GRAB_LAYER | GameConstant.DISABLE_LAYER | GameConstant.AD_LAYER, out _));
        }
        // Between two tiles of a row, and between two rows, a probe still finds one of the two cells.
        var gapX = (f.Board[5].Transform.Position + f.Board[6].Transform.Position) * 0.5f + BoardLook.TileCentre;
        // Cells 5 and 6 are side by side in row 1. The point halfway between them could go to
        // either, so a nudge of 0.01 towards larger X makes cell 6 the one right answer.
        Assert.True(Probe(gapX + new Vector3(0.01f, BoardLook.TileHeight, 0f), GameConstant.BASE_LAYER, out var right));
        Assert.Same(f.Board[6].GameObject, right.GameObject);
        // Cells 5 and 9 share a column in rows 1 and 2. There is no nudge here, so either cell is
        // accepted; what matters is that the gap is not a miss.
        var gapZ = (f.Board[5].Transform.Position + f.Board[9].Transform.Position) * 0.5f + BoardLook.TileCentre;
        Assert.True(Probe(gapZ + new Vector3(0f, BoardLook.TileHeight, 0f), GameConstant.BASE_LAYER, out var either));
        Assert.Contains(either.GameObject, new[] { f.Board[5].GameObject, f.Board[9].GameObject });
    }

    [Fact]
    public void A_cell_holding_an_ad_tile_is_found_on_the_ad_layer_and_no_longer_on_the_cells_layer()
    {
        using var f = new BoardFixture();
        var cell = f.Board[14];
        cell.SetBaseLayer(GameConstant.AD_NUMBER_LAYER);
        var top = cell.Transform.TransformPoint(BoardLook.TileCentre + new Vector3(0f, BoardLook.TileHeight, 0f));
        // Adding the masks works like OR because each is a different single bit: 128 + 16384 =
        // 16512. Adding a mask to itself would give another layer instead.
        Assert.True(Probe(top, GameConstant.BASE_LAYER + GameConstant.AD_LAYER, out var hit));
        Assert.Same(cell.GameObject, hit.GameObject);
        Assert.False(Probe(top, GameConstant.BASE_LAYER, out _));
    }

    [Fact]
    public void A_new_tray_is_an_offered_piece_and_one_standing_on_the_board_is_a_board_tray()
    {
        using var f = new BoardFixture();
        // Made straight from the template and never put in a cell, so it shows the layers a tray
        // has before it is placed.
        var offered = f.Board.Templates.Tray.Instantiate(new Vector3(0f, 1.6f, -11f), Quaternion.Identity);
        var standing = f.Place(9, "CPV...");
        f.Host.StepFrames(1);

        var layers = new List<int>();
        // Collects the layer of the piece and of its whole subtree, because a child left on
        // another layer could answer the wrong probe.
        void Walk(Transform t) { layers.Add(t.GameObject.Layer); foreach (var c in t.Children) Walk(c); }
        Walk(offered.Transform);
        // Without this, a tray that had lost its children would pass the layer check on its root
        // alone.
        Assert.True(layers.Count > 1);
        // Layer 8 is the bit behind GRAB_LAYER: 1 << 8 = 256.
        Assert.All(layers, l => Assert.Equal(8, l));
        Assert.True(Probe(offered.Transform.Position, GameConstant.GRAB_LAYER, out var pick));
        Assert.Same(offered, pick.GameObject);
        Assert.False(Probe(offered.Transform.Position, GameConstant.DISABLE_LAYER | GameConstant.BASE_LAYER, out _));

        // A tray on the board answers the hammer and swap probes, and is above its cell for the drop probes.
        var top = standing.Transform.Position + new Vector3(0f, 0.3f, 0f);
        Assert.True(Probe(top, GameConstant.DISABLE_LAYER, out var hammer));
        Assert.Same(standing.GameObject, hammer.GameObject);
        Assert.False(Probe(top, GameConstant.GRAB_LAYER, out _));
        // The line is the same as for the hammer probe, but this mask leaves out the tray's layer,
        // so the ray goes through the tray and reaches the cell under it.
        Assert.True(Probe(top, GameConstant.BASE_LAYER, out var below));
        Assert.Same(f.Board[9].GameObject, below.GameObject);
    }

    [Fact]
    public void Cups_of_every_colour_build_with_a_drink_a_hidden_lid_and_a_shadow_and_share_their_meshes()
    {
        using var f = new BoardFixture();
        // The letters follow the order of the CupType values, so slot i must hold the type
        // numbered i. The loop below relies on that.
        var first = f.Place(8, "CVMKPO");
        var second = f.Place(9, "CVMKPO");
        var a = first.cups.Select(c => (CupVisual)c.visual!).ToArray();
        var b = second.cups.Select(c => (CupVisual)c.visual!).ToArray();
        for (var i = 0; i < 6; i++)
        {
            Assert.Equal((CupType)i, a[i].cupType);
            Assert.True(a[i].liquid!.ActiveSelf);
            Assert.False(a[i].lidTransform!.GameObject.ActiveSelf);
            Assert.NotNull(a[i].GetComponent<BlobShadow>());
            // Identity is compared, not content: two equal meshes built separately would fail,
            // since sharing is the point.
            Assert.Same(a[i].GetComponent<MeshRenderer>()!.Mesh, b[i].GetComponent<MeshRenderer>()!.Mesh);
            Assert.Same(a[i].liquid!.GetComponent<MeshRenderer>()!.Mesh, b[i].liquid!.GetComponent<MeshRenderer>()!.Mesh);
        }
        Assert.Same(first.trayVisual!.GetComponent<MeshRenderer>()!.Mesh, second.trayVisual!.GetComponent<MeshRenderer>()!.Mesh);
    }

    /// <summary>
    /// The null row leaves the preference unwritten and so tests the default, which is marks on.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Cups_wear_their_colour_marks_unless_the_player_switched_them_off(bool? stored, bool marked)
    {
        using var f = new BoardFixture();
        if (stored is { } on) ColorMarks.IsOn = on;
        var before = f.Place(8, "CVMKPO");
        foreach (var cup in before.cups.Select(c => (CupVisual)c.visual!))
        {
            var mesh = cup.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Equal(marked, mesh.Colors.Any(c => c == BoardPalette.Cup(cup.cupType).Mark));
            // The mesh is looked up by cup type and mark setting, and repeated lookups must give
            // the same object. Marked and plain cups are thus two shared meshes per type.
            Assert.Same(BoardMeshes.Cup(cup.cupType, marked), mesh);
        }
        // The switch is read when cups are built: the next cups follow a change at once.
        ColorMarks.IsOn = !marked;
        var after = f.Place(9, "CVMKPO");
        Assert.All(after.cups.Select(c => (CupVisual)c.visual!), cup =>
            Assert.Same(BoardMeshes.Cup(cup.cupType, !marked), cup.GetComponent<MeshRenderer>()!.Mesh));
        // The switch is stored as 1 or 0. The fallback of -1 matches neither, so a setting that
        // was never written fails in both directions.
        Assert.Equal(!marked ? 1 : 0, f.Host.Preferences.GetInt(ColorMarks.TOGGLE_COLOR_MARKS_ON, -1));
    }

    [Fact]
    public void The_six_cup_colours_and_their_marks_are_all_different()
    {
        var types = Enum.GetValues<CupType>();
        Assert.Equal(types.Length, types.Select(CupMarks.For).Distinct().Count());
        // The paper of each cup, as it is drawn, against every other: far apart in colour.
        var bodies = types.Select(t => BoardPalette.Cup(t).Body).ToArray();
        // j starts after i, so each pair is compared once and no colour is compared with itself.
        for (var i = 0; i < bodies.Length; i++)
        for (var j = i + 1; j < bodies.Length; j++)
        {
            // Straight-line distance between the colours. A gap of 0.1 in all three channels gives
            // about 0.17 and fails; 0.12 in each gives about 0.21 and passes.
            var d = MathF.Sqrt(Sq(bodies[i].R - bodies[j].R) + Sq(bodies[i].G - bodies[j].G) + Sq(bodies[i].B - bodies[j].B));
            Assert.True(d > 0.2f, $"{types[i]} and {types[j]} are too alike ({d:0.00})");
        }
        // Each cup's mesh carries its mark, drawn in the mark's colour, and no two marks have the same shape.
        var markVertices = types.Select(t => BoardMeshes.Cup(t).Colors.Count(c => c == BoardPalette.Cup(t).Mark)).ToArray();
        Assert.All(markVertices, n => Assert.True(n > 0));
        Assert.Equal(types.Length, markVertices.Distinct().Count());
        static float Sq(float v) => v * v;
    }

    [Fact]
    public void A_carton_starts_hidden_with_four_flaps_and_two_lids_that_are_its_own()
    {
        using var f = new BoardFixture();
        var carton = f.Board.Templates.Carton.Instantiate<Carton>();
        Assert.False(carton.view!.ActiveSelf);
        Assert.Equal(4, carton.edges.Length);
        Assert.Equal(2, carton.lids.Length);
        var parts = carton.edges.Concat(carton.lids).ToList();
        // Six distinct transforms mean that no part is listed twice, as a flap and a lid or under
        // two indexes.
        Assert.Equal(6, parts.Distinct().Count());
        // Hiding the box hides every part; the lids ride on the back and front flaps.
        Assert.All(parts, p => Assert.True(p.IsChildOf(carton.view.Transform)));
        Assert.All(parts, p => Assert.NotNull(p.GameObject.GetComponent<MeshRenderer>()));
        // The order of both arrays matters: lid 0 must hang under flap 0 and lid 1 under flap 2,
        // so that each lid moves with its flap.
        Assert.True(carton.lids[0].IsChildOf(carton.edges[0]));
        Assert.True(carton.lids[1].IsChildOf(carton.edges[2]));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1560)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    public void The_level_camera_shows_the_whole_board_with_room_below_for_the_offer_row(int width, int height)
    {
        // The window size is set on the host before the camera is framed, because the framing
        // depends on the screen's shape.
        using var host = new EngineHost(new HostOptions { Seed = 1, Window = new HeadlessWindow(width, height) });
        var camera = new GameObject("Camera").AddComponent<Camera>();
        BoardCamera.Frame(camera);
        var config = new Main.Scripts.Scriptables.MapConfigSO();
        var (min, max) = BoardTemplates.TileArea(config);
        var pad = BoardLook.FramePadding;
        // The near edge is taken at table height and the far edge at the height of the cells.
        // Entries 0 and 1 are the near left and near right corners, and the checks after the loop
        // use them by index. TileArea's Y is the world's Z.
        var corners = new[]
        {
            new Vector3(min.X - pad, BoardLook.TableTop, min.Y - pad), new Vector3(max.X + pad, BoardLook.TableTop, min.Y - pad),
            new Vector3(min.X - pad, config.baseOffsetVector.Y, max.Y + pad), new Vector3(max.X + pad, config.baseOffsetVector.Y, max.Y + pad),
        };
        foreach (var c in corners)
        {
            var s = camera.WorldToScreenPoint(c);
            Assert.InRange(s.X, 0f, width);
            Assert.InRange(s.Y, 0f, height);
        }
        // The board is centred across the screen, and a strip of table a tray deep below it is on screen too.
        var left = camera.WorldToScreenPoint(corners[0]).X;
        var right = camera.WorldToScreenPoint(corners[1]).X;
        // A precision of 0 rounds both sides to whole pixels: on a 540 wide screen the two corners
        // must average 270.
        Assert.Equal(width / 2f, (left + right) / 2f, 0);
        var offerRow = camera.WorldToScreenPoint(new Vector3(0f, BoardLook.TableTop, min.Y - pad - 1.6f));
        // Screen Y grows upwards, so the strip must lie below the board's near edge yet at least
        // 5% of the height above the bottom, which is 48 pixels on a 960 high screen.
        Assert.InRange(offerRow.Y, 0.05f * height, camera.WorldToScreenPoint(corners[0]).Y);
        Assert.InRange(camera.FieldOfView, 5f, GameUtils.MAX_CAMERA_FOV);
    }
}
