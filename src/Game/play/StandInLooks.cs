/*
 * Gives plain meshes to board objects that have none and tints lit cells, all from a scan repeated
 * each frame in LateUpdate. The scan takes cells, trays, cups, cartons and inert blockers in turn;
 * HasLook decides whether an object needs a shape and Dress hangs one under it as a child. _seen
 * keeps an object from being examined twice, while _cells remembers the dressed cells so that
 * their tint can follow isHighLight. Destroyed entries leave both collections before the tints are
 * set.
 */
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// Stand-in looks of the board until its props have their own: plain shapes for the cells, tray plates, cups,
/// cartons and blockers of the level scene. It dresses only objects that came without any mesh of their own, so
/// once the props bring their looks it does nothing. A cell's shape shows the cell's tint, so a lit cell shows.
/// </summary>
public class StandInLooks : Component
{
    /// <summary>
    /// The meshes are built on first use and shared by all objects of a kind, so colour and tint go
    /// on the renderer and not on the mesh.
    /// </summary>
    private static readonly Lazy<Mesh> CellMesh = new(() => MeshBuilder.RoundedRectSlab(1.16f, 0.76f, 0.1f, 0.12f));
    private static readonly Lazy<Mesh> PlateMesh = new(() => MeshBuilder.RoundedRectSlab(1.12f, 0.72f, 0.08f, 0.16f));
    private static readonly Lazy<Mesh> CupMesh = new(() => MeshBuilder.Cylinder(0.13f, 0.16f, 0.34f, 16));
    private static readonly Lazy<Mesh> LidMesh = new(() => MeshBuilder.Cylinder(0.17f, 0.17f, 0.05f, 16));
    private static readonly Lazy<Mesh> CartonMesh = new(() => MeshBuilder.Box(new Vector3(1.1f, 0.6f, 0.74f)));
    private static readonly Lazy<Mesh> BlockerMesh = new(() => MeshBuilder.RoundedBox(new Vector3(1.0f, 0.7f, 0.66f), 0.1f));

    public static readonly Color CellLight = Color.FromHex("#F7EBD8");
    public static readonly Color CellDark = Color.FromHex("#EAD6B9");
    public static readonly Color Plate = Color.FromHex("#FFFDF8");
    public static readonly Color CartonBrown = Color.FromHex("#C48A52");
    public static readonly Color BlockerGrey = Color.FromHex("#B9A48C");

    private readonly HashSet<GameObject> _seen = new();
    private readonly List<(Base cell, MeshRenderer renderer, Color colour)> _cells = new();

    protected override void LateUpdate()
    {
        foreach (var cell in GameObject.FindObjectsOfType<Base>())
        {
            // Add returns false for an object already met, so HasLook runs once per object. One
            // that has its own mesh is remembered too, and stays undressed from then on.
            if (!_seen.Add(cell.GameObject) || HasLook(cell.GameObject)) continue;
            // A chequerboard: row 0, column 0 sums to 0 and is light; row 1, column 2 sums to 3
            // and is dark.
            var colour = (cell.Coordinate.row + cell.Coordinate.col) % 2 == 0 ? CellLight : CellDark;
            var r = Dress(cell.GameObject, CellMesh.Value, colour, new Vector3(0f, -0.12f, 0f));
            _cells.Add((cell, r, colour));
        }
        foreach (var tray in GameObject.FindObjectsOfType<Tray>())
        {
            var plate = tray.trayVisual ?? tray.GameObject;
            if (!_seen.Add(plate) || HasLook(plate)) continue;
            Dress(plate, PlateMesh.Value, Plate, new Vector3(0f, -0.08f, 0f));
        }
        foreach (var cup in GameObject.FindObjectsOfType<CupVisual>())
        {
            if (!_seen.Add(cup.GameObject) || HasLook(cup.GameObject)) continue;
            // The cup type serves as an index here, so ObjectiveColors needs an entry for each cup
            // type in its enum order.
            var colour = UIGamePlay.ObjectiveColors[(int)cup.cupType];
            Dress(cup.GameObject, CupMesh.Value, colour, Vector3.Zero);
            if (cup.lidTransform is not null) Dress(cup.lidTransform.GameObject, LidMesh.Value, Plate, Vector3.Zero);
        }
        // Inactive cartons are included, so one is dressed even before it is switched on.
        foreach (var carton in GameObject.FindObjectsOfType<Carton>(includeInactive: true))
        {
            var box = carton.view ?? carton.GameObject;
            if (!_seen.Add(box) || HasLook(box)) continue;
            Dress(box, CartonMesh.Value, CartonBrown, new Vector3(0f, 0.05f, 0f));
        }
        foreach (var blocker in GameObject.FindObjectsOfType<InertBlocker>())
        {
            if (!_seen.Add(blocker.GameObject) || HasLook(blocker.GameObject)) continue;
            Dress(blocker.GameObject, BlockerMesh.Value, BlockerGrey, new Vector3(0f, 0.3f, 0f));
        }
        _seen.RemoveWhere(go => go.IsDestroyed);
        _cells.RemoveAll(c => c.cell.IsDestroyed);
        foreach (var (cell, renderer, colour) in _cells)
            renderer.Tint = cell.isHighLight ? new Color(0.75f, 1f, 0.62f, 1f) : Color.White;
    }

    // A mesh of its own on the object or on a child that is not a cup or a carton of its own.
    private static bool HasLook(GameObject go)
    {
        // The search goes down through the children, so a mesh at any depth counts, except below
        // the children skipped here.
        if (go.GetComponent<MeshRenderer>() is not null) return true;
        foreach (var child in go.Transform.Children)
        {
            var c = child.GameObject;
            // Without this skip, a cup's mesh would count as the look of the tray holding it, and
            // the tray would get no plate.
            if (c.GetComponent<CupVisual>() is not null || c.GetComponent<Carton>() is not null || c.GetComponent<Tray>() is not null) continue;
            // Shapes added by Dress don't count as an object's own look.
            if (c.Name == "Stand-in Look") continue;
            if (HasLook(c)) return true;
        }
        return false;
    }

    private static MeshRenderer Dress(GameObject go, Mesh mesh, Color colour, Vector3 offset)
    {
        var look = new GameObject("Stand-in Look", go.Transform);
        look.Transform.LocalPosition = offset;
        var renderer = look.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = colour;
        return renderer;
    }
}
