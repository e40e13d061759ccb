/*
 * Runs a kill test from the command line and turns its results into a printed report and an exit
 * code. Run reads the options, settles which CartonCafe.dll to kill (the one named, or the one
 * GameBuild works out from this tool's own build folder), and hands them to a KillSession as
 * KillOptions. Figures.Of reads the session's results, so it comes after the session's Run has
 * returned. Its breach count decides the ending: 0 for none, 1 for at least one. Refused option
 * values or a missing game end with 2 before any kill.
 */
using System.CommandLine;
using System.Globalization;

namespace CartonCafe.KillTest;

/// <summary>
/// The kill test's command line: kills the game playing by itself many times at random moments and checks its store
/// after each kill; prints the figures, and exits 1 on any breach.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var kills = new Option<int>("--kills") { Description = "How many times the game is killed.", DefaultValueFactory = _ => 500 };
        var seed = new Option<int>("--seed") { Description = "Seed of the kill moments and of the games played.", DefaultValueFactory = _ => 1 };
        var jobs = new Option<int>("--jobs") { Description = "Games played and killed at once.", DefaultValueFactory = _ => 4 };
        var freshEvery = new Option<int>("--fresh-every") { Description = "A data folder starts over as a new player's every N kills.", DefaultValueFactory = _ => 25 };
        var latest = new Option<int>("--latest-ms") { Description = "Latest kill moment, in ms after the start.", DefaultValueFactory = _ => 6000 };
        var game = new Option<string?>("--game") { Description = "The game's CartonCafe.dll (default: the build of this configuration)." };
        var work = new Option<string?>("--work-dir") { Description = "Folder for the data folders and journals (default: a new temporary folder)." };
        var quiet = new Option<bool>("--quiet") { Description = "Print the figures only, not a line per kill." };
        var root = new RootCommand("Carton Cafe kill test: the game SIGKILLed at random moments while it plays by itself, its store checked after each kill.")
        {
            kills, seed, jobs, freshEvery, latest, game, work, quiet,
        };
        // The action runs only at Invoke below, once the arguments have been parsed; the number it
        // returns becomes the exit code.
        root.SetAction(r =>
        {
            // The options are plain whole numbers to the parser, so their ranges are checked here,
            // before the session exists. One message covers all four: --jobs 0 and --latest-ms 99
            // are refused alike.
            if (r.GetValue(kills) < 1 || r.GetValue(jobs) < 1 || r.GetValue(freshEvery) < 1 || r.GetValue(latest) < 100)
            {
                error.WriteLine("--kills, --jobs and --fresh-every must be at least 1, --latest-ms at least 100");
                return 2;
            }
            // A path given with --game wins over the search. Find returns null when no solution
            // folder is found, and either path may name a file that does not exist; both cases end
            // here, and the message adds the path only when there is one.
            var dll = r.GetValue(game) ?? GameBuild.Find();
            if (dll is null || !File.Exists(dll))
            {
                error.WriteLine($"the game is not built{(dll is null ? "" : " at " + dll)}; build the solution first or give --game");
                return 2;
            }
            // Eight hex digits of a new GUID keep the default folders of separate runs apart.
            var workDir = r.GetValue(work) ?? Path.Combine(Path.GetTempPath(), "carton-cafe-kill-" + Guid.NewGuid().ToString("N")[..8]);
            var options = new KillOptions
            {
                Kills = r.GetValue(kills), Seed = r.GetValue(seed), Jobs = r.GetValue(jobs), FreshEvery = r.GetValue(freshEvery),
                LatestMs = r.GetValue(latest), GameDll = dll, WorkDir = workDir,
            };
            output.WriteLine($"Kill test of {dll}: {options.Kills} kills, seed {options.Seed}, {options.Jobs} at a time, in {workDir}");
            // --quiet silences only what the session writes; the heading above and the figures
            // below still go to output.
            var session = new KillSession(options, r.GetValue(quiet) ? TextWriter.Null : output);
            session.Run();
            var figures = Figures.Of(session);
            output.Write(figures.Text);
            if (figures.Breaches == 0)
            {
                // An IOException while deleting is swallowed, so a file still in use does not turn
                // a passed test into a failed one.
                try { Directory.Delete(workDir, recursive: true); }
                catch (IOException) { }
                return 0;
            }
            output.WriteLine($"The journals of the kills with a breach are kept in {workDir}");
            return 1;
        });
        return root.Parse(args).Invoke();
    }
}

