using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>A glow that breathes: its image's alpha runs from 0.5 to 1 and back, forever.</summary>
public class UIFadeGlow : Component
{
    public float duration = 2f;

    /// <summary>The running fade.</summary>
    public Tween? t;

    protected override void Start()
    {
        if (GetComponent<Graphic>() is not { } image) return;
        image.Color = image.Color.WithAlpha(0.5f);
        t = image.TweenFade(1f, duration).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDestroy() => t?.Kill();
}
