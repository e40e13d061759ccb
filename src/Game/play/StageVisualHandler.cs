using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// Stand-in for the end-of-level presentation until the level HUD is built. It keeps the real sequence's steps and
/// waits: the banner, the confetti, then the board is cleared (every tray still on a cell leaves a coin) and the
/// win screen opens. The level screen throws the confetti; no banner or coins are drawn, and the coins are counted at
/// once instead of being collected with a tap.
/// </summary>
public class StageVisualHandler : Component
{
    public UIGamePlay? uiGamePlay;

    /// <summary>Every tray on the board lives under this.</summary>
    public Transform? trayContainer;

    public bool hasCoinToCollect;

    public int CoinCount { get; private set; }

    /// <summary>The win: after the banner and the confetti the board is cleared; its coins are counted and the win screen opens.</summary>
    public void ShowEnd(bool showEnd) => ShowEndAsync(showEnd).Forget("end of level");

    private async Task ShowEndAsync(bool showEnd)
    {
        uiGamePlay?.PlayClearLevelAnimation();
        await Tasks.Delay(0.3f, this);
        await Tasks.Delay(0.5f, this);
        if (showEnd && trayContainer is not null && trayContainer.GameObject.Exists()) Destroy(trayContainer.GameObject);
        await Tasks.Delay(1.5f, this);
        if (!hasCoinToCollect) await Tasks.Delay(0.5f, this);
        UIGamePlay.TempGold = CollectCoin();
        if (showEnd) uiGamePlay?.ShowWin();
    }

    public void SpawnCoin(Vector3 position)
    {
        CoinCount++;
        hasCoinToCollect = true;
    }

    /// <summary>How many coins the board left; they are taken.</summary>
    public int CollectCoin()
    {
        var n = CoinCount;
        CoinCount = 0;
        hasCoinToCollect = false;
        return n;
    }
}
