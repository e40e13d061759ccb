using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Lib.Scripts;
using Libs.Scripts.Patterns;
using Libs.Scripts.UI;
using Main.Scripts.Entity;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The shared widgets side by side, for the developers and artists: the bouncing, shining Play button,
/// the coin bar that counts, coin and star bursts into their counters, a breathing shop button, a glowing
/// reward, spinning coins that fly to the bar, and the toast. Its coins are its own (a key of their own in
/// the stored preferences), never the player's.
/// </summary>
public static class WidgetsShowcase
{
    public const string Name = "Widgets";

    /// <summary>The stored key of the showcase's own coins.</summary>
    public const string DEMO_GOLD_KEY = "Widgets_Demo_Gold";

    public const int START_GOLD = 1250;

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera");
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        cam.Background = Color.FromHex("#F4DDBF");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);

        ToastUIScript.Create();

        var userData = new UserDataSO { gold = new IntObserver(START_GOLD, DEMO_GOLD_KEY) };
        userData.gold.Set(START_GOLD);

        var canvas = UiBuilder.Canvas("Canvas");
        var safe = UiBuilder.Stretch("Safe Area", canvas.Transform);
        safe.GameObject.AddComponent<SafeArea>();
        var root = safe.Transform;

        Backdrop(root);

        // The top bar: coins on the left, stars on the right.
        var coinBar = CounterPill("Coin Bar", root, new Vector2(-230f, -110f), Icons.Coin, withPlus: true);
        var goldTweener = coinBar.Pill.GameObject.AddComponent<GoldTweener>();
        goldTweener.goldTxt = coinBar.Number;
        goldTweener.tweenEnd = coinBar.Icon.RectTransform;
        var currency = coinBar.Pill.GameObject.AddComponent<InGameShopCurrencyBar>();
        currency.userData = userData;
        currency.goldTweener = goldTweener;

        var starBar = CounterPill("Star Bar", root, new Vector2(230f, -110f), Icons.Star, withPlus: false);
        var starTweener = starBar.Pill.GameObject.AddComponent<GoldTweener>();
        starTweener.goldTxt = starBar.Number;
        starTweener.Execute(12, 0f, false);

        var title = UiTheme.MakeTitle("Title", root, "Widgets", new Vector2(0f, -260f), new Vector2(900f, 110f), 88f);
        title.OutlineColor = new Color(1f, 1f, 1f, 0.6f);
        title.OutlineWidth = 3f;

        var reward = RewardCard(root);

        // A row of ordinary buttons with the press feedback.
        var effects = UiBuilder.Stretch("Effects", root);
        var burst = effects.GameObject.AddComponent<UIBurstElement>();
        var coinPiece = BurstPiece("Coin Piece", Icons.Coin, 92f, 110f);
        var starPiece = BurstPiece("Star Piece", Icons.Star, 96f, 120f);

        RectTransform? plusRt = null;
        RectTransform? starRt = null;
        Action coinBurst = () => burst.Show(coinPiece, UiPositions.CanvasPosition(plusRt!, effects),
            UiPositions.CanvasPosition(coinBar.Icon.RectTransform, effects), effects.Transform, () =>
            {
                userData.gold.Add(100);
                Knock(coinBar.Icon.Transform);
            });
        var stars = 12;
        Action starBurst = () => burst.Show(starPiece, UiPositions.CanvasPosition(starRt!, effects),
            UiPositions.CanvasPosition(starBar.Icon.RectTransform, effects), effects.Transform, () =>
            {
                stars += burst.coinAmount;
                starTweener.Execute(stars, 0.3f, true);
                Knock(starBar.Icon.Transform);
            });
        Action toast = () =>
        {
            userData.gold.Add(25);
            ToastUIScript.ShowToast(string.Format(CultureInfo.InvariantCulture, "You received {0} coins!", 25));
        };
        plusRt = RowButton("Plus 100", root, "+100", new Vector2(-330f, -30f), UiTheme.Orange, UiTheme.OrangeEdge, coinBurst).GetComponent<RectTransform>();
        starRt = RowButton("Stars", root, "Stars", new Vector2(0f, -30f), UiTheme.Blue, UiTheme.BlueEdge, starBurst).GetComponent<RectTransform>();
        RowButton("Toast", root, "Toast", new Vector2(330f, -30f), UiTheme.Red, UiTheme.RedEdge, toast);

        // The breathing shop button: a tap stops the breathing for good.
        var shop = UiTheme.MakeButton("Shop", root, "Shop", new Vector2(0f, -190f), new Vector2(360f, 124f), UiTheme.Gold, UiTheme.GoldEdge,
            () => ToastUIScript.ShowToast("The shop opens soon"), 52f);
        shop.PressedScale = 1f;
        var bag = UiBuilder.Image("Icon", shop.Transform.Find("Face")!, Anchors.Left, Anchors.Left, new Vector2(58f, 2f), new Vector2(84f), Color.White, 0f, Icons.Coin);
        bag.RaycastTarget = false;
        bag.PreserveAspect = true;
        var label = shop.Transform.Find("Face/Label")!.GameObject.GetComponent<RectTransform>()!;
        label.OffsetMin = label.OffsetMin with { X = 96f };
        var zoom = shop.GameObject.AddComponent<ZoomInOutBtn>();
        zoom.targetBtn = shop;

        // Spinning coins that fly to the coin bar when Play is tapped.
        var coinTarget = new GameObject("Coin Target");
        var follow = coinTarget.AddComponent<FollowUiOnPlane>();
        follow.anchor = coinBar.Icon.RectTransform;
        var coinRow = UiBuilder.Rect("Coin Row", root, Anchors.Bottom, Anchors.Bottom, new Vector2(0f, 520f), new Vector2(640f, 150f));
        var spinner = coinRow.GameObject.AddComponent<CoinRow>();
        spinner.target = coinTarget.Transform;
        spinner.userData = userData;

        var play = JumpButton.Create("Play", root, "Play", new Vector2(0f, 250f), new Vector2(560f, 200f), UiTheme.Green, UiTheme.GreenEdge,
            null, 84f, Anchors.Bottom);
        play.onClick += () =>
        {
            spinner.Collect();
            ToastUIScript.ShowToast("Here come the coins!");
        };

        var hint = UiTheme.MakeLabel("Hint", root, "Tap anything", new Vector2(0f, 92f), new Vector2(700f, 60f), 40f, anchor: Anchors.Bottom);
        hint.Color = Color.FromHex("#FFF3E2").WithAlpha(0.85f);

        effects.Transform.SetAsLastSibling();

        // On opening, every effect plays once, so that they can be seen without a touch.
        var intro = canvas.GameObject.AddComponent<ShowcaseIntro>();
        intro.steps.Add((0.4f, reward));
        intro.steps.Add((0.8f, coinBurst));
        intro.steps.Add((1.0f, starBurst));
        intro.steps.Add((1.5f, toast));
    }

    // ---- pieces of the showcase ----

    private static void Backdrop(Transform root)
    {
        // Soft cream bands behind the top bar and the play area.
        var top = UiBuilder.Image("Top Band", root, Anchors.TopLeft, Anchors.TopRight, new Vector2(0f, 0f), new Vector2(0f, 210f), Color.FromHex("#E9C9A0"), 0f, null, new Vector2(0.5f, 1f));
        top.RaycastTarget = false;
        top.GradientBottom = Color.FromHex("#F0D5B2");
        // The table itself is in the 3D scene, so that the coins can stand in front of it.
        var line = UiBuilder.Rect("Table Line", root, Anchors.Bottom, Anchors.Bottom, new Vector2(0f, TableBackdrop.TOP_LINE), Vector2.Zero);
        var table = new GameObject("Table");
        table.AddComponent<TableBackdrop>().topLine = line;
    }

    private readonly record struct Counter(Image Pill, Image Icon, Text Number);

    /// <summary>A dark pill with an icon over its left end, the number in it, and (for coins) a green plus.</summary>
    private static Counter CounterPill(string name, Transform root, Vector2 pos, Sprite icon, bool withPlus)
    {
        var pill = UiBuilder.Image(name, root, Anchors.Top, Anchors.Top, pos, new Vector2(330f, 92f), Color.FromHex("#5C3F2C").WithAlpha(0.92f), 46f);
        pill.OutlineColor = Color.FromHex("#3F2A1C");
        pill.OutlineWidth = 4f;
        pill.ShadowColor = UiTheme.Shadow;
        pill.ShadowOffset = new Vector2(0f, -6f);
        pill.ShadowSoftness = 12f;
        var number = UiBuilder.Text("Number", pill.Transform, Vector2.Zero, Vector2.One, new Vector2(withPlus ? 8f : 24f, 2f),
            new Vector2(withPlus ? -150f : -110f, -10f), "0", 54f, Color.White);
        number.OutlineColor = UiTheme.TextOutline;
        number.OutlineWidth = 3f;
        number.AutoShrink = true;
        var iconImg = UiBuilder.Image("Icon", pill.Transform, Anchors.Left, Anchors.Left, new Vector2(6f, 4f), new Vector2(116f), Color.White, 0f, icon);
        iconImg.RaycastTarget = false;
        iconImg.PreserveAspect = true;
        if (withPlus)
        {
            var plus = UiTheme.MakeButton("Plus", pill.Transform, "", new Vector2(-8f, 2f), new Vector2(76f, 80f), UiTheme.Green, UiTheme.GreenEdge,
                () => ToastUIScript.ShowToast("More coins are in the shop"), 40f, Anchors.Right);
            plus.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 0.5f);
            var cross = UiBuilder.Image("Icon", plus.Transform.Find("Face")!, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(44f), Color.White, 0f, Icons.Plus);
            cross.RaycastTarget = false;
            plus.GameObject.AddComponent<ButtonsVisual>().dontPopAtStart = true;
        }
        return new Counter(pill, iconImg, number);
    }

    /// <summary>The reward card: sun rays turning behind a breathing glow and a big coin; its button pops the reward.</summary>
    private static Action RewardCard(Transform root)
    {
        var card = UiTheme.MakePanel("Reward Card", root, new Vector2(0f, 340f), new Vector2(900f, 560f));
        var caption = UiTheme.MakeTitle("Caption", card.Transform, "Daily Gift", new Vector2(0f, -54f), new Vector2(700f, 90f), 64f);
        caption.Color = UiTheme.Title;
        var well = UiTheme.MakeInset("Well", card.Transform, new Vector2(0f, 6f), new Vector2(800f, 300f));
        well.RaycastTarget = false;
        var stage = UiBuilder.Rect("Stage", well.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(800f, 300f));
        stage.GameObject.AddComponent<RectMask>();

        var rays = UiBuilder.Image("Rays", stage.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(620f), UiTheme.Gold.WithAlpha(0.55f), 0f, Icons.Rays);
        rays.RaycastTarget = false;
        var turn = rays.GameObject.AddComponent<GlowRotating>();
        turn.target = rays.Transform;
        turn.speed = 24f;

        var glow = UiBuilder.Image("Glow", stage.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(400f), Color.FromHex("#FFE7A0"), 0f, Icons.Glow);
        glow.RaycastTarget = false;
        glow.GameObject.AddComponent<UIFadeGlow>();

        var flash = UiBuilder.Image("Flash", stage.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(520f), new Color(1f, 1f, 1f, 0f), 0f, Icons.Glow);
        flash.RaycastTarget = false;

        var icon = UiBuilder.Image("Reward Icon", stage.Transform, Anchors.Center, Anchors.Center, new Vector2(0f, 6f), new Vector2(190f), Color.White, 0f, Icons.Coin);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var amount = UiBuilder.Text("Amount", stage.Transform, Anchors.Center, Anchors.Center, new Vector2(130f, -92f), new Vector2(240f, 84f), "x50", 64f, Color.White);
        amount.OutlineColor = Color.FromHex("#8A5A14");
        amount.OutlineWidth = 4f;

        var fx = card.GameObject.AddComponent<RewardFXElement>();
        fx.iconRect = icon.RectTransform;
        fx.glowImg = flash;
        fx.contentTxt = amount;

        Action pop = () =>
        {
            icon.Transform.LocalScale = new Vector3(0.2f);
            fx.Show(50);
            amount.Value = "x50";
        };
        var claim = UiTheme.MakeGreenButton("Claim", card.Transform, "Claim", new Vector2(0f, 62f), new Vector2(340f, 108f), pop, Anchors.Bottom);
        claim.GameObject.AddComponent<ButtonsVisual>();
        return pop;
    }

    private static Button RowButton(string name, Transform root, string label, Vector2 pos, Color face, Color edge, Action onClick)
    {
        var b = UiTheme.MakeButton(name, root, label, pos, new Vector2(290f, 126f), face, edge, onClick, 54f, Anchors.Center);
        b.GameObject.AddComponent<ButtonsVisual>();
        return b;
    }

    /// <summary>One piece of a burst: an icon that flies out, waits and hops to its counter.</summary>
    private static Template BurstPiece(string name, Sprite sprite, float size, float jumpPower) => new(name, go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var piece = go.AddComponent<JumpUIElement>();
        piece.myTransform = rt;
        piece.ease = Ease.OutBack;
        piece.jumpPower = jumpPower;
    });

    /// <summary>A counter's icon jumps as something lands in it.</summary>
    private static void Knock(Transform icon)
    {
        Tweens.Kill(icon, complete: true);
        icon.LocalScale = Vector3.One;
        icon.TweenPunchScale(new Vector3(0.3f, 0.3f, 0f), 0.35f, 8, 0.6f);
    }
}

