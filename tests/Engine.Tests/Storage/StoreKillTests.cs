/*
 * Proves durability with a real process kill: a probe program runs as a child process on the
 * test's folder and prints an index per line, and the test kills it after a set number of lines.
 * RunAndKill returns the last index seen, and the test keeps the highest over its rounds. The
 * store is then opened in this process, and each key from k0 up to that index must hold the value
 * ProbeValues gives for it. The probe must have exited before the folder is used again.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using CartonCafe.Engine.Storage;
using CartonCafe.StoreProbe;

namespace CartonCafe.Engine.Tests.Storage;

/// <summary>A write that returned survives the process being killed right after.</summary>
public sealed class StoreKillTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The path is read from metadata in the test assembly; Single throws if the "StoreProbe" entry
    /// is missing or present twice.
    /// </summary>
    private static string ProbePath =>
        typeof(StoreKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "StoreProbe").Value!;

    [Theory]
    [InlineData(1, 300)]
    [InlineData(3, 150)]
    public async Task Every_key_printed_before_the_kill_is_in_the_store(int rounds, int linesPerRound)
    {
        // One time limit shared by the rounds together, so a probe that hangs ends the test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        Assert.True(File.Exists(ProbePath), $"the probe is not built at {ProbePath}");

        var lastPrinted = -1;
        for (var round = 0; round < rounds; round++)
        {
            // Each round reopens the store the previous round's kill left behind.
            var last = await RunAndKill(linesPerRound, timeout.Token);
            // Each round counts from 0 again, so a later round may end lower than an earlier one;
            // the maximum keeps the earlier keys under test.
            lastPrinted = Math.Max(lastPrinted, last);
        }

        // Looked at before the final open, so such an entry can only stem from the probe's runs.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*.corrupt-*"));
        using var store = new SqlitePreferenceStore(_dir[SqlitePreferenceStore.FileName], ProbeValues.ApplicationId);
        Assert.Equal(0, store.SkippedRows);
        for (var i = 0; i <= lastPrinted; i++)
        {
            var key = "k" + i;
            Assert.True(store.HasKey(key), $"{key} was printed but is missing");
            switch (ProbeValues.For(i))
            {
                // The default n ^ 1 differs from n in its lowest bit (6 gives 7), so a value that
                // is not found cannot pass as the right one. The float case uses -f to the same
                // end.
                case int n: Assert.Equal(n, store.GetInt(key, n ^ 1)); break;
                case float f: Assert.Equal(f, store.GetFloat(key, -f)); break;
                case string s: Assert.Equal(s, store.GetString(key)); break;
            }
        }
    }

    /// <summary>Runs the probe until it has printed <paramref name="lines"/> indexes, kills it; returns the last index printed.</summary>
    private async Task<int> RunAndKill(int lines, CancellationToken token)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        psi.ArgumentList.Add(ProbePath);
        psi.ArgumentList.Add(_dir.Path);

        using var probe = Process.Start(psi)!;
        // Read in the background while stdout is being read: a full stderr pipe would otherwise
        // block the probe. The text is needed only for the failure message.
        var stderr = probe.StandardError.ReadToEndAsync(token);
        var last = -1;
        try
        {
            while (last + 1 < lines)
            {
                var line = await probe.StandardOutput.ReadLineAsync(token);
                if (line is null)
                {
                    // A null line means the output was closed without a kill; ExitCode can be read
                    // only once the process has exited.
                    await probe.WaitForExitAsync(token);
                    Assert.Fail($"the probe stopped after {last + 1} lines (exit {probe.ExitCode}): {await stderr}");
                }
                var index = int.Parse(line, CultureInfo.InvariantCulture);
                // With last at -1 the first line must be 0, then 1, and so on; a gap would leave
                // keys that were never promised.
                Assert.Equal(last + 1, index);
                last = index;
            }
        }
        finally
        {
            // In a finally block, so that a failed assertion or a timeout does not leave the probe
            // running. Waiting for the exit keeps two processes from having the store open at
            // once.
            probe.Kill(entireProcessTree: true);
            await probe.WaitForExitAsync(token);
        }
        // Lines it printed between our last read and the kill count too.
        string? more;
        // The kill may cut the final line short. After 151, a torn "15" still parses, but it is
        // not 152 and so is not counted.
        while ((more = await probe.StandardOutput.ReadLineAsync(token)) is not null)
            if (int.TryParse(more, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index == last + 1)
                last = index;
        return last;
    }

    /// <summary>
    /// Prefers the host named by the environment, then this process if it is itself dotnet, and
    /// last the bare name, which the system looks up on its search path.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}
