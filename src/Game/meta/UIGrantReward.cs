using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>What the reward overlay is showing.</summary>
public enum RewardGrantType
{
    Coin = 0,
    Item = 1,
    Chest = 2,
    None = 3,
}

/// <summary>
/// The reward overlay: it shows what a dialog just granted (coins, uses of a booster, or a chest that opens and lets
/// its contents fly out) over a glow, with confetti, and offers to double it for a rewarded ad. Doubling pops the
/// reward again and runs the granting dialog's grant-again step (<see cref="onShowComplete"/>), once; the granting
/// dialog lands the reward itself, the overlay only presents it.
/// <para>
/// While <see cref="isWaitForCollect"/> holds, the overlay waits for its claim button; otherwise it has no buttons and
/// hides itself 3 s after a show. Hiding fades it out and removes it.
/// </para>
/// </summary>
public class UIGrantReward : Component
{
    /// <summary>Placement of the rewarded ad that doubles a reward.</summary>
    public const string X2_PLACEMENT = "daily_reward_x2";

    /// <summary>Seconds after a show at which an overlay that does not wait for its claim hides itself.</summary>
    public const float AUTO_HIDE_DELAY = 3f;

    /// <summary>The booster presentation's full size: it pops to this scale.</summary>
    public const float ITEM_SCALE = 1.3f;

    public bool isWaitForCollect = true;
    public RewardSpriteConfigSO? rewardSpriteConfig;
    public CanvasGroup? fadeGroup;
    public float fadeDuration = 0.4f;

    public GameObject? goldObject;
    public Text? coinTxt;

    public GameObject? itemObject;
    public Image? contentImg;
    public Text? itemTxt;

    /// <summary>The chest templates, by <see cref="ChestType"/>.</summary>
    public Template?[] chestPrefabs = Array.Empty<Template?>();
    public RectTransform? chestParent;
    public UIChestVisual? currentChest;

    public UIConfetti?[] confetties = Array.Empty<UIConfetti?>();
    public RectTransform? glowGroup;
    public Button? claimBtn;
    public Button? x2Btn;
    public GameObject? visualObject;

    public RewardGrantType grantType = RewardGrantType.None;

    /// <summary>The granting dialog's grant-again step, run after a successful double.</summary>
    public Action? onShowComplete;

    public ChestType cachedChestType = ChestType.None;
    public RewardData[] cachedRewards = Array.Empty<RewardData>();

    private bool _hiding;
    private bool _adPending;
    private DelayedCall? _autoHide;

    /// <summary>Whether the overlay is fading out (or gone).</summary>
    public bool IsHiding => _hiding;

    /// <summary>Whether a rewarded ad for the double is being shown.</summary>
    public bool IsWaitingForAd => _adPending;

    protected override void Awake()
    {
        // Invisible from the start: every show fades in from nothing.
        if (fadeGroup is not null) fadeGroup.Alpha = 0f;
    }

    protected override void Start()
    {
        if (isWaitForCollect)
        {
            if (claimBtn is not null) claimBtn.OnClick += Hide;
            if (x2Btn is not null) x2Btn.OnClick += ClaimX2Reward;
        }
        else
        {
            claimBtn?.GameObject.SetActive(false);
            x2Btn?.GameObject.SetActive(false);
        }
    }

    /// <summary>Shows <paramref name="amount"/> coins; the double button shows when <paramref name="isShowBtn"/>.</summary>
    public void ShowGold(int amount, bool isShowBtn, Action? onComplete)
    {
        grantType = RewardGrantType.Coin;
        Open();
        Present();
        if (coinTxt is not null) coinTxt.Value = amount.ToString(CultureInfo.InvariantCulture);
        PopPresentation();
        OnShowComplete(onComplete);
        SetX2(isShowBtn);
        PlayConfetties();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Reward overlay shows {0} coins", amount));
    }

