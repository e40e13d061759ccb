using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>What a lobby offers a dialog that sends the player to the shop.</summary>
public interface ILobbyShop
{
    /// <summary>Shows the lobby's shop.</summary>
    void SwitchToShop();
}

/// <summary>
/// The out-of-lives dialog: the countdown to the next full refill, a refill of every heart for 1000 coins and one heart
/// for a rewarded ad ("Refill_Heart"). Without the coins it sends the player to the shop: the in-level shop in a
/// level, the lobby's shop in the lobby. After a refill the level starts (from the lobby) or play goes on (a dialog
/// opened in the middle of a level, where starting the level again would throw the board away).
/// </summary>
public sealed class RefillDialog : UIDialog
{
    public const string REWARD_PLACEMENT = "Refill_Heart";

    public UserDataSO? userData;
    public Text timeDisplayTxt = null!;
    public Text heartCounterTxt = null!;
    public Text noteTxt = null!;
    public Button refillBtn = null!;
    public Button refillAdBtn = null!;

    public float timeResetInSecond;
    public bool isFull;

    /// <summary>Whether a refill starts the level (from the lobby, or after a level); false lets a level in play go on.</summary>
    public bool startLevelAfterRefill = true;

    /// <summary>Opens the dialog on <paramref name="manager"/> (null: on its own).</summary>
    public static RefillDialog Open(DialogManagerBase? manager, bool startLevelAfterRefill)
        => OpenFrom<RefillDialog>(Prefab, manager, d => d.startLevelAfterRefill = startLevelAfterRefill);

    protected override void Start()
    {
        base.Start();
        userData ??= GameAssets.For(Host).userData;
        InitData();
        refillBtn.OnClick += RefillHeart;
        refillAdBtn.OnClick += Refill1Heart;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && userData is not null) InitData();
    }

    /// <summary>Works the countdown out again from the stored moments; a full stock shows "Full" and offers nothing to buy.</summary>
    public void InitData()
    {
        if (userData is null) return;
        userData.CalculateHeart();
        if (userData.IsHeartConsume) InitializeCounter(userData.GetRestoreHeartTime());
        else isFull = true;
        heartCounterTxt.Value = userData.HeartCount.Value.ToString(CultureInfo.InvariantCulture);
        timeDisplayTxt.Value = isFull ? HeartPanel.FULL_TEXT : FormatTime(timeResetInSecond);
        noteTxt.Value = isFull ? "Your lives are full!" : "All lives back in";
        refillBtn.Interactable = !isFull;
        refillAdBtn.Interactable = !isFull;
    }

    public void InitializeCounter(float seconds)
    {
        timeResetInSecond = seconds;
        isFull = false;
    }

    protected override void Update()
    {
        if (isFull) return;
        timeResetInSecond -= Time.DeltaTime;
        if (timeResetInSecond <= 0f)
        {
            isFull = true;
            InitData();
            return;
        }
        timeDisplayTxt.Value = FormatTime(timeResetInSecond);
    }

    /// <summary>
    /// The coin button: with 1000 coins or more every heart comes back for 1000; with fewer the shop opens (the
    /// in-level shop over this dialog, or the lobby's shop in place of it). A full stock is not sold again.
    /// </summary>
    public void RefillHeart()
    {
        if (userData is null || IsClosing) return;
        if (!userData.IsHeartConsume)
        {
            Log.Info("RedFlag the lives are full; nothing to refill");
            return;
        }
        if (userData.gold.Value >= GameConstant.REFILL_COST)
        {
            userData.gold.Add(-GameConstant.REFILL_COST);
            userData.ReFillHeart();
            Log.Info($"Lives refilled for {GameConstant.REFILL_COST} coins");
            AfterRefill();
            return;
        }
        if (!ScenesManager.Instance.IsInLobbyScene)
        {
            dialogManager?.OpenDialog((int)InGameDialogType.Shop);
            return;
        }
        Close();
        (dialogManager as ILobbyShop)?.SwitchToShop();
    }

    /// <summary>The ad button: a heart for a rewarded ad; nothing when the ad fails or is left early.</summary>
    public void Refill1Heart()
    {
        if (userData is null || IsClosing) return;
        if (!userData.IsHeartConsume)
        {
            Log.Info("RedFlag the lives are full; no ad is needed");
            return;
        }
        var profile = userData;
        ADBridge.instance.ShowRewarded(REWARD_PLACEMENT, () =>
        {
            profile.AddHeart();
            Log.Info("A life was given for an ad");
            if (!IsDestroying) AfterRefill();
        }, null);
    }

    public static string FormatTime(float totalSeconds) => HeartPanel.FormatTime(totalSeconds);

    private void AfterRefill()
    {
        Close();
        if (startLevelAfterRefill) ScenesManager.Instance.LoadSceneGamePlay();
    }

    // ---- the template ----

    public static readonly Template Prefab = DialogBuilder.Create<RefillDialog>("RefillDialog",
        new DialogStyle { Title = "More lives", PanelSize = new Vector2(900f, 1120f) }, Fill);

    private static void Fill(RefillDialog d, DialogLayout ui)
    {
        var heart = UiBuilder.Image("Heart", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 290f), new Vector2(250f), Color.White, 0f, Icons.Heart);
        heart.RaycastTarget = false;
        ui.Pop(heart);
        d.heartCounterTxt = UiBuilder.Text("Count", heart.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 4f), new Vector2(160f, 130f), "0", 110f, Color.White);
        d.heartCounterTxt.OutlineColor = Color.FromHex("#8E2A30");
        d.heartCounterTxt.OutlineWidth = 6f;

        var row = ui.Pop(ui.Row("TimeRow", new Vector2(0f, 60f), new Vector2(700f, 170f)));
        d.noteTxt = UiTheme.MakeLabel("Note", row.Transform, "All lives back in", new Vector2(0f, 40f), new Vector2(640f, 60f), 44f, TextAlignment.MiddleCenter, UiTheme.Muted);
        d.timeDisplayTxt = UiTheme.MakeLabel("Time", row.Transform, "15:00", new Vector2(0f, -28f), new Vector2(640f, 90f), 80f, TextAlignment.MiddleCenter, UiTheme.Title);

        d.refillBtn = ui.Pop(ui.Button("RefillButton", "Refill", new Vector2(0f, -150f), new Vector2(620f, 150f), UiTheme.Green, UiTheme.GreenEdge));
        PriceTag(d.refillBtn, GameConstant.REFILL_COST);
        d.refillAdBtn = ui.Pop(ui.Button("RefillAdButton", "Free life", new Vector2(0f, -330f), new Vector2(620f, 150f), UiTheme.Blue, UiTheme.BlueEdge));
        AdTag(d.refillAdBtn);
    }

    // The coin price at the right end of a button: the coin and its amount; the label moves left to make room.
    private static void PriceTag(Button button, int price)
    {
        var face = button.Transform.Find("Face")!;
        face.Find("Label")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-120f, 0f);
        var coin = UiBuilder.Image("Coin", face, Anchors.Right, Anchors.Right, new Vector2(-220f, 0f), new Vector2(78f), Color.White, 0f, Icons.Coin);
        coin.RaycastTarget = false;
        var amount = UiBuilder.Text("Price", face, Anchors.Right, Anchors.Right, new Vector2(-110f, 0f), new Vector2(150f, 80f),
            price.ToString(CultureInfo.InvariantCulture), 58f, Color.White);
        amount.OutlineColor = UiTheme.TextOutline;
        amount.OutlineWidth = 3f;
        amount.RaycastTarget = false;
    }

    // The little "AD" badge with a heart at the right end of the ad button.
    private static void AdTag(Button button)
    {
        var face = button.Transform.Find("Face")!;
        face.Find("Label")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-110f, 0f);
        var badge = UiBuilder.Image("AdBadge", face, Anchors.Right, Anchors.Right, new Vector2(-110f, 0f), new Vector2(170f, 84f), Color.White, 42f);
        badge.RaycastTarget = false;
        var heart = UiBuilder.Image("Heart", badge.Transform, Anchors.Left, Anchors.Left, new Vector2(40f, 0f), new Vector2(70f), Color.White, 0f, Icons.Heart);
        heart.RaycastTarget = false;
        var ad = UiBuilder.Text("Ad", badge.Transform, Anchors.Right, Anchors.Right, new Vector2(-46f, 0f), new Vector2(90f, 64f), "+1", 52f, UiTheme.BlueEdge);
        ad.RaycastTarget = false;
    }
}

