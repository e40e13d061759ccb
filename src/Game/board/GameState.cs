namespace Main.Scripts.Manager;

/// <summary>Where a level stands: being set up, in play, won. A lost level stays <see cref="InGame"/> under the lose screen.</summary>
public enum GameState
{
    Init = 0,
    InGame = 1,
    WinGame = 2,

    /// <summary>Declared; no rule sets it.</summary>
    LoseGame = 3,
}
