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
    /// <see cref="LoadData{T}"/> would log, for a screen that explains why a level cannot be played.
    /// </summary>
    public static bool TryLoadData<T>(string fileName, out T? data, out string? error)
    {
        data = default;
        var path = LEVEL_FOLDER + "/" + fileName;
        try
        {
            var resources = EngineHost.Current?.Resources ?? new ResourceLibrary(ResourceLibrary.DefaultRoot);
            var text = resources.LoadText(path);
            if (text is null)
            {
                error = "Failed to load data: file not found at path " + path;
                return false;
            }
            data = Json.FromJson<T>(text);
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
