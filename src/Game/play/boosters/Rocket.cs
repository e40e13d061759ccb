using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Main.Scripts.Utils;

namespace Main.Scripts.Entity;

/// <summary>
/// The rocket booster. Made over a board column, it flies by itself: its fin ring spins, it backs up to z = −7
/// over <see cref="BACK_UP"/> seconds, then flies to z = 5 over <see cref="moveDuration"/> and removes itself.
/// Its smoke starts <see cref="IGNITION"/> seconds in. Everything of the board its trigger touches goes: a blocker
/// is removed by force, a tray bursts, and a cell lets go of what it held and of its grass.
/// </summary>
public sealed class Rocket : Component
{
    /// <summary>Seconds of the flight from z = −7 to z = 5.</summary>
    public float moveDuration = 3f;

    /// <summary>The fin ring, turned −360° about its z axis every <see cref="SPIN_PERIOD"/> seconds.</summary>
    public Transform? rotateTransform;

    /// <summary>The smoke trail; it emits nothing until the ignition.</summary>
    public ParticleEmitter? smoke;

    public IBoosterSound sound = AudioManagerBoosterSound.Instance;

    public const float BACK_UP = 1f;
    public const float START_Z = -7f;
    public const float END_Z = 5f;
    public const float IGNITION = 0.8f;
    public const float SMOKE_RATE = 50f;
    public const float SPIN_PERIOD = 0.2f;

    /// <summary>The layers of what stands on the board; an offered piece or a held one is never hit.</summary>
    public const int BOARD_MASK = GameConstant.BASE_LAYER | GameConstant.AD_LAYER | GameConstant.DISABLE_LAYER | GameConstant.BLOCKER_LAYER;

    private Tween? _spin;
    private Sequence? _flight;

    /// <summary>Seconds from creation to removal.</summary>
    public float TotalTime => BACK_UP + moveDuration;

    protected override void Start()
    {
        if (rotateTransform is not null)
            _spin = rotateTransform.TweenLocalRotate(new Vector3(0f, 0f, -360f), SPIN_PERIOD, RotateMode.LocalAxisAdd)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        _flight = Tweens.Sequence();
        _flight.Append(Transform.TweenMoveZ(START_Z, BACK_UP).SetEase(Ease.OutSine))
            .Append(Transform.TweenMoveZ(END_Z, moveDuration).SetEase(Ease.InSine))
            .AppendCallback(Finish)
            .SetLink(GameObject);
        Invoke(IGNITION, Ignite);
    }

    private void Ignite()
    {
        if (smoke is not null)
        {
            smoke.EmissionRate = SMOKE_RATE;
            smoke.Play();
        }
        sound.PlayBoosterSoundFX(BoosterFX.Rocket);
    }

    private void Finish()
    {
        _spin?.Kill();
        Destroy(GameObject);
    }

    protected override void OnDestroy() => _spin?.Kill();

    protected override void OnTriggerEnter(Collider other) => Hit(other.GameObject);

    /// <summary>What the rocket does to one object of the board it touches.</summary>
    public static void Hit(GameObject target)
    {
        if ((BOARD_MASK & (1 << target.Layer)) == 0) return;
        if (target.GetComponent<IBlocker>() is { } blocker)
        {
            Log.Debug($"Rocket hits blocker {blocker.Type}");
            blocker.Destroy();
        }
        else if (target.GetComponent<Tray>() is { } tray)
        {
            Log.Debug("Rocket hits a tray");
            tray.DestroyWithEffect();
        }
        else if (target.GetComponent<Base>() is { } cell)
        {
            Log.Debug($"Rocket passes over {cell}");
            cell.ClearRocket();
        }
    }
}
