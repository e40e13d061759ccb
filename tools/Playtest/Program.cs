/*
 * Turns the command line into one sweep over the chosen levels, or two when boosters are compared,
 * and reports the results. Main quietens the log and hands the console's writers to Run, which
 * checks the option values, plays, prints the table and totals, and then writes the optional CSV
 * and chart. Results go to the output writer, while notes and problems go to the error writer. The
 * exit code is 2 for a rejected value, 1 when a file can't be written and 0 otherwise, even if
 * some levels reported errors.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using CartonCafe.Engine;

namespace CartonCafe.Playtest;

/// <summary>The playtest bot's command line: plays levels many times and reports how often each is won.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Standard output carries the table only; the game's diagnostic lines would drown it and slow the runs.
        Log.RemoveConsole();
        Log.MinimumLevel = LogLevel.Warning;
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Each option object is also the key by which the action below reads its value, so an
        // option has to be both listed in the root command and read there.
        var levels = new Option<string>("--levels") { Description = "Levels to play: 7, 1-80 or 1-10,15.", DefaultValueFactory = _ => "1-80" };
        var runs = new Option<int>("--runs") { Description = "Seeded runs of each level.", DefaultValueFactory = _ => 200 };
        var seed = new Option<int>("--seed") { Description = "Seed of the sweep; the same seed plays the same games.", DefaultValueFactory = _ => 1 };
        var jobs = new Option<int>("--jobs") { Description = "Threads playing at once (each play on one thread, with a host of its own).", DefaultValueFactory = _ => 1 };
        var csv = new Option<string?>("--csv") { Description = "Also write the table as CSV to this file." };
        var plot = new Option<string?>("--plot") { Description = "Also draw the win rate by level into this PNG file." };
        var resources = new Option<string?>("--resources") { Description = "Resources folder holding SavedLevel/ (default: the build's own)." };
        var step = new Option<float>("--step") { Description = "Seconds of game time a step while the board settles.", DefaultValueFactory = _ => LevelPlayer.DefaultStep };
        var boosters = new Option<bool>("--boosters")
        {
            Description = "Also play every level with a player's boosters (a fresh install's, and what the coins of the levels won buy), used when stuck, and compare.",
        };
        var root = new RootCommand("Carton Cafe playtest bot: plays levels headless with the game's own rules.")
        {
            levels, runs, seed, jobs, csv, plot, resources, step, boosters,
        };
        root.SetAction(r =>
        {
            // All values are checked before the first play, so a mistake in any of them costs no
            // playing time.
            if (!TryParseLevels(r.GetValue(levels)!, out var list, out var problem))
            {
                error.WriteLine($"--levels: {problem}");
                return 2;
            }
            var n = r.GetValue(runs);
            var j = r.GetValue(jobs);
            if (n < 1) { error.WriteLine("--runs must be at least 1"); return 2; }
            if (j < 1) { error.WriteLine("--jobs must be at least 1"); return 2; }
            var st = r.GetValue(step);
            // Written as a negated range so that NaN, which fails every comparison, is rejected
            // too.
            if (!(st > 0f && st <= 2f)) { error.WriteLine("--step must be above 0 and at most 2 seconds"); return 2; }
            // This setting belongs to the LevelPlayer type, not to one sweep, so it is set before
            // any play starts and both sweeps share it.
            LevelPlayer.StepSeconds = st;
            var res = r.GetValue(resources);
            if (res is not null && !Directory.Exists(Path.Combine(res, "SavedLevel")))
            {
                error.WriteLine($"--resources: no SavedLevel folder in {res}");
                return 2;
            }
            // Sent to the error writer so that redirected output holds only the results.
            if (global::Main.Scripts.Shell.BuildInfo.IsUnoptimised)
                error.WriteLine("note: the game is a Debug build here, which plays several times slower; add -c Release to dotnet run for full speed");
            var clock = Stopwatch.StartNew();
            var table = Sweep.Run(list, n, r.GetValue(seed), j, res);
            IReadOnlyList<LevelComparison>? compared = null;
            Purse[]? purses = null;
            if (r.GetValue(boosters))
            {
                // One purse for each run: the sweep with boosters receives the array and the
                // summary reads it afterwards.
                purses = new Purse[n];
                var with = Sweep.RunWithBoosters(list, n, r.GetValue(seed), j, res, purses);
                // Zip pairs by position, so both sweeps have to return their levels in the same
                // order.
                compared = table.Zip(with, (a, b) => new LevelComparison(a, b)).ToList();
            }
            var seconds = clock.Elapsed.TotalSeconds;
            if (compared is null) Print(table, output);
            else
            {
                Print(compared, output);
                PrintBoosterSummary(compared, purses!, output);
            }
            // Both sweeps count, as the clock covers both: 80 levels with 200 runs in each sweep
            // make 32,000 plays.
            var plays = table.Sum(t => t.Runs) + (compared?.Sum(t => t.With.Runs) ?? 0);
            // The tiny minimum avoids dividing by zero. The thread count is capped by the plays,
            // so 3 plays with --jobs 8 are reported as 3 threads.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"plays a second: {plays / Math.Max(seconds, 1e-9):0.0} on {Math.Min(j, plays)} thread{(Math.Min(j, plays) == 1 ? "" : "s")}"));
            // These counts come from the sweep without boosters alone; only the seconds include
            // the second sweep.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"levels: {table.Count}, impossible: {table.Count(t => t.Impossible)}, runs: {table.Sum(t => t.Runs)}, seconds: {seconds:0.0}"));
            // Files come after the printed table, so a failed write doesn't lose the results. The
            // CSV goes first, and if it fails the chart isn't attempted.
            try
            {
                if (r.GetValue(csv) is { } csvPath) File.WriteAllText(csvPath, compared is null ? Csv(table) : Csv(compared));
                if (r.GetValue(plot) is { } pngPath)
                    File.WriteAllBytes(pngPath, (compared is null ? WinRatePlot.Draw(table) : WinRatePlot.Draw(compared)).EncodePng());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"could not write the output: {e.Message}");
                return 1;
            }
            foreach (var t in table.Where(t => t.Error is not null)) error.WriteLine($"level {t.Level}: {t.Error}");
            foreach (var t in compared?.Where(t => t.With.Error is not null) ?? Enumerable.Empty<LevelComparison>())
                error.WriteLine($"level {t.Level} with boosters: {t.With.Error}");
            return 0;
        });
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Keeps the order given and drops repeats: "3,1-4" gives 3, 1, 2, 4. On false, problem holds
    /// the text to show and levels may already hold the parts read before the bad one.
    /// </summary>
    public static bool TryParseLevels(string text, out List<int> levels, out string problem)
    {
        levels = new List<int>();
        problem = "";
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var dash = part.IndexOf('-');
            int from, to;
            if (dash < 0)
            {
                // NumberStyles.None takes digits only, so signs and inner spaces fail. "-5" has
                // its dash at index 0 and is refused as a range with an empty start.
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out from)) { problem = $"'{part}' is not a level number"; return false; }
                to = from;
            }
            else if (!int.TryParse(part[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out from)
                || !int.TryParse(part[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out to) || to < from)
            {
                problem = $"'{part}' is not a range like 1-80";
                return false;
            }
            // Checking the start is enough, because the end is never below it.
            if (from < 1) { problem = "levels start at 1"; return false; }
            for (var l = from; l <= to; l++) if (!levels.Contains(l)) levels.Add(l);
        }
        // Reached with an empty list when the text is blank or only commas, since empty parts are
        // removed by the split.
        if (levels.Count == 0) { problem = "no level given"; return false; }
        return true;
    }

    /// <summary>
    /// The field widths match the header words, with the percent sign taking the last place of "win
    /// rate"; change a heading and its width together.
    /// </summary>
    public static void Print(IEnumerable<LevelSummary> table, TextWriter output)
    {
        output.WriteLine("level  stages  win rate  median drops to win  median trays packed");
        foreach (var t in table)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.Level,5}  {t.Stages,6}  {t.WinRate * 100,7:0.0}%  {Num(t.MedianDropsToWin),19}  {Num(t.MedianTraysPacked),19}"));
    }

    /// <summary>
    /// The first five columns repeat the plain table's layout, filled from the sweep without
    /// boosters.
    /// </summary>
    public static void Print(IEnumerable<LevelComparison> table, TextWriter output)
    {
        output.WriteLine("level  stages  win rate  median drops to win  median trays packed  with boosters  boosters a play  median coins on arrival");
        foreach (var t in table)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.Level,5}  {t.Without.Stages,6}  {t.Without.WinRate * 100,7:0.0}%  {Num(t.Without.MedianDropsToWin),19}  {Num(t.Without.MedianTraysPacked),19}  {t.With.WinRate * 100,12:0.0}%  {t.With.BoostersPerPlay,15:0.00}  {Num(t.With.MedianCoinsOnArrival),23}"));
    }

    /// <summary>The sweep with boosters in a few lines: the mean win rates, and what the players used, bought, earned and kept.</summary>
    public static void PrintBoosterSummary(IReadOnlyList<LevelComparison> table, IReadOnlyList<Purse> purses, TextWriter output)
    {
        // A name's position is used as the index into Used and Bought, so those arrays have to
        // follow the enum's value order.
        var names = Enum.GetNames<Main.Scripts.Scriptables.BoosterType>();
        var players = Math.Max(1, purses.Count);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mean win rate: {table.Average(t => t.Without.WinRate) * 100:0.0}% without boosters, {table.Average(t => t.With.WinRate) * 100:0.0}% with them"));
        output.WriteLine("boosters a player used over the levels (of them bought): " + string.Join(", ", names.Select((name, i) =>
            string.Create(CultureInfo.InvariantCulture, $"{name} {purses.Average(p => (double)p.Used[i]):0.0} ({purses.Average(p => (double)p.Bought[i]):0.0})"))));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"coins a player earned: {purses.Sum(p => (double)p.CoinsEarned) / players:0}, spent on boosters: {purses.Sum(p => (double)p.CoinsSpent) / players:0}, kept: {purses.Sum(p => (double)p.Coins) / players:0}"));
    }

    /// <summary>
    /// Rates are fractions here, 0.500 where the printed table shows 50.0%. The values follow the
    /// header by position, so a new column has to be added to both.
    /// </summary>
    public static string Csv(IEnumerable<LevelComparison> table)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("level,stages,runs,wins,win_rate,median_drops_to_win,median_trays_packed,wins_with_boosters,win_rate_with_boosters,boosters_per_play,median_coins_on_arrival");
        foreach (var t in table)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.Level},{t.Without.Stages},{t.Without.Runs},{t.Without.Wins},{t.Without.WinRate:0.000},{Num(t.Without.MedianDropsToWin)},{Num(t.Without.MedianTraysPacked)},{t.With.Wins},{t.With.WinRate:0.000},{t.With.BoostersPerPlay:0.00},{Num(t.With.MedianCoinsOnArrival)}"));
        return w.ToString();
    }

    /// <summary>
    /// Needs no quoting: the cells are numbers in invariant format, with a point for decimals, or a
    /// dash for a missing median.
    /// </summary>
    public static string Csv(IEnumerable<LevelSummary> table)
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine("level,stages,runs,wins,win_rate,median_drops_to_win,median_trays_packed");
        foreach (var t in table)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{t.Level},{t.Stages},{t.Runs},{t.Wins},{t.WinRate:0.000},{Num(t.MedianDropsToWin)},{Num(t.MedianTraysPacked)}"));
        return w.ToString();
    }

    /// <summary>
    /// NaN marks a median that doesn't exist and prints as a dash; 12 prints as "12" and 12.5 as
    /// "12.5".
    /// </summary>
    private static string Num(double v) => double.IsNaN(v) ? "-" : v.ToString("0.#", CultureInfo.InvariantCulture);
}
