/*
 * Starts the game through LevelFixture on level files given as text under their numbers, then
 * checks which file is played and what the player, the log and the store show when it cannot be.
 * BrokenFiles feeds the main theory, with WithCells writing the cases that differ only in their
 * cell map. ToolProblems runs the level tool on the same file on disk, so that the game's message
 * can be held against the tool's. The fixture is told not to wait for an offer where the level
 * fails to load, and a test steps frames itself before it looks at the screen.
 */
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Play;

/// <summary>Which file a level plays, and what the player sees when that file cannot be played.</summary>
public sealed class LevelLoadTests
{
    /// <summary>
    /// Each row is a reason, used as the name of the case, and the file's text; null means that no
    /// file is given. The board has 24 cells with keys 0 to 23, so 24 is the first key past the end
    /// and -1 the last before the start. The cell rows keep a valid stage, so only the cell map can
    /// be what is refused.
    /// </summary>
    public static TheoryData<string, string?> BrokenFiles => new()
    {
        { "missing", null },
        { "not JSON", "{ \"cellData\": " },
        { "empty", "" },
        { "no stage", "{}" },
        { "no colours", LevelFixture.LevelJson(null, (Array.Empty<CupType>(), new[] { (GameObjective.Cream, 1) })) },
        { "unknown objective", LevelFixture.LevelJson(null, (new[] { CupType.Cream }, new[] { ((GameObjective)42, 1) })) },
        { "asks for nothing", LevelFixture.LevelJson(null, (new[] { CupType.Cream }, new[] { (GameObjective.Cream, 0) })) },
        { "cell 999", WithCells("[999]", """[{"blockerType":1}]""") },
        { "cell -1", WithCells("[-1]", """[{"blockerType":1}]""") },
        { "cell 24", WithCells("[24]", """[{"hasGrass":true}]""") },
        { "a cell key too big for any board", WithCells("[3000000000]", """[{"blockerType":1}]""") },
        { "a cell key that is not whole", WithCells("[2.5]", """[{"blockerType":1}]""") },
        { "a cell key in quotes", WithCells("[\"5\"]", """[{"blockerType":1}]""") },
        { "blocker 99", WithCells("[5]", """[{"blockerType":99}]""") },
        { "blocker -1", WithCells("[5]", """[{"blockerType":-1}]""") },
        { "a blocker in quotes", WithCells("[5]", """[{"blockerType":"5"}]""") },
        { "grass that is not true or false", WithCells("[5]", """[{"hasGrass":"yes"}]""") },
        { "a cell that is not an object", WithCells("[5]", "[7]") },
        { "a cell listed twice", WithCells("[5,5]", """[{"blockerType":1},{"blockerType":2}]""") },
        { "more keys than cells", WithCells("[1,2,3]", """[{"blockerType":1},{"blockerType":1}]""") },
        { "all 24 cells blocked", WithCells("[" + string.Join(",", Enumerable.Range(0, 24)) + "]",
            "[" + string.Join(",", Enumerable.Repeat("""{"blockerType":1}""", 24)) + "]") },
        { "cellData not an object", """{"cellData":[],"stageProperties":[{"allowedColors":[0],"stageMissions":[{"objective":0,"amount":1}]}]}""" },
        { "a field twice", """{"cellData":{"keys":[],"values":[]},"cellData":{"keys":[],"values":[]},"stageProperties":[{"allowedColors":[0],"stageMissions":[{"objective":0,"amount":1}]}]}""" },
        { "stages not a list", """{"cellData":{"keys":[],"values":[]},"stageProperties":"many"}""" },
        { "null", "null" },
    };

    /// <summary>A one-stage level whose cell map is the given JSON arrays.</summary>
    private static string WithCells(string keys, string values) =>
        $$"""{"cellData":{"keys":{{keys}},"values":{{values}}},"stageProperties":[{"allowedColors":[0,1],"stageMissions":[{"objective":0,"amount":2}]}]}""";

