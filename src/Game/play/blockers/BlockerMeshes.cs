using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>The colours of the blockers and grass, in the café palette.</summary>
public static class BlockerPalette
{
    public static readonly Color Kraft = Color.FromHex("#D6AE7B");
    public static readonly Color KraftDark = Color.FromHex("#B98C58");
    public static readonly Color KraftLid = Color.FromHex("#DDB886");
    public static readonly Color KraftSeam = Color.FromHex("#A67A4A");

    /// <summary>The ribbons of a box, lowest first: the long band, the cross band, the bow.</summary>
    public static readonly Color[] Ribbons =
    {
        Color.FromHex("#F2665E"), Color.FromHex("#F2665E"), Color.FromHex("#FFC83D"),
    };

    public static readonly Color RibbonShade = Color.FromHex("#C8473F");

    public static readonly Color ClothCream = Color.FromHex("#FFF8EE");
    public static readonly Color ClothCheck = Color.FromHex("#F2665E");
    public static readonly Color ClothUnder = Color.FromHex("#F3E6D3");

    public static readonly Color ToasterPastel = Color.FromHex("#A8DCCB");
    public static readonly Color ToasterPastelDark = Color.FromHex("#86C4B1");
    public static readonly Color Chrome = Color.FromHex("#E4EAEE");
    public static readonly Color ChromeDark = Color.FromHex("#B8C2C9");
    public static readonly Color Slot = Color.FromHex("#4A3A33");
    public static readonly Color Crust = Color.FromHex("#C98A45");

    public static readonly Color Mystery = Color.FromHex("#7E57C2");
    public static readonly Color MysteryLid = Color.FromHex("#9775D6");
    public static readonly Color MysteryDark = Color.FromHex("#623FA6");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#D99A12");

    public static readonly Color AdTile = Color.FromHex("#CFE5F6");
    public static readonly Color AdTileInner = Color.FromHex("#EEF6FC");
    public static readonly Color AdBadge = Color.FromHex("#FF9F43");
    public static readonly Color AdBadgeEdge = Color.FromHex("#D97A1E");

    public static readonly Color Turf = Color.FromHex("#86C556");
    public static readonly Color TurfEdge = Color.FromHex("#6AA63C");
    public static readonly Color[] Leaves =
    {
        Color.FromHex("#8CC152"), Color.FromHex("#6FAE3F"), Color.FromHex("#A5D46A"), Color.FromHex("#5E9E35"),
    };
}

/// <summary>Shapes the blockers need beyond the mesh builder's: tubes bent along a path, and the marks drawn with them.</summary>
public static class BlockerMeshes
{
    /// <summary>
    /// A round tube of <paramref name="radius"/> following <paramref name="path"/>, with ball ends, smooth
    /// along its length.
    /// </summary>
    public static Mesh Tube(IReadOnlyList<Vector3> path, float radius, int sides = 10)
    {
        if (path.Count < 2) throw new ArgumentException("A tube needs two points at least", nameof(path));
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A tube needs a radius above zero");
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();

        // A frame carried along the path without twisting.
        var tangent0 = Vector3.Normalize(path[1] - path[0]);
        var side = Vector3.Cross(tangent0, MathF.Abs(tangent0.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        for (var i = 0; i < path.Count; i++)
        {
            var tangent = TangentAt(path, i);
            side = Vector3.Normalize(side - tangent * Vector3.Dot(side, tangent));
            var other = Vector3.Cross(tangent, side);
            for (var k = 0; k <= sides; k++)
            {
                var a = k / (float)sides * MathF.Tau;
                var n = side * MathF.Cos(a) + other * MathF.Sin(a);
                positions.Add(path[i] + n * radius);
                normals.Add(n);
                uvs.Add(new Vector2(k / (float)sides, i / (float)(path.Count - 1)));
            }
        }
        var ring = sides + 1;
        for (var i = 0; i + 1 < path.Count; i++)
        {
            for (var k = 0; k < sides; k++)
            {
                var a = i * ring + k;
                var b = a + 1;
                var c = a + ring + 1;
                var d = a + ring;
                AddFacing(positions, indices, a, b, c, normals[a] + normals[c]);
                AddFacing(positions, indices, a, c, d, normals[a] + normals[c]);
            }
        }
        var tube = new Mesh("Tube")
        {
            Vertices = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Indices = indices.ToArray(),
        };
        var ball = MeshBuilder.Sphere(radius, sides, Math.Max(4, sides / 2));
        return MeshBuilder.Combine(
            (tube, Matrix4x4.Identity, Color.White),
            (ball, Matrix4x4.CreateTranslation(path[0]), Color.White),
            (ball, Matrix4x4.CreateTranslation(path[^1]), Color.White));
    }

    /// <summary>Points on a circular arc in the XY plane, from one angle to another (degrees, counter-clockwise positive).</summary>
    public static List<Vector3> Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, int steps)
    {
        var list = new List<Vector3>(steps + 1);
        for (var i = 0; i <= steps; i++)
        {
            var a = MathX.Deg2Rad * MathX.LerpUnclamped(fromDegrees, toDegrees, i / (float)steps);
            list.Add(new Vector3(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a), 0f));
        }
        return list;
    }

