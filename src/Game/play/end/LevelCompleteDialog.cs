using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The level-complete dialog: the reward (the coins collected from the board plus 35) counts up from 0, then "Next"
/// pays it and moves on, or "x2" pays twice as much for a rewarded ad. Levels 1 and 2 go straight on to the next
/// level; from level 3 on the way leads to the lobby.
/// </summary>
public sealed class LevelCompleteDialog : UIDialog
{
    public const string NEXT_PLACEMENT = "win_gameplay";
    public const string DOUBLE_PLACEMENT = "x2_rw";

    /// <summary>Levels below this go straight on to the next level; the others lead to the lobby.</summary>
    public const int DIRECT_NEXT_BELOW = 3;

    /// <summary>Scale elements from this index on wait for the coin count.</summary>
    public const int FIRST_AFTER_COUNT = 3;

    public UserDataSO? userData;
    public GoldTweener? goldTweener;
    public Text? levelTxt;
    public Text? goldRewardTxt;
    public Button? nextLevelBtn;
    public Button? x2RewardNextBtn;
    public UISparkles[] confetties = Array.Empty<UISparkles>();

    /// <summary>The value the count shows now.</summary>
    public int goldReward;

    public float tweenGoldDuration = 1f;

    private bool _done;

    /// <summary>The reward of the level: the coins collected from the board plus 35.</summary>
    public static int CoinReward => UIGamePlay.TempGold + GameConstant.COIN_REWARD;

    /// <summary>True once the player has chosen a way out (next, or the ad).</summary>
    public bool HasChosen => _done;

    /// <summary>The level just won: the one played (a level played in place of the stored one counts as itself).</summary>
    private int WonLevel
    {
        get
        {
            var played = GameObject.FindObjectOfType<GameManager>()?.currentLevel ?? 0;
            return played > 0 ? played : userData?.Level ?? 1;
        }
    }

    protected override void Start()
    {
        base.Start();
        userData ??= GameAssets.For(Host).userData;
        if (levelTxt is not null) levelTxt.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", WonLevel);
        goldTweener?.Execute(userData.gold.Value, 0f, false);
        if (nextLevelBtn is not null) nextLevelBtn.OnClick += PlusCoinAndBackToHomeScreen;
        if (x2RewardNextBtn is not null) x2RewardNextBtn.OnClick += WatchAdsAndLoadNextLevel;
        goldReward = 0;
        ShowReward(0);
        var reward = CoinReward;
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(0.3f);
        sequence.Append(Tweens.Number(0f, reward, tweenGoldDuration, v => ShowReward((int)MathF.Round(v, MidpointRounding.AwayFromZero))).SetEase(Ease.Linear));
        sequence.AppendCallback(() => Log.Info(string.Format(CultureInfo.InvariantCulture, "Level complete: the reward counted to {0}", goldReward)));
        if (goldRewardTxt is not null)
        {
            sequence.Append(goldRewardTxt.Transform.TweenScale(1.2f, 0.4f));
            sequence.Append(goldRewardTxt.Transform.TweenScale(1f, 0.2f));
        }
        sequence.SetLink(GameObject);
        AudioManager.Instance.PlaySoundFX(SoundFX.Win, false);
    }

    private void ShowReward(int value)
    {
        goldReward = value;
        if (goldRewardTxt is not null) goldRewardTxt.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", value);
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        foreach (var fx in confetties) fx.Play();
    }

    /// <summary>The dialog's close control is the next button.</summary>
    public override void HideDialog() => PlusCoinAndBackToHomeScreen();

    protected override void PlayOpenAnimation()
    {
        foreach (var e in scaleElements)
            if (e.Exists()) e.Transform.LocalScale = Vector3.Zero;
        if (canvasGroup is null) return;
        Tweens.Kill(canvasGroup);
        canvasGroup.TweenFade(1f, showUpDuration).SetEase(Ease.Linear).OnComplete(() =>
        {
            for (var i = 0; i < scaleElements.Length; i++)
            {
                var e = scaleElements[i];
                if (!e.Exists()) continue;
                var delay = waitDuration * i + (i >= FIRST_AFTER_COUNT ? tweenGoldDuration + 0.1f : 0f);
                e.Transform.TweenScale(1f, popUpDuration).SetDelay(delay).SetEase(Ease.OutBack).SetLink(e.GameObject);
            }
        });
    }

    /// <summary>Next: an interstitial, then the reward is paid, the level advances and the way out is taken.</summary>
    public void PlusCoinAndBackToHomeScreen()
    {
        if (!Choose()) return;
        var reward = CoinReward;
        ShowInter(NEXT_PLACEMENT);
        AddCoinAndIncreaseLevel(reward);
    }

