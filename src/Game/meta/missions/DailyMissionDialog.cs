using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.Patterns;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The daily missions: a bar of today's mission stars toward 100 with a bronze, silver and gold chest at 30, 70 and
/// 100, the five free stars of the day for a rewarded ad ("daily_mission_free"), the time left until the missions
/// start over at UTC midnight, and the list of the twelve missions, each with its progress and its PLAY, CLAIM or tick.
/// <para>
/// A mission's coins and stars are paid when its burst lands; a chest's contents are rolled and landed at once and
/// the reward overlay presents them. Whatever is still on its way when the dialog goes is paid as it goes, so closing
/// the dialog early never loses a claim.
/// </para>
/// <para>Open it with <see cref="Open"/>, or through a dialog manager that lists <see cref="Prefab"/>.</para>
/// </summary>
public sealed class DailyMissionDialog : UIDialog
{
    public const int MAX_MISSION_STARS = 100;
    public const int MAX_MISSION_REWARD = 3;

    /// <summary>Placement of the rewarded ad that gives the free stars.</summary>
    public const string FREE_STAR_PLACEMENT = "daily_mission_free";

    public UserDataSO userData = null!;
    public DailyMissionScrollerController scrollerController = null!;
    public RectTransform fillBarRect = null!;
    public Button freeStarBtn = null!;
    public Text freeStarTxt = null!;
    public Text progressTxt = null!;
    public Text resetTimeTxt = null!;
    public Text coinTxt = null!;
    public UIMissionChest[] uiMissionChests = Array.Empty<UIMissionChest>();
    public UIMissionStar[] uiMissionStars = Array.Empty<UIMissionStar>();
    public Transform rewardParent = null!;
    public RectTransform starDestination = null!;
    public RectTransform coinDestination = null!;
    public RectTransform effectsRect = null!;
    public MissionMilestone[] rewardMilestones = Array.Empty<MissionMilestone>();

    public float maxFillbarPosition = 729f;
    public float fillbarDuration = 0.5f;

    /// <summary>The star count the bar shows.</summary>
    public int currentStar;

    public Tween? fillBarTween;
    public Tween? progressTween;

    /// <summary>Seconds until the next UTC midnight.</summary>
    public float timeLeft;

    public Template starPrefab = null!;
    public Template coinPrefab = null!;
    public UIBurstElement uiBurst = null!;

    /// <summary>Runs after every claim, so that the lobby's mission badge redraws.</summary>
    public Action? onClaimed;

    /// <summary>The reward overlay of the last chest opened.</summary>
    public UIGrantReward? lastOverlay;

    // Claims shown as made whose payment waits for its burst to land; paid at once if the dialog goes first.
    private readonly List<Action> _pending = new();
    private IntObserver? _starsHeard;
    private Observer<bool>? _freeHeard;
    private bool _started;
    private bool _adPending;

    /// <summary>Opens the dialog on <paramref name="manager"/>'s dialog root (null: on its own).</summary>
    public static DailyMissionDialog Open(DialogManagerBase? manager = null, Action? onClaimed = null)
        => OpenFrom<DailyMissionDialog>(Prefab, manager, d => d.onClaimed = onClaimed);

