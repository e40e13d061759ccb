using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>
/// A short-lived mark on a cell: it swells to 1.2 over a second, switches its colour's alpha off (the alpha
/// runs from 1 to 0 as a whole number over a second), shrinks back to 1 over 0.2 s, and its object goes
/// 5 s after it appeared.
/// </summary>
public sealed class BaseVisual : SelfDestructiveEntity
{
    public MeshRenderer? meshRenderer;

    private Sequence? _sequence;

    protected override void Start()
    {
        var s = Tweens.Sequence();
        s.SetLink(GameObject);
        s.Append(Transform.TweenScale(1.2f, 1f));
        s.Append(Tweens.To(() => (int)MathF.Round(meshRenderer?.Color.A ?? 0f), SetAlpha, 0, 1f));
        s.Append(Transform.TweenScale(1f, 0.2f));
        _sequence = s;
    }

    private void SetAlpha(int alpha)
    {
        if (meshRenderer is null) return;
        meshRenderer.Color = meshRenderer.Color.WithAlpha(alpha);
    }

    protected override void OnDestroy() => _sequence?.Kill();
}
