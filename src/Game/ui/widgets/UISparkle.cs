using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// Twinkling stars around the middle of the element: while it plays, four-pointed glints appear at random in a ring,
/// grow, turn and fade; <see cref="Stop"/> lets no new one appear and those out finish their twinkle. Random draws come
/// from the running game's seeded generator.
/// </summary>
public sealed class UISparkle : Graphic
{
    private struct Glint
    {
        public Vector2 Position;
        public float Age, Life, Size;
    }

    private readonly Glint[] _glints = new Glint[48];
    private int _count;
    private float _debt;

    /// <summary>Glints per second while playing.</summary>
    public float Rate { get; set; } = 14f;

    /// <summary>The glints appear between these distances from the middle, in canvas units.</summary>
    public float InnerRadius { get; set; } = 120f;
    public float OuterRadius { get; set; } = 300f;

    public bool IsPlaying { get; private set; } = true;

    /// <summary>How many glints are out.</summary>
    public int Count => _count;

    public UISparkle()
    {
        RaycastTarget = false;
        Color = Color.FromHex("#FFF3B8");
    }

    protected override bool HitTest(Vector2 local, Rect rect) => false;

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var i = 0;
        while (i < _count)
        {
            ref var g = ref _glints[i];
            g.Age += dt;
            if (g.Age >= g.Life) { _glints[i] = _glints[--_count]; continue; }
            i++;
        }
        if (!IsPlaying) { _debt = 0f; return; }
        _debt += Rate * dt;
        var random = Host.Random;
        while (_debt >= 1f)
        {
            _debt -= 1f;
            if (_count >= _glints.Length) continue;
            var a = (float)random.NextDouble() * MathF.PI * 2f;
            var r = InnerRadius + (float)random.NextDouble() * (OuterRadius - InnerRadius);
            _glints[_count++] = new Glint
            {
                Position = RectTransform.Rect.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r,
                Life = 0.55f + (float)random.NextDouble() * 0.4f,
                Size = 34f + (float)random.NextDouble() * 30f,
            };
        }
    }

    protected override void OnDraw(UiPainter p)
    {
        var sprite = Icons.Sparkle;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var g = ref _glints[i];
            var t = g.Age / g.Life;
            // Up fast, down slowly.
            var k = t < 0.35f ? t / 0.35f : 1f - (t - 0.35f) / 0.65f;
            var size = g.Size * (0.3f + 0.7f * k);
            var colour = p.Apply(Color.WithAlpha(Color.A * k));
            if (colour.A <= 0f) continue;
            var r = new Rect(g.Position.X - size * 0.5f, g.Position.Y - size * 0.5f, size, size);
            p.FillShape(r, 0f, colour, colour, sprite, FillMethod.Horizontal, FillOrigin.Default, 1f, true);
        }
    }

    protected override Rect DrawBounds(Rect rect) =>
        Rect.FromMinMax(rect.Center - new Vector2(OuterRadius + 60f), rect.Center + new Vector2(OuterRadius + 60f));
}
