using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.Patterns;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>The three steps of the give-up dialog.</summary>
public enum LosePhase
{
    /// <summary>The table is full: revive for coins or an ad, or close.</summary>
    OutOfSpace = 0,

    /// <summary>Closing again will cost a life: the heart is shown.</summary>
    LoseHeart = 1,

    /// <summary>The life is spent: only the ways out are left (retry, home, close to the lobby).</summary>
    End = 2,
}

/// <summary>
/// The give-up dialog of a stuck level. It opens on the revive offer (750 coins, or a rewarded ad, clears four cells
/// and deals new pieces); its close control steps through three phases: the first close warns that a life will be
/// lost, the second spends the life and leaves only retry and home, the third leaves for the lobby.
/// </summary>
public sealed class GiveUpDialog : UIDialog
{
    public const string REVIVE_AD_PLACEMENT = "gameplay_revive";
    public const string RETRY_PLACEMENT = "lose_retry";
    public const string LOBBY_PLACEMENT = "lose_lobby";
    public const string EXIT_PLACEMENT = "exit_lobby";

    /// <summary>Where the phase panels leave to, and the x the heart warning comes from.</summary>
    public const float SLIDE = 1500f;

    /// <summary>Where the picture at the top goes once the life is spent.</summary>
    public const float AVATAR_QUIT_Y = 720f;

    /// <summary>Seconds between two quit controls popping in.</summary>
    public const float QUIT_STAGGER = 0.2f;

    public UserDataSO? userData;
    public GoldTweener? goldTweener;
    public Button? replayBtn;
    public Button? homeBtn;
    public Button? reviveBtn;
    public Button? reviveAdBtn;
    public RectTransform? outOfSpaceRect;
    public RectTransform? loseHeartRect;
    public RectTransform? heartRect;
    public UISparkles? ps;
    public RectTransform? avaRect;
    public Text? levelTxt;
    public LosePhase currentPhase;
    public float toLoseHeartWarningDuration = 0.4f;
    public float toQuitDuration = 0.4f;
    public UIResult? uiResult;
    public Tween? currentTween;

    /// <summary>The controls of the quit phase: they pop in once the life is spent.</summary>
    public RectTransform[] quitElements = Array.Empty<RectTransform>();

    /// <summary>The close control: it steps through the phases.</summary>
    public Button? phaseCloseBtn;

    private bool _leaving;
    private bool _reviving;
    private IntObserver? _followed;

    /// <summary>The scene loader the dialog's ways out use.</summary>
    public static ISceneManager SceneManager => LevelExits.Scenes;

    public bool IsLeaving => _leaving;

    protected override void Start()
    {
        base.Start();
        userData ??= GameAssets.For(Host).userData;
        var played = GameObject.FindObjectOfType<GameManager>()?.currentLevel ?? 0;
        var level = played > 0 ? played : userData.Level;
        if (levelTxt is not null) levelTxt.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Give up: the dialog opens at level {0}", level));
        if (goldTweener is not null && userData.gold is { } gold)
        {
            goldTweener.Execute(gold.Value, 0f, false);
            _followed = gold;
            gold.Subcribe(TweenGold);
        }
        currentPhase = LosePhase.OutOfSpace;
        if (replayBtn is not null) replayBtn.OnClick += Revive;
        if (homeBtn is not null) homeBtn.OnClick += BackToLobby;
        if (reviveBtn is not null) reviveBtn.OnClick += CheckGoldForRevive;
        if (reviveAdBtn is not null) reviveAdBtn.OnClick += WatchAdsToRevive;
        // The close control steps through the phases, so it calls the phase machine itself, every time.
        if (phaseCloseBtn is not null) phaseCloseBtn.OnClick += OnCloseControl;
        uiResult ??= GameObject.FindObjectOfType<UIResult>();
        AudioManager.Instance.PlaySoundFX(SoundFX.Lose, false);
    }

    protected override void OnDestroy()
    {
        if (_followed is not null) _followed.UnSubcribe(TweenGold);
        _followed = null;
        base.OnDestroy();
    }

    public void TweenGold(int value) => goldTweener?.Execute(value, 0.2f, true);

    private void OnCloseControl()
    {
        if (_leaving || _reviving || IsClosing) return;
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        HideDialog();
    }

    /// <summary>Revive for coins: with at least 750 the coins are charged and play goes on; otherwise the shop opens over the dialog.</summary>
    public void CheckGoldForRevive()
    {
        if (_leaving || _reviving || currentPhase == LosePhase.End || userData is null) return;
        if (userData.IsEnoughForRevive)
        {
            userData.ChargeReviveCost();
            CloseThenRevive();
            return;
        }
        (dialogManager as UIGamePlayDialog)?.OpenShopDialog(null);
    }

    /// <summary>Revive for a rewarded ad: paid, play goes on; not paid, the dialog stays as it was.</summary>
    public void WatchAdsToRevive()
    {
        if (_leaving || _reviving || currentPhase == LosePhase.End) return;
        ADBridge.instance.ShowRewarded(REVIVE_AD_PLACEMENT, CloseThenRevive, null);
    }

