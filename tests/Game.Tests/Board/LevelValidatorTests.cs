/*
 * Tests the rules a level file must meet and the wording of each complaint. Small helpers paste
 * JSON text together from cells and stages, and the tables Problems, ExactProblems and SoundLevels
 * pair such text with a level number and feed the theories. Validate returns the problems alone;
 * Read returns the same list and also hands out the level, which is null when there are problems.
 * The level number decides which introduction rules apply and may be left out. Everything works on
 * strings, with no files and no engine host.
 */
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Board;

public sealed class LevelValidatorTests
{
    /// <summary>
    /// Both parts are pasted in unchecked, so a test can pass the wrong kind of value as easily as
    /// a sound one.
    /// </summary>
    private static string Level(string cells, string stages) => $$"""{"cellData":{{cells}},"stageProperties":{{stages}}}""";

    /// <summary>
    /// With two dollar signs, double braces insert a value and single braces are literal JSON. The
    /// tuple (3, true, 0) becomes key 3 with hasGrass true and blockerType 0, and no arguments give
    /// two empty arrays. Keys and values always come out equally long, so lists of different length
    /// have to be written by hand.
    /// </summary>
    private static string Cells(params (int key, bool grass, int blocker)[] cells) =>
        $$"""{"keys":[{{string.Join(",", cells.Select(c => c.key))}}],"values":[{{string.Join(",", cells.Select(c => $$"""{"hasGrass":{{(c.grass ? "true" : "false")}},"blockerType":{{c.blocker}}}"""))}}]}""";

    /// <summary>
    /// The colours text goes in as it is, so an empty string makes an empty list. Objectives 0, 1
    /// and 4 ask for the cup colour of the same number, 6 asks for toasts and 7 for grass.
    /// </summary>
    private static string Stage(string colours, params (int objective, int amount)[] missions) =>
        $$"""{"allowedColors":[{{colours}}],"stageMissions":[{{string.Join(",", missions.Select(m => $$"""{"objective":{{m.objective}},"amount":{{m.amount}}}"""))}}]}""";

