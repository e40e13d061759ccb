namespace CartonCafe.Window.Tests;

/// <summary>The icon file the published build and its desktop entry carry, against the icon the game paints.</summary>
public sealed class IconFileTests
{
    [Fact]
    public void The_shipped_icon_file_is_the_icon_the_game_paints()
    {
        using var temp = new TempFolder();
        var painted = temp.File("painted.png");
        var run = GameProcess.Run(new[] { "--save-icon", painted }, withoutDisplay: true);
        Assert.True(run.ExitCode == 0, run.ToString());

        // packaging/carton-cafe.png is made by tools/make-icon.sh: after a change to the drawing it must be made again.
        var shipped = Png.Read(Path.Combine(Repository.Root, "packaging", "carton-cafe.png"));
        var fresh = Png.Read(painted);
        Assert.Equal((fresh.Width, fresh.Height), (shipped.Width, shipped.Height));
        var differ = 0;
        for (var i = 0; i < fresh.Pixels.Length; i++)
        {
            uint a = fresh.Pixels[i], b = shipped.Pixels[i];
            for (var shift = 0; shift < 32; shift += 8)
                if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 2) { differ++; break; }
        }
        Assert.True(differ == 0, $"{differ} pixels of packaging/carton-cafe.png differ from the painted icon: run tools/make-icon.sh");
    }
}
