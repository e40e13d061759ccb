using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The rating prompt: five stars, a confirm button that shows once a star is chosen, and then either the store's
/// review page (five stars) or a thank-you (one to four). Nothing of the rating is stored or sent. The lobby opens it
/// once per install, after a win, when the next level ends in 4 (<see cref="CheckShowRate"/>).
/// </summary>
public sealed class RateMeDialog : UIDialog
{
    public const int STAR_COUNT = 5;

    /// <summary>Seconds from the lobby's start to the prompt.</summary>
    public const float SHOW_DELAY = 1.2f;

    public const string THANK_YOU = "Your review has helped us to improve the game better \nWishing you a very happy new day";

    public Sprite? sprStarActive;
    public Sprite? sprStarInactive;

    /// <summary>The tints of a filled and an empty star (the two sprites share one shape).</summary>
    public Color starActiveColor = UiTheme.Gold;
    public Color starInactiveColor = StarEmpty;

    /// <summary>The star icons, left to right.</summary>
    public Image[] iconStar = Array.Empty<Image>();

    /// <summary>One button per star; button i gives i + 1 stars.</summary>
    public Button[] rateButtons = Array.Empty<Button>();

    /// <summary>Holds the confirm button; hidden until a star is chosen.</summary>
    public GameObject? gYes;
    public Button? okBtn;

    /// <summary>The line under the stars: the question, then what the chosen stars mean.</summary>
    public Text? hintTxt;

    /// <summary>The stars chosen (0 before any).</summary>
    public int index;

    /// <summary>The store page of the review; the deployment setting "reviewUrl" when null.</summary>
    public string? storeUrl;

    // The empty star: the star's shape, faded to a warm grey in the well.
    private static readonly Color StarEmpty = new(0.62f, 0.55f, 0.5f, 0.42f);

    /// <summary>Whether the lobby should offer the prompt now: the profile's rule (a win this run, a level ending in 4, never offered).</summary>
    public static bool ShouldShow(UserDataSO userData) => userData.CanShowRateMe();

    /// <summary>
    /// The lobby's check on entry: when <see cref="ShouldShow"/> holds, <paramref name="open"/> runs
    /// <see cref="SHOW_DELAY"/> seconds later on <paramref name="host"/>, and the prompt is marked shown at once, so
    /// leaving the lobby in between never offers it again. Returns whether it was scheduled.
    /// </summary>
    public static bool CheckShowRate(UserDataSO userData, Component host, Action open)
    {
        if (!ShouldShow(userData)) return false;
        ToolUtils.DelayFunction(host, open, SHOW_DELAY);
        userData.MarkShowRate();
        return true;
    }

    public override void ShowDialog()
    {
        base.ShowDialog();
        index = 0;
        PaintStars(0);
        gYes?.SetActive(false);
        if (hintTxt is not null) hintTxt.Value = HintFor(0);
    }

    protected override void Start()
    {
        base.Start();
        if (okBtn is not null) okBtn.OnClick += OnClickYes;
        for (var i = 0; i < rateButtons.Length; i++)
        {
            var stars = i + 1;
            rateButtons[i].OnClick += () => OnClickStar(stars);
        }
    }

    /// <summary>Chooses <paramref name="stars"/> stars (a later choice replaces it) and shows the confirm button.</summary>
    public void OnClickStar(int stars)
    {
        index = Math.Clamp(stars, 1, STAR_COUNT);
        PaintStars(index);
        gYes?.SetActive(true);
        if (hintTxt is not null) hintTxt.Value = HintFor(index);
        Log.Debug($"Rating prompt: {index} stars chosen");
    }

    /// <summary>Five stars hand over to the store's review; fewer thank the player and close.</summary>
    public void OnClickYes()
    {
        if (IsClosing) return;
        Log.Info($"Index {index}!");
        if (index > 4)
        {
            RateGameToStore();
            return;
        }
        Log.Info(THANK_YOU);
        Close();
    }

    /// <summary>The store's review: the prompt closes once the page is open, and stays open if the review reports an error.</summary>
    public void RateGameToStore() => _ = StoreReview.RateGameToStore(this, storeUrl);

    /// <summary>Whether star <paramref name="i"/> (0 = leftmost) shows filled.</summary>
    public bool IsStarFilled(int i) => i < iconStar.Length && iconStar[i].Color == starActiveColor;

    private void PaintStars(int filled)
    {
        for (var i = 0; i < iconStar.Length; i++)
        {
            var on = i < filled;
            iconStar[i].Sprite = on ? sprStarActive : sprStarInactive;
            iconStar[i].Color = on ? starActiveColor : starInactiveColor;
        }
    }

    /// <summary>The line under the stars for <paramref name="stars"/> chosen.</summary>
    public static string HintFor(int stars) => stars switch
    {
        <= 0 => "Tap a star to rate us",
        5 => "Wonderful! Rate us in the store",
        4 => "Great! Thank you",
        3 => "Thanks! We'll keep brewing",
        _ => "Thanks! Tell us how to do better",
    };

    // ---- the template ----

    public static readonly Template Prefab = DialogBuilder.Create<RateMeDialog>("RateMeDialog",
        new DialogStyle { Title = "Rate Us", PanelSize = new Vector2(920f, 1040f) }, Fill);

    private static void Fill(RateMeDialog d, DialogLayout ui)
    {
        d.sprStarActive = Icons.Star;
        d.sprStarInactive = Icons.Star;

        var cup = DialogBuilder.MakeBadge("Badge", ui.Body.Transform, IconKind.Star, UiTheme.Orange, new Vector2(0, 268f), 190f);
        ui.Pop(cup);
        var question = ui.Label("Question", "Enjoying Carton Cafe?", new Vector2(0, 118f), new Vector2(760f, 80f), 64f, UiTheme.Title);
        question.AutoShrink = true;
        ui.Pop(question);

        var row = ui.Row("Stars", new Vector2(0, -46f), new Vector2(780f, 190f));
        ui.Pop(row);
        d.iconStar = new Image[STAR_COUNT];
        d.rateButtons = new Button[STAR_COUNT];
        const float step = 146f, size = 128f;
        for (var i = 0; i < STAR_COUNT; i++)
        {
            var x = (i - (STAR_COUNT - 1) * 0.5f) * step;
            var hit = UiBuilder.Image("Star" + (i + 1), row.Transform, Anchors.Center, Anchors.Center, new Vector2(x, 0), new Vector2(step, 180f), Color.Clear);
            var star = UiBuilder.Image("Icon", hit.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 4f), new Vector2(size), StarEmpty);
            star.Sprite = Icons.Star;
            star.PreserveAspect = true;
            star.RaycastTarget = false;
            var button = hit.GameObject.AddComponent<Button>();
            button.TargetGraphic = star;
            button.PressedScale = 0.9f;
            button.Colors = button.Colors with { Highlighted = Color.White, Pressed = Color.White };
            d.iconStar[i] = star;
            d.rateButtons[i] = button;
        }

        d.hintTxt = ui.Label("Hint", HintFor(0), new Vector2(0, -196f), new Vector2(760f, 70f), 46f, UiTheme.Body);
        d.hintTxt.AutoShrink = true;

        var yes = UiBuilder.Rect("Yes", ui.Body.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -334f), new Vector2(480f, 146f));
        d.okBtn = DialogBuilder.MakeIconButton("OkButton", yes.Transform, "Rate", Vector2.Zero, new Vector2(480f, 146f), UiTheme.Green, UiTheme.GreenEdge);
        d.gYes = yes.GameObject;
        yes.GameObject.SetActive(false);
    }
}
