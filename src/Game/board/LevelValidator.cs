using System.Text.Json;
using CartonCafe.Engine;

namespace Main.Scripts.Utils;

/// <summary>One thing wrong with a level file: where (a cell, a stage, an objective) and what.</summary>
public readonly record struct LevelProblem(string Where, string Message)
{
    public override string ToString() => Where.Length == 0 ? Message : Where + ": " + Message;
}

/// <summary>
/// Checks a level file against its text form, against what makes a level playable (free cells, objectives that
/// can be met on its board) and against the curriculum (which blockers a level may hold by its number). The level
/// tool reports every problem; the game reads a level through the same rules and refuses a file that breaks one.
/// </summary>
public static class LevelValidator
{
    private static readonly string[] RootFields = { "cellData", "stageProperties" };
    private static readonly string[] CellDataFields = { "keys", "values" };
    private static readonly string[] CellFields = { "hasGrass", "blockerType" };
    private static readonly string[] StageFields = { "allowedColors", "stageMissions" };
    private static readonly string[] MissionFields = { "objective", "amount" };

    /// <summary>The level number a file name stands for ("12.json" → 12), or null.</summary>
    public static int? LevelOfFileName(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return int.TryParse(name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) &&
               n.ToString(System.Globalization.CultureInfo.InvariantCulture) == name ? n : null;
    }

    /// <summary>
    /// Every problem of a level file's text, as the level tool reports them. <paramref name="level"/> is the level
    /// it is played at (from its file name); without it the rules that depend on the level are not checked.
    /// </summary>
    public static List<LevelProblem> Validate(string text, int? level) => Check(text, level, curriculum: true, out _);

    /// <summary>
    /// The game's reading of a level file: the rules of <see cref="Validate"/> about the file's form, its board
    /// and its stages, without the curriculum's (which blockers a level number may hold, objectives that the
    /// board and colours can meet), which are about designing the sequence of levels: such a level is still
    /// played. With no problem, <paramref name="result"/> is the level as the engine's JSON reader makes it;
    /// otherwise it is null and the problems say why, in the same words as the level tool.
    /// </summary>
    public static List<LevelProblem> Read(string text, int? level, out SavedLevel? result) =>
        Check(text, level, curriculum: false, out result);

