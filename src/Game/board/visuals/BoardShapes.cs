using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Utils;

/// <summary>One step of a rounded-rectangle profile: how far out from the base outline, at which height, in which colour.</summary>
/// <param name="Offset">Outward distance from the base outline (negative is inward).</param>
/// <param name="Y">Height.</param>
/// <param name="Color">Colour of the band from this step to the next one (and of a cap that closes at this step).</param>
public readonly record struct ProfileStep(float Offset, float Y, Color Color);

/// <summary>
/// Shapes of the café props that the engine's mesh builders do not make: rounded-rectangle bodies swept along a
/// profile (tiles with a bevel, plates with a rim, the board's frame) and stickers wrapped around a cup.
/// </summary>
public static class BoardShapes
{
    /// <summary>
    /// Sweeps <paramref name="profile"/> around a rounded rectangle of half extents <paramref name="halfWidth"/> (X) and
    /// <paramref name="halfDepth"/> (Z): every step is the outline grown by its offset, at its height. Walk the profile
    /// like a lathe's, from the bottom outwards and up, then inwards over the top; the outside faces out. Caps close the
    /// first and last steps flat. Turns sharper than <paramref name="hardAngle"/> degrees get a hard edge.
    /// </summary>
    public static Mesh RoundedRectProfile(float halfWidth, float halfDepth, float cornerRadius, IReadOnlyList<ProfileStep> profile,
        int cornerSegments = 6, bool capBottom = true, bool capTop = true, float hardAngle = 35f)
    {
        if (profile.Count < 2) throw new ArgumentException("A profile needs two steps at least", nameof(profile));
        var b = new MeshWriter();
        var segments = profile.Count - 1;
        var dirs = new Vector2[segments];
        var normals = new Vector2[segments];
        for (var k = 0; k < segments; k++)
        {
            var d = new Vector2(profile[k + 1].Offset - profile[k].Offset, profile[k + 1].Y - profile[k].Y);
            dirs[k] = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
            normals[k] = new Vector2(dirs[k].Y, -dirs[k].X);
        }
        var cosHard = MathF.Cos(hardAngle * MathX.Deg2Rad);
        Vector2 NormalAt(int k, int segment)
        {
            // The smooth normal where a step joins two bands that meet gently, the band's own otherwise.
            var other = k == segment ? segment - 1 : segment + 1;
            if (other < 0 || other >= segments || Vector2.Dot(dirs[segment], dirs[other]) < cosHard) return normals[segment];
            var n = normals[segment] + normals[other];
            return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : normals[segment];
        }

        var outline = new List<(Vector2 P, Vector2 N)>();
        int Ring(int k, Vector2 profileNormal, Color color)
        {
            var step = profile[k];
            RoundedRect(halfWidth + step.Offset, halfDepth + step.Offset, cornerRadius + step.Offset, cornerSegments, outline);
            var first = b.Count;
            foreach (var (p, n) in outline)
            {
                var normal = Vector3.Normalize(new Vector3(n.X * profileNormal.X, profileNormal.Y, n.Y * profileNormal.X));
                b.Add(new Vector3(p.X, step.Y, p.Y), normal, color);
            }
            return first;
        }

        var count = 4 * (cornerSegments + 1);
        for (var k = 0; k < segments; k++)
        {
            var color = profile[k].Color;
            var s = Ring(k, NormalAt(k, k), color);
            var e = Ring(k + 1, NormalAt(k + 1, k), color);
            for (var i = 0; i < count; i++)
            {
                var j = (i + 1) % count;
                var mid = (outline[i].N + outline[j].N) * 0.5f;
                var outward = new Vector3(mid.X * normals[k].X, normals[k].Y, mid.Y * normals[k].X);
                b.QuadFacing(s + i, s + j, e + j, e + i, outward);
            }
        }
        if (capBottom) Cap(b, profile[0], halfWidth, halfDepth, cornerRadius, cornerSegments, -Vector3.UnitY, outline);
        if (capTop) Cap(b, profile[^1], halfWidth, halfDepth, cornerRadius, cornerSegments, Vector3.UnitY, outline);
        return b.Build("RoundedRectProfile");
    }

    private static void Cap(MeshWriter b, ProfileStep step, float hw, float hd, float r, int seg, Vector3 face, List<(Vector2 P, Vector2 N)> outline)
    {
        RoundedRect(hw + step.Offset, hd + step.Offset, r + step.Offset, seg, outline);
        var centre = b.Add(new Vector3(0, step.Y, 0), face, step.Color);
        var ring = b.Count;
        foreach (var (p, _) in outline) b.Add(new Vector3(p.X, step.Y, p.Y), face, step.Color);
        for (var i = 0; i < outline.Count; i++) b.TriFacing(centre, ring + i, ring + (i + 1) % outline.Count, face);
    }