    /// <summary>
    /// Each row has a file's text, its level number and one line that must be among the reports.
    /// Introduction rules are tried one level early, such as grass at 7 when it starts at 8. Goals
    /// of 2 and 1 grass add up to 3 while cells 3 and 4 supply 2, and 13 boxes on 24 cells leave 11
    /// free. Cell keys are judged by how they are written: 5e0 and 30.0 are refused as not whole
    /// numbers, while 3000000000, too big for an int, is reported as outside the board.
    /// </summary>
    public static TheoryData<string, int, string> Problems => new()
    {
        { Level(Cells((3, true, 0)), "[" + Stage("0,1", (0, 2)) + "]"), 7, "cell 3: grass first appears at level 8, this is level 7" },
        { Level(Cells((3, false, 5)), "[" + Stage("0,1", (6, 2)) + "]"), 18, "cell 3: toasters first appear at level 19, this is level 18" },
        { Level(Cells((3, false, 4)), "[" + Stage("0,1", (0, 2)) + "]"), 30, "cell 3: towels first appear at level 31, this is level 30" },
        { Level(Cells((3, false, 6)), "[" + Stage("0,1", (0, 2)) + "]"), 14, "cell 3: mystery boxes first appear at level 15, this is level 14" },
        { Level(Cells((3, false, 7)), "[" + Stage("0,1", (0, 2)) + "]"), 22, "cell 3: ad tiles first appear at level 23, this is level 22" },
        { Level(Cells((3, false, 1)), "[" + Stage("0,1", (6, 2)) + "]"), 40, "stage 1, objective 1: asks for toasts on a board without a toaster" },
        { Level(Cells((3, true, 0), (4, true, 1)), "[" + Stage("0,1", (7, 2)) + "," + Stage("0", (7, 1)) + "]"), 40, "the stages ask for 3 grass but the board has only 2" },
        { Level(Cells(), "[" + Stage("0,1", (0, 1), (1, 1), (0, 1)) + "]"), 2, "stage 1, objective 3: Cream is asked for twice in one stage" },
        { Level(Cells(), "[" + Stage("0,1", (0, 1), (1, 1), (6, 1), (7, 1), (4, 1)) + "]"), 2, "stage 1: a stage has 1 to 4 objectives, not 5" },
        { Level(Cells(), "[" + Stage("0,1", (4, 1)) + "]"), 2, "stage 1, objective 1: asks for Pink trays, which this stage never deals" },
        { Level(Cells(), "[" + Stage("", (0, 1)) + "]"), 2, "stage 1: allowedColors is empty: new trays would have no colour to draw" },
        { Level(Cells(), "[" + Stage("0,9", (0, 1)) + "]"), 2, "stage 1: allowedColors holds 9: cup colours run from 0 to 5" },
        { Level(Cells(), "[" + Stage("0", (0, 0)) + "]"), 2, "stage 1, objective 1: amount must be a whole number of at least 1, not 0" },
        { Level(Cells(), "[" + string.Join(",", Enumerable.Repeat(Stage("0", (0, 1)), 4)) + "]"), 2, "stageProperties: a level has 1 to 3 stages, not 4" },
        { Level(Cells((30, false, 1)), "[" + Stage("0", (0, 1)) + "]"), 5, "cell 30 is outside the board (cells 0 to 23)" },
        { Level(Cells((999, false, 1)), "[" + Stage("0", (0, 1)) + "]"), 40, "cell 999 is outside the board (cells 0 to 23)" },
        { Level(Cells((-1, false, 1)), "[" + Stage("0", (0, 1)) + "]"), 40, "cell -1 is outside the board (cells 0 to 23)" },
        { Level(Cells((24, false, 1)), "[" + Stage("0", (0, 1)) + "]"), 40, "cell 24 is outside the board (cells 0 to 23)" },
        { Level("""{"keys":[3000000000],"values":[{"blockerType":1}]}""", "[" + Stage("0", (0, 1)) + "]"), 40, "cell 3000000000 is outside the board (cells 0 to 23)" },
        { Level("""{"keys":[2,1.5],"values":[{"blockerType":1},{"blockerType":1}]}""", "[" + Stage("0", (0, 1)) + "]"), 40,
            "cellData.keys[1] is 1.5, not a cell: cells are whole numbers from 0 to 23" },
        { Level("""{"keys":[5e0],"values":[{"blockerType":1}]}""", "[" + Stage("0", (0, 1)) + "]"), 40,
            "cellData.keys[0] is 5e0, not a cell: cells are whole numbers from 0 to 23" },
        { Level("""{"keys":[30.0],"values":[{"blockerType":1}]}""", "[" + Stage("0", (0, 1)) + "]"), 40,
            "cellData.keys[0] is 30.0, not a cell: cells are whole numbers from 0 to 23" },
        { " \n", 40, "the file is empty" },
        { Level(Cells((5, false, 99)), "[" + Stage("0", (0, 1)) + "]"), 40, "cell 5: blockerType must be 0 to 7, not 99" },
        { Level(Cells((5, false, -1)), "[" + Stage("0", (0, 1)) + "]"), 40, "cell 5: blockerType must be 0 to 7, not -1" },
        { Level("""{"keys":[5],"values":[{"blockerType":"5"}]}""", "[" + Stage("0", (0, 1)) + "]"), 40, "cell 5: blockerType must be 0 to 7, not \"5\"" },
        { Level(Cells(Enumerable.Range(0, 24).Select(k => (k, false, 1)).ToArray()), "[" + Stage("0", (0, 1)) + "]"), 40,
            "only 0 cells start free; at least 12 must" },
        { Level(Cells(), "[" + Stage("0", (0, 1)) + "]").Replace("\"stageProperties\"", "\"stageProperties\":[],\"stageProperties\""), 5,
            "field \"stageProperties\" is given twice" },
        { Level(Cells((5, false, 0)), "[" + Stage("0", (0, 1)) + "]"), 5, "cell 5: lists neither grass nor a blocker (leave empty cells out)" },
        { Level(Cells((5, false, 9)), "[" + Stage("0", (0, 1)) + "]"), 5, "cell 5: blockerType must be 0 to 7, not 9" },
        { Level(Cells((5, true, 5)), "[" + Stage("0", (6, 1)) + "]"), 40, "cell 5: grass under a toaster can never be collected: the toaster never leaves" },
        { Level(Cells(Enumerable.Range(0, 13).Select(k => (k, false, 2)).ToArray()), "[" + Stage("0", (0, 1)) + "]"), 40, "only 11 cells start free; at least 12 must" },
        { Level(Cells(Enumerable.Range(4, 4).Concat(Enumerable.Range(12, 4)).Concat(Enumerable.Range(20, 4)).Select(k => (k, false, 2)).ToArray()),
            "[" + Stage("0", (0, 1)) + "]"), 11, "no two free cells stand one above the other, so a two-tray piece would fit nowhere at the start" },
        { """{"cellData":{"keys":[],"values":[]},"stageProperties":[],"levelName":"x"}""", 5, "unknown field \"levelName\"" },
        { """{"stageProperties":[{"allowedColors":[0],"stageMissions":[{"objective":0,"amount":1}]}]}""", 5, "missing field \"cellData\"" },
        { "[]", 5, "a level file holds one JSON object" },
    };

