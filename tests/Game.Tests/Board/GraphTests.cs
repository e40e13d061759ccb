/*
 * Checks the grid of six rows and four columns: which cells are neighbours, which cells a piece
 * covers and whether it fits, and how cell states change. Each test sets up a BoardFixture with
 * the blockers and grass it needs, then asks the graph or the cells directly. Recording spawners
 * and grass write to a shared list, so hits and shakes can be counted. Cells are named by key,
 * which is row × 4 + column.
 */
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;

namespace CartonCafe.Game.Tests.Board;

public sealed class GraphTests
{
    /// <summary>
    /// Neighbours off the board are left out and the rest keep their order. Row 2, column 1 is key
    /// 9, so its neighbours are 5, 13, 8 and 10; the corner at key 0 has just 4 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "4 1")]
    [InlineData(2, 1, "5 13 8 10")]
    [InlineData(5, 3, "19 22")]
    [InlineData(0, 3, "7 2")]
    [InlineData(3, 0, "8 16 13")]
    public void Neighbours_come_above_below_left_right(int row, int col, string keys)
    {
        using var f = new BoardFixture();
        var list = f.Board.Graph.GetAdjacentTable((row, col));
        Assert.Equal(keys, string.Join(' ', list.Select(b => b.Key)));
        // Both calls hand out the same list object, so a caller that changed it would change it
        // for other readers too.
        Assert.Same(list, f.Board.GetAdjacentBase((row, col)));
    }

