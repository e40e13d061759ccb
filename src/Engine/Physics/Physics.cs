using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>
/// A shape that ray casts, overlap queries and trigger contacts can find. Triggers report overlaps
/// instead of blocking. A collider takes part while it is enabled and its object is active; from the
/// moment its destruction (or its object's) is asked for, no query finds it any more.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Set by the world each time the collider registers, so a collider that went away and came back is a new contact.</summary>
    internal int PhysicsId;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            TryGetWorldShape(out var s);
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The shape in world space; false when it has no volume and so takes no part.</summary>
    internal abstract bool TryGetWorldShape(out WorldShape shape);

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (!TryGetWorldShape(out var s)) return s.Center;
        if (!s.IsSphere) return ShapeMath.ClosestPointOnBox(s, point);
        var d = point - s.Center;
        var len = d.Length();
        return len <= s.Radius ? point : s.Center + d * (s.Radius / len);
    }

    /// <summary>Whether a ray meets this collider alone, ignoring layers and the trigger flag.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!PhysicsWorld.TryNormalize(ray, maxDistance, out var dir)) return false;
        if (!TryGetWorldShape(out var s) || !ShapeMath.Raycast(s, ray.Origin, dir, maxDistance, out var t, out var n)) return false;
        hit = new RaycastHit(this, ray.Origin + dir * t, n, t);
        return true;
    }

    internal bool IsLive => !IsDestroying && !GameObject.IsDestroying && IsActiveAndEnabled;

    protected internal override void OnEnable() => Host.Physics.Register(this);
    protected internal override void OnDisable() => Host.Physics.Unregister(this);
    protected internal override void OnDestroy() => Host.Physics.Unregister(this);
}