/// <summary>Plays a list of steps once, each at its moment of game time after the scene opens.</summary>
public sealed class ShowcaseIntro : Component
{
    public readonly List<(float At, Action Step)> steps = new();

    protected override void Start()
    {
        foreach (var (at, step) in steps) Invoke(at, step);
    }
}

/// <summary>The café table behind the lower half of the showcase: a wooden slab with a darker lip, its top at a line of the UI.</summary>
public sealed class TableBackdrop : Component
{
    /// <summary>Height of the table's top edge above the bottom of the screen, in canvas units.</summary>
    public const float TOP_LINE = 700f;
    public const float DEPTH = 2f;

    public RectTransform? topLine;
    private Transform? _slab;
    private Transform? _lip;

    protected override void Start()
    {
        _slab = Part("Slab", Color.FromHex("#D9A877"), 0f);
        _lip = Part("Lip", Color.FromHex("#B57E4E"), -0.02f);
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private Transform Part(string name, Color colour, float z)
    {
        var go = new GameObject(name, Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0f, z);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.Color = colour;
        r.Unlit = true;
        return go.Transform;
    }

    private void Fit()
    {
        if (topLine is null || _slab is null || _lip is null || Camera.Main is not { } cam) return;
        var top = topLine.LocalToScreen(Vector2.Zero);
        if (FollowUiOnPlane.PointOnPlane(cam, top, DEPTH) is not { } t || FollowUiOnPlane.PointOnPlane(cam, new Vector2(top.X, -20f), DEPTH) is not { } b) return;
        var height = t.Y - b.Y;
        _slab.Position = new Vector3(0f, (t.Y + b.Y) * 0.5f, DEPTH);
        _slab.LocalScale = new Vector3(60f, height, 0.01f);
        var lip = height * 0.025f;
        _lip.Position = new Vector3(0f, t.Y - lip * 0.5f, DEPTH - 0.02f);
        _lip.LocalScale = new Vector3(60f, lip, 0.01f);
    }
}

/// <summary>Keeps its object where a UI element lies on screen, on the world plane z = <see cref="depth"/> seen by the main camera.</summary>
public sealed class FollowUiOnPlane : Component
{
    public RectTransform? anchor;
    public float depth;

