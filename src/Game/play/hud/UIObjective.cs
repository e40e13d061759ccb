using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Entity;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The objective panel: the HUD's four slots with what is left of each objective, the level-start presentation of the
/// same objectives in large, the score trails that fly from the board to the slots, and the two celebration banners.
/// Slot <c>i</c> of <c>n</c> objectives sits at x = <see cref="offsets"/>[n − 1] + <see cref="distance"/> × i.
/// </summary>
public class UIObjective : Component
{
    /// <summary>Glow colour of each objective's score trail, in <see cref="GameObjective"/> order.</summary>
    public Color[] colors = TrailColors;

    /// <summary>Colours of each objective's trail sparks over their life, in <see cref="GameObjective"/> order.</summary>
    public Gradient[] gradients = TrailColors.Select(TrailGradient).ToArray();

    /// <summary>What the score trails fly in: a rect spanning the HUD.</summary>
    public RectTransform parent = null!;

    public Template uiTrailPrefab = UIParticleScore.Prefab;
    public UIToaster? uiPointToaster;
    public Camera? mainCamera;

    public Sprite?[] objectiveSprites = Enumerable.Range(0, Enum.GetValues<GameObjective>().Length).Select(ObjectiveIcons.For).ToArray();

    public RectTransform[] objectiveRects = Array.Empty<RectTransform>();
    public UIObjectiveElement[] objectives = Array.Empty<UIObjectiveElement>();
    public RectTransform[] bigObjectiveRects = Array.Empty<RectTransform>();
    public UIObjectiveElement[] bigObjectiveElements = Array.Empty<UIObjectiveElement>();

    /// <summary>The stage-clear and level-clear banners (drawn by the banner component they carry).</summary>
    public UIClearBanner? clearStageSkeleton;
    public UIClearBanner? clearLevelSkeleton;

    /// <summary>The level-start presentation's panel; it waits off the left of the screen.</summary>
    public RectTransform bigObjectivesPanel = null!;

    public float[] offsets = { 0f, -68f, -143f, -212f };
    public float distance = 140f;

    /// <summary>The slots' y in their row.</summary>
    public const float SLOT_Y = -11f;

    /// <summary>Where the presentation's panel waits before it slides in, and where it leaves to.</summary>
    public const float BIG_PANEL_START_X = -1500f;
    public const float BIG_PANEL_END_X = 1500f;

    /// <summary>The presentation's timings: the wait before it starts, each slide, and the hold in the middle.</summary>
    public const float BIG_PANEL_DELAY = 0.5f;
    public const float BIG_PANEL_SLIDE = 0.4f;
    public const float BIG_PANEL_HOLD = 1f;

    /// <summary>The score trails in flight (the HUD's checks and pictures read them).</summary>
    public readonly List<UIParticleScore> trails = new();

    private Sequence? _bigSequence;

    /// <summary>The score trails' colours, in <see cref="GameObjective"/> order: each objective's colour, deep enough to read over the table.</summary>
    public static readonly Color[] TrailColors =
    {
        Color.FromHex("#F5B94A"), Color.FromHex("#9A6BE0"), Color.FromHex("#7CC242"), Color.FromHex("#B0703C"),
        Color.FromHex("#F56FA0"), Color.FromHex("#FF9533"), Color.FromHex("#4FC7B5"), Color.FromHex("#5DBB4A"),
    };

    /// <summary>Sparks start white-hot, take the objective's colour and fade out.</summary>
    public static Gradient TrailGradient(Color c) => new((0f, Color.Lerp(Color.White, c, 0.35f)), (0.35f, c), (1f, c.Shade(0.9f).WithAlpha(0f)));

    public void Initialize(StageObjective[] list) => SetObjectiveData(list);

    public void ShowNextObjective(StageObjective[] list) => SetObjectiveData(list);

    /// <summary>The slot positions for <paramref name="count"/> objectives (1..4), in their row.</summary>
    public Vector2 SlotPosition(int index, int count) =>
        new(offsets[Math.Clamp(count, 1, offsets.Length) - 1] + distance * index, SLOT_Y);

    /// <summary>Shows one HUD slot and one presentation slot per objective, in order, each with its amount; the rest are hidden.</summary>
    public void SetObjectiveData(StageObjective[] list)
    {
        var n = Math.Min(list.Length, GameConstant.MAX_OBJECTIVE);
        for (var i = 0; i < objectives.Length; i++)
        {
            var shown = i < n;
            objectives[i].SetObjectiveVisible(shown);
            if (i < bigObjectiveElements.Length) bigObjectiveElements[i].SetObjectiveVisible(shown);
            if (!shown) continue;
            var position = SlotPosition(i, n);
            objectiveRects[i].AnchoredPosition = position;
            if (i < bigObjectiveRects.Length) bigObjectiveRects[i].AnchoredPosition = position;
            var type = (int)list[i].objective;
            var sprite = type >= 0 && type < objectiveSprites.Length ? objectiveSprites[type] : null;
            objectives[i].typeId = type;
            objectives[i].Init(sprite, list[i].amount);
            if (i < bigObjectiveElements.Length)
            {
                bigObjectiveElements[i].typeId = type;
                bigObjectiveElements[i].Init(sprite, list[i].amount);
            }
        }
    }

