using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Entity;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// The pictures of the café's house ads, on one canvas above every screen and dialog: the banner strip and, while
/// one shows, the full-screen card of an interstitial or a rewarded ad. Drawn in code in the game's palette and
/// dialog look; each says plainly that it is the game's own ad.
/// </summary>
public sealed class HouseAdViews
{
    /// <summary>Above every screen, dialog and pop-up of the game.</summary>
    public const int SORT_ORDER = 30000;

    /// <summary>The banner's height in canvas units (1080 × 1920 reference): the 50-point strip of a phone.</summary>
    public const float BANNER_HEIGHT = 150f;

    public const string HOUSE_AD_NOTE = "House ad \u00B7 Carton Cafe's own";

    private readonly Canvas _canvas;

    public HouseAdViews(Transform parent)
    {
        var go = new GameObject("House Ads", parent);
        go.AddComponent<RectTransform>();
        _canvas = go.AddComponent<Canvas>();
        _canvas.SortOrder = SORT_ORDER;
    }

    public HouseAdBanner? Banner { get; private set; }

    public HouseAdCard? Card { get; private set; }

    public HouseAdBanner MakeBanner(BannerPosition position, Action onClick)
    {
        Banner ??= HouseAdBanner.Create(_canvas, position, onClick);
        return Banner;
    }

    public HouseAdCard MakeInterstitial(string placement, float closeAfter) =>
        Card = HouseAdCard.Create(_canvas.Transform, rewarded: false, closeAfter, placement);

    public HouseAdCard MakeRewarded(string placement, float seconds) =>
        Card = HouseAdCard.Create(_canvas.Transform, rewarded: true, seconds, placement);

    public void CloseCard()
    {
        if (Card is null) return;
        GameObject.Destroy(Card.GameObject);
        Card = null;
    }

    // ---- shared pieces ----

    /// <summary>A row of the café's cups, one of each colour, <paramref name="size"/> units tall.</summary>
    internal static void CupRow(Transform parent, Vector2 pos, float size, int count, float gap)
    {
        var row = UiBuilder.Rect("Cups", parent, Anchors.Center, Anchors.Center, pos, new Vector2(count * size + (count - 1) * gap, size));
        for (var i = 0; i < count; i++)
        {
            var cup = UiBuilder.Image("Cup " + (CupType)(i % 6), row.Transform, Anchors.Left, Anchors.Left,
                new Vector2(size * 0.5f + i * (size + gap), 0f), new Vector2(size), Color.White, 0f, ObjectiveIcons.For(i % 6));
            cup.RaycastTarget = false;
            cup.PreserveAspect = true;
        }
    }

    /// <summary>A closed carton of the café: a kraft box with its flaps, a band and the round cup stamp.</summary>
    internal static void Carton(Transform parent, Vector2 pos, float width)
    {
        var h = width * 0.72f;
        var box = UiBuilder.Image("Carton", parent, Anchors.Center, Anchors.Center, pos, new Vector2(width, h), Color.FromHex("#D9A066"), width * 0.06f);
        box.GradientBottom = Color.FromHex("#C4864B");
        box.OutlineColor = Color.FromHex("#9C6434");
        box.OutlineWidth = width * 0.02f;
        box.ShadowColor = UiTheme.Shadow;
        box.ShadowOffset = new Vector2(0, -width * 0.05f);
        box.ShadowSoftness = width * 0.08f;
        box.RaycastTarget = false;
        var lid = UiBuilder.Image("Lid", box.Transform, Anchors.Top, Anchors.Top, new Vector2(0, -h * 0.12f), new Vector2(width * 1.04f, h * 0.26f),
            Color.FromHex("#E6B47C"), width * 0.05f);
        lid.OutlineColor = Color.FromHex("#9C6434");
        lid.OutlineWidth = width * 0.018f;
        lid.RaycastTarget = false;
        var band = UiBuilder.Image("Band", box.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -h * 0.08f), new Vector2(width * 0.2f, h * 0.72f),
            UiTheme.Ribbon, width * 0.03f);
        band.RaycastTarget = false;
        var stamp = UiBuilder.Image("Stamp", box.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -h * 0.1f), new Vector2(width * 0.34f),
            UiTheme.Panel, width * 0.17f);
        stamp.OutlineColor = UiTheme.RibbonEdge;
        stamp.OutlineWidth = width * 0.02f;
        stamp.RaycastTarget = false;
        var cup = UiBuilder.Image("Cup", stamp.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(width * 0.26f), Color.White, 0f,
            ObjectiveIcons.For((int)CupType.Coffee));
        cup.RaycastTarget = false;
        cup.PreserveAspect = true;
    }

    /// <summary>The small "AD" tag of an ad, in the ribbon's red.</summary>
    internal static Image AdTag(Transform parent, Vector2 anchor, Vector2 pos, float height)
    {
        var tag = UiBuilder.Image("Ad Tag", parent, anchor, anchor, pos, new Vector2(height * 1.7f, height), UiTheme.Gold, height * 0.3f);
        tag.OutlineColor = UiTheme.GoldEdge;
        tag.OutlineWidth = 3f;
        tag.RaycastTarget = false;
        var text = UiBuilder.Text("Label", tag.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8f, -6f), "AD", height * 0.62f, UiTheme.Title);
        text.AutoShrink = true;
        return tag;
    }
}

