using System.Numerics;

namespace Main.Scripts.Scriptables;

/// <summary>Gameplay tuning of the offer row and the drag: piece shapes, colour rolls, where a held piece floats.</summary>
public class GameConfigSO
{
    /// <summary>Offset of a lifted piece from the touch point.</summary>
    public Vector3 selectionOffset = new(0f, 0f, 1.25f);

    /// <summary>Where a landed tray rests relative to its cell.</summary>
    public Vector3 trayLandingBaseOffset = new(0f, 0.15f, -0.1f);

    /// <summary>How far along the pointer ray, from the table plane back toward the camera, a held piece floats (negative: toward the camera).</summary>
    public float distanceRaycastOffset = -5f;

    /// <summary>Percent chance that a piece is two stacked trays, from the first level that has them.</summary>
    public int specialTypePct = 20;

    /// <summary>Percent chance of a smart roll when the board is nearly full.</summary>
    public int smartRollUpPct = 33;

    /// <summary>Multipliers of the drag tilt about x and about z.</summary>
    public float xAcelMul = 1f;

    public float zAcelMul = 1f;

    /// <summary>Weights in percent (total 100) of a new tray holding 1, 2, 3, 4, 5 or 6 cups.</summary>
    public int[] chanceRandomCupAmount = { 15, 35, 35, 15, 0, 0 };
}
