using System.Globalization;
using CartonCafe.Engine;

namespace Main.Scripts.Scriptables;

// The lucky spin, as the profile offers it to the wheel and the lobby's badge.
public partial class UserDataSO
{
    /// <summary>The lucky spin's record; loaded with the profile.</summary>
    public SpinUserData spinUserData = new();

    partial void LoadSpin() => InitSpinData();

    /// <summary>Reloads the spin record from the store (the lobby's badge calls it whenever it rechecks).</summary>
    public void InitSpinData()
    {
        spinUserData = new SpinUserData();
        spinUserData.Init();
    }

    public SpinType GetSpinType() => spinUserData.GetSpinType();

    /// <summary>Whether the free spin of the window is open.</summary>
    public bool IsAvailableSpin => spinUserData.IsAvailableFreeSpin;

    /// <summary>Seconds until the spins of a new window can come back; 0 once they can.</summary>
    public float GetRestoreSpinTime() => spinUserData.GetRestoreSpinTime();

    /// <summary>Takes one spin from the window.</summary>
    public void ConsumeSpin() => spinUserData.ConsumeSpin();

    /// <summary>Grants the reward of wheel segment <paramref name="index"/>; an index outside 0 to 7 grants nothing.</summary>
    public void AddSpinReward(int index)
    {
        if (!SpinWheelTable.IsSegment(index))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "RedFlag invalid index! No wheel segment {0}", index));
            return;
        }
        AddReward(SpinWheelTable.RewardOf(index));
    }
}
