using System.Diagnostics;
using System.Globalization;
using CartonCafe.Engine;
using CartonCafe.Engine.Storage;
using Libs.Scripts.Dialog;
using Main.Scripts.Manager;
using Main.Scripts.Shell;
using Main.Scripts.Utils;

namespace CartonCafe.Soak;

/// <summary>How a soak runs.</summary>
public sealed record SoakOptions
{
    /// <summary>Frames of 1/60 s to play.</summary>
    public long Frames { get; init; } = 10_000;

    /// <summary>Seeds the hand, the game's random generator and the clock's starting moment.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// The level a returning player stands at when the soak starts (the first launch's tutorial is behind them); null
    /// starts from an empty store, as a new install does. A store already in <see cref="DataDir"/> is left as it is.
    /// </summary>
    public int? StartLevel { get; init; }

    /// <summary>The folder of the store; a fresh temporary one (deleted afterwards) when null.</summary>
    public string? DataDir { get; init; }

    /// <summary>Frames between two memory samples (each after a full collection); 0 takes none.</summary>
    public int SampleEvery { get; init; }

    /// <summary>Chance, for each gesture, that the game is closed and started again on the same store.</summary>
    public double RelaunchChance { get; init; } = 0.0005;

    /// <summary>Where a line of progress goes every <see cref="ProgressEvery"/> frames; nowhere when null.</summary>
    public TextWriter? Progress { get; init; }

    public long ProgressEvery { get; init; } = 100_000;

    /// <summary>Called after every frame has been checked, with the host and the frame's number (a way to look closer at a seed).</summary>
    public Action<EngineHost, long>? AfterFrame { get; init; }

    /// <summary>Where every scene change, dialog opening and level outcome is written as it happens; nowhere when null.</summary>
    public TextWriter? Trace { get; init; }
}

/// <summary>One memory sample: the managed heap after a full collection and the process's resident size.</summary>
public readonly record struct MemorySample(long Frame, long ManagedBytes, long ResidentBytes)
{
    /// <summary>What the game held when the sample was taken: live components, running tweens, pending delayed calls, stored keys.</summary>
    public string Holding { get; init; } = "";

    public double Minutes => Frame * SoakRunner.FrameSeconds / 60.0;
}

/// <summary>What a soak saw.</summary>
public sealed class SoakResult
{
    public long Frames { get; set; }
    public int Seed { get; init; }

    /// <summary>What broke, or null when every frame held.</summary>
    public string? Problem { get; set; }

    /// <summary>The frame after which <see cref="Problem"/> was seen.</summary>
    public long ProblemFrame { get; set; } = -1;

    public int Failures { get; set; }
    public int Launches { get; set; }
    public int LevelsStarted { get; set; }
    public int LevelsWon { get; set; }
    public int LevelsStuck { get; set; }

    /// <summary>Levels whose scene went (left for the lobby, restarted, the game closed) before they were won.</summary>
    public int LevelsLeft { get; set; }
    public int HighestLevel { get; set; }
    public int CupsDealt { get; set; }
    public int CupsGone { get; set; }
    public long PeakManagedBytes { get; set; }
    public TimeSpan Elapsed { get; set; }
    public DateTime ClockAtEnd { get; set; }

    /// <summary>Frames spent in each scene.</summary>
    public Dictionary<string, long> Scenes { get; } = new(StringComparer.Ordinal);

    /// <summary>Dialogs opened, by kind.</summary>
    public Dictionary<string, int> Dialogs { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, long> Gestures { get; } = new(StringComparer.Ordinal);
    public List<MemorySample> Samples { get; } = new();

    /// <summary>The hand's last gestures before <see cref="Problem"/>, with the frames they began at.</summary>
    public List<string> LastGestures { get; } = new();

    public bool Passed => Problem is null;
}

/// <summary>
/// Runs the game headless from its start-up scene on a real store file, with <see cref="SoakHand"/> playing and
/// <see cref="SoakChecks"/> checked after every frame. Everything the game reads of time is the run's own: frames of
/// a fixed length, the window's real clock moved with them, and the calendar clock (UTC and a local zone two hours
/// ahead) fixed at a seeded moment, moved with the frames and by the hand's jumps.
/// </summary>
public static class SoakRunner
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The local zone of the run: two hours ahead of UTC, so local and UTC days differ for two hours a day.</summary>
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Cafe+2", TimeSpan.FromHours(2), "Cafe+2", "Cafe+2");