    /// <summary>The problems the level tool's validate prints for one file, without the file name before each.</summary>
    private static List<string> ToolProblems(string path)
    {
        // Only standard output is read back; what the tool writes to its error writer is dropped.
        var output = new StringWriter();
        var code = CartonCafe.LevelTool.Program.Run(new[] { "validate", path }, TextReader.Null, output, new StringWriter());
        // The tool must end with 1, so this helper serves only files in which validate finds a
        // problem.
        Assert.Equal(1, code);
        // A problem line is the path, a colon, a space and the problem. With a path of 10
        // characters the text kept starts at index 12; lines that do not begin with the path are
        // left out.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => l.StartsWith(path + ": ", StringComparison.Ordinal)).Select(l => l[(path.Length + 2)..]).ToList();
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_level_file_that_cannot_be_played_says_so_and_changes_no_progress(string why, string? text)
    {
        // Level 4 is playable, so that "Next level" further down has somewhere to go.
        var files = new Dictionary<int, string> { [4] = PlacementTests.PlainLevel };
        if (text is not null) files[3] = text;
        // Waiting for an offer would be waiting for pieces that a level which failed to load does
        // not deal.
        using var f = new LevelFixture(3, files, waitForOffer: false);
        f.Step(3);

        Assert.True(f.Screen.IsLoadFailureShown, why);
        Assert.Equal("Level 3 could not be loaded", f.Screen.loadFailureOverlay.title.Value);
        // Single also proves that one failed load logs one error and not one for each frame
        // stepped.
        var error = Assert.Single(f.Log.Errors, e => e.StartsWith("Level 3 could not be loaded", StringComparison.Ordinal));
        // The message must go on after the prefix, so a failure without a reason does not pass.
        Assert.True(error.Length > "Level 3 could not be loaded: ".Length, error);
        Assert.Equal(error, f.Manager.LoadError);
        // In the level's own terms, never the reader's.
        Assert.DoesNotContain("System.", error);
        // Type names would show that a JSON reader's own message had leaked through, for instance
        // for the key 3000000000, which does not fit an Int32.
        Assert.DoesNotContain("Int32", error);
        Assert.DoesNotContain("Exception", error);
        if (text is not null)
        {
            // The level tool refuses the same file for the same reasons.
            var tool = ToolProblems(Path.Combine(f.ResourceRoot!, "SavedLevel", "3.json"));
            // An empty list would make the comparison below one against a bare prefix.
            Assert.NotEmpty(tool);
            // The game joins the tool's problems with "; " in the tool's order. Rewording or
            // reordering them in one place only breaks this match.
            Assert.Equal("Level 3 could not be loaded: SavedLevel/3: " + string.Join("; ", tool), error);
        }
        // The load stops before play is set up: the state is still Init, there is no TrayOrderer,
        // and the stored level is the one the run began with.
        Assert.Equal(GameState.Init, f.Manager.State);
        Assert.Equal(3, f.Store.GetInt("Level_Key"));
        Assert.Equal(0, f.Host.FailureCount);
        Assert.Null(f.Manager.TrayOrderer);

        // Retry reads the file again: still broken, still nothing stored.
        f.Screen.loadFailureOverlay.Button("Retry").Click();
        // The second failure brings the count of logged errors to 2, which is how the test knows
        // that Retry really loaded again.
        f.Step(3);
        Assert.True(f.Screen.IsLoadFailureShown);
        Assert.Equal(2, f.Log.Errors.Count(e => e.StartsWith("Level 3 could not be loaded", StringComparison.Ordinal)));

        // The next level is played; the stored level stays until a level is won.
        f.Screen.loadFailureOverlay.Button("Next level").Click();
        // The frames let the scene for level 4 take over before the wait for its pieces begins.
        f.Step(2);
        f.WaitForOffer();
        Assert.Equal(4, f.Manager.currentLevel);
        Assert.Equal("LEVEL 4", f.Screen.levelTxt.Value);
        // The level being played and the stored level differ here, 4 against 3: skipping moves the
        // first and leaves the second.
        Assert.Equal(3, f.Store.GetInt("Level_Key"));
        Assert.Equal(0, f.Host.FailureCount);
    }

    /// <summary>
    /// Both levels fail because the only file given is number 1, which neither of them plays. At
    /// int.MaxValue one more would overflow to a negative level. That value is also above the
    /// ceiling, and the test expects it to stay as it is and not be pulled down.
    /// </summary>
    [Theory]
    [InlineData(GameConstant.LEVEL_CEILING)]
    [InlineData(int.MaxValue)]
    public void Skipping_a_broken_level_at_the_ceiling_stays_at_the_ceiling(int level)
    {
        using var f = new LevelFixture(level, new Dictionary<int, string> { [1] = PlacementTests.PlainLevel }, waitForOffer: false);
        f.Step(3);
        Assert.True(f.Screen.IsLoadFailureShown);
        f.Screen.loadFailureOverlay.Button("Next level").Click();
        f.Step(3);
        Assert.Equal(level, f.Manager.currentLevel);
        Assert.True(f.Screen.IsLoadFailureShown);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0} could not be loaded", level),
            f.Screen.loadFailureOverlay.title.Value);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void A_broken_file_is_reported_with_its_reason()
    {
        // An empty object lacks both top-level fields, so the exact text below pins the order of
        // the two problems and the "; " between them.
        using var f = new LevelFixture(3, new Dictionary<int, string> { [3] = "{}" }, waitForOffer: false);
        f.Step();
        Assert.Contains(f.Log.Errors, e => e == "Level 3 could not be loaded: SavedLevel/3: missing field \"cellData\"; missing field \"stageProperties\"");
    }

