namespace Main.Scripts
{
    /// <summary>Cup colours; the integers are what the level files and the objectives store.</summary>
    public enum CupType
    {
        Cream = 0,
        Violet = 1,
        Matcha = 2,
        Coffee = 3,
        Pink = 4,
        Orange = 5,
    }

    /// <summary>What starts on a board cell.</summary>
    public enum BlockerType
    {
        None = 0,
        Box1 = 1,
        Box2 = 2,
        Box3 = 3,
        Towel = 4,
        Toaster = 5,
        MysteryBox = 6,
        AdTile = 7,
    }

    /// <summary>What a stage asks for. The first six equal the <see cref="CupType"/> values of the same name.</summary>
    public enum GameObjective
    {
        Cream = 0,
        Violet = 1,
        Matcha = 2,
        Coffee = 3,
        Pink = 4,
        Orange = 5,
        Toaster = 6,
        Grass = 7,
    }

    /// <summary>Bonus kinds kept beside the level records; nothing reads them yet.</summary>
    public enum BonusPoint
    {
        Toast = 0,
        Grass = 1,
    }

    /// <summary>The starting content of one board cell.</summary>
    public class SavedBase
    {
        public bool hasGrass;
        public BlockerType blockerType;

        public SavedBase() { }

        public SavedBase(bool hasGrass, BlockerType blockerType)
        {
            this.hasGrass = hasGrass;
            this.blockerType = blockerType;
        }

        /// <summary>True when the cell starts with grass or a blocker, the only cells a level file lists.</summary>
        [System.Text.Json.Serialization.JsonIgnore]
        public bool IsWorthSaving => hasGrass || blockerType != BlockerType.None;
    }

    /// <summary>One objective of a stage; <see cref="amount"/> is counted down in place during play.</summary>
    public struct StageObjective
    {
        public GameObjective objective;
        public int amount;

        public StageObjective(GameObjective objective, int amount)
        {
            this.objective = objective;
            this.amount = amount;
        }
    }

    /// <summary>One stage of a level: the colours new cups are drawn from, and what must be collected.</summary>
    public class StageProperty
    {
        /// <summary>Repeats make a colour proportionally more likely.</summary>
        public CupType[] allowedColors = Array.Empty<CupType>();

        /// <summary>In display order.</summary>
        public StageObjective[] stageMissions = Array.Empty<StageObjective>();
    }

    /// <summary>One level file: the cells that start with grass or a blocker, and the stages in play order.</summary>
    public class SavedLevel
    {
        /// <summary>Cell key = row × 4 + column.</summary>
        public SerializableDictionary<int, SavedBase> cellData = new();

        public List<StageProperty> stageProperties = new();
    }
}

namespace Main.Scripts.Saved
{
    /// <summary>An older shape of a stage record; kept for the save format, no rule reads it.</summary>
    public class LevelStage
    {
        public List<LevelObjective> objectives = new();
    }

    /// <summary>An older shape of an objective record; kept for the save format, no rule reads it.</summary>
    public class LevelObjective
    {
        public int typeId;
        public int count;
    }
}