    /// <summary>
    /// This stage deals colour 0 and asks for one tray of it, which breaks no rule, so whatever is
    /// reported for a file built with it comes from the cell data.
    /// </summary>
    private static readonly string OneStage = "[" + Stage("0", (0, 1)) + "]";
    private static string WithCells(string cellData) => Level(cellData, OneStage);

    // Files with one fault, and every line the tool prints for each: nothing more.
    public static TheoryData<string, int, string[]> ExactProblems => new()
    {
        { WithCells("""{"keys":[999],"values":[{"blockerType":1}]}"""), 40, new[] { "cell 999 is outside the board (cells 0 to 23)" } },
        { WithCells("""{"keys":[5,1.5],"values":[{"blockerType":1},{"blockerType":1}]}"""), 40,
            new[] { "cellData.keys[1] is 1.5, not a cell: cells are whole numbers from 0 to 23" } },
        { WithCells("[]"), 40, new[] { "cellData: must be an object with keys and values" } },
        { WithCells("""{"keys":[]}"""), 40, new[] { "cellData: missing field \"values\"" } },
        { WithCells("""{"keys":{},"values":[]}"""), 40, new[] { "cellData: keys must be an array of cell keys" } },
        { WithCells("""{"keys":[],"values":3}"""), 40, new[] { "cellData: values must be an array of cells" } },
        { WithCells("""{"keys":[5],"values":[7]}"""), 40, new[] { "cell 5: its value must be an object" } },
        { WithCells("""{"keys":[5],"values":[{"blockerType":1,"colour":3}]}"""), 40, new[] { "cell 5: unknown field \"colour\"" } },
        { WithCells("""{"keys":[5],"values":[{"hasGrass":1}]}"""), 40,
            new[] { "cell 5: hasGrass must be true or false", "cell 5: lists neither grass nor a blocker (leave empty cells out)" } },
        { Level(Cells(), "{}"), 40, new[] { "stageProperties: must be an array of stages" } },
        { Level(Cells(), "[3]"), 40, new[] { "stage 1: must be an object" } },
        { Level(Cells(), """[{"allowedColors":[0]}]"""), 40, new[] { "stage 1: missing field \"stageMissions\"" } },
        { Level(Cells(), """[{"allowedColors":0,"stageMissions":[{"objective":0,"amount":1}]}]"""), 40,
            new[] { "stage 1: allowedColors must be an array of cup colours" } },
        { Level(Cells(), """[{"allowedColors":[0],"stageMissions":{}}]"""), 40, new[] { "stage 1: stageMissions must be an array of objectives" } },
        { Level(Cells(), """[{"allowedColors":[0],"stageMissions":[5]}]"""), 40, new[] { "stage 1, objective 1: must be an object" } },
        { Level(Cells(), """[{"allowedColors":[0],"stageMissions":[{"objective":0}]}]"""), 40, new[] { "stage 1, objective 1: missing field \"amount\"" } },
        { Level(Cells(), "[" + Stage("0", (42, 1)) + "]"), 40, new[] { "stage 1, objective 1: objective must be 0 to 7, not 42" } },
        { "{ \"cellData\": ", 40, new[] { "not valid JSON at line 1, position 15: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed." } },
        // Rows 0, 2 and 4 walled in: half the board is free, but no two free cells stand one above the other.
        { WithCells(Cells(new[] { 0, 1, 2, 3, 8, 9, 10, 11, 16, 17, 18, 19 }.Select(k => (k, false, 2)).ToArray())), 11,
            new[] { "no two free cells stand one above the other, so a two-tray piece would fit nowhere at the start" } },
    };

    /// <summary>
    /// A hasGrass of 1 earns two lines because a value that is not a boolean counts as no grass,
    /// which leaves the cell with nothing in it. In the cut-off JSON, position 15 counts from 1 and
    /// lies just past the 14 characters; the wording after it is System.Text.Json's own, so a
    /// change in that library can break this row.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExactProblems))]
    public void A_file_with_one_fault_gets_exactly_its_lines(string text, int level, string[] expected)
    {
        // Equal compares order and count as well, so an extra follow-up complaint fails here,
        // whereas the Contains check used for the Problems table would let it pass.
        Assert.Equal(expected, LevelValidator.Validate(text, level).Select(p => p.ToString()));
        // Read must report the same lines in the same order as Validate and give no level, so a
        // caller never receives one that broke a rule.
        Assert.Equal(expected, LevelValidator.Read(text, level, out var read).Select(p => p.ToString()));
        Assert.Null(read);
    }

