using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>The colours of the hammer and the rocket, in the café palette.</summary>
public static class BoosterPalette
{
    public static readonly Color Handle = Color.FromHex("#D9A46C");
    public static readonly Color HandleDark = Color.FromHex("#B07A45");
    public static readonly Color Grip = Color.FromHex("#7A4E2D");
    public static readonly Color MalletRed = Color.FromHex("#E5484D");
    public static readonly Color MalletRedDark = Color.FromHex("#B8323A");
    public static readonly Color MalletFace = Color.FromHex("#FFF3E3");
    public static readonly Color Band = Color.FromHex("#FFC83D");

    public static readonly Color RocketWhite = Color.FromHex("#FFF8EE");
    public static readonly Color RocketRed = Color.FromHex("#EF4B4B");
    public static readonly Color RocketRedDark = Color.FromHex("#C23838");
    public static readonly Color Window = Color.FromHex("#7EC8E3");
    public static readonly Color WindowRim = Color.FromHex("#E4EAEE");
    public static readonly Color Nozzle = Color.FromHex("#8E959C");
    public static readonly Color Flame = Color.FromHex("#FFB347");
    public static readonly Color FlameCore = Color.FromHex("#FFF2B0");

    public static readonly Color[] Sparks = { Color.FromHex("#FFC83D"), Color.FromHex("#FFF2B0"), Color.FromHex("#E5484D"), Color.White };
}

/// <summary>
/// The meshes of the hammer and the rocket, shared by every copy. The mallet stands on its grip's end at the
/// origin, handle up the y axis, its head's faces along z; the rocket lies along z, nose forward (+z), its
/// middle at the origin.
/// </summary>
public static class BoosterMeshes
{
    /// <summary>Distance from the grip's end (the pivot) to the middle of the mallet's head.</summary>
    public const float HEAD_HEIGHT = 0.92f;

    /// <summary>Radius and length of the mallet's head.</summary>
    public const float HEAD_RADIUS = 0.23f, HEAD_LENGTH = 0.62f;

    /// <summary>The rocket's length and the radius of its body.</summary>
    public const float ROCKET_LENGTH = 1.1f, ROCKET_RADIUS = 0.17f;

    /// <summary>Local z of the rocket's tail, where the fins ring and the smoke comes out.</summary>
    public const float TAIL_Z = -0.5f;

