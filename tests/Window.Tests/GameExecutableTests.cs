namespace CartonCafe.Window.Tests;

/// <summary>The built game, started as a player or a script would start it.</summary>
public sealed class GameExecutableTests
{
    [DisplayFact]
    public void A_timed_run_saves_its_last_frame_at_the_window_size()
    {
        using var temp = new TempFolder();
        var shot = temp.File("frames/last.png"); // the folder does not exist yet
        // Past the start-up (its loader and the doors): the frame is the level's.
        var run = GameProcess.Run(new[] { "--frames", "180", "--screenshot", shot, "--data-dir", temp.File("data") });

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

    [Theory]
    [InlineData("/nonexistent/dir/x.png")]
    [InlineData("{file}/x.png")]
    public void A_screenshot_that_cannot_be_written_is_refused_at_start_with_2(string shot)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "in the way");
        shot = shot.Replace("{file}", temp.File("file"), StringComparison.Ordinal);
        if (shot.StartsWith("/nonexistent", StringComparison.Ordinal) && Environment.UserName == "root")
            shot = temp.File("file") + shot; // root may make /nonexistent: a file in the way stops everyone

        // Without a display: the refusal comes before any window would be opened.
        var run = GameProcess.Run(new[] { "--frames", "600", "--screenshot", shot, "--data-dir", temp.File("data") }, withoutDisplay: true);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"cannot save the screenshot to {shot}", run.Error);
        Assert.DoesNotContain("Exception", run.Error);
        Assert.False(File.Exists(temp.File("data/logs/game.log")), "the game did not start");
    }

    [Theory]
    [InlineData(null, "[Info] Carton Cafe starting", "[Debug]")]
    [InlineData("debug", "[Debug] Launched with", null)]
    [InlineData("warning", null, "[Info]")]
    public void The_console_prints_the_lines_at_the_log_level_and_above(string? level, string? printed, string? leftOut)
    {
        using var temp = new TempFolder();
        var args = new List<string> { "--headless", "--frames", "5", "--seed", "1", "--data-dir", temp.File("data") };
        if (level is not null) args.AddRange(new[] { "--log-level", level });

        var run = GameProcess.Run(args, withoutDisplay: true);

        Assert.True(run.ExitCode == 0, run.ToString());
        if (printed is not null) Assert.Contains(printed, run.Output);
        if (leftOut is not null) Assert.DoesNotContain(leftOut, run.Output);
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

/// <summary>The game started twice on one data folder, as a player starts it: the level first, the lobby ever after.</summary>
public sealed class LaunchTests
{
    [DisplayFact]
    public void The_first_launch_opens_the_level_and_the_second_the_lobby()
    {
        using var temp = new TempFolder();
        GameRun Launch(string shot) =>
            GameProcess.Run(new[] { "--frames", "180", "--seed", "1", "--screenshot", temp.File(shot), "--data-dir", temp.File("data") });

        var first = Launch("first.png");
        var second = Launch("second.png");

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("Start-up: opening MainGame (the first launch)", first.Output);
        Assert.Contains("Start-up: MainGame is loaded", first.Output);
        Assert.DoesNotContain("Lobby:", first.Output);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("Start-up: opening Lobby (a later launch)", second.Output);
        Assert.Contains("Lobby: level 1 is next, 5 lives", second.Output);
        Assert.Contains("Launch 2 of the game on this device", second.Output);

        // The pictures differ where it matters: the level's wooden table against the lobby's cream wall.
        var level = Png.Read(temp.File("first.png"));
        var lobby = Png.Read(temp.File("second.png"));
        Assert.Equal((540, 960), (level.Width, level.Height));
        Assert.NotEqual(level[270, 600], lobby[270, 600]);
    }
}

/// <summary>Two copies of the game on one data folder: the second stops at once, and a killed first one frees the folder.</summary>
public sealed class SecondCopyTests
{
    [Fact]
    public void A_second_copy_on_the_same_folder_exits_with_2_and_a_killed_first_copy_leaves_the_folder_free()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        string[] Args(int frames) => new[] { "--headless", "--frames", frames.ToString(), "--seed", "1", "--data-dir", data };

        using (var first = GameProcess.StartUntil(Args(100_000_000), "starting; progress is kept in", withoutDisplay: true))
        {
            try
            {
                var second = GameProcess.Run(Args(1), withoutDisplay: true);

                Assert.True(second.ExitCode == 2, second.ToString());
                Assert.Contains($"Carton Cafe is already running with the data folder {data}", second.Error);
                Assert.DoesNotContain("Exception", second.Error);
                Assert.DoesNotContain("starting", second.Output);
            }
            finally
            {
                // Killed, not asked to quit: the operating system lets go of the folder.
                first.Kill(entireProcessTree: true);
                first.WaitForExit();
            }
        }

        var third = GameProcess.Run(Args(1), withoutDisplay: true);
        Assert.True(third.ExitCode == 0, third.ToString());
    }
}

