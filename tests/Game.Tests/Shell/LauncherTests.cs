/*
 * Runs the launcher on a throwaway data folder and judges it by its exit code, its error text and
 * the files it leaves. Launch fills in the folder and a fixed seed, so a case states just the
 * options it is about. The cases cover the lock on the data folder, the early check of the
 * screenshot path, and which lines reach the log file.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>What the launcher does before the first frame: the data folder, the screenshot's file, the log.</summary>
public sealed class LauncherTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Not created here, so a case can start with no data folder at all or prepare one with an
    /// obstacle in it.
    /// </summary>
    private string DataDir => Path.Combine(_folder.Path, "data");

    private (int Code, string Err) Launch(LaunchOptions options)
    {
        var error = new StringWriter();
        // The with expression copies the options, so the shared Headless value stays unchanged.
        // The fallback folder keeps a case that names none away from the player's real saves.
        var code = GameLauncher.Run(options with { DataDir = options.DataDir ?? DataDir, Seed = 1 }, error);
        return (code, error.ToString());
    }

    private static readonly LaunchOptions Headless = new() { Headless = true, Frames = 3 };

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits_with_2_touching_nothing()
    {
        Directory.CreateDirectory(DataDir);
        // Held until the test ends, so the launcher meets a taken lock. The holder is this same
        // process, so the lock must also refuse a second taker within one process.
        using var running = DataFolderLock.TryTake(DataDir);
        Assert.NotNull(running);

        var (code, err) = Launch(Headless);

        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.StartsWith($"Carton Cafe is already running with the data folder {DataDir}", err);
        // The lock file is still the sole entry: the refused run made neither a store nor a log
        // folder.
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void The_folder_is_free_again_when_the_game_has_finished()
    {
        Assert.Equal(0, Launch(Headless).Code);
        // Had the first run kept the lock, this one would return the usage error instead of 0.
        Assert.Equal(0, Launch(Headless).Code);
        using var after = DataFolderLock.TryTake(DataDir);
        Assert.NotNull(after);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_taken_is_still_played_with_a_warning()
    {
        // A folder where the lock file goes: the folder cannot be taken, but the game is not refused for that.
        Directory.CreateDirectory(Path.Combine(DataDir, DataFolderLock.FileName));

        Assert.Equal(0, Launch(Headless).Code);

        // The search is narrowed to warnings that name the lock file, so an unrelated warning does
        // not upset the count.
        var warning = Assert.Single(File.ReadAllLines(FileLogSink.PathIn(DataDir)), l => l.Contains("[Warning]", StringComparison.Ordinal)
            && l.Contains(DataFolderLock.FileName, StringComparison.Ordinal));
        Assert.Contains("nothing stops a second copy of the game from using the folder too", warning);
    }

    public static TheoryData<string, string> UnwritableShots => new()
    {
        { "file/x.png", "" },         // a file where a folder should be: no one can write below it
        { "folder.png", "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(UnwritableShots))]
    public void A_screenshot_that_cannot_be_written_is_refused_before_any_frame(string relative, string why)
    {
        // Both obstacles are set up for both cases; the relative path decides which one is met.
        File.WriteAllText(Path.Combine(_folder.Path, "file"), "in the way");
        Directory.CreateDirectory(Path.Combine(_folder.Path, "folder.png"));
        var shot = Path.Combine(_folder.Path, relative);

        var (code, err) = Launch(new LaunchOptions { Frames = 1, Screenshot = shot });

        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.StartsWith($"carton-cafe: cannot save the screenshot to {shot}: ", err);
        Assert.Contains(why, err);
        Assert.False(Directory.Exists(Path.Combine(DataDir, "logs")), "nothing ran: no log was started");
        // The check must leave the file in the way as it was.
        Assert.Equal("in the way", File.ReadAllText(Path.Combine(_folder.Path, "file")));
    }

    [Fact]
    public void A_screenshot_in_a_folder_yet_to_be_made_is_fine_and_nothing_is_left_behind()
    {
        var shot = Path.Combine(_folder.Path, "shots", "new", "x.png");
        // Null means no problem was found. The folders shots and new do not exist yet, which must
        // not count as one, and the check must leave no empty picture file behind.
        Assert.Null(GameLauncher.ScreenshotProblem(shot));
        Assert.False(File.Exists(shot));
        var kept = Path.Combine(_folder.Path, "kept.png");
        File.WriteAllText(kept, "an older picture");
        Assert.Null(GameLauncher.ScreenshotProblem(kept));
        // A check that opened the file by truncating it would have wiped the older picture.
        Assert.Equal("an older picture", File.ReadAllText(kept));
    }

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Debug, true)]
    public void The_log_file_keeps_debug_lines_only_when_asked(LogLevel level, bool kept)
    {
        Assert.Equal(0, Launch(Headless with { LogLevel = level }).Code);

        var lines = File.ReadAllLines(FileLogSink.PathIn(DataDir));
        // This line is expected at both levels. It shows that the log was written, so a missing
        // debug line below means it was filtered out.
        Assert.Contains(lines, l => l.Contains("[Info] Carton Cafe starting", StringComparison.Ordinal));
        Assert.Equal(kept, lines.Any(l => l.Contains("[Debug] Launched with", StringComparison.Ordinal)));
    }
}
