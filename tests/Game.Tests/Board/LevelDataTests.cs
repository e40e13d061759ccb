/*
 * Checks how level data travels between JSON files and memory: choosing the file for a level
 * number, loading, saving, refusing bad files, and turning the authoring asset into a saved level.
 * Each test instance gets a private folder and an engine host that has it as resource root; tests
 * write small files there and ask SaveLoadHelper for them by bare name, without folder or
 * extension. Failures show up as returned error text or as a log line, for which a test adds a
 * sink and must remove it. The last test covers GameUtils.Sort, which needs no files.
 */
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Board;

public sealed class LevelDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case its own folder
    /// and a file such as 40.json cannot leak from one case into another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "carton-levels-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public LevelDataTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "SavedLevel"));
        _host = new EngineHost(new HostOptions { Seed = 1, ResourceRoot = _root });
    }

    public void Dispose()
    {
        _host.Dispose();
        // The recursive flag is needed because SavedLevel and its files are still inside, and a
        // plain delete throws on a folder that is not empty.
        Directory.Delete(_root, true);
    }

    private void WriteLevel(string name, string text) => File.WriteAllText(Path.Combine(_root, "SavedLevel", name + ".json"), text);

    /// <summary>
    /// Files 40 to 80 are 41 levels, so each step back is 41: 81 becomes 40, 121 becomes 80, 163
    /// goes through 122 and 81 to 40, and 1000 takes 23 steps (943) to reach 57.
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(40, "40")]
    [InlineData(80, "80")]
    [InlineData(81, "40")]
    [InlineData(121, "80")]
    [InlineData(122, "40")]
    [InlineData(162, "80")]
    [InlineData(163, "40")]
    [InlineData(1000, "57")]
    public void Levels_past_80_cycle_through_files_40_to_80(int level, string file)
    {
        Assert.Equal(file, SaveLoadHelper.GetLevelFileName(level));
        var n = level;
        while (n > 80) n -= 41;
        Assert.Equal(n, SaveLoadHelper.FoldLevel(level));
    }

    [Fact]
    public void Level_text_reads_into_the_records()
    {
        WriteLevel("7", """
            {"cellData":{"keys":[5,10],"values":[{"hasGrass":false,"blockerType":2},{"hasGrass":true,"blockerType":0}]},
             "stageProperties":[{"allowedColors":[0,1,4],"stageMissions":[{"objective":4,"amount":3}]}]}
            """);
        var level = SaveLoadHelper.LoadData<SavedLevel>("7")!;
        Assert.Equal(new[] { 5, 10 }, level.cellData.Keys);
        Assert.Equal(BlockerType.Box2, level.cellData[5].blockerType);
        Assert.False(level.cellData[5].hasGrass);
        Assert.True(level.cellData[10].hasGrass);
        // Keys are cell numbers, not list positions: the first entry belongs to cell 5, so cell 0
        // must be absent.
        Assert.False(level.cellData.ContainsKey(0));
        var stage = Assert.Single(level.stageProperties);
        // The stored numbers 0, 1 and 4 are Cream, Violet and Pink, and objective 4 is Pink too,
        // so renumbering either enum would change what existing level files mean.
        Assert.Equal(new[] { CupType.Cream, CupType.Violet, CupType.Pink }, stage.allowedColors);
        Assert.Equal(new StageObjective(GameObjective.Pink, 3), Assert.Single(stage.stageMissions));
    }

    [Fact]
    public void Dictionary_writes_parallel_lists_and_reads_them_back()
    {
        var level = new SavedLevel();
        level.cellData.Add(17, new SavedBase(true, BlockerType.Toaster));
        level.cellData.Add(3, new SavedBase(false, BlockerType.Box1));
        level.stageProperties.Add(new StageProperty
        {
            allowedColors = new[] { CupType.Matcha },
            stageMissions = new[] { new StageObjective(GameObjective.Toaster, 2) },
        });
        var text = Json.ToJson(level);
        // 17 was added before 3, so insertion order is kept, not sorted. The two checks that
        // follow are case-sensitive: the stored name "keys" passes, while a serialized Keys
        // property would fail.
        Assert.Contains("\"keys\":[17,3]", text);
        Assert.DoesNotContain("Keys", text);
        Assert.DoesNotContain("dictionary", text);

        var back = Json.FromJson<SavedLevel>(text)!;
        Assert.Equal(new[] { 17, 3 }, back.cellData.Keys);
        Assert.Equal(BlockerType.Toaster, back.cellData[17].blockerType);
        Assert.True(back.cellData[17].hasGrass);
        Assert.Equal(2, back.cellData.Count);
        Assert.Equal(GameObjective.Toaster, back.stageProperties[0].stageMissions[0].objective);
    }

    [Fact]
    public void Empty_lists_give_an_empty_map_and_a_repeated_key_keeps_its_last_value()
    {
        var empty = Json.FromJson<SavedLevel>("""{"cellData":{"keys":[],"values":[]},"stageProperties":[]}""")!;
        Assert.Equal(0, empty.cellData.Count);

        // Plain reading accepts a repeated key and lets the later value win, here blocker 3 over
        // 1. LevelValidator reports the same repetition as a problem.
        var twice = Json.FromJson<SavedLevel>(
            """{"cellData":{"keys":[4,4],"values":[{"blockerType":1},{"blockerType":3}]},"stageProperties":[]}""")!;
        Assert.Equal(1, twice.cellData.Count);
        Assert.Equal(BlockerType.Box3, twice.cellData[4].blockerType);
    }

    [Fact]
    public void Key_and_value_counts_that_differ_fail_the_load_with_the_mismatch_message()
    {
        WriteLevel("3", """{"cellData":{"keys":[1,2,3],"values":[{},{}]},"stageProperties":[]}""");
        Assert.False(SaveLoadHelper.TryLoadData<SavedLevel>("3", out var data, out var error));
        Assert.Null(data);
        Assert.Equal("Failed to load data: Serialization error: keys count (3) does not match values count (2).", error);

        var sink = new MemoryLogSink();
        // LoadData returns null and only logs the reason, so a sink is needed to see it. The log
        // is reached statically, so a sink left behind would go on collecting lines from later
        // tests.
        Log.AddSink(sink);
        try
        {
            Assert.Null(SaveLoadHelper.LoadData<SavedLevel>("3"));
            Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message == error);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_level_file_with_many_problems_is_refused_naming_the_first_five()
    {
        // Cells 100 to 107 give eight problems: the message spells out the first five, joined by
        // semicolons, and counts the other three.
        var keys = string.Join(",", Enumerable.Range(100, 8));
        var values = string.Join(",", Enumerable.Repeat("""{"blockerType":1}""", 8));
        WriteLevel("40", $$"""{"cellData":{"keys":[{{keys}}],"values":[{{values}}]},"stageProperties":[{"allowedColors":[0],"stageMissions":[{"objective":0,"amount":1}]}]}""");
        Assert.False(SaveLoadHelper.TryLoadLevel("40", out var level, out var error));
        Assert.Null(level);
        Assert.Equal("SavedLevel/40: " + string.Join("; ", Enumerable.Range(100, 5).Select(k => $"cell {k} is outside the board (cells 0 to 23)"))
            + "; and 3 more", error);

        // Exactly five problems is the boundary, where all are named and no count follows.
        // Splitting values on commas works only because each value has a single field and so no
        // comma inside it.
        WriteLevel("43", $$"""{"cellData":{"keys":[{{string.Join(",", Enumerable.Range(100, 5))}}],"values":[{{string.Join(",", values.Split(',').Take(5))}}]},"stageProperties":[{"allowedColors":[0],"stageMissions":[{"objective":0,"amount":1}]}]}""");
        Assert.False(SaveLoadHelper.TryLoadLevel("43", out _, out error));
        Assert.Equal("SavedLevel/43: " + string.Join("; ", Enumerable.Range(100, 5).Select(k => $"cell {k} is outside the board (cells 0 to 23)")), error);

        WriteLevel("41", """{"cellData":{"keys":[3],"values":[{"blockerType":1}]},"stageProperties":[{"allowedColors":[0],"stageMissions":[{"objective":0,"amount":1}]}]}""");
        Assert.True(SaveLoadHelper.TryLoadLevel("41", out level, out error), error);
        Assert.Equal(BlockerType.Box1, level!.cellData[3].blockerType);
        // File 42 was never written, so the error is the plain not-found text, without the
        // "SavedLevel/42: " prefix that rule problems get.
        Assert.False(SaveLoadHelper.TryLoadLevel("42", out _, out error));
        Assert.Equal("Failed to load data: file not found at path SavedLevel/42", error);
    }

    [Theory]
    [InlineData("99", null, "Failed to load data: file not found at path SavedLevel/99")]
    [InlineData("4", "{\"cellData\":", "Failed to load data: ")]
    [InlineData("5", "null", "Failed to load data: the file at path SavedLevel/5 holds no data")]
    [InlineData("6", "{\"stageProperties\":\"many\"}", "Failed to load data: ")]
    public void Missing_or_broken_files_load_as_nothing_with_a_reason(string name, string? text, string reason)
    {
        // A null text leaves the file unwritten, which is the not-found case; the other cases
        // exist but are cut short, hold the JSON literal null, or have a string where the stage
        // list belongs.
        if (text is not null) WriteLevel(name, text);
        Assert.Null(SaveLoadHelper.LoadData<SavedLevel>(name));
        Assert.False(SaveLoadHelper.TryLoadData<SavedLevel>(name, out _, out var error));
        Assert.StartsWith(reason, error);
    }

    /// <summary>
    /// A count of 4 gives no stages at all; it is not cut down to the three that exist.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    public void Authoring_asset_keeps_the_stages_in_use(int numberOfStage, int expected)
    {
        var so = new SavedLevelSO
        {
            numberOfStage = numberOfStage,
            stage1 = new StageProperty { allowedColors = new[] { CupType.Cream } },
            stage2 = new StageProperty { allowedColors = new[] { CupType.Pink } },
            stage3 = new StageProperty { allowedColors = new[] { CupType.Orange } },
        };
        var stages = so.ToSavedLevel().stageProperties;
        Assert.Equal(expected, stages.Count);
        Assert.Equal(new[] { so.stage1, so.stage2, so.stage3 }.Take(expected), stages);
    }

    [Fact]
    public void Authoring_asset_lists_only_cells_with_grass_or_a_blocker_within_rows_times_columns()
    {
        var cells = Enumerable.Range(0, 24).Select(_ => new SavedBase()).ToArray();
        cells[2] = new SavedBase(true, BlockerType.None);
        cells[9] = new SavedBase(false, BlockerType.MysteryBox);
        cells[23] = new SavedBase(false, BlockerType.Box1);
        // Four rows of five columns cover indices 0 to 19, so the box at 23 is dropped. Index 2
        // qualifies by grass alone and 9 by its blocker alone.
        var level = new SavedLevelSO { cells = cells, rows = 4, columns = 5 }.ToSavedLevel();
        Assert.Equal(new[] { 2, 9 }, level.cellData.Keys);
    }

    [Fact]
    public void Written_level_reads_back_through_the_loader()
    {
        // numberOfStage is not set here, so reading stageProperties[0] at the end also relies on
        // its default keeping at least one stage.
        var level = new SavedLevelSO
        {
            cells = new[] { new SavedBase(), new SavedBase(false, BlockerType.Box2) },
            rows = 1, columns = 2,
            stage1 = new StageProperty { allowedColors = new[] { CupType.Cream, CupType.Pink }, stageMissions = new[] { new StageObjective(GameObjective.Cream, 2) } },
        }.ToSavedLevel();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            SaveLoadHelper.WriteAsset(level, "12");
            Assert.True(sink.Contains("JSON file saved to: " + Path.Combine(_root, "SavedLevel", "12.json")));
        }
        finally { Log.RemoveSink(sink); }
        var back = SaveLoadHelper.LoadData<SavedLevel>("12")!;
        Assert.Equal(BlockerType.Box2, back.cellData[1].blockerType);
        Assert.Equal(2, back.stageProperties[0].stageMissions[0].amount);
    }

    /// <summary>
    /// Larger counts come first and ties keep the order of first appearance. In 0,0,4,4,1,1,0,4
    /// both 0 and 4 occur three times and 0 was seen first, so the result is 0,4,1.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0])]
    [InlineData(new[] { 1, 1, 2 }, new[] { 1, 2 })]
    [InlineData(new[] { 2, 1, 1 }, new[] { 1, 2 })]
    [InlineData(new[] { 2, 1 }, new[] { 2, 1 })]
    [InlineData(new[] { 4, 0, 0, 4, 4, 0, 0, 0, 0 }, new[] { 0, 4 })]
    [InlineData(new[] { 0, 0, 4, 4, 1, 1, 0, 4 }, new[] { 0, 4, 1 })]
    [InlineData(new[] { 5, 3, 3, 5, 2 }, new[] { 5, 3, 2 })]
    public void Sort_orders_distinct_values_by_count_then_first_occurrence(int[] inputs, int[] expected)
    {
        Assert.Equal(expected, GameUtils.Sort(inputs.ToList()));
    }
}
