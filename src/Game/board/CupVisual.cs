using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.Entity;

/// <summary>A cup in the scene: its flights between slots, its rise, lid and drop into a carton.</summary>
public class CupVisual : Component, IVisual
{
    /// <summary>Easing of the rise when packing; a soft ease-out unless the designer sets one.</summary>
    public Func<float, float> curve = t => BoardEase.OutBack.Evaluate(t);

    public GameFeelConfigSO gameFeelConfig = new();
    public MapConfigSO mapConfig = new();
    public Transform? lidTransform;
    public GameObject? liquid;
    public bool hasLiquidDisable = true;
    public float moveUpDuration = 0.15f;
    public float moveDownDuration = 0.2f;
    public float lidMoveDuration = 0.2f;
    public IBoardTween? moveTween;

    /// <summary>The colour this cup shows.</summary>
    public CupType cupType;

    public IBoardTween MoveTo(Transform parent, int index, float delayTime)
    {
        Transform.SetParent(parent, true);
        moveTween?.Kill();
        var target = mapConfig.GetSpawnOffset(index);
        var velocity = gameFeelConfig.cupMoveVelocity;
        var duration = velocity > 0f ? Vector3.Distance(Transform.LocalPosition, target) / velocity : 0f;
        moveTween = BoardPresentation.Motion.LocalMove(Transform, target, duration, delayTime,
            gameFeelConfig.cupMoveEaseType, BoardPresentation.Sound.PlayCupPop);
        return moveTween;
    }

    public void MoveUp(float offsetY, int index, float waitDuration)
    {
        if (lidTransform is not null)
        {
            lidTransform.LocalPosition = new Vector3(0f, 0.3f + 0.1f * index, 0f);
            lidTransform.LocalScale = Vector3.Zero;
        }
        var motion = BoardPresentation.Motion;
        motion.LocalMoveY(Transform, offsetY, moveUpDuration, waitDuration, curve: curve).OnComplete(() =>
        {
            if (lidTransform is null) { DisableLiquid(); return; }
            lidTransform.GameObject.SetActive(true);
            motion.Scale(lidTransform, Vector3.One, 0.1f, onStart: BoardPresentation.Sound.PlayCupPop)
                .OnComplete(() => motion.LocalMoveY(lidTransform, 0f, lidMoveDuration).OnComplete(DisableLiquid));
        });
    }

    public IBoardTween MoveDown(Transform parent) =>
        BoardPresentation.Motion.LocalMoveY(Transform, 0.25f, moveDownDuration)
            .OnComplete(() => { if (!parent.GameObject.IsDestroyed) Transform.SetParent(parent, true); });

    /// <summary>Hides the drink once the lid is on, when the cup is set to.</summary>
    public void DisableLiquid()
    {
        if (hasLiquidDisable) liquid?.SetActive(false);
    }
}
