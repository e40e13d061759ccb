using Main.Scripts.Manager;

namespace Main.Scripts.Scriptables;

public partial class UserDataSO
{
    // A booster use goes to the analytics as "booster_use" with the booster's name and the level as an integer.
    partial void ReportBoosterUse(string boosterType, int level) => GameEventTracker.LogBoosterUse(boosterType, level);
}
