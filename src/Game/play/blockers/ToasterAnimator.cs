using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>The states of the toaster's animation.</summary>
public enum ToasterState
{
    Idle,

    /// <summary>Lever down, slots glowing, the bread popping up and falling back.</summary>
    Bake,
}

/// <summary>
/// The toaster's small animation state machine, played with tweens. It rests in <see cref="ToasterState.Idle"/>;
/// the trigger "Bake" plays one bake and returns to rest. A trigger that arrives during a bake is kept and
/// plays its own bake right after, so every point scored shows its pop.
/// </summary>
public sealed class ToasterAnimator : Component
{
    /// <summary>From the trigger to the moment the bread pops.</summary>
    public const float POP_TIME = 0.85f;

    /// <summary>From the trigger to the return to rest.</summary>
    public const float BAKE_DURATION = 1.45f;

    public static readonly Color GlowOff = Color.FromHex("#4A3A33");
    public static readonly Color GlowHot = Color.FromHex("#FF8A3D");
    public static readonly Color BreadColor = Color.FromHex("#F3D9A4");
    public static readonly Color ToastedColor = Color.FromHex("#D99A4E");

    public Transform? body;
    public Transform? lever;
    public Transform[] toasts = Array.Empty<Transform>();
    public MeshRenderer[] glows = Array.Empty<MeshRenderer>();
    public MeshRenderer[] toastFaces = Array.Empty<MeshRenderer>();

    /// <summary>How far the lever travels down, and how high the bread jumps.</summary>
    public float leverTravel = 0.16f;
    public float popHeight = 0.5f;
    public float sinkDepth = 0.08f;

    private Vector3 _leverRest;
    private float[] _toastRest = Array.Empty<float>();
    private Sequence? _bake;

    public ToasterState State { get; private set; } = ToasterState.Idle;

    /// <summary>Bakes waiting for the current one to finish.</summary>
    public int PendingTriggers { get; private set; }

    /// <summary>Bakes played to their pop so far.</summary>
    public int PopCount { get; private set; }

    /// <summary>The bread popped; the point is just above the slots.</summary>
    public event Action<Vector3>? Popped;

    /// <summary>Remembers the resting pose of the moving parts; call it once they are in place.</summary>
    public void CaptureRest()
    {
        if (lever is not null) _leverRest = lever.LocalPosition;
        _toastRest = toasts.Select(t => t.LocalPosition.Y).ToArray();
        foreach (var g in glows) g.Color = GlowOff;
        foreach (var f in toastFaces) f.Color = BreadColor;
    }

    public void SetTrigger(string name)
    {
        if (name != ToasterBlocker.BAKE_TRIGGER)
        {
            Log.Warning($"RedFlag toaster has no trigger {name}");
            return;
        }
        if (State == ToasterState.Bake) PendingTriggers++;
        else PlayBake();
    }

    private void PlayBake()
    {
        State = ToasterState.Bake;
        var s = Tweens.Sequence();
        s.SetLink(GameObject);
        if (lever is not null)
        {
            s.Insert(0f, lever.TweenLocalMove(_leverRest - new Vector3(0f, leverTravel, 0f), 0.15f).SetEase(Ease.OutQuad));
            s.Insert(POP_TIME, lever.TweenLocalMove(_leverRest, 0.12f).SetEase(Ease.OutBack));
        }
        for (var i = 0; i < toasts.Length; i++)
        {
            var rest = i < _toastRest.Length ? _toastRest[i] : toasts[i].LocalPosition.Y;
            var t = toasts[i];
            s.Insert(0.02f * i, t.TweenLocalMoveY(rest - sinkDepth, 0.15f).SetEase(Ease.InQuad));
            s.Insert(POP_TIME + 0.03f * i, t.TweenLocalMoveY(rest + popHeight, 0.22f).SetEase(Ease.OutQuad));
            s.Insert(POP_TIME + 0.22f + 0.03f * i, t.TweenLocalMoveY(rest, 0.35f).SetEase(Ease.OutBounce));
        }
        foreach (var g in glows)
        {
            var r = g;
            s.Insert(0.1f, Tweens.To(() => r.Color, v => r.Color = v, GlowHot, 0.4f).SetEase(Ease.OutSine));
            s.Insert(POP_TIME, Tweens.To(() => r.Color, v => r.Color = v, GlowOff, 0.3f).SetEase(Ease.InSine));
        }
        foreach (var f in toastFaces)
        {
            var r = f;
            s.Insert(0.3f, Tweens.To(() => r.Color, v => r.Color = v, ToastedColor, 0.55f).SetEase(Ease.InOutSine));
        }
        if (body is not null)
        {
            s.Insert(0.15f, body.TweenShakeRotation(POP_TIME - 0.2f, new Vector3(0f, 0f, 2.5f), 24, 20f, false));
            s.Insert(POP_TIME, body.TweenPunchScale(new Vector3(0.1f, -0.14f, 0.1f), 0.35f, 5, 0.7f));
        }
        s.InsertCallback(POP_TIME, OnPop);
        s.InsertCallback(BAKE_DURATION, OnBakeDone);
        _bake = s;
    }

    private void OnPop()
    {
        PopCount++;
        var top = toasts.Length > 0 ? toasts[0].Position : Transform.Position;
        Popped?.Invoke(top + new Vector3(0f, 0.35f, 0f));
    }

    private void OnBakeDone()
    {
        State = ToasterState.Idle;
        _bake = null;
        if (PendingTriggers <= 0) return;
        PendingTriggers--;
        PlayBake();
    }

    protected override void OnDestroy() => _bake?.Kill();
}
