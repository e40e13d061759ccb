using System.Numerics;
using CartonCafe.Engine;

namespace Main.Scripts.Utils;

/// <summary>Easing curves of the board's motions.</summary>
public enum BoardEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
}

/// <summary>How a rotation travels: the short way, or through the angles as written (past 360 degrees).</summary>
public enum BoardRotateMode
{
    Fast,
    FastBeyond360,
}

public static class BoardEaseExtensions
{
    /// <summary>The eased fraction for a time fraction <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(this BoardEase ease, float t)
    {
        t = MathX.Clamp01(t);
        switch (ease)
        {
            case BoardEase.InQuad: return t * t;
            case BoardEase.OutQuad: return t * (2f - t);
            case BoardEase.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case BoardEase.InCubic: return t * t * t;
            case BoardEase.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case BoardEase.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case BoardEase.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case BoardEase.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case BoardEase.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case BoardEase.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            }
            default: return t;
        }
    }
}

/// <summary>A running motion of the board: it can be stopped, and tells when it has played to its end.</summary>
public interface IBoardTween
{
    /// <summary>Neither finished nor stopped.</summary>
    bool IsActive { get; }

    /// <summary>Played to its end.</summary>
    bool IsComplete { get; }

    /// <summary>Completes when the motion ends; cancelled when it is stopped first.</summary>
    Task Completion { get; }

    /// <summary>Stops it where it is; its completion callbacks never run.</summary>
    void Kill();

    /// <summary>Adds a call for the moment it ends (at once when it already has).</summary>
    IBoardTween OnComplete(Action action);
}

/// <summary>
/// Every timed motion the board makes goes through this: cups flying between slots, cartons closing,
/// trays shrinking or flying off, cells lighting up. Times are game seconds; a delay counts before the
/// start; a motion starts from wherever its target is when its delay has passed; a motion stops when
/// the object it moves is destroyed.
/// </summary>
public interface IBoardMotion
{
    IBoardTween LocalMove(Transform target, Vector3 to, float duration, float delay = 0f,
        BoardEase ease = BoardEase.OutQuad, Action? onStart = null);

    /// <summary>Moves only the local y; <paramref name="curve"/>, when given, replaces the ease.</summary>
    IBoardTween LocalMoveY(Transform target, float y, float duration, float delay = 0f,
        BoardEase ease = BoardEase.OutQuad, Func<float, float>? curve = null);

    /// <summary>Moves only the world x.</summary>
    IBoardTween MoveX(Transform target, float x, float duration, BoardEase ease = BoardEase.OutQuad);

    /// <summary>Moves only the world y.</summary>
    IBoardTween MoveY(Transform target, float y, float duration, BoardEase ease = BoardEase.OutQuad);

    IBoardTween Scale(Transform target, Vector3 to, float duration, float delay = 0f,
        BoardEase ease = BoardEase.OutQuad, Action? onStart = null);

    /// <summary>Turns the world rotation to Euler angles in degrees.</summary>
    IBoardTween Rotate(Transform target, Vector3 euler, float duration, BoardEase ease = BoardEase.OutQuad);

    /// <summary>Turns the local rotation to Euler angles in degrees.</summary>
    IBoardTween LocalRotate(Transform target, Vector3 euler, float duration,
        BoardRotateMode mode = BoardRotateMode.Fast, BoardEase ease = BoardEase.OutQuad);

    /// <summary>Drives a value from 0 to 1 (eased) into <paramref name="apply"/>; colours and the like.</summary>
    IBoardTween Value(GameObject owner, float duration, Action<float> apply, float delay = 0f,
        BoardEase ease = BoardEase.OutQuad);
}

/// <summary>The sounds the board plays.</summary>
public interface IBoardSound
{
    /// <summary>A cup starts its flight to a slot, or a lid pops on.</summary>
    void PlayCupPop();

    /// <summary>A carton's lids close as it gets ready to fly.</summary>
    void PlayBoxFly();

    /// <summary>The cups drop into the carton.</summary>
    void PlayBoxClose();
}

/// <summary>Plays nothing: the board before a sound player is plugged in.</summary>
public sealed class SilentBoardSound : IBoardSound
{
    public static readonly SilentBoardSound Instance = new();
    public void PlayCupPop() { }
    public void PlayBoxFly() { }
    public void PlayBoxClose() { }
}

/// <summary>
/// Where the board's motions and sounds come from. Both are set once when the game starts
/// (the defaults move transforms frame by frame and stay silent).
/// </summary>
public static class BoardPresentation
{
    private static IBoardMotion _motion = new FrameMotion();
    private static IBoardSound _sound = SilentBoardSound.Instance;

    public static IBoardMotion Motion
    {
        get => _motion;
        set => _motion = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IBoardSound Sound
    {
        get => _sound;
        set => _sound = value ?? throw new ArgumentNullException(nameof(value));
    }
}
