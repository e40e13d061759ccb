/*
 * Turns the command line into a LaunchOptions record and hands it to a launch callback, or reports
 * what is wrong and returns an exit code. Checks run in three stages: parsers and validators on
 * single options, then a validator on the root command for options that conflict or depend on each
 * other, then a last check inside the action. Errors from the first two stages stop the run before
 * the action is invoked. Custom parsers report failure by adding an error to their result and
 * returning null, so that null must not be read as an absent option.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using CartonCafe.Engine;

namespace Main.Scripts.Shell;

/// <summary>The game's command line: options, their checks, and the exit code for a wrong one.</summary>
public static class GameCommandLine
{
    /// <summary>Exit code for a wrong option or value.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Returns UsageError when parsing or the scene check fails, otherwise what the password tool
    /// or the launch callback returns. Null writers fall back to the console, while a null input is
    /// passed on unchanged to the password tool.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> launch, TextWriter? output = null, TextWriter? error = null,
        TextReader? input = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;

        var dataDir = new Option<string>("--data-dir")
        {
            Description = $"Folder for saved progress (default: ${GameIdentity.DATA_DIR_ENV}, else $XDG_DATA_HOME/{GameIdentity.DATA_FOLDER_NAME}, "
                          + $"which is usually ~/.local/share/{GameIdentity.DATA_FOLDER_NAME})",
            HelpName = "DIR",
        };
        dataDir.AcceptLegalFilePathsOnly();
        // A folder that does not exist yet passes; a blank value and the path of an existing file
        // are refused.
        dataDir.Validators.Add(r =>
        {
            var dir = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(dir)) r.AddError("--data-dir needs a folder");
            else if (File.Exists(dir)) r.AddError($"--data-dir '{dir}' is a file, not a folder");
        });

        // The minimum is int.MinValue, so negative seeds such as -7 are accepted.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random numbers, for a repeatable run",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--seed", int.MinValue),
        };

        // The minimum of 1 refuses 0, which would leave no last frame to stop after or to save.
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit after drawing N frames",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--frames", 1),
        };

        var screenshot = new Option<string>("--screenshot")
        {
            Description = "Save the last frame as a PNG before quitting (after frame N with --frames, the last busy frame with --bench-frames, else when the window closes)",
            HelpName = "FILE",
        };
        screenshot.AcceptLegalFilePathsOnly();
        // The extension is compared without case, so shot.PNG passes. A folder whose name ends in
        // .png gets past the first test, hence the second one. An existing file is not refused.
        screenshot.Validators.Add(r =>
        {
            var file = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(file) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError("--screenshot must name a .png file");
            else if (Directory.Exists(file)) r.AddError($"--screenshot '{file}' is a folder");
        });

        var headless = new Option<bool>("--headless") { Description = "Run without a window or sound (needs --frames)" };

        var scene = new Option<string>("--scene")
        {
            Description = "Open this scene first (for developers): " + string.Join(", ", Main.Scripts.Manager.SceneCatalog.Names),
            HelpName = "NAME",
        };
        // Names are matched with their exact case, against the same catalogue that fills the help
        // text.
        scene.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>();
            if (!Main.Scripts.Manager.SceneCatalog.Names.Contains(name, StringComparer.Ordinal))
                r.AddError($"--scene '{name}' is not a scene of the game; known scenes: {string.Join(", ", Main.Scripts.Manager.SceneCatalog.Names)}");
        });

        // Passing the ceiling as the maximum also lets WholeNumber give the range message for
        // numbers too long for an int.
        var level = new Option<int?>("--level")
        {
            Description = $"Make N the player's level (1 to {GameConstant.LEVEL_CEILING}), then play it",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--level", 1, GameConstant.LEVEL_CEILING),
        };

        var benchFrames = new Option<int?>("--bench-frames")
        {
            Description = "Time N frames of a busy level in the window, print the frame times, and quit",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--bench-frames", 1),
        };

        var saveFrame = new Option<string>("--save-frame")
        {
            Description = "Save the last frame's draws (meshes, camera, light, the UI as one picture) for bench/Floor: frame N with --frames, the last busy frame with --bench-frames",
            HelpName = "FILE",
        };
        saveFrame.AcceptLegalFilePathsOnly();
        saveFrame.Validators.Add(r =>
        {
            var file = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(file)) r.AddError("--save-frame needs a file");
            else if (Directory.Exists(file)) r.AddError($"--save-frame '{file}' is a folder");
        });

        var window = new Option<(int, int)?>("--window")
        {
            Description = $"Size of the window in pixels, e.g. 540x960 ({MIN_WINDOW} to {MAX_WINDOW} each way)",
            HelpName = "WxH",
            CustomParser = WindowSize,
        };

        var logLevel = new Option<LogLevel?>("--log-level")
        {
            Description = $"Lowest level of the lines the log keeps: {string.Join(", ", LogLevels)} (default: info)",
            HelpName = "LEVEL",
            CustomParser = LevelOfLog,
        };

        var hashPassword = new Option<bool>("--hash-password")
        {
            Description = $"Read a developer password on standard input, print the value of the setting "
                          + $"'{Main.Scripts.Utils.DeploymentSettings.DEVELOPER_PASSWORD_HASH_KEY}' for it, and quit",
        };

        // An option is recognised on the command line once it is listed here, so a new one must be
        // added to this list as well as read in Launch.
        var root = new RootCommand($"{GameIdentity.NAME}: a warm little café sorting puzzle.")
        {
            dataDir, seed, frames, screenshot, headless, scene, level, benchFrames, window, logLevel, hashPassword, saveFrame,
        };
        // Rules between options. GetResult asks whether an option was given, without needing its
        // value to be readable; GetValue asks for the converted value.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(frames) is null)
                r.AddError("--headless needs --frames N: without a window nothing would ever stop the game");
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window; leave out --headless");
            if (r.GetResult(benchFrames) is not null)
            {
                if (r.GetValue(headless)) r.AddError("--bench-frames times the window's frames; leave out --headless");
                if (r.GetResult(frames) is not null) r.AddError("--bench-frames sets the number of frames itself; leave out --frames");
            }
            // The else keeps the advice to the point: with --headless, leaving that out comes
            // first, and the missing frame count is not reported by this rule too.
            if (r.GetResult(saveFrame) is not null)
            {
                if (r.GetValue(headless)) r.AddError("--save-frame saves what the window draws; leave out --headless");
                else if (r.GetResult(frames) is null && r.GetResult(benchFrames) is null)
                    r.AddError("--save-frame needs --frames N or --bench-frames N: it saves the last frame of a run that ends");
            }

        });
        // Invoked after parsing has produced no errors, so the values read here have passed their
        // own checks.
        root.SetAction(parsed =>
        {
            // Comes before everything else, so a password run never reaches the launch callback,
            // whatever other valid options were given.
            if (parsed.GetValue(hashPassword)) return PasswordHashTool.Run(input, output, error);
            // Checked once both values are known to be good (a validator here would trip over a bad --level).
            if ((parsed.GetValue(level) is not null || parsed.GetValue(benchFrames) is not null)
                && parsed.GetValue(scene) is { } s && s != Main.Scripts.Manager.MainGameScene.NAME)
            {
                // With both options present, --level is the one named in the message.
                var what = parsed.GetValue(level) is not null ? "--level" : "--bench-frames";
                error.WriteLine($"{GameIdentity.COMMAND}: {what} plays the level scene; leave out --scene {s}");
                error.WriteLine("Run with --help to see the options.");
                return UsageError;
            }
            return Launch(parsed);
        });

        // Options left out arrive as null, or false for --headless, and the callback must handle
        // them; the log level is the exception, filled in as Info here.
        int Launch(ParseResult parsed) => launch(new LaunchOptions
        {
            DataDir = parsed.GetValue(dataDir),
            Seed = parsed.GetValue(seed),
            Frames = parsed.GetValue(frames),
            Screenshot = parsed.GetValue(screenshot),
            Headless = parsed.GetValue(headless),
            Scene = parsed.GetValue(scene),
            Level = parsed.GetValue(level),
            BenchFrames = parsed.GetValue(benchFrames),
            WindowSize = parsed.GetValue(window),
            SaveFrame = parsed.GetValue(saveFrame),
            LogLevel = parsed.GetValue(logLevel) ?? LogLevel.Info,
        });

        var result = root.Parse(args);
        // Errors are printed here instead of being left to Invoke, which gives each the command's
        // name as prefix and makes the exit code UsageError.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine($"{GameIdentity.COMMAND}: {e.Message}");
            error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }
        // The writers are handed over so that text the library prints itself, such as help, goes
        // to the same place as the messages above. The result is the action's exit code.
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The values of --log-level, lowest first.</summary>
    public static readonly string[] LogLevels = { "debug", "info", "warning", "error" };

    /// <summary>
    /// Paired with LogLevels by position: "warning" is at index 2 in both. A level must be added or
    /// moved in both arrays together.
    /// </summary>
    private static readonly LogLevel[] LogLevelValues = { LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error };

    /// <summary>
    /// Finds the word's index in LogLevels, ignoring case, and returns the value at that index.
    /// Without a token it returns null and adds no error.
    /// </summary>
    private static LogLevel? LevelOfLog(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        var index = Array.FindIndex(LogLevels, l => string.Equals(l, text, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            // Joins all names but the last with commas, giving "debug, info, warning or error".
            r.AddError($"--log-level must be {string.Join(", ", LogLevels[..^1])} or {LogLevels[^1]}, not '{text}'");
            return null;
        }
        return LogLevelValues[index];
    }

    /// <summary>Smallest and largest side of the window, in pixels.</summary>
    public const int MIN_WINDOW = 160, MAX_WINDOW = 8192;

    /// <summary>
    /// Reads width, then height: 540x960 gives (540, 960). A malformed size and one out of range
    /// get different messages, and both return null.
    /// </summary>
    private static (int, int)? WindowSize(ArgumentResult r)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        // Either case of the letter separates the sides. "540x" yields an empty second part, which
        // fails to parse, and "1x2x3" yields three parts, which fails the length test.
        // NumberStyles.None allows no sign or spaces, so "-540x960" is reported as malformed, not
        // as too small.
        var parts = text.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            r.AddError($"--window needs a size like 540x960, not '{text}'");
            return null;
        }
        // Both limits are inclusive: 160x8192 passes, 159x960 does not.
        if (w < MIN_WINDOW || h < MIN_WINDOW || w > MAX_WINDOW || h > MAX_WINDOW)
        {
            r.AddError($"--window sides must be {MIN_WINDOW} to {MAX_WINDOW} pixels, not {w}x{h}");
            return null;
        }
        return (w, h);
    }

    /// <summary>
    /// Shared by the numeric options. Both bounds are inclusive, and the option's name is passed in
    /// for the messages. Without a token it returns null and adds no error.
    /// </summary>
    private static int? WholeNumber(ArgumentResult r, string option, int min, int max = int.MaxValue)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        // A leading plus or minus is allowed, but no spaces, decimals or digit separators: "+5"
        // reads as 5, "5.0" fails.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            // Past an option's own ceiling, a whole number too long to read is out of range like any other.
            var beyond = max < int.MaxValue && System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big) && big > max;
            // With a maximum of 100, "99999999999" overflows int but is reported as above 100.
            // Without a maximum, or with a minus in front, the same digits get the whole-number
            // message.
            r.AddError(beyond ? $"{option} must be {max} or less, not {text}" : $"{option} needs a whole number, not '{text}'");
            return null;
        }
        if (value < min)
        {
            r.AddError($"{option} must be {min} or more, not {value}");
            return null;
        }
        if (value > max)
        {
            r.AddError($"{option} must be {max} or less, not {value}");
            return null;
        }
        return value;
    }
}
