using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>
/// Keeps a blob shadow on the surface under its object: the plate of the tray a cup stands in, or, for trays and
/// cartons, the tiles while over the board and the table elsewhere.
/// </summary>
public sealed class SurfaceShadow : Component
{
    public BlobShadow? shadow;

    /// <summary>
    /// The shadow falls on the plate of the tray the object stands in (a cup). Inside anything else (a carton) it
    /// stays on the last plate, so it fades as the carton lifts the cup away.
    /// </summary>
    public bool onParent;

    private Transform? _parent;
    private bool _parentIsTray;

    /// <summary>The board's area in world X and Z, and the heights of its tiles and of the table around it.</summary>
    public Vector2 boardMin;
    public Vector2 boardMax;
    public float boardTop;
    public float tableTop;

    protected override void LateUpdate()
    {
        if (shadow is null) return;
        var p = Transform.Position;
        if (onParent)
        {
            var parent = Transform.Parent;
            if (parent != _parent)
            {
                _parent = parent;
                _parentIsTray = parent?.GameObject.GetComponent<Tray>() is not null;
            }
            if (_parentIsTray) shadow.PlaneHeight = parent!.Position.Y;
            return;
        }
        var over = p.X >= boardMin.X && p.X <= boardMax.X && p.Z >= boardMin.Y && p.Z <= boardMax.Y;
        shadow.PlaneHeight = over ? boardTop : tableTop;
    }
}
