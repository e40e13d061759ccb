/*
 * Builds a still table scene and times the host's Render call on it. Setup gives each cell a slab,
 * a cup with a shadow and a lid, adds one confetti burst, and renders once so that first-use work
 * falls outside the timing. Nothing steps the host, so each measured call draws the same scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CartonCafe.Engine;

namespace CartonCafe.Benchmarks;

/// <summary>
/// One frame of the 3D pass over a busy café table: trays of cups with lids and shadows, and a burst of
/// confetti in the air. The pass should not allocate once the scene is steady.
/// </summary>
[MemoryDiagnoser]
public class RenderPassBenchmarks
{
    private EngineHost _host = null!;

    [Params(100, 400)]
    public int Cups { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new HostOptions { Seed = 1 });
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 12, -10);
        camera.Transform.LookAt(Vector3.Zero);
        // The three meshes are made once and shared by the renderers, so more cups add draws but
        // no geometry.
        var cup = MeshBuilder.Cylinder(0.3f, 0.38f, 0.9f, 24, capTop: false);
        var lid = MeshBuilder.Lathe(new[] { new Vector2(0, 0.05f), new Vector2(0.4f, 0.02f), new Vector2(0.42f, 0) }, 24);
        var slab = MeshBuilder.RoundedRectSlab(1f, 1f, 0.1f, 0.15f, 6);
        for (var i = 0; i < Cups; i++)
        {
            var cell = new GameObject("cell");
            // Cells fill rows of twenty: cell 45 lands at x -5, z -8.
            cell.Transform.Position = new Vector3(i % 20 - 10, 0, i / 20 - 10);
            cell.AddComponent<MeshRenderer>().Mesh = slab;
            var c = new GameObject("cup", cell.Transform);
            c.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            c.AddComponent<MeshRenderer>().Mesh = cup;
            c.AddComponent<BlobShadow>().PlaneHeight = 0.1f;
            var l = new GameObject("lid", c.Transform);
            l.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
            var lr = l.AddComponent<MeshRenderer>();
            lr.Mesh = lid;
            // One lid in four is see-through, so the pass meets both opaque and blended draws.
            if (i % 4 == 0) lr.Color = Color.White.WithAlpha(0.6f);
        }
        var confetti = ParticlePresets.Confetti(new GameObject("confetti").AddComponent<ParticleEmitter>());
        // The huge lifetime keeps the burst from running out.
        confetti.LifetimeMin = confetti.LifetimeMax = 1e6f;
        confetti.Burst(150);
        _host.Render();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Render() => _host.Render();
}
