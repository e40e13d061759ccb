using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>
/// A collider's shape in world space. A box is kept as its centre and three half-edge vectors, so
/// any world matrix (rotation, non-uniform scale, even the skew that a rotated child of a
/// non-uniformly scaled parent gets) is represented exactly: the box is the set of points
/// <c>Center + t0*A0 + t1*A1 + t2*A2</c> with every |ti| ≤ 1.
/// </summary>
internal struct WorldShape
{
    public bool IsSphere;
    public Vector3 Center;
    public float Radius;

    // Box only: half-edge vectors and their dual vectors (Di · Aj = 1 when i == j, else 0),
    // so that Di · (p - Center) is the box coordinate ti of a world point p.
    public Vector3 A0, A1, A2;
    public Vector3 D0, D1, D2;

    public Vector3 Min, Max;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape { IsSphere = true, Center = center, Radius = radius, Min = center - r, Max = center + r };
    }

    /// <summary>A box from its half-edge vectors; false when it has no volume (a zero size or scale).</summary>
    public static bool TryBox(Vector3 center, Vector3 a0, Vector3 a1, Vector3 a2, out WorldShape shape)
    {
        var ext = Vector3.Abs(a0) + Vector3.Abs(a1) + Vector3.Abs(a2);
        shape = new WorldShape { Center = center, A0 = a0, A1 = a1, A2 = a2, Min = center - ext, Max = center + ext };
        var c12 = Vector3.Cross(a1, a2);
        var det = Vector3.Dot(a0, c12);
        var scale = a0.Length() * a1.Length() * a2.Length();
        // Flat or collapsed (also catches NaN): nothing to hit or touch.
        if (!(scale > 0f) || !(MathF.Abs(det) > 1e-6f * scale) || !float.IsFinite(det) || !float.IsFinite(center.X + center.Y + center.Z)) return false;
        shape.D0 = c12 / det;
        shape.D1 = Vector3.Cross(a2, a0) / det;
        shape.D2 = Vector3.Cross(a0, a1) / det;
        return true;
    }

    public readonly Vector3 Axis(int i) => i == 0 ? A0 : i == 1 ? A1 : A2;
    public readonly Vector3 Dual(int i) => i == 0 ? D0 : i == 1 ? D1 : D2;

    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

