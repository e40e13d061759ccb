namespace CartonCafe.Playtest;

/// <summary>The runs of one level summed up.</summary>
public sealed record LevelSummary(int Level, int Stages, int Runs, int Wins, double MedianDropsToWin, double MedianTraysPacked, string? Error)
{
    public double WinRate => Runs == 0 ? 0 : Wins / (double)Runs;
    public bool Impossible => Wins == 0;

    /// <summary>Boosters applied a play, on average (plays with the player's boosters).</summary>
    public double BoostersPerPlay { get; init; }

    /// <summary>The median of the coins the players had on arriving at the level (plays with the player's boosters).</summary>
    public double MedianCoinsOnArrival { get; init; }
}

/// <summary>A level's win rate without boosters and with the player's boosters, side by side.</summary>
public sealed record LevelComparison(LevelSummary Without, LevelSummary With)
{
    public int Level => Without.Level;
}

/// <summary>
/// Plays levels many times. Run r of level L is seeded with seed + r + 1000 L, so one level's runs do not depend on
/// which other levels are in the sweep, nor on the number of threads.
/// </summary>
public static class Sweep
{
    public static int SeedOf(int seed, int level, int run) => unchecked(seed + run + 1000 * level);

    public static LevelSummary PlayLevel(int level, int runs, int seed, string? resourceRoot = null)
    {
        var results = new List<PlayResult>(runs);
        for (var r = 0; r < runs; r++) results.Add(LevelPlayer.Play(level, SeedOf(seed, level, r), resourceRoot));
        return Summarize(level, results);
    }

    /// <summary>The first of up to <paramref name="maxRuns"/> seeded runs of a level that wins, or null when none does.</summary>
    public static PlayResult? FirstWin(int level, int maxRuns, int seed, string? resourceRoot = null)
    {
        for (var r = 0; r < maxRuns; r++)
        {
            var result = LevelPlayer.Play(level, SeedOf(seed, level, r), resourceRoot);
            if (result.Error is not null) return result;
            if (result.Won) return result;
        }
        return null;
    }

    public static LevelSummary Summarize(int level, IReadOnlyList<PlayResult> results)
    {
        var wins = results.Where(r => r.Won).ToList();
        return new LevelSummary(level, results.Count > 0 ? results.Max(r => r.Stages) : 0, results.Count, wins.Count,
            Median(wins.Select(r => (double)r.Drops)), Median(results.Select(r => (double)r.TraysPacked)),
            results.FirstOrDefault(r => r.Error is not null).Error)
        {
            BoostersPerPlay = results.Count == 0 ? 0 : results.Average(r => (double)r.BoostersUsed),
            MedianCoinsOnArrival = Median(results.Select(r => (double)r.CoinsOnArrival)),
        };
    }

    /// <summary>
    /// Plays the levels with the player's boosters. Run r is one player, who starts as a fresh install (one of each
    /// booster, no coins) and plays every level of <paramref name="levels"/> once, in order, with the seed that run r
    /// of that level has without boosters; the player keeps what is left of the boosters and coins, and the coins of
    /// every level won, from one level to the next. A lost level is not played again: the player goes on with what
    /// is left. The players are shared out over <paramref name="jobs"/> threads, one whole player at a time.
    /// </summary>
    public static IReadOnlyList<LevelSummary> RunWithBoosters(IReadOnlyList<int> levels, int runs, int seed, int jobs,
        string? resourceRoot = null, Purse[]? purses = null)
    {
        var results = new PlayResult[levels.Count * runs];
        purses ??= new Purse[runs];
        var next = -1;
        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(jobs, runs))).Select(_ => new Thread(() =>
        {
            int r;
            while ((r = Interlocked.Increment(ref next)) < runs)
            {
                var purse = purses[r] ??= Purse.Fresh();
                for (var k = 0; k < levels.Count; k++)
                    results[k * runs + r] = LevelPlayer.Play(levels[k], SeedOf(seed, levels[k], r), resourceRoot, purse);
            }
        }, 16 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return levels.Select((level, k) => Summarize(level, results.AsSpan(k * runs, runs).ToArray())).ToList();
    }

    /// <summary>
    /// Plays every level of <paramref name="levels"/> <paramref name="runs"/> times on <paramref name="jobs"/> threads,
    /// each play with a host of its own; the plays are shared out one at a time, so one long level does not hold up
    /// the rest.
    /// </summary>
    public static IReadOnlyList<LevelSummary> Run(IReadOnlyList<int> levels, int runs, int seed, int jobs, string? resourceRoot = null)
    {
        var results = new PlayResult[levels.Count * runs];
        var next = -1;
        var threads = Enumerable.Range(0, Math.Max(1, Math.Min(jobs, results.Length))).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < results.Length)
                results[i] = LevelPlayer.Play(levels[i / runs], SeedOf(seed, levels[i / runs], i % runs), resourceRoot);
        }, 16 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return levels.Select((level, k) => Summarize(level, results.AsSpan(k * runs, runs).ToArray())).ToList();
    }

    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
