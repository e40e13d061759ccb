using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// Builds the meshes of the game's props in code: boxes, rounded boxes, cylinders and cones, spheres,
/// discs, planes, tori, lathed profiles (cups, lids, rims), rounded slabs (table cells, tray plates),
/// and combinations of those with vertex colours.
/// </summary>
/// <remarks>
/// Smooth surfaces share normals between neighbouring faces; creases (box edges, cylinder caps, the
/// sharp turns of a lathe profile) get split vertices so they stay crisp. UVs run 0..1 per surface with
/// v = 0 at the top of the image.
/// <para>
/// Winding: a triangle's front is the side from which its corners run counter-clockwise on screen
/// (the usual GPU default, so back faces can be culled). In the left-handed world that makes the front
/// normal <c>Cross(c - a, b - a)</c>; see <see cref="TriangleNormal"/>.
/// </para>
/// </remarks>
public static class MeshBuilder
{
    private const float Epsilon = 1e-6f;

    /// <summary>The unit normal of a triangle's front side (zero for a degenerate triangle).</summary>
    public static Vector3 TriangleNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(c - a, b - a);
        var len = n.Length();
        return len < 1e-12f ? Vector3.Zero : n / len;
    }

    /// <summary>
    /// Marks a mesh every face of which faces outwards and is never seen from behind (see
    /// <see cref="Mesh.CullBackFaces"/>); the builders here wind their faces that way. Returns the mesh.
    /// </summary>
    public static Mesh Solid(Mesh mesh)
    {
        mesh.CullBackFaces = true;
        return mesh;
    }

    /// <summary>An axis-aligned box centred on the origin, with hard edges.</summary>
    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size, nameof(size));
        var b = new MeshWriter();
        var h = size * 0.5f;
        foreach (var (n, u, v) in Faces)
        {
            var c = n * Extent(h, n);
            var eu = u * Extent(h, u);
            var ev = v * Extent(h, v);
            var i0 = b.Add(c - eu - ev, n, new Vector2(0, 1));
            var i1 = b.Add(c + eu - ev, n, new Vector2(1, 1));
            var i2 = b.Add(c + eu + ev, n, new Vector2(1, 0));
            var i3 = b.Add(c - eu + ev, n, new Vector2(0, 0));
            b.QuadFacing(i0, i1, i2, i3, n);
        }
        return b.Build("Box");
    }

    /// <summary>
    /// A box centred on the origin whose edges and corners are rounded with <paramref name="radius"/>
    /// (clamped to half the smallest side). <paramref name="segments"/> is the number of steps across
    /// each quarter-round edge.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 4)
    {
        RequirePositive(size, nameof(size));
        RequireAtLeast(segments, 1, nameof(segments));
        if (!float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "Corner radius must be a finite number");
        var h = size * 0.5f;
        var r = MathF.Min(MathF.Max(radius, 0f), MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r < Epsilon) return Box(size);

        var inner = h - new Vector3(r);
        // Each face covers half of every quarter-round edge it borders: the other half belongs to the
        // neighbouring face, and both meet at 45 degrees along the same row of vertices.
        var steps = Math.Max(1, (segments + 1) / 2);
        var b = new MeshWriter();
        var us = new List<float>();
        var vs = new List<float>();
        foreach (var (n, u, v) in Faces)
        {
            EdgeCoordinates(us, Extent(h, u), r, steps);
            EdgeCoordinates(vs, Extent(h, v), r, steps);
            var hu = Extent(h, u); var hv = Extent(h, v);
            var start = b.Count;
            var faceCenter = n * Extent(h, n);
            for (var j = 0; j < vs.Count; j++)
            for (var i = 0; i < us.Count; i++)
            {
                var onCube = faceCenter + u * us[i] + v * vs[j];
                var core = Vector3.Clamp(onCube, -inner, inner);
                var dir = onCube - core;
                var normal = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : n;
                var uv = new Vector2((us[i] + hu) / (2f * hu), 1f - (vs[j] + hv) / (2f * hv));
                b.Add(core + normal * r, normal, uv);
            }
            var row = us.Count;
            for (var j = 0; j + 1 < vs.Count; j++)
            for (var i = 0; i + 1 < us.Count; i++)
            {
                var i0 = start + j * row + i;
                b.QuadFacing(i0, i0 + 1, i0 + row + 1, i0 + row, n);
            }
        }
        return b.Build("RoundedBox");
    }

    /// <summary>
    /// A cylinder standing on the origin (base at y = 0, top at <paramref name="height"/>). Different
    /// radii give tapered cups; a radius of 0 gives a cone. The side is smooth, the caps are hard-edged.
    /// </summary>
    public static Mesh Cylinder(float radiusBottom, float radiusTop, float height, int segments = 24, bool capTop = true, bool capBottom = true)
    {
        RequireNonNegative(radiusBottom, nameof(radiusBottom));
        RequireNonNegative(radiusTop, nameof(radiusTop));
        RequirePositive(height, nameof(height));
        RequireAtLeast(segments, 3, nameof(segments));
        if (radiusBottom < Epsilon && radiusTop < Epsilon)
            throw new ArgumentException("A cylinder needs a radius above zero at one end at least", nameof(radiusBottom));

        var b = new MeshWriter();
        var slope = radiusBottom - radiusTop;
        Vector3 SideNormal(float angle) => Vector3.Normalize(Radial(angle) * height + Vector3.UnitY * slope);

        var bottom = new int[segments + 1];
        var top = new int[segments + 1];
        for (var i = 0; i <= segments; i++)
        {
            var a = Angle(i, segments);
            var n = SideNormal(a);
            var u = i / (float)segments;
            // A cone's point gets a vertex per wedge below instead of a ring.
            if (radiusBottom >= Epsilon) bottom[i] = b.Add(Radial(a) * radiusBottom, n, new Vector2(u, 1));
            if (radiusTop >= Epsilon) top[i] = b.Add(Radial(a) * radiusTop + Vector3.UnitY * height, n, new Vector2(u, 0));
        }
        for (var i = 0; i < segments; i++)
        {
            var mid = (i + 0.5f) / segments * MathF.Tau;
            var outward = SideNormal(mid);
            if (radiusTop < Epsilon)
            {
                var tip = b.Add(Vector3.UnitY * height, outward, new Vector2((i + 0.5f) / segments, 0));
                b.TriFacing(bottom[i], bottom[i + 1], tip, outward);
            }
            else if (radiusBottom < Epsilon)
            {
                var tip = b.Add(Vector3.Zero, outward, new Vector2((i + 0.5f) / segments, 1));
                b.TriFacing(tip, top[i + 1], top[i], outward);
            }
            else b.QuadFacing(bottom[i], bottom[i + 1], top[i + 1], top[i], outward);
        }
        if (capTop && radiusTop >= Epsilon) AddCap(b, radiusTop, height, segments, Vector3.UnitY);
        if (capBottom && radiusBottom >= Epsilon) AddCap(b, radiusBottom, 0f, segments, -Vector3.UnitY);
        return b.Build("Cylinder");
    }

    /// <summary>A smooth sphere centred on the origin; <paramref name="rings"/> bands from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 12)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(rings, 2, nameof(rings));
        var b = new MeshWriter();
        var index = new int[rings + 1, segments + 1];
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            var pole = r == 0 || r == rings;
            for (var s = 0; s <= segments; s++)
            {
                if (pole && s == segments) { index[r, s] = index[r, s - 1]; continue; }
                // The pole vertex of each wedge sits at the wedge's middle in u, so the texture does not swirl.
                var u = pole ? (s + 0.5f) / segments : s / (float)segments;
                var theta = u * MathF.Tau;
                var n = pole ? new Vector3(0, r == 0 ? 1 : -1, 0)
                    : new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                index[r, s] = b.Add(n * radius, n, new Vector2(u, r / (float)rings));
            }
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            var phi = MathF.PI * (r + 0.5f) / rings;
            var theta = (s + 0.5f) / segments * MathF.Tau;
            var outward = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            int a = index[r, s], bb = index[r, s + 1], c = index[r + 1, s + 1], d = index[r + 1, s];
            if (r == 0) b.TriFacing(a, c, d, outward);
            else if (r == rings - 1) b.TriFacing(a, bb, d, outward);
            else b.QuadFacing(a, bb, c, d, outward);
        }
        return b.Build("Sphere");
    }

    /// <summary>A flat round disc in the XZ plane at y = 0, facing up.</summary>
    public static Mesh Disc(float radius, int segments = 32)
    {
        RequirePositive(radius, nameof(radius));
        RequireAtLeast(segments, 3, nameof(segments));
        var b = new MeshWriter();
        AddCap(b, radius, 0f, segments, Vector3.UnitY);
        return b.Build("Disc");
    }

    /// <summary>A flat rectangle in the XZ plane at y = 0, centred on the origin, facing up.</summary>
    public static Mesh Plane(float width, float depth)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        var b = new MeshWriter();
        float hw = width * 0.5f, hd = depth * 0.5f;
        var up = Vector3.UnitY;
        var i0 = b.Add(new Vector3(-hw, 0, -hd), up, new Vector2(0, 1));
        var i1 = b.Add(new Vector3(hw, 0, -hd), up, new Vector2(1, 1));
        var i2 = b.Add(new Vector3(hw, 0, hd), up, new Vector2(1, 0));
        var i3 = b.Add(new Vector3(-hw, 0, hd), up, new Vector2(0, 0));
        b.QuadFacing(i0, i1, i2, i3, up);
        return b.Build("Plane");
    }

    /// <summary>
    /// A rectangle in the XY plane centred on the origin with a front on both sides (confetti, sparkles,
    /// camera-facing puffs): it stays visible however it tumbles.
    /// </summary>
    public static Mesh Card(float width = 1f, float height = 1f)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(height, nameof(height));
        var b = new MeshWriter();
        float hw = width * 0.5f, hh = height * 0.5f;
        foreach (var n in new[] { -Vector3.UnitZ, Vector3.UnitZ })
        {
            var i0 = b.Add(new Vector3(-hw, -hh, 0), n, new Vector2(0, 1));
            var i1 = b.Add(new Vector3(hw, -hh, 0), n, new Vector2(1, 1));
            var i2 = b.Add(new Vector3(hw, hh, 0), n, new Vector2(1, 0));
            var i3 = b.Add(new Vector3(-hw, hh, 0), n, new Vector2(0, 0));
            b.QuadFacing(i0, i1, i2, i3, n);
        }
        return b.Build("Card");
    }

    /// <summary>
    /// A smooth ring lying in the XZ plane, centred on the origin: <paramref name="radius"/> from the centre
    /// to the middle of the tube, <paramref name="tube"/> the tube's radius.
    /// </summary>
    public static Mesh Torus(float radius, float tube, int segments = 24, int sides = 12)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(tube, nameof(tube));
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(sides, 3, nameof(sides));
        var b = new MeshWriter();
        var row = sides + 1;
        for (var i = 0; i <= segments; i++)
        {
            var a = Angle(i, segments);
            var d = Radial(a);
            for (var j = 0; j <= sides; j++)
            {
                var t = Angle(j, sides);
                var n = d * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
                b.Add(d * radius + n * tube, n, new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        for (var i = 0; i < segments; i++)
        for (var j = 0; j < sides; j++)
        {
            var d = Radial((i + 0.5f) / segments * MathF.Tau);
            var t = (j + 0.5f) / sides * MathF.Tau;
            var outward = d * MathF.Cos(t) + Vector3.UnitY * MathF.Sin(t);
            var i0 = i * row + j;
            b.QuadFacing(i0, i0 + row, i0 + row + 1, i0 + 1, outward);
        }
        return b.Build("Torus");
    }

    /// <summary>
    /// Revolves a profile of (radius, y) points about the Y axis: cups, lids, rims, bowls.
    /// </summary>
    /// <remarks>
    /// The surface shows its front to the right of the direction of travel in the (radius, y) plane:
    /// draw the outline of the right half of the silhouette from the bottom centre outwards and up, and
    /// the outside faces out (a cup's inner wall, walked downwards after the rim, faces the axis). Where
    /// the profile turns by more than <paramref name="hardAngle"/> degrees the edge is hard; gentler
    /// turns are shaded smooth. Points on the axis close the surface without slivers.
    /// </remarks>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, float hardAngle = 35f)
    {
        ArgumentNullException.ThrowIfNull(profile);
        RequireAtLeast(segments, 3, nameof(segments));
        var pts = new List<Vector2>(profile.Count);
        for (var k = 0; k < profile.Count; k++)
        {
            var p = profile[k];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"Profile point {k} is not a finite number: {p}", nameof(profile));
            if (p.X < 0) throw new ArgumentException($"Profile point {k} has a negative radius: {p}", nameof(profile));
            if (pts.Count == 0 || Vector2.Distance(pts[^1], p) > Epsilon) pts.Add(p);
        }
        if (pts.Count < 2) throw new ArgumentException("A lathe profile needs at least two distinct points", nameof(profile));

        var segCount = pts.Count - 1;
        var dirs = new Vector2[segCount];
        var normals = new Vector2[segCount];
        var length = new float[pts.Count];
        for (var k = 0; k < segCount; k++)
        {
            var d = pts[k + 1] - pts[k];
            length[k + 1] = length[k] + d.Length();
            dirs[k] = Vector2.Normalize(d);
            normals[k] = new Vector2(dirs[k].Y, -dirs[k].X);
        }
        var total = length[^1];
        var cosHard = MathF.Cos(MathF.Max(0f, hardAngle) * MathX.Deg2Rad);

        var b = new MeshWriter();
        // Rings of vertices per profile point: the one the segment below ends on, and the one the segment
        // above starts from. They are the same ring unless the profile turns sharply there.
        var ringIn = new int[pts.Count];
        var ringOut = new int[pts.Count];
        for (var k = 0; k < pts.Count; k++)
        {
            var v = total > 0 ? length[k] / total : 0f;
            if (k == 0) { ringIn[k] = ringOut[k] = AddRing(b, pts[k], normals[0], segments, v); continue; }
            if (k == pts.Count - 1) { ringIn[k] = ringOut[k] = AddRing(b, pts[k], normals[k - 1], segments, v); continue; }
            if (Vector2.Dot(dirs[k - 1], dirs[k]) >= cosHard)
            {
                var n = normals[k - 1] + normals[k];
                n = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : normals[k];
                ringIn[k] = ringOut[k] = AddRing(b, pts[k], n, segments, v);
            }
            else
            {
                ringIn[k] = AddRing(b, pts[k], normals[k - 1], segments, v);
                ringOut[k] = AddRing(b, pts[k], normals[k], segments, v);
            }
        }
        for (var k = 0; k < segCount; k++)
        {
            var lowerOnAxis = pts[k].X < Epsilon;
            var upperOnAxis = pts[k + 1].X < Epsilon;
            if (lowerOnAxis && upperOnAxis) continue;
            var s = ringOut[k];
            var e = ringIn[k + 1];
            for (var i = 0; i < segments; i++)
            {
                var mid = Radial((i + 0.5f) / segments * MathF.Tau);
                var outward = mid * normals[k].X + Vector3.UnitY * normals[k].Y;
                if (lowerOnAxis) b.TriFacing(s + i, e + i + 1, e + i, outward);
                else if (upperOnAxis) b.TriFacing(s + i, s + i + 1, e + i, outward);
                else b.QuadFacing(s + i, s + i + 1, e + i + 1, e + i, outward);
            }
        }
        return b.Build("Lathe");
    }

    /// <summary>
    /// A flat tile standing on the origin (base at y = 0) whose corners are rounded in plan view:
    /// <paramref name="width"/> along X, <paramref name="depth"/> along Z. Smooth walls, hard top and bottom edges.
    /// </summary>
    public static Mesh RoundedRectSlab(float width, float depth, float height, float cornerRadius, int cornerSegments = 6)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        RequirePositive(height, nameof(height));
        RequireAtLeast(cornerSegments, 1, nameof(cornerSegments));
        if (!float.IsFinite(cornerRadius)) throw new ArgumentOutOfRangeException(nameof(cornerRadius), cornerRadius, "Corner radius must be a finite number");
        float hw = width * 0.5f, hd = depth * 0.5f;
        var r = MathX.Clamp(cornerRadius, 0f, MathF.Min(hw, hd));

        // The outline, counter-clockwise from +X towards +Z, with its outward normals.
        var outline = new List<(Vector2 P, Vector2 N)>(4 * (cornerSegments + 1));
        var centres = new[] { new Vector2(hw - r, hd - r), new Vector2(-hw + r, hd - r), new Vector2(-hw + r, -hd + r), new Vector2(hw - r, -hd + r) };
        for (var c = 0; c < 4; c++)
        for (var s = 0; s <= cornerSegments; s++)
        {
            var a = (c + s / (float)cornerSegments) * MathF.PI * 0.5f;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            outline.Add((centres[c] + n * r, n));
        }
        var count = outline.Count;
        var perimeter = new float[count + 1];
        for (var i = 0; i < count; i++)
            perimeter[i + 1] = perimeter[i] + Vector2.Distance(outline[i].P, outline[(i + 1) % count].P);

        var b = new MeshWriter();
        // Walls: a bottom and a top vertex per outline point.
        var wall = b.Count;
        for (var i = 0; i <= count; i++)
        {
            var (p, n) = outline[i % count];
            var n3 = new Vector3(n.X, 0, n.Y);
            var u = perimeter[i] / perimeter[count];
            b.Add(new Vector3(p.X, 0, p.Y), n3, new Vector2(u, 1));
            b.Add(new Vector3(p.X, height, p.Y), n3, new Vector2(u, 0));
        }
        for (var i = 0; i < count; i++)
        {
            var (p0, n0) = outline[i];
            var (p1, n1) = outline[(i + 1) % count];
            if (Vector2.Distance(p0, p1) < Epsilon) continue;
            var n = n0 + n1;
            var outward = new Vector3(n.X, 0, n.Y);
            var i0 = wall + i * 2;
            b.QuadFacing(i0, i0 + 2, i0 + 3, i0 + 1, outward);
        }
        // Top and bottom: fans around the centre (the outline is convex).
        foreach (var (y, face) in new[] { (height, Vector3.UnitY), (0f, -Vector3.UnitY) })
        {
            var centre = b.Add(new Vector3(0, y, 0), face, new Vector2(0.5f, 0.5f));
            var ring = b.Count;
            for (var i = 0; i < count; i++)
            {
                var p = outline[i].P;
                b.Add(new Vector3(p.X, y, p.Y), face, new Vector2(0.5f + p.X / width, 0.5f - p.Y / depth));
            }
            for (var i = 0; i < count; i++)
            {
                var j = (i + 1) % count;
                if (Vector2.Distance(outline[i].P, outline[j].P) < Epsilon) continue;
                b.TriFacing(centre, ring + i, ring + j, face);
            }
        }
        return b.Build("RoundedRectSlab");
    }

    /// <summary>
    /// Merges parts into one mesh (one draw): each part's vertices are moved by its transform and coloured
    /// with its colour (times the part's own vertex colours, if it has any).
    /// </summary>
    public static Mesh Combine(params (Mesh mesh, Matrix4x4 transform, Color color)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertexCount = 0, indexCount = 0;
        for (var p = 0; p < parts.Length; p++)
        {
            if (parts[p].mesh is null) throw new ArgumentException($"Part {p} has no mesh", nameof(parts));
            vertexCount += parts[p].mesh.Vertices.Length;
            indexCount += parts[p].mesh.Indices.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new Color[vertexCount];
        var indices = new int[indexCount];
        int vo = 0, io = 0;
        foreach (var (mesh, m, color) in parts)
        {
            // Normals go through the inverse transpose so that squashed parts still shade right.
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var mirrored = m.GetDeterminant() < 0;
            var n = mesh.Vertices.Length;
            for (var i = 0; i < n; i++)
            {
                vertices[vo + i] = Vector3.Transform(mesh.Vertices[i], m);
                var normal = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                normals[vo + i] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
                uvs[vo + i] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
                colors[vo + i] = i < mesh.Colors.Length ? mesh.Colors[i] * color : color;
            }
            var src = mesh.Indices;
            for (var t = 0; t + 2 < src.Length; t += 3)
            {
                // A mirroring transform turns the triangles inside out; swap two corners to undo it.
                indices[io + t] = src[t] + vo;
                indices[io + t + 1] = (mirrored ? src[t + 2] : src[t + 1]) + vo;
                indices[io + t + 2] = (mirrored ? src[t + 1] : src[t + 2]) + vo;
            }
            vo += n;
            io += src.Length - src.Length % 3;
        }
        if (io != indices.Length) Array.Resize(ref indices, io);
        var result = new Mesh("Combined") { Vertices = vertices, Normals = normals, Uvs = uvs, Colors = colors, Indices = indices };
        result.RecalculateBounds();
        return result;
    }

    // ---- building blocks ----

    /// <summary>The six faces of a cube: outward normal, and the axes that run right and up when seen from outside.</summary>
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces = BuildFaces();

    private static (Vector3, Vector3, Vector3)[] BuildFaces()
    {
        var list = new (Vector3, Vector3, Vector3)[6];
        var normals = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        for (var i = 0; i < 6; i++)
        {
            var n = normals[i];
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // Seen from outside (looking along -n) with v up, right is Cross(v, -n) in a left-handed world.
            list[i] = (n, Vector3.Cross(n, v), v);
        }
        return list;
    }

    private static float Extent(Vector3 half, Vector3 axis) => Vector3.Dot(half, Vector3.Abs(axis));

    private static Vector3 Radial(float angle) => new(MathF.Cos(angle), 0, MathF.Sin(angle));
    private static float Angle(int i, int count) => i == count ? MathF.Tau : i / (float)count * MathF.Tau;

    /// <summary>Coordinates across one face of a rounded box: arc steps at each rim, one flat span between.</summary>
    private static void EdgeCoordinates(List<float> list, float half, float r, int steps)
    {
        list.Clear();
        var flat = half - r;
        for (var k = steps; k >= 0; k--) list.Add(-flat - r * MathF.Tan(MathF.PI / 4f * k / steps));
        if (flat > Epsilon) list.Add(flat);
        for (var k = 1; k <= steps; k++) list.Add(flat + r * MathF.Tan(MathF.PI / 4f * k / steps));
        list[0] = -half; list[^1] = half;
    }

    private static void AddCap(MeshWriter b, float radius, float y, int segments, Vector3 face)
    {
        var centre = b.Add(new Vector3(0, y, 0), face, new Vector2(0.5f, 0.5f));
        var ring = b.Count;
        for (var i = 0; i < segments; i++)
        {
            var d = Radial(Angle(i, segments));
            b.Add(d * radius + new Vector3(0, y, 0), face, new Vector2(0.5f + d.X * 0.5f, 0.5f - d.Z * 0.5f));
        }
        for (var i = 0; i < segments; i++)
            b.TriFacing(centre, ring + i, ring + (i + 1) % segments, face);
    }

    private static int AddRing(MeshWriter b, Vector2 point, Vector2 normal, int segments, float v)
    {
        var first = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var d = Radial(Angle(i, segments));
            b.Add(d * point.X + Vector3.UnitY * point.Y, Vector3.Normalize(d * normal.X + Vector3.UnitY * normal.Y), new Vector2(i / (float)segments, v));
        }
        return first;
    }

    private static void RequirePositive(Vector3 v, string name)
    {
        if (!(v.X > 0 && v.Y > 0 && v.Z > 0) || !float.IsFinite(v.X + v.Y + v.Z))
            throw new ArgumentOutOfRangeException(name, v, "Every side must be a positive, finite length");
    }

    private static void RequirePositive(float v, string name)
    {
        if (!(v > 0) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "Must be a positive, finite length");
    }

    private static void RequireNonNegative(float v, string name)
    {
        if (!(v >= 0) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "Must be zero or a positive, finite length");
    }

    private static void RequireAtLeast(int v, int min, string name)
    {
        if (v < min) throw new ArgumentOutOfRangeException(name, v, $"Must be at least {min}");
    }
}

