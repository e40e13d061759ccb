using System.Diagnostics;
using System.Text;

namespace CartonCafe.Window.Tests;

/// <summary>What a run of the game executable left behind.</summary>
public sealed record GameRun(int ExitCode, string Output, string Error)
{
    public override string ToString() => $"exit {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}";
}

/// <summary>Starts the built game executable (CartonCafe.dll of the same configuration) and waits for it.</summary>
public static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>The exit code reported for a game ended by the test once its steps were done.</summary>
    public const int Ended = -1;

    /// <summary>src/Game/bin/&lt;Configuration&gt;/&lt;tfm&gt;/CartonCafe.dll, found from where this test assembly was built.</summary>
    public static string GameDll
    {
        get
        {
            var tfmDir = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
            var configuration = tfmDir.Parent?.Name ?? "Debug";
            var root = tfmDir;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "CartonCafe.sln"))) root = root.Parent;
            if (root is null) throw new InvalidOperationException($"No CartonCafe.sln above {tfmDir.FullName}");
            var dll = Path.Combine(root.FullName, "src", "Game", "bin", configuration, tfmDir.Name, "CartonCafe.dll");
            if (!File.Exists(dll)) throw new FileNotFoundException("The game is not built", dll);
            return dll;
        }
    }

    /// <param name="withoutDisplay">Runs the game as if on a machine with no display at all.</param>
    /// <param name="whileRunning">Runs once the process has started (drives its window from outside).</param>
    /// <param name="environment">Variables set for the game, over those of the test run.</param>
    /// <param name="endWhenDone">
    /// Ends the game once <paramref name="whileRunning"/> has returned, instead of waiting for it to exit (a run driven
    /// from outside whose length cannot be told in frames); the exit code is then <see cref="Ended"/>.
    /// </param>
    public static GameRun Run(IEnumerable<string> args, bool withoutDisplay = false, Action? whileRunning = null,
        IReadOnlyDictionary<string, string>? environment = null, bool endWhenDone = false)
    {
        using var process = new Process { StartInfo = StartInfo(args, withoutDisplay, environment) };
        var output = new StringBuilder();
        var error = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        whileRunning?.Invoke();
        if (endWhenDone && !process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) lock (error) return new GameRun(Ended, output.ToString(), error.ToString());
        }
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"The game did not exit within {Timeout.TotalSeconds} s and was killed.\n{output}\n{error}");
        }
        process.WaitForExit(); // drains the output readers
        lock (output) lock (error) return new GameRun(process.ExitCode, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Starts the game and returns once it has written a line of its standard output containing
    /// <paramref name="ready"/>; the caller ends it.
    /// </summary>
    public static Process StartUntil(IEnumerable<string> args, string ready, bool withoutDisplay = false)
    {
        var process = new Process { StartInfo = StartInfo(args, withoutDisplay) };
        var seen = new ManualResetEventSlim();
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains(ready, StringComparison.Ordinal)) seen.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!seen.Wait(Timeout) || process.HasExited)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) throw new TimeoutException($"The game did not write \"{ready}\" within {Timeout.TotalSeconds} s.\n{output}");
        }
        return process;
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, bool withoutDisplay,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("CARTON_CAFE_DATA_DIR");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return psi;
    }
}

/// <summary>A folder under the temp folder that is removed after the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "carton-cafe-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
