using Main.Scripts.Scriptables;

namespace Main.Scripts;

/// <summary>What one day of the daily login gives, or a chest: the contents, and which chest shows them (none for a plain reward).</summary>
public abstract class DailyReward
{
    /// <summary>The contents; a new array on every call.</summary>
    public virtual RewardData[] GetReward() => Array.Empty<RewardData>();

    public virtual ChestType GetChestType() => ChestType.None;
}