    [Fact]
    public void A_level_that_breaks_only_the_curriculum_is_played_though_the_tool_reports_it()
    {
        // A box before the level that introduces boxes, and an objective the stage never deals: the designers'
        // rules, not the file's.
        var text = WithCells("[6]", """[{"blockerType":2}]""").Replace("\"objective\":0", "\"objective\":4");
        // The Replace relies on WithCells writing "objective":0 without a space; spelled
        // otherwise, the objective would stay 0 and the second problem below would not appear.
        using var f = new LevelFixture(3, new Dictionary<int, string> { [3] = text });
        Assert.False(f.Screen.IsLoadFailureShown);
        Assert.Null(f.Manager.LoadError);
        // Blocker type 2 in the file has become a blocked cell, so the level was built from this
        // text.
        Assert.Equal(BaseState.Blocked, f.Cell(6).State);
        Assert.Equal(new[] { "cell 6: boxes first appear at level 4, this is level 3", "stage 1, objective 1: asks for Pink trays, which this stage never deals" },
            ToolProblems(Path.Combine(f.ResourceRoot!, "SavedLevel", "3.json")));
    }

    [Fact]
    public void Level_81_plays_file_40_but_is_level_81_everywhere_else()
    {
        // Only file 40 exists, so looking for a file 81 would end in the failure screen.
        using var f = new LevelFixture(81, new Dictionary<int, string> { [40] = PlacementTests.PlainLevel });
        Assert.Equal(81, f.Manager.currentLevel);
        Assert.Equal("LEVEL 81", f.Screen.levelTxt.Value);
        Assert.False(f.Screen.IsLoadFailureShown);
        // The first objective comes from the content of file 40, while the number and title above
        // come from the level.
        Assert.Equal((int)GameObjective.Orange, f.Screen.objectives[0].typeId);
    }

    [Fact]
    public void Every_shipped_level_starts()
    {
        // No files are passed, so the fixture plays the shipped ones. Level 1 starts here and the
        // loop covers 2 to 80.
        using var f = new LevelFixture(1);
        for (var level = 2; level <= 80; level++)
        {
            // The level has to be set before the scene is loaded, since the new scene takes its
            // level from the user data.
            f.Assets.userData.level.Value = level;
            ScenesManager.Instance.LoadSceneGamePlay();
            f.Step(2);
            f.WaitForOffer();
            Assert.Equal(level, f.Manager.currentLevel);
            Assert.Equal(24, f.Manager.allBases.Count);
            Assert.False(f.Screen.IsLoadFailureShown, $"level {level}");
        }
        // Checked once at the end, as the log and the failure count gather over all 80 levels in
        // the one fixture.
        Assert.Empty(f.Log.Errors);
        Assert.Equal(0, f.Host.FailureCount);
    }

    [Fact]
    public void The_first_run_deals_the_first_pieces_at_once_and_is_the_first_run_no_more()
    {
        // No frame is stepped after the fixture is built, so the three pieces must already be open
        // when it returns.
        using var f = new LevelFixture(1, new Dictionary<int, string> { [1] = PlacementTests.PlainLevel }, firstRun: true, waitForOffer: false);
        Assert.True(f.Offer.OpenItems().Count() == 3);
        Assert.False(f.Assets.userData.IsFirstTimeOpen);
        // The default of 1 is what a missing key would give, so reading 0 proves that the value
        // was written.
        Assert.Equal(0, f.Store.GetInt("First_Time_Key", 1));
        Assert.False(f.Assets.userData.OnlyInLobby);
    }
}
