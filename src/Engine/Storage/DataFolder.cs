namespace CartonCafe.Engine;

/// <summary>Where the application keeps the player's data: preferences, logs and anything else it writes.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder as an absolute path, created if missing: <paramref name="commandLineDir"/> (the
    /// <c>--data-dir</c> value) when given; else the folder named by the application's environment variable
    /// (<see cref="AppIdentity.DataFolderVariable"/>); else $XDG_DATA_HOME/&lt;<see cref="AppIdentity.FolderName"/>&gt;;
    /// else ~/.local/share/&lt;<see cref="AppIdentity.FolderName"/>&gt; (on Windows and macOS, the usual
    /// application data folder with <see cref="AppIdentity.PlatformFolderName"/>).
    /// A relative path is taken from the current directory.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be created or is not a folder.</exception>
    public static string Resolve(string? commandLineDir, AppIdentity app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var (path, source) = Choose(commandLineDir, app);
        string full;
        try
        {
            full = Path.GetFullPath(ExpandHome(path, app));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException(path, $"it is not a valid path ({source}): {ex.Message}", ex);
        }

        if (File.Exists(full))
            throw new DataFolderException(full, $"a file is in the way ({source})");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataFolderException(full, $"it cannot be created ({source}): {ex.Message}", ex);
        }
        return full;
    }

    /// <summary>The path that <see cref="Resolve"/> would use and where it came from, without touching the disk.</summary>
    internal static (string Path, string Source) Choose(string? commandLineDir, AppIdentity app)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return (commandLineDir, "--data-dir");
        var env = Environment.GetEnvironmentVariable(app.DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(env)) return (env, app.DataFolderVariable);

        if (OperatingSystem.IsWindows())
            return (Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app.PlatformFolderName), "LocalAppData");
        if (OperatingSystem.IsMacOS())
            return (Path.Combine(Home(app), "Library", "Application Support", app.PlatformFolderName), "home folder");

        // The XDG rules: a relative $XDG_DATA_HOME is invalid and ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return (Path.Combine(xdg, app.FolderName), "XDG_DATA_HOME");
        return (Path.Combine(Home(app), ".local", "share", app.FolderName), "home folder");
    }

    private static string Home(AppIdentity app)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            throw new DataFolderException("~", "the home folder is unknown; give --data-dir or set " + app.DataFolderVariable);
        return home;
    }

    /// <summary>"~" and "~/…" mean the home folder (for values that no shell expanded, like environment variables).</summary>
    private static string ExpandHome(string path, AppIdentity app)
    {
        if (path == "~") return Home(app);
        if (path.StartsWith("~/", StringComparison.Ordinal) || path.StartsWith("~\\", StringComparison.Ordinal))
            return Path.Combine(Home(app), path[2..]);
        return path;
    }
}

/// <summary>The data folder cannot be used; the message says which folder and why.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string path, string reason, Exception? inner = null)
        : base($"Cannot use the data folder {path}: {reason}", inner)
    {
        FolderPath = path;
        Reason = reason;
    }

    /// <summary>The folder that could not be used.</summary>
    public string FolderPath { get; }

    /// <summary>Why, in words.</summary>
    public string Reason { get; }
}
