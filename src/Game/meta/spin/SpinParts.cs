/*
 * Builds the lucky spin dialog's picture tree and animates its result banner and rim bulbs.
 * SpinWheelLook.Fill makes the nodes in code and hands those that later move or change to the
 * UISpinWheel as fields, among them the board, pointer, button and bulbs. One segment index ties
 * together the reward table, the painted segment colours and the dialog's sprite and text arrays,
 * so their order must agree. After that the components take over: each UISpinLightBulb counts
 * frame time to blink, and UISpinResult waits for Show, which plays one timed sequence and calls
 * back at its end.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The lucky spin's result banner: the won segment's picture and text over a turning glow, with confetti. A show fades
/// in, holds three seconds, fades out, then tells the wheel.
/// </summary>
public sealed class UISpinResult : Component
{
    public CanvasGroup? fadeGroup;
    public Image? contentImg;
    public Text? amountTxt;
    public UIConfetti?[] confetties = Array.Empty<UIConfetti?>();
    /// <summary>
    /// Seconds for one fade, used both in and out. With the defaults a show lasts 0.4 + 3 + 0.4 =
    /// 3.8 seconds.
    /// </summary>
    public float fadeDuration = 0.4f;
    public float showDuration = 3f;
    public float rotateDuration = 5f;
    public RectTransform? glowRect1;
    public Tween? rotateTween;

    /// <summary>
    /// The latest show. The reference is kept after the sequence ends, so a non-null value alone
    /// does not mean that a show is running.
    /// </summary>
    private Sequence? _show;

    /// <summary>Whether a show runs.</summary>
    public bool IsShowing => _show is { IsActive: true };

    protected override void Start()
    {
        // The glow and rotateDuration are read just once, here, so both must be set before Start
        // runs. FastBeyond360 keeps the full turn, since 360 degrees is the same facing as 0, and
        // the incremental endless loop adds turn upon turn at an even pace.
        if (glowRect1 is not null)
            rotateTween = glowRect1.Transform.TweenLocalRotate(new Vector3(0f, 0f, 360f), rotateDuration, RotateMode.FastBeyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetLink(glowRect1.GameObject);
    }

    /// <summary>Shows <paramref name="sprite"/> and <paramref name="amt"/>; <paramref name="onShowComplete"/> runs once it has faded out again.</summary>
    public void Show(Sprite? sprite, string amt, Action? onShowComplete)
    {
        if (contentImg is not null) contentImg.Sprite = sprite;
        if (amountTxt is not null) amountTxt.Value = amt;
        // A show still running is stopped first, otherwise two sequences would pull the same alpha
        // in different directions.
        _show?.Kill();
        var seq = Tweens.Sequence();
        // Without a fade group an interval of the same length takes the fade's place, so the
        // confetti and the callback keep their timing.
        if (fadeGroup is not null) seq.Append(fadeGroup.TweenFade(1f, fadeDuration));
        else seq.AppendInterval(fadeDuration);
        // Confetti waits for the end of the fade-in, 0.4 seconds after Show by default, when the
        // banner is fully visible.
        seq.AppendCallback(PlayConfetti);
        seq.AppendInterval(showDuration);
        if (fadeGroup is not null) seq.Append(fadeGroup.TweenFade(0f, fadeDuration));
        else seq.AppendInterval(fadeDuration);
        // Appended last, so the caller hears back only after the fade-out. A null callback is
        // allowed.
        seq.AppendCallback(() => onShowComplete?.Invoke());
        seq.SetLink(GameObject);
        _show = seq;
    }

    private void PlayConfetti()
    {
        foreach (var c in confetties)
        {
            if (c is null) continue;
            // Stopping first makes a burst left over from an earlier show start again from its
            // beginning.
            c.Stop();
            c.Play();
        }
    }

    protected override void OnDestroy()
    {
        // The glow's tween loops without end, so it has to be stopped explicitly when the banner
        // goes.
        rotateTween?.Kill();
        _show?.Kill();
    }
}

/// <summary>One bulb of the wheel's rim: lit or dark, flipping every half second.</summary>
public sealed class UISpinLightBulb : Component
{
    public RectTransform? rect;

    /// <summary>The lit picture, over the dark bulb.</summary>
    public Image? stateImg;

    /// <summary>
    /// Seconds spent in the current phase, lit or dark.
    /// </summary>
    public float counter;
    public bool isActive = true;
    public float duration = 0.5f;

    /// <summary>Lit or dark, the blink starting over.</summary>
    public void SetLight(bool state)
    {
        isActive = state;
        stateImg?.GameObject.SetActive(state);
        counter = 0f;
    }

    /// <summary>Dark with its counter full, so it lights on the next frame.</summary>
    public void RestartLight()
    {
        isActive = false;
        stateImg?.GameObject.SetActive(false);
        // A full counter makes the next UpdateBlink flip at once, even with a tiny dt. The flip
        // turns the dark state set above into lit.
        counter = duration;
    }

    protected override void Update() => UpdateBlink(Time.DeltaTime);

    /// <summary>Counts the frame; once a blink phase is full the bulb flips.</summary>
    public void UpdateBlink(float dt)
    {
        counter += dt;
        if (counter < duration) return;
        // The excess is dropped, not carried over, so one call flips at most once: with a duration
        // of 0.5, a frame of 1.2 seconds gives one flip and the next phase starts at 0.
        counter = 0f;
        isActive = !isActive;
        stateImg?.GameObject.SetActive(isActive);
    }
}

/// <summary>The lucky spin dialog's look: the wheel with its segments, bulbs, hub and pointer, the button and the banner.</summary>
internal static class SpinWheelLook
{
    private const float WheelDiameter = 780f;
    /// <summary>
    /// Shared by the wheel and the result banner, so the banner lies exactly over the wheel.
    /// </summary>
    private const float WheelY = 150f;
    /// <summary>
    /// Equals the number of studs painted on the rim in SpinPictures. Bulbs stand at multiples of
    /// 22.5 degrees and studs 11.25 degrees further on; another count here would break that
    /// spacing.
    /// </summary>
    private const int Bulbs = 16;

    /// <summary>
    /// Expects the dialog's rewardSprites and rewardDescriptions to have room for all the segments
    /// already, as they are filled by index and not created here.
    /// </summary>
    public static void Fill(UISpinWheel d, DialogLayout ui)
    {
        var body = ui.Body.Transform;
        var wheelArea = UiBuilder.Rect("WheelArea", body, Anchors.Center, Anchors.Center, new Vector2(0f, WheelY), new Vector2(WheelDiameter));
        ui.Pop(wheelArea);
        // A soft shadow under the wheel.
        var shadow = UiBuilder.Image("Shadow", wheelArea.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, -16f), new Vector2(WheelDiameter - 10f),
            new Color(0.3f, 0.15f, 0.05f, 0.35f), WheelDiameter * 0.5f);
        shadow.RaycastTarget = false;

        // Segment pictures, labels and bulbs become children of the board and turn with it. The
        // hub and pointer hang on wheelArea instead, so they stay put.
        var board = UiBuilder.Image("RoundBoard", wheelArea.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(WheelDiameter), Color.White, 0f, SpinPictures.Wheel);
        board.RaycastTarget = false;
        d.roundBoardRect = board.RectTransform;
        var r = WheelDiameter * 0.5f;
        for (var i = 0; i < SpinWheelTable.SEGMENTS; i++)
        {
            var reward = SpinWheelTable.RewardOf(i);
            // Middle of the segment in degrees clockwise from the top. At 45 degrees a segment, as
            // the wheel is painted, segment 1 has its middle at 67.5, and its picture lands at
            // about (180, 75) from the centre.
            var mid = i * UISpinWheel.TARGET_DEGREE + UISpinWheel.TARGET_DEGREE * 0.5f;
            // Sine for x and cosine for y make 0 degrees point up and the angle grow clockwise.
            // Here y points up, while the painting code negates the cosine because its y points
            // down.
            var dir = new Vector2(MathF.Sin(mid * MathF.PI / 180f), MathF.Cos(mid * MathF.PI / 180f));
            var isCoin = reward.rewardType == RewardType.Gold;
            var sprite = isCoin ? RewardPictures.CoinStack : BoosterIcons.For((int)reward.rewardType);
            var size = isCoin ? new Vector2(124f, 101f) : new Vector2(112f);
            var pic = UiBuilder.Image($"Segment{i}", board.Transform, Anchors.Center, Anchors.Center, dir * (r * 0.5f), size, Color.White, 0f, sprite);
            pic.PreserveAspect = true;
            pic.RaycastTarget = false;
            // Positive rotation runs counter-clockwise, so the negated angle turns the picture's
            // top outward to the rim.
            pic.Transform.LocalRotation = MathX.Euler(0f, 0f, -mid);
            // Sums the three channels, each 0 to 1, to tell cream faces from coloured ones. The
            // darker cream gives about 2.55 and the brightest booster colour about 2.02, so 2.4
            // parts them; a new segment colour should be checked against this limit.
            var light = SpinPictures.SegmentColors[i].R + SpinPictures.SegmentColors[i].G + SpinPictures.SegmentColors[i].B > 2.4f;
            var label = UiBuilder.Text($"Label{i}", board.Transform, Anchors.Center, Anchors.Center, dir * (r * 0.735f), new Vector2(150f, 62f),
                SpinWheelTable.Label(i), 50f, light ? Color.FromHex("#C2561B") : Color.White);
            label.OutlineColor = light ? Color.FromHex("#FFF8E6") : RewardTemplates.TextOutline;
            label.OutlineWidth = 4f;
            label.AutoShrink = true;
            label.RaycastTarget = false;
            label.Transform.LocalRotation = MathX.Euler(0f, 0f, -mid);
            d.rewardSprites[i] = sprite;
            d.rewardDescriptions[i] = SpinWheelTable.Description(i);
        }

        d.bulbRadius = r * 0.93f;
        var bulbs = new UISpinLightBulb[Bulbs];
        for (var i = 0; i < Bulbs; i++)
        {
            var a = i * 360f / Bulbs * MathF.PI / 180f;
            // Bulb 0 sits at the top and the rest follow clockwise: bulb 4 is at 90 degrees, so at
            // (362.7, 0).
            var pos = new Vector2(MathF.Sin(a), MathF.Cos(a)) * d.bulbRadius;
            var dark = UiBuilder.Image($"Bulb{i}", board.Transform, Anchors.Center, Anchors.Center, pos, new Vector2(50f), Color.White, 0f, SpinPictures.Bulb);
            dark.RaycastTarget = false;
            var lit = UiBuilder.Image("Lit", dark.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(62f), Color.White, 0f, SpinPictures.BulbLit);
            lit.RaycastTarget = false;
            var bulb = dark.GameObject.AddComponent<UISpinLightBulb>();
            bulb.rect = dark.RectTransform;
            bulb.stateImg = lit;
            // Copied once, so changing the dialog's blinkDuration later does not reach the bulbs.
            bulb.duration = d.blinkDuration;
            bulbs[i] = bulb;
        }
        d.spinLightBulbs = bulbs;

        var hub = UiBuilder.Image("Center", wheelArea.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(170f), Color.White, 0f, SpinPictures.Hub);
        hub.RaycastTarget = false;
        d.centerRect = hub.RectTransform;
        // The pointer hangs from its pin above the rim; it swings about the pin.
        var arrow = UiBuilder.Image("Arrow", wheelArea.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, r + 62f), new Vector2(112f, 152f),
            Color.White, 0f, SpinPictures.Pointer, new Vector2(0.5f, 0.7f));
        arrow.RaycastTarget = false;
        d.arrowRect = arrow.RectTransform;

        var pill = UiBuilder.Image("Description", body, Anchors.Center, Anchors.Center, new Vector2(0f, -330f), new Vector2(360f, 70f), UiTheme.PanelInset, 35f);
        pill.OutlineColor = UiTheme.PanelEdge;
        pill.OutlineWidth = 3f;
        pill.RaycastTarget = false;
        ui.Pop(pill.RectTransform);
        // With anchors stretched over the pill, the negative size is a margin: the text gets 330
        // by 62 of the pill's 360 by 70.
        d.descriptionTxt = UiBuilder.Text("Text", pill.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30f, -8f), "FREE", 44f, UiTheme.Title);
        d.descriptionTxt.AutoShrink = true;

        var btn = UiTheme.MakeButton("SpinButton", body, "SPIN", new Vector2(0f, -470f), new Vector2(460f, 160f), UiTheme.Green, UiTheme.GreenEdge, null, 72f);
        ui.Pop(btn);
        d.spinPauseBtn = btn;
        // Depends on the child names "Face" and "Label" that UiTheme.MakeButton gives. The !
        // checks nothing at run time, so the names must stay in step with these lookups.
        var face = btn.Transform.Find("Face")!;
        d.buttonImg = face.GameObject.GetComponent<Image>();
        d.buttonTxt = face.Find("Label")!.GameObject.GetComponent<Text>();
        var ad = UiBuilder.Image("AdsTag", btn.Transform, Anchors.TopRight, Anchors.TopRight, new Vector2(-10f, 6f), new Vector2(96f, 60f), UiTheme.Gold, 18f);
        ad.OutlineColor = UiTheme.GoldEdge;
        ad.OutlineWidth = 4f;
        ad.RaycastTarget = false;
        var adTxt = UiBuilder.Text("Ad", ad.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, "AD", 38f, Color.White);
        adTxt.OutlineColor = UiTheme.TextOutline;
        adTxt.OutlineWidth = 3f;
        adTxt.RaycastTarget = false;
        // Starts hidden, in keeping with the "FREE" text above; d.adsTag is the handle for showing
        // it.
        ad.GameObject.SetActive(false);
        d.adsTag = ad.GameObject;
        d.spinsLeftTxt = ui.Label("SpinsLeft", "3 spins left today", new Vector2(0f, -600f), new Vector2(700f, 56f), 40f, UiTheme.Muted);

        // Built last, so the banner is drawn above the wheel and the button.
        d.spinResult = BuildResult(body);
    }

    private static UISpinResult BuildResult(Transform body)
    {
        var root = UiBuilder.Rect("SpinResult", body, Anchors.Center, Anchors.Center, new Vector2(0f, WheelY), new Vector2(WheelDiameter));
        var group = root.GameObject.AddComponent<CanvasGroup>();
        // Invisible from the start; Show raises the alpha and lowers it again without ever
        // deactivating the object. As raycasts are not blocked, the transparent banner does not
        // swallow touches meant for what lies below.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var result = root.GameObject.AddComponent<UISpinResult>();
        result.fadeGroup = group;
        var dim = UiBuilder.Image("Dim", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(WheelDiameter), new Color(0.2f, 0.1f, 0.03f, 0.5f), WheelDiameter * 0.5f);
        dim.RaycastTarget = false;
        var rays = UiBuilder.Image("Glow", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(780f), UiTheme.Gold.WithAlpha(0.9f), 0f, Icons.Rays);
        rays.RaycastTarget = false;
        result.glowRect1 = rays.RectTransform;
        // The corner radius of 240 is half the size of 480, which makes the plate a disc.
        var plate = UiBuilder.Image("Plate", root.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(480f), UiTheme.DialogFace, 240f);
        plate.GradientBottom = UiTheme.DialogFaceBottom;
        plate.OutlineColor = UiTheme.GoldEdge;
        plate.OutlineWidth = 10f;
        plate.ShadowColor = UiTheme.DialogFrameShadow;
        plate.ShadowOffset = new Vector2(0f, -12f);
        plate.ShadowSoftness = 30f;
        plate.RaycastTarget = false;
        var win = UiBuilder.Text("YouWin", plate.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 126f), new Vector2(360f, 70f), "You won!", 58f, UiTheme.Gold);
        win.OutlineColor = RewardTemplates.TextOutline;
        win.OutlineWidth = 5f;
        win.RaycastTarget = false;
        var pic = UiBuilder.Image("Content", plate.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 10f), new Vector2(200f), Color.White);
        pic.PreserveAspect = true;
        pic.RaycastTarget = false;
        result.contentImg = pic;
        var amount = UiBuilder.Text("Amount", plate.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, -128f), new Vector2(400f, 80f), "", 64f, Color.White);
        amount.OutlineColor = RewardTemplates.TextOutline;
        amount.OutlineWidth = 6f;
        amount.AutoShrink = true;
        amount.RaycastTarget = false;
        result.amountTxt = amount;
        var confetti = UiBuilder.Rect("Confetti", body, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(200f)).GameObject.AddComponent<UIConfetti>();
        confetti.Colors = Celebration.Paper;
        // Moved from the body to the banner's root, which puts the confetti under the same fade
        // group as the rest of the banner.
        confetti.Transform.SetParent(root.Transform);
        result.confetties = new UIConfetti?[] { confetti };
        return result;
    }
}
