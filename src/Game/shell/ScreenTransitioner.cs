using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;

namespace Main.Scripts.Manager;

/// <summary>
/// The café doors that hide every scene change: two wooden leaves that swing shut over the screen, hold while the next
/// scene loads behind them, and open onto it. It lives on its own canvas above every screen and dialog, is made by the
/// start-up scene and persists for the whole run.
/// <para>
/// At rest the doors are either open (the leaves at <see cref="openLeftXPosition"/> / <see cref="openRightXPosition"/>,
/// <see cref="doorsRect"/> at scale 1.2, out of sight) or closed (the leaves at the close positions, scale 1). The
/// run starts closed behind the start-up loader, whose exit opens them. While the doors are anywhere but open they take
/// every touch, so nothing behind them can be pressed twice.
/// </para>
/// </summary>
public sealed class ScreenTransitioner : Singleton<ScreenTransitioner>
{
    /// <summary>Sort order of the doors' canvas: above the dialogs and the toasts, below the start-up loader.</summary>
    public const int SORT_ORDER = 2000;

    /// <summary>Scale of <see cref="doorsRect"/> while the doors stand open (they swing a little past the screen).</summary>
    public const float OPEN_SCALE = 1.2f;

    /// <summary>Seconds the doors stay shut around a scene change that is not held for (the lobby's).</summary>
    public const float CLOSED_PAUSE = 1f;

    /// <summary>Seconds of the music's fades at the doors.</summary>
    public const float MUSIC_FADE = 0.5f;

    /// <summary>The leaf on the right half of the screen, moved along X by its anchored position.</summary>
    public RectTransform leftDoorRect = null!;

    /// <summary>The leaf on the left half of the screen.</summary>
    public RectTransform rightDoorRect = null!;

    /// <summary>The parent of both leaves, scaled during the transition.</summary>
    public RectTransform doorsRect = null!;

    public float closeLeftXPosition = 606f;
    public float openLeftXPosition = 1300f;
    public float openRightXPosition = -1300f;
    public float closeRightXPosition = -606f;

    /// <summary>Seconds of every door movement.</summary>
    public float transitionDuration = 0.3f;

    /// <summary>The full-screen catcher that takes the touches while the doors are not open.</summary>
    public Image? touchBlocker;

    /// <summary>The doors are open and out of the way (not moving).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>A transition is under way: from the start of the closing to the end of the opening.</summary>
    public bool IsTransitioning { get; private set; }

    /// <summary>How many door transitions have started in this run (each closes and opens once).</summary>
    public int TransitionCount { get; private set; }

    /// <summary>Puts the doors at rest, shut (as the run starts) or open, without moving them.</summary>
    public void SetClosed(bool closed)
    {
        if (!leftDoorRect.Exists() || !rightDoorRect.Exists() || !doorsRect.Exists()) return;
        leftDoorRect.AnchoredPosition = leftDoorRect.AnchoredPosition with { X = closed ? closeLeftXPosition : openLeftXPosition };
        rightDoorRect.AnchoredPosition = rightDoorRect.AnchoredPosition with { X = closed ? closeRightXPosition : openRightXPosition };
        doorsRect.Transform.LocalScale = new Vector3(closed ? 1f : OPEN_SCALE, closed ? 1f : OPEN_SCALE, 1f);
        IsOpen = !closed;
        ShowDoors(closed);
    }