/// <summary>Finds src/Game/bin/&lt;configuration&gt;/&lt;tfm&gt;/CartonCafe.dll from where this tool was built.</summary>
public static class GameBuild
{
    /// <summary>
    /// Takes the configuration and the framework folder from the last two folders of this tool's
    /// path: from Release/X it gives src/Game/bin/Release/X/CartonCafe.dll under the solution
    /// folder. The path is only put together here; the caller checks that the file exists.
    /// </summary>
    public static string? Find()
    {
        var tfmDir = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configuration = tfmDir.Parent?.Name ?? "Debug";
        // Climbs until a folder holds CartonCafe.sln. Above the topmost folder Parent is null,
        // which ends the loop and makes the result null.
        var root = tfmDir;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "CartonCafe.sln"))) root = root.Parent;
        return root is null ? null : Path.Combine(root.FullName, "src", "Game", "bin", configuration, tfmDir.Name, "CartonCafe.dll");
    }
}

/// <summary>The figures of a kill test, as printed.</summary>
public sealed record Figures(string Text, int Breaches)
{
    public static Figures Of(KillSession session)
    {
        // Sorted by index so that the breach lines come in kill order, whatever order the session
        // holds the results in.
        var results = session.Results.OrderBy(r => r.Index).ToList();
        var w = new StringWriter(CultureInfo.InvariantCulture);
        // Counts breach entries, not kills: a kill with three entries adds three. The final
        // breaches are added too, so they alone are enough for exit code 1.
        var breaches = results.Sum(r => r.Breaches.Count) + session.FinalBreaches.Count;
        w.WriteLine($"Kills: {results.Count} in {session.Elapsed.TotalSeconds:0.0} s ({results.Count(r => r.FreshPlayer)} of them in a new player's first run)");
        w.WriteLine("Moments drawn: " + string.Join(", ", results.GroupBy(r => r.Moment.Kind).OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Count()}")));
        w.WriteLine("Moments hit: " + string.Join(", ", results.GroupBy(r => PhaseGroup(r.Phase)).OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}"))
                    + $"; {results.Count(r => r.WriteInFlight)} while a write was under way (started, its commit not yet reported)");
        // With no results there is no first or last time to index, so the line is left out.
        if (results.Count > 0)
        {
            // The median is the element at Count / 2, not an average: of four times, index 2 picks
            // the third, the upper of the middle two.
            var ms = results.Select(r => r.KilledAtMs).Order().ToList();
            w.WriteLine($"Kill times after start: min {ms[0]} ms, median {ms[ms.Count / 2]} ms, max {ms[^1]} ms");
        }
        // Failed integrity checks are recognised by the word "integrity" in a breach's text, so
        // rewording those breaches changes this figure: 10 checks and one such breach print 9 of
        // 10. The last figure counts each final breach as one failed start.
        w.WriteLine($"Checks passed: {results.Sum(r => r.IntegrityChecks) - results.Sum(r => r.Breaches.Count(b => b.Contains("integrity", StringComparison.Ordinal)))} of {results.Sum(r => r.IntegrityChecks)} integrity checks, "
                    + $"{results.Count(r => r.Breaches.Count == 0)} of {results.Count} kills with every key at its acknowledged value or later ({results.Sum(r => r.KeysChecked)} keys compared), "
                    + $"{session.Reopened - session.FinalBreaches.Count} of {session.Reopened} starts after the last kill");
        var longest = results.OrderByDescending(r => r.KilledAtMs).FirstOrDefault();
        // DefaultIfEmpty supplies a 0, because Max would throw on an empty sequence of numbers;
        // longest is null in the same case and its part is dropped.
        w.WriteLine($"Writes acknowledged: {results.Sum(r => r.Acknowledged)}, most in one run {results.Select(r => r.Acknowledged).DefaultIfEmpty().Max()}"
                    + (longest is null ? "" : $"; longest run {longest.KilledAtMs} ms ({longest.Acknowledged} acknowledged)"));
        w.WriteLine($"Breaches: {breaches}");
        // Index counts from 0, the printed kill number from 1.
        foreach (var r in results.Where(r => r.Breaches.Count > 0))
            foreach (var b in r.Breaches) w.WriteLine($"  kill {r.Index + 1}: {b}");
        foreach (var b in session.FinalBreaches) w.WriteLine("  " + b);
        return new Figures(w.ToString(), breaches);
    }

    /// <summary>"level 7" and "level 12" count as one moment, "level"; every dialog as "dialog".</summary>
    private static string PhaseGroup(string phase) =>
        phase.StartsWith("level ", StringComparison.Ordinal) && char.IsDigit(phase[^1]) ? "level"
        : phase.StartsWith("dialog ", StringComparison.Ordinal) ? "dialog"
        : phase;
}
