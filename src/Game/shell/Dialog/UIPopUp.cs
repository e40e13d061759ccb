using System.Numerics;
using CartonCafe.Engine;

namespace Libs.Scripts.UI;

/// <summary>
/// A simple message pop-up with a title and a text, kept in the scene for reuse. It lives on its own
/// canvas (the singleton detaches it from any parent). Opening fades it in while its content bounces
/// to 1.2, 0.8 and 1; closing fades it out while the content shrinks away.
/// <para>
/// The pop-up never switches its touch blocking: its background keeps catching taps while it is
/// hidden, so whoever builds one deactivates it, or builds it without a catching background, when
/// taps must reach the screen behind.
/// </para>
/// </summary>
public sealed class UIPopUp : Singleton<UIPopUp>
{
    public DialogType type;

    /// <summary>Not read.</summary>
    public float fadeDuration = 0.1f;

    /// <summary>Seconds of the fade in and of the whole closing.</summary>
    public float showUpDuration = 0.15f;

    /// <summary>Seconds of each of the three steps of the content's bounce.</summary>
    public float scaleDurationStep = 0.15f;

    public CanvasGroup? canvasGroup;
    public RectTransform? contentRectTransform;
    public Text? titleTxt;
    public Text? contentTxt;
    public Image? backgroundImg;
    public Image? closeBtnImg;
    public Button? closeBtn;

    private bool _wired;

    protected override void Start() => Prepare();

    /// <summary>Sets the two texts and plays the opening.</summary>
    public void ShowDialog(string title, string message)
    {
        Prepare();
        if (titleTxt is not null) titleTxt.Value = title ?? "";
        if (contentTxt is not null) contentTxt.Value = message ?? "";
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.TweenFade(1f, showUpDuration);
        }
        if (contentRectTransform is { } content)
        {
            var t = content.Transform;
            Tweens.Kill(t);
            Tweens.Sequence()
                .Append(t.TweenScale(1.2f, scaleDurationStep))
                .Append(t.TweenScale(0.8f, scaleDurationStep))
                .Append(t.TweenScale(1f, scaleDurationStep))
                .SetTarget(t).SetLink(GameObject);
        }
    }

    /// <summary>Fades out while the content shrinks to nothing; the pop-up stays for the next message.</summary>
    public void HideDialog()
    {
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.TweenFade(0f, showUpDuration);
        }
        if (contentRectTransform is { } content)
        {
            Tweens.Kill(content.Transform);
            content.Transform.TweenScale(0f, showUpDuration);
        }
    }

    // The first-frame step, also run by an opening that comes before the first frame.
    private void Prepare()
    {
        if (_wired) return;
        _wired = true;
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        if (contentRectTransform is not null) contentRectTransform.Transform.LocalScale = Vector3.Zero;
        if (type == DialogType.CloseButton)
        {
            closeBtn = closeBtnImg?.GetComponent<Button>() ?? closeBtnImg?.GameObject.AddComponent<Button>();
        }
        else if (backgroundImg is not null)
        {
            closeBtn = backgroundImg.GameObject.AddComponent<Button>();
            closeBtn.PressedScale = 1f;
            closeBtn.Colors = closeBtn.Colors with { Highlighted = Color.White, Pressed = Color.White };
            closeBtnImg?.GameObject.SetActive(false);
        }
        if (closeBtn is not null) closeBtn.OnClick += HideDialog;
    }
}
