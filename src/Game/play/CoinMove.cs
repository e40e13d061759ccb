using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// A coin of <see cref="CoinSpawnerUI"/>: after its delay it drops a little, then flies to the
/// counter, says so and hides. Positions are canvas positions in its parent.
/// </summary>
public class CoinMove : Component
{
    /// <summary>The drop before the flight, in whole canvas units (both ends included).</summary>
    public const int MIN_DROP = 101;
    public const int MAX_DROP = 300;

    public RectTransform? myTransform;

    /// <summary>The ease of the drop.</summary>
    public Ease easeType = Ease.OutQuad;

    protected override void Awake() => myTransform ??= GetComponent<RectTransform>();

    public Sequence? Move(float delay, Vector3 endPosition, float duration1, float duration2, Action? onComplete)
    {
        myTransform ??= GetComponent<RectTransform>();
        if (myTransform is not { } rt) return null;
        var drop = Host.Random.Next(MIN_DROP, MAX_DROP + 1);
        var s = Tweens.Sequence();
        s.AppendInterval(delay)
            .Append(rt.TweenAnchorPosY(-drop, duration1).SetRelative().SetEase(easeType))
            .Append(rt.TweenMove(endPosition, duration2))
            .AppendCallback(() =>
            {
                onComplete?.Invoke();
                GameObject.SetActive(false);
            });
        s.SetTarget(this).SetLink(GameObject);
        return s;
    }
}
