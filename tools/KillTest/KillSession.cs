using System.Diagnostics;
using System.Globalization;
using CartonCafe.Engine.Storage;

namespace CartonCafe.KillTest;

/// <summary>How a kill test runs.</summary>
public sealed record KillOptions
{
    public int Kills { get; init; } = 500;
    public int Seed { get; init; } = 1;

    /// <summary>Games played and killed at once, each on a data folder of its own.</summary>
    public int Jobs { get; init; } = 4;

    /// <summary>A folder starts over as a new player's every this many kills (so first launches are killed too).</summary>
    public int FreshEvery { get; init; } = 25;

    /// <summary>The latest moment of a kill at any time, in milliseconds after the game started.</summary>
    public int LatestMs { get; init; } = 6000;

    /// <summary>The game's CartonCafe.dll.</summary>
    public required string GameDll { get; init; }

    /// <summary>Where the data folders and journals go.</summary>
    public required string WorkDir { get; init; }
}

/// <summary>
/// When a kill comes: at a time after the start, or as soon as the journal shows the n-th line starting with
/// <see cref="Line"/> (the n-th stored write started, the n-th scene opened), or at the latest time if it never does.
/// </summary>
public readonly record struct KillMoment(string Kind, int Milliseconds, int Count, string Line)
{
    public static KillMoment Draw(Random random, int latestMs) => random.Next(5) switch
    {
        0 => new KillMoment("start-up", random.Next(50, 1500), 0, ""),
        1 => new KillMoment("write", latestMs * 2, random.Next(1, 9), "w "),
        2 => new KillMoment("scene", latestMs * 2, random.Next(1, 4), "n scene "),
        _ => new KillMoment("time", random.Next(0, latestMs + 1), 0, ""),
    };
}

/// <summary>What one kill found.</summary>
public sealed record KillResult(int Index, KillMoment Moment, long KilledAtMs, string Phase, bool WriteInFlight, int Acknowledged,
    int KeysChecked, int IntegrityChecks, IReadOnlyList<string> Breaches, bool FreshPlayer);

/// <summary>
/// Starts the built game headless playing by itself (--autoplay) with a write journal, SIGKILLs it at a drawn moment,
/// and checks what it left: the store and the analytics log pass SQLite's integrity check, no store was found broken
/// and moved aside, and every key holds its last acknowledged value or one written after it. Each data folder goes
/// on from one kill to the next, as a player's would; after the last kill the game must start on it once more.
/// </summary>
public sealed class KillSession
{
    private static readonly string[] StoreFiles = { SqlitePreferenceStore.FileName, "analytics.db" };

    private readonly KillOptions _options;
    private readonly TextWriter _progress;

    public KillSession(KillOptions options, TextWriter progress)
    {
        _options = options;
        _progress = progress;
    }

    public List<KillResult> Results { get; } = new();

    /// <summary>Breaches of the reopening after the last kill.</summary>
    public List<string> FinalBreaches { get; } = new();

    public int Reopened { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    public void Run(CancellationToken token = default)
    {
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(_options.WorkDir);
        var jobs = Math.Max(1, Math.Min(_options.Jobs, _options.Kills));
        var workers = Enumerable.Range(0, jobs).Select(w => Task.Run(() => Worker(w, jobs, token), token)).ToArray();
        Task.WaitAll(workers, token);
        Elapsed = clock.Elapsed;
    }

    private void Worker(int worker, int jobs, CancellationToken token)
    {
        var folder = Path.Combine(_options.WorkDir, "player-" + worker.ToString(CultureInfo.InvariantCulture));
        var data = Path.Combine(folder, "data");
        // The journals go beside the data folder, which the game makes itself (or not, when it is killed first).
        Directory.CreateDirectory(folder);
        var before = new Dictionary<string, string>(StringComparer.Ordinal);
        var round = 0;
        for (var i = worker; i < _options.Kills; i += jobs, round++)
        {
            token.ThrowIfCancellationRequested();
            var fresh = round % Math.Max(1, _options.FreshEvery) == 0;
            if (fresh)
            {
                if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                before.Clear();
            }
            var result = KillOnce(i, folder, data, before, fresh, out var after);
            before = after;
            lock (Results)
            {
                Results.Add(result);
                _progress.WriteLine(Describe(result));
            }
        }
        var last = Reopen(data);
        lock (Results)
        {
            Reopened++;
            FinalBreaches.AddRange(last.Select(b => $"player {worker} after the last kill: {b}"));
        }
    }

    private KillResult KillOnce(int index, string folder, string data, Dictionary<string, string> before, bool fresh,
        out Dictionary<string, string> after)
    {
        var random = new Random(HashCode.Combine(_options.Seed, index, 0x4B111));
        var moment = KillMoment.Draw(random, _options.LatestMs);
        var journalPath = Path.Combine(folder, "journal-" + index.ToString(CultureInfo.InvariantCulture) + ".txt");
        if (File.Exists(journalPath)) File.Delete(journalPath);
        var breaches = new List<string>();

        using var game = Start("--headless", "--frames", "100000000", "--autoplay",
            "--seed", random.Next().ToString(CultureInfo.InvariantCulture), "--data-dir", data, "--journal", journalPath, "--log-level", "warning");
        var stderr = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) if (stderr.Length < 8000) stderr.AppendLine(e.Data); };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        var started = Stopwatch.StartNew();
        var exitedByItself = false;
        while (true)
        {
            if (game.HasExited)
            {
                exitedByItself = true;
                break;
            }
            var elapsed = started.ElapsedMilliseconds;
            if (elapsed >= moment.Milliseconds) break;
            if (moment.Count > 0 && Lines(journalPath, moment.Line) >= moment.Count) break;
            Thread.Sleep(1);
        }
        long killedAt = started.ElapsedMilliseconds;
        if (!exitedByItself)
        {
            try { game.Kill(); } // SIGKILL
            catch (InvalidOperationException) { exitedByItself = true; }
        }
        game.WaitForExit();
        if (exitedByItself)
            lock (stderr) breaches.Add($"the game stopped by itself after {killedAt} ms (exit {game.ExitCode}): {stderr.ToString().Trim()}");

