namespace Main.Scripts.Manager;

/// <summary>What a press on the board does: drag pieces, aim the hammer, nothing (the rocket's column choice is open), or pick trays to swap.</summary>
public enum InputMode
{
    Normal = 0,
    BreakOne = 1,
    BlockAll = 2,
    Swap = 3,
}