    /// <summary>
    /// A question mark about 0.32 tall, drawn in the XY plane (up is +Y) and facing −Z: a hook, a stem and
    /// a dot, centred on the origin.
    /// </summary>
    public static Mesh QuestionMark(float thickness = 0.036f)
    {
        var path = Arc(new Vector2(0f, 0.075f), 0.085f, 165f, -60f, 16);
        path.Add(new Vector3(0.012f, -0.025f, 0f));
        path.Add(new Vector3(0f, -0.055f, 0f));
        var hook = Tube(path, thickness);
        var dot = MeshBuilder.Sphere(thickness * 1.25f, 12, 8);
        return MeshBuilder.Combine(
            (hook, Matrix4x4.Identity, Color.White),
            (dot, Matrix4x4.CreateTranslation(0f, -0.13f, 0f), Color.White));
    }

    /// <summary>The letters "AD" about 0.14 tall, drawn in the XY plane like <see cref="QuestionMark"/>.</summary>
    public static Mesh AdLetters(float thickness = 0.016f)
    {
        const float h = 0.07f;
        var a = Tube(new[] { new Vector3(-0.105f, -h, 0f), new Vector3(-0.06f, h, 0f), new Vector3(-0.015f, -h, 0f) }, thickness);
        var bar = Tube(new[] { new Vector3(-0.087f, -0.018f, 0f), new Vector3(-0.033f, -0.018f, 0f) }, thickness);
        var d = new List<Vector3> { new(0.03f, -h, 0f), new(0.03f, h, 0f), new(0.05f, h, 0f) };
        d.AddRange(Arc(new Vector2(0.05f, 0f), h, 90f, -90f, 14));
        d.Add(new Vector3(0.03f, -h, 0f));
        var dMesh = Tube(d, thickness);
        return MeshBuilder.Combine(
            (a, Matrix4x4.Identity, Color.White),
            (bar, Matrix4x4.Identity, Color.White),
            (dMesh, Matrix4x4.Identity, Color.White));
    }

    /// <summary>Turns a mark drawn in the XY plane so it lies face up on a table, its top pointing away (+Z).</summary>
    public static Matrix4x4 LieFlat => Matrix4x4.CreateRotationX(MathF.PI / 2f);

    private static Vector3 TangentAt(IReadOnlyList<Vector3> path, int i)
    {
        var prev = path[Math.Max(0, i - 1)];
        var next = path[Math.Min(path.Count - 1, i + 1)];
        var t = next - prev;
        return t.LengthSquared() > 1e-12f ? Vector3.Normalize(t) : Vector3.UnitX;
    }

    private static void AddFacing(List<Vector3> p, List<int> indices, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(p[c] - p[a], p[b] - p[a]);
        if (Vector3.Dot(n, outward) >= 0) { indices.Add(a); indices.Add(b); indices.Add(c); }
        else { indices.Add(a); indices.Add(c); indices.Add(b); }
    }
}
