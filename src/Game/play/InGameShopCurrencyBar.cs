/*
 * Start paints the current gold without animation and subscribes; later gold changes reach the
 * tweener through that subscription until OnDestroy ends it.
 */
using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>The coin bar of a screen: it shows the player's coins and counts along whenever they change.</summary>
public class InGameShopCurrencyBar : Component
{
    public const float COUNT_DURATION = 0.2f;

    public UserDataSO? userData;
    public GoldTweener? goldTweener;

    /// <summary>
    /// Stays null when Start found no gold, so OnDestroy has nothing to remove.
    /// </summary>
    private Action<int>? _listener;

    protected override void Start()
    {
        if (userData?.gold is not { } gold)
        {
            Log.Warning("RedFlag coin bar has no profile");
            return;
        }
        // Also sets the tweener's current value, from which the first animated change counts.
        goldTweener?.Execute(gold.Value, 0f, false);
        _listener = SetGoldText;
        gold.Subcribe(_listener);
    }

    protected override void OnDestroy()
    {
        if (_listener is not null) userData?.gold?.UnSubcribe(_listener);
        _listener = null;
    }

    /// <summary>
    /// A change during a count starts from the value last requested: 100 to 150, then 170, runs on
    /// from 150.
    /// </summary>
    public void SetGoldText(int value) => goldTweener?.Execute(value, COUNT_DURATION, true);
}
