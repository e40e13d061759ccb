/*
 * Shapes progress for tweens without keeping any state, so calls may come in any order. Evaluate
 * settles the two ends itself, then one switch picks a formula that only sees t strictly between 0
 * and 1. In-out cases squeeze an in half and an out half together so that they meet at 0.5 when t
 * is 0.5. All three bounce cases go through OutBounce, mirrored or halved as needed.
 */
namespace CartonCafe.Engine;

/// <summary>The standard easing curves (Robert Penner's set).</summary>
public enum Ease
{
    /// <summary>
    /// Linear has the value 0, so an unset Ease field means linear. A member inserted mid-list
    /// renumbers those after it.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Maps linear progress 0..1 to eased progress. Every curve gives 0 at 0 and 1 at 1; Back and Elastic overshoot in between.</summary>
public static class EaseFunctions
{
    /// <summary>Overshoot of the Back curves.</summary>
    public const float BackOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>Eased progress at <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN progress lands on 0 too, so a bad value never reaches a transform.
        if (!(t > 0f)) return 0f;
        // Needed for an exact finish: the OutExpo formula would stop at 1 - 2^-10, about 0.999. It
        // also keeps the square roots of the Circ cases from going negative.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // At t = 0.75 the second half gives 1 - 0.5 * 0.5 / 2 = 0.875, mirroring 0.125 at t =
            // 0.25.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow3(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: return 1f - Pow2(Pow2(1f - t)) * (1f - t);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow2(t * t) * t : 1f - Pow2(Pow2(-2f * t + 2f)) * (-2f * t + 2f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InElastic:
            {
                // One swing takes 0.3 of the duration. At t = 1 the sine is -1, which the leading
                // minus turns into 1.
                const float c4 = 2f * MathF.PI / 3f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * c4);
            }
            case Ease.OutElastic:
            {
                const float c4 = 2f * MathF.PI / 3f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
            }
            case Ease.InOutElastic:
            {
                const float c5 = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            case Ease.InBack:
            {
                const float c3 = BackOvershoot + 1f;
                // Stays below 0 until t passes about 0.63, dipping to roughly -0.1 near t = 0.42.
                return c3 * t * t * t - BackOvershoot * t * t;
            }
            case Ease.OutBack:
            {
                const float c3 = BackOvershoot + 1f;
                // Runs from -1 to 0, which makes the result equal to 1 - InBack(1 - t).
                var u = t - 1f;
                return 1f + c3 * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float c2 = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? Pow2(2f * t) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (Pow2(2f * t - 2f) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // A number cast to Ease that has no member plays as linear.
            default: return t;
        }
    }

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;

    /// <summary>
    /// Four parabolas that touch 1 wherever they join; t must already be within 0..1.
    /// </summary>
    private static float OutBounce(float t)
    {
        // This is d1 squared, so the first arc reaches exactly 1 at t = 1 / d1.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Centres t on this arc's low point. For t = 0.5 the offset is about -0.045, giving 0.766.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        // The last arc is centred at 2.625 / d1 and climbs from 0.984375 to 1 at t = 1.
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
