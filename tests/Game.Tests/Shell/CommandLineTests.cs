/*
 * Checks how the game's command line turns arguments into launch options, messages and an exit
 * code. Parse calls GameCommandLine.Run with a launcher that stores its options and returns 0, and
 * with string writers in place of the console. The tests then read the four results together:
 * accepted arguments reach the launcher, while wrong ones and the help request must leave it
 * uncalled. The final test calls Run directly to see that the launcher's own code is passed on.
 */
using CartonCafe.Engine;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Shell;

public sealed class CommandLineTests
{
    /// <summary>
    /// The launcher returns 0, so a code other than 0 comes from Run itself, and a null Launched
    /// means that the game would not have started.
    /// </summary>
    private static (int Code, LaunchOptions? Launched, string Out, string Err) Parse(params string[] args)
    {
        LaunchOptions? launched = null;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameCommandLine.Run(args, o => { launched = o; return 0; }, output, error);
        return (code, launched, output.ToString(), error.ToString());
    }

    [Fact]
    public void Every_option_reaches_the_launcher()
    {
        var (code, o, _, err) = Parse("--seed", "-7", "--frames", "5", "--screenshot", "shots/a.PNG", "--data-dir", "saves");

        Assert.Equal(0, code);
        Assert.Equal("", err);
        // The whole object is compared by value, so this also fails if an option not given on the
        // line is changed from its default. The capital letters in ".PNG" must survive and still
        // count as a .png file.
        Assert.Equal(new LaunchOptions { Seed = -7, Frames = 5, Screenshot = "shots/a.PNG", DataDir = "saves" }, o);
    }

    [Theory]
    [InlineData(new string[0], false, null)]
    [InlineData(new[] { "--headless", "--frames", "1" }, true, 1)]
    public void Plain_runs_start_the_game(string[] args, bool headless, int? frames)
    {
        var (code, o, _, _) = Parse(args);

        Assert.Equal(0, code);
        Assert.NotNull(o);
        // Without --seed the option must be null and not 0, so that no seed can be told from seed
        // 0. The cast gives the null a type inside the tuple.
        Assert.Equal((headless, frames, (int?)null), (o.Headless, o.Frames, o.Seed));
    }

    [Theory]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("--frames 0", "--frames must be 1 or more, not 0")]
    [InlineData("--frames -2", "--frames must be 1 or more")]
    [InlineData("--frames ten", "--frames needs a whole number, not 'ten'")]
    [InlineData("--frames", "--frames")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--headless --frames 3 --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--screenshot a.jpg", "--screenshot must name a .png file")]
    [InlineData("--log-level loud", "--log-level must be debug, info, warning or error, not 'loud'")]
    [InlineData("--log-level", "--log-level")]
    [InlineData("--autoplay --frames 10", "--autoplay plays headless")]
    [InlineData("--journal /", "--journal '/' is a folder")]
    public void A_wrong_option_is_explained_and_exits_with_2_without_starting(string commandLine, string message)
    {
        // A row holding only an option name, such as "--frames", gives one argument with no value
        // after it. The row with 99999999999 is a whole number but too large for an int, so it has
        // to be refused in the same way as text.
        var (code, o, _, err) = Parse(commandLine.Split(' '));

        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.Null(o);
        Assert.Contains(message, err);
        // Every refusal must also point the player to the help.
        Assert.Contains("--help", err);
    }

    /// <summary>
    /// The first row gives the level used when the option is absent; "Warning" shows that the case
    /// of the letters does not matter.
    /// </summary>
    [Theory]
    [InlineData(new string[0], LogLevel.Info)]
    [InlineData(new[] { "--log-level", "debug" }, LogLevel.Debug)]
    [InlineData(new[] { "--log-level", "info" }, LogLevel.Info)]
    [InlineData(new[] { "--log-level", "Warning" }, LogLevel.Warning)]
    [InlineData(new[] { "--log-level", "error" }, LogLevel.Error)]
    public void The_log_level_reaches_the_launcher(string[] args, LogLevel expected)
    {
        var (code, o, _, err) = Parse(args);

        Assert.Equal((0, ""), (code, err));
        Assert.Equal(expected, o!.LogLevel);
    }

    [Fact]
    public void A_data_dir_that_is_a_file_is_refused()
    {
        // GetTempFileName creates the file on disk, so the path exists and is a file when the
        // option is checked; it is deleted even if a check fails.
        var file = Path.GetTempFileName();
        try
        {
            var (code, o, _, err) = Parse("--data-dir", file);

            Assert.Equal(GameCommandLine.UsageError, code);
            Assert.Null(o);
            Assert.Contains("is a file, not a folder", err);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Help_lists_the_options_and_does_not_start_the_game()
    {
        var (code, o, output, _) = Parse("--help");

        Assert.Equal(0, code);
        // Help is a success with code 0, so only the uncalled launcher shows that the game was not
        // started.
        Assert.Null(o);
        Assert.All(new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--headless", "--log-level" }, name => Assert.Contains(name, output));
        // Where progress is kept when --data-dir is not given, in the README's words.
        Assert.All(new[] { "$CARTON_CAFE_DATA_DIR", "$XDG_DATA_HOME/carton-cafe", "~/.local/share/carton-cafe" }, place => Assert.Contains(place, output));
        Assert.Contains("debug, info, warning, error", output);
    }

    [Fact]
    public void The_launchers_exit_code_is_the_programs()
    {
        // The arguments are valid, so the launcher does run and its 1 must come back unchanged.
        Assert.Equal(1, GameCommandLine.Run(new[] { "--frames", "2" }, _ => 1, TextWriter.Null, TextWriter.Null));
    }
}
