using System.Diagnostics;
using CartonCafe.Engine;
using CartonCafe.Engine.RaylibBackend;
using CartonCafe.Engine.Storage;
using Libs.Scripts;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.Shell;

/// <summary>Starts the game: builds the host on its backends, loads the first scene, runs the frame loop.</summary>
public static class GameLauncher
{
    private const float HeadlessFrame = 1f / 60f;

    public static int Run(LaunchOptions options) => Run(options, Console.Error);

    /// <param name="error">Where the launcher's own messages go (stderr).</param>
    public static int Run(LaunchOptions options, TextWriter error)
    {
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir, GameIdentity.App);
        }
        catch (DataFolderException e)
        {
            error.WriteLine($"{GameIdentity.COMMAND}: {e.Message}");
            return GameCommandLine.UsageError;
        }

        // The folder is this run's alone: a second copy on it would wait for the store's lock on every write and
        // then lose the write, so it stops here, before it writes anything.
        DataFolderLock? folderLock = null;
        string? lockProblem = null;
        try
        {
            folderLock = DataFolderLock.TryTake(dataDir);
            if (folderLock is null)
            {
                error.WriteLine($"{GameIdentity.NAME} is already running with the data folder {dataDir}; "
                                + "close it first, or give this one another folder with --data-dir");
                return GameCommandLine.UsageError;
            }
        }
        catch (DataFolderException e)
        {
            lockProblem = e.Message;
        }
        try
        {
            return RunOn(dataDir, lockProblem, options, error);
        }
        finally
        {
            folderLock?.Dispose();
        }
    }

    private static int RunOn(string dataDir, string? lockProblem, LaunchOptions options, TextWriter error)
    {
        // Checked before any frame runs: a screenshot that cannot be written is known at once, not at the end.
        if (options.Screenshot is { } shot && ScreenshotProblem(shot) is { } problem)
        {
            error.WriteLine($"{GameIdentity.COMMAND}: cannot save the screenshot to {shot}: {problem}");
            return GameCommandLine.UsageError;
        }
        if (options.SaveFrame is { } frameFile && ScreenshotProblem(frameFile) is { } frameProblem)
        {
            error.WriteLine($"{GameIdentity.COMMAND}: cannot save the frame to {frameFile}: {frameProblem}");
            return GameCommandLine.UsageError;
        }

        StoreWriteJournal? journal = null;
        if (options.Journal is { } journalPath)
        {
            try
            {
                journal = StoreWriteJournal.Create(journalPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"{GameIdentity.COMMAND}: cannot write the journal to {journalPath}: {e.Message}");
                return GameCommandLine.UsageError;
            }
        }
        using var journalScope = journal;

        // The stored records the profile reads at once are made ready to read on a worker, while the stores and the window open.
        ThreadPool.QueueUserWorkItem(static _ => PlayerPrefX.PrepareRecords(typeof(Main.Scripts.Scriptables.UserDailyMission), typeof(Main.Scripts.Scriptables.DailySavedData)));
        Font.Default = new Font("fonts/Quicksand-Bold.ttf");
        // The font's glyphs are rasterised on a worker while the stores and the window open; the first text uploads them.
        if (!options.Headless) FontRaster.Prepare(Path.Combine(ResourceLibrary.DefaultRoot, Font.Default.ResourcePath));
        var consoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = options.LogLevel;
        var logFile = FileLogSink.TryOpen(dataDir);
        if (logFile is not null)
        {
            logFile.MinimumLevel = options.LogLevel;
            Log.AddSink(logFile);
        }
        try
        {
            Log.Info($"{GameIdentity.NAME} starting; progress is kept in {dataDir}");
            StartupClock.Mark("options read, log open");
            Log.Debug($"Launched with {options}");
            if (lockProblem is not null) Log.Warning($"{lockProblem}; nothing stops a second copy of the game from using the folder too");
            // The stores open on a worker while the window opens (neither needs the other); the game takes them before
            // anything reads or writes progress. Both opens never throw: a broken file is moved aside, as on the main thread.
            var stores = Task.Run(() => (Preferences: PreferenceStores.Open(dataDir, GameIdentity.STORE_APPLICATION_ID),
                Analytics: AnalyticsStore.Open(dataDir)));
            try
            {
                IPreferenceStore TakeStores()
                {
                    var (preferences, analytics) = stores.GetAwaiter().GetResult();
                    AnalyticsServices.launchSink = analytics;
                    StartupClock.Mark("stores open");
                    if (journal is not null) Watch(preferences, journal);
                    return preferences;
                }
                return options.Headless ? RunHeadless(options, TakeStores(), journal, error) : RunWindowed(options, TakeStores, journal, error);
            }
            finally
            {
                stores.GetAwaiter().GetResult().Analytics?.Dispose();
            }
        }
        finally
        {
            AnalyticsServices.launchSink = null;
            if (logFile is not null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
            Log.ConsoleLevel = consoleLevel;
        }
    }

    /// <summary>
    /// Why a screenshot could not be written to <paramref name="path"/>, or null when it can: the missing folders
    /// are made (as saving would make them) and the file is opened for writing, without changing a file already there.
    /// </summary>
    internal static string? ScreenshotProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "it is a folder";
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>The journal's first note says where the run's store lives; the store tells it of every write from then on.</summary>
    private static void Watch(IPreferenceStore preferences, StoreWriteJournal journal)
    {
        if (preferences is SqlitePreferenceStore file)
        {
            journal.Note("store " + file.Path);
            file.WriteListener = journal;
        }
        else journal.Note("store memory");
    }

    /// <summary>Every scene the host opens gets a note in the journal.</summary>
    private static void NoteScenes(EngineHost host, StoreWriteJournal? journal)
    {
        if (journal is not null) host.Scenes.SceneLoaded += scene => journal.Note("scene " + scene.Name);
    }

    private static int RunHeadless(LaunchOptions options, IPreferenceStore preferences, StoreWriteJournal? journal, TextWriter error)
    {
        var window = new HeadlessWindow();
        using var host = new EngineHost(new HostOptions
        {
            Window = window,
            Preferences = preferences,
            Seed = options.Seed,
        });
        NoteScenes(host, journal);
        StartFirstScene(host, options);
        var player = options.Autoplay ? new Autoplay(host, options.Seed ?? Environment.TickCount, journal is null ? null : journal.Note) : null;
        var frames = options.Frames ?? 1;
        for (var i = 0; i < frames && !host.QuitRequested; i++)
        {
            player?.BeforeFrame();
            window.Now += HeadlessFrame;
            host.Frame(HeadlessFrame);
        }
        return Outcome(host, options, error);
    }

    private static int RunWindowed(LaunchOptions options, Func<IPreferenceStore> takeStores, StoreWriteJournal? journal, TextWriter error)
    {
        DesktopBackends backends;
        try
        {
            // The icon is painted while the window opens, which takes longer.
            var icons = Task.Run(GameIcon.ForWindow);
            var settings = options.WindowSize is var (w, h)
                ? new WindowSettings { Title = GameIdentity.NAME, Width = w, Height = h }
                : new WindowSettings { Title = GameIdentity.NAME };
            backends = DesktopBackends.Create(settings);
            StartupClock.Mark("window, renderer and sound open");
            backends.Window.SetIcons(icons.GetAwaiter().GetResult());
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            error.WriteLine($"{GameIdentity.COMMAND}: {e.Message}. (--headless --frames N runs without one.)");
            takeStores().Dispose();
            return 1;
        }
        var preferences = takeStores();

        using var host = new EngineHost(backends.ToHostOptions(preferences, options.Seed));
        NoteScenes(host, journal);
        // The clips and the code that the first minutes of play run for the first time are made while the first
        // frames are drawn, so that they cost no frame of their own in the middle of play. They start once the first
        // frame is on the screen: before it, they would only compete with it.
        static void StartWarmers()
        {
            SoundBank.PrepareInBackground();
            CodeWarmer.Start(typeof(GameLauncher), typeof(EngineHost));
        }
        if (options.BenchFrames is { } benchFrames)
        {
            StartWarmers();
            return RunBench(host, backends.Renderer, options, benchFrames, error);
        }
        StartFirstScene(host, options);
        StartupClock.Mark("first scene loaded");

        var screenshot = options.Screenshot;
        if (screenshot is not null)
        {
            if (options.Frames is null) backends.Renderer.KeepEveryFrame = true; // the window may close at any frame
            else if (options.Frames == 1) backends.Renderer.KeepNextFrame();
        }
        if (options.SaveFrame is not null && options.Frames == 1) backends.Renderer.RecordNextFrame();

        var drawn = 0;
        host.Run(
            stop: () => options.Frames is { } n && drawn >= n,
            afterFrame: () =>
            {
                drawn++;
                if (drawn == 1)
                {
                    Log.Info($"First frame on screen {MillisecondsSinceStart()} ms after start");
                    StartWarmers();
                }
                else if (drawn <= 3) StartupClock.Mark($"frame {drawn} on screen");
                if (screenshot is not null && options.Frames is { } n && drawn == n - 1) backends.Renderer.KeepNextFrame();
                if (options.SaveFrame is not null && options.Frames is { } m && drawn == m - 1) backends.Renderer.RecordNextFrame();
            });
        if (options.SaveFrame is { } frameFile && !backends.Renderer.SaveRecordedFrame(frameFile))
        {
            error.WriteLine($"{GameIdentity.COMMAND}: could not save the frame to {frameFile}");
            return 1;
        }

        if (screenshot is not null)
        {
            if (!host.Renderer.SaveScreenshot(screenshot))
            {
                error.WriteLine($"{GameIdentity.COMMAND}: could not save the screenshot to {screenshot}");
                return 1;
            }
            Log.Info($"Saved the last frame to {screenshot}");
        }
        return Outcome(host, options, error);
    }

    /// <summary>The frame-timing run: a busy level, frames unthrottled, the figures printed at the end.</summary>
    private static int RunBench(EngineHost host, RaylibRenderer renderer, LaunchOptions options, int frames, TextWriter error)
    {
        if (BuildInfo.IsUnoptimised)
            error.WriteLine("note: the game is a Debug build here, whose frames run slower; time a Release build (dotnet run -c Release)");
        var bench = new FrameBench(frames);
        bench.Attach(host);
        if (options.Level is null) GameAssets.For(host).levelOverride = BENCH_LEVEL;
        StartBenchLevel(host, options);
        host.Time.TargetFrameRate = 0; // as fast as it goes: the time of a frame is the work of a frame
        host.Window.SetTargetFrameRate(0);
        var drawn = 0;
        long firstFrameMs = 0;
        var window = host.Window;
        while (drawn < bench.TotalFrames && !window.CloseRequested && !host.QuitRequested)
        {
            // Fixed frames of game time, however long a frame takes to draw: the same seed plays the same board frame
            // for frame, so runs can be compared and a screenshot catches the same moment.
            const float dt = 1f / 60f;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var ticks = Stopwatch.GetTimestamp();
            host.Step(dt);
            var stepBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var stepTicks = Stopwatch.GetTimestamp() - ticks;
            host.Render();
            drawn++;
            if (drawn == 1) firstFrameMs = MillisecondsSinceStart();
            // The screenshot is of the last busy frame: the next one is kept, and saved before the lobby replaces it.
            if (options.Screenshot is not null && (drawn == FrameBench.WARM_UP + frames - 1
                    || drawn == bench.LastLobbyFrame - 1 || drawn == bench.LastShopFrame - 1)) renderer.KeepNextFrame();
            if (options.Screenshot is { } picture && drawn == FrameBench.WARM_UP + frames && !renderer.SaveScreenshot(picture))
            {
                error.WriteLine($"{GameIdentity.COMMAND}: could not save the screenshot to {picture}");
                return 1;
            }
            if (options.Screenshot is { } phasePicture && (drawn == bench.LastLobbyFrame || drawn == bench.LastShopFrame))
                renderer.SaveScreenshot(PhasePicture(phasePicture, drawn == bench.LastLobbyFrame ? "lobby" : "shop"));
            var scene = renderer.Last3D;
            var edges = renderer.LastEdgeRegion;
            var picturePixels = (double)Math.Max(1, Raylib_cs.Raylib.GetRenderWidth() * Raylib_cs.Raylib.GetRenderHeight());
            bench.NoteScene(scene.Draws, scene.Triangles, edges.Width * (double)edges.Height / picturePixels);
            bench.AfterFrame(Stopwatch.GetElapsedTime(ticks, ticks + stepTicks).TotalMilliseconds, stepBytes,
                GC.GetAllocatedBytesForCurrentThread() - bytes - stepBytes);
            // The last busy frame is drawn once more, untimed, and its draws are written down.
            if (options.SaveFrame is not null && drawn == FrameBench.WARM_UP + frames)
            {
                renderer.RecordNextFrame();
                host.Render();
            }
        }
        if (drawn < bench.TotalFrames)
        {
            error.WriteLine($"{GameIdentity.COMMAND}: the frame-timing run stopped after {drawn} of {bench.TotalFrames} frames");
            return 1;
        }
        Console.WriteLine($"Frame timing at {window.Width} x {window.Height}, busy level: {bench.Busy}");
        Console.WriteLine($"Frame timing at {window.Width} x {window.Height}, lobby: {bench.Lobby}");
        Console.WriteLine($"Frame timing at {window.Width} x {window.Height}, shop scrolling: {bench.Shop}");
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Of a busy frame: update median {0:F2} ms, the rest (drawing and the swap) median {1:F2} ms",
            bench.UpdateMedianMs, bench.Busy.MedianMs - bench.UpdateMedianMs));
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Of a lobby frame: update median {0:F2} ms; of a shop frame: update median {1:F2} ms",
            bench.LobbyUpdateMedianMs, bench.ShopUpdateMedianMs));
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "3D pass of a busy frame: median {0:F0} draws and {1:F0} triangles, at most {2:F0} draws and {3:F0} triangles",
            bench.Scene.MedianDraws, bench.Scene.MedianTriangles, bench.Scene.MaxDraws, bench.Scene.MaxTriangles));
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Edge smoothing of a busy frame: {0}median {1:F0} % of the picture, at most {2:F0} %",
            renderer.SmoothEdges ? "" : "(switched off) ", bench.EdgeShare.Median * 100, bench.EdgeShare.Max * 100));
        Console.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Idle board: {0:F0} bytes allocated per frame over {1} frames ({2:F0} in the update, {3:F0} in the drawing)",
            bench.IdleBytesPerFrame, FrameBench.IDLE_COUNT, bench.IdleUpdateBytesPerFrame, bench.IdleBytesPerFrame - bench.IdleUpdateBytesPerFrame));
        Console.WriteLine($"First frame on screen {firstFrameMs} ms after start");
        if (options.SaveFrame is { } frameFile && !renderer.SaveRecordedFrame(frameFile))
        {
            error.WriteLine($"{GameIdentity.COMMAND}: could not save the frame to {frameFile}");
            return 1;
        }
        return Outcome(host, options with { Frames = bench.TotalFrames }, error);
    }

    /// <summary>Where the frame-timing run saves its last frame of a phase beside the busy level's picture: "busy.png" gives "busy-lobby.png".</summary>
    internal static string PhasePicture(string path, string phase) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + phase + Path.GetExtension(path));

    /// <summary>The level of the frame-timing run when no --level is given: a full board with blockers.</summary>
    public const int BENCH_LEVEL = 12;

    /// <summary>
    /// Opens the start-up scene, which goes on to the usual first scene, or to the level of --level (stored first as
    /// the player's level) or the scene of --scene.
    /// </summary>
    private static void StartFirstScene(EngineHost host, LaunchOptions options)
    {
        SceneCatalog.RegisterAll(host);
        // The ads start with the start-up's services, once its first frame is on the screen (StartupScene.StartServices).
        if (options.Level is { } level) GameAssets.For(host).userData.level.Value = level;
        var target = options.Level is not null ? MainGameScene.NAME : options.Scene;
        host.Scenes.LoadScene(SceneCatalog.First);
        if (target is null || target == SceneCatalog.First) return;
        if (GameObject.FindObjectOfType<StartupSceneManager>() is { } startup) startup.sceneOverride = target;
        else host.Scenes.LoadScene(target);
    }

    /// <summary>The frame-timing run opens its level directly: every frame it times is one of the level's.</summary>
    private static void StartBenchLevel(EngineHost host, LaunchOptions options)
    {
        SceneCatalog.RegisterAll(host);
        GameServiceController.instance.StartServices(GameAssets.For(host).userData);
        if (options.Level is { } level) GameAssets.For(host).userData.level.Value = level;
        // Played as by someone who has met the boosters and blockers: a first visit's presentation would hold its
        // dialog over the board through every timed frame (and it is marked as seen, as playing it would).
        foreach (var key in GameConstant.keyBoosterUnlocks.Concat(GameConstant.keyBlockerIntros)) PlayerPrefX.SetBool(key, true);
        // The stored settings, smooth edges among them: the run times the frames as this player sees them.
        (AudioManager.TryGetInstance()?.Settings ?? new MusicConfigSO()).InitializeData();
        host.Scenes.LoadScene(MainGameScene.NAME);
    }

    /// <summary>A timed run (--frames) that hit failures in game code exits non-zero so that scripts notice.</summary>
    private static int Outcome(EngineHost host, LaunchOptions options, TextWriter error)
    {
        if (options.Frames is null || host.FailureCount == 0) return 0;
        error.WriteLine($"{GameIdentity.COMMAND}: {host.FailureCount} failure(s) in game code; see the log above");
        return 1;
    }

    private static long MillisecondsSinceStart() => StartupClock.MillisecondsSinceStart();
}
