using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;

namespace Libs.Scripts.Dialog;

/// <summary>
/// The base of every dialog: an overlay with a dimmed background that fades in, pops its elements
/// in one after another, takes the touches while open, and fades out and removes itself when closed.
/// <para>
/// A dialog is invisible and lets touches through from the moment it is built. Its manager opens it
/// with <see cref="Initialize"/>. Closing lets touches through at once, so the close control cannot be
/// pressed twice; the manager hears of the close 0.7 s later, when the object is also destroyed.
/// </para>
/// <para>
/// Everything closes a dialog through <see cref="Close"/>, which runs the overridable
/// <see cref="HideDialog"/> once per opening: a second close (two controls in one frame, a button and
/// a script, a close while the fade-out runs) does nothing, whatever the dialog's own HideDialog does.
/// An opened dialog holds one count of its manager and gives it back once.
/// </para>
/// </summary>
public class UIDialog : Component
{
    /// <summary>Seconds from the close request to the manager's count going down and the object going away.</summary>
    public const float DESTROY_DELAY = 0.7f;

    public DialogType type;

    /// <summary>Seconds of the fade in and of the fade out.</summary>
    public float showUpDuration = 0.15f;

    /// <summary>The content panel, for the dialogs built on this one.</summary>
    protected internal RectTransform? contentRectTransform;

    /// <summary>The dimmed full-screen background.</summary>
    public Image? backgroundImg;

    /// <summary>The round close (cross) button's image.</summary>
    public Image? closeBtnImg;

    /// <summary>What pops in, one after another, once the fade in has finished.</summary>
    protected internal RectTransform[] scaleElements = Array.Empty<RectTransform>();

    /// <summary>The whole dialog's opacity and whether it takes touches.</summary>
    protected internal CanvasGroup? canvasGroup;

    /// <summary>The control that closes the dialog: found or added on the first frame.</summary>
    public Button? closeBtn;

    /// <summary>The manager that opened the dialog; null when it was opened without one.</summary>
    protected internal IDialogManager? dialogManager;

    /// <summary>Seconds one element takes to pop in.</summary>
    public float popUpDuration = 0.2f;

    /// <summary>Seconds between the starts of two elements' pop-ins.</summary>
    public float waitDuration = 0.1f;

    /// <summary>Whether the object is destroyed once closed; when false it stays hidden and can be shown again.</summary>
    public bool allowDestroy = true;

    private bool _closeRequested;     // Close has run since the last opening
    private bool _hidden;             // the base closing step has run since the last opening
    private bool _holdsCount;         // the manager counts this dialog as open
    private DelayRoutine? _release;   // the step that gives the count back and destroys the object

    /// <summary>A close was asked for since the dialog last opened: it is fading out or gone.</summary>
    public bool IsClosing => _closeRequested || _hidden;

    /// <summary>The manager this dialog reports to (null when opened on its own).</summary>
    public IDialogManager? DialogManager => dialogManager;

    /// <summary>The content panel.</summary>
    public RectTransform? ContentRect => contentRectTransform;

    /// <summary>The group that fades the dialog and switches its touches.</summary>
    public CanvasGroup? Group => canvasGroup;

    /// <summary>The elements that pop in on opening, in order.</summary>
    public IReadOnlyList<RectTransform> ScaleElements => scaleElements;

    // ---- overridable steps, in the order dialogs know them ----

