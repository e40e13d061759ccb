using System.Diagnostics;
using System.Reflection.PortableExecutable;
using System.Text;

namespace CartonCafe.Window.Tests;

/// <summary>
/// The build handed out to players, made once for these tests the way the README makes it (a self-contained linux-x64
/// publish) into a folder whose name has a space in it, with its own intermediate files away from the worktree's.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    public static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(5);

    private readonly TempFolder _temp = new();

    public PublishedBuild()
    {
        Folder = _temp.File("Carton Cafe");
        var args = new[]
        {
            "publish", Path.Combine(Repository.Root, "src", "Game"), "-c", "Release", "-r", "linux-x64",
            "--artifacts-path", _temp.File("artifacts"), "-o", Folder, "-nodeReuse:false", "--disable-build-servers", "-m:2",
        };
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet) { WorkingDirectory = _temp.Path };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The test run's own build settings are not the publish's.
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)
                                                             || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(name);
        Publish = Programs.Run(psi, PublishTimeout);
    }

    /// <summary>The published folder (its path has a space in it).</summary>
    public string Folder { get; }

    public ProgramRun Publish { get; }

    public string File(string relative) => Path.Combine(Folder, relative);

    /// <summary>A fresh folder for one test's data and working directory.</summary>
    public string NewFolder(string name)
    {
        var path = _temp.File(name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(path);
        return path;
    }

    public void Dispose() => _temp.Dispose();
}