    protected override void Start()
    {
        base.Start();
        userData ??= GameAssets.For(Host).userData;
        rewardMilestones = GameConstant.GetRewardMileStone();
        ResetVisual();
        freeStarBtn.OnClick += ClaimFreeStars;
        for (var i = 0; i < rewardMilestones.Length && i < uiMissionStars.Length; i++)
        {
            var milestone = rewardMilestones[i];
            uiMissionStars[i].Init(milestone.value, currentStar < milestone.value);
            var index = i;
            uiMissionChests[i].OnPress(() => OpenChest(index));
        }
        _started = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily missions: {0} stars, {1} tools, {2} cups, {3} spins today",
            userData.missionStars.Value, userData.ToolUsed, userData.CupsCollected, userData.NumberOfSpin));
    }

    /// <summary>The opening; in the lobby the top bar's settings button gives way to the back button, which hides the dialog.</summary>
    public override void ShowDialog()
    {
        base.ShowDialog();
        (dialogManager as UILobbyDialog)?.ShowBackButton(LobbyDialogType.WeeklyMission);
    }

    /// <summary>
    /// The opening's look: the dialog fades in while its panel and rows wait off to the right (x = 1200); then each
    /// slides in to its place, one after another, and the list (the last element) grows from nothing.
    /// </summary>
    protected override void PlayOpenAnimation()
    {
        var elements = scaleElements;
        for (var i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            if (!e.Exists()) continue;
            Tweens.Kill(e);
            Tweens.Kill(e.Transform);
            if (i < elements.Length - 1) e.AnchoredPosition = new Vector2(SLIDE_FROM_X, e.AnchoredPosition.Y);
            else e.Transform.LocalScale = Vector3.Zero;
        }
        if (canvasGroup is null) { SlideIn(); return; }
        Tweens.Kill(canvasGroup);
        canvasGroup.TweenFade(1f, showUpDuration).SetEase(Ease.Linear).OnComplete(SlideIn);
    }

    /// <summary>Where the panel and rows wait before they slide in.</summary>
    public const float SLIDE_FROM_X = 1200f;

    private void SlideIn()
    {
        var elements = scaleElements;
        for (var i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            if (!e.Exists()) continue;
            if (i < elements.Length - 1) e.TweenAnchorPosX(0f, popUpDuration).SetDelay(waitDuration * i).SetEase(Ease.OutQuad);
            else e.Transform.TweenScale(1f, popUpDuration).SetDelay(waitDuration * i).SetEase(Ease.OutBack);
        }
    }

    /// <summary>The closing; in the lobby the settings button comes back.</summary>
    public override void HideDialog()
    {
        base.HideDialog();
        (dialogManager as UILobbyDialog)?.ShowSettingButton();
    }

    /// <summary>Everything drawn again from the profile: the countdown, the bar, the chests, the list and the free-star button.</summary>
    public void ResetVisual()
    {
        Listen();
        UpdateCountDownTime();
        InitFillBar(userData.missionStars.Value);
        UpdateClaimedPrize(userData.missionStars.Value);
        scrollerController.DisplayItems(GetScrollerData(GameConstant.GetAllMissions()));
        UpdateFreeClaimButton(userData.hasClaimedFreeStar.Value);
        coinTxt.Value = userData.gold.Value.ToString(CultureInfo.InvariantCulture);
    }

    // The profile makes its observers anew when it reloads the day, so the dialog listens to the ones it has now.
    private void Listen()
    {
        if (!ReferenceEquals(_freeHeard, userData.hasClaimedFreeStar))
        {
            _freeHeard?.onValueChanged?.RemoveListener(UpdateFreeClaimButton);
            _freeHeard = userData.hasClaimedFreeStar;
            _freeHeard.Subcribe(UpdateFreeClaimButton);
        }
        if (!ReferenceEquals(_starsHeard, userData.missionStars))
        {
            _starsHeard?.UnSubcribe(OnStarsChanged);
            _starsHeard = userData.missionStars;
            _starsHeard.Subcribe(OnStarsChanged);
        }
    }

    private void OnStarsChanged(int stars)
    {
        UpdateFillBar(stars);
        UpdateClaimedPrize(stars);
    }

    public void InitFillBar(int stars)
    {
        currentStar = stars;
        progressTxt.Value = StarText(stars);
        fillBarRect.SizeDelta = new Vector2(BarWidth(stars), fillBarRect.SizeDelta.Y);
    }

    /// <summary>The count runs up to <paramref name="stars"/> and the bar grows to it; the milestone stars reached pop.</summary>
    public void UpdateFillBar(int stars)
    {
        progressTween?.Kill();
        progressTween = Tweens.To(() => currentStar, v =>
            {
                currentStar = v;
                progressTxt.Value = StarText(v);
            }, stars, fillbarDuration)
            .OnComplete(() =>
            {
                currentStar = stars;
                progressTxt.Value = StarText(stars);
                foreach (var s in uiMissionStars) s.PlayActiveFX(stars / 100f);
            })
            .SetLink(GameObject);
        fillBarTween?.Kill();
        fillBarTween = fillBarRect.TweenSizeDelta(new Vector2(BarWidth(stars), fillBarRect.SizeDelta.Y), fillbarDuration).SetLink(GameObject);
    }

    public void UpdateClaimedPrize(int stars)
    {
        for (var i = 0; i < rewardMilestones.Length && i < uiMissionChests.Length; i++)
            uiMissionChests[i].UpdateState(stars >= rewardMilestones[i].value, userData.HasClaimedMissionChestReward(i));
    }

    /// <summary>One row per mission, in table order, with today's progress of its type and whether it is paid.</summary>
    public List<DailyMissionScrollerData> GetScrollerData(List<DailyMission> missions) =>
        missions.Select(m => new DailyMissionScrollerData
        {
            missionDialog = this,
            mission = m,
            userValue = userData.GetMissionProgress(m.type),
            hasClaimed = userData.HasClaimedMissionReward(m.reward.index),
        }).ToList();

    public void UpdateFreeClaimButton(bool claimed)
    {
        freeStarBtn.Interactable = !claimed;
        freeStarTxt.Value = claimed ? "Taken" : "Free";
        // Taken: a muted button without its ad tag, the word in the middle.
        var face = freeStarBtn.Transform.Find("Face");
        face?.Find("AdBadge")?.GameObject.SetActive(!claimed);
        freeStarTxt.RectTransform.AnchoredPosition = new Vector2(claimed ? 0f : -40f, 0f);
        if (face?.GameObject.GetComponent<Image>() is { } faceImg)
        {
            var colour = claimed ? UiTheme.SwitchOff : UiTheme.Blue;
            faceImg.Color = colour;
            faceImg.GradientBottom = colour.Shade(0.92f);
        }
        if (freeStarBtn.GetComponent<Image>() is { } edge) edge.Color = claimed ? UiTheme.SwitchOff.Shade(0.8f) : UiTheme.BlueEdge;
    }

    public void UpdateCountDownTime() => timeLeft = (float)GameUtils.GetTimeDurationTillNextDay().TotalSeconds;

    protected override void Update()
    {
        if (!_started) return;
        timeLeft -= Time.DeltaTime;
        if (timeLeft <= -0.5f)
        {
            // Midnight on the UTC clock: the day starts over (when the lobby's badge has not done so already).
            if (UserDataSO.IsNewDay(userData.userMission.timeStamp, GameClock.UtcNow)) userData.InitUserMission();
            ResetVisual();
            onClaimed?.Invoke();
            return;
        }
        resetTimeTxt.Value = GameUtils.FormatTime(timeLeft, false);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) UpdateCountDownTime();
    }

    /// <summary>The free-star button: a rewarded ad; when it pays, five stars fly to the bar and land in the profile.</summary>
    public void ClaimFreeStars()
    {
        if (userData.hasClaimedFreeStar.Value || IsClosing || _adPending) return;
        _adPending = true;
        ADBridge.instance.ShowRewarded(FREE_STAR_PLACEMENT, () =>
        {
            _adPending = false;
            if (IsDestroying)
            {
                userData.AddFreeStar();
                return;
            }
            freeStarBtn.Interactable = false;
            var pay = Pending(() => userData.AddFreeStar());
            FlyStars(freeStarBtn.RectTransform, pay);
        }, () =>
        {
            _adPending = false;
            Log.Info("Daily missions: the free-star ad did not pay; the button stays");
        });
    }

    /// <summary>A mission's claim: stars and coins fly from the cell's icons, and the profile pays when the coins land.</summary>
    public void ClaimMission(DailyMission mission, RectTransform starFrom, RectTransform coinFrom)
    {
        var pay = Pending(() =>
        {
            userData.ClaimDailyMission(mission.reward);
            onClaimed?.Invoke();
        });
        PlayBurst(starFrom, coinFrom, pay);
    }

    /// <summary>Stars fly from <paramref name="startStar"/> to the bar's star, coins from <paramref name="startGold"/> to the coins; <paramref name="onComplete"/> when the coins land.</summary>
    public void PlayBurst(RectTransform startStar, RectTransform startGold, Action? onComplete)
    {
        FlyStars(startStar, null);
        uiBurst.Show(coinPrefab, UiPositions.CanvasPosition(startGold, effectsRect), UiPositions.CanvasPosition(coinDestination, effectsRect),
            effectsRect.Transform, () =>
            {
                onComplete?.Invoke();
                if (!IsDestroying) coinTxt.Value = userData.gold.Value.ToString(CultureInfo.InvariantCulture);
            });
    }

    private void FlyStars(RectTransform from, Action? onLanded) =>
        uiBurst.Show(starPrefab, UiPositions.CanvasPosition(from, effectsRect), UiPositions.CanvasPosition(starDestination, effectsRect),
            effectsRect.Transform, onLanded);

    /// <summary>Milestone <paramref name="index"/>'s chest: its contents rolled, shown by the reward overlay, and landed at once.</summary>
    public void OpenChest(int index)
    {
        if (index < 0 || index >= rewardMilestones.Length || userData.HasClaimedMissionChestReward(index)) return;
        var milestone = rewardMilestones[index];
        var contents = milestone.reward.GetReward(Host.Random);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Daily missions: the {0} chest holds {1}",
            milestone.reward.GetChestType(), string.Join(", ", contents)));
        lastOverlay = RewardTemplates.GrantReward().Instantiate<UIGrantReward>(rewardParent);
        lastOverlay.ShowOpenChest1Time(milestone.reward.GetChestType(), contents, null);
        userData.ClaimMissionChestReward(new MissionChestReward(index, contents));
        coinTxt.Value = userData.gold.Value.ToString(CultureInfo.InvariantCulture);
        onClaimed?.Invoke();
    }

    /// <summary>
    /// The PLAY button of an unfinished mission: the level starts as from the lobby's play button, with a life (or
    /// infinite lives) to play it; without one the out-of-lives dialog opens instead.
    /// </summary>
    public void GoToPlay()
    {
        if (IsClosing) return;
        userData.CalculateHeart();
        if (!userData.CanStartLevel)
        {
            Log.Info("Daily missions: no life left to start a level");
            if (dialogManager is DialogManagerBase manager) manager.OpenDialog((int)LobbyDialogType.OutOfLife);
            else RefillDialog.Open(null, true);
            return;
        }
        ScenesManager.Instance.LoadSceneGamePlay();
    }

    // Keeps a payment until its burst lands; it runs exactly once, then or when the dialog goes.
    private Action Pending(Action pay)
    {
        var done = false;
        Action once = null!;
        once = () =>
        {
            if (done) return;
            done = true;
            _pending.Remove(once);
            pay();
        };
        _pending.Add(once);
        return once;
    }

    /// <summary>Claims made whose payment has not landed yet.</summary>
    public int PendingCount => _pending.Count;

    protected override void OnDestroy()
    {
        // The dialog stops listening before it pays what is still in flight: its widgets are gone, and a listener
        // failing on them would cut the profile's write short (the free stars paid but not stored as taken).
        _starsHeard?.UnSubcribe(OnStarsChanged);
        _freeHeard?.onValueChanged?.RemoveListener(UpdateFreeClaimButton);
        progressTween?.Kill();
        fillBarTween?.Kill();
        foreach (var pay in _pending.ToArray()) pay();
    }

    private float BarWidth(int stars) => Math.Min(stars, MAX_MISSION_STARS) / (float)MAX_MISSION_STARS * maxFillbarPosition;

    private static string StarText(int stars) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", stars, MAX_MISSION_STARS);

    // ---- the template ----

    public static readonly Vector2 PanelSize = new(1040f, 1740f);

    public static readonly Template Prefab = DialogBuilder.Create<DailyMissionDialog>("DailyMissionDialog",
        new DialogStyle { Title = "Daily Missions", PanelSize = PanelSize, RibbonWidth = 620f, RibbonColor = UiTheme.Green, RibbonEdgeColor = UiTheme.GreenEdge }, Fill);

    private static void Fill(DailyMissionDialog d, DialogLayout ui)
    {
        var body = ui.Body.Transform;
        var top = (PanelSize.Y - 186f) * 0.5f;

        // The day's row: the coins on the left, the time until the missions start over on the right.
        var dayRow = ui.Pop(ui.Row("DayRow", new Vector2(0f, top - 60f), new Vector2(940f, 112f)));
        var coinIcon = UiBuilder.Image("Coin", dayRow.Transform, Anchors.Left, Anchors.Left, new Vector2(62f, 0f), new Vector2(84f), Color.White, 0f, Icons.Coin);
        coinIcon.RaycastTarget = false;
        d.coinDestination = coinIcon.RectTransform;
        d.coinTxt = UiBuilder.Text("Coins", dayRow.Transform, Anchors.Left, Anchors.Left, new Vector2(210f, 0f), new Vector2(200f, 70f), "0", 54f, UiTheme.Title, TextAlignment.MiddleLeft);
        d.coinTxt.AutoShrink = true;
        UiTheme.MakeLabel("ResetLabel", dayRow.Transform, "New missions in", new Vector2(-400f, 0f), new Vector2(280f, 60f), 40f, TextAlignment.MiddleRight, UiTheme.Muted, Anchors.Right);
        d.resetTimeTxt = UiTheme.MakeLabel("ResetTime", dayRow.Transform, "00 : 00 : 00", new Vector2(-136f, 0f), new Vector2(240f, 64f), 46f, TextAlignment.MiddleCenter, UiTheme.Title, Anchors.Right);

        // The star bar with its three milestone chests.
        var barBlock = ui.Pop(ui.Row("StarBar", new Vector2(0f, top - 290f), new Vector2(940f, 320f)));
        var b = barBlock.Transform;
        const float barLeft = -360f, barY = -40f;
        var track = UiBuilder.Image("Track", b, Anchors.Center, Anchors.Center, new Vector2(barLeft + d.maxFillbarPosition * 0.5f, barY), new Vector2(d.maxFillbarPosition + 16f, 64f),
            UiTheme.Title.WithAlpha(0.2f), 32f);
        track.OutlineColor = UiTheme.DialogFrameEdge.WithAlpha(0.55f);
        track.OutlineWidth = 4f;
        track.RaycastTarget = false;
        var fill = UiBuilder.Image("Fill", track.Transform, Anchors.Left, Anchors.Left, new Vector2(8f, 0f), new Vector2(0f, 48f), UiTheme.Gold, 24f, null, new Vector2(0f, 0.5f));
        fill.GradientBottom = UiTheme.GoldEdge;
        fill.RaycastTarget = false;
        d.fillBarRect = fill.RectTransform;
        d.progressTxt = UiBuilder.Text("Progress", track.Transform, Vector2.Zero, Vector2.One, new Vector2(0f, 2f), new Vector2(-40f, -6f), "0/100", 42f, Color.White);
        d.progressTxt.OutlineColor = UiTheme.GoldEdge.Shade(0.7f);
        d.progressTxt.OutlineWidth = 5f;
        d.progressTxt.AutoShrink = true;
        d.progressTxt.RaycastTarget = false;
        var bigStar = UiBuilder.Image("BarStar", b, Anchors.Center, Anchors.Center, new Vector2(barLeft - 30f, barY), new Vector2(124f), Color.White, 0f, Icons.Star);
        bigStar.RaycastTarget = false;
        d.starDestination = bigStar.RectTransform;

        var milestones = GameConstant.GetRewardMileStone();
        d.uiMissionChests = new UIMissionChest[milestones.Length];
        d.uiMissionStars = new UIMissionStar[milestones.Length];
        for (var i = 0; i < milestones.Length; i++)
        {
            var x = barLeft + d.maxFillbarPosition * milestones[i].value / MAX_MISSION_STARS;
            x = MathF.Min(x, 400f);
            d.uiMissionChests[i] = UIMissionChest.Create(b, milestones[i].reward.GetChestType(), new Vector2(x, 75f));
            d.uiMissionStars[i] = UIMissionStar.Create(b, new Vector2(x, barY));
            d.uiMissionStars[i].milestoneTxt.Value = milestones[i].value.ToString(CultureInfo.InvariantCulture);
        }

        // The free stars of the day.
        var freeRow = ui.Pop(ui.Row("FreeStarRow", new Vector2(0f, top - 530f), new Vector2(940f, 124f)));
        var freeStar = UiBuilder.Image("Star", freeRow.Transform, Anchors.Left, Anchors.Left, new Vector2(66f, 0f), new Vector2(86f), Color.White, 0f, Icons.Star);
        freeStar.RaycastTarget = false;
        UiBuilder.Text("Plus", freeStar.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, -2f), new Vector2(70f, 50f),
            "+" + UserDataSO.FREE_STAR_REWARD.ToString(CultureInfo.InvariantCulture), 36f, Color.White).OutlineWidth = 0f;
        var freeText = UiTheme.MakeLabel("FreeText", freeRow.Transform, "5 free stars every day", new Vector2(140f + 220f, 0f), new Vector2(440f, 70f), 44f, TextAlignment.MiddleLeft, UiTheme.Body, Anchors.Left);
        freeText.RaycastTarget = false;
        d.freeStarBtn = DialogBuilder.MakeIconButton("FreeStarButton", freeRow.Transform, "Free", new Vector2(-150f, 0f), new Vector2(250f, 100f), UiTheme.Blue, UiTheme.BlueEdge, null, null, Anchors.Right);
        d.freeStarTxt = d.freeStarBtn.Transform.Find("Face/Label")!.GameObject.GetComponent<Text>()!;
        AdBadge(d.freeStarBtn);

        // The missions.
        var listTop = top - 610f;
        var listBottom = -top + 10f;
        var height = listTop - listBottom;
        var scroll = UiBuilder.ScrollView("Missions", body, Anchors.Center, Anchors.Center, new Vector2(0f, (listTop + listBottom) * 0.5f), new Vector2(960f, height));
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.GameObject.AddComponent<RectMask>();
        var list = scroll.GameObject.AddComponent<RecyclingList>();
        d.scrollerController = new DailyMissionScrollerController(list);
        ui.Pop(scroll.GetComponent<RectTransform>()!);

        // Where the reward overlay and the flying icons go: above everything of the dialog.
        d.rewardParent = ui.Root.Transform;
        var effects = UiBuilder.Stretch("Effects", ui.Content.Transform);
        d.effectsRect = effects;
        d.uiBurst = effects.GameObject.AddComponent<UIBurstElement>();
        d.uiBurst.coinAmount = 6;
        d.uiBurst.waitInterval = 0.35f;
        d.starPrefab = BurstPiece("Star Piece", Icons.Star, 74f);
        d.coinPrefab = BurstPiece("Coin Piece", Icons.Coin, 70f);
    }

    // The small "AD" tag at the right end of the free-star button.
    private static void AdBadge(Button button)
    {
        var face = button.Transform.Find("Face")!;
        face.Find("Label")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-40f, 0f);
        var badge = UiBuilder.Image("AdBadge", face, Anchors.Right, Anchors.Right, new Vector2(-56f, 0f), new Vector2(84f, 56f), Color.White, 18f);
        badge.RaycastTarget = false;
        var ad = UiBuilder.Text("Ad", badge.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "AD", 36f, UiTheme.BlueEdge);
        ad.RaycastTarget = false;
    }

    private static Template BurstPiece(string name, Sprite sprite, float size) => new(name, go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var piece = go.AddComponent<JumpUIElement>();
        piece.myTransform = rt;
        piece.ease = Ease.OutQuad;
        piece.jumpPower = 90f;
    });
}
