using System.Globalization;
using System.Text.RegularExpressions;

namespace CartonCafe.Window.Tests;

/// <summary>The shop scrolled in the real window with the mouse wheel and by dragging, as a player would.</summary>
public sealed class ShopWindowTests
{
    [MouseFact]
    public void The_shop_scrolls_with_the_wheel_and_by_dragging_in_the_window()
    {
        using var temp = new TempFolder();
        var run = GameProcess.Run(
            new[] { "--scene", "Shop", "--frames", "720", "--data-dir", temp.File("data") },
            whileRunning: () =>
            {
                // Waits for the window, the start-up and the shop's opening; turns the wheel three notches towards the
                // player over the list, waits for it to settle, then drags the list up by 300 pixels and lets go.
                var id = Xdotool.Run("search", "--sync", "--onlyvisible", "--name", "^Carton Cafe$").Trim().Split('\n')[0];
                Xdotool.Focus(id);
                var script = new List<string> { "mousemove", "--window", id, "270", "520", "sleep", Xdotool.StartupSeconds };
                for (var i = 0; i < 3; i++) script.AddRange(new[] { "click", "5", "sleep", "0.08" });
                script.AddRange(new[] { "sleep", "1", "mousemove", "--window", id, "270", "700", "mousedown", "1" });
                for (var i = 1; i <= 10; i++) script.AddRange(new[] { "sleep", "0.03", "mousemove", "--window", id, "270", (700 - i * 30).ToString(CultureInfo.InvariantCulture) });
                script.AddRange(new[] { "sleep", "0.2", "mouseup", "1" });
                Xdotool.Run(script.ToArray());
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        var rests = Regex.Matches(run.Output, @"Shop: the list came to rest at (-?\d+)")
            .Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.True(rests.Count >= 2, "the list came to rest fewer than twice\n" + run);
        // Three notches of the wheel glide the list down by 160 canvas units each; the drag then carries it on by
        // at least the 600 canvas units the 300 pixels are, and the glide after letting go adds to it.
        Assert.Equal(480, rests[0]);
        Assert.True(rests[^1] >= rests[0] + 560, $"the drag moved the list from {rests[0]} to {rests[^1]} only\n" + run);
    }
}