/// <summary>The banner strip at the bottom of the screen: the café's house ad, over everything, in its own strip.</summary>
public sealed class HouseAdBanner : Component
{
    private Image _strip = null!;
    private Canvas _canvas = null!;

    /// <summary>Raised when the player taps the strip.</summary>
    public Action? onClick;

    public RectTransform Strip => _strip.RectTransform;

    public float HeightPixels => HouseAdViews.BANNER_HEIGHT * _canvas.ScaleFactor;

    public bool IsShown => GameObject.ActiveSelf;

    internal static HouseAdBanner Create(Canvas canvas, BannerPosition position, Action onClick)
    {
        var anchorMin = position == BannerPosition.TopCenter ? new Vector2(0, 1) : Vector2.Zero;
        var anchorMax = position == BannerPosition.TopCenter ? Vector2.One : new Vector2(1, 0);
        var pivot = position == BannerPosition.TopCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        var strip = UiBuilder.Image("Banner", canvas.Transform, anchorMin, anchorMax, Vector2.Zero, new Vector2(0, HouseAdViews.BANNER_HEIGHT),
            UiTheme.DialogFrame, 0f, null, pivot);
        strip.GradientBottom = UiTheme.DialogFrameBottom;
        var banner = strip.GameObject.AddComponent<HouseAdBanner>();
        banner._strip = strip;
        banner._canvas = canvas;
        banner.onClick = onClick;
        var button = strip.GameObject.AddComponent<Button>();
        button.TargetGraphic = strip;
        button.PressedScale = 1f;
        button.Colors = button.Colors with { Normal = Color.White, Highlighted = Color.White, Pressed = new Color(0.95f, 0.95f, 0.95f) };
        button.OnClick += () => banner.onClick?.Invoke();

        // A light rim along the top edge, then the cream face the ad sits on.
        var rim = UiBuilder.Image("Rim", strip.Transform, new Vector2(0, 1), Vector2.One, new Vector2(0, -3f), new Vector2(0, 6f), UiTheme.DialogFrameEdge);
        rim.RaycastTarget = false;
        var face = UiBuilder.Image("Face", strip.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -3f), new Vector2(-24f, -30f), UiTheme.DialogFace, 30f);
        face.GradientBottom = UiTheme.DialogFaceBottom;
        face.OutlineColor = UiTheme.DialogFaceEdge;
        face.OutlineWidth = 3f;
        face.RaycastTarget = false;

