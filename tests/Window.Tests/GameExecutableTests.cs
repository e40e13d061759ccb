namespace CartonCafe.Window.Tests;

/// <summary>The built game, started as a player or a script would start it.</summary>
public sealed class GameExecutableTests
{
    [DisplayFact]
    public void A_timed_run_saves_its_last_frame_at_the_window_size()
    {
        using var temp = new TempFolder();
        var shot = temp.File("frames/last.png"); // the folder does not exist yet
        var run = GameProcess.Run(new[] { "--frames", "60", "--screenshot", shot, "--data-dir", temp.File("data") });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(shot), run.ToString());
        var image = Png.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // A frame with the table, the carton, its shadow and text has far more than a handful of colours,
        // and the middle of the screen (the carton on the table) is not the colour of the top corner.
        var colours = image.Pixels.ToHashSet();
        Assert.True(colours.Count > 32, $"only {colours.Count} distinct colours");
        Assert.NotEqual(image[5, 5], image[270, 480]);
        Assert.All(new[] { image[5, 5], image[270, 480], image[270, 900] }, p => Assert.Equal(0xFFu, p >> 24));
    }

    [Fact]
    public void A_wrong_option_exits_with_2_and_says_what_was_wrong()
    {
        var run = GameProcess.Run(new[] { "--bogus" });

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("--bogus", run.Error);
        Assert.Contains("--help", run.Error);
        Assert.DoesNotContain("Exception", run.Error);
    }

    [Fact]
    public void A_headless_run_needs_no_display()
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(new[] { "--headless", "--frames", "10", "--seed", "3", "--data-dir", temp.File("data") }, withoutDisplay: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("raylib", run.Output + run.Error);
        Assert.True(Directory.Exists(temp.File("data")), "the data folder is made on start");
    }
}