[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PublishedBuildTests : IClassFixture<PublishedBuild>
{
    private readonly PublishedBuild _build;

    public PublishedBuildTests(PublishedBuild build)
    {
        _build = build;
        Assert.True(build.Publish.ExitCode == 0, build.Publish.ToString());
    }

    public static TheoryData<string> Carried => new()
    {
        "CartonCafe", "CartonCafe.dll", "libraylib.so", "libe_sqlite3.so", "libcoreclr.so", "settings.json",
        "resources/GameService.json", "resources/fonts/Quicksand-Bold.ttf", "resources/SavedLevel/1.json", "resources/SavedLevel/80.json",
        "carton-cafe.desktop", "carton-cafe.png", "install-desktop-entry.sh",
    };

    [Theory]
    [MemberData(nameof(Carried))]
    public void The_folder_carries_what_the_game_needs(string file)
    {
        Assert.True(System.IO.File.Exists(_build.File(file)), $"{file} is missing from the published folder");
    }

    [Fact]
    public void The_folder_carries_every_level_and_its_own_runtime()
    {
        var levels = Path.Combine(Repository.Root, "src", "Game", "resources", "SavedLevel");
        var shipped = Directory.GetFiles(_build.File("resources/SavedLevel")).Select(Path.GetFileName).Order();
        Assert.Equal(Directory.GetFiles(levels).Select(Path.GetFileName).Order(), shipped);
        // Self-contained: the runtime configuration names the runtime it carries, not one to look for on the machine.
        Assert.Contains("includedFrameworks", System.IO.File.ReadAllText(_build.File("CartonCafe.runtimeconfig.json")));
        // English only: no folders of translated library messages beside the game's resources.
        Assert.Equal(new[] { "resources" }, Directory.GetDirectories(_build.Folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("CartonCafe.dll")]
    [InlineData("CartonCafe.Engine.dll")]
    [InlineData("CartonCafe.Engine.Raylib.dll")]
    public void The_games_code_is_compiled_ahead_of_time(string assembly)
    {
        using var pe = new PEReader(System.IO.File.OpenRead(_build.File(assembly)));
        // A ReadyToRun image points its CLI header at the native code's header.
        Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{assembly} is not ReadyToRun");
    }

    [Theory]
    [InlineData("CartonCafe")]
    [InlineData("install-desktop-entry.sh")]
    public void The_programs_can_be_run(string file)
    {
        Assert.True((System.IO.File.GetUnixFileMode(_build.File(file)) & UnixFileMode.UserExecute) != 0, $"{file} is not executable");
    }

    [Fact]
    public void It_runs_from_another_folder_without_a_dotnet_on_the_machine()
    {
        var data = _build.NewFolder("data");
        var run = RunPublished(_build.File("CartonCafe"), new[] { "--headless", "--frames", "60", "--data-dir", data }, _build.NewFolder("elsewhere"));

        Assert.True(run.ExitCode == 0, run.ToString());
        // The levels, settings and fonts beside the executable were found: the first launch opened its level.
        Assert.Contains("Start-up: MainGame is loaded", run.Output);
        Assert.DoesNotContain("[Error]", run.Output);
        Assert.True(System.IO.File.Exists(Path.Combine(data, "prefs.db")));
    }

    [DisplayFact]
    public void Its_window_shows_the_game()
    {
        var shot = Path.Combine(_build.NewFolder("shots"), "published.png");
        var run = RunPublished(_build.File("CartonCafe"),
            new[] { "--frames", "200", "--seed", "1", "--screenshot", shot, "--data-dir", _build.NewFolder("data") }, _build.NewFolder("elsewhere"));

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = Png.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.Pixels.Distinct().Count() > 1000, "the window looks blank");
    }

    [WindowIconFact]
    public void Its_window_carries_the_games_icon()
    {
        var psi = PublishedStart(_build.File("CartonCafe"), new[] { "--frames", "400", "--data-dir", _build.NewFolder("data") }, _build.NewFolder("elsewhere"));
        string icon;
        using (var game = Process.Start(psi)!)
        {
            try
            {
                var id = Xdotool.Run("search", "--sync", "--onlyvisible", "--name", "^Carton Cafe$").Trim().Split('\n')[0];
                icon = Programs.Run(new ProcessStartInfo("xprop") { ArgumentList = { "-id", id, "-notype", "32c", "_NET_WM_ICON" } }, TimeSpan.FromSeconds(30)).Output;
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }

        // _NET_WM_ICON holds each picture as its width, its height, then its pixels as ARGB words.
        var numbers = icon[(icon.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(long.Parse).ToArray();
        var sizes = new List<(long, long)>();
        for (var at = 0; at + 2 <= numbers.Length;)
        {
            var (w, h) = (numbers[at], numbers[at + 1]);
            var pixels = numbers.AsSpan((int)(at + 2), (int)(w * h));
            Assert.Equal(0, pixels[0] >> 24);                              // a clear rounded corner
            Assert.Equal(0xFF, pixels[(int)(h / 2 * w + w / 2)] >> 24 & 0xFF); // an opaque middle
            sizes.Add((w, h));
            at += 2 + (int)(w * h);
        }
        Assert.Equal(new[] { (32L, 32L), (64L, 64L) }, sizes);
    }

    [Fact]
    public void The_desktop_entry_installs_pointing_at_this_folder_and_starts_the_game()
    {
        var home = _build.NewFolder("home");
        var apps = Path.Combine(home, "share", "applications");
        var install = new ProcessStartInfo(_build.File("install-desktop-entry.sh")) { WorkingDirectory = home };
        install.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
        for (var i = 0; i < 2; i++) // installing again over an installed entry
        {
            var run = Programs.Run(install, TimeSpan.FromSeconds(30));
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        // The entry, and nothing half written beside it (a desktop database's cache may be there too).
        Assert.Contains("carton-cafe.desktop", Directory.GetFiles(apps).Select(Path.GetFileName));
        Assert.DoesNotContain(Directory.GetFiles(apps), f => f.EndsWith(".partial", StringComparison.Ordinal));
        var lines = System.IO.File.ReadAllLines(Path.Combine(apps, "carton-cafe.desktop"));
        var template = System.IO.File.ReadAllLines(_build.File("carton-cafe.desktop"));
        Assert.Equal(template.Where(l => !l.StartsWith("Exec=") && !l.StartsWith("Icon=")), lines.Where(l => !l.StartsWith("Exec=") && !l.StartsWith("Icon=")));
        Assert.Equal($"Icon={_build.File("carton-cafe.png")}", lines.Single(l => l.StartsWith("Icon=")));
        // The folder's name has a space: Exec quotes the program's path so that it stays one argument.
        var exec = lines.Single(l => l.StartsWith("Exec="))["Exec=".Length..];
        Assert.Equal($"\"{_build.File("CartonCafe")}\"", exec);

        // Where the desktop's own checker is installed, it reads the entry as the menus will.
        if (Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => System.IO.File.Exists(Path.Combine(d, "desktop-file-validate"))) == true)
        {
            var check = Programs.Run(new ProcessStartInfo("desktop-file-validate") { ArgumentList = { Path.Combine(apps, "carton-cafe.desktop") } },
                TimeSpan.FromSeconds(30));
            Assert.True(check.ExitCode == 0 && check.Output.Trim().Length == 0, check.ToString());
        }

        var started = RunPublished(exec.Trim('"'), new[] { "--headless", "--frames", "2", "--data-dir", _build.NewFolder("data") }, home);
        Assert.True(started.ExitCode == 0, started.ToString());
    }

    /// <summary>Starts a program of the published folder as a player's desktop would: no .NET on the path, no DOTNET_ROOT.</summary>
    private static ProcessStartInfo PublishedStart(string program, IEnumerable<string> args, string workingDirectory)
    {
        var psi = new ProcessStartInfo(program) { WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase)).ToList())
            psi.Environment.Remove(name);
        psi.Environment["PATH"] = "/usr/bin:/bin";
        psi.Environment["CARTON_CAFE_ADS"] = "off";
        return psi;
    }

    private static ProgramRun RunPublished(string program, IEnumerable<string> args, string workingDirectory) =>
        Programs.Run(PublishedStart(program, args, workingDirectory), GameProcess.Timeout);
}

/// <summary>A test that reads the game window's properties: skipped, saying why, without a display, xdotool or xprop.</summary>
public sealed class WindowIconFactAttribute : FactAttribute
{
    public WindowIconFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is not set); run the tests under xvfb-run -a to include the window tests";
        else if (Xdotool.Missing is { } why)
            Skip = why;
        else if (Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => System.IO.File.Exists(Path.Combine(d, "xprop"))) != true)
            Skip = "xprop is not installed (apt-get install x11-utils), so the window's icon cannot be read";
    }
}

/// <summary>What a program left behind.</summary>
public sealed record ProgramRun(string Command, int ExitCode, string Output, string Error)
{
    public override string ToString() => $"{Command}: exit {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}";
}

public static class Programs
{
    /// <summary>Runs a program to its end, its output captured; killed (and reported) past <paramref name="timeout"/>.</summary>
    public static ProgramRun Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        psi.UseShellExecute = false;
        var command = $"{psi.FileName} {string.Join(' ', psi.ArgumentList)}";
        using var process = new Process { StartInfo = psi };
        var output = new StringBuilder();
        var error = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"{command} did not end within {timeout.TotalSeconds} s and was killed.\n{output}\n{error}");
        }
        process.WaitForExit();
        lock (output) lock (error) return new ProgramRun(command, process.ExitCode, output.ToString(), error.ToString());
    }
}

/// <summary>The repository this test assembly was built from.</summary>
public static class Repository
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !System.IO.File.Exists(Path.Combine(dir.FullName, "CartonCafe.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException($"No CartonCafe.sln above {AppContext.BaseDirectory}");
        }
    }
}