        HouseAdViews.AdTag(face.Transform, Anchors.Left, new Vector2(50f, 0), 46f);
        HouseAdViews.Carton(face.Transform, new Vector2(-370f, -2f), 100f);
        HouseAdViews.CupRow(face.Transform, new Vector2(-235f, 0), 52f, 3, -4f);
        UiTheme.MakeLabel("Title", face.Transform, "Sort the cups, pack the cartons!", new Vector2(70f, 18f), new Vector2(420f, 54f),
            42f, TextAlignment.MiddleLeft, UiTheme.Title);
        UiTheme.MakeLabel("Note", face.Transform, HouseAdViews.HOUSE_AD_NOTE, new Vector2(70f, -26f), new Vector2(420f, 38f),
            30f, TextAlignment.MiddleLeft, UiTheme.Muted);
        var play = UiTheme.MakeButton("Play", face.Transform, "Play", new Vector2(-110f, 0), new Vector2(170f, 84f), UiTheme.Green, UiTheme.GreenEdge,
            null, 44f, Anchors.Right);
        play.GetComponent<Image>()!.RaycastTarget = false;
        strip.GameObject.SetActive(false);
        return banner;
    }

    public void SetBackground(Color color)
    {
        // A clear background leaves the strip's own caramel frame: the house banner always fills its strip.
        if (color.A > 0f) _strip.Color = color;
    }

    public void Show(bool shown) => GameObject.SetActive(shown);
}

/// <summary>
/// A full-screen house ad: the café's card in the dialog look over a dark backdrop that takes every touch. An
/// interstitial shows its close button after a few seconds; a rewarded ad counts down ("Reward in 5") and pays at
/// the end, and may be closed at any moment, without the reward before the end.
/// </summary>
public sealed class HouseAdCard : Component
{
    private float _length;
    private float _elapsed;
    private bool _done;
    private bool _rewarded;
    private int _shownSecond = -1;

    public Action? Clicked;
    public Action? Rewarded;
    public Action? Closed;

    public bool IsRewarded { get; private set; }
    public string Placement { get; private set; } = "";
    public Button CloseButton { get; private set; } = null!;
    public Button PlayButton { get; private set; } = null!;
    public Text Countdown { get; private set; } = null!;
    private Image _progress = null!;
    private Image? _closeTimer;

    public bool IsCloseShown => CloseButton.GameObject.ActiveSelf;

