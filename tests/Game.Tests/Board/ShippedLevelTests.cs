/*
 * Runs the level files through the game's own loader and checks what comes out. Each test first
 * opens an EngineHost rooted at the resources folder found on disk, then calls Load with a player
 * level number. From there one test builds a board and compares it cell by cell with the saved
 * data, one scans the levels in order for first appearances, and one compares late levels with the
 * files they reuse.
 */
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Entity;
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Board;

/// <summary>The 80 level files as the game reads them: loaded by level number, built into a board.</summary>
public sealed class ShippedLevelTests
{
    private static readonly string Resources = FindResources();

    private static string FindResources()
    {
        // Climbs from the test output folder towards the drive root, where Parent is null and the
        // loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "resources");
            if (Directory.Exists(Path.Combine(candidate, "SavedLevel"))) return candidate;
        }
        throw new DirectoryNotFoundException("The game's resources folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Needs an open host with this resource root; the loader's error becomes the assertion
    /// message.
    /// </summary>
    private static SavedLevel Load(int playerLevel)
    {
        Assert.True(SaveLoadHelper.TryLoadData<SavedLevel>(SaveLoadHelper.GetLevelFileName(playerLevel), out var level, out var error), error);
        return level!;
    }

    public static IEnumerable<object[]> AllLevels => Enumerable.Range(1, 80).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_loads_and_builds_its_board(int n)
    {
        using var host = new EngineHost(new HostOptions { Seed = 1, ResourceRoot = Resources });
        var level = Load(n);
        Assert.InRange(level.stageProperties.Count, 1, 3);
        var grass = new Template("Grass", go => go.AddComponent<RecordingGrass>());
        var board = new BoardSandbox(level.cellData, grassPrefab: grass);
        foreach (var cell in board.AllBases)
        {
            // A cell with no saved entry is expected to match a default SavedBase.
            var saved = level.cellData.TryGetValue(cell.Key, out var s) ? s : new SavedBase();
            Assert.Equal(saved.blockerType == BlockerType.None ? BaseState.Available : BaseState.Blocked, cell.State);
            Assert.Equal(saved.blockerType == BlockerType.None ? null : saved.blockerType, cell.blocker?.Type);
            Assert.Equal(saved.hasGrass, cell.hasGrass);
        }
        Assert.Equal(0, host.FailureCount);
    }

    [Fact]
    public void Each_blocker_kind_first_appears_at_its_introduction_level()
    {
        using var host = new EngineHost(new HostOptions { Seed = 1, ResourceRoot = Resources });
        var first = new Dictionary<string, int>();
        for (var n = 1; n <= 80; n++)
        {
            foreach (var cell in Load(n).cellData.Values)
            {
                var kind = cell.blockerType switch
                {
                    BlockerType.Box1 or BlockerType.Box2 or BlockerType.Box3 => "box",
                    BlockerType.None => null,
                    var t => t.ToString(),
                };
                // Levels run upwards and TryAdd ignores a key already present, so the lowest level
                // stays.
                if (kind is not null) first.TryAdd(kind, n);
                if (cell.hasGrass) first.TryAdd("grass", n);
            }
        }
        // The whole dictionary is compared, so a further kind in any level fails the test too.
        Assert.Equal(new Dictionary<string, int>
        {
            ["box"] = 4, ["grass"] = 8, ["MysteryBox"] = 15, ["Toaster"] = 19, ["AdTile"] = 23, ["Towel"] = 31,
        }, first);
    }

    /// <summary>
    /// The rows fit a cycle of 41 files, 40 to 80: 122 is 41 levels after 81 and back at 40, and
    /// 162 is 40 further on, at 80.
    /// </summary>
    [Theory]
    [InlineData(81, 40)]
    [InlineData(122, 40)]
    [InlineData(162, 80)]
    public void Levels_past_80_play_the_repeat_files(int playerLevel, int file)
    {
        using var host = new EngineHost(new HostOptions { Seed = 1, ResourceRoot = Resources });
        var text = host.Resources.LoadText("SavedLevel/" + file);
        // Both sides are serialised again, so layout differences in the file's text don't matter.
        Assert.Equal(Json.ToJson(Json.FromJson<SavedLevel>(text!)), Json.ToJson(Load(playerLevel)));
    }
}