    /// <summary>Shows <paramref name="amount"/> uses of the booster of <paramref name="t"/>, in its picture and size.</summary>
    public void ShowBoosterReward(RewardType t, int amount, bool isShowBtn, Action? onComplete)
    {
        grantType = RewardGrantType.Item;
        Open();
        Present();
        var (sprite, size) = (rewardSpriteConfig ?? new RewardSpriteConfigSO()).GetRewardUIParam(t);
        if (contentImg is not null)
        {
            contentImg.Sprite = sprite;
            contentImg.RectTransform.SizeDelta = size;
        }
        if (itemTxt is not null) itemTxt.Value = amount.ToString(CultureInfo.InvariantCulture);
        PopPresentation();
        OnShowComplete(onComplete);
        SetX2(isShowBtn);
        PlayConfetties();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Reward overlay shows {0} x{1}", t, amount));
    }

    /// <summary>
    /// Opens a chest of <paramref name="t"/> with <paramref name="rewards"/> inside. For <see cref="ChestType.None"/>
    /// nothing shows (the callback is kept, and never runs).
    /// </summary>
    public void ShowOpenChest(ChestType t, RewardData[]? rewards, bool isShowBtn, Action? onComplete)
    {
        cachedChestType = t;
        cachedRewards = rewards ?? Array.Empty<RewardData>();
        grantType = RewardGrantType.Chest;
        if (t == ChestType.None)
        {
            onShowComplete = onComplete;
            Log.Warning("RedFlag reward overlay asked to open no chest");
            return;
        }
        Open();
        Present();
        SpawnChestVisual(t, cachedRewards);
        OnShowComplete(onComplete);
        SetX2(isShowBtn);
        PlayConfetties();
    }

    /// <summary>
    /// Opens a chest that cannot be doubled: <paramref name="onComplete"/> runs at once, once the chest is made, and is
    /// not kept; the double button stays hidden.
    /// </summary>
    public void ShowOpenChest1Time(ChestType t, RewardData[]? rewards, Action? onComplete)
    {
        cachedChestType = t;
        cachedRewards = rewards ?? Array.Empty<RewardData>();
        grantType = RewardGrantType.Chest;
        if (t == ChestType.None)
        {
            Log.Warning("RedFlag reward overlay asked to open no chest");
            return;
        }
        Open();
        Present();
        SpawnChestVisual(t, cachedRewards);
        onComplete?.Invoke();
        if (!isWaitForCollect) ScheduleHide();
        SetX2(false);
        PlayConfetties();
    }

    /// <summary>Keeps the grant-again step; an overlay that does not wait for its claim hides itself 3 s later.</summary>
    public void OnShowComplete(Action? onComplete)
    {
        onShowComplete = onComplete;
        if (!isWaitForCollect) ScheduleHide();
    }