    /// <summary>
    /// Stops the doors part-way shut, <paramref name="closed"/> from 0 (open) to 1 (shut), and holds them there: a still
    /// of the doors for a developer's picture. The next transition moves them on from there.
    /// </summary>
    public void Pose(float closed)
    {
        var k = MathX.Clamp01(closed);
        Tweens.Kill(this);
        ShowDoors(true);
        IsOpen = false;
        leftDoorRect.AnchoredPosition = leftDoorRect.AnchoredPosition with { X = MathX.Lerp(openLeftXPosition, closeLeftXPosition, k) };
        rightDoorRect.AnchoredPosition = rightDoorRect.AnchoredPosition with { X = MathX.Lerp(openRightXPosition, closeRightXPosition, k) };
        var scale = MathX.Lerp(OPEN_SCALE, 1f, k);
        doorsRect.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// Opens the doors: both leaves slide out while <see cref="doorsRect"/> grows to 1.2, over
    /// <see cref="transitionDuration"/>. When the right leaf arrives the music comes back with a fade-in if the lobby
    /// is the active scene (in a level it stays silent).
    /// </summary>
    public Sequence Open()
    {
        ShowDoors(true);
        IsTransitioning = true;
        Tweens.Kill(this);
        var seq = Tweens.Sequence();
        seq.Append(leftDoorRect.TweenAnchorPosX(openLeftXPosition, transitionDuration).SetEase(Ease.InOutQuad));
        seq.Join(rightDoorRect.TweenAnchorPosX(openRightXPosition, transitionDuration).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            if (ScenesManager.Instance.IsInLobbyScene) AudioManager.Instance.PlayAndIncreaseVolume(MUSIC_FADE);
        }));
        seq.Join(doorsRect.Transform.TweenScale(OPEN_SCALE, transitionDuration).SetEase(Ease.InOutQuad));
        seq.AppendCallback(() =>
        {
            IsTransitioning = false;
            IsOpen = true;
            ShowDoors(false);
            Log.Debug("The doors are open");
        });
        seq.SetTarget(this).SetLink(GameObject);
        return seq;
    }

    /// <summary>
    /// A scene change that is not held for: the doors close while the music fades out and pauses, then
    /// <paramref name="onDoorClose"/> runs (it starts the load), the doors stay shut a second and open again, whether
    /// or not the load has finished by then.
    /// </summary>
    public void PlayDoorTransition(Action? onDoorClose)
    {
        BeginTransition();
        var seq = Tweens.Sequence();
        AppendClosing(seq, () => AudioManager.Instance.VolumeDown(MUSIC_FADE));
        seq.AppendCallback(() => onDoorClose?.Invoke());
        seq.AppendInterval(CLOSED_PAUSE);
        seq.AppendCallback(() => Open());
        seq.SetTarget(this).SetLink(GameObject);
    }

    /// <summary>
    /// The level's scene change: <paramref name="operation"/> is held while the doors close (the music fades to
    /// silence), released once they are shut, and the doors open when the scene is active; there is no time-out.
    /// </summary>
    public void PlayDoorTransition(SceneLoadOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        HoldAndRelease(operation).Forget("door transition");
    }

    private async Task HoldAndRelease(SceneLoadOperation operation)
    {
        operation.AllowSceneActivation = false;
        BeginTransition();
        var seq = Tweens.Sequence();
        AppendClosing(seq, () => AudioManager.Instance.TweenVolume(0f, MUSIC_FADE));
        seq.SetTarget(this).SetLink(GameObject);
        await Tasks.Delay(transitionDuration, this);
        operation.AllowSceneActivation = true;
        Log.Debug($"The doors are shut; {operation.SceneName} may activate");
        await Tasks.WaitUntil(() => operation.IsDone, this);
        Open();
    }

    private void BeginTransition()
    {
        TransitionCount++;
        IsOpen = false;
        IsTransitioning = true;
        ShowDoors(true);
        Tweens.Kill(this);
    }

    // The closing movement: both leaves slide in while the doors' parent shrinks back to 1; the music step runs as
    // the right leaf arrives.
    private void AppendClosing(Sequence seq, Action onRightClosed)
    {
        seq.Append(leftDoorRect.TweenAnchorPosX(closeLeftXPosition, transitionDuration).SetEase(Ease.InQuad));
        seq.Join(rightDoorRect.TweenAnchorPosX(closeRightXPosition, transitionDuration).SetEase(Ease.InQuad).OnComplete(onRightClosed));
        seq.Join(doorsRect.Transform.TweenScale(1f, transitionDuration).SetEase(Ease.InQuad));
    }

    // The leaves are drawn (and the touches taken) only while they are not open.
    private void ShowDoors(bool shown)
    {
        if (doorsRect.Exists()) doorsRect.GameObject.SetActive(shown);
        if (touchBlocker.Exists()) touchBlocker!.GameObject.SetActive(shown);
    }

    // A window wider than the doors were drawn for: the leaves grow and open further, so that shut they still meet
    // over the whole screen and open they clear it.
    protected override void LateUpdate()
    {
        if (!doorsRect.Exists() || !leftDoorRect.Exists() || !rightDoorRect.Exists()) return;
        var half = doorsRect.Rect.Width * 0.5f;
        var width = MathF.Max(CafeDoors.LEAF_WIDTH, 2f * (half - closeLeftXPosition) + 2f * CafeDoors.OVERLAP);
        if (MathF.Abs(leftDoorRect.SizeDelta.X - width) > 0.5f)
        {
            leftDoorRect.SizeDelta = leftDoorRect.SizeDelta with { X = width };
            rightDoorRect.SizeDelta = rightDoorRect.SizeDelta with { X = width };
        }
        var open = MathF.Max(1300f, half / OPEN_SCALE + width * 0.5f + 20f);
        if (MathF.Abs(openLeftXPosition - open) < 0.5f) return;
        var wasOpen = IsOpen && !IsTransitioning;
        openLeftXPosition = open;
        openRightXPosition = -open;
        if (wasOpen) SetClosed(false);
    }
}
