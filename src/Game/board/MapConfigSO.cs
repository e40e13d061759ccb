using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Scriptables;

/// <summary>Board layout tuning: grid size, where the cells stand, how cups sit in a tray.</summary>
public class MapConfigSO
{
    public int numberOfRow = 6;

    /// <summary>Must stay 4: cell keys, the board list and the lose check count four cells per row.</summary>
    public int numberOfCol = 4;

    /// <summary>Width of one tray footprint.</summary>
    public float platformWidth = 1.2f;

    /// <summary>Depth of one tray footprint.</summary>
    public float platformHeight = 0.8f;

    /// <summary>World position of cell (0, 0), before the fixed −0.1 in z.</summary>
    public Vector3 baseOffsetVector = new(-1.85f, 1.7f, -4.85f);

    public float baseOffsetX = 1.234f;
    public float baseOffsetZ = 0.82f;

    public float cupOffsetX = 0.39f;
    public float cupOffsetZ3 = 0.18f;
    public float cupOffsetZ = -0.04f;

    /// <summary>Layout of the offer row.</summary>
    public Vector3 grabItemOffset = new(2f, 1.6f, -7f);

    /// <summary>Tilt of the cups about x, in degrees.</summary>
    public int cupInclinedSlope = 6;

    /// <summary>
    /// Local position of a cup slot in its tray: slots 0 to 2 are the back row, 3 to 5 the front row;
    /// any other index sits at the tray's centre.
    /// </summary>
    public Vector3 GetSpawnOffset(int index)
    {
        if (index is < 0 or > 5) return Vector3.Zero;
        var x = cupOffsetX * (index % 3) - cupOffsetX;
        var z = index <= 2 ? cupOffsetZ + cupOffsetZ3 : cupOffsetZ - cupOffsetZ3;
        return new Vector3(x, 0f, z);
    }

    /// <summary>The tilt every cup stands with.</summary>
    public Quaternion GetCupRotation() => MathX.Euler(cupInclinedSlope, 0f, 0f);
}
