namespace Main.Scripts.Shell;

/// <summary>Where the player's progress lives on disk.</summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "CARTON_CAFE_DATA_DIR";
    public const string FolderName = "carton-cafe";

    /// <summary>
    /// The folder to keep progress in: the --data-dir option, else $CARTON_CAFE_DATA_DIR, else the
    /// XDG data folder ($XDG_DATA_HOME/carton-cafe or ~/.local/share/carton-cafe).
    /// </summary>
    public static string Resolve(string? option, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
