/*
 * Turns the command line into one set of soak options, plays the soak and reports the outcome as
 * text and an exit code. Main quiets the log and hands the console's writers to Run, whose action
 * checks the options, calls SoakRunner, then Print and, for a memory run, PrintMemory. The summary
 * goes to the output writer; refused options, notes, progress and the trace go to the error
 * writer, so the two can be redirected apart.
 */
using System.CommandLine;
using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;

namespace CartonCafe.Soak;

/// <summary>
/// The soak's command line: seeded random play over the whole game with its invariants checked after every frame
/// (<c>--frames N --seed N</c>), or an hour of play with the memory sampled through it (<c>--memory --minutes 60</c>).
/// </summary>
public static class Program
{
    /// <summary>
    /// Exit codes beside 0 for a pass: Broken covers both a failed check and memory that was not
    /// judged flat, UsageError an option value refused before any frame is played.
    /// </summary>
    public const int Broken = 1, UsageError = 2;

    /// <summary>
    /// Minutes of simulated play before the memory run's start figure is taken: the code is compiled by then, and the
    /// pictures painted on first use (the wheel, the chests, the shop's art) are painted.
    /// </summary>
    public const double WarmUpMinutes = 10;

    /// <summary>
    /// The level the memory run's player stands at unless --level says otherwise: a returning player with every lobby
    /// feature open, so that the warm-up meets every screen of an hour's play.
    /// </summary>
    public const int MemoryRunLevel = 16;