    /// <summary>The calendar moment a seed starts at: a spring morning, moved on by the seed in minutes.</summary>
    public static DateTime StartUtc(int seed) =>
        new DateTime(2026, 3, 2, 7, 0, 0, DateTimeKind.Utc).AddMinutes((seed & 0x7fffffff) % 100_000);

    public static SoakResult Run(SoakOptions options)
    {
        var result = new SoakResult { Seed = options.Seed };
        var ownDir = options.DataDir is null;
        var dir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "cc-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (options.StartLevel is { } startLevel && !File.Exists(Path.Combine(dir, SqlitePreferenceStore.FileName)))
        {
            using var store = PreferenceStores.Open(dir, GameIdentity.STORE_APPLICATION_ID);
            store.SetInt(KeyGame.LEVEL_KEY, startLevel);
            store.SetInt(KeyGame.FIRST_TIME_KEY, 0);
        }
        var watch = Stopwatch.StartNew();
        var hand = new SoakHand(options.Seed) { RelaunchChance = options.RelaunchChance };
        var dialogsNow = new HashSet<UIDialog>(ReferenceEqualityComparer.Instance);
        var dialogsBefore = new HashSet<UIDialog>(ReferenceEqualityComparer.Instance);
        var levels = new LevelWatch();
        string? lastScene = null;
        using var clock = GameClock.Freeze(StartUtc(options.Seed), Zone);
        EngineHost? host = null;
        var checks = new SoakChecks(Path.Combine(dir, SqlitePreferenceStore.FileName));
        try
        {
            host = Launch(dir, options.Seed, result);
            var window = (HeadlessWindow)host.Window;
            var pointer = (ScriptedInput)host.InputSource;
            for (long frame = 1; frame <= options.Frames; frame++)
            {
                var step = hand.Next(host, frame);
                if (step.Relaunch)
                {
                    // Closed as a phone closes it: no shutdown step, the store already holds everything.
                    checks.CloseReader();
                    checks.ForgetTrays();
                    hand.Forget();
                    levels.Forget(result);
                    dialogsBefore.Clear();
                    result.Failures += host.FailureCount;
                    host.Dispose();
                    host = null;
                    host = Launch(dir, unchecked(options.Seed + result.Launches), result);
                    window = (HeadlessWindow)host.Window;
                    pointer = (ScriptedInput)host.InputSource;
                }
                Apply(step, window, pointer);
                window.Now += FrameSeconds;
                GameClock.Advance(TimeSpan.FromSeconds(FrameSeconds));
                host.Frame(FrameSeconds);
                result.Frames = frame;

                var scene = host.Scenes.ActiveSceneName ?? "(none)";
                if (options.Trace is { } trace && scene != lastScene)
                    trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame}: scene {scene}, level {GameAssets.For(host).userData.level.Value}, lives {GameAssets.For(host).userData.HeartCount.Value}"));
                lastScene = scene;
                result.Scenes[scene] = result.Scenes.GetValueOrDefault(scene) + 1;
                dialogsNow.Clear();
                foreach (var d in GameObject.FindObjectsOfType<UIDialog>())
                {
                    dialogsNow.Add(d);
                    if (!dialogsBefore.Contains(d))
                    {
                        var kind = d.GetType().Name;
                        result.Dialogs[kind] = result.Dialogs.GetValueOrDefault(kind) + 1;
                        options.Trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame}: {kind} opens"));
                    }
                }
                (dialogsBefore, dialogsNow) = (dialogsNow, dialogsBefore);
                levels.Watch(result, options.Trace, frame);

                if (checks.Check(host, frame) is { } problem)
                {
                    result.Problem = problem;
                    result.ProblemFrame = frame;
                    result.LastGestures.AddRange(hand.Recent);
                    break;
                }
                options.AfterFrame?.Invoke(host, frame);
                if (frame % 600 == 0) result.PeakManagedBytes = Math.Max(result.PeakManagedBytes, GC.GetTotalMemory(false));
                if (options.SampleEvery > 0 && frame % options.SampleEvery == 0)
                {
                    dialogsNow.Clear();
                    result.Samples.Add(Sample(frame) with
                    {
                        Holding = string.Create(CultureInfo.InvariantCulture,
                            $"{host.ComponentCount} components, {host.Tweens.ActiveCount} tweens, {host.Scheduler.PendingCount} delayed calls, {checks.StoredKeyCount()} stored keys, {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):0.0} MB committed by the collector"),
                    });
                    result.PeakManagedBytes = Math.Max(result.PeakManagedBytes, result.Samples[^1].ManagedBytes);
                }
                if (options.Progress is { } progress && frame % options.ProgressEvery == 0)
                    progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"frame {frame}: {scene}, level {GameAssets.For(host).userData.level.Value}, {result.Dialogs.Values.Sum()} dialogs, {watch.Elapsed.TotalSeconds:0} s"));
            }
            result.HighestLevel = Math.Max(result.HighestLevel, GameAssets.For(host).userData.level.Value);
            result.Failures += host.FailureCount;
        }
        finally
        {
            result.ClockAtEnd = GameClock.UtcNow;
            checks.Dispose();
            host?.Dispose();
            result.CupsDealt = checks.CupsDealt;
            result.CupsGone = checks.CupsGone;
            foreach (var (k, v) in hand.Gestures) result.Gestures[k] = v;
            result.Elapsed = watch.Elapsed;
            if (ownDir)
            {
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        result.PeakManagedBytes = Math.Max(result.PeakManagedBytes, GC.GetTotalMemory(false));
        return result;
    }

    /// <summary>Starts the game as its executable does: the store file in the folder, then the start-up scene.</summary>
    private static EngineHost Launch(string dir, int seed, SoakResult result)
    {
        result.Launches++;
        var store = PreferenceStores.Open(dir, GameIdentity.STORE_APPLICATION_ID);
        var host = new EngineHost(new HostOptions { Seed = seed, Preferences = store, Window = new HeadlessWindow() });
        SceneCatalog.RegisterAll(host);
        _ = ADBridge.instance;
        host.Scenes.LoadScene(SceneCatalog.First);
        return host;
    }

    private static void Apply(in HandStep step, HeadlessWindow window, ScriptedInput pointer)
    {
        if (step.At is { } at) pointer.PointerPosition = at;
        if (step.Down is { } down) pointer.PrimaryDown = down;
        if (step.Wheel != 0f) pointer.WheelNextFrame = step.Wheel;
        if (step.Cancel)
        {
            pointer.CancelNextFrame = true;
            pointer.PrimaryDown = false;
        }
        if (step.Focus is { } focus) window.IsFocused = focus;
        if (step.Jump > TimeSpan.Zero) GameClock.Advance(step.Jump);
    }

    /// <summary>The managed heap after a full, compacting collection, and the resident size from /proc/self/status.</summary>
    public static MemorySample Sample(long frame)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return new MemorySample(frame, GC.GetTotalMemory(false), ResidentBytes());
    }

    /// <summary>VmRSS of this process in bytes, or 0 where /proc is not there.</summary>
    public static long ResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmRSS:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return kb * 1024;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>Counts the levels started, won and stuck: each level scene once, by its own controller.</summary>
    private sealed class LevelWatch
    {
        private GameManager? _level;
        private bool _won, _stuck, _started;

        public void Forget(SoakResult result) => Leave(result);

        private void Leave(SoakResult result)
        {
            if (_level is not null && _started && !_won) result.LevelsLeft++;
            _level = null;
            _started = false;
        }

        public void Watch(SoakResult result, TextWriter? trace, long frame)
        {
            var scene = GameObject.FindObjectOfType<LevelSceneObjects>();
            if (scene is null)
            {
                // Held no longer than the level's scene lives, so that a sample of memory never counts it.
                Leave(result);
                return;
            }
            var manager = scene.gameManager;
            if (!ReferenceEquals(manager, _level))
            {
                Leave(result);
                _level = manager;
                _won = _stuck = _started = false;
            }
            if (!_started && manager.State == GameState.InGame)
            {
                _started = true;
                result.LevelsStarted++;
                trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame}: level {manager.currentLevel} starts"));
                result.HighestLevel = Math.Max(result.HighestLevel, manager.currentLevel);
            }
            if (!_won && manager.State == GameState.WinGame)
            {
                _won = true;
                result.LevelsWon++;
                trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame}: level {manager.currentLevel} won"));
            }
            if (!_stuck && scene.result.IsLoseShown)
            {
                _stuck = true;
                result.LevelsStuck++;
                trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame}: level {manager.currentLevel} stuck"));
            }
        }
    }
}
