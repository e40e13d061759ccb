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
/// The lucky spin: a wooden wheel of eight segments that turns by itself while a spin is left; the button stops it.
/// The segment is drawn by the wheel's weights the moment the player stops it, and the wheel slows down onto it (6 to 39
/// degrees into the segment, after at least one more turn). The first spin of a window is free, the second and third
/// each ask for a rewarded ad ("lucky_spin") before the wheel stops; a failed ad leaves it turning. The result banner
/// shows for three seconds, then the next spin starts by itself, or the button reads "SPIN OVER".
/// <para>
/// A drawn result is always granted: should the dialog close while the wheel slows down, or while a spin's ad plays,
/// the reward lands then.
/// </para>
/// </summary>
public sealed class UISpinWheel : UIDialog
{
    public const float ONE_ROUND_DEGREE = 360f;
    public const float TARGET_DEGREE = 45f;
    public const string AD_PLACEMENT = "lucky_spin";

    /// <summary>What the button does now.</summary>
    public enum SpinState
    {
        /// <summary>The button starts a spin.</summary>
        Active = 0,

        /// <summary>The button stops the wheel.</summary>
        Stop = 1,

        Disable = 2,
    }

    public UserDataSO? userData;
    public Button? spinPauseBtn;
    public Image? buttonImg;
    public Text? buttonTxt;

    /// <summary>The button's face colour per <see cref="SpinState"/>.</summary>
    public Color[] btnSprites = { UiTheme.Green, UiTheme.Red, UiTheme.SwitchOff };

    public string[] btnContents = { "SPIN", "STOP", "SPIN" };

    /// <summary>The ad mark, shown while the next spin needs an ad.</summary>
    public GameObject? adsTag;

    public Text? descriptionTxt;
    public Text? spinsLeftTxt;
    public RectTransform? roundBoardRect;
    public RectTransform? arrowRect;
    public RectTransform? centerRect;
    public UISpinLightBulb[] spinLightBulbs = Array.Empty<UISpinLightBulb>();
    public UISpinResult? spinResult;
    public Sprite?[] rewardSprites = new Sprite?[SpinWheelTable.SEGMENTS];
    public string[] rewardDescriptions = new string[SpinWheelTable.SEGMENTS];

    public float angle;
    public float actualAngle;
    public float stableSpeed = 360f;
    public float warmUpDisplacement = 180f;
    public float arrowDuration = 1f;
    public float arrowAngle = -11f;
    public int strength = 10;
    public float elastic = 1f;
    public float threshold = 2f;
    public SpinState state = SpinState.Active;
    public Tween? arrowTween;
    public float bulbRadius = 339f;
    public float blinkDuration = 0.5f;

    /// <summary>Redraws the lobby's spin badge; run right after a spin.</summary>
    public Action? redrawBadge;

    /// <summary>The generator of the draws; the running game's seeded one unless a test gives its own.</summary>
    public Random? random;

    // The turn in progress: endless at full speed, or a speed change from u to u + a·T over T seconds.
    private bool _endless;
    private bool _turning;
    private float _u, _a, _T, _t, _displacement;
    private Action? _onTurnComplete;
    private int _lastSegmentTick;
    private int _pendingResult = -1;
    private bool _adPending;

    /// <summary>The segment drawn by the last stop, −1 before the first.</summary>
    public int LastResult { get; private set; } = -1;

    /// <summary>The angle the last slow-down was steered to.</summary>
    public float LastTarget { get; private set; }

    /// <summary>Whether the wheel turns endlessly at full speed (the button stops it).</summary>
    public bool IsTurning => _endless;

    /// <summary>Whether a speed change (speeding up or slowing down) runs.</summary>
    public bool IsChangingSpeed => _turning;

    /// <summary>Whether the stop's rewarded ad is being shown.</summary>
    public bool IsWaitingForAd => _adPending;

    private Random Rng => random ?? Host.Random;

