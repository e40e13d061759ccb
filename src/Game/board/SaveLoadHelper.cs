using System.Globalization;
using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace Main.Scripts;

/// <summary>Reads level files from the packaged resources, and writes them at authoring time.</summary>
public static class SaveLoadHelper
{
    /// <summary>The resource folder that holds the level files.</summary>
    public const string LEVEL_FOLDER = "SavedLevel";

    /// <summary>
    /// Reads the resource <c>SavedLevel/&lt;fileName&gt;</c> into a new T. On failure the reason is logged
    /// as an error and the default of T comes back.
    /// </summary>
    public static T? LoadData<T>(string fileName)
    {
        if (TryLoadData<T>(fileName, out var data, out var error)) return data;
        Log.Error(error!);
        return default;
    }

    /// <summary>
    /// The same as <see cref="LoadData{T}"/> without logging: <paramref name="error"/> holds the line that
    /// <see cref="LoadData{T}"/> would log. The game reads its levels with <see cref="TryLoadLevel"/>, which also
    /// holds them to the level rules.
    /// </summary>
    public static bool TryLoadData<T>(string fileName, out T? data, out string? error)
    {
        data = default;
        if (!TryLoadText(fileName, out var text, out error)) return false;
        var path = LEVEL_FOLDER + "/" + fileName;
        try
        {
            data = Json.FromJson<T>(text!);
            if (data is null)
            {
                error = "Failed to load data: the file at path " + path + " holds no data";
                return false;
            }
            error = null;
            return true;
        }
        catch (Exception e)
        {
            data = default;
            error = "Failed to load data: " + e.Message;
            return false;
        }
    }

    /// <summary>Most problems of a level file that one load error names; the level tool lists them all.</summary>
    public const int MAX_PROBLEMS_NAMED = 5;

    /// <summary>
    /// Reads the level file <c>SavedLevel/&lt;fileName&gt;</c> through the rules of <see cref="LevelValidator.Read"/>,
    /// the ones the level tool checks: a file that breaks one is refused, and <paramref name="error"/> names what
    /// is wrong in the tool's words ("SavedLevel/40: cell 999 is outside the board (cells 0 to 23)").
    /// </summary>
    public static bool TryLoadLevel(string fileName, out SavedLevel? level, out string? error)
    {
        level = null;
        if (!TryLoadText(fileName, out var text, out error)) return false;
        var problems = LevelValidator.Read(text!, LevelValidator.LevelOfFileName(fileName), out level);
        if (problems.Count == 0)
        {
            error = null;
            return true;
        }
        var named = string.Join("; ", problems.Take(MAX_PROBLEMS_NAMED));
        if (problems.Count > MAX_PROBLEMS_NAMED)
            named += string.Format(CultureInfo.InvariantCulture, "; and {0} more", problems.Count - MAX_PROBLEMS_NAMED);
        error = LEVEL_FOLDER + "/" + fileName + ": " + named;
        level = null;
        return false;
    }

    /// <summary>The text of <c>SavedLevel/&lt;fileName&gt;</c>, or false with the line <see cref="LoadData{T}"/> logs.</summary>
    private static bool TryLoadText(string fileName, out string? text, out string? error)
    {
        var path = LEVEL_FOLDER + "/" + fileName;
        try
        {
            var resources = EngineHost.Current?.Resources ?? new ResourceLibrary(ResourceLibrary.DefaultRoot);
            text = resources.LoadText(path);
        }
        catch (Exception e)
        {
            text = null;
            error = "Failed to load data: " + e.Message;
            return false;
        }
        if (text is null)
        {
            error = "Failed to load data: file not found at path " + path;
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// Authoring: writes <paramref name="data"/> as JSON to <c>SavedLevel/&lt;fileName&gt;.json</c> under the
    /// running host's resources folder (creating the folder), replacing any file, and logs where it went.
    /// </summary>
    public static void WriteAsset(object data, string fileName)
    {
        var root = EngineHost.Current?.Resources.Root ?? ResourceLibrary.DefaultRoot;
        WriteAsset(data, fileName, root);
    }

    /// <summary>Authoring: the same into the resources folder <paramref name="resourceRoot"/>.</summary>
    public static string WriteAsset(object data, string fileName, string resourceRoot)
    {
        var folder = Path.Combine(resourceRoot, LEVEL_FOLDER);
        Directory.CreateDirectory(folder);
        var full = Path.GetFullPath(Path.Combine(folder, fileName + ".json"));
        File.WriteAllText(full, Json.ToJson<object>(data, pretty: true) + "\n");
        Log.Info("JSON file saved to: " + full);
        return full;
    }

    /// <summary>
    /// The level file a player level plays: past <see cref="GameConstant.MAX_LEVEL"/> the files from
    /// <see cref="GameConstant.START_REPEAT_LEVEL"/> to the last one repeat (81 plays 40, 122 plays 40 again).
    /// </summary>
    public static int FoldLevel(int level)
    {
        const int cycle = GameConstant.MAX_LEVEL - GameConstant.START_REPEAT_LEVEL + 1;
        // The same as subtracting the cycle while above the last file, without the loop.
        if (level <= GameConstant.MAX_LEVEL) return level;
        return GameConstant.START_REPEAT_LEVEL + (level - GameConstant.START_REPEAT_LEVEL) % cycle;
    }

    /// <summary>The name of the level file for a player level, the folded number in decimal.</summary>
    public static string GetLevelFileName(int level) =>
        FoldLevel(level).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