/// <summary>Exact ray and overlap tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Ray (unit direction) against a shape. A ray that starts inside hits at distance 0, at its origin,
    /// with the normal facing back along the ray.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
        => s.IsSphere ? RaySphere(s, origin, dir, maxDistance, out distance, out normal) : RayBox(s, origin, dir, maxDistance, out distance, out normal);

    private static bool RaySphere(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = -dir;
        var m = origin - s.Center;
        var c = m.LengthSquared() - s.Radius * s.Radius;
        if (c <= 0f) return true; // starts inside
        var b = Vector3.Dot(m, dir);
        if (b > 0f) return false; // outside and pointing away
        var disc = b * b - c;
        if (disc < 0f) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(origin + dir * t - s.Center);
        return true;
    }

    // Slab method in the box's own coordinates: the affine map keeps the ray parameter, so the
    // entry parameter found there is the world distance along the unit world direction.
    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = -dir;
        var rel = origin - s.Center;
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var d = s.Dual(i);
            var o = Vector3.Dot(rel, d);
            var v = Vector3.Dot(dir, d);
            if (MathF.Abs(v) < 1e-12f)
            {
                if (o < -1f || o > 1f) return false; // parallel to this slab and outside it
                continue;
            }
            var t1 = (-1f - o) / v;
            var t2 = (1f - o) / v;
            // Entering through the +1 face when moving towards -1, and the reverse.
            var sign = v > 0 ? -1f : 1f;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0f) return false; // the box is behind the ray
        if (tEnter <= 0f) return true; // starts inside
        if (tEnter > maxDistance) return false;
        distance = tEnter;
        normal = Vector3.Normalize(s.Dual(enterAxis) * enterSign);
        return true;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.IsSphere && b.IsSphere)
        {
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SqrDistanceToBox(b, a.Center) <= a.Radius * a.Radius;
        if (b.IsSphere) return SqrDistanceToBox(a, b.Center) <= b.Radius * b.Radius;
        return BoxesOverlap(a, b);
    }

    /// <summary>Squared world distance from a point to a box (0 inside).</summary>
    public static float SqrDistanceToBox(in WorldShape box, Vector3 p) => Vector3.DistanceSquared(ClosestPointOnBox(box, p), p);

    /// <summary>
    /// The point of a box nearest to <paramref name="p"/>. For a box with square corners this is the
    /// usual clamp of the box coordinates; a skewed box needs the clamp done against the true
    /// distance, so every choice of free and clamped coordinates is tried and the nearest feasible one kept.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var rel = p - box.Center;
        Span<float> t = stackalloc float[3];
        var inside = true;
        for (var i = 0; i < 3; i++)
        {
            t[i] = Vector3.Dot(rel, box.Dual(i));
            if (t[i] < -1f || t[i] > 1f) inside = false;
        }
        if (inside) return p;

        // Gram matrix of the half-edges and the projections of the point on them.
        Span<float> g = stackalloc float[9];
        Span<float> b = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            b[i] = Vector3.Dot(box.Axis(i), rel);
            for (var j = 0; j < 3; j++) g[i * 3 + j] = Vector3.Dot(box.Axis(i), box.Axis(j));
        }
        if (MathF.Abs(g[1]) + MathF.Abs(g[2]) + MathF.Abs(g[5]) <= 1e-7f * (g[0] + g[4] + g[8]))
        {
            // Square corners: clamping each coordinate is exact.
            for (var i = 0; i < 3; i++) t[i] = Math.Clamp(t[i], -1f, 1f);
            return box.Center + box.A0 * t[0] + box.A1 * t[1] + box.A2 * t[2];
        }

        var best = Vector3.Zero;
        var bestD = float.PositiveInfinity;
        Span<int> state = stackalloc int[3];
        Span<float> cand = stackalloc float[3];
        for (var combo = 0; combo < 26; combo++) // 26 skips "all free", which is the infeasible inside solution
        {
            state[0] = combo % 3; state[1] = combo / 3 % 3; state[2] = combo / 9 % 3;
            // 0 free, 1 clamped to -1, 2 clamped to +1
            for (var i = 0; i < 3; i++) cand[i] = state[i] == 1 ? -1f : state[i] == 2 ? 1f : 0f;
            if (!SolveFree(g, b, state, cand)) continue;
            var ok = true;
            for (var i = 0; i < 3; i++) if (state[i] == 0 && MathF.Abs(cand[i]) > 1f + 1e-5f) { ok = false; break; }
            if (!ok) continue;
            var q = box.Center + box.A0 * cand[0] + box.A1 * cand[1] + box.A2 * cand[2];
            var d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    // Minimises |A t - rel|² over the free coordinates with the clamped ones held: G_FF t_F = b_F - G_FC t_C.
    private static bool SolveFree(ReadOnlySpan<float> g, ReadOnlySpan<float> b, ReadOnlySpan<int> state, Span<float> t)
    {
        Span<int> free = stackalloc int[3];
        var n = 0;
        for (var i = 0; i < 3; i++) if (state[i] == 0) free[n++] = i;
        if (n == 0) return true;
        Span<float> m = stackalloc float[9];
        Span<float> r = stackalloc float[3];
        for (var a = 0; a < n; a++)
        {
            var i = free[a];
            var rhs = b[i];
            for (var j = 0; j < 3; j++) if (state[j] != 0) rhs -= g[i * 3 + j] * t[j];
            r[a] = rhs;
            for (var c = 0; c < n; c++) m[a * 3 + c] = g[i * 3 + free[c]];
        }
        Span<float> x = stackalloc float[3];
        if (!Solve(m, r, n, x)) return false;
        for (var a = 0; a < n; a++) t[free[a]] = x[a];
        return true;
    }

    // Cramer's rule for 1..3 unknowns (matrix rows of stride 3).
    private static bool Solve(ReadOnlySpan<float> m, ReadOnlySpan<float> r, int n, Span<float> x)
    {
        switch (n)
        {
            case 1:
                if (m[0] == 0f) return false;
                x[0] = r[0] / m[0];
                return true;
            case 2:
            {
                var det = m[0] * m[4] - m[1] * m[3];
                if (det == 0f) return false;
                x[0] = (r[0] * m[4] - m[1] * r[1]) / det;
                x[1] = (m[0] * r[1] - r[0] * m[3]) / det;
                return true;
            }
            default:
            {
                var c0 = new Vector3(m[0], m[3], m[6]);
                var c1 = new Vector3(m[1], m[4], m[7]);
                var c2 = new Vector3(m[2], m[5], m[8]);
                var rv = new Vector3(r[0], r[1], r[2]);
                var det = Vector3.Dot(c0, Vector3.Cross(c1, c2));
                if (det == 0f) return false;
                x[0] = Vector3.Dot(rv, Vector3.Cross(c1, c2)) / det;
                x[1] = Vector3.Dot(c0, Vector3.Cross(rv, c2)) / det;
                x[2] = Vector3.Dot(c0, Vector3.Cross(c1, rv)) / det;
                return true;
            }
        }
    }

    /// <summary>
    /// Separating axis test of two boxes: the face normals of each (3 + 3) and the cross products of
    /// their edges (9). Touching counts as overlapping.
    /// </summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        var d = b.Center - a.Center;
        for (var i = 0; i < 3; i++)
        {
            if (Separates(a, b, d, a.Dual(i))) return false;
            if (Separates(a, b, d, b.Dual(i))) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (var j = 0; j < 3; j++)
            {
                var bj = b.Axis(j);
                var axis = Vector3.Cross(ai, bj);
                // Parallel edges give no new axis; the face normals already cover that case.
                if (axis.LengthSquared() <= 1e-10f * ai.LengthSquared() * bj.LengthSquared()) continue;
                if (Separates(a, b, d, axis)) return false;
            }
        }
        return true;
    }

    private static bool Separates(in WorldShape a, in WorldShape b, Vector3 d, Vector3 axis)
    {
        var ra = MathF.Abs(Vector3.Dot(a.A0, axis)) + MathF.Abs(Vector3.Dot(a.A1, axis)) + MathF.Abs(Vector3.Dot(a.A2, axis));
        var rb = MathF.Abs(Vector3.Dot(b.A0, axis)) + MathF.Abs(Vector3.Dot(b.A1, axis)) + MathF.Abs(Vector3.Dot(b.A2, axis));
        var dist = MathF.Abs(Vector3.Dot(d, axis));
        // A small relative slack so that boxes lying exactly face to face still count as touching.
        return dist > (ra + rb) * (1f + 1e-6f);
    }
}
