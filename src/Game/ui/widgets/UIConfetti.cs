using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// Paper confetti drawn on a canvas, over the screens it sits on: <see cref="Play"/> fires two paper cannons from the
/// element's lower corners up and inwards and a puff from its middle; the pieces tumble (each one turns and flips as it
/// falls, so it flickers between its colour and a darker back) and flutter down. The pieces are simulated in the
/// element's local space, so the show frames with its rect; random draws come from the running game's seeded generator.
/// </summary>
public sealed class UIConfetti : Graphic
{
    private struct Piece
    {
        public Vector2 Position, Velocity;
        public float Angle, Spin, Flip, FlipSpeed, Age, Life, Size;
        public Color Color;
    }

    private Piece[] _pieces = Array.Empty<Piece>();
    private int _count;

    /// <summary>The paper's colours.</summary>
    public Color[] Colors { get; set; } = ParticlePresets.ConfettiColors;

    /// <summary>Pieces each cannon fires; the middle puff throws half as many.</summary>
    public int PiecesPerCannon { get; set; } = 70;

    /// <summary>Fall acceleration in canvas units per second squared.</summary>
    public float Gravity { get; set; } = 1500f;

    /// <summary>Whether any piece is still in the air.</summary>
    public bool IsAlive => _count > 0;

    /// <summary>How many pieces are in the air.</summary>
    public int Count => _count;

    public UIConfetti() => RaycastTarget = false;

    protected override bool HitTest(Vector2 local, Rect rect) => false;

    /// <summary>Stops the show: every piece goes.</summary>
    public void Stop() => _count = 0;

    /// <summary>Starts the show again from the first volley.</summary>
    public void Play()
    {
        var rect = RectTransform.Rect;
        var random = Host.Random;
        var total = PiecesPerCannon * 2 + PiecesPerCannon / 2;
        if (_pieces.Length < total) _pieces = new Piece[total];
        _count = 0;
        var w = MathF.Max(rect.Width, 1f);
        var h = MathF.Max(rect.Height, 1f);
        for (var side = -1; side <= 1; side += 2)
        {
            var at = new Vector2(rect.Center.X + side * w * 0.46f, rect.Y + h * 0.14f);
            for (var i = 0; i < PiecesPerCannon; i++)
            {
                // Up and inwards, in a cone around 70 degrees from the floor.
                var angle = (70f + Range(random, -16f, 16f)) * MathF.PI / 180f;
                var speed = Range(random, 1f, 1.6f) * h * 1.2f;
                Add(random, at, new Vector2(-side * MathF.Cos(angle), MathF.Sin(angle)) * speed);
            }
        }
        var mid = new Vector2(rect.Center.X, rect.Center.Y + h * 0.05f);
        for (var i = 0; i < PiecesPerCannon / 2; i++)
        {
            var angle = Range(random, 0f, MathF.PI * 2f);
            var speed = Range(random, 0.3f, 0.75f) * h;
            Add(random, mid, new Vector2(MathF.Cos(angle), MathF.Sin(angle) + 0.6f) * speed);
        }
    }

    private void Add(Random random, Vector2 at, Vector2 velocity)
    {
        if (_count >= _pieces.Length) return;
        _pieces[_count++] = new Piece
        {
            Position = at,
            Velocity = velocity,
            Angle = Range(random, 0f, 360f),
            Spin = Range(random, -540f, 540f),
            Flip = Range(random, 0f, MathF.PI * 2f),
            FlipSpeed = Range(random, 5f, 11f),
            Life = Range(random, 2.2f, 3.2f),
            Size = Range(random, 20f, 32f),
            Color = Colors.Length == 0 ? Color.White : Colors[random.Next(Colors.Length)],
        };
    }

    protected override void Update()
    {
        if (_count == 0) return;
        var dt = Time.DeltaTime;
        // Paper slows quickly in the air: the cannon's shot carries it up, then it drifts down slowly.
        var drag = MathF.Exp(-2.6f * dt);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _pieces[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pieces[i] = _pieces[--_count];
                continue;
            }
            p.Velocity.Y -= Gravity * dt * (p.Velocity.Y < 0f ? 0.35f : 1f);
            p.Velocity *= drag;
            // A little sideways flutter while falling.
            if (p.Velocity.Y < 0f) p.Velocity.X += MathF.Sin(p.Flip * 0.7f) * 120f * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.Flip += p.FlipSpeed * dt;
            i++;
        }
    }

    protected override void OnDraw(UiPainter painter)
    {
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _pieces[i];
            var fade = MathX.Clamp01((p.Life - p.Age) / 0.35f);
            var turn = MathF.Cos(p.Flip);
            var colour = turn >= 0f ? p.Color : p.Color.Shade(0.72f);
            colour = painter.Apply(colour.WithAlpha(colour.A * fade * Color.A));
            if (colour.A <= 0f) continue;
            var rad = p.Angle * MathF.PI / 180f;
            var along = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (p.Size * 0.5f);
            // The piece's width narrows as it turns over: a flat card seen from its edge.
            var across = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * (p.Size * 0.3f * MathF.Max(0.12f, MathF.Abs(turn)));
            var a = p.Position - along - across;
            var b = p.Position + along - across;
            var c = p.Position + along + across;
            var d = p.Position - along + across;
            painter.FillTriangle(a, b, c, colour);
            painter.FillTriangle(a, c, d, colour);
        }
    }

    protected override Rect DrawBounds(Rect rect) =>
        Rect.FromMinMax(rect.Min - new Vector2(rect.Width, rect.Height), rect.Max + new Vector2(rect.Width, rect.Height));

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
