using CartonCafe.Engine;

namespace Main.Scripts.Scriptables;

/// <summary>Animation tuning of the board: cup moves, their stagger, dragging and landing of pieces.</summary>
public class GameFeelConfigSO
{
    /// <summary>Ease of a cup's move to its slot (the tweens' default unless the designer picks another).</summary>
    public Ease cupMoveEaseType = Tweens.DefaultEase;

    /// <summary>Cup move speed, units per second.</summary>
    public float cupMoveVelocity = 2f;

    /// <summary>Stagger between the visible cup moves of one sort, in seconds.</summary>
    public float cupMoveTimeStep = 0.04f;

    /// <summary>Fraction of the way a dragged piece moves toward the finger each frame.</summary>
    public float grabItemLerpFactor = 0.9f;

    public Ease trayLandingEaseType = Ease.Linear;

    /// <summary>Landing time of a tray on its cell, in seconds.</summary>
    public float trayLandingDuration = 0.2f;
}