        var journal = Journal.Parse(ReadShared(journalPath));
        foreach (var line in journal.Unreadable) breaches.Add($"the journal has a line of no known kind: {line}");
        if (journal.Store == "memory") breaches.Add("the game kept its store in memory: the store file did not open");

        foreach (var aside in Directory.Exists(data) ? Directory.GetFileSystemEntries(data, "*.corrupt-*") : Array.Empty<string>())
            breaches.Add($"the game found a broken store and moved it aside as {Path.GetFileName(aside)}");

        // The check reads copies: the files stay exactly as the kill left them for the next run to open.
        var checkDir = Path.Combine(folder, "check");
        var integrity = 0;
        after = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in StoreFiles)
        {
            var copy = CopyStore(data, name, checkDir);
            if (copy is null) continue;
            integrity++;
            var verdict = StoreFileCheck.Integrity(copy);
            if (verdict != "ok") breaches.Add($"{name} fails its integrity check: {verdict}");
            else if (name == SqlitePreferenceStore.FileName) after = StoreFileCheck.PreferenceValues(copy);
        }
        if (integrity == 0 && journal.DurableCount > 0) breaches.Add("no store file is left, though writes were acknowledged");
        breaches.AddRange(Ledger.Check(before, journal, after));
        if (Directory.Exists(checkDir)) Directory.Delete(checkDir, recursive: true);
        if (breaches.Count == 0) File.Delete(journalPath); // kept only when it explains a breach

        return new KillResult(index, moment, killedAt, journal.Phase, journal.WriteInFlight, journal.DurableCount,
            Math.Max(after.Count, before.Count), integrity, breaches, fresh);
    }

    /// <summary>The game starts once more on the folder, plays a few frames and exits cleanly, with its store as it was.</summary>
    private List<string> Reopen(string data)
    {
        var breaches = new List<string>();
        using var game = Start("--headless", "--frames", "30", "--data-dir", data, "--log-level", "warning");
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        if (!game.WaitForExit(60_000))
        {
            game.Kill();
            breaches.Add("the game did not finish 30 frames within a minute");
        }
        game.WaitForExit();
        if (game.ExitCode != 0) breaches.Add($"the game exited with {game.ExitCode}: {error.Result.Trim()}");
        foreach (var aside in Directory.GetFileSystemEntries(data, "*.corrupt-*"))
            breaches.Add($"the game found a broken store and moved it aside as {Path.GetFileName(aside)}");
        return breaches;
    }

    private Process Start(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(_options.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("CARTON_CAFE_DATA_DIR");
        var process = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        process.StandardInput.Close();
        return process;
    }

    /// <summary>Copies a store file and its write-ahead journal (not its shared-memory index, which a reader rebuilds).</summary>
    private static string? CopyStore(string data, string name, string checkDir)
    {
        var file = Path.Combine(data, name);
        if (!File.Exists(file)) return null;
        Directory.CreateDirectory(checkDir);
        var copy = Path.Combine(checkDir, name);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(copy + suffix)) File.Delete(copy + suffix);
        File.Copy(file, copy);
        if (File.Exists(file + "-wal")) File.Copy(file + "-wal", copy + "-wal");
        return copy;
    }

    /// <summary>Lines of the journal that start with <paramref name="start"/>.</summary>
    private static int Lines(string journal, string start)
    {
        var text = ReadShared(journal);
        var count = 0;
        for (var at = 0; at < text.Length;)
        {
            if (string.CompareOrdinal(text, at, start, 0, start.Length) == 0) count++;
            var end = text.IndexOf('\n', at);
            if (end < 0) break;
            at = end + 1;
        }
        return count;
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public static string Describe(KillResult r) => string.Create(CultureInfo.InvariantCulture,
        $"kill {r.Index + 1,4}: {r.Moment.Kind,-8} at {r.KilledAtMs,5} ms, {r.Phase}{(r.WriteInFlight ? ", in a write" : "")}, " +
        $"{r.Acknowledged} acknowledged, {(r.Breaches.Count == 0 ? "ok" : "BREACH: " + string.Join(" | ", r.Breaches))}");
}