/// <summary>
/// Vertex and index lists that grow while a shape is built, with triangles turned to face the way
/// they are told. Colours are optional: a writer that was given none makes a mesh without them.
/// </summary>
public sealed class MeshWriter
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int Count => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position); _normals.Add(normal); _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a coloured vertex; its texture coordinate is its position seen from above.</summary>
    public int Add(Vector3 position, Vector3 normal, Color color)
    {
        while (_colors.Count < _positions.Count) _colors.Add(Color.White);
        _colors.Add(color);
        return Add(position, normal, new Vector2(position.X, position.Z));
    }

    /// <summary>Adds a triangle whose front faces <paramref name="outward"/>.</summary>
    public void TriFacing(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(_positions[c] - _positions[a], _positions[b] - _positions[a]);
        if (Vector3.Dot(n, outward) >= 0) { _indices.Add(a); _indices.Add(b); _indices.Add(c); }
        else { _indices.Add(a); _indices.Add(c); _indices.Add(b); }
    }

    /// <summary>Adds a quad (corners in order around it) whose front faces <paramref name="outward"/>.</summary>
    public void QuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        // The cross of the diagonals is the quad's area normal, reliable even for a thin quad.
        var n = Vector3.Cross(_positions[d] - _positions[b], _positions[c] - _positions[a]);
        if (Vector3.Dot(n, outward) >= 0)
        {
            _indices.Add(a); _indices.Add(b); _indices.Add(c);
            _indices.Add(a); _indices.Add(c); _indices.Add(d);
        }
        else
        {
            _indices.Add(a); _indices.Add(c); _indices.Add(b);
            _indices.Add(a); _indices.Add(d); _indices.Add(c);
        }
    }

    public Mesh Build(string name)
    {
        if (_colors.Count > 0) while (_colors.Count < _positions.Count) _colors.Add(Color.White);
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uvs = _uvs.ToArray(),
            Colors = _colors.ToArray(),
            Indices = _indices.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
