using Main.Scripts;
using Main.Scripts.Utils;

namespace CartonCafe.LevelTool;

/// <summary>Checks level files; one line per problem, exit code 1 when there is any.</summary>
internal static class ValidateCommand
{
    public static int Run(string[] files, TextWriter output, TextWriter error)
    {
        var shipped = files.Length == 0;
        var paths = new List<string>(files);
        if (shipped)
        {
            var folder = Path.Combine(Program.FindResources(), SaveLoadHelper.LEVEL_FOLDER);
            if (!Directory.Exists(folder))
            {
                error.WriteLine($"No level folder at {folder}: name the files to check.");
                return 2;
            }
            paths.AddRange(Directory.EnumerateFiles(folder, "*.json")
                .OrderBy(p => LevelValidator.LevelOfFileName(p) ?? int.MaxValue).ThenBy(p => p, StringComparer.Ordinal));
        }

        var problems = 0;
        var badFiles = 0;
        foreach (var path in paths)
        {
            var lines = Check(path);
            foreach (var line in lines) output.WriteLine($"{path}: {line}");
            problems += lines.Count;
            if (lines.Count > 0) badFiles++;
        }
        if (shipped)
        {
            var present = paths.Select(LevelValidator.LevelOfFileName).Where(n => n is not null).ToHashSet();
            for (var n = 1; n <= GameConstant.MAX_LEVEL; n++)
            {
                if (present.Contains(n)) continue;
                output.WriteLine($"level {n}: no level file {n}.json");
                problems++;
            }
        }

        static string Count(int n, string what) => $"{n} {what}{(n == 1 ? "" : "s")}";
        output.WriteLine(problems == 0
            ? $"{Count(paths.Count, "level file")} checked: no problems."
            : $"{Count(paths.Count, "level file")} checked: {Count(problems, "problem")} in {Count(badFiles, "file")}.");
        return problems == 0 ? 0 : 1;
    }

    private static List<string> Check(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) { return new List<string> { "cannot be read: " + e.Message }; }
        var level = LevelValidator.LevelOfFileName(path);
        var lines = LevelValidator.Validate(text, level).Select(p => p.ToString()).ToList();
        if (level is null) lines.Add("the file name is not a level number, so the level rules were not checked");
        return lines;
    }
}