    /// <summary>
    /// The level-start presentation: after 0.5 s the large objectives slide into the middle, hold for a second and slide
    /// out to the right; then <paramref name="onComplete"/> (the first pieces are dealt) and <paramref name="onStopAtMiddle"/>
    /// (the HUD frame slides in).
    /// </summary>
    public Sequence PlayBigObjectivesAnimation(Action? onStopAtMiddle, Action? onComplete)
    {
        _bigSequence?.Kill();
        bigObjectivesPanel.AnchoredPosition = bigObjectivesPanel.AnchoredPosition with { X = BIG_PANEL_START_X };
        bigObjectivesPanel.GameObject.SetActive(true);
        var s = Tweens.Sequence();
        s.AppendInterval(BIG_PANEL_DELAY);
        s.AppendCallback(() => AudioManager.Instance.PlaySoundFX(SoundFX.IntroMission, false));
        s.Append(bigObjectivesPanel.TweenAnchorPosX(0f, BIG_PANEL_SLIDE).SetEase(Ease.OutBack));
        s.AppendInterval(BIG_PANEL_HOLD);
        s.AppendCallback(() => AudioManager.Instance.PlaySoundFX(SoundFX.IntroMission, false));
        s.Append(bigObjectivesPanel.TweenAnchorPosX(BIG_PANEL_END_X, BIG_PANEL_SLIDE).SetEase(Ease.InBack));
        s.AppendCallback(() =>
        {
            bigObjectivesPanel.GameObject.SetActive(false);
            onComplete?.Invoke();
            onStopAtMiddle?.Invoke();
        });
        s.SetLink(GameObject);
        _bigSequence = s;
        return s;
    }

    /// <summary>Where a world point shows, as a canvas position in <see cref="parent"/>; and its screen x.</summary>
    public Vector3 CanvasPointOf(Vector3 world, out float screenX)
    {
        var cam = mainCamera ?? Camera.Main;
        var screen = cam is null ? Vector3.Zero : cam.WorldToScreenPoint(world);
        screenX = screen.X;
        if (!parent.ScreenToLocalPoint(new Vector2(screen.X, screen.Y), out var local)) return Vector3.Zero;
        var p = local - parent.Rect.Center;
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>
    /// A point of objective <paramref name="typeId"/> scored at world <paramref name="start"/> flies to slot
    /// <paramref name="index"/>, its picture rising where it was scored. On arrival a cleared stage hides the slots
    /// (unless it was the last stage) and shows the complete toast; then <paramref name="onComplete"/>; then the slot
    /// shows <paramref name="value"/> with its bounce.
    /// </summary>
    public UIParticleScore? PlayScorePointFX(Vector3 start, int index, int value, int typeId, bool isStageClear, bool isLastStage, Action? onComplete)
    {
        if (index > GameConstant.MAX_OBJECTIVE - 1 || index < 0 || index >= objectives.Length)
        {
            Log.Info("RedFlag Invalid objective index!");
            return null;
        }
        var from = CanvasPointOf(start, out var screenX);
        var to = UiPositions.CanvasPosition(objectiveRects[index], parent);
        var type = Math.Clamp(typeId, 0, colors.Length - 1);
        var trail = uiTrailPrefab.Instantiate<UIParticleScore>(parent.Transform);
        trails.Add(trail);
        Log.Debug($"Score trail of objective {typeId} to slot {index}");
        trail.Init(from, to, colors[type], gradients[Math.Min(type, gradients.Length - 1)], () =>
        {
            trails.Remove(trail);
            if (isStageClear)
            {
                if (!isLastStage)
                    foreach (var slot in objectives) slot.SetObjectiveVisible(false);
                uiPointToaster?.SpawnObjectiveCompleteToast(from);
            }
            onComplete?.Invoke();
            objectives[index].SetTextAndPlayFX(value);
        }, screenX, Screen.Width);
        uiPointToaster?.SpawnToast(from, typeId >= 0 && typeId < objectiveSprites.Length ? objectiveSprites[typeId] : null);
        return trail;
    }

    public void ShowClearStage() => PlaySkeletonClearAnimation(clearStageSkeleton);

    public void ShowClearLevel() => PlaySkeletonClearAnimation(clearLevelSkeleton);

    /// <summary>The banner comes in from x −400 to x 26 over 0.3 s and plays its clip "animation" once.</summary>
    public void PlaySkeletonClearAnimation(UIClearBanner? skeleton)
    {
        if (skeleton is null || skeleton.IsDestroying) return;
        skeleton.Play();
    }

    protected override void OnDestroy() => _bigSequence?.Kill();
}
