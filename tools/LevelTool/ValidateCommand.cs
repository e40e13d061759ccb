/*
 * Checks the level files named, or the whole shipped folder when none is named, and sums the
 * problems up in a last line. Run collects the paths and passes each to Check, which reads the
 * file, has LevelValidator judge it and reports every problem through a callback that puts the
 * path in front. For the shipped set Run also looks for level numbers without a file. The exit
 * code is 0 without problems, 1 with some, and 2 when the shipped folder is not there.
 */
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
            // Sorted by level number, so 2.json comes before 10.json; names that are not a number
            // go last, in ordinal order.
            paths.AddRange(Directory.EnumerateFiles(folder, "*.json")
                .OrderBy(p => LevelValidator.LevelOfFileName(p) ?? int.MaxValue).ThenBy(p => p, StringComparer.Ordinal));
        }

        var problems = 0;
        var badFiles = 0;
        foreach (var path in paths)
        {
            var found = Check(path, line =>
            {
                output.Write(path);
                output.Write(": ");
                output.WriteLine(line);
            });
            problems += found;
            if (found > 0) badFiles++;
        }
        if (shipped)
        {
            // Only the shipped set has to be complete. A missing level adds to the problems but
            // not to the files counted as bad.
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

    /// <summary>Writes each problem of one file through <paramref name="report"/>; the number of problems comes back.</summary>
    private static int Check(string path, Action<string> report)
    {
        string text;
        // A file that cannot be read counts as one problem, so the remaining files are still
        // checked.
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            report("cannot be read: " + e.Message);
            return 1;
        }
        // The level is null when the name is no number; the text is validated even so, and the
        // name adds one problem: two found in the text make three.
        var level = LevelValidator.LevelOfFileName(path);
        var problems = LevelValidator.Validate(text, level);
        foreach (var p in problems) report(p.ToString());
        if (level is not null) return problems.Count;
        report("the file name is not a level number, so the level rules were not checked");
        return problems.Count + 1;
    }
}
