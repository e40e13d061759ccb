namespace Main.Scripts.Scriptables;

/// <summary>
/// The authoring form of a level: every cell in board order and up to three stages. <see cref="ToSavedLevel"/>
/// turns it into the level file's record.
/// </summary>
public class SavedLevelSO
{
    /// <summary>Carried for the designer; no rule reads it.</summary>
    public int level;

    public int rows = 4;
    public int columns = 6;

    /// <summary>One per cell, row-major with four cells per row; only rows × columns of them are converted.</summary>
    public SavedBase[] cells = Array.Empty<SavedBase>();

    public int numberOfStage = 1;

    /// <summary>Carried for the designer; no rule reads it.</summary>
    public int totalPoint = 100;

    public StageProperty stage1 = new();
    public StageProperty stage2 = new();
    public StageProperty stage3 = new();

    /// <summary>The level record: the cells with grass or a blocker under their keys, and the stages in use.</summary>
    public SavedLevel ToSavedLevel()
    {
        var result = new SavedLevel();
        var count = rows * columns;
        for (var i = 0; i < count && i < cells.Length; i++)
        {
            var cell = cells[i];
            if (cell is not null && cell.IsWorthSaving) result.cellData.Add(i, cell);
        }
        result.stageProperties = numberOfStage switch
        {
            1 => new List<StageProperty> { stage1 },
            2 => new List<StageProperty> { stage1, stage2 },
            3 => new List<StageProperty> { stage1, stage2, stage3 },
            _ => new List<StageProperty>(),
        };
        return result;
    }
}