    private static List<LevelProblem> Check(string text, int? level, bool curriculum, out SavedLevel? result)
    {
        result = null;
        var problems = new List<LevelProblem>();
        void Add(string where, string message) => problems.Add(new LevelProblem(where, message));

        if (string.IsNullOrWhiteSpace(text))
        {
            Add("", "the file is empty");
            return problems;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            Add("", NotJson(e));
            return problems;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Add("", "a level file holds one JSON object");
                return problems;
            }
            CheckFields(root, RootFields, "", Add, required: true);
            var cells = CheckCells(root, Add);
            var stages = CheckStages(root, Add);

            if (problems.Count > 0) return problems;

            // Whatever the checks above let through, the game's own reader must accept.
            SavedLevel read;
            try { read = Json.FromJson<SavedLevel>(text)!; }
            catch (Exception e)
            {
                Add("", e is JsonException { Path: { } path } ? $"the game cannot read the value at {path}" : "the game cannot read it");
                return problems;
            }
            CheckBoard(cells, level, Add);
            // Only a level the game would play is held to the curriculum, so that for a file the game refuses the
            // tool gives the very same reasons.
            if (curriculum && problems.Count == 0) CheckCurriculum(cells, stages, level, Add);
            if (problems.Count == 0) result = read;
        }
        return problems;
    }

    /// <summary>A parse error in the level's terms: where in the text, and what the reader expected there.</summary>
    private static string NotJson(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        var at = e.LineNumber is { } line && e.BytePositionInLine is { } column
            ? $" at line {line + 1}, position {column + 1}"
            : "";
        return $"not valid JSON{at}: {message}";
    }

    private static void CheckFields(JsonElement obj, string[] known, string where, Action<string, string> add, bool required)
    {
        var seen = 0; // one bit per known field
        foreach (var p in obj.EnumerateObject())
        {
            var index = Array.IndexOf(known, p.Name);
            if (index < 0) add(where, $"unknown field \"{p.Name}\"");
            else if ((seen & (1 << index)) != 0) add(where, $"field \"{p.Name}\" is given twice");
            else seen |= 1 << index;
        }
        if (!required) return;
        foreach (var name in known)
            if (!obj.TryGetProperty(name, out _)) add(where, $"missing field \"{name}\"");
    }

    private const int CellCount = GameConstant.BOARD_ROWS * GameConstant.BOARD_COLUMNS;

    /// <summary>A cell key on the board: a whole number from 0 to 23.</summary>
    private static bool TryCellKey(JsonElement e, out int key) => TryInt(e, out key) && key is >= 0 and < CellCount;

    private static bool TryInt(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>The cells of the file by key; problems for anything malformed.</summary>
    private static Dictionary<int, SavedBase> CheckCells(JsonElement root, Action<string, string> add)
    {
        var cells = new Dictionary<int, SavedBase>();
        if (!root.TryGetProperty("cellData", out var cellData)) return cells;
        if (cellData.ValueKind != JsonValueKind.Object) { add("cellData", "must be an object with keys and values"); return cells; }
        CheckFields(cellData, CellDataFields, "cellData", add, required: true);
        if (!cellData.TryGetProperty("keys", out var keys) || !cellData.TryGetProperty("values", out var values)) return cells;
        if (keys.ValueKind != JsonValueKind.Array) { add("cellData", "keys must be an array of cell keys"); return cells; }
        if (values.ValueKind != JsonValueKind.Array) { add("cellData", "values must be an array of cells"); return cells; }
        var keyCount = keys.GetArrayLength();
        var valueCount = values.GetArrayLength();
        if (keyCount != valueCount)
        {
            add("cellData", $"Serialization error: keys count ({keyCount}) does not match values count ({valueCount}).");
            return cells;
        }
        // The two arrays are walked side by side: indexing an array of objects walks it from its start.
        using var keyWalk = keys.EnumerateArray().GetEnumerator();
        using var valueWalk = values.EnumerateArray().GetEnumerator();
        for (var i = 0; keyWalk.MoveNext() && valueWalk.MoveNext(); i++)
        {
            var keyElement = keyWalk.Current;
            if (!TryCellKey(keyElement, out var key))
            {
                // A whole number off the board is outside it; 1.5, "5" or 5.0 are not written as cell keys are.
                var outside = keyElement.ValueKind == JsonValueKind.Number && keyElement.TryGetDecimal(out var whole)
                    && whole == decimal.Truncate(whole) && whole is < 0 or >= CellCount && !keyElement.GetRawText().Contains('.');
                add("", outside
                    ? $"cell {keyElement.GetRawText()} is outside the board (cells 0 to {CellCount - 1})"
                    : $"cellData.keys[{i}] is {keyElement.GetRawText()}, not a cell: cells are whole numbers from 0 to {CellCount - 1}");
                continue;
            }
            var where = $"cell {key}";
            if (cells.ContainsKey(key)) add(where, "listed twice (the later entry would win)");
            var value = valueWalk.Current;
            if (value.ValueKind != JsonValueKind.Object) { add(where, "its value must be an object"); continue; }
            CheckFields(value, CellFields, where, add, required: false);
            var cell = new SavedBase();
            if (value.TryGetProperty("hasGrass", out var grass))
            {
                if (grass.ValueKind is JsonValueKind.True or JsonValueKind.False) cell.hasGrass = grass.GetBoolean();
                else add(where, "hasGrass must be true or false");
            }
            if (value.TryGetProperty("blockerType", out var blocker))
            {
                if (!TryInt(blocker, out var type) || !Enum.IsDefined((BlockerType)type))
                    add(where, $"blockerType must be 0 to {(int)BlockerType.AdTile}, not {blocker.GetRawText()}");
                else cell.blockerType = (BlockerType)type;
            }
            if (!cell.IsWorthSaving) add(where, "lists neither grass nor a blocker (leave empty cells out)");
            cells[key] = cell;
        }
        return cells;
    }

    private static List<StageProperty> CheckStages(JsonElement root, Action<string, string> add)
    {
        var stages = new List<StageProperty>();
        if (!root.TryGetProperty("stageProperties", out var list)) return stages;
        if (list.ValueKind != JsonValueKind.Array) { add("stageProperties", "must be an array of stages"); return stages; }
        var count = list.GetArrayLength();
        if (count is < 1 or > GameConstant.MAX_STAGE)
            add("stageProperties", $"a level has 1 to {GameConstant.MAX_STAGE} stages, not {count}");
        var s = 0;
        foreach (var stageElement in list.EnumerateArray())
        {
            var where = $"stage {++s}";
            if (stageElement.ValueKind != JsonValueKind.Object) { add(where, "must be an object"); continue; }
            CheckFields(stageElement, StageFields, where, add, required: true);
            var stage = new StageProperty();
            if (stageElement.TryGetProperty("allowedColors", out var colours))
            {
                if (colours.ValueKind != JsonValueKind.Array) add(where, "allowedColors must be an array of cup colours");
                else
                {
                    var list2 = new List<CupType>();
                    foreach (var c in colours.EnumerateArray())
                    {
                        if (TryInt(c, out var v) && Enum.IsDefined((CupType)v)) list2.Add((CupType)v);
                        else add(where, $"allowedColors holds {c.GetRawText()}: cup colours run from 0 to {(int)CupType.Orange}");
                    }
                    if (colours.GetArrayLength() == 0) add(where, "allowedColors is empty: new trays would have no colour to draw");
                    stage.allowedColors = list2.ToArray();
                }
            }
            if (stageElement.TryGetProperty("stageMissions", out var missions))
            {
                if (missions.ValueKind != JsonValueKind.Array) add(where, "stageMissions must be an array of objectives");
                else
                {
                    var n = missions.GetArrayLength();
                    if (n is < 1 or > GameConstant.MAX_OBJECTIVE)
                        add(where, $"a stage has 1 to {GameConstant.MAX_OBJECTIVE} objectives, not {n}");
                    var list3 = new List<StageObjective>();
                    var m = 0;
                    foreach (var mission in missions.EnumerateArray())
                    {
                        var mWhere = $"{where}, objective {++m}";
                        if (mission.ValueKind != JsonValueKind.Object) { add(mWhere, "must be an object"); continue; }
                        CheckFields(mission, MissionFields, mWhere, add, required: true);
                        var objective = new StageObjective();
                        if (mission.TryGetProperty("objective", out var o))
                        {
                            if (TryInt(o, out var ov) && Enum.IsDefined((GameObjective)ov)) objective.objective = (GameObjective)ov;
                            else add(mWhere, $"objective must be 0 to {(int)GameObjective.Grass}, not {o.GetRawText()}");
                        }
                        if (mission.TryGetProperty("amount", out var a))
                        {
                            if (TryInt(a, out var av) && av >= 1) objective.amount = av;
                            else add(mWhere, $"amount must be a whole number of at least 1, not {a.GetRawText()}");
                        }
                        list3.Add(objective);
                    }
                    stage.stageMissions = list3.ToArray();
                }
            }
            stages.Add(stage);
        }
        return stages;
    }

    /// <summary>The board a well-formed level starts with leaves room to play: free cells, and room for two-tray pieces.</summary>
    private static void CheckBoard(Dictionary<int, SavedBase> cells, int? level, Action<string, string> add)
    {
        var free = CellCount - cells.Count(c => c.Value.blockerType != BlockerType.None);
        if (free < CellCount / 2) add("", $"only {free} cells start free; at least {CellCount / 2} must");
        if (level >= GameConstant.START_DOUBLE_TRAY_LEVEL && !HasFreeColumnPair(cells))
            add("", "no two free cells stand one above the other, so a two-tray piece would fit nowhere at the start");
    }

    /// <summary>
    /// The designers' rules: which blockers and grass a level number may hold, level files numbered 1 to 80, and
    /// objectives that the board and the stage's colours can meet.
    /// </summary>
    private static void CheckCurriculum(Dictionary<int, SavedBase> cells, List<StageProperty> stages, int? level, Action<string, string> add)
    {
        var toasters = cells.Count(c => c.Value.blockerType == BlockerType.Toaster);
        var grassCells = cells.Count(c => c.Value.hasGrass);

        foreach (var (key, cell) in cells.OrderBy(c => c.Key))
        {
            var where = $"cell {key}";
            if (cell.hasGrass && cell.blockerType == BlockerType.Toaster)
                add(where, "grass under a toaster can never be collected: the toaster never leaves");
            if (cell.hasGrass && cell.blockerType == BlockerType.AdTile)
                add(where, "grass under an ad tile could only be collected by watching an ad");
            if (level is not { } n) continue;
            var first = FirstLevelOf(cell.blockerType);
            if (n < first) add(where, $"{Describe(cell.blockerType)} first appear at level {first}, this is level {n}");
            if (cell.hasGrass && n < GameConstant.levelBlockerIntros[1])
                add(where, $"grass first appears at level {GameConstant.levelBlockerIntros[1]}, this is level {n}");
        }

        var grassAsked = 0;
        for (var s = 0; s < stages.Count; s++)
        {
            var where = $"stage {s + 1}";
            var stage = stages[s];
            var seen = new HashSet<GameObjective>();
            for (var m = 0; m < stage.stageMissions.Length; m++)
            {
                var mission = stage.stageMissions[m];
                var mWhere = $"{where}, objective {m + 1}";
                if (!seen.Add(mission.objective)) add(mWhere, $"{mission.objective} is asked for twice in one stage");
                switch (mission.objective)
                {
                    case GameObjective.Toaster:
                        if (toasters == 0) add(mWhere, "asks for toasts on a board without a toaster");
                        break;
                    case GameObjective.Grass:
                        grassAsked += mission.amount;
                        break;
                    default:
                        if (Array.IndexOf(stage.allowedColors, (CupType)(int)mission.objective) < 0)
                            add(mWhere, $"asks for {mission.objective} trays, which this stage never deals");
                        break;
                }
            }
        }
        if (grassAsked > grassCells)
            add("", $"the stages ask for {grassAsked} grass but the board has only {grassCells}");

        if (level is { } lv && lv is < 1 or > GameConstant.MAX_LEVEL)
            add("", $"level files are numbered 1 to {GameConstant.MAX_LEVEL}, not {lv}");
    }

    private static bool HasFreeColumnPair(Dictionary<int, SavedBase> cells)
    {
        bool Free(int key) => !cells.TryGetValue(key, out var c) || c.blockerType == BlockerType.None;
        for (var key = GameConstant.BOARD_COLUMNS; key < CellCount; key++)
            if (Free(key) && Free(key - GameConstant.BOARD_COLUMNS)) return true;
        return false;
    }

    /// <summary>The first level a blocker kind may stand on.</summary>
    public static int FirstLevelOf(BlockerType type) => type switch
    {
        BlockerType.Box1 or BlockerType.Box2 or BlockerType.Box3 => GameConstant.levelBlockerIntros[0],
        BlockerType.Toaster => GameConstant.levelBlockerIntros[2],
        BlockerType.Towel => GameConstant.levelBlockerIntros[3],
        BlockerType.MysteryBox => GameConstant.START_MYSTERY_BOX_LEVEL,
        BlockerType.AdTile => GameConstant.START_AD_TILE_LEVEL,
        _ => 1,
    };

    private static string Describe(BlockerType type) => type switch
    {
        BlockerType.Box1 or BlockerType.Box2 or BlockerType.Box3 => "boxes",
        BlockerType.Toaster => "toasters",
        BlockerType.Towel => "towels",
        BlockerType.MysteryBox => "mystery boxes",
        BlockerType.AdTile => "ad tiles",
        _ => type.ToString(),
    };
}