/// <summary>
/// Ray casts, overlap queries and trigger contacts over the colliders of the loaded scenes.
/// Layer masks hold one bit per layer: a collider is seen when <c>(mask &amp; (1 &lt;&lt; its object's Layer)) != 0</c>.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private readonly List<Collider> _colliders = new();
    private int _nextId;

    // Trigger contacts: pair keys of the contacts of the last frame and of this one, swapped each frame.
    private HashSet<long> _contacts = new();
    private HashSet<long> _nextContacts = new();
    private readonly List<Collider> _live = new();
    private WorldShape[] _shapes = new WorldShape[64];
    private int[] _order = new int[64];
    private float[] _minX = new float[64];
    private readonly List<(int Trigger, int Other)> _pairs = new();
    private readonly List<(Collider Trigger, Collider Other)> _entered = new();
    private readonly List<Component> _receivers = new();
    private readonly List<RaycastHit> _hits = new();
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    // One delegate made once, reading the receiver from fields, so telling allocates nothing.
    private readonly Action _tellReceiver;
    private Component? _receiver;
    private Collider? _receiverOther;

    internal PhysicsWorld(EngineHost host)
    {
        Host = host;
        _tellReceiver = () => _receiver!.OnTriggerEnter(_receiverOther!);
    }

    internal EngineHost Host { get; }

    /// <summary>The registered colliders (enabled, on active objects).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Trigger pairs touching as of the last trigger step.</summary>
    public int ContactCount => _contacts.Count;

    internal void Register(Collider c)
    {
        if (_colliders.Contains(c)) return;
        c.PhysicsId = ++_nextId;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        // A fresh id on the next registration ends the collider's contacts: their keys are never made again.
        if (_colliders.Remove(c)) c.PhysicsId = 0;
    }

    // ---- ray casts -------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider that the ray meets within <paramref name="maxDistance"/> (world units) among
    /// the layers of <paramref name="layerMask"/>. A ray that starts inside a collider hits it at
    /// distance 0, at the ray's origin, with the normal pointing back along the ray.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        hit = default;
        if (!TryNormalize(ray, maxDistance, out var dir)) return false;
        var best = float.PositiveInfinity;
        var found = false;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers) || !c.TryGetWorldShape(out var s)) continue;
            if (!ShapeMath.Raycast(s, ray.Origin, dir, maxDistance, out var t, out var n) || t >= best) continue;
            best = t;
            hit = new RaycastHit(c, ray.Origin + dir * t, n, t);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider the ray meets, nearest first (same rules as <see cref="Raycast"/>).</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        _hits.Clear();
        RaycastAll(ray, _hits, maxDistance, layerMask, hitTriggers);
        var result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit, nearest first; returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!TryNormalize(ray, maxDistance, out var dir)) return 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers) || !c.TryGetWorldShape(out var s)) continue;
            if (ShapeMath.Raycast(s, ray.Origin, dir, maxDistance, out var t, out var n))
                results.Add(new RaycastHit(c, ray.Origin + dir * t, n, t));
        }
        if (results.Count > 1) results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>A ray with a usable direction and a non-negative reach; anything else simply hits nothing.</summary>
    internal static bool TryNormalize(Ray ray, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!(maxDistance >= 0f)) return false; // negative or NaN
        var o = ray.Origin;
        if (!float.IsFinite(o.X) || !float.IsFinite(o.Y) || !float.IsFinite(o.Z)) return false;
        var len = ray.Direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        dir = ray.Direction / len;
        return true;
    }

    // ---- overlap queries -------------------------------------------------------------------

    /// <summary>The colliders that touch a sphere in world space.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        return Overlap(WorldShape.Sphere(center, radius), results, layerMask, hitTriggers);
    }

    /// <summary>The colliders that touch a box of half-size <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion? orientation = null, int layerMask = AllLayers, bool hitTriggers = true)
    {
        var list = new List<Collider>();
        OverlapBox(center, halfExtents, list, orientation, layerMask, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the box; returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, Quaternion? orientation = null, int layerMask = AllLayers, bool hitTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var q = orientation is { } r && r.LengthSquared() > 1e-12f ? Quaternion.Normalize(r) : Quaternion.Identity;
        var h = Vector3.Abs(halfExtents);
        if (!WorldShape.TryBox(center, Vector3.Transform(Vector3.UnitX, q) * h.X, Vector3.Transform(Vector3.UnitY, q) * h.Y,
                Vector3.Transform(Vector3.UnitZ, q) * h.Z, out var box)) return 0;
        return Overlap(box, results, layerMask, hitTriggers);
    }

    private int Overlap(in WorldShape query, List<Collider> results, int layerMask, bool hitTriggers)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, hitTriggers) || !c.TryGetWorldShape(out var s)) continue;
            if (ShapeMath.Overlap(query, s)) results.Add(c);
        }
        return results.Count;
    }

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.IsTrigger) && (layerMask & (1 << c.GameObject.Layer)) != 0 && c.IsLive;

    // ---- trigger contacts ------------------------------------------------------------------

    /// <summary>
    /// Runs after the frame's updates: every pair with a trigger that touches now and did not at the last
    /// step is told through <see cref="Component.OnTriggerEnter"/>, on every component of both objects.
    /// Only pairs with a trigger are tested; two colliders of the same object never pair.
    /// </summary>
    internal void StepTriggers()
    {
        _nextContacts.Clear();
        _entered.Clear();
        _live.Clear();
        var anyTrigger = false;
        for (var i = 0; i < _colliders.Count; i++) anyTrigger |= _colliders[i].IsTrigger;

        if (anyTrigger)
        {
            for (var i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (!c.IsLive || !c.TryGetWorldShape(out var s)) continue;
                if (_live.Count == _shapes.Length) Array.Resize(ref _shapes, _shapes.Length * 2);
                _shapes[_live.Count] = s;
                _live.Add(c);
            }
            FindTouchingPairs();
            // In the order of the plain double loop over the live colliders (trigger first, then by index), so
            // that the handlers hear of the contacts in the same order whatever the sweep found first.
            _pairs.Sort();
            foreach (var (i, j) in _pairs)
            {
                var a = _live[i];
                var b = _live[j];
                var key = PairKey(a.PhysicsId, b.PhysicsId);
                _nextContacts.Add(key);
                if (!_contacts.Contains(key)) _entered.Add((a, b));
            }
            _pairs.Clear();
        }

        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        _nextContacts.Clear();
        _live.Clear();

        // Tell after the whole pass, so that what the handlers do (move, disable, destroy) cannot
        // change which contacts this step found. A collider that a handler took away is not told about.
        for (var k = 0; k < _entered.Count; k++)
        {
            var (trigger, other) = _entered[k];
            if (!trigger.IsLive || !other.IsLive) { _contacts.Remove(PairKey(trigger.PhysicsId, other.PhysicsId)); continue; }
            Tell(trigger.GameObject, other);
            if (other.IsLive) Tell(other.GameObject, trigger);
        }
        _entered.Clear();
    }

    /// <summary>
    /// The touching pairs among the live colliders with at least one trigger, as (trigger, other) indexes into the
    /// live list (of two triggers the lower index first). The boxes are swept along X, so only colliders whose
    /// extents meet there are tested exactly: a board of cells and blockers has few of those.
    /// </summary>
    private void FindTouchingPairs()
    {
        var n = _live.Count;
        if (_order.Length < n)
        {
            _order = new int[_shapes.Length];
            _minX = new float[_shapes.Length];
        }
        for (var k = 0; k < n; k++)
        {
            _order[k] = k;
            _minX[k] = _shapes[k].Min.X;
        }
        Array.Sort(_minX, _order, 0, n);
        for (var p = 0; p < n; p++)
        {
            var i = _order[p];
            var maxX = _shapes[i].Max.X;
            for (var q = p + 1; q < n && _minX[q] <= maxX; q++)
            {
                var j = _order[q];
                var ci = _live[i];
                var cj = _live[j];
                int a, b;
                if (ci.IsTrigger && cj.IsTrigger) (a, b) = i < j ? (i, j) : (j, i);
                else if (ci.IsTrigger) (a, b) = (i, j);
                else if (cj.IsTrigger) (a, b) = (j, i);
                else continue;
                if (ReferenceEquals(ci.GameObject, cj.GameObject)) continue;
                if (ShapeMath.Overlap(_shapes[a], _shapes[b])) _pairs.Add((a, b));
            }
        }
    }

    private void Tell(GameObject target, Collider other)
    {
        // A copy, since a handler may add components; each component hears of the entry once.
        _receivers.Clear();
        _receivers.AddRange(target.Components);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (r.IsDestroying || r.IsDestroyed) continue;
            _receiver = r;
            _receiverOther = other;
            Host.SafeCall(_tellReceiver, r, "OnTriggerEnter");
        }
        _receivers.Clear();
        _receiver = null;
        _receiverOther = null;
    }

    private static long PairKey(int a, int b)
    {
        if (a > b) (a, b) = (b, a);
        return (long)a << 32 | (uint)b;
    }
}

/// <summary>The running host's physics, for component code.</summary>
public static class Physics
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    private static PhysicsWorld W => EngineHost.Current?.Physics ?? throw new InvalidOperationException("No engine host is running on this thread");

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true) =>
        W.Raycast(ray, out hit, maxDistance, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true) =>
        W.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, hitTriggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true) =>
        W.RaycastAll(ray, maxDistance, layerMask, hitTriggers);

    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = true) =>
        W.RaycastAll(ray, results, maxDistance, layerMask, hitTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = true) =>
        W.OverlapSphere(center, radius, layerMask, hitTriggers);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion? orientation = null, int layerMask = AllLayers, bool hitTriggers = true) =>
        W.OverlapBox(center, halfExtents, orientation, layerMask, hitTriggers);
}