    [Fact]
    public void Unknown_coordinate_has_no_neighbours_and_a_missing_list_logs()
    {
        using var f = new BoardFixture();
        // Row 6 is the first one past the end. An unknown coordinate gives an empty list, not an
        // exception.
        Assert.Empty(f.Board.Graph.GetAdjacentTable((6, 0)));
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // A graph without a cell list comes out empty and reports the wrong setup in the log.
            var g = new Graph(null, (6, 4));
            Assert.Empty(g.graphs);
            Assert.True(sink.Contains("RedFlag wrong base setup"));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// A vertical piece adds the cell above its anchor and a horizontal one the cell to the right.
    /// If a cell is off the board or the type is unknown, the result is empty. If the cells exist
    /// but one is taken, they are still returned along with false, so callers must check the answer
    /// and not the list.
    /// </summary>
    public static TheoryData<int, int, GrabType, string, bool> Pairs => new()
    {
        { 2, 1, GrabType.Single, "9", true },
        { 2, 1, GrabType.Vertical, "9 5", true },
        { 2, 1, GrabType.Horizontal, "9 10", true },
        { 0, 2, GrabType.Vertical, "", false },
        { 3, 3, GrabType.Horizontal, "", false },
        { 6, 0, GrabType.Single, "", false },
        { 2, 1, (GrabType)7, "", false },
        // Cell 1 holds an ad tile: placeable. Cell 2 a box: not. Cell 20 is on its way out: not.
        { 0, 1, GrabType.Single, "1", true },
        { 1, 1, GrabType.Vertical, "5 1", true },
        { 0, 2, GrabType.Single, "2", false },
        { 0, 1, GrabType.Horizontal, "1 2", false },
        { 5, 0, GrabType.Single, "20", false },
        // Cell 14 holds a tray.
        { 3, 1, GrabType.Horizontal, "13 14", false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Piece_cells_and_whether_it_fits(int row, int col, GrabType type, string keys, bool fits)
    {
        using var f = new BoardFixture(new Dictionary<int, BlockerType> { [1] = BlockerType.AdTile, [2] = BlockerType.Box1 });
        f.Board[20].MarkClear();
        f.Place(14, "C.....");
        Assert.Equal(fits, f.Board.Graph.GetPair((row, col), type, out var result));
        Assert.Equal(keys, string.Join(' ', result.Select(b => b.Key)));
    }

    [Fact]
    public void Cell_states_answer_the_free_questions()
    {
        using var f = new BoardFixture(new Dictionary<int, BlockerType> { [1] = BlockerType.AdTile, [2] = BlockerType.Box1 });
        var ad = f.Board[1];
        // The two questions differ: an ad tile takes a drop but is not available for checking,
        // while a cell being cleared is the reverse.
        Assert.True(ad.IsAvailable);
        Assert.True(ad.IsAdBlockerBase);
        Assert.False(ad.IsAvailableForChecking);
        var box = f.Board[2];
        Assert.False(box.IsAvailable);
        box.MarkClear();
        Assert.True(box.IsAvailableForChecking);
        Assert.False(box.IsAvailable);
        Assert.False(box.IsFull);
    }

    [Fact]
    public void Cells_stand_row_by_row_in_a_checkerboard_of_two_looks()
    {
        using var f = new BoardFixture();
        var xs = new[] { -1.85f, -0.616f, 0.618f, 1.852f };
        // Key 9 is row 2, column 1: X is -0.616, Z is -4.95 - 2 × 0.82 = -6.59, and 2 + 1 is odd,
        // so the cell is dark.
        for (var key = 0; key < 24; key++)
        {
            var cell = f.Board[key];
            Assert.Equal((key / 4, key % 4), cell.Coordinate);
            var p = cell.Transform.Position;
            Assert.Equal(xs[key % 4], p.X, 3);
            Assert.Equal(1.7f, p.Y, 4);
            Assert.Equal(-4.95f - 0.82f * (key / 4), p.Z, 4);
            Assert.Equal((key / 4 + key % 4) % 2 == 0 ? "Cell Light" : "Cell Dark", cell.GameObject.Name);
        }
    }

    [Fact]
    public void Cells_get_their_blocker_and_grass_from_the_level()
    {
        var log = new List<string>();
        // The cells cover the combinations: 5 has a blocker and grass, 6 a blocker alone, 11 grass
        // alone. Grass by itself leaves a cell available.
        using var f = new BoardFixture(new Dictionary<int, BlockerType> { [5] = BlockerType.Box2, [6] = BlockerType.Toaster },
            new RecordingBlockerSpawner(log), RecordingGrass.TemplateWith(log), grassCells: new[] { 5, 11 });
        Assert.Equal(BaseState.Blocked, f.StateOf(5));
        Assert.True(f.Board[5].hasGrass);
        Assert.Equal(BlockerType.Toaster, f.Board[6].blocker!.Type);
        Assert.False(f.Board[6].hasGrass);
        Assert.Equal(BaseState.Available, f.StateOf(11));
        Assert.True(f.Board[11].hasGrass);
        var grass = (Component)f.Board[11].grassObject!;
        Assert.Equal(f.Board[11].Transform.Position.Y + 0.1f, grass.Transform.Position.Y, 4);
    }

    [Fact]
    public void Rocket_keeps_a_toaster_and_clears_anything_else_with_its_grass()
    {
        var log = new List<string>();
        using var f = new BoardFixture(new Dictionary<int, BlockerType> { [6] = BlockerType.Toaster },
            new RecordingBlockerSpawner(log), RecordingGrass.TemplateWith(log), grassCells: new[] { 6, 11 });
        // The toaster also shields the grass under it, so this call scores nothing and the one
        // entry checked at the end comes from cell 11.
        f.Board[6].ClearRocket();
        Assert.Equal(BaseState.Blocked, f.StateOf(6));
        Assert.True(f.Board[6].hasGrass);
        f.Board[11].ClearRocket();
        Assert.False(f.Board[11].hasGrass);
        Assert.Equal(new[] { (int)GameObjective.Grass }, f.Board.Scores.Select(s => s.typeId));
    }

    [Fact]
    public void Blocker_hits_leave_ad_tiles_alone_unless_forced()
    {
        var log = new List<string>();
        using var f = new BoardFixture(new Dictionary<int, BlockerType> { [1] = BlockerType.AdTile, [2] = BlockerType.Box3 },
            new RecordingBlockerSpawner(log));
        // The argument is the force flag. Without it, neither a hit nor a wait for clearing may
        // touch an ad tile.
        f.Board[1].ProcessBlockerLogic(false);
        f.Board[1].MarkWaitForClear(false);
        Assert.Empty(log);
        Assert.Equal(BaseState.Blocked, f.StateOf(1));
        f.Board[1].ProcessBlockerLogic(true);
        f.Board[2].ProcessBlockerLogic(false);
        // Cell 3 has no blocker, so the call adds no entry.
        f.Board[3].ProcessBlockerLogic(false);
        // The text from " @" onwards is cut off, so the comparison covers the cell and the order
        // of hits.
        Assert.Equal(new[] { "hit 1", "hit 2" }, log.Select(l => l.Split(" @")[0]));
    }

    [Fact]
    public void Highlight_holds_while_called_and_lets_go_once_after_the_hold_time()
    {
        using var f = new BoardFixture();
        var cell = f.Board[9];
        // Each call renews the hold, so the highlight lasts as long as the calls keep coming.
        for (var i = 0; i < 30; i++)
        {
            cell.HighLight();
            f.Host.StepFrames(1);
        }
        Assert.True(cell.isHighLight);
        Assert.Equal(1.1f, cell.Transform.LocalScale.X, 3);
        Assert.Equal(new Color(0.72f, 1f, 0.6f), cell.Tint);

        // The two steps bracket the hold time: still lit after 0.12 seconds, released by 0.17.
        f.Host.StepSeconds(0.12f);
        Assert.True(cell.isHighLight);
        f.Host.StepSeconds(0.05f);
        Assert.False(cell.isHighLight);
        // The flag drops before the look has eased back, so the scale and tint are read half a
        // second later.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1f, cell.Transform.LocalScale.X, 3);
        Assert.Equal(cell.initialColor, cell.Tint);
        Assert.Equal(0f, cell.counter, 1);
    }

    [Fact]
    public void Hovered_grass_shakes_once_and_again_only_after_the_hold_time()
    {
        var log = new List<string>();
        using var f = new BoardFixture(grass: RecordingGrass.TemplateWith(log), grassCells: new[] { 9 });
        var cell = f.Board[9];
        // Twenty calls in a row count as one hover and must leave a single shake in the log.
        for (var i = 0; i < 20; i++) { cell.HighLight(); f.Host.StepFrames(1); }
        Assert.Single(log);
        f.Host.StepSeconds(0.2f);
        cell.HighLight();
        Assert.Equal(2, log.Count);
        // A cell with grass keeps its size; the shake takes the place of the growth to 1.1.
        Assert.Equal(1f, cell.Transform.LocalScale.X);
    }
}
