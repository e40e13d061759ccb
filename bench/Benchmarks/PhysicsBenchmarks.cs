/*
 * Builds a fixed board once, then times trigger steps and ray casts against it. Setup places the
 * tiles, the moving probes and one slanted ray. StepTriggers moves the probes before each trigger
 * pass, and the two ray benchmarks reuse the same ray.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CartonCafe.Engine;

namespace CartonCafe.Benchmarks;

/// <summary>
/// A board like the game's: 60 colliders (tiles and shelves), a few triggers moving among them.
/// The trigger step and the ray casts should not allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private EngineHost _host = null!;
    private readonly List<SphereCollider> _triggers = new();
    private readonly List<RaycastHit> _hits = new();
    private Ray _ray;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new HostOptions { Seed = 1 });
        for (var i = 0; i < 60; i++)
        {
            var go = new GameObject($"tile{i}") { Layer = i % 2 == 0 ? 7 : 10 };
            // Integer division gives ten columns and six rows: tile 37 is in column 7, row 3, at x
            // 8.4 and z 3.6.
            go.Transform.Position = new Vector3(i % 10 * 1.2f, 0, i / 10 * 1.2f);
            go.Transform.EulerAngles = new Vector3(0, i * 7f, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        }
        for (var i = 0; i < 3; i++)
        {
            var go = new GameObject($"probe{i}");
            var s = go.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 0.4f;
            _triggers.Add(s);
        }
        _ray = new Ray(new Vector3(5, 10, 3), Vector3.Normalize(new Vector3(0.1f, -1, 0.05f)));
        // The probes' path repeats after 120 frames, so 200 steps cover a whole lap.
        for (var i = 0; i < 200; i++) StepTriggers(); // warm: every pair key has been seen
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void StepTriggers()
    {
        _frame++;
        // The probes sit at z 0, 2.4 and 4.8, on tile rows 0, 2 and 4, and x runs from 0 to 11.9
        // before it wraps.
        for (var i = 0; i < _triggers.Count; i++)
            _triggers[i].Transform.Position = new Vector3(_frame % 120 * 0.1f, 0, i * 2.4f);
        _host.Physics.StepTriggers();
    }

    [Benchmark]
    public bool Raycast() => _host.Physics.Raycast(_ray, out _, 100f, 1 << 7 | 1 << 10);

    [Benchmark]
    public int RaycastAllIntoList() => _host.Physics.RaycastAll(_ray, _hits, 100f);
}