    /// <summary>Takes the dialog's own group and makes the dialog invisible and transparent to touches.</summary>
    protected virtual void SetupCanvas()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup is null) return;
        canvasGroup.Alpha = 0f;
        canvasGroup.BlocksRaycasts = false;
    }

    /// <summary>The first frame: connects the close control as <see cref="type"/> says.</summary>
    protected override void Start()
    {
        switch (type)
        {
            case DialogType.CloseButton:
                if (closeBtnImg is null)
                {
                    Log.Warning($"RedFlag dialog '{Name}' closes by its close button but has none");
                    break;
                }
                closeBtn = closeBtnImg.GetComponent<Button>() ?? closeBtnImg.GameObject.AddComponent<Button>();
                closeBtn.OnClick += Close;
                break;
            case DialogType.NoButton:
                if (backgroundImg is not null)
                {
                    closeBtn = backgroundImg.GameObject.AddComponent<Button>();
                    // The backdrop takes the tap without reacting to it.
                    closeBtn.PressedScale = 1f;
                    closeBtn.Colors = closeBtn.Colors with { Highlighted = Color.White, Pressed = Color.White };
                    closeBtn.OnClick += Close;
                }
                closeBtnImg?.GameObject.SetActive(false);
                break;
            case DialogType.NoCloseFunction:
                closeBtnImg?.GameObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Takes the touches, plays the opening and tells the manager a dialog has opened. A dialog already
    /// counted as open (shown again, or shown while it fades out) is not counted twice.
    /// </summary>
    public virtual void ShowDialog()
    {
        _closeRequested = false;
        _hidden = false;
        _release?.Stop();
        _release = null;
        if (canvasGroup is not null) canvasGroup.BlocksRaycasts = true;
        PlayOpenAnimation();
        if (dialogManager is not null && !_holdsCount)
        {
            _holdsCount = true;
            dialogManager.AddCounter();
        }
    }

    /// <summary>
    /// Closes the dialog: the one door for its controls, its manager and scripts. The first call since the
    /// dialog opened runs <see cref="HideDialog"/>; later ones do nothing.
    /// </summary>
    public void Close()
    {
        if (_closeRequested) return;
        _closeRequested = true;
        HideDialog();
    }

    /// <summary>
    /// The closing step that dialogs override (the controls reach it through <see cref="Close"/>, which runs
    /// it once per opening). The base lets the touches through at once, fades out, and 0.7 s later gives the
    /// manager its count back and destroys the object (unless <see cref="allowDestroy"/> is off); a dialog
    /// closed by its cross clicks. The base step runs once per opening however often it is reached, so a
    /// direct second call never gives the manager its count back twice.
    /// </summary>
    public virtual void HideDialog()
    {
        if (canvasGroup is null || _hidden) return;
        _hidden = true;
        canvasGroup.BlocksRaycasts = false;
        Tweens.Kill(canvasGroup);
        canvasGroup.TweenFade(0f, showUpDuration).SetEase(Ease.Linear);
        _release = ToolUtils.DelayFunction(this, () =>
        {
            _release = null;
            GiveBackCount();
            if (allowDestroy) Destroy(GameObject);
        }, DESTROY_DELAY);
        if (type == DialogType.CloseButton) AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
    }

    /// <summary>Shrinks the elements to nothing, fades in, then pops the elements in one after another.</summary>
    protected virtual void PlayOpenAnimation()
    {
        foreach (var e in scaleElements)
            if (e.Exists()) e.Transform.LocalScale = Vector3.Zero;
        if (canvasGroup is null) { PopInElements(); return; }
        Tweens.Kill(canvasGroup);
        canvasGroup.TweenFade(1f, showUpDuration).SetEase(Ease.Linear).OnComplete(PopInElements);
    }

    // ---- fixed steps ----

    /// <summary>
    /// Builds <paramref name="prefab"/> on <paramref name="manager"/>'s dialog root (null: on its own), lets
    /// <paramref name="setUp"/> fill in the dialog's fields, and opens it.
    /// </summary>
    protected static T OpenFrom<T>(Template prefab, DialogManagerBase? manager, Action<T>? setUp = null) where T : UIDialog
    {
        var dialog = prefab.Instantiate(manager?.dialogRoot).GetComponentInChildren<T>(true)!;
        setUp?.Invoke(dialog);
        dialog.Initialize(manager);
        return dialog;
    }

    /// <summary>Opens the dialog for <paramref name="manager"/> (null for none): how managers show what they have just built.</summary>
    public void Initialize(IDialogManager? manager)
    {
        dialogManager = manager;
        ShowDialog();
    }

    /// <summary>The creation step: the dialog starts invisible.</summary>
    protected sealed override void Awake() => SetupCanvas();

    private void GiveBackCount()
    {
        if (!_holdsCount) return;
        _holdsCount = false;
        dialogManager?.RemoveCounter();
    }

    private void PopInElements()
    {
        for (var i = 0; i < scaleElements.Length; i++)
        {
            var e = scaleElements[i];
            if (!e.Exists()) continue;
            Tweens.Kill(e.Transform);
            e.Transform.TweenScale(1f, popUpDuration).SetDelay(waitDuration * i).SetEase(Ease.OutBack);
        }
    }
}
