/*
 * Checks the icon that GameIcon draws, at single sizes and as the set for the window, and the
 * --save-icon command that writes it as a PNG. The drawing tests probe chosen pixels and count
 * colours rather than compare with a stored picture. The command tests go through SaveIcon, which
 * runs the command line in-process and returns the exit code with both outputs.
 */
using CartonCafe.Engine;
using Main.Scripts.Shell;

namespace CartonCafe.Game.Tests.Shell;

public sealed class GameIconTests
{
    /// <summary>
    /// Pixels lie row by row with alpha in the top 8 bits, 0 being clear and 255 opaque. In an icon
    /// 48 wide, (47, 1) is index 1 * 48 + 47 = 95.
    /// </summary>
    private static byte Alpha(Texture t, int x, int y) => (byte)(t.Pixels[y * t.Width + x] >> 24);

    [Theory]
    [InlineData(GameIcon.FILE_SIZE)]
    [InlineData(128)]
    [InlineData(48)]
    public void The_icon_is_a_square_tile_with_clear_corners_and_a_solid_middle(int size)
    {
        var icon = GameIcon.Render(size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Rounded corners let the desktop show through; the tile and what stands on it are opaque.
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) }) Assert.Equal(0, Alpha(icon, x, y));
        // The middle, then points about a tenth of the way in from the top, left and bottom edges.
        // Division rounds down: at 48 px they are (24, 24), (24, 4), (4, 24) and (24, 43).
        foreach (var (x, y) in new[] { (size / 2, size / 2), (size / 2, size / 10), (size / 10, size / 2), (size / 2, size * 9 / 10) })
            Assert.Equal(255, Alpha(icon, x, y));
    }

    [Fact]
    public void The_window_gets_every_size_it_asks_for_smallest_first_each_a_real_picture()
    {
        var icons = GameIcon.ForWindow();

        Assert.Equal(GameIcon.WindowSizes, icons.Select(i => i.Width));
        Assert.Equal(GameIcon.WindowSizes, icons.Select(i => i.Height));
        // The icons were matched to WindowSizes in order above, so this list being sorted is what
        // puts the smallest icon first.
        Assert.Equal(GameIcon.WindowSizes.Order(), GameIcon.WindowSizes);
        foreach (var icon in icons)
        {
            // The colour bar below rises with the width: an icon 48 px wide needs more than 192
            // distinct values among its 2,304 pixels.
            var s = icon.Width;
            Assert.Equal(0, Alpha(icon, 0, 0));
            Assert.Equal(255, Alpha(icon, s / 2, s / 2));
            // The cup and the carton show as more than a flat tile: many colours, dark outlines among them.
            Assert.True(icon.Pixels.Distinct().Count() > s * 4, $"{s} px: only {icon.Pixels.Distinct().Count()} colours");
            // Alpha is tested too, because a clear pixel may be stored with low colour bytes and
            // would otherwise pass as dark.
            Assert.Contains(icon.Pixels, p => (p & 0xFF) < 0x80 && (p >> 24) == 0xFF);
        }
    }

    private static (int Code, string Out, string Err) SaveIcon(string file)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameCommandLine.Run(new[] { "--save-icon", file }, _ => throw new InvalidOperationException("the game must not start"), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_command_line_saves_the_icon_file_without_starting_the_game()
    {
        var folder = Directory.CreateTempSubdirectory("icon-").FullName;
        try
        {
            var file = Path.Combine(folder, "icon.png");
            var (code, output, error) = SaveIcon(file);

            Assert.Equal((0, ""), (code, error));
            Assert.Contains(file, output);
            // Comparing bytes relies on drawing and encoding giving the same result each time for
            // one size.
            Assert.Equal(PngEncoder.Encode(GameIcon.Render(GameIcon.FILE_SIZE)), File.ReadAllBytes(file));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    [InlineData("icon.jpg", GameCommandLine.UsageError, "--save-icon must name a .png file")]
    [InlineData("a-file/icon.png", 1, "cannot save the icon to")]
    public void An_icon_file_that_cannot_be_written_is_refused_with_a_message(string name, int exitCode, string message)
    {
        var folder = Directory.CreateTempSubdirectory("icon-").FullName;
        try
        {
            // Nothing can be created beneath an ordinary file, whatever rights the user has, so
            // the second case fails on writing, while the first is refused for its extension.
            File.WriteAllText(Path.Combine(folder, "a-file"), "in the way of a folder");
            var (code, _, error) = SaveIcon(Path.Combine(folder, name));

            Assert.Equal(exitCode, code);
            Assert.Contains(message, error);
            // Only the blocking file may remain, so a refused save leaves no partial icon here.
            Assert.Equal(new[] { "a-file" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