    /// <summary>The outline of a rounded rectangle, counter-clockwise from +X, with outward normals (radius kept above zero).</summary>
    public static void RoundedRect(float hw, float hd, float r, int seg, List<(Vector2 P, Vector2 N)> into)
    {
        into.Clear();
        hw = MathF.Max(hw, 1e-3f);
        hd = MathF.Max(hd, 1e-3f);
        r = MathX.Clamp(r, 1e-3f, MathF.Min(hw, hd));
        Span<Vector2> centres = stackalloc Vector2[4]
        {
            new(hw - r, hd - r), new(-hw + r, hd - r), new(-hw + r, -hd + r), new(hw - r, -hd + r),
        };
        for (var c = 0; c < 4; c++)
        for (var s = 0; s <= seg; s++)
        {
            var a = (c + s / (float)seg) * MathF.PI * 0.5f;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            into.Add((centres[c] + n * r, n));
        }
    }

    /// <summary>
    /// A flat shape (triangles in a unit square, y up) wrapped onto the side of a cup as a sticker: <paramref name="size"/>
    /// across, centred at height <paramref name="centreY"/> on the side facing <paramref name="facing"/> (an angle about Y
    /// in the mesh builders' convention, where −90 faces −Z), standing <paramref name="lift"/> off a surface whose
    /// radius at a height is <paramref name="radiusAt"/>.
    /// </summary>
    public static Mesh WrapOnCup(IReadOnlyList<Vector2> triangles, float size, float centreY, float facing,
        Func<float, float> radiusAt, float lift, Color color)
    {
        var b = new MeshWriter();
        var centreAngle = facing * MathX.Deg2Rad;
        Vector3 Place(Vector2 q, out Vector3 normal)
        {
            var y = centreY + q.Y * size;
            var r = radiusAt(y);
            var angle = centreAngle + q.X * size / MathF.Max(r, 1e-3f);
            var radial = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            // The side leans by the change of radius with height; its normal leans the other way.
            var slope = (radiusAt(y + 0.01f) - radiusAt(y - 0.01f)) / 0.02f;
            normal = Vector3.Normalize(radial - Vector3.UnitY * slope);
            return radial * (r + lift) + Vector3.UnitY * y;
        }
        // Once split is enough for a sticker this small to follow the cup's curve.
        foreach (var (a, c, d) in Subdivide(triangles, 1))
        {
            var pa = Place(a, out var na);
            var pb = Place(c, out var nb);
            var pc = Place(d, out var nc);
            var ia = b.Add(pa, na, color);
            var ib = b.Add(pb, nb, color);
            var ic = b.Add(pc, nc, color);
            b.TriFacing(ia, ib, ic, na + nb + nc);
        }
        return b.Build("Sticker");
    }

    /// <summary>
    /// A flat shape (triangles in a unit square) laid in a plane: the square's x runs along <paramref name="right"/> and
    /// its y along <paramref name="up"/>, both scaled by <paramref name="size"/>, around <paramref name="centre"/>.
    /// </summary>
    public static Mesh Flat(IReadOnlyList<Vector2> triangles, Vector3 centre, Vector3 right, Vector3 up, float size, Color color)
    {
        var b = new MeshWriter();
        var normal = Vector3.Normalize(Vector3.Cross(up, right));
        for (var i = 0; i + 2 < triangles.Count; i += 3)
        {
            var ia = b.Add(centre + (right * triangles[i].X + up * triangles[i].Y) * size, normal, color);
            var ib = b.Add(centre + (right * triangles[i + 1].X + up * triangles[i + 1].Y) * size, normal, color);
            var ic = b.Add(centre + (right * triangles[i + 2].X + up * triangles[i + 2].Y) * size, normal, color);
            b.TriFacing(ia, ib, ic, normal);
        }
        return b.Build("Flat");
    }

    /// <summary>Splits every triangle into four, <paramref name="levels"/> times, so a sticker follows a curved side closely.</summary>
    private static IEnumerable<(Vector2, Vector2, Vector2)> Subdivide(IReadOnlyList<Vector2> triangles, int levels)
    {
        var list = new List<(Vector2, Vector2, Vector2)>();
        for (var i = 0; i + 2 < triangles.Count; i += 3) list.Add((triangles[i], triangles[i + 1], triangles[i + 2]));
        for (var l = 0; l < levels; l++)
        {
            var next = new List<(Vector2, Vector2, Vector2)>(list.Count * 4);
            foreach (var (a, b, c) in list)
            {
                var ab = (a + b) * 0.5f; var bc = (b + c) * 0.5f; var ca = (c + a) * 0.5f;
                next.Add((a, ab, ca)); next.Add((ab, b, bc)); next.Add((ca, bc, c)); next.Add((ab, bc, ca));
            }
            list = next;
        }
        return list;
    }
}
