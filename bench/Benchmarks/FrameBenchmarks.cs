using System.Numerics;
using BenchmarkDotNet.Attributes;
using CartonCafe.Engine;

namespace CartonCafe.Benchmarks;

/// <summary>
/// One logic frame of a busy level screen: 500 objects (some nested, a few with an Update) and 300 tweens
/// looping for ever (moves, scales, rotations, a few sequences). The target is well under half a
/// millisecond and no garbage at all once warm.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private EngineHost _host = null!;

    private sealed class Bobber : Component
    {
        private float _phase;

        protected internal override void Update()
        {
            _phase += Host.Time.DeltaTime;
            if (_phase > 1f) _phase -= 1f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new HostOptions { Seed = 1 });
        var rng = new Random(1);
        var objects = new List<GameObject>(500);
        for (var i = 0; i < 500; i++)
        {
            // Every fifth object is a root; the others hang under an earlier one, like trays holding cups.
            var parent = i % 5 == 0 ? null : objects[rng.Next(objects.Count)].Transform;
            var go = new GameObject($"object {i}", parent);
            go.Transform.LocalPosition = new Vector3(rng.NextSingle() * 4f, rng.NextSingle(), rng.NextSingle() * 6f);
            if (i % 50 == 0) go.AddComponent<Bobber>();
            objects.Add(go);
        }

        var eases = new[] { Ease.Linear, Ease.OutQuad, Ease.InOutSine, Ease.OutBack, Ease.OutBounce, Ease.InOutCubic };
        for (var i = 0; i < 300; i++)
        {
            var t = objects[i].Transform;
            var duration = 0.5f + (i % 7) * 0.25f;
            Tween tween = (i % 6) switch
            {
                0 => t.TweenLocalMove(t.LocalPosition + new Vector3(0, 0.5f, 0), duration),
                1 => t.TweenMoveX(t.Position.X + 1f, duration),
                2 => t.TweenScale(1.2f, duration),
                3 => t.TweenLocalRotate(new Vector3(0, 360, 0), duration, RotateMode.FastBeyond360),
                4 => t.TweenRotate(new Vector3(0, 90, 30), duration),
                _ => Tweens.Sequence()
                    .Append(t.TweenLocalMoveY(t.LocalPosition.Y + 0.3f, duration * 0.5f))
                    .Join(t.TweenScale(1.1f, duration * 0.5f))
                    .AppendInterval(0.1f)
                    .AppendCallback(() => { }),
            };
            tween.SetEase(eases[i % eases.Length]).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
        }
        if (Tweens.ActiveCount != 300) throw new InvalidOperationException($"expected 300 tweens, got {Tweens.ActiveCount}");

        // Warm up: every tween has started, looped and settled into its steady state.
        _host.StepFrames(240);
    }

    [Benchmark]
    public void StepOneFrame() => _host.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
