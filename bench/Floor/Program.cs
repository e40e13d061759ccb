/*
 * Replays one saved frame in a raylib window to give timings that can be set beside the game's
 * own. Main reads the arguments and loads the frame before it opens a window of that frame's size,
 * then has one FloorRenderer draw the frame repeatedly while a stopwatch times it. Summary
 * condenses the collected times into one line on standard output. Fail writes the reason to
 * standard error and supplies the exit code that Main returns.
 */
using System.Diagnostics;
using System.Globalization;
using CartonCafe.Engine.RaylibBackend;
using Raylib_cs;

namespace CartonCafe.Floor;

/// <summary>
/// The floor: draws a frame saved by the game (--save-frame) in a window of the same size and flags, and prints the
/// same figures as the game's --bench-frames (median, p99, first frame), or, with --startup, only how long after the
/// start its first frame was on the screen.
/// </summary>
public static class Program
{
    /// <summary>Frames drawn before timing starts, as many as the game's frame-timing run lets go by.</summary>
    private const int WarmUp = 120;

    private const string Usage = """
        Usage: CartonCafe.Floor FRAME [--bench-frames N | --startup]
          FRAME             a frame saved by the game: CartonCafe --bench-frames N --save-frame FRAME
          --bench-frames N  draw the frame 120 + N times and print the times of the last N (default 600)
          --startup         draw the frame once and print how long after the start it was on the screen
        """;

    public static int Main(string[] args)
    {
        string? path = null;
        var frames = 600;
        var startup = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--startup":
                    startup = true;
                    break;
                case "--bench-frames" when i + 1 < args.Length:
                    // Moving i onto the value keeps the loop from reading it as a path.
                    // NumberStyles.None admits digits only, so "-5", "+5" and " 5" are refused.
                    if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        return Fail($"--bench-frames needs a whole number of 1 or more, not '{args[i]}'");
                    break;
                default:
                    // A --bench-frames with nothing after it fails its case's guard and is refused
                    // here for its dash, as is a second path.
                    if (args[i].StartsWith('-') || path is not null) return Fail($"'{args[i]}' is not an option of the floor");
                    path = args[i];
                    break;
            }
        }
        if (path is null) return Fail("name the saved frame to draw");

        SavedFrame frame;
        try { frame = SavedFrame.Load(path); }
        catch (SavedFrameException e) { return Fail(e.Message, usage: false); }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window: resizable, no multisampling (the edge-smoothing pass does that work), no vsync.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(frame.Width, frame.Height, "Carton Cafe floor");
        // Returns before the try, so the finally never closes a window that did not open.
        if (!Raylib.IsWindowReady()) return Fail("could not open a window: no display, or no OpenGL 3.3 driver", usage: false);
        // Zero lifts raylib's frame cap; otherwise its waiting would be counted in the times.
        Raylib.SetTargetFPS(0);
        try
        {
            // Disposed on leaving the try block, before the finally closes the window, so the
            // renderer is released while the window still exists.
            using var floor = new FloorRenderer(frame);
            var total = startup ? 1 : WarmUp + frames;
            var times = new List<double>(frames);
            var clock = new Stopwatch();
            long firstFrameMs = 0;
            for (var drawn = 1; drawn <= total && !Raylib.WindowShouldClose(); drawn++)
            {
                floor.Draw();
                if (drawn == 1) firstFrameMs = MillisecondsSinceStart();
                // The clock starts as warm-up frame 120 ends, so the first time kept spans the end
                // of frame 120 to the end of frame 121. With 600 frames the loop draws 720 and
                // keeps 600 times.
                if (drawn == WarmUp) clock.Restart();
                else if (drawn > WarmUp)
                {
                    times.Add(clock.Elapsed.TotalMilliseconds);
                    clock.Restart();
                }
            }
            if (!startup)
            {
                // A window closed early gives no summary, as too few times would not compare with
                // a full run.
                if (times.Count < frames) return Fail($"the window closed after {times.Count} of {frames} timed frames", usage: false);
                Console.WriteLine($"Frame timing at {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, saved frame: {Summary(times)}");
                Console.WriteLine($"3D pass of the saved frame: {frame.Draws.Count} draws of {frame.Meshes.Count} meshes as {floor.GroupCount} instanced draws");
            }
            Console.WriteLine($"First frame on screen {firstFrameMs} ms after start");
            return 0;
        }
        catch (InvalidOperationException e)
        {
            return Fail(e.Message, usage: false);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>Median, 99th percentile (nearest rank) and frames per second, worded as the game's frame timing words them.</summary>
    internal static string Summary(IReadOnlyList<double> ms)
    {
        // Sorts a copy, leaving the caller's list in drawing order. At least one time is required,
        // which Main ensures by refusing counts below 1 and short runs.
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        var n = sorted.Length;
        var median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        // For 50 times, 49.5 rounds up to rank 50, index 49, the slowest frame; for 600 it is
        // index 593.
        var p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * n) - 1, 0, n - 1)];
        var sum = sorted.Sum();
        // The rate comes from the total time, not the median: 600 frames in 3000 ms give 200.0
        // fps.
        return string.Format(CultureInfo.InvariantCulture, "{0} frames: median {1:F2} ms, p99 {2:F2} ms, {3:F1} fps",
            n, median, p99, sum > 0 ? n * 1000.0 / sum : 0);
    }

    private static long MillisecondsSinceStart()
    {
        // Counts from the start of the process, so loading the runtime before Main is included.
        using var self = Process.GetCurrentProcess();
        return (long)(DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// Pass usage as false when the command line was not the cause, so the help text does not bury
    /// the message.
    /// </summary>
    private static int Fail(string message, bool usage = true)
    {
        Console.Error.WriteLine($"CartonCafe.Floor: {message}");
        if (usage) Console.Error.WriteLine(Usage);
        return 2;
    }
}