    public static int Main(string[] args)
    {
        // Standard output carries the summary only; the game's diagnostic lines would drown it and slow the run.
        Log.RemoveConsole();
        Log.MinimumLevel = LogLevel.Warning;
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var frames = new Option<long>("--frames") { Description = "Frames of 1/60 s to play (1000000 is the long run).", DefaultValueFactory = _ => 20_000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the hand, the game's random generator and the clock's start.", DefaultValueFactory = _ => 1 };
        var memory = new Option<bool>("--memory") { Description = "The memory run: sample the managed heap and the resident size through the play, and judge their flatness." };
        var minutes = new Option<double>("--minutes") { Description = "With --memory: minutes of simulated play (60 frames a second)." , DefaultValueFactory = _ => 60 };
        var level = new Option<int?>("--level") { Description = "Start as a returning player at this level (default: a new install, from the first launch)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder of the store (default: a fresh temporary folder, deleted afterwards)." };
        var quiet = new Option<bool>("--quiet") { Description = "No progress lines on standard error." };
        var trace = new Option<bool>("--trace") { Description = "Write every scene change, dialog opening and level outcome to standard error as it happens." };
        var root = new RootCommand("Carton Cafe soak: seeded random play over every scene and dialog, invariants checked after every frame.")
        {
            frames, seed, memory, minutes, level, dataDir, quiet, trace,
        };
        // Nothing is played here: the action runs when the parsed command line is invoked, and the
        // number it returns becomes Run's result.
        root.SetAction(r =>
        {
            var isMemory = r.GetValue(memory);
            // A minute is 60 s of 60 frames, so --minutes 60 gives 216000 frames. A memory run
            // takes its length from --minutes alone and ignores --frames.
            var n = isMemory ? (long)Math.Round(r.GetValue(minutes) * 3600) : r.GetValue(frames);
            if (n < 1) { error.WriteLine(isMemory ? "--minutes must give at least one frame" : "--frames must be at least 1"); return UsageError; }
            // With 10 minutes of warm-up the least is 20. At a sample a minute that leaves about
            // ten to judge; MemoryVerdict calls a series with fewer than four not flat.
            if (isMemory && r.GetValue(minutes) < 2 * WarmUpMinutes)
            {
                error.WriteLine($"--minutes must be at least {2 * WarmUpMinutes} for a memory run: {WarmUpMinutes} of warm-up and as many to judge");
                return UsageError;
            }
            // An omitted --level is null, which does not match the pattern, so only a given number
            // below 1 is refused.
            if (r.GetValue(level) is < 1) { error.WriteLine("--level must be at least 1"); return UsageError; }
            if (global::Main.Scripts.Shell.BuildInfo.IsUnoptimised)
                error.WriteLine("note: the game is a Debug build here, which plays several times slower; add -c Release to dotnet run for full speed");
            // A given --level wins. Without one, a memory run starts at MemoryRunLevel only when
            // no --data-dir is named; otherwise StartLevel stays null. Sampling every 3600 frames
            // is once a minute of play, and 0 is passed for an ordinary run.
            var options = new SoakOptions
            {
                Frames = n,
                Seed = r.GetValue(seed),
                DataDir = r.GetValue(dataDir),
                StartLevel = r.GetValue(level) ?? (isMemory && r.GetValue(dataDir) is null ? MemoryRunLevel : null),
                SampleEvery = isMemory ? 3600 : 0,
                Progress = r.GetValue(quiet) ? null : error,
                ProgressEvery = isMemory ? 36_000 : 100_000,
                Trace = r.GetValue(trace) ? error : null,
            };
            if (isMemory) options.Progress?.WriteLine($"memory run: {n} frames ({n / 3600.0:0.#} minutes of play), a sample every minute");
            var result = SoakRunner.Run(options);
            Print(result, output);
            var exit = result.Passed ? 0 : Broken;
            if (isMemory)
            {
                // The samples are printed and judged even when the run broke, but the verdicts can
                // only turn a pass into Broken, never the reverse.
                var verdicts = PrintMemory(result, output);
                if (result.Passed && !verdicts.All(v => v.Flat)) exit = Broken;
            }
            return exit;
        });
        return root.Parse(args).Invoke();
    }

    public static void Print(SoakResult r, TextWriter o)
    {
        // Taking a FormattableString delays the formatting until the invariant culture is applied,
        // so decimals keep their point on any machine. A plain interpolated string would follow
        // the current culture.
        string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
        if (r.Problem is not null)
        {
            o.WriteLine(F($"BROKEN at frame {r.ProblemFrame}, seed {r.Seed}: {r.Problem}"));
            o.WriteLine("  the hand's last gestures: " + string.Join("; ", r.LastGestures));
        }
        // Hours of simulated play, not of waiting: 1000000 frames of 1/60 s are 4.63 hours, while
        // the seconds after them are the time the run took.
        o.WriteLine(F($"frames: {r.Frames} ({r.Frames * SoakRunner.FrameSeconds / 3600.0:0.00} hours of play) in {r.Elapsed.TotalSeconds:0.0} s, seed {r.Seed}"));
        // The start is worked out again from the seed. The end can lie days beyond the hours
        // played, because the hand jumps the clock forward.
        o.WriteLine(F($"clock at the end: {r.ClockAtEnd:yyyy-MM-dd HH:mm} UTC (from {SoakRunner.StartUtc(r.Seed):yyyy-MM-dd HH:mm})"));
        o.WriteLine(F($"launches: {r.Launches}"));
        o.WriteLine("scenes visited: " + string.Join(", ", r.Scenes.OrderByDescending(s => s.Value).Select(s => F($"{s.Key} ({s.Value} frames)"))));
        o.WriteLine(F($"dialogs opened: {r.Dialogs.Values.Sum()}"));
        // Ties in the count are ordered by name, so equal results print in the same order.
        foreach (var (kind, count) in r.Dialogs.OrderByDescending(d => d.Value).ThenBy(d => d.Key, StringComparer.Ordinal))
            o.WriteLine(F($"  {kind,-24} {count,8}"));
        // The match is by type name, so the keys of Dialogs must be the same short names that
        // DialogKinds yields.
        var never = DialogKinds().Where(k => !r.Dialogs.ContainsKey(k)).ToList();
        o.WriteLine("dialogs never opened: " + (never.Count == 0 ? "none" : string.Join(", ", never)));
        o.WriteLine(F($"levels: {r.LevelsStarted} started, {r.LevelsWon} won, {r.LevelsStuck} stuck, {r.LevelsLeft} left unfinished; highest level {r.HighestLevel}"));
        o.WriteLine(F($"cups: {r.CupsDealt} dealt, {r.CupsGone} gone with their trays"));
        o.WriteLine("gestures: " + string.Join(", ", r.Gestures.OrderByDescending(g => g.Value).Select(g => F($"{g.Key} {g.Value}"))));
        o.WriteLine(F($"failures: {r.Failures}"));
        o.WriteLine(F($"peak managed memory: {MemoryVerdict.Mb(r.PeakManagedBytes)}"));
    }

    public static IReadOnlyList<MemoryVerdict> PrintMemory(SoakResult r, TextWriter o)
    {
        string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
        o.WriteLine("memory samples (minute: managed after a full collection, resident):");
        // Thins the table to the first sample, every fifth and the last: of 12 samples, those at
        // indexes 0, 4, 9 and 11.
        foreach (var s in r.Samples.Where((s, i) => i % 5 == 4 || i == 0 || i == r.Samples.Count - 1))
            o.WriteLine(F($"  {s.Minutes,5:0}: {MemoryVerdict.Mb(s.ManagedBytes),9}  {MemoryVerdict.Mb(s.ResidentBytes),9}  ({s.Holding})"));
        // Both series are judged on all samples, not just the printed ones, with the default
        // margin, the larger of 5% of the start and 2 MB: a start of 100 MB allows 5 MB, one of 20
        // MB allows 2 MB.
        var verdicts = new[]
        {
            MemoryVerdict.Of("managed heap", r.Samples.Select(s => (s.Minutes, s.ManagedBytes)).ToList(), WarmUpMinutes),
            MemoryVerdict.Of("resident size", r.Samples.Select(s => (s.Minutes, s.ResidentBytes)).ToList(), WarmUpMinutes),
        };
        // Only a rise needs its sign added, since a fall brings its own minus. With too few
        // samples the figures are all zero and the reason in brackets says so.
        foreach (var v in verdicts)
            o.WriteLine(F($"{v.Name}: start {MemoryVerdict.Mb(v.Start)} (after {WarmUpMinutes:0} minutes), peak {MemoryVerdict.Mb(v.Peak)}, end {MemoryVerdict.Mb(v.End)}, last half {(v.LastHalfRise >= 0 ? "+" : "")}{MemoryVerdict.Mb((long)v.LastHalfRise)}: {(v.Flat ? "FLAT" : "GROWING")} ({v.Why})"));
        return verdicts;
    }

    /// <summary>Every kind of dialog the game can open.</summary>
    public static IEnumerable<string> DialogKinds() =>
        typeof(UIDialog).Assembly.GetTypes()
            .Where(t => typeof(UIDialog).IsAssignableFrom(t) && !t.IsAbstract && t != typeof(UIDialog))
            .Select(t => t.Name).OrderBy(n => n, StringComparer.Ordinal);
}
