using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;

namespace Main.Scripts.Entity;

/// <summary>
/// The hammer booster's mallet. It is made standing upright beside its target (the target's position plus
/// <see cref="offsetVector"/>, turned −45° about the vertical so that it faces the target) with its pivot at the
/// grip; <see cref="Smash"/> winds it back, swings it down onto the target, stands it up again and shrinks it away.
/// </summary>
public sealed class Hammer : Component
{
    /// <summary>Seconds of the wind-up.</summary>
    public float duration1 = 0.1f;

    /// <summary>Seconds of the swing down; the head lands halfway through it.</summary>
    public float duration2 = 0.3f;

    /// <summary>Seconds of standing back up.</summary>
    public float duration3 = 0.3f;

    /// <summary>Where the hammer stands from its target.</summary>
    public Vector3 offsetVector = new(0.6f, 0.85f, -0.7f);

    /// <summary>The turn about the vertical axis the hammer is made with and keeps through the strike.</summary>
    public const float YAW = -45f;

    /// <summary>Seconds the hammer stays upright before it shrinks, and the seconds of the shrink.</summary>
    public const float REST = 0.1f, SHRINK = 0.3f;

    public IBoosterSound sound = AudioManagerBoosterSound.Instance;

    /// <summary>The burst of stars where the head comes down (on the target); it removes itself.</summary>
    public Template? impactPrefab;

    private Sequence? _sequence;

    /// <summary>Seconds from <see cref="Smash"/> to the moment the head comes down (0.25 s with the defaults).</summary>
    public float StrikeTime => duration1 + duration2 * 0.5f;

    /// <summary>Seconds from <see cref="Smash"/> to the hammer's removal.</summary>
    public float TotalTime => duration1 + duration2 + duration3 + REST + SHRINK;

    /// <summary>Plays the strike; <paramref name="onCompleteSmash"/> runs as the head comes down.</summary>
    public void Smash(Action onCompleteSmash)
    {
        sound.PlayBoosterSoundFX(BoosterFX.Hammer);
        Invoke(StrikeTime, () =>
        {
            Log.Debug("Hammer strikes");
            impactPrefab?.Instantiate(Transform.Position - offsetVector, Quaternion.Identity);
            onCompleteSmash();
        });
        _sequence?.Kill();
        _sequence = Tweens.Sequence();
        _sequence.Append(Transform.TweenRotate(new Vector3(-30f, YAW, 0f), duration1).SetEase(Ease.OutQuart))
            .Append(Transform.TweenRotate(new Vector3(90f, YAW, 0f), duration2).SetEase(Ease.OutBack))
            .Append(Transform.TweenRotate(new Vector3(0f, YAW, 0f), duration3).SetEase(Ease.Linear))
            .AppendInterval(REST)
            .Append(Transform.TweenScale(0f, SHRINK))
            .AppendCallback(() => Destroy(GameObject))
            .SetLink(GameObject);
    }

    /// <summary>The rotation the hammer is made with.</summary>
    public static Quaternion SpawnRotation => MathX.Euler(0f, YAW, 0f);
}
