namespace CartonCafe.Engine;

/// <summary>The files shipped in the build's resources/ folder, found by path without extension.</summary>
public sealed class ResourceLibrary
{
    public ResourceLibrary(string root) => Root = root;

    /// <summary>The resources folder on disk.</summary>
    public string Root { get; }

    /// <summary>The text of a resource such as "SavedLevel/3" (any extension), or null when there is none.</summary>
    public string? LoadText(string path)
    {
        var full = Resolve(path);
        return full is null ? null : File.ReadAllText(full);
    }

    /// <summary>The file behind a resource path, or null.</summary>
    public string? Resolve(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        var direct = Path.Combine(Root, path);
        if (File.Exists(direct)) return direct;
        var dir = Path.GetDirectoryName(direct);
        var name = Path.GetFileName(direct);
        if (dir is null || !Directory.Exists(dir)) return null;
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
            if (Path.GetFileNameWithoutExtension(f) == name) return f;
        return null;
    }

    /// <summary>The resources folder beside the running executable.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "resources");
}
