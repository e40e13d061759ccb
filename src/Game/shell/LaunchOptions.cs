using CartonCafe.Engine;

namespace Main.Scripts.Shell;

/// <summary>How the game was asked to start, from the command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>Where progress is kept; null picks the usual place (see <see cref="DataFolder"/>).</summary>
    public string? DataDir { get; init; }
    public int? Seed { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG to write the last frame to before quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>No window, no sound, no native library: the headless stand-ins step the frames.</summary>
    public bool Headless { get; init; }

    /// <summary>A catalogued scene to open instead of the usual first one (for developers).</summary>
    public string? Scene { get; init; }

    /// <summary>Makes this the player's level, then opens the level scene on it.</summary>
    public int? Level { get; init; }

    /// <summary>Time this many frames of a busy level in the window, print the figures and quit.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>
    /// A file to save the last frame's draws to (meshes, transforms, colours, camera, light, the UI as one picture):
    /// frame N of --frames, the last busy frame of --bench-frames. bench/Floor draws it again.
    /// </summary>
    public string? SaveFrame { get; init; }

    /// <summary>Width and height of the window; null for the usual portrait size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The lowest level of the lines the console and the log file keep.</summary>
    public LogLevel LogLevel { get; init; } = LogLevel.Info;
}
