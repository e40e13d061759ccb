using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The stage bar at the top of the level screen: a bar <see cref="maxFill"/> wide that fills as stages are cleared,
/// with one star per stage standing at its stage's fraction of the bar, lighting when the fill reaches it. Beside it
/// the streak badge: "x{0}" with a ring that empties over the streak's four seconds, shown while a streak runs (fed
/// from the level's <see cref="StreakHandler"/>). Moving to a stage reports it to the analytics.
/// </summary>
public class UIGameStage : Component
{
    public UserDataSO? userData;
    public GameManager? gameManager;
    public Text? streakTxt;
    public Image? streakImg;

    /// <summary>The streak badge, shown while a streak runs.</summary>
    public GameObject? streakGroup;

    public UIStarStage[] starObject = Array.Empty<UIStarStage>();

    /// <summary>The bar's full width.</summary>
    public float maxFill = 711f;

    public RectTransform? fillbarRect;

    /// <summary>Stages of the level; 3 until set.</summary>
    public int numberOfStage = 3;

    public const float FILL_DURATION = 0.8f;

    public int CurrentStage { get; private set; }

    private Tween? _fill;
    private int _shownStreak = -1;

    public void Initialize(int totalStage)
    {
        numberOfStage = totalStage;
        for (var k = 0; k < starObject.Length; k++)
        {
            var star = starObject[k];
            star.starObject.SetActive(false);
            if (k >= totalStage) continue;
            star.starObject.SetActive(true);
            star.mainPct = (k + 1) / (float)totalStage;
            star.starRect.AnchoredPosition = star.starRect.AnchoredPosition with { X = star.mainPct * maxFill };
        }
    }

    public void UpdateStageUI(int current)
    {
        CurrentStage = current;
        SetFillBar(numberOfStage > 0 ? current / (float)numberOfStage : 0f);
        if (current < numberOfStage) GameEventTracker.LogStage(gameManager?.currentLevel ?? userData?.Level ?? 0, current + 1);
    }

    /// <summary>
    /// The bar grows (or shrinks) to <paramref name="pct"/> of its width over 0.8 s; then every star it has reached
    /// lights, once. Fractions above 1.05 are ignored.
    /// </summary>
    public void SetFillBar(float pct)
    {
        if (pct > 1.05f || fillbarRect is null) return;
        _fill?.Kill();
        var rt = fillbarRect;
        _fill = rt.TweenSizeDelta(new Vector2(Math.Max(0f, pct) * maxFill, rt.SizeDelta.Y), FILL_DURATION)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                foreach (var star in starObject)
                    if (star.starObject.ActiveSelf && !star.hasShown && star.mainPct <= pct + 1e-4f) star.Light();
            });
    }

    /// <summary>"x{0}" with the streak, or "0" when there is none.</summary>
    public void SetStreak(int number)
    {
        if (streakTxt is not null)
            streakTxt.Value = number == 0 ? "0" : string.Format(CultureInfo.InvariantCulture, "x{0}", number);
    }

    /// <summary>The ring's fill: <paramref name="time"/> × 0.25, full at the start of a four-second streak window.</summary>
    public void SetStreakUI(float time)
    {
        if (streakImg is not null) streakImg.FillAmount = time * 0.25f;
    }

    /// <summary>Shows the level's streak while it runs: its count, its time left, the badge popping in when it starts.</summary>
    protected override void LateUpdate()
    {
        if (gameManager?.streakHandler is not { } streak) return;
        var count = streak.counter.Value;
        if (count != _shownStreak)
        {
            var started = _shownStreak <= 0 && count > 0;
            _shownStreak = count;
            SetStreak(count);
            if (streakGroup is not null)
            {
                streakGroup.SetActive(count > 0);
                if (started) PopStreak();
                else if (count > 0) streakGroup.Transform.TweenPunchScale(new Vector3(0.15f), 0.25f, 6).SetLink(streakGroup);
            }
        }
        SetStreakUI(count > 0 ? streak.cooldownCounter.Value : 0f);
    }

    private void PopStreak()
    {
        if (streakGroup is null) return;
        streakGroup.Transform.LocalScale = new Vector3(0.3f);
        streakGroup.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetLink(streakGroup);
    }
}
