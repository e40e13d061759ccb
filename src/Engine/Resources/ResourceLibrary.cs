namespace CartonCafe.Engine;

/// <summary>
/// The files shipped in the build's resources/ folder, found by path without extension: "SavedLevel/3"
/// finds "SavedLevel/3.json". Paths use '/' (a '\' is taken as '/'); a path that climbs out of the folder
/// ("..") or is rooted is refused.
/// </summary>
public sealed class ResourceLibrary
{
    public ResourceLibrary(string root) => Root = Path.GetFullPath(root);

    /// <summary>The resources folder on disk (absolute).</summary>
    public string Root { get; }

    /// <summary>
    /// The text of a resource such as "SavedLevel/3" (any extension), or null when there is none, the path is
    /// refused, or the file cannot be read (that last one is logged).
    /// </summary>
    public string? LoadText(string path)
    {
        var full = Resolve(path);
        if (full is null) return null;
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read resource \"{path}\" ({full}): {ex.Message}");
            return null;
        }
    }

    /// <summary>Whether a resource exists at that path.</summary>
    public bool Exists(string path) => Resolve(path) is not null;

    /// <summary>
    /// The file behind a resource path, or null. The exact name wins; otherwise the one file whose name without
    /// its extension matches (the first in ordinal order if several do).
    /// </summary>
    public string? Resolve(string path)
    {
        if (!TryNormalize(path, out var relative)) return null;
        var direct = Path.GetFullPath(Path.Combine(Root, relative));
        if (!IsInsideRoot(direct)) return null;
        if (File.Exists(direct)) return direct;

        var dir = Path.GetDirectoryName(direct);
        var name = Path.GetFileName(direct);
        if (dir is null || name.Length == 0 || !Directory.Exists(dir)) return null;
        string? best = null;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
            {
                if (Path.GetFileNameWithoutExtension(f) != name) continue;
                if (best is null || string.CompareOrdinal(f, best) < 0) best = f;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return best;
    }

    /// <summary>
    /// The path with '/' separators, refused (false) when empty, rooted, or with a ".." or empty part,
    /// a ':' (drive letters, alternate streams) or a NUL.
    /// </summary>
    internal static bool TryNormalize(string? path, out string relative)
    {
        relative = "";
        if (string.IsNullOrWhiteSpace(path)) return false;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':') || p.Contains('\0')) return false;
        var parts = p.Split('/');
        foreach (var part in parts)
            if (part.Length == 0 || part == "..") return false;
        relative = string.Join(Path.DirectorySeparatorChar, parts.Where(x => x != "."));
        return relative.Length > 0;
    }

    private bool IsInsideRoot(string full)
    {
        var root = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.StartsWith(root, comparison);
    }

    /// <summary>The resources folder beside the running executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "resources");
}