    internal static HouseAdCard Create(Transform parent, bool rewarded, float seconds, string placement)
    {
        var root = new GameObject(rewarded ? "Rewarded Ad" : "Interstitial Ad", parent);
        var layout = DialogBuilder.BuildLook(root, new DialogStyle
        {
            Title = rewarded ? "Watch & earn" : "Carton Cafe",
            PanelSize = new Vector2(960f, 1460f),
            PanelOffset = new Vector2(0f, -30f),
            RibbonWidth = 600f,
            SortOrder = HouseAdViews.SORT_ORDER + 1,
        });
        // Full screen: the backdrop is nearly opaque, so the ad stands on its own; it takes every touch around the card.
        layout.Background.Color = new Color(0.12f, 0.07f, 0.035f, 0.94f);
        var card = root.AddComponent<HouseAdCard>();
        card.IsRewarded = rewarded;
        card._length = seconds;
        card.Placement = placement;
        card.CloseButton = layout.CloseButton.GetComponent<Button>()!;
        card.CloseButton.OnClick += card.Close;

        var body = layout.Body.Transform;
        HouseAdViews.AdTag(body, Anchors.TopLeft, new Vector2(62f, -40f), 56f);
        var note = UiTheme.MakeLabel("House Ad", body, HouseAdViews.HOUSE_AD_NOTE, new Vector2(70f, -40f), new Vector2(600f, 50f), 36f,
            TextAlignment.MiddleLeft, UiTheme.Muted, Anchors.Top);
        _ = note;

        var scene = layout.Row("Scene", new Vector2(0, 270f), new Vector2(780f, 460f));
        HouseAdViews.Carton(scene.Transform, new Vector2(-170f, 50f), 290f);
        HouseAdViews.Carton(scene.Transform, new Vector2(170f, 30f), 240f);
        HouseAdViews.CupRow(scene.Transform, new Vector2(0, -150f), 100f, 6, 8f);

        var headline = UiTheme.MakeLabel("Headline", body, rewarded ? "A reward for watching!" : "Sort the cups. Pack the cartons.",
            new Vector2(0, -60f), new Vector2(780f, 90f), 66f, TextAlignment.MiddleCenter, UiTheme.Title);
        _ = headline;
        var copy = UiTheme.MakeLabel("Copy", body,
            rewarded ? "Watch this short ad of our own café to the end and the reward is yours."
                     : "Six cups of one colour fill a carton. How many can you pack today?",
            new Vector2(0, -165f), new Vector2(760f, 130f), 44f);
        copy.Wrap = true;

        if (rewarded)
        {
            var well = layout.Row("Timer", new Vector2(0, -320f), new Vector2(720f, 150f));
            card._progress = UiBuilder.Image("Progress", well.Transform, new Vector2(0, 0), new Vector2(0, 1), new Vector2(14f, 0), new Vector2(0, -28f),
                UiTheme.Gold, 30f, null, new Vector2(0, 0.5f));
            card._progress.GradientBottom = UiTheme.GoldEdge;
            card._progress.RaycastTarget = false;
            card.Countdown = UiBuilder.Text("Countdown", well.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, -20f),
                "", 60f, UiTheme.Title);
            card.Countdown.OutlineColor = UiTheme.Panel;
            card.Countdown.OutlineWidth = 4f;
        }
        else
        {
            // Until the close button comes, a round timer stands in its place with the seconds left.
            var timer = card._closeTimer = UiBuilder.Image("Close Timer", layout.Content.Transform, Anchors.TopRight, Anchors.TopRight,
                new Vector2(-18f, -18f), new Vector2(124f), UiTheme.Muted, 62f);
            timer.GradientBottom = UiTheme.Muted.Shade(0.85f);
            timer.OutlineColor = Color.White;
            timer.OutlineWidth = 7f;
            timer.ShadowColor = UiTheme.Shadow;
            timer.ShadowOffset = new Vector2(0, -8f);
            card.Countdown = UiBuilder.Text("Countdown", timer.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 2f), new Vector2(-20f, -20f),
                "", 64f, Color.White);
            card.Countdown.OutlineColor = UiTheme.TextOutline;
            card.Countdown.OutlineWidth = 3f;
            card.CloseButton.GameObject.SetActive(false);
        }

        card.PlayButton = layout.Button("Play", rewarded ? "Play Carton Cafe" : "Play on", new Vector2(0, rewarded ? -505f : -400f), new Vector2(600f, 150f),
            UiTheme.Green, UiTheme.GreenEdge);
        UiTheme.MakeLabel("Footnote", body, rewarded ? "Close it early and there is no reward." : "You are playing it already: thank you!",
            new Vector2(0, rewarded ? -615f : -520f), new Vector2(760f, 60f), 36f, TextAlignment.MiddleCenter, UiTheme.Muted);
        card.PlayButton.OnClick += () => card.Clicked?.Invoke();
        card.Refresh();
        return card;
    }

    protected override void Update()
    {
        if (_done) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (IsRewarded && !_rewarded && _elapsed >= _length - 1e-4f)
        {
            _rewarded = true;
            Refresh();
            Rewarded?.Invoke();
            Close();
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        var left = Math.Max(0, (int)MathF.Ceiling(_length - _elapsed - 1e-4f));
        if (IsRewarded)
        {
            if (_progress is not null)
            {
                var parent = _progress.RectTransform.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
                var full = parent.Rect.Width - 28f;
                _progress.RectTransform.SizeDelta = new Vector2(full * Math.Clamp(_elapsed / _length, 0f, 1f), -28f);
            }
            if (left == _shownSecond) return;
            _shownSecond = left;
            Countdown.Value = left > 0 ? "Reward in " + left.ToString(CultureInfo.InvariantCulture) : "Reward earned!";
            return;
        }
        if (left == _shownSecond) return;
        _shownSecond = left;
        Countdown.Value = left.ToString(CultureInfo.InvariantCulture);
        if (left > 0) return;
        _closeTimer?.GameObject.SetActive(false);
        CloseButton.GameObject.SetActive(true);
    }

    /// <summary>Closes the ad (its close button, or the end of a rewarded ad); the ad is then gone.</summary>
    public void Close()
    {
        if (_done) return;
        if (!IsRewarded && !IsCloseShown) return;
        _done = true;
        Closed?.Invoke();
    }
}