    protected override void LateUpdate() => Place();

    protected override void Start() => Place();

    public void Place()
    {
        if (anchor is null || Camera.Main is not { } cam) return;
        if (PointOnPlane(cam, anchor.LocalToScreen(Vector2.Zero), depth) is { } p) Transform.Position = p;
    }

    /// <summary>Where the ray through a screen point meets the plane z = <paramref name="z"/>, or null.</summary>
    public static Vector3? PointOnPlane(Camera cam, Vector2 screen, float z)
    {
        var ray = cam.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return null;
        var t = (z - ray.Origin.Z) / ray.Direction.Z;
        return t < 0f ? null : ray.GetPoint(t);
    }
}

/// <summary>Three spinning coins over a UI slot; collected, they fly to the counter, pay in and come back.</summary>
public sealed class CoinRow : Component
{
    public const int COUNT = 3;
    public const int COIN_VALUE = 10;
    public const float RESPAWN_DELAY = 1.2f;

    public Transform? target;
    public UserDataSO? userData;
    public float coinSize = 0.62f;

    private readonly List<Coin> _coins = new();
    private Template? _template;

    protected override void Start()
    {
        _template = Coin.MakeTemplate(coinSize);
        Spawn();
    }

    public void Collect()
    {
        if (_coins.Count == 0) return;
        var delay = 0f;
        foreach (var coin in _coins)
        {
            var c = coin;
            Invoke(delay, () =>
            {
                if (!c.Exists()) return;
                c.CollectCoin(GameConstant.COIN_COLLECT_DURATION);
                Invoke(GameConstant.COIN_COLLECT_DURATION, () => userData?.gold.Add(COIN_VALUE));
            });
            delay += 0.12f;
        }
        _coins.Clear();
        Invoke(delay + RESPAWN_DELAY, Spawn);
    }

    private void Spawn()
    {
        if (_template is null || target is null || Camera.Main is not { } cam) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        var r = rt.Rect;
        for (var i = 0; i < COUNT; i++)
        {
            var local = new Vector2(r.X + r.Width * (i + 0.5f) / COUNT, r.Center.Y);
            if (FollowUiOnPlane.PointOnPlane(cam, rt.LocalToScreen(local), 0f) is not { } p) continue;
            var go = _template.Instantiate(p, Quaternion.Identity);
            var coin = go.GetComponent<Coin>()!;
            coin.Init(target);
            // Each coin starts its turn a little apart from the others.
            coin.coinVisual!.LocalEulerAngles = Vector3.Zero;
            coin.tween?.Goto(i * 0.45f);
            go.Transform.LocalScale = Vector3.Zero;
            go.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(i * 0.08f);
            _coins.Add(coin);
        }
    }
}