    /// <summary>
    /// x2: a rewarded ad. Paid: twice the reward, the level advances, the way out is taken. Not paid: the way out is
    /// taken with no reward and the level not advanced (the level is to be won again, so no win is recorded).
    /// </summary>
    public void WatchAdsAndLoadNextLevel()
    {
        if (!Choose()) return;
        var leave = GetOutGameplayAction();
        ADBridge.instance.ShowRewarded(DOUBLE_PLACEMENT, () =>
        {
            AddCoinAndIncreaseLevel(UIGamePlay.TempGold * 2 + GameConstant.COIN_REWARD * 2);
            leave();
        }, () =>
        {
            Log.Info("RedFlag double reward ad failed, leaving without the reward");
            leave();
        });
    }

    /// <summary>An interstitial (paced) whose closing takes the way out.</summary>
    public void ShowInter(string key)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RedFlag is suitable level {0}", WonLevel < DIRECT_NEXT_BELOW));
        ADBridge.instance.ShowInterstitial(key, GetOutGameplayAction(), true);
    }

    /// <summary>
    /// The way out after the level just won, read now: below level 3 the level scene again (the next level starts at
    /// once), otherwise the lobby.
    /// </summary>
    public Action GetOutGameplayAction()
    {
        if (WonLevel < DIRECT_NEXT_BELOW) return LevelExits.PlayLevel;
        return LevelExits.ToLobby;
    }

    /// <summary>Pays <paramref name="amt"/> coins, moves the player to the level after the one won and records the win.</summary>
    public void AddCoinAndIncreaseLevel(int amt)
    {
        if (userData is null) return;
        userData.AddGold(amt);
        var won = WonLevel;
        // The next level is the one after the level played, also when it was played in place of the stored one.
        if (userData.Level != won) userData.level.Value = won;
        userData.IncreaseLevel();
        userData.MarkHasPlayGame();
        GameAssets.For(Host).levelOverride = null;
        GameEventTracker.LogWinLevel(won);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Level {0} won: {1} coins paid, level {2} is next", won, amt, userData.Level));
    }

    private bool Choose()
    {
        if (_done) return false;
        _done = true;
        if (canvasGroup is not null) canvasGroup.BlocksRaycasts = false;
        return true;
    }

    // -- Template ---------------------------------------------------------------------------------

    public static readonly Template Prefab = DialogBuilder.Create<LevelCompleteDialog>("LevelCompleteDialog",
        new DialogStyle { Title = "LEVEL", PanelSize = new Vector2(900f, 1120f), PanelOffset = new Vector2(0f, -60f),
            Type = Libs.Scripts.Dialog.DialogType.NoCloseFunction, RibbonColor = UiTheme.Green, RibbonEdgeColor = UiTheme.GreenEdge }, Fill);

    private static void Fill(LevelCompleteDialog d, DialogLayout ui)
    {
        d.levelTxt = ui.Title;
        EndLook.CoinPill(ui.Content.Transform, new Vector2(0f, 120f), out var gold);
        d.goldTweener = gold;

        var confetti = EndLook.Sparkles(ui.Root.Transform, "Confetti", Vector2.Zero, new Vector2(1080f, 1920f), UISparkles.Style.Confetti, UiTheme.Gold);
        var confettiRect = confetti.GetComponent<RectTransform>()!;
        confettiRect.AnchorMin = Vector2.Zero;
        confettiRect.AnchorMax = Vector2.One;
        confettiRect.SizeDelta = Vector2.Zero;
        confetti.amount = 26;
        confetti.Transform.SetSiblingIndex(1);
        d.confetties = new[] { confetti };

        var body = ui.Body.Transform;
        var title = EndLook.Heading(body, "Well Done", "Level complete!", new Vector2(0f, 350f), 76f);
        ui.Pop(title.RectTransform);

        var reward = EndLook.Group(body, "Reward", new Vector2(0f, 100f), new Vector2(600f, 300f));
        var glow = EndLook.Picture(reward.Transform, "Rays", Icons.Rays, Vector2.Zero, new Vector2(520f));
        glow.Color = UiTheme.Gold.WithAlpha(0.55f);
        glow.Transform.TweenLocalRotate(new Vector3(0f, 0f, -360f), 12f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetLink(glow.GameObject);
        EndLook.Picture(reward.Transform, "Coin", Icons.Coin, new Vector2(0f, 30f), new Vector2(230f));
        // The count stands in the reward's group, so it shows while it counts; the buttons come after it.
        var count = UiBuilder.Text("Reward Count", reward.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, -220f), new Vector2(500f, 130f), "+0", 110f, UiTheme.Gold);
        count.OutlineColor = UiTheme.Title;
        count.OutlineWidth = 7f;
        d.goldRewardTxt = count;
        ui.Pop(reward);

        d.nextLevelBtn = ui.Pop(ui.Button("Next", "Next", new Vector2(-195f, -330f), new Vector2(360f, 150f), UiTheme.Green, UiTheme.GreenEdge));
        d.x2RewardNextBtn = ui.Pop(EndLook.PictureButton("Double", ui.Body.Transform, "x2", EndPictures.Play, new Vector2(195f, -330f), new Vector2(360f, 150f),
            UiTheme.Orange, UiTheme.OrangeEdge));
    }
}
