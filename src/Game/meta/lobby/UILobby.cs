using System.Globalization;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The lobby screen: the coins that count to their new value, the hearts, the big start button with the next level,
/// the coins' "+" (the shop's coin packs), the hearts' "+" (the out-of-lives dialog or the lives-full notice) and the leaderboard's coming-soon note. The start
/// button starts the level when a heart is there (or infinite lives run); with none it opens the out-of-lives dialog;
/// when the game demands a connection that is missing it does nothing.
/// </summary>
public sealed class UILobby : Component
{
    /// <summary>Seconds the coin text takes to count to a new value.</summary>
    public const float GOLD_COUNT_DURATION = 0.2f;

    /// <summary>The rating prompt's wait after the lobby opens.</summary>
    public const float RATE_DELAY = 1.2f;

    public UserDataSO userData = null!;
    public UILobbyDialog lobbyDialog = null!;
    public LobbyLowerBar lowerBar = null!;
    public HeartPanel? heartPanel;
    public GoldTweener goldTweener = null!;

    public Button playBtn = null!;
    public Text? playLevelTxt;
    public Button? plusCoinBtn;
    public Button? leaderboardBtn;

    /// <summary>The leaderboard's coming-soon note.</summary>
    public GameObject? comingSoon;

    protected override void Start()
    {
        Time.TargetFrameRate = GameServiceController.TARGET_FRAME_RATE;
        userData.CalculateHeart();
        heartPanel?.UpdateHeartTxt(userData.HeartCount.Value);
        goldTweener.currentValue = userData.gold.Value;
        goldTweener.Execute(userData.gold.Value, 0f, false);
        userData.gold.Subcribe(SetGoldText);
        if (playLevelTxt is not null) playLevelTxt.Value = "Level " + userData.Level.ToString(CultureInfo.InvariantCulture);

        playBtn.OnClick += StartGame;
        if (plusCoinBtn is not null) plusCoinBtn.OnClick += OpenLobbyShopCoin;
        if (heartPanel is not null) heartPanel.onBuy = OfferLives;
        if (leaderboardBtn is not null) leaderboardBtn.OnClick += ToggleComingSoon;
        Log.Info($"Lobby: level {userData.Level} is next, {userData.HeartCount.Value} lives");
        CheckShowRate();
    }

    // Only its own listener goes: the profile outlives the lobby, and what else listens to the coins is not the lobby's to remove.
    protected override void OnDestroy() => userData?.gold.UnSubcribe(SetGoldText);

    /// <summary>The start button's rule: connection, then a life, then the level.</summary>
    public void StartGame()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        if (IsForceInternet() && !IsInternetAvailable())
        {
            Log.Info("Lobby: the game needs a connection to start this level; none is there");
            return;
        }
        userData.CalculateHeart();
        if (!userData.CanStartLevel)
        {
            Log.Info("Lobby: no life left to start a level");
            lobbyDialog.ShowDialog(LobbyDialogType.OutOfLife);
            return;
        }
        ScenesManager.Instance.LoadSceneGamePlay();
    }

    /// <summary>Opens the rating prompt 1.2 s in when the profile says it is time, and marks it shown at once.</summary>
    public void CheckShowRate()
    {
        if (!userData.CanShowRateMe()) return;
        ToolUtils.DelayFunction(this, lobbyDialog.OpenRateMeDialog, RATE_DELAY);
        userData.MarkShowRate();
    }

    /// <summary>Counts the coin text to <paramref name="v"/>.</summary>
    public void SetGoldText(int v) => goldTweener.Execute(v, GOLD_COUNT_DURATION, true);

    public void OpenLobbyShopCoin()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        lowerBar.SelectShop(ShopArea.Coin);
    }

    public void OpenLobbyShopBundle()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        lowerBar.SelectShop(ShopArea.Bundle);
    }

    /// <summary>
    /// The hearts' "+": the out-of-lives dialog while a heart is missing, the lives-full notice (whose play button
    /// starts the level) when all are there. The bundle shop is one tab away.
    /// </summary>
    public void OfferLives()
    {
        userData.CalculateHeart();
        lobbyDialog.OpenDialog(userData.IsHeartConsume ? LobbyDialogType.OutOfLife : LobbyDialogType.FullLives);
    }

    /// <summary>Shows or hides the leaderboard's coming-soon note.</summary>
    public void ToggleComingSoon()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        comingSoon?.SetActive(!comingSoon.ActiveSelf);
    }

    /// <summary>Whether the game demands a connection (the remote setting).</summary>
    public static bool IsForceInternet() => GameServiceController.instance.configController.IsForceInternet;

    /// <summary>True up to the first level that needs a connection; from it on, whether the network is reachable.</summary>
    public bool IsInternetAvailable()
    {
        if (userData.Level <= GameServiceController.instance.configController.ForceInternetStartLevel) return true;
        return ToolUtils.IsInternetAvailable();
    }
}
