using System.Globalization;
using CartonCafe.Engine;
using Main.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace CartonCafe.LevelTool;

/// <summary>
/// Writes the level files from the level sheet (levels.txt, built into the tool), through the game's own
/// authoring asset, and checks each one as it goes.
/// </summary>
internal static class GenerateCommand
{
    public static int Run(string? outDir, TextWriter output, TextWriter error, string? sheetPath = null)
    {
        List<SavedLevelSO> levels;
        try
        {
            levels = sheetPath is null
                ? LevelSheet.Parse(LevelSheet.Read())
                : LevelSheet.Parse(File.ReadAllText(sheetPath), Path.GetFileName(sheetPath));
        }
        catch (FormatException e)
        {
            error.WriteLine(e.Message);
            return Program.UsageError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"--sheet: {e.Message}");
            return Program.UsageError;
        }
        var root = outDir ?? Program.FindResources();
        var problems = 0;
        foreach (var so in levels)
        {
            var level = so.ToSavedLevel();
            string path, written;
            try
            {
                path = SaveLoadHelper.WriteAsset(level, so.level.ToString(CultureInfo.InvariantCulture), root);
                written = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"--out: cannot write the level files into {Path.Combine(root, SaveLoadHelper.LEVEL_FOLDER)}: {e.Message}");
                return Program.UsageError;
            }
            foreach (var p in LevelValidator.Validate(written, so.level))
            {
                output.WriteLine($"{path}: {p}");
                problems++;
            }
        }
        output.WriteLine($"{levels.Count} level files written to {Path.Combine(root, SaveLoadHelper.LEVEL_FOLDER)}.");
        return problems == 0 ? 0 : 1;
    }
}

/// <summary>
/// The designers' sheet of levels, one line each: "number | six board rows joined by / | stage | stage …".
/// A stage is "colours: goals", e.g. "CVP: P3 V2". Colours: C Cream, V Violet, M Matcha, K Coffee, P Pink,
/// O Orange (a repeat makes a colour more likely); goals add X toasts and G grass. Board cells:
/// . empty, g grass, 1 2 3 a box with that many ribbons, T towel, X toaster, M mystery box, A ad tile,
/// and on grass: a b c boxes, t towel, m mystery box. Lines starting with # are notes.
/// </summary>
internal static class LevelSheet
{
    private const string Colours = "CVMKPO";

    public static string Read()
    {
        using var stream = typeof(LevelSheet).Assembly.GetManifestResourceStream("CartonCafe.LevelTool.levels.txt")
            ?? throw new FormatException("The level sheet is missing from the tool.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The levels of a sheet; a line that cannot be read stops it, naming <paramref name="name"/> and the line.</summary>
    public static List<SavedLevelSO> Parse(string sheet, string name = "levels.txt")
    {
        var result = new List<SavedLevelSO>();
        var lineOf = new Dictionary<int, int>();
        var lineNumber = 0;
        foreach (var raw in sheet.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            SavedLevelSO so;
            try { so = ParseLine(line); }
            catch (FormatException e) { throw new FormatException($"{name} line {lineNumber}: {e.Message}"); }
            if (lineOf.TryGetValue(so.level, out var first))
                throw new FormatException($"{name} line {lineNumber}: level {so.level} is already on line {first}");
            lineOf[so.level] = lineNumber;
            result.Add(so);
        }
        return result;
    }

    private static SavedLevelSO ParseLine(string line)
    {
        var parts = line.Split('|').Select(p => p.Trim()).ToArray();
        if (parts.Length < 3) throw new FormatException("expected: number | board | stage …");
        var so = new SavedLevelSO
        {
            level = LevelNumber(parts[0]),
            rows = GameConstant.BOARD_ROWS,
            columns = GameConstant.BOARD_COLUMNS,
            cells = ParseBoard(parts[1]),
            numberOfStage = parts.Length - 2,
        };
        var stages = parts.Skip(2).Select(ParseStage).ToArray();
        so.stage1 = stages[0];
        if (stages.Length > 1) so.stage2 = stages[1];
        if (stages.Length > 2) so.stage3 = stages[2];
        if (stages.Length > 3) throw new FormatException("at most three stages");
        return so;
    }

    /// <summary>A level number of the sheet: one of the level files, 1 to 80.</summary>
    private static int LevelNumber(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= GameConstant.MAX_LEVEL
            ? n
            : throw new FormatException($"the level number must be 1 to {GameConstant.MAX_LEVEL}, not '{text}'");

    /// <summary>The count of a goal ("P3" → 3): a whole number of at least 1.</summary>
    private static int GoalCount(string token)
    {
        if (!int.TryParse(token.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            throw new FormatException($"the goal '{token}' needs a count after its letter, e.g. {token[0]}3");
        return n >= 1 ? n : throw new FormatException($"the goal '{token}' asks for nothing: a count is at least 1");
    }

    private static SavedBase[] ParseBoard(string board)
    {
        var rows = board.Split('/');
        if (rows.Length != GameConstant.BOARD_ROWS || rows.Any(r => r.Length != GameConstant.BOARD_COLUMNS))
            throw new FormatException($"the board needs {GameConstant.BOARD_ROWS} rows of {GameConstant.BOARD_COLUMNS} cells: {board}");
        return string.Concat(rows).Select(ch => ch switch
        {
            '.' => new SavedBase(),
            'g' => new SavedBase(true, BlockerType.None),
            '1' => new SavedBase(false, BlockerType.Box1),
            '2' => new SavedBase(false, BlockerType.Box2),
            '3' => new SavedBase(false, BlockerType.Box3),
            'a' => new SavedBase(true, BlockerType.Box1),
            'b' => new SavedBase(true, BlockerType.Box2),
            'c' => new SavedBase(true, BlockerType.Box3),
            'T' => new SavedBase(false, BlockerType.Towel),
            't' => new SavedBase(true, BlockerType.Towel),
            'X' => new SavedBase(false, BlockerType.Toaster),
            'M' => new SavedBase(false, BlockerType.MysteryBox),
            'm' => new SavedBase(true, BlockerType.MysteryBox),
            'A' => new SavedBase(false, BlockerType.AdTile),
            _ => throw new FormatException($"unknown cell '{ch}'"),
        }).ToArray();
    }

    private static StageProperty ParseStage(string text)
    {
        var halves = text.Split(':');
        if (halves.Length != 2) throw new FormatException($"a stage is \"colours: goals\", not \"{text}\"");
        var colours = halves[0].Trim().Select(ch =>
        {
            var i = Colours.IndexOf(ch);
            return i >= 0 ? (CupType)i : throw new FormatException($"unknown colour '{ch}'");
        }).ToArray();
        var goals = halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(token =>
        {
            var objective = token[0] switch
            {
                'X' => GameObjective.Toaster,
                'G' => GameObjective.Grass,
                var ch when Colours.IndexOf(ch) >= 0 => (GameObjective)Colours.IndexOf(ch),
                _ => throw new FormatException($"unknown goal '{token}'"),
            };
            return new StageObjective(objective, GoalCount(token));
        }).ToArray();
        return new StageProperty { allowedColors = colours, stageMissions = goals };
    }
}