/// <summary>The notice that the lives are full; closing it starts the level.</summary>
public sealed class LivesFullDialog : UIDialog
{
    public Button? playBtn;

    protected override void Start()
    {
        base.Start();
        if (playBtn is not null) playBtn.OnClick += Close;
    }

    /// <summary>The dialog's closing, then the level starts.</summary>
    public override void HideDialog()
    {
        base.HideDialog();
        ScenesManager.Instance.LoadSceneGamePlay();
    }

    public static readonly Template Prefab = DialogBuilder.Create<LivesFullDialog>("LivesFullDialog",
        new DialogStyle { Title = "Lives full", PanelSize = new Vector2(860f, 860f) }, Fill);

    private static void Fill(LivesFullDialog d, DialogLayout ui)
    {
        var heart = UiBuilder.Image("Heart", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 170f), new Vector2(240f), Color.White, 0f, Icons.Heart);
        heart.RaycastTarget = false;
        ui.Pop(heart);
        var count = UiBuilder.Text("Count", heart.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 4f), new Vector2(160f, 130f),
            UserDataSO.MAX_HEART.ToString(CultureInfo.InvariantCulture), 110f, Color.White);
        count.OutlineColor = Color.FromHex("#8E2A30");
        count.OutlineWidth = 6f;
        ui.Pop(ui.Label("Message", "Your lives are full!\nTime to play.", new Vector2(0f, -30f), new Vector2(700f, 150f), 54f, UiTheme.Body)).Wrap = true;
        d.playBtn = ui.Pop(ui.Button("PlayButton", "Play", new Vector2(0f, -220f), new Vector2(460f, 150f), UiTheme.Green, UiTheme.GreenEdge));
    }
}
