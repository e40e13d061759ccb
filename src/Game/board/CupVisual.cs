using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.Entity;

/// <summary>A cup in the scene: its flights between slots, its rise, lid and drop into a carton.</summary>
public class CupVisual : Component, IVisual
{
    /// <summary>Easing of the rise when packing: quick off the plate, a little past the top, and settling.</summary>
    public AnimationCurve curve = DefaultRiseCurve();

    public GameFeelConfigSO gameFeelConfig = new();
    public MapConfigSO mapConfig = new();
    public Transform? lidTransform;
    public GameObject? liquid;
    public bool hasLiquidDisable = true;
    public float moveUpDuration = 0.15f;
    public float moveDownDuration = 0.2f;
    public float lidMoveDuration = 0.2f;
    public Tween? moveTween;

    /// <summary>The colour this cup shows.</summary>
    public CupType cupType;

    /// <summary>The curve the cups rise with unless the designer draws another.</summary>
    public static AnimationCurve DefaultRiseCurve() => new(
        new Keyframe(0f, 0f, 0f, 2.6f),
        new Keyframe(0.62f, 1.07f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>
    /// Flies to slot <paramref name="index"/> of <paramref name="parent"/> at <c>cupMoveVelocity</c>, starting after
    /// <paramref name="delayTime"/>; the cup pops as it leaves. The caller may hang its own completion on the tween.
    /// </summary>
    public Tween MoveTo(Transform parent, int index, float delayTime)
    {
        Transform.SetParent(parent, true);
        moveTween?.Kill();
        var target = mapConfig.GetSpawnOffset(index);
        var velocity = gameFeelConfig.cupMoveVelocity;
        var duration = velocity > 0f ? Vector3.Distance(Transform.LocalPosition, target) / velocity : 0f;
        moveTween = Transform.TweenLocalMove(target, duration)
            .SetEase(gameFeelConfig.cupMoveEaseType)
            .SetDelay(delayTime)
            .OnStart(() => AudioManager.Instance.PlayCupPop());
        return moveTween;
    }

    /// <summary>
    /// After <paramref name="waitDuration"/> rises to local height <paramref name="offsetY"/>; then its lid pops in
    /// above it, drops on, and the drink is covered.
    /// </summary>
    public void MoveUp(float offsetY, int index, float waitDuration)
    {
        if (lidTransform is not null)
        {
            lidTransform.LocalPosition = new Vector3(0f, 0.3f + 0.1f * index, 0f);
            lidTransform.LocalScale = Vector3.Zero;
        }
        Transform.TweenLocalMoveY(offsetY, moveUpDuration)
            .SetEase(curve)
            .SetDelay(waitDuration)
            .OnComplete(CloseLid);
    }

    private void CloseLid()
    {
        if (lidTransform is null)
        {
            DisableLiquid();
            return;
        }
        lidTransform.GameObject.SetActive(true);
        Tweens.Sequence()
            .Append(lidTransform.TweenScale(1f, 0.1f).OnStart(() => AudioManager.Instance.PlayCupPop()))
            .Append(lidTransform.TweenLocalMoveY(0f, lidMoveDuration))
            .OnComplete(DisableLiquid)
            .SetLink(GameObject);
    }

    /// <summary>Drops to local height 0.25, then goes into <paramref name="parent"/> (the carton).</summary>
    public Tween MoveDown(Transform parent) =>
        Transform.TweenLocalMoveY(0.25f, moveDownDuration)
            .OnComplete(() => { if (!parent.GameObject.IsDestroyed) Transform.SetParent(parent, true); });

    /// <summary>Hides the drink once the lid is on, when the cup is set to.</summary>
    public void DisableLiquid()
    {
        if (hasLiquidDisable) liquid?.SetActive(false);
    }
}
