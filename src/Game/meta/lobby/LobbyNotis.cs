using CartonCafe.Engine;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

/// <summary>
/// A badge on a lobby icon: a marker that says something can be claimed, and a countdown to the moment that may
/// change. <see cref="Check"/> reloads the record and redraws; <see cref="Redraw"/> only redraws (the feature's dialog
/// calls it right after a claim). The countdown runs down by the frame time; at 0 the badge checks again, and a
/// countdown of 0 or less stays idle. On its first frame, and when the app regains focus, the badge checks.
/// </summary>
public abstract class LobbyNoti : Component
{
    public UserDataSO userData = null!;

    /// <summary>The marker.</summary>
    public GameObject? notiRect;

    /// <summary>Seconds until the badge checks again.</summary>
    public float timeLeft;

    protected override void Start() => Check();

    protected override void Update()
    {
        if (timeLeft <= 0f) return;
        timeLeft -= Time.DeltaTime;
        if (timeLeft <= 0f) Check();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Check();
    }

    /// <summary>Reloads the record and redraws.</summary>
    public abstract void Check();

    /// <summary>Redraws from the record as it stands.</summary>
    public abstract void Redraw();

    protected virtual void ShowMarker(bool visible) => notiRect?.SetActive(visible);

    /// <summary>True while the marker shows.</summary>
    public bool IsShown => notiRect is { ActiveSelf: true };
}

/// <summary>
/// The shop tab's badge: shown while a free-coin claim is open, counting down to the next one. While shown, the
/// marker bounces: up to 36 over 0.3 s, back over 0.4 s, then a 1.5 s pause, again and again.
/// </summary>
public sealed class ShopNoti : LobbyNoti
{
    public const float BOUNCE_HEIGHT = 36f;

    private Tween? _bounce;

    public override void Check()
    {
        userData.InitShopFreeCoinData();
        CheckData();
    }

    public override void Redraw() => CheckData();

    public void CheckData()
    {
        ShowMarker(userData.IsAvailableShopClaim);
        timeLeft = userData.GetRestoreShopClaimTime();
    }

    /// <summary>True while the bounce runs.</summary>
    public bool IsBouncing => _bounce is { IsActive: true };

    protected override void ShowMarker(bool visible)
    {
        base.ShowMarker(visible);
        _bounce?.Kill();
        _bounce = null;
        if (notiRect?.GetComponent<RectTransform>() is not { } marker) return;
        marker.AnchoredPosition = marker.AnchoredPosition with { Y = 0f };
        if (!visible) return;
        var seq = Tweens.Sequence();
        seq.Append(marker.TweenAnchorPosY(BOUNCE_HEIGHT, 0.3f).SetEase(Ease.OutQuad));
        seq.Append(marker.TweenAnchorPosY(0f, 0.4f).SetEase(Ease.OutBounce));
        seq.AppendInterval(1.5f);
        seq.SetLoops(-1).SetLink(notiRect);
        _bounce = seq;
    }

    protected override void OnDestroy()
    {
        _bounce?.Kill();
        _bounce = null;
    }
}

/// <summary>The daily reward icon's badge: shown while today's free claim is open, counting down to the next UTC day.</summary>
public sealed class DailyRewardNoti : LobbyNoti
{
    public override void Check()
    {
        userData.InitDailyData();
        CheckData();
    }

    public override void Redraw() => CheckData();

    public void CheckData()
    {
        var view = LobbyBadgeRules.RedrawDaily(userData);
        ShowMarker(view.Shown);
        timeLeft = view.Countdown;
    }
}

/// <summary>The lucky spin icon's badge: shown while the free spin of a window is open, counting down to the window's end.</summary>
public sealed class SpinNoti : LobbyNoti
{
    public override void Check()
    {
        userData.InitSpinData();
        CheckData();
    }

    public override void Redraw() => CheckData();

    public void CheckData()
    {
        var view = LobbyBadgeRules.RedrawSpin(userData);
        ShowMarker(view.Shown);
        timeLeft = view.Countdown;
    }
}

/// <summary>
/// The missions icon's badge: shown while a finished mission is unpaid or a reached chest unopened
/// (<see cref="Main.Scripts.UIScript.DailyMissionBadge.ShouldShow"/>). Its countdown runs to the next UTC midnight,
/// when the missions start over; a check reloads the day first. When the app regains focus only the countdown is
/// worked out again.
/// </summary>
public sealed class DailyMissionNoti : LobbyNoti
{
    public override void Check()
    {
        userData.InitUserMission();
        ResetNotiVisual();
    }

    public override void Redraw() => ResetNotiVisual();

    public void ResetNotiVisual()
    {
        timeLeft = SecondsToUtcMidnight();
        ShowMarker(Main.Scripts.UIScript.DailyMissionBadge.ShouldShow(userData));
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) timeLeft = SecondsToUtcMidnight();
    }

    /// <summary>Seconds from now until the next midnight on the UTC clock.</summary>
    public static float SecondsToUtcMidnight()
    {
        var now = GameClock.UtcNow;
        return (float)(now.Date.AddDays(1) - now).TotalSeconds;
    }
}
