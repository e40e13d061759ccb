using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>What the lives widget shows: the heart count and the refill countdown, or infinite lives and their time.</summary>
public enum HeartCounterMode
{
    Normal = 0,
    Infinite = 1,
}

/// <summary>
/// The lives widget of a top bar: a heart with the count (or "∞" while infinite lives run), the countdown to the
/// refill (or "Full"), and a "+" that offers more lives. The countdown is only a display: it is worked out again from
/// the stored moments on the first frame, whenever the lives change, and whenever the game gets the focus back.
/// </summary>
public sealed class HeartPanel : Component
{
    public const string FULL_TEXT = "Full";
    public const string INFINITE_TEXT = "∞";

    /// <summary>The "+" button; its owner shows or hides it.</summary>
    public Button? buyBtn;

    public UserDataSO? userData;
    public Text heartCounterTxt = null!;
    public Text timeDisplayTxt = null!;

    /// <summary>Seconds left on the shown countdown.</summary>
    public float timeResetInSecond;

    public bool isFull;
    public HeartCounterMode mode = HeartCounterMode.Normal;

    /// <summary>What the "+" does; when null it opens the refill dialog through the scene's dialog manager (the level stays as it is).</summary>
    public Action? onBuy;

    private bool _bound;
    private bool _initializing;

    /// <summary>Listens to the profile: infinite lives granted, and the count changing.</summary>
    public void Bind(UserDataSO profile)
    {
        Unbind();
        userData = profile;
        profile.OnInfiniteTimeActivated += OnGoToInfiniteLife;
        profile.HeartCount.Subcribe(OnHeartCountChanged);
        _bound = true;
    }