    private static readonly Matrix4x4 AlongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    private static readonly Lazy<Mesh> HandleMesh = new(() =>
    {
        // A turned handle: a knob at the end, a slim shaft thickening toward the head.
        var shaft = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, -0.1f), new Vector2(0.085f, -0.09f), new Vector2(0.092f, -0.04f), new Vector2(0.064f, 0.02f),
            new Vector2(0.058f, 0.2f), new Vector2(0.064f, 0.6f), new Vector2(0.074f, HEAD_HEIGHT - 0.14f), new Vector2(0.074f, HEAD_HEIGHT),
            new Vector2(0f, HEAD_HEIGHT),
        }, 18, hardAngle: 60f);
        var wrap = MeshBuilder.Cylinder(0.069f, 0.066f, 0.26f, 18);
        var ring = MeshBuilder.Torus(0.067f, 0.014f, 18, 6);
        return Named("Hammer Handle", MeshBuilder.Combine(
            (shaft, Matrix4x4.Identity, BoosterPalette.Handle),
            (wrap, Matrix4x4.CreateTranslation(0f, 0.04f, 0f), BoosterPalette.Grip),
            (ring, Matrix4x4.CreateTranslation(0f, 0.3f, 0f), BoosterPalette.HandleDark),
            (ring, Matrix4x4.CreateTranslation(0f, 0.04f, 0f), BoosterPalette.HandleDark)));
    });

    private static readonly Lazy<Mesh> HeadMesh = new(() =>
    {
        // A barrel of red with rounded cream striking faces, a gold band round each end.
        const float h = HEAD_LENGTH, r = HEAD_RADIUS;
        var barrel = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, -h / 2f), new Vector2(r * 0.78f, -h / 2f), new Vector2(r * 0.9f, -h / 2f + 0.015f),
            new Vector2(r * 0.96f, -h / 2f + 0.04f), new Vector2(r, -h / 2f + 0.09f), new Vector2(r * 1.04f, 0f),
            new Vector2(r, h / 2f - 0.09f), new Vector2(r * 0.96f, h / 2f - 0.04f), new Vector2(r * 0.9f, h / 2f - 0.015f),
            new Vector2(r * 0.78f, h / 2f), new Vector2(0f, h / 2f),
        }, 28, hardAngle: 50f);
        var face = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(r * 0.8f, 0f), new Vector2(r * 0.8f, 0.02f), new Vector2(r * 0.66f, 0.045f),
            new Vector2(r * 0.36f, 0.058f), new Vector2(0f, 0.062f),
        }, 28, hardAngle: 50f);
        var band = MeshBuilder.Torus(r * 0.985f, 0.02f, 28, 6);
        var sock = MeshBuilder.Cylinder(0.09f, 0.09f, 0.05f, 18);
        return Named("Hammer Head", MeshBuilder.Combine(
            (barrel, AlongZ, BoosterPalette.MalletRed),
            (face, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, h / 2f - 0.01f), BoosterPalette.MalletFace),
            (face, Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -h / 2f + 0.01f), BoosterPalette.MalletFace),
            (band, AlongZ * Matrix4x4.CreateTranslation(0f, 0f, h / 2f - 0.12f), BoosterPalette.Band),
            (band, AlongZ * Matrix4x4.CreateTranslation(0f, 0f, -h / 2f + 0.12f), BoosterPalette.Band),
            (sock, Matrix4x4.CreateTranslation(0f, -r - 0.02f, 0f), BoosterPalette.MalletRedDark)));
    });

    private static readonly Lazy<Mesh> RocketBody = new(() =>
    {
        // White fuselage with a red nose cone, drawn as one turned outline from the tail up to the tip.
        var body = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, -0.5f), new Vector2(0.12f, -0.5f), new Vector2(0.15f, -0.46f), new Vector2(0.17f, -0.36f),
            new Vector2(0.175f, -0.1f), new Vector2(0.17f, 0.1f), new Vector2(0.16f, 0.16f), new Vector2(0f, 0.16f),
        }, 28, hardAngle: 60f);
        var nose = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0.14f), new Vector2(0.165f, 0.14f), new Vector2(0.16f, 0.24f), new Vector2(0.14f, 0.36f),
            new Vector2(0.1f, 0.46f), new Vector2(0.05f, 0.53f), new Vector2(0.012f, 0.56f), new Vector2(0f, 0.565f),
        }, 28, hardAngle: 70f);
        var stripe = MeshBuilder.Torus(0.172f, 0.022f, 28, 8);
        var window = MeshBuilder.Cylinder(0.07f, 0.07f, 0.04f, 20);
        var rim = MeshBuilder.Torus(0.07f, 0.018f, 20, 6);
        var nozzle = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, -0.11f), new Vector2(0.13f, -0.11f), new Vector2(0.1f, -0.03f), new Vector2(0.11f, 0f), new Vector2(0f, 0f),
        }, 24, hardAngle: 40f);
        // The window looks up, toward the camera: the rocket's local +y.
        var upright = Matrix4x4.CreateTranslation(0f, ROCKET_RADIUS - 0.012f, 0.02f);
        return Named("Rocket Body", MeshBuilder.Combine(
            (body, AlongZ, BoosterPalette.RocketWhite),
            (nose, AlongZ, BoosterPalette.RocketRed),
            (stripe, AlongZ * Matrix4x4.CreateTranslation(0f, 0f, -0.3f), BoosterPalette.RocketRed),
            (window, upright, BoosterPalette.Window),
            (rim, Matrix4x4.CreateTranslation(0f, ROCKET_RADIUS + 0.022f, 0.02f), BoosterPalette.WindowRim),
            (nozzle, AlongZ * Matrix4x4.CreateTranslation(0f, 0f, TAIL_Z), BoosterPalette.Nozzle)));
    });

    private static readonly Lazy<Mesh> FinRingMesh = new(() =>
    {
        // Four swept red fins joined by a ring round the tail; the ring spins in flight.
        var fin = MeshBuilder.RoundedBox(new Vector3(0.03f, 0.16f, 0.26f), 0.012f, 2);
        var ring = MeshBuilder.Torus(0.27f, 0.026f, 32, 8);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (ring, AlongZ * Matrix4x4.CreateTranslation(0f, 0f, -0.08f), BoosterPalette.RocketRed),
        };
        for (var i = 0; i < 4; i++)
        {
            var around = MathF.PI / 4f + i * MathF.PI / 2f;
            var m = Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0f, 0.2f, 0f) * Matrix4x4.CreateRotationZ(around);
            parts.Add((fin, m, i % 2 == 0 ? BoosterPalette.RocketRed : BoosterPalette.RocketRedDark));
        }
        return Named("Rocket Fins", MeshBuilder.Combine(parts.ToArray()));
    });

    private static readonly Lazy<Mesh> FlameMesh = new(() => Named("Rocket Flame", MeshBuilder.Combine(
        (MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, -0.3f), new Vector2(0.04f, -0.24f), new Vector2(0.08f, -0.1f), new Vector2(0.09f, 0f), new Vector2(0f, 0f),
        }, 16, hardAngle: 80f), AlongZ, BoosterPalette.Flame))));

    public static Mesh Handle => HandleMesh.Value;
    public static Mesh Head => HeadMesh.Value;
    public static Mesh Body => RocketBody.Value;
    public static Mesh FinRing => FinRingMesh.Value;
    public static Mesh Flame => FlameMesh.Value;

    /// <summary>Every mesh of the boosters, by name.</summary>
    public static IEnumerable<(string name, Mesh mesh)> All()
    {
        yield return (nameof(Handle), Handle);
        yield return (nameof(Head), Head);
        yield return (nameof(Body), Body);
        yield return (nameof(FinRing), FinRing);
        yield return (nameof(Flame), Flame);
    }

    private static Mesh Named(string name, Mesh m)
    {
        var named = new Mesh(name) { Vertices = m.Vertices, Normals = m.Normals, Uvs = m.Uvs, Colors = m.Colors, Indices = m.Indices };
        named.RecalculateBounds();
        return MeshBuilder.Solid(named);
    }
}
