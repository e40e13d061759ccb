using System.Numerics;

namespace CartonCafe.Engine;

/// <summary>How a rotation tween gets to its angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the final orientation (0 to 360 does not move).</summary>
    Fast,

    /// <summary>Tweens the Euler angles themselves, so 0 to 360 makes a whole turn.</summary>
    FastBeyond360,

    /// <summary>Adds the angles to the current rotation, about the object's own axes.</summary>
    LocalAxisAdd,
}

/// <summary>
/// Tweens of a transform. Each one targets the transform (so <see cref="Tweens.Kill"/> finds it) and is linked
/// to its object (destroying the object kills the tween). Punches and shakes work on the local values.
/// </summary>
public static class TransformTweens
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration) =>
        Own(t, new ValueTween<Vector3, Vector3Math>(M(t), () => t.Position, v => t.Position = v, to, duration));

    public static Tween TweenMoveX(this Transform t, float to, float duration) =>
        Own(t, new ValueTween<float, FloatMath>(M(t), () => t.Position.X, x => { var p = t.Position; p.X = x; t.Position = p; }, to, duration));

    public static Tween TweenMoveY(this Transform t, float to, float duration) =>
        Own(t, new ValueTween<float, FloatMath>(M(t), () => t.Position.Y, y => { var p = t.Position; p.Y = y; t.Position = p; }, to, duration));

    public static Tween TweenMoveZ(this Transform t, float to, float duration) =>
        Own(t, new ValueTween<float, FloatMath>(M(t), () => t.Position.Z, z => { var p = t.Position; p.Z = z; t.Position = p; }, to, duration));

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Own(t, new LocalMoveTween(M(t), t, to, duration));

    public static Tween TweenLocalMoveX(this Transform t, float to, float duration) =>
        Own(t, new ValueTween<float, FloatMath>(M(t), () => t.LocalPosition.X, x => { var p = t.LocalPosition; p.X = x; t.LocalPosition = p; }, to, duration));

    public static Tween TweenLocalMoveY(this Transform t, float to, float duration) =>
        Own(t, new ValueTween<float, FloatMath>(M(t), () => t.LocalPosition.Y, y => { var p = t.LocalPosition; p.Y = y; t.LocalPosition = p; }, to, duration));

    public static Tween TweenLocalMoveZ(this Transform t, float to, float duration) =>
        Own(t, new ValueTween<float, FloatMath>(M(t), () => t.LocalPosition.Z, z => { var p = t.LocalPosition; p.Z = z; t.LocalPosition = p; }, to, duration));

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Own(t, new ValueTween<Vector3, Vector3Math>(M(t), () => t.LocalScale, v => t.LocalScale = v, to, duration));

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, local: false);

    /// <summary>Turns the local rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, euler, duration, mode, local: true);

    /// <summary>Turns the local rotation the shortest way to <paramref name="to"/>.</summary>
    public static Tween TweenLocalRotateQuaternion(this Transform t, Quaternion to, float duration) =>
        Own(t, new ValueTween<Quaternion, QuaternionMath>(M(t), () => t.LocalRotation, q => t.LocalRotation = q, to, duration));

    /// <summary>Knocks the local position toward <paramref name="punch"/> and lets it spring back.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(t, new PunchTween(M(t), () => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity));

    /// <summary>Knocks the local scale by <paramref name="punch"/> and lets it spring back.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(t, new PunchTween(M(t), () => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity));

    /// <summary>Knocks the local rotation by the Euler angles <paramref name="punch"/> and lets it spring back.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var rest = new RestRotation(t, local: true);
        return Own(t, new PunchTween(M(t), rest.Begin, rest.Set, punch, duration, vibrato, elasticity));
    }

    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Jitters the local position by up to <paramref name="strength"/> per axis.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Own(t, new ShakeTween(M(t), () => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, randomness, fadeOut));

    public static Tween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Jitters the local rotation by up to <paramref name="strength"/> degrees per axis.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var rest = new RestRotation(t, local: true);
        return Own(t, new ShakeTween(M(t), rest.Begin, rest.Set, strength, duration, vibrato, randomness, fadeOut));
    }

    public static Tween TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Jitters the local scale by up to <paramref name="strength"/> per axis.</summary>
    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Own(t, new ShakeTween(M(t), () => t.LocalScale, v => t.LocalScale = v, strength, duration, vibrato, randomness, fadeOut));

    /// <summary>Moves from the current position through <paramref name="waypoints"/> (world, or local with <paramref name="local"/>).</summary>
    public static Tween TweenPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, bool local = false) =>
        Own(t, local
            ? new PathTween(M(t), () => t.LocalPosition, v => t.LocalPosition = v, waypoints, duration, type)
            : new PathTween(M(t), () => t.Position, v => t.Position = v, waypoints, duration, type));

    /// <summary>Hops to <paramref name="end"/> in <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration, bool local = false) =>
        Own(t, local
            ? new JumpTween(M(t), () => t.LocalPosition, v => t.LocalPosition = v, end, jumpPower, numJumps, duration)
            : new JumpTween(M(t), () => t.Position, v => t.Position = v, end, jumpPower, numJumps, duration));

    private static Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        var m = M(t);
        Tween tween = mode switch
        {
            RotateMode.FastBeyond360 => local
                ? new ValueTween<Vector3, Vector3Math>(m, () => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration)
                : new ValueTween<Vector3, Vector3Math>(m, () => t.EulerAngles, v => t.EulerAngles = v, euler, duration),
            RotateMode.LocalAxisAdd => AxisAdd(m, t, euler, duration, local),
            _ => local
                ? new ValueTween<Quaternion, QuaternionMath>(m, () => t.LocalRotation, q => t.LocalRotation = q, MathX.Euler(euler), duration)
                : new ValueTween<Quaternion, QuaternionMath>(m, () => t.Rotation, q => t.Rotation = q, MathX.Euler(euler), duration),
        };
        return Own(t, tween);
    }

    private static Tween AxisAdd(TweenManager m, Transform t, Vector3 euler, float duration, bool local)
    {
        // The angles tweened are the ones added so far; the rotation is the start turned by them about its own axes.
        var rest = new RestRotation(t, local);
        return new ValueTween<Vector3, Vector3Math>(m, rest.Begin, rest.Set, euler, duration);
    }

    private static TweenManager M(Transform t) => t.GameObject.Host.Tweens;

    private static Tween Own(Transform t, Tween tween) => tween.SetTarget(t).SetLink(t.GameObject);

    /// <summary>Remembers a rotation when a tween starts and applies Euler offsets to it, about the object's own axes.</summary>
    private sealed class RestRotation(Transform t, bool local)
    {
        private Quaternion _rest = Quaternion.Identity;

        public Vector3 Begin()
        {
            _rest = local ? t.LocalRotation : t.Rotation;
            return Vector3.Zero;
        }

        public void Set(Vector3 offset)
        {
            var q = Quaternion.Normalize(_rest * MathX.Euler(offset));
            if (local) t.LocalRotation = q; else t.Rotation = q;
        }
    }
}