    /// <summary>Makes the chest of <paramref name="t"/> under <see cref="chestParent"/> and starts its opening.</summary>
    public void SpawnChestVisual(ChestType t, RewardData[]? rewards)
    {
        var i = (int)t;
        var template = i >= 0 && i < chestPrefabs.Length ? chestPrefabs[i] : null;
        if (template is null || chestParent is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "RedFlag reward overlay has no chest of type {0}", t));
            return;
        }
        currentChest = template.Instantiate<UIChestVisual>(chestParent.Transform);
        currentChest.OpenChest(rewards, chestParent);
    }

    /// <summary>Fades in.</summary>
    public void Open()
    {
        if (fadeGroup is null) return;
        Tweens.Kill(fadeGroup);
        fadeGroup.TweenFade(1f, fadeDuration);
    }

    /// <summary>Fades out, then the overlay removes itself. A second hide does nothing.</summary>
    public void Hide()
    {
        if (_hiding) return;
        _hiding = true;
        _autoHide?.Cancel();
        if (claimBtn is not null) claimBtn.Interactable = false;
        if (x2Btn is not null) x2Btn.Interactable = false;
        if (fadeGroup is null)
        {
            Destroy(GameObject);
            return;
        }
        fadeGroup.BlocksRaycasts = false;
        Tweens.Kill(fadeGroup);
        fadeGroup.TweenFade(0f, fadeDuration).OnComplete(() => Destroy(GameObject));
    }

    /// <summary>Every confetti show starts again.</summary>
    public void PlayConfetties()
    {
        foreach (var c in confetties)
        {
            if (c is null) continue;
            c.Stop();
            c.Play();
        }
    }

    /// <summary>
    /// Asks for the rewarded ad that doubles the reward. When it completes, the reward pops again, the glow and the
    /// confetti replay, the grant-again step runs (once) and the button goes; a failed or skipped ad changes nothing
    /// and the button stays. The button takes no second press while the ad is on.
    /// </summary>
    public void ClaimX2Reward()
    {
        if (_adPending || _hiding) return;
        _adPending = true;
        if (x2Btn is not null) x2Btn.Interactable = false;
        ADBridge.instance.ShowRewarded(X2_PLACEMENT, OnX2Completed, OnX2Failed);
    }

    private void OnX2Completed()
    {
        if (!_adPending) return;
        _adPending = false;
        var grantAgain = onShowComplete;
        onShowComplete = null;
        if (!IsDestroying)
        {
            PopAgain();
            if (glowGroup is not null)
            {
                glowGroup.Transform.LocalScale = Vector3.Zero;
                glowGroup.Transform.TweenScale(1f, fadeDuration).SetEase(Ease.OutBack);
            }
            PlayConfetties();
        }
        // The ad was watched: the reward is granted again even if the overlay went meanwhile.
        grantAgain?.Invoke();
        if (x2Btn is { IsDestroyed: false }) x2Btn.GameObject.SetActive(false);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Reward overlay doubled its {0}", grantType));
    }

    private void OnX2Failed()
    {
        if (!_adPending) return;
        _adPending = false;
        if (x2Btn is not null && !_hiding) x2Btn.Interactable = true;
        Log.Info("Reward overlay: the double's ad did not complete; the reward stays single");
    }

    // The shown reward pops once more: a new chest of the same contents, or the picture growing from nothing.
    private void PopAgain()
    {
        switch (grantType)
        {
            case RewardGrantType.Chest:
                currentChest?.DestroyAll();
                currentChest = null;
                SpawnChestVisual(cachedChestType, cachedRewards);
                break;
            case RewardGrantType.Item:
                if (itemObject is not null) Pop(itemObject.Transform, ITEM_SCALE);
                break;
            case RewardGrantType.Coin:
                if (goldObject is not null) Pop(goldObject.Transform, 1f);
                break;
        }
    }

    private void PopPresentation()
    {
        if (grantType == RewardGrantType.Item && itemObject is not null) Pop(itemObject.Transform, ITEM_SCALE);
        else if (grantType == RewardGrantType.Coin && goldObject is not null) Pop(goldObject.Transform, 1f);
    }

    private void Pop(Transform t, float to)
    {
        Tweens.Kill(t);
        t.LocalScale = Vector3.Zero;
        t.TweenScale(to, fadeDuration).SetEase(Ease.OutBack);
    }

    // Only the presentation of what is shown is on.
    private void Present()
    {
        goldObject?.SetActive(grantType == RewardGrantType.Coin);
        itemObject?.SetActive(grantType == RewardGrantType.Item);
        chestParent?.GameObject.SetActive(grantType == RewardGrantType.Chest);
    }

    private void SetX2(bool shown)
    {
        if (x2Btn is null) return;
        x2Btn.GameObject.SetActive(shown);
        x2Btn.Interactable = true;
    }

    private void ScheduleHide()
    {
        _autoHide?.Cancel();
        _autoHide = Invoke(AUTO_HIDE_DELAY, Hide);
    }
}
