/*
 * Checks the command line options for timing runs, window size and saved frames, and the figures
 * computed from frame times. Parse runs the real command line with a launcher that only keeps the
 * options it receives, so no window or game starts. A good line must give code 0, an empty error
 * text and the expected options; a wrong one must give the usage error and never reach the
 * launcher. The last two tests call FrameTimes directly.
 */
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Shell;

public sealed class BenchOptionTests
{
    /// <summary>
    /// Launched stays null unless Run calls the launcher, which is how the tests tell a refused
    /// line from an accepted one.
    /// </summary>
    private static (int Code, LaunchOptions? Launched, string Err) Parse(string commandLine)
    {
        LaunchOptions? launched = null;
        var error = new StringWriter();
        // The line is cut at blanks with no regard for quotes, so a row cannot hold an argument
        // that contains a blank.
        var code = GameCommandLine.Run(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries),
            o => { launched = o; return 0; }, new StringWriter(), error);
        return (code, launched, error.ToString());
    }

    [Theory]
    [InlineData("--bench-frames 600", 600, null, null)]
    [InlineData("--bench-frames 1 --level 3 --window 960x540", 1, 3, "960x540")]
    [InlineData("--bench-frames 5 --scene MainGame --window 160X8192 --screenshot busy.png", 5, null, "160x8192")]
    public void The_timing_run_and_the_window_size_reach_the_launcher(string commandLine, int frames, int? level, string? window)
    {
        var (code, o, err) = Parse(commandLine);

        Assert.Equal("", err);
        Assert.Equal(0, code);
        Assert.Equal(frames, o!.BenchFrames);
        Assert.Equal(level, o.Level);
        // The pattern matches only when a size is present and otherwise yields null, as the first
        // row expects. Written back in one form, "160X8192" compares as "160x8192", so a capital X
        // is accepted too; its sides are the smallest and largest allowed.
        Assert.Equal(window, o.WindowSize is var (w, h) ? $"{w}x{h}" : null);
    }

    [Theory]
    [InlineData("--bench-frames 0", "--bench-frames must be 1 or more, not 0")]
    [InlineData("--bench-frames many", "--bench-frames needs a whole number, not 'many'")]
    [InlineData("--bench-frames 10 --frames 10", "--bench-frames sets the number of frames itself")]
    [InlineData("--bench-frames 10 --headless --frames 3", "leave out --headless")]
    [InlineData("--bench-frames 10 --scene Widgets", "--bench-frames plays the level scene; leave out --scene Widgets")]
    [InlineData("--save-frame busy.frame", "--save-frame needs --frames N or --bench-frames N")]
    [InlineData("--save-frame busy.frame --headless --frames 3", "--save-frame saves what the window draws; leave out --headless")]
    [InlineData("--window 540", "--window needs a size like 540x960, not '540'")]
    [InlineData("--window 540x-960", "--window needs a size like 540x960")]
    [InlineData("--window axb", "--window needs a size like 540x960")]
    [InlineData("--window 100x960", "--window sides must be 160 to 8192 pixels, not 100x960")]
    [InlineData("--window 540x9000", "--window sides must be 160 to 8192 pixels")]
    public void A_wrong_timing_run_or_window_size_is_explained_and_nothing_starts(string commandLine, string message)
    {
        var (code, o, err) = Parse(commandLine);

        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.Null(o);
        // Only a part of the error text has to match, so several rows give just the start or the
        // telling piece of a message.
        Assert.Contains(message, err);
    }

    [Theory]
    [InlineData("--bench-frames 600 --save-frame out/busy.frame", "out/busy.frame")]
    [InlineData("--frames 1 --save-frame first.frame", "first.frame")]
    [InlineData("--frames 1", null)]
    public void The_frame_to_save_reaches_the_launcher(string commandLine, string? file)
    {
        var (code, o, err) = Parse(commandLine);

        Assert.Equal("", err);
        Assert.Equal(0, code);
        Assert.Equal(file, o!.SaveFrame);
    }

    /// <summary>
    /// The second row is unsorted on purpose: 4, 1, 3, 2 sorts to 1, 2, 3, 4, the median is (2 + 3)
    /// / 2 = 2.5, and the nearest rank for 99% of 4 values is the fourth, 4. In the last row p99 is
    /// 50, the value next to the largest, so the single frame of 90 does not set it.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 2.5, 4)]
    [InlineData(new double[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 50, 90 }, 10, 50)]
    public void Frame_times_sum_up_as_median_nearest_rank_p99_and_fps(double[] ms, double median, double p99)
    {
        var t = FrameTimes.Of(ms);

        Assert.Equal((ms.Length, median, p99), (t.Frames, t.MedianMs, t.P99Ms));
        // The rate is frames over total time, not a mean of single rates: 4 frames in 10 ms give
        // 400 per second. It is compared to 6 decimals because the division may round.
        Assert.Equal(ms.Length * 1000.0 / ms.Sum(), t.FramesPerSecond, 6);
    }

    /// <summary>
    /// An empty run has no middle value and no total time to divide by, so all four figures must be
    /// zero.
    /// </summary>
    [Fact]
    public void No_frames_give_zero_figures() => Assert.Equal(new FrameTimes(0, 0, 0, 0), FrameTimes.Of(Array.Empty<double>()));
}
