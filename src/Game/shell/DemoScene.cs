using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Shell;

/// <summary>
/// A first look at the café table: one carton on the table that follows a drag. It stands in until
/// the real opening scene is built on the UI and tweens.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.Background = Color.FromHex("#F3E3CC");
        camera.Transform.Position = new Vector3(0f, 11f, -7.5f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 0.8f));

        var cube = Cube();

        var table = new GameObject("Table");
        table.Transform.Position = new Vector3(0f, -0.25f, 0.5f);
        table.Transform.LocalScale = new Vector3(6.6f, 0.5f, 10f);
        var top = table.AddComponent<TemporaryMeshRenderer>();
        top.Mesh = cube; top.Color = Color.FromHex("#C98F5E"); top.IsGround = true;

        var box = new GameObject("Carton");
        box.Transform.Position = new Vector3(0f, DragAcrossTable.HalfHeight, 0f);
        box.Transform.LocalScale = new Vector3(1.4f);
        var look = box.AddComponent<TemporaryMeshRenderer>();
        look.Mesh = cube; look.Color = Color.FromHex("#E8B980"); look.ShadowRadius = 1.25f;
        box.AddComponent<DragAcrossTable>();

        var title = new GameObject("Title").AddComponent<TemporaryLabel>();
        title.Text = "Carton Cafe"; title.FromTop = 70f; title.Size = 56f; title.Color = Color.FromHex("#6B3F24");

        var hint = new GameObject("Hint").AddComponent<TemporaryLabel>();
        hint.Text = "Drag the carton across the table"; hint.FromTop = 150f; hint.Size = 24f;
        hint.Color = Color.FromHex("#FFF8EE"); hint.Panel = Color.FromHex("#8A5A3C").WithAlpha(0.85f);
    }

    /// <summary>A unit cube centred on the origin, a little lighter on top like folded cardboard.</summary>
    internal static Mesh Cube()
    {
        var faces = new (Vector3 Normal, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var c = new List<Color>(); var idx = new List<int>();
        foreach (var (normal, u, w) in faces)
        {
            var b = v.Count;
            var shade = normal.Y > 0 ? new Color(1.06f, 1.05f, 1.03f) : Color.White;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                v.Add((normal + u * su + w * sv) * 0.5f); n.Add(normal); uv.Add(new Vector2((su + 1) / 2, (1 - sv) / 2)); c.Add(shade);
            }
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var mesh = new Mesh("Cube") { Vertices = v.ToArray(), Normals = n.ToArray(), Uvs = uv.ToArray(), Colors = c.ToArray(), Indices = idx.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>While the pointer is held, the object glides to the point of the table under it, lifted a little.</summary>
public sealed class DragAcrossTable : Component
{
    public const float HalfHeight = 0.7f;
    private const float Lift = 0.45f;
    private static readonly Vector2 Reach = new(2.6f, 4.2f);
    private Vector3 _target;
    private float _lift;

    protected override void Start() => _target = Transform.Position with { Y = 0f };

    protected override void Update()
    {
        var input = Host.Input;
        if (input.PointerHeld && Camera.Main is { } camera && GroundPoint(camera.ScreenPointToRay(input.PointerPosition)) is { } p)
            _target = new Vector3(Math.Clamp(p.X, -Reach.X, Reach.X), 0f, Math.Clamp(p.Z, -Reach.Y + 0.5f, Reach.Y + 0.5f));

        var k = 1f - MathF.Exp(-14f * Time.DeltaTime);
        _lift = MathX.LerpUnclamped(_lift, input.PointerHeld ? Lift : 0f, k);
        var goal = _target + new Vector3(0f, HalfHeight + _lift, 0f);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
        if (GetComponent<TemporaryMeshRenderer>() is { } look) look.ShadowOpacity = 1f - _lift / Lift * 0.35f;
    }

    /// <summary>Where a ray meets the y = 0 plane, or null when it points away from it.</summary>
    public static Vector3? GroundPoint(Ray ray)
    {
        if (ray.Direction.Y > -1e-5f) return null;
        var t = -ray.Origin.Y / ray.Direction.Y;
        return t < 0f ? null : ray.GetPoint(t);
    }
}
