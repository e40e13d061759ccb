namespace Main.Scripts.Scriptables;

/// <summary>The four boosters; also the index of every per-booster array (counts, prices, unlocks, buttons).</summary>
public enum BoosterType
{
    ReRoll = 0,
    Hammer = 1,
    Rocket = 2,
    Swap = 3,
}

/// <summary>The guide image shown while a booster's aiming mode is on.</summary>
public enum BoosterGuide
{
    None = -1,
    Hammer = 0,
    Rocket = 1,
    Swap = 2,
}
