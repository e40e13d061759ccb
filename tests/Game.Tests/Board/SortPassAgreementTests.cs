using CartonCafe.Game.Tests.Play;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Board;

/// <summary>
/// The sorting pass alone (bare cups with no visuals, on a board with nothing of a level around it) and the whole
/// drop (a piece dragged by the pointer onto the level's table, sorted by the level controller with every cup's
/// flight set up) must leave the same board: the same cells packing, emptied and holding which cups in which slots.
/// The pass alone is run twice on the same sorter, which keeps its working lists from one pass to the next.
/// Boards: cell key and six slots, "|" between cells; the drop is a cell key and six slots.
/// </summary>
public sealed class SortPassAgreementTests
{
    public static TheoryData<string, string, string> Boards()
    {
        var data = new TheoryData<string, string, string>
        {
            { "a pair", "5 CCC... | 6 CCCVV.", "9 CCVV.." },
            { "a chain of three", "4 CVCVCV | 5 VVVV.. | 6 CCCC..", "9 CCVV.." },
            { "a colour pushed out and gathered", "8 CV.... | 10 VC.... | 13 VVCC..", "9 CCCVVV" },
            { "two packing at once", "5 MMMMM. | 8 KKKKK. | 10 CV....", "9 MK...." },
            { "the drop empties", "5 CCCC.. | 13 VVVV..", "9 CV...." },
            { "alone", "0 CCCCC. | 1 C.....", "23 PPPP.." },
        };
        foreach (var seed in new[] { 7, 11 })
            data.Add($"a full board, seed {seed}", FullBoard(seed, 9), "9 " + Text(Draw(new Random(seed * 31))));
        return data;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_pass_alone_and_the_whole_drop_leave_the_same_board(string what, string board, string drop)
    {
        var placed = Parse(board);
        var (dropKey, dropCups) = ParseCell(drop);

        using var bare = new BoardFixture();
        var trays = placed.ToDictionary(p => p.key, p => bare.Place(p.key, p.cups));
        var landing = bare.Board.CreateTray(BoardFixture.Slots(dropCups), bare.Board[dropKey].Transform.Position);
        foreach (var t in trays.Values.Append(landing))
            foreach (var c in t.cups) c.visual = null;
        var first = PassAlone(bare, trays, landing, placed, dropKey, dropCups);
        var second = PassAlone(bare, trays, landing, placed, dropKey, dropCups);
        Assert.Equal(first, second);

        using var level = new LevelFixture(5, new Dictionary<int, string>
        {
            [5] = LevelFixture.LevelJson(null, (new[] { CupType.Cream, CupType.Violet }, new[] { (GameObjective.Orange, 9) })),
        });
        foreach (var (key, cups) in placed) level.PlaceTray(key, cups);
        level.Deal(0, GrabType.Single, dropCups);
        var step = level.Manager.gameStep;
        level.Drag(0, dropKey);
        level.StepUntil(() => level.Manager.gameStep > step, what: "the landing's sort");
        var whole = Enumerable.Range(0, level.Manager.allBases.Count).Select(k => Describe(level.Cell(k))).ToArray();

        Assert.True(first.SequenceEqual(whole), $"{what}: the pass alone left\n{string.Join(" | ", first)}\nthe whole drop left\n{string.Join(" | ", whole)}");
        Assert.Equal(0, level.Host.FailureCount);
    }

    [Fact]
    public void The_pass_on_a_full_board_allocates_nothing_once_warm()
    {
        var placed = Parse(FullBoard(7, 9));
        var dropCups = Text(Draw(new Random(7 * 31)));
        using var bare = new BoardFixture();
        var trays = placed.ToDictionary(p => p.key, p => bare.Place(p.key, p.cups));
        var landing = bare.Board.CreateTray(BoardFixture.Slots(dropCups), bare.Board[9].Transform.Position);
        foreach (var t in trays.Values.Append(landing))
            foreach (var c in t.cups) c.visual = null;
        var homes = trays.Values.Append(landing).ToDictionary(t => t, t => t.cups.ToArray());
        var visited = new List<Tray>(32);
        bare.Board[9].PutTray(landing);

        long Pass()
        {
            foreach (var (tray, home) in homes)
            {
                var slots = BoardFixture.Slots(tray == landing ? dropCups : placed.First(p => trays[p.key] == tray).cups);
                for (var s = 0; s < home.Length; s++)
                {
                    home[s].state = slots[s] < 0 ? CupState.Empty : CupState.Occupied;
                    home[s].typeId = Math.Max(0, slots[s]);
                    tray.cups[s] = home[s];
                }
            }
            visited.Clear();
            bare.Moves.Clear(); // the fixture's own record of the moves keeps its room
            var before = GC.GetAllocatedBytesForCurrentThread();
            bare.Board.SortManager.ArrangeSurroundSelectedTray(landing, visited);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        for (var i = 0; i < 3; i++) Pass();
        Assert.Equal(0, Pass());
        Assert.Equal(24, visited.Count);
    }

    /// <summary>Places the board afresh, lands the drop, runs the pass and the state checks, and reads every cell.</summary>
    private static string[] PassAlone(BoardFixture bare, Dictionary<int, Tray> trays, Tray landing,
        List<(int key, string cups)> placed, int dropKey, string dropCups)
    {
        foreach (var cell in bare.Board.AllBases) cell.ClearTray();
        foreach (var (key, cups) in placed)
        {
            Reset(trays[key], cups);
            bare.Board[key].PutTray(trays[key]);
        }
        Reset(landing, dropCups);
        bare.Board[dropKey].PutTray(landing);
        var visited = new List<Tray>();
        bare.Board.SortManager.ArrangeSurroundSelectedTray(landing, visited);
        foreach (var t in visited) t.CheckState();
        return bare.Board.AllBases.Select(Describe).ToArray();
    }

    /// <summary>Gives a tray new bare cups (no visual) with these colours.</summary>
    private static void Reset(Tray tray, string cups)
    {
        var slots = BoardFixture.Slots(cups);
        for (var s = 0; s < slots.Length; s++) tray.cups[s] = new Cup(slots[s] < 0 ? CupState.Empty : CupState.Occupied, Math.Max(0, slots[s]));
        tray.isStatic = true;
    }

    private static string Describe(Base cell) => cell.State switch
    {
        BaseState.WaitingForDestroy => "packed",
        BaseState.Occupied when cell.tray is { } t => BoardFixture.Text(t),
        _ => "",
    };

    private static List<(int key, string cups)> Parse(string board) =>
        board.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(ParseCell).ToList();

    private static (int key, string cups) ParseCell(string text)
    {
        var bits = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (int.Parse(bits[0]), bits[1]);
    }

    /// <summary>Every cell but <paramref name="free"/> with a tray of three to six cups of up to four colours, none one colour.</summary>
    private static string FullBoard(int seed, int free)
    {
        var random = new Random(seed);
        return string.Join(" | ", Enumerable.Range(0, GameConstant.BOARD_ROWS * GameConstant.BOARD_COLUMNS)
            .Where(k => k != free).Select(k => k + " " + Text(Draw(random))));
    }

    private static int[] Draw(Random random)
    {
        int[] slots;
        do
        {
            var cups = random.Next(3, 7);
            slots = Enumerable.Range(0, GameConstant.TRAY_CAPACITY).Select(s => s < cups ? random.Next(0, 4) : -1).ToArray();
        } while (slots.All(s => s == slots[0]));
        return slots;
    }

    private static string Text(int[] slots) => new(slots.Select(s => s < 0 ? '.' : "CVMKPO"[s]).ToArray());
}
