namespace Main.Scripts.Entity;

/// <summary>Shape of an offered piece: one tray, two side by side (column + 1), or two stacked (row − 1).</summary>
public enum GrabType
{
    Single = 0,
    Horizontal = 1,
    Vertical = 2,
}
