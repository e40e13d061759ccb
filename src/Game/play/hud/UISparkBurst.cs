using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// A burst of sparkles around its element: glints fly out in a ring, turn and fade. The objective slots play it when
/// a point lands, the stage bar's stars when they light.
/// </summary>
public sealed class UISparkBurst : Component
{
    public int count = 10;
    public float radius = 90f;
    public float duration = 0.55f;
    public float size = 46f;
    public Color color = UiTheme.Gold;

    /// <summary>How many bursts have played (the HUD's checks read it).</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        if (GameObject.IsDestroying) return;
        var random = Host.Random;
        var turn = (float)random.NextDouble() * MathF.Tau;
        for (var i = 0; i < count; i++)
        {
            var a = turn + MathF.Tau * i / count;
            var spark = UiBuilder.Image("Sparkle", Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(size), i % 3 == 0 ? Color.White : color);
            spark.Sprite = i % 2 == 0 ? Icons.Sparkle : HudPictures.Spark;
            spark.RaycastTarget = false;
            var rt = spark.RectTransform;
            var reach = radius * (0.75f + 0.5f * (float)random.NextDouble());
            var to = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
            spark.Transform.LocalScale = new Vector3(0.4f);
            rt.TweenAnchorPos(to, duration).SetEase(Ease.OutCubic).SetLink(spark.GameObject);
            spark.Transform.TweenScale(1f, duration * 0.35f).SetEase(Ease.OutBack).SetLink(spark.GameObject);
            spark.Transform.TweenLocalRotate(new Vector3(0, 0, 120f), duration).SetLink(spark.GameObject);
            var go = spark.GameObject;
            spark.TweenFade(0f, duration * 0.5f).SetDelay(duration * 0.5f).SetLink(go).OnComplete(() => Destroy(go));
        }
    }
}