    /// <summary>Builds the dialog and opens it on <paramref name="manager"/> (null: on its own).</summary>
    public static UISpinWheel Open(DialogManagerBase? manager) =>
        OpenFrom<UISpinWheel>(Prefab, manager);

    protected override void Start()
    {
        base.Start();
        userData ??= GameAssets.For(Host).userData;
        // In the lobby the icon's badge is redrawn after a claim.
        redrawBadge ??= () => GameObject.FindObjectOfType<global::SpinNoti>()?.Redraw();
        if (spinPauseBtn is not null) spinPauseBtn.OnClick += SpinOrPause;
        SetLightBulbs();
        CheckAutoSpin();
        UpdateDescriptionText();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_endless)
        {
            angle += stableSpeed * dt;
            actualAngle = angle;
            UpdateVisual(angle);
            TickPointer(angle);
        }
        else if (_turning)
        {
            _t += dt;
            if (_t >= _T)
            {
                _turning = false;
                actualAngle = angle + _displacement;
                angle = actualAngle;
                UpdateVisual(angle);
                TickPointer(angle);
                var done = _onTurnComplete;
                _onTurnComplete = null;
                done?.Invoke();
                return;
            }
            actualAngle = angle + _u * _t + 0.5f * _a * _t * _t;
            UpdateVisual(actualAngle);
            RotateArrow(actualAngle);
        }
    }

    /// <summary>The button: stops a turning wheel, starts a stopped one; nothing with no spin left or while the speed changes.</summary>
    public void SpinOrPause()
    {
        if (userData is null || userData.GetSpinType() == SpinType.NotAvailable) return;
        switch (state)
        {
            case SpinState.Stop:
                StopSpin(ShowResult);
                break;
            case SpinState.Active:
                PlaySpinAnimation();
                break;
        }
    }

    /// <summary>Speeds the wheel up to full speed over half a turn, then lets it turn endlessly.</summary>
    public void PlaySpinAnimation()
    {
        // Speeding up starts only from a standing wheel.
        if (state != SpinState.Active || _endless || _turning) return;
        ChangeState(SpinState.Disable);
        TweenRotateSpeed(0f, stableSpeed, warmUpDisplacement, () =>
        {
            ChangeState(SpinState.Stop);
            _endless = true;
            _lastSegmentTick = (int)MathF.Floor(angle / TARGET_DEGREE);
        });
    }

    /// <summary>Stops the wheel onto a drawn segment: at once for the free spin, after a rewarded ad for the others.</summary>
    public void StopSpin(Action<int> onSpinComplete)
    {
        if (state == SpinState.Disable || userData is null || _adPending) return;
        if (userData.GetSpinType() != SpinType.Ads)
        {
            StopSpinAnimation(onSpinComplete);
            ChangeState(SpinState.Disable);
            return;
        }
        _adPending = true;
        ADBridge.instance.ShowRewarded(AD_PLACEMENT, () =>
        {
            if (!_adPending) return;
            _adPending = false;
            if (IsDestroying || IsClosing)
            {
                // The ad was watched: the spin is taken and paid even though the wheel is gone.
                Grant(SpinWheelTable.GetRandomResultIndex(Rng.Next(0, 100)));
                return;
            }
            StopSpinAnimation(onSpinComplete);
            ChangeState(SpinState.Disable);
        }, () =>
        {
            _adPending = false;
            Log.Info("RedFlag watch failed!");
        });
    }

    /// <summary>Draws the segment, then slows the wheel from full speed onto it; <paramref name="onSpinComplete"/> gets the segment once it stands.</summary>
    public void StopSpinAnimation(Action<int> onSpinComplete)
    {
        var index = GetRandomResultIndex(Rng.Next(0, 100));
        LastResult = index;
        _pendingResult = index;
        _endless = false;
        RestartLightBulbs();
        var target = GetTargetAngle(index);
        LastTarget = target;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Lucky spin: segment {0} drawn, the wheel stops at {1:0.0} from {2:0.0}", index, target, angle));
        TweenRotateSpeed(stableSpeed, 0f, target - angle, () =>
        {
            ChangeState(SpinState.Active);
            SetLightBulbs();
            onSpinComplete(index);
            AudioManager.Instance.PlaySoundFX(SoundFX.SpinReward, false);
        });
    }

    /// <summary>A turn that changes speed evenly from <paramref name="startVelocity"/> to <paramref name="endVelocity"/> over <paramref name="displacement"/> degrees.</summary>
    public void TweenRotateSpeed(float startVelocity, float endVelocity, float displacement, Action? onComplete)
    {
        var u = startVelocity; var w = endVelocity;
        if (displacement <= 0f || MathF.Abs(w - u) < 1e-4f)
        {
            _T = 0f;
            _a = 0f;
        }
        else
        {
            _a = (w * w - u * u) / (2f * displacement);
            _T = (w - u) / _a;
        }
        _u = u;
        _t = 0f;
        _displacement = displacement;
        _onTurnComplete = onComplete;
        _lastSegmentTick = (int)MathF.Floor(angle / TARGET_DEGREE);
        _turning = true;
    }

    /// <summary>The segment a roll from 0 to 99 lands on, by the wheel's weights.</summary>
    public static int GetRandomResultIndex(int pct) => SpinWheelTable.GetRandomResultIndex(pct);

    /// <summary>Where the wheel stops for segment <paramref name="index"/>: 6 to 39 degrees into it, after at least one more turn.</summary>
    public float GetTargetAngle(int index)
    {
        var s = 6f + (float)Rng.NextDouble() * 33f;
        return TargetAngle(index, angle, s);
    }

    /// <summary>index·45 + (⌈from / 360⌉ + 1)·360 + s.</summary>
    public static float TargetAngle(int index, float from, float s) =>
        index * TARGET_DEGREE + (MathF.Ceiling(from / ONE_ROUND_DEGREE) + 1f) * ONE_ROUND_DEGREE + s;

    /// <summary>The segment under the pointer when the wheel stands at <paramref name="zAngle"/> degrees.</summary>
    public static int Segment(float zAngle)
    {
        var a = zAngle % ONE_ROUND_DEGREE;
        if (a < 0f) a += ONE_ROUND_DEGREE;
        return Math.Min(SpinWheelTable.SEGMENTS - 1, (int)(a / TARGET_DEGREE));
    }

    /// <summary>The wheel has stopped on <paramref name="index"/>: the banner, then the spin is taken and its reward granted.</summary>
    public void ShowResult(int index)
    {
        spinResult?.Show(SpriteOf(index), DescriptionOf(index), CheckAutoSpin);
        Grant(index);
    }

    // The spin is taken, counted for the missions and paid.
    private void Grant(int index)
    {
        _pendingResult = -1;
        if (userData is null) return;
        userData.ConsumeSpin();
        userData.AddNumberOfSpin();
        userData.AddSpinReward(index);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Lucky spin: segment {0} gives {1}", index, SpinWheelTable.RewardOf(index)));
        if (!IsDestroying) UpdateDescriptionText();
        redrawBadge?.Invoke();
    }

    /// <summary>After a banner, and on opening: the next spin starts by itself if one is left; otherwise the button reads "SPIN OVER".</summary>
    public void CheckAutoSpin()
    {
        if (userData is null || IsDestroying) return;
        var type = userData.GetSpinType();
        adsTag?.SetActive(type == SpinType.Ads);
        if (type != SpinType.NotAvailable)
        {
            PlaySpinAnimation();
            return;
        }
        state = SpinState.Disable;
        PaintButton(btnSprites[2]);
        if (buttonTxt is not null) buttonTxt.Value = "SPIN OVER";
    }

    public void ChangeState(SpinState s)
    {
        state = s;
        PaintButton(btnSprites[(int)s]);
        if (buttonTxt is not null) buttonTxt.Value = btnContents[(int)s];
        if (spinPauseBtn is not null) spinPauseBtn.Interactable = s != SpinState.Disable;
    }

    public void UpdateDescriptionText()
    {
        if (userData is null) return;
        var type = userData.GetSpinType();
        if (descriptionTxt is not null)
            descriptionTxt.Value = type switch
            {
                SpinType.Free => "FREE",
                SpinType.Ads => "WATCH AD",
                _ => "NOT AVAILABLE",
            };
        if (spinsLeftTxt is not null)
        {
            var left = userData.spinUserData.SpinCount;
            spinsLeftTxt.Value = left == 1 ? "1 spin left today" : string.Format(CultureInfo.InvariantCulture, "{0} spins left today", left);
        }
    }

    public void UpdateVisual(float zAngle)
    {
        if (roundBoardRect is not null) roundBoardRect.Transform.LocalRotation = MathX.Euler(0f, 0f, zAngle);
    }

    /// <summary>While the speed changes the pointer kicks as each segment boundary passes under it.</summary>
    public void RotateArrow(float zAngle) => TickPointer(zAngle);

    public void ShakeArrow()
    {
        if (arrowRect is null) return;
        arrowTween?.Kill();
        arrowRect.Transform.LocalRotation = Quaternion.Identity;
        arrowTween = arrowRect.Transform.TweenPunchRotation(new Vector3(0f, 0f, arrowAngle), arrowDuration, strength, elastic).SetLink(arrowRect.GameObject);
        AudioManager.Instance.PlaySoundFX(SoundFX.SpinNeedle, false);
    }

    /// <summary>Lights the even bulbs and darkens the odd ones, so neighbours blink in turn.</summary>
    public void SetLightBulbs()
    {
        for (var i = 0; i < spinLightBulbs.Length; i++) spinLightBulbs[i].SetLight(i % 2 == 0);
    }

    /// <summary>Every bulb dark with its counter full: they all light on the next frame and blink together.</summary>
    public void RestartLightBulbs()
    {
        foreach (var b in spinLightBulbs) b.RestartLight();
    }

    /// <summary>Closing while the wheel slows down onto a drawn segment grants it then.</summary>
    public override void HideDialog()
    {
        GrantPending();
        _endless = false;
        base.HideDialog();
    }

    protected override void OnDestroy()
    {
        GrantPending();
        arrowTween?.Kill();
        _endless = false;
    }

    // A drawn segment not yet shown is granted at once, and the slow-down onto it goes.
    private void GrantPending()
    {
        if (_pendingResult < 0) return;
        _turning = false;
        _onTurnComplete = null;
        Grant(_pendingResult);
    }

    // The button's face in a colour, its lower edge a shade darker.
    private void PaintButton(Color face)
    {
        if (buttonImg is null) return;
        buttonImg.Color = face;
        buttonImg.GradientBottom = face.Shade(0.92f);
        if (spinPauseBtn?.GetComponent<Image>() is { } edge) edge.Color = face.Shade(0.72f);
    }

    private void TickPointer(float zAngle)
    {
        var seg = (int)MathF.Floor(zAngle / TARGET_DEGREE);
        if (seg == _lastSegmentTick) return;
        _lastSegmentTick = seg;
        ShakeArrow();
    }

    private Sprite? SpriteOf(int index) => index >= 0 && index < rewardSprites.Length ? rewardSprites[index] : null;

    private string DescriptionOf(int index) =>
        index >= 0 && index < rewardDescriptions.Length ? rewardDescriptions[index] ?? "" : "";

    // ---- the template ----

    public static readonly Template Prefab = DialogBuilder.Create<UISpinWheel>("UISpinWheel",
        new DialogStyle { Title = "Lucky Spin", PanelSize = new Vector2(980f, 1500f), PanelOffset = new Vector2(0f, -20f) }, SpinWheelLook.Fill);
}
