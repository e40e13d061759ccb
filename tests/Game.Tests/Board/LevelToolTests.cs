/*
 * Runs the level tool's entry point inside the test process, with string readers and writers in
 * place of the console, and checks exit code, output and error text. The sort command takes one
 * JSON board per input line and prints one JSON result per good board; generate turns a text sheet
 * into level files; validate lists the problems in level files. In these tests exit code 0 means
 * success, 1 means validate found problems, and 2 means bad input or a bad command line. Tests
 * that write files use their own temporary folder and delete it in a finally block.
 */
using System.Text.Json;
using CartonCafe.LevelTool;

namespace CartonCafe.Game.Tests.Board;

/// <summary>The level tool run in-process with its streams redirected, as a designer would run it.</summary>
public sealed class LevelToolTests
{
    private static (int code, string output, string error) Run(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, new StringReader(input), output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// A tray has six slots, -1 marks an empty one and the other numbers are cup colours. Rows are
    /// four cells wide, so cells 8, 9 and 10 lie side by side and the drop at 9 touches both trays;
    /// in the next example 9 and 13 are neighbours in one column.
    /// </summary>
    private const string WorkedExample =
        """{"cells":[{"key":8,"cups":[4,4,4,4,0,-1]},{"key":10,"cups":[0,0,0,1,-1,-1]}],"drop":{"key":9,"cups":[4,0,0,-1,-1,-1]}}""";
    private const string SecondExample =
        """{"cells":[{"key":9,"cups":[4,4,4,0,-1,-1]}],"drop":{"key":13,"cups":[4,4,-1,-1,-1,-1]}}""";
    private const string PhaseTwoExample =
        """{"cells":[{"key":10,"cups":[0,4,-1,-1,-1,-1]}],"drop":{"key":9,"cups":[0,0,4,4,1,1]}}""";

    /// <summary>
    /// Writes a move as colour, source cell and slot, target cell and slot, then delay: the first
    /// expected move takes colour 0 from slot 4 of cell 8 to slot 4 of cell 10. GetRawText keeps
    /// the delay exactly as printed, so 0.04 with a rounding tail would fail the comparison.
    /// </summary>
    private static string Moves(JsonElement result) => string.Join(" ", result.GetProperty("moves").EnumerateArray().Select(m =>
        $"{m.GetProperty("cup").GetInt32()}:{m.GetProperty("from")[0]}.{m.GetProperty("from")[1]}>{m.GetProperty("to")[0]}.{m.GetProperty("to")[1]}@{m.GetProperty("delay").GetRawText()}"));

    /// <summary>
    /// A cell without a cups property yields its state alone. ToDictionary throws on a repeated
    /// key, so a cell printed twice fails the test.
    /// </summary>
    private static Dictionary<int, string> Cells(JsonElement result) => result.GetProperty("cells").EnumerateArray().ToDictionary(
        c => c.GetProperty("key").GetInt32(),
        c => c.GetProperty("state").GetString() + (c.TryGetProperty("cups", out var cups) ? " " + string.Join(",", cups.EnumerateArray().Select(x => x.GetInt32())) : ""));

    [Fact]
    public void Sort_reproduces_the_examples_one_result_per_line()
    {
        // The empty line between the first two boards is skipped and yields no result, hence three
        // lines for three boards.
        var (code, output, error) = Run(WorkedExample + "\n\n" + SecondExample + "\n" + PhaseTwoExample + "\n", "sort");
        Assert.Equal(0, code);
        Assert.Equal("", error);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        var results = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();

        // The third and fourth moves are a swap: the 1 leaves cell 10 for slot 1 of cell 9, and
        // the 0 from that slot takes its place, which makes cell 10 six of a kind. Each move
        // starts 0.04 after the one before.
        Assert.Equal("0:8.4>10.4@0 0:9.2>10.5@0.04 1:10.3>9.1@0.08 0:9.1>10.3@0.12 4:9.0>8.4@0.16", Moves(results[0]));
        var cells = Cells(results[0]);
        Assert.Equal(Enumerable.Range(0, 24), cells.Keys);
        Assert.Equal("Occupied 4,4,4,4,4,-1", cells[8]);
        // After the moves the remaining 1 stands in slot 1 of the drop, yet the result shows it in
        // slot 0: trays are closed up to the front at the end.
        Assert.Equal("Occupied 1,-1,-1,-1,-1,-1", cells[9]);
        Assert.Equal("WaitingForDestroy 0,0,0,0,0,0", cells[10]);
        Assert.Equal("Available", cells[0]);

        // Cups leave from the highest matching slot down (2, 1, 0) and fill the target's free
        // slots upwards (2, 3, 4).
        Assert.Equal("4:9.2>13.2@0 4:9.1>13.3@0.04 4:9.0>13.4@0.08", Moves(results[1]));
        Assert.Equal("Occupied 4,4,4,4,4,-1", Cells(results[1])[13]);
        Assert.Equal("Occupied 0,-1,-1,-1,-1,-1", Cells(results[1])[9]);

        // The first two moves swap a 4 and a 0, leaving 0,0,0 at the front of cell 9 and 4,4 in
        // cell 10. The last 4 and both 1s then fill cell 10 from the back, slots 5, 4 and 3, and
        // the final move inside cell 10 brings the 4 from slot 5 to slot 2 so that equal cups
        // stand together.
        Assert.Equal("4:9.2>10.0@0 0:10.0>9.2@0.04 4:9.3>10.5@0.08 1:9.4>10.4@0.12 1:9.5>10.3@0.16 4:10.5>10.2@0.2", Moves(results[2]));
        Assert.Equal("Occupied 0,0,0,-1,-1,-1", Cells(results[2])[9]);
        Assert.Equal("Occupied 4,4,4,1,1,-1", Cells(results[2])[10]);
    }

    [Fact]
    public void Sort_shows_blocked_cells_and_the_blockers_a_full_tray_marks()
    {
        // The drop at 9 gives its 0 to cell 5, which makes six of a kind. Cells 4, 6 and 1 all
        // touch cell 5, but only the blocker of type 1 is marked for removal; types 2 and 7 stay
        // blocked.
        var board = """{"cells":[{"key":5,"cups":[0,0,0,0,0,-1]},{"key":4,"blocker":1},{"key":6,"blocker":2},{"key":1,"blocker":7}],"drop":{"key":9,"cups":[0,-1,-1,-1,-1,-1]}}""";
        var (code, output, _) = Run(board, "sort");
        Assert.Equal(0, code);
        var cells = Cells(JsonDocument.Parse(output).RootElement);
        Assert.Equal("WaitingForDestroy 0,0,0,0,0,0", cells[5]);
        Assert.Equal("WaitingForDestroy", cells[4]);
        Assert.Equal("Blocked", cells[6]);
        Assert.Equal("Blocked", cells[1]);
        // The drop gave its only cup away and shrinks away.
        Assert.Equal("Available", cells[9]);
    }

    /// <summary>
    /// Keys run from 0 to 23 and slots hold -1 to 5, so 24, -1, 6 and -2 are the nearest values
    /// outside. Slot numbers in the messages count from 0.
    /// </summary>
    [Theory]
    [InlineData("{\"cells\":[", "not valid JSON")]
    [InlineData("[1,2]", "one JSON object")]
    [InlineData("{\"cells\":[{\"key\":24,\"cups\":[0,0,0,0,0,0]}],\"drop\":{\"key\":1,\"cups\":[0,0,0,0,0,0]}}", "key 24 is out of range")]
    [InlineData("{\"cells\":[],\"drop\":{\"key\":-1,\"cups\":[0,0,0,0,0,0]}}", "key -1 is out of range")]
    [InlineData("{\"cells\":[{\"key\":2,\"cups\":[0,0,6,0,0,0]}],\"drop\":{\"key\":1,\"cups\":[0,0,0,0,0,0]}}", "slot 2 holds 6")]
    [InlineData("{\"cells\":[],\"drop\":{\"key\":1,\"cups\":[0,-2,0,0,0,0]}}", "slot 1 holds -2")]
    [InlineData("{\"cells\":[],\"drop\":{\"key\":1,\"cups\":[0,0,0]}}", "array of 6 slots")]
    [InlineData("{\"cells\":[{\"key\":1,\"cups\":[0,0,0,0,0,0]}],\"drop\":{\"key\":1,\"cups\":[0,0,0,0,0,0]}}", "not free: a tray stands there")]
    [InlineData("{\"cells\":[{\"key\":1,\"blocker\":7}],\"drop\":{\"key\":1,\"cups\":[0,0,0,0,0,0]}}", "not free: it holds a blocker (AdTile)")]
    [InlineData("{\"cells\":[{\"key\":1,\"blocker\":2,\"cups\":[0,0,0,0,0,0]}],\"drop\":{\"key\":3,\"cups\":[0,0,0,0,0,0]}}", "both cups and a blocker")]
    [InlineData("{\"cells\":[{\"key\":1,\"blocker\":8}],\"drop\":{\"key\":3,\"cups\":[0,0,0,0,0,0]}}", "blocker must be 1 to 7")]
    [InlineData("{\"cells\":[{\"key\":1,\"blocker\":1},{\"key\":1,\"blocker\":2}],\"drop\":{\"key\":3,\"cups\":[0,0,0,0,0,0]}}", "listed twice")]
    [InlineData("{\"cells\":[]}", "no \\\"drop\\\"")]
    [InlineData("{\"cells\":[],\"drop\":{\"key\":3,\"cups\":[0,0,0,0,0,0]},\"extra\":1}", "unknown field \\\"extra\\\"")]
    public void Malformed_board_gets_one_clear_line_and_exit_code_2(string board, string reason)
    {
        var (code, output, error) = Run(SecondExample + "\n" + board + "\n" + SecondExample + "\n", "sort");
        Assert.Equal(2, code);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("board 2 (line 2): ", line);
        // Reasons that contain quote marks carry a backslash before each one in the test data; it
        // is removed here to match what the tool prints.
        Assert.Contains(reason.Replace("\\\"", "\""), line);
        // The good boards around it are still sorted.
        Assert.Equal(2, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [InlineData("", "Required command was not provided")]
    [InlineData("bogus", "Unrecognized command or argument 'bogus'")]
    [InlineData("validate --x", "validate has no option '--x'")]
    [InlineData("generate --out", "Required argument missing for option: '--out'")]
    [InlineData("generate --sheet", "Required argument missing for option: '--sheet'")]
    [InlineData("sort --what", "Unrecognized command or argument '--what'")]
    public void A_wrong_command_line_is_explained_with_exit_code_2(string commandLine, string message)
    {
        // RemoveEmptyEntries turns the empty command line into no arguments at all, not one empty
        // argument, which is what the first case needs.
        var (code, output, error) = Run("", commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("LevelTool: " + message, error);
        Assert.DoesNotContain("Exception", error);
    }

    /// <summary>
    /// Six rows of four cells, divided by slashes, with a dot for a cell that has nothing in it.
    /// </summary>
    private const string Board = "..../..../..../..../..../....";

    [Theory]
    [InlineData("99999999999 | " + Board + " | CV: C2", "sheet.txt line 1: the level number must be 1 to 80, not '99999999999'")]
    [InlineData("0 | " + Board + " | CV: C2", "sheet.txt line 1: the level number must be 1 to 80, not '0'")]
    [InlineData("81 | " + Board + " | CV: C2", "sheet.txt line 1: the level number must be 1 to 80, not '81'")]
    [InlineData("-2 | " + Board + " | CV: C2", "sheet.txt line 1: the level number must be 1 to 80, not '-2'")]
    [InlineData("two | " + Board + " | CV: C2", "sheet.txt line 1: the level number must be 1 to 80, not 'two'")]
    [InlineData("1 | " + Board + " | CV: C99999999999", "sheet.txt line 1: the goal 'C99999999999' needs a count after its letter, e.g. C3")]
    [InlineData("1 | " + Board + " | CV: C", "sheet.txt line 1: the goal 'C' needs a count after its letter, e.g. C3")]
    [InlineData("1 | " + Board + " | CV: C-3", "sheet.txt line 1: the goal 'C-3' needs a count after its letter, e.g. C3")]
    [InlineData("1 | " + Board + " | CV: C0", "sheet.txt line 1: the goal 'C0' asks for nothing: a count is at least 1")]
    [InlineData("1 | " + Board + " | CV: C2\n# a note\n1 | " + Board + " | CV: V2", "sheet.txt line 3: level 1 is already on line 1")]
    [InlineData("1 | ..../..../..../..../..../...Z | CV: C2", "sheet.txt line 1: unknown cell 'Z'")]
    [InlineData("1 | " + Board + " | CV: Q2", "sheet.txt line 1: unknown goal 'Q2'")]
    public void Generate_refuses_a_sheet_line_it_cannot_read_and_writes_nothing(string sheet, string message)
    {
        var dir = Path.Combine(Path.GetTempPath(), "carton-generate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var sheetPath = Path.Combine(dir, "sheet.txt");
            // A good line for level 2 always follows, so the absent output folder shows that one
            // bad line stops the whole sheet and not just its own level.
            File.WriteAllText(sheetPath, sheet + "\n2 | " + Board + " | CVP: C2 P2\n");
            var (code, output, error) = Run("", "generate", "--sheet", sheetPath, "--out", Path.Combine(dir, "out"));
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Equal(message, error.Trim());
            Assert.False(Directory.Exists(Path.Combine(dir, "out")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Generate_writes_a_good_sheet_and_explains_a_folder_it_cannot_write_into()
    {
        var dir = Path.Combine(Path.GetTempPath(), "carton-generate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var sheetPath = Path.Combine(dir, "sheet.txt");
            File.WriteAllText(sheetPath, "1 | " + Board + " | CV: C2\n4 | ..../..../.11./..../..../.... | CVP: P3 V2\n");
            var (code, output, error) = Run("", "generate", "--sheet", sheetPath, "--out", Path.Combine(dir, "out"));
            Assert.Equal("", error);
            Assert.Equal(0, code);
            Assert.EndsWith("2 level files written to " + Path.Combine(dir, "out", "SavedLevel") + ".", output.Trim());
            Assert.Equal(0, Run("", "validate", Path.Combine(dir, "out", "SavedLevel", "1.json"), Path.Combine(dir, "out", "SavedLevel", "4.json")).code);

            // A plain file where the folder should be makes it impossible to create SavedLevel
            // below it. Further text follows the colon, so only the start of the message is
            // compared.
            var notAFolder = Path.Combine(dir, "a-file");
            File.WriteAllText(notAFolder, "");
            (code, output, error) = Run("", "generate", "--sheet", sheetPath, "--out", notAFolder);
            Assert.Equal(2, code);
            Assert.StartsWith($"--out: cannot write the level files into {Path.Combine(notAFolder, "SavedLevel")}: ", error);
            Assert.DoesNotContain("Exception", error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Validate_passes_every_shipped_level_file()
    {
        // Without paths, validate checks the shipped set, so adding, removing or breaking a level
        // there makes this test fail.
        var (code, output, error) = Run("", "validate");
        Assert.Equal("", error);
        Assert.Equal("80 level files checked: no problems.", output.Trim());
        Assert.Equal(0, code);
    }

    [Fact]
    public void Validate_names_the_file_and_the_cell_or_stage_of_each_problem()
    {
        var dir = Path.Combine(Path.GetTempPath(), "carton-validate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var early = Path.Combine(dir, "3.json");
            // The level number comes from the name 3.json, one short of level 4, where boxes may
            // start.
            File.WriteAllText(early, """{"cellData":{"keys":[6],"values":[{"hasGrass":false,"blockerType":2}]},"stageProperties":[{"allowedColors":[0,1],"stageMissions":[{"objective":0,"amount":2}]}]}""");
            var broken = Path.Combine(dir, "50.json");
            File.WriteAllText(broken, """{"cellData":{"keys":[1,2,3],"values":[{},{}]},"stageProperties":[]}""");
            var good = Path.Combine(dir, "2.json");
            File.WriteAllText(good, """{"cellData":{"keys":[],"values":[]},"stageProperties":[{"allowedColors":[0,1],"stageMissions":[{"objective":1,"amount":2}]}]}""");
            var missing = Path.Combine(dir, "77.json");

            var (code, output, _) = Run("", "validate", early, broken, good, missing);
            Assert.Equal(1, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains($"{early}: cell 6: boxes first appear at level 4, this is level 3", lines);
            Assert.Contains($"{broken}: cellData: Serialization error: keys count (3) does not match values count (2).", lines);
            Assert.Contains($"{broken}: stageProperties: a level has 1 to 3 stages, not 0", lines);
            Assert.DoesNotContain(lines, l => l.StartsWith(good, StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith($"{missing}: cannot be read", StringComparison.Ordinal));
            // One problem in 3.json, two in 50.json and one for the unreadable 77.json make 4 in 3
            // files. The missing file still counts as checked, and the sound 2.json adds no line.
            Assert.Equal("4 level files checked: 4 problems in 3 files.", lines[^1]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
