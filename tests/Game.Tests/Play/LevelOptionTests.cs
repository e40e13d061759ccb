/*
 * Follows the --level option from the command line to the stored progress. The parsing tests go
 * through Parse, which gives GameCommandLine a launcher that only records its options, so no game
 * starts. The last test runs GameLauncher itself, twice on one temporary data folder, then reads
 * the store and the log left there.
 */
using CartonCafe.Engine.Storage;
using Main.Scripts.Manager;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Play;

/// <summary>Starting the game on a level from the command line.</summary>
public sealed class LevelOptionTests
{
    private static (int Code, LaunchOptions? Launched, string Err) Parse(params string[] args)
    {
        // Stays null unless the launcher is called, which is how a test tells that a refused
        // command line started nothing.
        LaunchOptions? launched = null;
        var error = new StringWriter();
        // The recording launcher returns 0, so any other code comes from the command line handling
        // itself.
        var code = GameCommandLine.Run(args, o => { launched = o; return 0; }, new StringWriter(), error);
        return (code, launched, error.ToString());
    }

    /// <summary>
    /// The last case is the highest level allowed, 99999. Naming the MainGame scene beside a level
    /// is accepted, as that is the scene a level plays in.
    /// </summary>
    [Theory]
    [InlineData("--level 12", 12)]
    [InlineData("--level 1 --scene MainGame", 1)]
    [InlineData("--level 99999", GameConstant.LEVEL_CEILING)]
    public void A_level_reaches_the_launcher(string commandLine, int level)
    {
        var (code, o, err) = Parse(commandLine.Split(' '));
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Equal(level, o!.Level);
    }

    /// <summary>
    /// 99999999999 does not fit an int, yet it must be called too large and not "not a whole
    /// number". 100000 is the first value past the ceiling.
    /// </summary>
    [Theory]
    [InlineData("--level 0", "--level must be 1 or more, not 0")]
    [InlineData("--level two", "--level needs a whole number, not 'two'")]
    [InlineData("--level 100000", "--level must be 99999 or less, not 100000")]
    [InlineData("--level 2147483647", "--level must be 99999 or less, not 2147483647")]
    [InlineData("--level 99999999999", "--level must be 99999 or less, not 99999999999")]
    [InlineData("--level 1.5", "--level needs a whole number, not '1.5'")]
    [InlineData("--level 3 --scene Demo", "--level plays the level scene; leave out --scene Demo")]
    public void A_wrong_level_is_explained_and_starts_nothing(string commandLine, string message)
    {
        var (code, o, err) = Parse(commandLine.Split(' '));
        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.Null(o);
        Assert.Contains(message, err);
    }

    [Fact]
    public void The_game_opens_on_the_start_up_scene()
    {
        Assert.Equal(StartupScene.NAME, SceneCatalog.First);
    }

    [Fact]
    public void A_run_with_a_level_stores_it_as_the_players_level_and_plays_it()
    {
        // A fresh name for each run keeps the stored level of an earlier run out of this one.
        var dir = Path.Combine(Path.GetTempPath(), "cc-level-option-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A later launch, which would open the lobby: the level asked for goes first.
            Assert.Equal(0, GameLauncher.Run(new LaunchOptions { Headless = true, Frames = 1, DataDir = dir, Seed = 1 }));
            // The same folder is used again, so this run finds the first one's data. It gets 200
            // frames, since the start-up scene has to hand over to MainGame before the log can say
            // that it is loaded.
            var code = GameLauncher.Run(new LaunchOptions { Headless = true, Frames = 200, Level = 7, DataDir = dir, Seed = 1 });
            Assert.Equal(0, code);
            // The using closes the store before the finally block deletes the folder it lives in.
            using (var store = PreferenceStores.Open(dir, GameIdentity.STORE_APPLICATION_ID))
                Assert.Equal(7, store.GetInt("Level_Key"));
            var log = File.ReadAllText(CartonCafe.Engine.FileLogSink.PathIn(dir));
            Assert.Contains("Start-up: opening MainGame, as asked", log);
            Assert.Contains("Start-up: MainGame is loaded", log);
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one, or hide the
            // real failure, so an IOException here is dropped.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