    /// <summary>The dialog fades out and the level goes on: four cells cleared, new pieces.</summary>
    public void CloseThenRevive()
    {
        if (_reviving || _leaving) return;
        _reviving = true;
        Log.Info("Give up: revived");
        base.HideDialog();
        uiResult?.Revive();
    }

    /// <summary>
    /// The level was won under the dialog (the drop that packed the last points left no room, and the give-up opened
    /// before the points arrived): until a life is spent the dialog simply goes, charging and reviving nothing, and true
    /// is given back. Once the life is spent the player's leaving stands, and the dialog stays (false).
    /// </summary>
    public bool Withdraw()
    {
        if (_reviving) return true;
        if (_leaving || currentPhase == LosePhase.End) return false;
        _reviving = true; // goes as a revive goes, without the revive
        Log.Info("Give up: the level was won under the dialog; it closes");
        currentTween?.Kill();
        base.HideDialog();
        return true;
    }

    /// <summary>Retry: the same level from scratch, after an interstitial.</summary>
    public void Revive()
    {
        if (!Leave()) return;
        ADBridge.instance.ShowInterstitial(RETRY_PLACEMENT, () => SceneManager.LoadSceneGamePlay(), true);
    }

    /// <summary>Home: the lobby, after an interstitial.</summary>
    public void BackToLobby()
    {
        if (!Leave()) return;
        ADBridge.instance.ShowInterstitial(LOBBY_PLACEMENT, LevelExits.ToLobby, true);
    }

    /// <summary>The close control's three steps: warn of the life, spend it, leave.</summary>
    public override void HideDialog()
    {
        if (_leaving || _reviving) return;
        switch (currentPhase)
        {
            case LosePhase.OutOfSpace:
                Log.Info("Give up: closing will cost a life");
                currentPhase = LosePhase.LoseHeart;
                ShowHeartWarning();
                break;
            case LosePhase.LoseHeart:
                currentPhase = LosePhase.End;
                Log.Info("Give up: a life is spent");
                SpendHeart();
                ShowWhoopsAnimation();
                break;
            default:
                if (!Leave()) return;
                ADBridge.instance.ShowInterstitial(EXIT_PLACEMENT, LevelExits.ToLobby, true);
                break;
        }
    }

    /// <summary>The revive offer slides out to the left and the warning comes in, its heart popping up.</summary>
    public void ShowHeartWarning()
    {
        var sequence = Tweens.Sequence();
        if (outOfSpaceRect is not null) sequence.Join(outOfSpaceRect.TweenAnchorPosX(outOfSpaceRect.AnchoredPosition.X - SLIDE, toLoseHeartWarningDuration));
        if (loseHeartRect is not null) sequence.Join(loseHeartRect.TweenAnchorPosX(loseHeartRect.AnchoredPosition.X - SLIDE, toLoseHeartWarningDuration));
        if (heartRect is not null) sequence.Join(heartRect.Transform.TweenScale(1f, toLoseHeartWarningDuration).SetEase(Ease.OutBack));
        sequence.AppendCallback(() => ps?.Play());
        currentTween = sequence.SetLink(GameObject);
    }

    /// <summary>
    /// The life is gone: the warning is set at its end, the heart, the warning and the revive buttons shrink away, the
    /// picture moves up, and the quit controls pop in one after another.
    /// </summary>
    public void ShowWhoopsAnimation()
    {
        currentTween?.Kill();
        ps?.Stop();
        if (outOfSpaceRect is not null) outOfSpaceRect.AnchoredPosition = outOfSpaceRect.AnchoredPosition with { X = -SLIDE };
        if (loseHeartRect is not null) loseHeartRect.AnchoredPosition = loseHeartRect.AnchoredPosition with { X = 0f };
        if (heartRect is not null) heartRect.Transform.LocalScale = Vector3.One;
        foreach (var b in new[] { reviveBtn, reviveAdBtn })
            if (b is not null) b.Interactable = false;

        var sequence = Tweens.Sequence();
        foreach (var rt in new[] { heartRect, loseHeartRect, reviveBtn?.RectTransform, reviveAdBtn?.RectTransform })
            if (rt is not null) sequence.Join(rt.Transform.TweenScale(0f, toQuitDuration).SetEase(Ease.InBack));
        if (avaRect is not null)
        {
            // The picture leaves upwards, fading, and makes room for the quit controls.
            sequence.Append(avaRect.TweenAnchorPosY(AVATAR_QUIT_Y, toQuitDuration).SetEase(Ease.InCubic));
            foreach (var img in avaRect.GetComponentsInChildren<Image>())
                sequence.Join(img.TweenFade(0f, toQuitDuration).SetEase(Ease.InQuad));
        }
        for (var i = 0; i < quitElements.Length; i++)
        {
            var e = quitElements[i];
            e.Transform.LocalScale = Vector3.Zero;
            e.GameObject.SetActive(true);
            sequence.Insert(toQuitDuration + QUIT_STAGGER * i, e.Transform.TweenScale(1f, toQuitDuration).SetEase(Ease.OutBack));
        }
        currentTween = sequence.SetLink(GameObject);
    }

