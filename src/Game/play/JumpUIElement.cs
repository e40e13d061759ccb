using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;

namespace Main.Scripts.UIScript;

/// <summary>
/// One piece of a burst (a coin, a star): it flies out to its spot, waits, then hops to the target and
/// removes itself. Positions are canvas positions in its parent.
/// </summary>
public class JumpUIElement : Component
{
    public RectTransform? myTransform;

    /// <summary>The ease of the way out.</summary>
    public Ease ease = Ease.OutQuad;

    /// <summary>Height of the hop, in canvas units.</summary>
    public float jumpPower = 1f;

    public int numJumps = 1;

    protected override void Awake() => myTransform ??= GetComponent<RectTransform>();

    public Sequence? Move(Vector3 startPosition, Vector3 endPosition, float duration1, float duration2, float waitInterval)
    {
        myTransform ??= GetComponent<RectTransform>();
        if (myTransform is null) { Destroy(GameObject); return null; }
        var s = Tweens.Sequence();
        s.Append(myTransform.TweenMove(startPosition, duration1).SetEase(ease))
            .AppendInterval(waitInterval)
            .Append(myTransform.TweenJump(endPosition, jumpPower, numJumps, duration2))
            .AppendCallback(() => Destroy(GameObject));
        s.SetTarget(this).SetLink(GameObject);
        return s;
    }
}
