using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// A little particle effect of the level's end dialogs, drawn with UI images: glints that burst out of a point and
/// fade (around a heart), or paper confetti that falls from the top of its rect while it plays (a won level).
/// <see cref="Play"/> starts it, <see cref="Stop"/> lets what is in the air fade and makes no more.
/// </summary>
public sealed class UISparkles : Component
{
    public enum Style { Burst, Confetti }

    public Style style = Style.Burst;

    /// <summary>Pieces a burst throws, or confetti pieces made each second.</summary>
    public int amount = 14;

    /// <summary>How far burst glints fly, in canvas units.</summary>
    public float radius = 260f;

    public Color tint = UiTheme.Gold;

    private readonly List<Image> _pieces = new();
    private float _spawnDebt;

    public bool IsPlaying { get; private set; }

    /// <summary>Pieces on screen now.</summary>
    public int LiveCount => _pieces.Count(p => p.Exists());

    public void Play()
    {
        IsPlaying = true;
        if (style == Style.Burst)
        {
            for (var i = 0; i < amount; i++) Throw(i);
            IsPlaying = false;
        }
    }

    public void Stop() => IsPlaying = false;

    protected override void Update()
    {
        _pieces.RemoveAll(p => !p.Exists());
        if (!IsPlaying || style != Style.Confetti) return;
        _spawnDebt += amount * Time.DeltaTime;
        while (_spawnDebt >= 1f)
        {
            _spawnDebt -= 1f;
            Fall();
        }
    }

    private Image Piece(Sprite? sprite, Vector2 size, Color color)
    {
        var img = UiBuilder.Image("Piece", Transform, Anchors.Center, Anchors.Center, Vector2.Zero, size, color, sprite is null ? size.X * 0.2f : 0f);
        img.Sprite = sprite;
        img.RaycastTarget = false;
        _pieces.Add(img);
        return img;
    }

    private void Throw(int i)
    {
        var random = Host.Random;
        var angle = (i + (float)random.NextDouble() * 0.6f) / amount * MathF.PI * 2f;
        var size = 36f + (float)random.NextDouble() * 40f;
        var img = Piece(Icons.Sparkle, new Vector2(size), i % 3 == 0 ? Color.White : tint);
        var rt = img.RectTransform;
        var reach = radius * (0.6f + 0.4f * (float)random.NextDouble());
        var to = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
        rt.Transform.LocalScale = new Vector3(0.3f);
        rt.TweenAnchorPos(to, 0.6f).SetEase(Ease.OutCubic).SetLink(img.GameObject);
        rt.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetLink(img.GameObject);
        img.TweenFade(0f, 0.35f).SetDelay(0.35f).SetLink(img.GameObject).OnComplete(() => Destroy(img.GameObject));
    }

    private void Fall()
    {
        var random = Host.Random;
        var rect = GetComponent<RectTransform>()?.Rect ?? new Rect(0f, 0f, 1080f, 1920f);
        var color = Celebration.Paper[random.Next(0, Celebration.Paper.Length)];
        var img = Piece(null, new Vector2(22f + (float)random.NextDouble() * 14f, 34f + (float)random.NextDouble() * 16f), color);
        var rt = img.RectTransform;
        var x = (float)(random.NextDouble() - 0.5) * rect.Width;
        rt.AnchoredPosition = new Vector2(x, rect.Height * 0.5f + 40f);
        var fall = 2.2f + (float)random.NextDouble() * 1.4f;
        rt.TweenAnchorPos(new Vector2(x + (float)(random.NextDouble() - 0.5) * 260f, -rect.Height * 0.5f - 60f), fall).SetEase(Ease.Linear).SetLink(img.GameObject)
            .OnComplete(() => Destroy(img.GameObject));
        rt.Transform.TweenLocalRotate(new Vector3(0f, 0f, (random.Next(0, 2) * 2 - 1) * 540f), fall, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLink(img.GameObject);
    }
}