    /// <summary>One life is lost for giving up (none while infinite lives run).</summary>
    private void SpendHeart() => userData?.ConsumeHeart();

    private bool Leave()
    {
        if (_leaving || _reviving) return false;
        _leaving = true;
        if (canvasGroup is not null) canvasGroup.BlocksRaycasts = false;
        return true;
    }

    // -- Template ---------------------------------------------------------------------------------

    public const string REVIVE_TEXT = "Revive";

    public static readonly Template Prefab = DialogBuilder.Create<GiveUpDialog>("GiveUpDialog",
        new DialogStyle { Title = "LEVEL", PanelSize = new Vector2(900f, 1100f), PanelOffset = new Vector2(0f, -60f), Type = Libs.Scripts.Dialog.DialogType.NoCloseFunction }, Fill);

    private static void Fill(GiveUpDialog d, DialogLayout ui)
    {
        d.levelTxt = ui.Title;
        // The close control is the cross on the panel's corner, wired to the phase machine.
        ui.CloseButton.GameObject.SetActive(true);
        d.phaseCloseBtn = ui.CloseButton.GetComponent<Button>();
        d.closeBtnImg = null;

        EndLook.CoinPill(ui.Content.Transform, new Vector2(0f, 110f), out var gold);
        d.goldTweener = gold;

        var body = ui.Body.Transform;
        // The picture at the top: the full table, which moves up over the panel once the life is spent.
        var ava = EndLook.Group(body, "Avatar", new Vector2(0f, 290f), new Vector2(340f, 300f));
        var table = EndLook.Picture(ava.Transform, "Full Table", EndPictures.FullTable, Vector2.Zero, new Vector2(300f));
        ui.Pop(table.RectTransform);
        d.avaRect = ava;

        var oos = EndLook.Group(body, "Out Of Space", new Vector2(0f, 20f), new Vector2(780f, 260f));
        EndLook.Heading(oos.Transform, "Title", "Out of space!", new Vector2(0f, 70f));
        EndLook.Note(oos.Transform, "Note", "The table is full. Revive to clear four cells and get new pieces!", new Vector2(0f, -50f));
        ui.Pop(oos);
        d.outOfSpaceRect = oos;

        var warn = EndLook.Group(body, "Lose Heart", new Vector2(SLIDE, 20f), new Vector2(780f, 300f));
        var heart = EndLook.Group(warn.Transform, "Heart", new Vector2(-230f, 0f), new Vector2(220f));
        d.ps = EndLook.Sparkles(heart.Transform, "Sparkles", Vector2.Zero, new Vector2(10f), UISparkles.Style.Burst, UiTheme.Red);
        EndLook.Picture(heart.Transform, "Heart Picture", Icons.Heart, Vector2.Zero, new Vector2(220f));
        var minus = UiBuilder.Text("Minus One", heart.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 4f), new Vector2(160f, 100f), "-1", 76f, Color.White);
        minus.OutlineColor = UiTheme.RibbonTitleOutline;
        minus.OutlineWidth = 5f;
        heart.Transform.LocalScale = Vector3.Zero;
        d.heartRect = heart;
        EndLook.Heading(warn.Transform, "Title", "Are you sure?", new Vector2(120f, 60f), 64f, 520f);
        var warnNote = EndLook.Note(warn.Transform, "Note", "Giving up costs you a life!", new Vector2(120f, -50f), 120f);
        warnNote.RectTransform.SizeDelta = new Vector2(520f, 120f);
        d.loseHeartRect = warn;

        d.reviveBtn = ui.Pop(EndLook.PictureButton("Revive Coins", body, "750", Icons.Coin, new Vector2(-195f, -290f), new Vector2(360f, 150f),
            UiTheme.Green, UiTheme.GreenEdge));
        d.reviveAdBtn = ui.Pop(EndLook.PictureButton("Revive Ad", body, "Free", EndPictures.Play, new Vector2(195f, -290f), new Vector2(360f, 150f),
            UiTheme.Orange, UiTheme.OrangeEdge));

        // The quit phase: what is left once the life is spent.
        var failed = EndLook.Group(body, "Level Failed", new Vector2(0f, 110f), new Vector2(780f, 300f));
        EndLook.Picture(failed.Transform, "Sad Carton", EndPictures.SadCarton, new Vector2(0f, 40f), new Vector2(250f));
        EndLook.Heading(failed.Transform, "Title", "Level failed", new Vector2(0f, -130f), 70f);
        failed.GameObject.SetActive(false);
        d.replayBtn = EndLook.PictureButton("Retry", body, "Retry", Icons.Heart, new Vector2(0f, -150f), new Vector2(520f, 150f), UiTheme.Green, UiTheme.GreenEdge);
        d.replayBtn.GameObject.SetActive(false);
        d.homeBtn = DialogBuilder.MakeIconButton("Home", body, "Home", new Vector2(0f, -320f), new Vector2(520f, 140f), UiTheme.Blue, UiTheme.BlueEdge, IconKind.Home);
        d.homeBtn.GameObject.SetActive(false);
        d.quitElements = new[] { failed, d.replayBtn.RectTransform, d.homeBtn.RectTransform };
    }
}
