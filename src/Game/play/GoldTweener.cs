using System.Globalization;
using CartonCafe.Engine;

namespace Main.Scripts.UIScript;

/// <summary>
/// A coin counter that counts: a new value is shown by running the number up (or down) from the one
/// shown last. The last call owns the text; an earlier count still running keeps its timing and its
/// callback but stops writing.
/// </summary>
public class GoldTweener : Component
{
    /// <summary>The wait between the end of a count and its callback.</summary>
    public const float CALLBACK_DELAY = 0.5f;

    public Text? goldTxt;

    /// <summary>Where flying coins aim (kept for the screens that wire it; the counter does not read it).</summary>
    public RectTransform? tweenEnd;

    /// <summary>The value last asked for.</summary>
    public int currentValue;

    private int _generation;

    /// <summary>
    /// Shows <paramref name="value"/>: with <paramref name="hasAnimation"/> counting linearly from the value
    /// shown last over <paramref name="duration"/> seconds, then calling <paramref name="onComplete"/> 0.5 s
    /// later; without, at once and with no callback.
    /// </summary>
    public Tween? Execute(int value, float duration, bool hasAnimation, Action? onComplete = null)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RedFlag gold tweener execute! {0}", value));
        var from = currentValue;
        currentValue = value;
        var generation = ++_generation;
        if (!hasAnimation)
        {
            Show(value);
            return null;
        }
        var count = Tweens.Number(from, value, duration, v =>
        {
            if (generation == _generation) Show((int)MathF.Round(v, MidpointRounding.AwayFromZero));
        }).SetEase(Ease.Linear);
        var sequence = Tweens.Sequence();
        sequence.Append(count).AppendInterval(CALLBACK_DELAY);
        if (onComplete is not null) sequence.AppendCallback(onComplete);
        sequence.SetTarget(this).SetLink(GameObject);
        return sequence;
    }

    private void Show(int value)
    {
        if (goldTxt is not null) goldTxt.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