/// <summary>The real window driven by xdotool, the way a player's mouse would.</summary>
public sealed class ScriptedMouseTests
{
    [MouseFact]
    public void A_drag_moves_the_carton_and_a_click_pops_the_button()
    {
        using var temp = new TempFolder();
        var shot = temp.File("after.png");
        var run = GameProcess.Run(
            new[] { "--scene", "Demo", "--frames", "600", "--screenshot", shot, "--data-dir", temp.File("data") },
            whileRunning: () =>
            {
                // Waits for the window and the start-up (its loader and the doors), then presses on the carton (the
                // middle of the table), drags it down and to the right in small steps, lets go, and presses and
                // releases the button at the bottom as a finger would, holding it a moment.
                var id = Xdotool.Run("search", "--sync", "--onlyvisible", "--name", "^Carton Cafe$").Trim().Split('\n')[0];
                Xdotool.Focus(id);
                var script = new List<string> { "mousemove", "--window", id, "270", "500", "sleep", Xdotool.StartupSeconds, "mousedown", "1" };
                for (var i = 1; i <= 8; i++)
                    script.AddRange(new[] { "sleep", "0.06", "mousemove", "--window", id, (270 + i * 15).ToString(), (500 + i * 25).ToString() });
                script.AddRange(new[] { "sleep", "0.4", "mouseup", "1", "sleep", "0.4", "mousemove", "--window", id, "270", "865", "sleep", "0.3", "mousedown", "1", "sleep", "0.3", "mouseup", "1" });
                Xdotool.Run(script.ToArray());
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Demo: the carton was set down at", run.Output);
        Assert.Contains("Demo: the button popped (1)", run.Output);
        var image = Png.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
    }
}

/// <summary>Clicks as a player's mouse or touchpad gives them: press and release at once, quicker than a frame.</summary>
public sealed class QuickClickTests
{
    [MouseFact]
    public void Every_quick_click_on_the_privacy_button_opens_the_privacy_page()
    {
        using var temp = new TempFolder();
        // The system's page opener is a script of ours that writes down what it was asked to open.
        var bin = temp.File("bin");
        Directory.CreateDirectory(bin);
        var opened = temp.File("opened.txt");
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$*\" >> '{opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        const int clicks = 5;
        const string page = "https://example.com/carton-cafe/quick-click-check";

        var run = GameProcess.Run(
            new[] { "--scene", "Placeholder", "--frames", "420", "--data-dir", temp.File("data") },
            environment: new Dictionary<string, string>
            {
                ["CARTON_CAFE_DEMO_OPEN"] = "settings",
                ["CARTON_CAFE_PRIVACY_URL"] = page,
                ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
            },
            whileRunning: () =>
            {
                // Waits for the window, the start-up and the settings dialog to finish opening, then clicks the
                // Privacy Policy button (its middle in a 540 × 960 window) without holding the button.
                var id = Xdotool.Run("search", "--sync", "--onlyvisible", "--name", "^Carton Cafe$").Trim().Split('\n')[0];
                Xdotool.Focus(id);
                var script = new List<string> { "mousemove", "--window", id, "270", "741", "sleep", Xdotool.StartupSeconds };
                for (var i = 0; i < clicks; i++) script.AddRange(new[] { "click", "1", "sleep", "0.3" });
                Xdotool.Run(script.ToArray());
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(opened), "the privacy page was never opened\n" + run);
        Assert.Equal(Enumerable.Repeat(page, clicks), File.ReadAllLines(opened));
    }
}

internal static class Xdotool
{
    /// <summary>Seconds a script waits after the window appears for the start-up (the loader, then the doors) to be over.</summary>
    public const string StartupSeconds = "4";

    /// <summary>Why the mouse cannot be scripted here, or null when it can.</summary>
    public static string? Missing =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) == true
            ? null
            : "xdotool is not installed (apt-get install xdotool), so the window cannot be driven";

    /// <summary>
    /// Gives the window the keyboard focus. A window that is still being mapped refuses it, so this asks
    /// again a few times, a fifth of a second apart, before giving up.
    /// </summary>
    public static void Focus(string id)
    {
        for (var attempt = 1; ; attempt++)
        {
            try { Run("windowfocus", "--sync", id); return; }
            catch (InvalidOperationException) when (attempt < 10) { Run("sleep", "0.2"); }
        }
    }

    public static string Run(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
        return output;
    }
}

/// <summary>The three aimed boosters played with the mouse in the real window.</summary>
public sealed class BoosterMouseTests
{
    // Places in the 540 × 960 window of level 13 (seed 1): the bar's buttons, a box, the first column's rocket
    // button, two offered pieces with the cells they are dropped on, and where those trays then stand.
    private static readonly string[] Hammer = { "213", "910" }, Rocket = { "326", "910" }, Swap = { "439", "910" };

    [MouseFact]
    public void A_hammer_a_rocket_and_a_swap_are_played_with_the_mouse()
    {
        using var temp = new TempFolder();
        // A first launch plays its tutorial with the HUD out of view: the game has been opened once before.
        Assert.Equal(0, GameProcess.Run(new[] { "--headless", "--frames", "2", "--data-dir", temp.File("data") }, withoutDisplay: true).ExitCode);
        var run = GameProcess.Run(
            new[] { "--level", "13", "--seed", "1", "--frames", "1700", "--log-level", "debug", "--data-dir", temp.File("data") },
            // The places below are those of a level without the ad banner, which would raise the bar and the board.
            environment: new Dictionary<string, string> { ["CARTON_CAFE_ADS"] = "off" },
            whileRunning: () =>
            {
                var id = Xdotool.Run("search", "--sync", "--onlyvisible", "--name", "^Carton Cafe$").Trim().Split('\n')[0];
                Xdotool.Focus(id);
                // The start-up (loader and doors), then the level's opening: the objectives presented, the HUD sliding in.
                var s = new List<string> { "sleep", Xdotool.StartupSeconds, "sleep", "3.5" };
                void Tap(params string[] at) => s.AddRange(new[] { "mousemove", "--window", id, at[0], at[1], "sleep", "0.15", "mousedown", "1", "sleep", "0.08", "mouseup", "1" });
                void Wait(string seconds) => s.AddRange(new[] { "sleep", seconds });
                void Drag(int x0, int y0, int x1, int y1)
                {
                    s.AddRange(new[] { "mousemove", "--window", id, x0.ToString(), y0.ToString(), "sleep", "0.25", "mousedown", "1" });
                    for (var k = 1; k <= 8; k++)
                        s.AddRange(new[] { "sleep", "0.04", "mousemove", "--window", id, (x0 + (x1 - x0) * k / 8).ToString(), (y0 + (y1 - y0) * k / 8).ToString() });
                    s.AddRange(new[] { "sleep", "0.4", "mouseup", "1" });
                }
                Tap(Hammer); Wait("0.5"); Tap("95", "478"); Wait("1.5");
                Tap(Rocket); Wait("0.5"); Tap("67", "245"); Wait("4.5");
                Drag(73, 780, 212, 380); Wait("2");
                Drag(270, 780, 446, 380); Wait("2.5");
                Tap(Swap); Wait("0.5"); Tap("212", "290"); Wait("0.5"); Tap("446", "290"); Wait("1");
                Xdotool.Run(s.ToArray());
            });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Hammer strikes", run.Output);
        Assert.Contains("RedFlag clear blocker", run.Output);
        Assert.Contains("Rocket passes over", run.Output);
        Assert.Contains("RedFlag tray move swap 2!", run.Output);
    }
}