    protected override void Start()
    {
        if (userData is null) Bind(Main.Scripts.Manager.GameAssets.For(Host).userData);
        else if (!_bound) Bind(userData);
        if (buyBtn is not null) buyBtn.OnClick += BuyLives;
        InitData();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && userData is not null) InitData();
    }

    protected override void OnDestroy() => Unbind();

    private void Unbind()
    {
        if (!_bound || userData is null) return;
        userData.OnInfiniteTimeActivated -= OnGoToInfiniteLife;
        userData.HeartCount.onValueChanged?.RemoveListener(OnHeartCountChanged);
        _bound = false;
    }

    /// <summary>Works the display out again from the profile: infinite lives and their time, or the count and the countdown (or "Full").</summary>
    public void InitData()
    {
        if (userData is null) return;
        _initializing = true;
        try
        {
            userData.CalculateHeart();
        }
        finally { _initializing = false; }
        if (userData.IsInInfiniteLifeMode)
        {
            OnGoToInfiniteLife(userData.InfiniteTimeStamp);
            return;
        }
        mode = HeartCounterMode.Normal;
        UpdateHeartTxt(userData.HeartCount.Value);
        if (!userData.IsHeartConsume)
        {
            isFull = true;
            ShowFull();
        }
        else
        {
            InitializeCounter(userData.GetRestoreHeartTime());
            timeDisplayTxt.Value = FormatTime(timeResetInSecond);
        }
    }

    /// <summary>Infinite lives until <paramref name="timeStamp"/>: "∞" and their remaining time.</summary>
    public void OnGoToInfiniteLife(DateTime timeStamp)
    {
        heartCounterTxt.Value = INFINITE_TEXT;
        timeResetInSecond = (float)Math.Max(0.0, (GameClock.ToUtc(timeStamp) - GameClock.UtcNow).TotalSeconds);
        mode = HeartCounterMode.Infinite;
        timeDisplayTxt.Value = FormatTime(timeResetInSecond);
        Log.Info("OnGoToInfiniteLife " + INFINITE_TEXT);
    }

    public void UpdateHeartTxt(int value) => heartCounterTxt.Value = value.ToString(CultureInfo.InvariantCulture);

    public void ShowFull()
    {
        timeDisplayTxt.Value = FULL_TEXT;
        heartCounterTxt.Value = UserDataSO.MAX_HEART.ToString(CultureInfo.InvariantCulture);
    }

    public void InitializeCounter(float seconds)
    {
        timeResetInSecond = seconds;
        isFull = false;
    }

    /// <summary>Puts the widget at <paramref name="pos"/> from <paramref name="anchor"/> of its parent, at <paramref name="scale"/>.</summary>
    public void Place(Vector2 anchor, Vector2 pos, float scale = 1f)
    {
        var rt = GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = pos;
        rt.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    public void ToggleBuyButton(bool active) => buyBtn?.GameObject.SetActive(active);

    protected override void Update()
    {
        if (isFull && mode == HeartCounterMode.Normal) return;
        timeResetInSecond -= Time.DeltaTime;
        if (timeResetInSecond <= 0f)
        {
            if (mode == HeartCounterMode.Infinite) mode = HeartCounterMode.Normal;
            isFull = true;
            ShowFull();
            InitData();
            return;
        }
        timeDisplayTxt.Value = FormatTime(timeResetInSecond);
    }

    /// <summary>
    /// A countdown as the game shows it: minutes and seconds ("14:59"), or from an hour on hours and minutes
    /// ("02h:05"). Negative or unreadable times read as none.
    /// </summary>
    public static string FormatTime(float totalSeconds)
    {
        var total = float.IsFinite(totalSeconds) ? Math.Max(0.0, totalSeconds) : 0.0;
        var seconds = total % 60.0;
        var minutes = (long)Math.Min(Math.Floor(total / 60.0), long.MaxValue / 2);
        return minutes >= 60
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}", minutes / 60, minutes % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, (long)Math.Floor(seconds));
    }

    private void OnHeartCountChanged(int value)
    {
        if (_initializing || IsDestroying) return;
        InitData();
    }

    private void BuyLives()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        if (onBuy is not null)
        {
            onBuy();
            return;
        }
        RefillDialog.Open(GameObject.FindObjectOfType<DialogManagerBase>(), startLevelAfterRefill: false);
    }

    // ---- the look ----

    /// <summary>Size of the widget in canvas units.</summary>
    public static readonly Vector2 Size = new(300f, 100f);

    /// <summary>
    /// Builds the widget under <paramref name="parent"/> at <paramref name="pos"/> (from <paramref name="anchor"/>, the
    /// parent's top by default), bound to <paramref name="profile"/>: a cream pill with the heart at its left end, the
    /// time in the middle and the green "+" at its right end.
    /// </summary>
    public static HeartPanel Create(Transform parent, UserDataSO profile, Vector2 pos, Vector2? anchor = null)
    {
        var a = anchor ?? Anchors.Top;
        var pill = UiBuilder.Image("HeartPanel", parent, a, a, pos, Size, UiTheme.PanelInset, Size.Y * 0.5f);
        pill.GradientBottom = UiTheme.PanelInset.Shade(0.96f);
        pill.OutlineColor = UiTheme.PanelEdge;
        pill.OutlineWidth = 4f;
        pill.RaycastTarget = false;
        var panel = pill.GameObject.AddComponent<HeartPanel>();

        var heart = UiBuilder.Image("Heart", pill.Transform, Anchors.Left, Anchors.Left, new Vector2(28f, 4f), new Vector2(122f), Color.White, 0f, Icons.Heart);
        heart.RaycastTarget = false;
        panel.heartCounterTxt = UiBuilder.Text("Count", heart.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 2f), new Vector2(86f, 70f), "5", 58f, Color.White);
        panel.heartCounterTxt.OutlineColor = Color.FromHex("#8E2A30");
        panel.heartCounterTxt.OutlineWidth = 4f;
        panel.heartCounterTxt.AutoShrink = true;

        panel.timeDisplayTxt = UiBuilder.Text("Time", pill.Transform, Anchors.Center, Anchors.Center, new Vector2(6f, 0f), new Vector2(150f, 70f), FULL_TEXT, 48f, UiTheme.Title);
        panel.timeDisplayTxt.AutoShrink = true;

        var plus = UiTheme.MakeButton("BuyButton", pill.Transform, "", new Vector2(-14f, 0f), new Vector2(84f), UiTheme.Green, UiTheme.GreenEdge, null, UiTheme.ButtonTextSize, Anchors.Right);
        plus.GetComponent<Image>()!.CornerRadius = 42f;
        var face = plus.Transform.Find("Face")!;
        face.GameObject.GetComponent<Image>()!.CornerRadius = 42f;
        face.Find("Gloss")!.GameObject.GetComponent<Image>()!.CornerRadius = 24f;
        var sign = UiBuilder.Image("Plus", face, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(50f), Color.White, 0f, Icons.Plus);
        sign.RaycastTarget = false;
        panel.buyBtn = plus;
        panel.Bind(profile);
        return panel;
    }
}
