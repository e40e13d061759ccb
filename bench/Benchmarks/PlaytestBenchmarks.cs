using BenchmarkDotNet.Attributes;
using CartonCafe.Engine;
using CartonCafe.Playtest;

namespace CartonCafe.Benchmarks;

/// <summary>
/// The playtest bot on one core: one seeded play of a level (the scene built, played to its end with the bot's
/// choices, and torn down), and one play of every level in a row, which is what a sweep does 200 times. The target
/// is at least 100 plays a second on one core: under 10 ms a play on average, so under 800 ms for the 80 levels.
/// </summary>
[MemoryDiagnoser]
public class PlaytestBenchmarks
{
    [Params(1, 40, 80)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The game's diagnostic lines would be written to the console on every sort.
        Log.RemoveConsole();
        Log.MinimumLevel = LogLevel.Warning;
    }

    /// <summary>One play of <see cref="Level"/>, always with the same seed, so every call plays the same game.</summary>
    [Benchmark]
    public PlayResult OnePlay() => LevelPlayer.Play(Level, Sweep.SeedOf(1, Level, 0));
}

/// <summary>Every shipped level played once, with the seeds of a sweep's first run.</summary>
[MemoryDiagnoser]
public class PlaytestSweepBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        Log.MinimumLevel = LogLevel.Warning;
    }

    [Benchmark(OperationsPerInvoke = 80)]
    public int EveryLevelOnce()
    {
        var wins = 0;
        for (var level = 1; level <= 80; level++)
            if (LevelPlayer.Play(level, Sweep.SeedOf(1, level, 0)).Won) wins++;
        return wins;
    }
}
