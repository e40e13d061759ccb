/*
 * Builds a small playable scene in code and runs the one behaviour in it. Build places camera,
 * table, carton and canvas once; after that the button's callback and DragAcrossTable.Update do
 * the work. Each Update turns the pointer into a ray, GroundPoint turns the ray into a spot on the
 * plane y = 0, and the carton eases towards it. HalfHeight ties both halves together, so it must
 * stay half the carton's mesh size.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.Shell;

/// <summary>
/// A first look at the café table: a carton on the table that follows a drag, and a button that pops
/// when tapped. It proves the window, the light, the UI and the tweens work together.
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

        var table = new GameObject("Table");
        // Half of the 0.5 thickness below zero puts the table top at y = 0, the plane GroundPoint
        // intersects.
        table.Transform.Position = new Vector3(0f, -0.25f, 0.5f);
        var top = table.AddComponent<MeshRenderer>();
        top.Mesh = MeshBuilder.RoundedBox(new Vector3(6.6f, 0.5f, 10f), 0.2f);
        top.Color = Color.FromHex("#C89B6D");

        var box = new GameObject("Carton");
        box.Transform.Position = new Vector3(0f, DragAcrossTable.HalfHeight, 0f);
        var look = box.AddComponent<MeshRenderer>();
        look.Mesh = MeshBuilder.RoundedBox(new Vector3(1.4f), 0.12f);
        look.Color = Color.FromHex("#E8B980");
        var shadow = box.AddComponent<BlobShadow>();
        shadow.RadiusX = shadow.RadiusZ = 1.1f;
        shadow.RestHeight = DragAcrossTable.HalfHeight;
        box.AddComponent<DragAcrossTable>();

        var canvas = UiBuilder.Canvas("Canvas");
        UiTheme.MakeTitle("Title", canvas.Transform, "Carton Cafe", new Vector2(0, -150f), new Vector2(900f, 140f), 110f);
        var hint = UiTheme.MakeLabel("Hint", canvas.Transform, "Drag the carton across the table", new Vector2(0, -270f),
            new Vector2(900f, 70f), 44f, anchor: Anchors.Top);
        hint.Color = UiTheme.Body;
        var counter = UiTheme.MakeLabel("Taps", canvas.Transform, "", new Vector2(0, 330f), new Vector2(800f, 70f), 44f, anchor: Anchors.Bottom);
        var taps = 0;
        // Declared before the button is made because the callback captures it; it is assigned by
        // the time a tap can run.
        Button? pop = null;
        pop = UiTheme.MakeGreenButton("Pop", canvas.Transform, "Pop!", new Vector2(0, 190f), new Vector2(420f, 170f), () =>
        {
            taps++;
            counter.Value = taps == 1 ? "1 pop" : $"{taps} pops";
            Log.Info($"Demo: the button popped ({taps})");
            // A tap during a running punch must stop it and restore scale one, or the next punch
            // would start from a distorted size.
            Tweens.Kill(pop!.Transform);
            pop.Transform.LocalScale = Vector3.One;
            pop.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.45f, 8, 0.6f);
        }, Anchors.Bottom);
    }
}

/// <summary>While the pointer is held, the object glides to the point of the table under it, lifted a little.</summary>
public sealed class DragAcrossTable : Component
{
    public const float HalfHeight = 0.7f;
    private const float Lift = 0.45f;
    /// <summary>
    /// Y here limits z. With the carton's half width, 2.6 + 0.7 = 3.3 meets the table's side
    /// exactly.
    /// </summary>
    private static readonly Vector2 Reach = new(2.6f, 4.2f);
    private Vector3 _target;
    private float _lift;
    private bool _wasDragging;

    protected override void Start() => _target = Transform.Position with { Y = 0f };

    protected override void Update()
    {
        var input = Host.Input;
        var dragging = input.PointerHeld && !Host.Ui.TouchBeganOverUi;
        // Without a hit the last target stays. The 0.5 shift matches the table's centre, so z runs
        // from -3.7 to 4.7.
        if (dragging && Camera.Main is { } camera && GroundPoint(camera.ScreenPointToRay(input.PointerPosition)) is { } p)
            _target = new Vector3(Math.Clamp(p.X, -Reach.X, Reach.X), 0f, Math.Clamp(p.Z, -Reach.Y + 0.5f, Reach.Y + 0.5f));

        if (_wasDragging && !dragging)
            Log.Info($"Demo: the carton was set down at ({_target.X:0.0}, {_target.Z:0.0})");
        _wasDragging = dragging;

        // Makes easing independent of frame rate: one 1/30 s step covers about 37%, the same as
        // two 1/60 s steps of 21%.
        var k = 1f - MathF.Exp(-14f * Time.DeltaTime);
        _lift = MathX.LerpUnclamped(_lift, dragging ? Lift : 0f, k);
        var goal = _target + new Vector3(0f, HalfHeight + _lift, 0f);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, k);
    }

    /// <summary>Where a ray meets the y = 0 plane, or null when it points away from it.</summary>
    public static Vector3? GroundPoint(Ray ray)
    {
        // Also rejects nearly level rays, whose division would give a huge distance.
        if (ray.Direction.Y > -1e-5f) return null;
        var t = -ray.Origin.Y / ray.Direction.Y;
        return t < 0f ? null : ray.GetPoint(t);
    }
}