    [Theory]
    [MemberData(nameof(Problems))]
    public void Each_rule_is_reported_where_it_is_broken(string text, int level, string expected)
    {
        var problems = LevelValidator.Validate(text, level).Select(p => p.ToString()).ToList();
        Assert.Contains(expected, problems);
    }

    // Sound levels at the edges of the rules, as the designers write them (comments and trailing commas allowed).
    public static TheoryData<string, int> SoundLevels => new()
    {
        { Level(Cells(), "[" + Stage("0,1,2,4", (0, 1), (1, 1), (2, 1), (4, 1)) + "]"), 2 },
        { "// level 2\n" + Level(Cells(), "[" + Stage("0,1", (0, 1)) + ",]"), 2 },
        // Rows 1, 3 and 5 walled in: exactly half the board free, fine below the two-tray pieces.
        { WithCells(Cells(new[] { 4, 5, 6, 7, 12, 13, 14, 15, 20, 21, 22, 23 }.Select(k => (k, false, 2)).ToArray())), 10 },
    };

    /// <summary>
    /// The board with rows 1, 3 and 5 boxed in keeps 12 of 24 cells free, the least allowed, and no
    /// two of them stand one above the other. At level 10 it is accepted; at level 11 the same
    /// layout is reported in Problems. The first row has four objectives, the most a stage may
    /// hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(SoundLevels))]
    public void A_level_at_the_edge_of_the_rules_is_sound(string text, int level)
    {
        Assert.Empty(LevelValidator.Validate(text, level));
        Assert.Empty(LevelValidator.Read(text, level, out var read));
        Assert.NotNull(read);
    }

    [Fact]
    public void A_sound_level_has_no_problem_and_without_a_level_number_the_introductions_are_not_checked()
    {
        // Cell 5 is a toaster, allowed from level 19, so the text is sound at 19 and too early at
        // 12, where grass (from 8) and boxes (from 4) are already allowed. The goal of 2 grass is
        // met exactly by cells 9 and 10, the latter under a box, and listing colour 1 twice is
        // accepted.
        var text = Level(Cells((5, false, 5), (9, true, 0), (10, true, 2)), "[" + Stage("0,1,1", (6, 3), (7, 2), (1, 4)) + "]");
        Assert.Empty(LevelValidator.Validate(text, 19));
        Assert.NotEmpty(LevelValidator.Validate(text, 12));
        // Null switches off the introduction rules, so the toaster that was refused at level 12
        // goes unreported.
        Assert.Empty(LevelValidator.Validate(text, null));
    }

    [Fact]
    public void A_huge_cell_map_is_judged_entry_by_entry_by_the_tool_and_the_game_alike()
    {
        const int entries = 100_000;
        // Keys wrap round the 24 cells, so the first 24 entries are new and the other 99,976 each
        // repeat a cell. Nothing else in the text breaks a rule, which makes the expected count
        // exact.
        var text = Level(Cells(Enumerable.Range(0, entries).Select(i => (i % 24, true, 0)).ToArray()), "[" + Stage("0,1", (0, 2)) + "]");

        var problems = LevelValidator.Validate(text, 40).Select(p => p.ToString()).ToList();
        Assert.Equal(entries - 24, problems.Count);
        // Reports follow the order of the entries: entry 24, counted from 0, is the first repeat
        // and names cell 0; the last, entry 99,999, names cell 15, the remainder after 4,166 full
        // rounds.
        Assert.Equal("cell 0: listed twice (the later entry would win)", problems[0]);
        Assert.Equal($"cell {(entries - 1) % 24}: listed twice (the later entry would win)", problems[^1]);

        // Read returns the whole list; the limit of five named problems applies to the error text
        // of SaveLoadHelper.TryLoadLevel.
        Assert.Equal(problems, LevelValidator.Read(text, 40, out var level).Select(p => p.ToString()));
        Assert.Null(level);
    }

    /// <summary>
    /// Folders are ignored and the name must be a plain number: a leading zero, a minus sign or
    /// letters give null, the value with which Validate skips the introduction rules.
    /// </summary>
    [Theory]
    [InlineData("12.json", 12)]
    [InlineData("/x/y/80.json", 80)]
    [InlineData("012.json", null)]
    [InlineData("level.json", null)]
    [InlineData("-3.json", null)]
    public void Level_number_comes_from_the_file_name(string path, int? level)
    {
        Assert.Equal(level, LevelValidator.LevelOfFileName(path));
    }
}
