/*
 * Builds the whole lobby in code. Build makes the canvas, then the backdrop, the home page with
 * its level path, start button and side icons, then the top bar and the tab bar, and wires the
 * parts into UILobby, UILobbyDialog, UILobbyProcess and LobbyLowerBar through their public fields.
 * The order matters twice: siblings made later lie over earlier ones, and fields must be filled
 * before the components' Start methods read them. The private helpers each make one piece and hand
 * back the part the caller has to wire. LobbyCanvasFit then keeps the canvas scaled to the window,
 * and LobbyStills can open one chosen view for a picture.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Manager;

namespace Main.Scripts.Manager;

/// <summary>
/// Builds the lobby, "Lobby": the café wall with its shelves of cups and the counter, the level path winding up the
/// wall, the big start button on the counter, the side icons, the coins and hearts bar at the top and the tab bar at
/// the bottom. Everything is laid out on a 1080 × 1920 column in the window's middle; a wide window shows more wall
/// and shelf at the sides and keeps the column whole.
/// </summary>
public static class LobbyScene
{
    /// <summary>
    /// Taken from ScenesManager, so the name this scene goes by and the name it is loaded under
    /// cannot drift apart.
    /// </summary>
    public const string NAME = ScenesManager.LOBBY_SCENE;

    /// <summary>The size of the column everything is laid out on, in canvas units.</summary>
    public static readonly Vector2 COLUMN = new(1080f, 1920f);

    /// <summary>The current level badge's height above the column's bottom; the next ones are 300 apart above it.</summary>
    public const float CURRENT_Y = 920f;

    /// <summary>
    /// Shared by the counter, the things standing on it and the start of the path ribbon. The start
    /// button fits between this and the tab bar by its own numbers: centred at 330 and 190 high, it
    /// fills 235 to 425, inside the 210 to 430 that is free. A change to either height means moving
    /// the button by hand.
    /// </summary>
    public const float COUNTER_HEIGHT = 430f;
    /// <summary>
    /// Height of the tab strip and also of each tab's tap area, so the whole strip height answers
    /// under a tab.
    /// </summary>
    public const float BAR_HEIGHT = 210f;

    /// <summary>
    /// The wall fades from this colour at the top to WallBottom at the foot.
    /// </summary>
    public static readonly Color Wall = Color.FromHex("#F6DDB8");
    /// <summary>
    /// Also the camera's background, so whatever the canvas leaves uncovered has the colour of the
    /// wall's foot.
    /// </summary>
    public static readonly Color WallBottom = Color.FromHex("#EBC190");
    public static readonly Color Shelf = Color.FromHex("#B87A48");
    public static readonly Color ShelfEdge = Color.FromHex("#8A5430");

    /// <summary>
    /// Needs an engine host on the calling thread, because the user data comes from that host's
    /// assets; without one it throws before any object is made. Call it once per lobby: nothing
    /// here looks for an earlier canvas or dialog manager, so a second call would build a second
    /// set.
    /// </summary>
    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var userData = GameAssets.For(host).userData;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Background = WallBottom;
        // The value is dropped because only the read matters: the getter runs here, while the
        // lobby is being built, and not at the first sound.
        _ = AudioManager.Instance;

        var canvas = UiBuilder.Canvas("LobbyUI");
        canvas.GameObject.AddComponent<LobbyCanvasFit>();
        var root = canvas.Transform;
        // Made first so that it lies behind the pages and bars. It hangs on the canvas and not on
        // the home page, so it stays still while the pages slide.
        BuildBackdrop(root);

        var lobby = canvas.GameObject.AddComponent<UILobby>();
        lobby.userData = userData;

        // The pages: home here, the shop's beside it (built by the switcher).
        var pages = UiBuilder.Stretch("Pages", root);
        // The tab bar moves this rect, and the column inside it goes along, so path, start button
        // and side icons all leave with the home page. Home is tab 1: with the shop (tab 0) active
        // its left edge rests at (1 − 0) × the width of Pages, just off the right side.
        var home = UiBuilder.Stretch("HomePage", pages.Transform);
        // A fixed size in the middle, not stretched, so positions measured from the column's edges
        // keep their distances to each other at any window shape.
        var column = UiBuilder.Rect("Column", home.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, COLUMN);
        BuildPath(column.Transform, userData);

        var dialogs = new GameObject("DialogManager").AddComponent<UILobbyDialog>();
        // The shop page needs the same parent as the home page: the bar measures each page's
        // resting place by the width of that page's own parent, and with unequal parents the two
        // would not meet edge to edge.
        dialogs.shopParent = pages.Transform;
        lobby.lobbyDialog = dialogs;

        // The start button on the counter; it stands on the ad banner's room, above the tab bar, while one shows.
        var playArea = UiBuilder.Stretch("PlayArea", column.Transform);
        // Only the start button sits in this stretched layer, so making room for a banner moves
        // the button and leaves the path and the icons where they are.
        playArea.GameObject.AddComponent<BannerRoom>().canvas = canvas;
        var play = UiTheme.MakeButton("PlayButton", playArea.Transform, "Level 1", new Vector2(0f, 330f), new Vector2(560f, 190f), UiTheme.Green, UiTheme.GreenEdge,
            null, 92f, Anchors.Bottom);
        var playRoot = play.GetComponent<Image>()!;
        playRoot.CornerRadius = 60f;
        playRoot.OutlineColor = Color.White;
        playRoot.OutlineWidth = 8f;
        playRoot.ShadowSoftness = 30f;
        playRoot.ShadowOffset = new Vector2(0, -16f);
        // The children are found by the names UiTheme.MakeButton gives them. Renaming "Face",
        // "Gloss" or "Label" there still compiles, but ends in a null reference here when the
        // lobby is built.
        var playFace = play.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        playFace.CornerRadius = 54f;
        play.Transform.Find("Face/Gloss")!.GameObject.GetComponent<Image>()!.CornerRadius = 40f;
        lobby.playBtn = play;
        lobby.playLevelTxt = play.Transform.Find("Face/Label")!.GameObject.GetComponent<Text>();
        lobby.playLevelTxt!.OutlineWidth = 5f;
        lobby.playLevelTxt.OutlineColor = UiTheme.GreenEdge.Shade(0.7f);
        // Yoyo plays every second loop backwards, so one full pulse takes 2 × 0.8 = 1.6 s. The
        // link ends the endless tween together with the button.
        play.Transform.TweenScale(1.04f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(play.GameObject);

        // The side icons.
        var process = canvas.GameObject.AddComponent<UILobbyProcess>();
        process.userData = userData;
        process.lobbyDialog = dialogs;
        // SideIcon writes the button straight into the dialogs' field through its out parameter
        // and returns the slot, which the process below needs for placing and showing.
        var noAds = SideIcon(column.Transform, "NoAds", "No Ads", LobbyArt.NoAds, UILobbyProcess.SlotPosition(0), Anchors.TopRight, UiTheme.Red, out dialogs.noAdsBtn);
        var starter = SideIcon(column.Transform, "StarterPack", "Starter", LobbyArt.Gift, UILobbyProcess.SlotPosition(1), Anchors.TopRight, UiTheme.Purple, out dialogs.starterPackBtn);
        var spin = SideIcon(column.Transform, "LuckySpin", "Spin", LobbyArt.Wheel, UILobbyProcess.SlotPosition(2), Anchors.TopRight, UiTheme.Blue, out dialogs.spinWheelBtn);
        // The left column hangs on the left edge, so SLOT_X changes its sign. Rows go down by
        // SLOT_STEP: daily is row 0, missions row 1 and the leaderboard, further down, row 2.
        var daily = SideIcon(column.Transform, "Daily", "Daily", LobbyArt.Calendar, new Vector2(-UILobbyProcess.SLOT_X, UILobbyProcess.SLOT_Y), Anchors.TopLeft, UiTheme.Orange, out dialogs.dailyBtn);
        var mission = SideIcon(column.Transform, "Mission", "Missions", LobbyArt.Clipboard, new Vector2(-UILobbyProcess.SLOT_X, UILobbyProcess.SLOT_Y - UILobbyProcess.SLOT_STEP), Anchors.TopLeft,
            UiTheme.Green, out dialogs.dailyMissionBtn);
        // In slot order, the same 0, 1, 2 the icons were placed with; keep the two in step when
        // adding an icon.
        process.rightIconRects = new[] { noAds.RectTransform, starter.RectTransform, spin.RectTransform };
        process.iconNoAds = noAds.GameObject;
        process.iconStarterPack = starter.GameObject;
        process.iconLuckySpin = spin.GameObject;
        process.iconDaily = daily.GameObject;
        process.iconMission = mission.GameObject;
        // These five start hidden and it is left to the process, which holds them all, to show
        // them. The leaderboard is made afterwards and is not in this list, so it stays visible.
        foreach (var icon in new[] { noAds, starter, spin, daily, mission }) icon.GameObject.SetActive(false);
        AddNoti<DailyRewardNoti>(daily, userData);
        AddNoti<SpinNoti>(spin, userData);
        // This badge is also handed to the dialogs, so it can be redrawn right after a claim. The
        // daily and spin badges are left to their own checks: first frame, end of countdown and
        // regained focus.
        dialogs.missionNoti = AddNoti<DailyMissionNoti>(mission, userData);

        // The leaderboard, with its coming-soon note.
        var board = SideIcon(column.Transform, "Leaderboard", "Ranks", LobbyArt.Trophy, new Vector2(-UILobbyProcess.SLOT_X, UILobbyProcess.SLOT_Y - 2 * UILobbyProcess.SLOT_STEP),
            Anchors.TopLeft, UiTheme.Gold, out var boardBtn);
        lobby.leaderboardBtn = boardBtn;
        // A child of the leaderboard icon, so it moves with it. It takes no raycasts, so a tap on
        // the note falls through to whatever lies under it.
        var note = UiTheme.MakePanel("ComingSoon", board.Transform, new Vector2(250f, 0f), new Vector2(270f, 110f));
        note.CornerRadius = 40f;
        note.RaycastTarget = false;
        UiTheme.MakeLabel("Text", note.Transform, "Coming soon!", Vector2.Zero, new Vector2(240f, 80f), 42f, TextAlignment.MiddleCenter, UiTheme.Title);
        note.GameObject.SetActive(false);
        lobby.comingSoon = note.GameObject;

        // Fills the dialogs' settings and back buttons, which the tab bar switches between as soon
        // as its Start selects the home tab.
        BuildTopBar(root, lobby, dialogs, userData);
        // The tab bar stands on the ad banner while one shows.
        var aboveBanner = UiBuilder.Stretch("AboveBanner", root);
        aboveBanner.GameObject.AddComponent<BannerRoom>().canvas = canvas;
        // Bar and dialogs point at each other: the bar swaps the top buttons and reaches the shop
        // page through the dialogs, and the dialogs can change tabs through the bar. Both links
        // must stand before the first frame.
        var bar = BuildLowerBar(aboveBanner.Transform, userData, dialogs, home);
        lobby.lowerBar = bar;
        dialogs.lowerBar = bar;
        canvas.GameObject.AddComponent<LobbyStills>().lobby = lobby;

        // The no-internet overlay, shown by the connectivity checker while a connection is required and missing.
        NoInternetOverlay.Create();
    }

    // ---- the café behind ----

    private static void BuildBackdrop(Transform root)
    {
        var wall = UiBuilder.Image("Wall", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Wall);
        wall.GradientBottom = WallBottom;
        wall.RaycastTarget = false;
        // Wallpaper: soft vertical stripes across the whole window.
        for (var i = 0; i < 24; i += 2)
        {
            // The step of 2 leaves every other column bare: 12 stripes over 24 columns, from 0 to
            // 1/24, 2/24 to 3/24 and so on. Being fractions of the wall, they widen with the
            // window.
            var stripe = UiBuilder.Image("Stripe", wall.Transform, new Vector2(i / 24f, 0f), new Vector2((i + 1) / 24f, 1f), Vector2.Zero, Vector2.Zero,
                new Color(1f, 1f, 1f, 0.13f));
            stripe.RaycastTarget = false;
        }
        // A warm light falling on the middle of the wall.
        var light = UiBuilder.Image("Light", root, Anchors.Center, Anchors.Center, new Vector2(0, 260f), new Vector2(1500f), new Color(1f, 0.97f, 0.88f, 0.55f), 0f, Icons.Glow);
        light.RaycastTarget = false;
        foreach (var y in new[] { 1150f, 1470f }) BuildShelf(root, y);
        BuildAwning(root);
        // The counter is built by PlaceholderScene and then found again by its name, "Counter".
        // Only its height is changed afterwards; the width stays as it was built.
        Main.Scripts.Manager.PlaceholderScene.BuildCounter(root);
        var counter = root.Find("Counter")!.GameObject.GetComponent<RectTransform>()!;
        counter.SizeDelta = counter.SizeDelta with { Y = COUNTER_HEIGHT };
        BuildCounterThings(root);
    }

    // A wooden shelf across the wall at height y (from the column's bottom), with cups, jars and cartons on it.
    private static void BuildShelf(Transform root, float y)
    {
        // The shelf hangs from the middle of the window, so the height above the column's bottom
        // is turned into an offset from its centre: 1150 − 960 = 190 and 1470 − 960 = 510. This
        // keeps the shelves level with the column when the canvas is taller than 1920.
        var shelf = UiBuilder.Rect("Shelf", root, Anchors.Center, Anchors.Center, new Vector2(0, y - COLUMN.Y * 0.5f), new Vector2(4000f, 40f));
        var shadow = UiBuilder.Image("Shadow", shelf.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -24f), new Vector2(0, -6f), new Color(0.35f, 0.18f, 0.06f, 0.22f), 10f);
        shadow.RaycastTarget = false;
        var plank = UiBuilder.Image("Plank", shelf.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Shelf, 8f);
        plank.GradientBottom = ShelfEdge;
        plank.RaycastTarget = false;
        var top = UiBuilder.Image("Top", shelf.Transform, new Vector2(0, 1f), Vector2.One, new Vector2(0, -5f), new Vector2(0, 10f), Shelf.Shade(1.12f), 5f);
        top.RaycastTarget = false;
        // Things on the shelf, set out every 150 units across a wide window; the cup colours repeat.
        var cups = new[] { "#F4E3C1", "#8E6CCF", "#8CC152", "#7B4B2A", "#F48FB1", "#FFA94D" };
        // Tells the two shelves apart, 0 for the lower and 3 for the upper, so that they show
        // different things in different colours. It also picks the sideways shift below, which
        // keeps their items from standing in line.
        var seed = y > 1300f ? 3 : 0;
        // 25 places, from −1760 to 1840 on the lower shelf, inside the plank's 4000 units.
        for (var k = -12; k <= 12; k++)
        {
            var x = k * 150f + (seed == 0 ? 40f : -35f);
            // Adding 30 keeps the number positive (18 to 42), since % on a negative number would
            // give a negative index. A step of 7 moves the kind on by 2 modulo 5, so any five
            // places in a row hold two single cups, a jar, a carton and a pair. For k = 2 on the
            // lower shelf: 32 × 7 = 224, and 224 % 5 = 4, the pair.
            var kind = ((k + 30) * 7 + seed) % 5;
            // 5 and 6 share no factor, so six places in a row go through all six colours. For k =
            // 2 on the lower shelf: 160 % 6 = 4, the fifth colour.
            var color = Color.FromHex(cups[((k + 30) * 5 + seed) % cups.Length]);
            // The plank is 40 high and measured from its middle, so 20 is its top edge. Cup, Jar
            // and Carton take this as the point their base stands on.
            var at = new Vector2(x, 20f);
            switch (kind)
            {
                case 0:
                case 3:
                    Cup(shelf.Transform, at, color);
                    break;
                case 1:
                    Jar(shelf.Transform, at, color);
                    break;
                case 2:
                    Carton(shelf.Transform, at);
                    break;
                default:
                    Cup(shelf.Transform, at + new Vector2(-28f, 0), color);
                    Cup(shelf.Transform, at + new Vector2(28f, 0), Color.FromHex(cups[(k + 31) % cups.Length]));
                    break;
            }
        }
    }

    private static void Cup(Transform shelf, Vector2 at, Color color)
    {
        // Raised by half its height, 36 of 72, so that the base and not the middle lands on the
        // given point. The jar and the carton do the same with 55 and 44.
        var body = UiBuilder.Image("Cup", shelf, Anchors.Center, Anchors.Center, at + new Vector2(0, 36f), new Vector2(64f, 72f), color, 16f);
        body.GradientBottom = color.Shade(0.85f);
        body.OutlineColor = color.Shade(0.7f);
        body.OutlineWidth = 3f;
        body.RaycastTarget = false;
        // Only an outline: the fill is clear and FillCenter is off, so the wall shows through the
        // loop.
        var handle = UiBuilder.Image("Handle", body.Transform, Anchors.Right, Anchors.Right, new Vector2(10f, 2f), new Vector2(30f, 36f), Color.Clear, 14f);
        handle.OutlineColor = color.Shade(0.75f);
        handle.OutlineWidth = 8f;
        handle.FillCenter = false;
        handle.RaycastTarget = false;
        var rim = UiBuilder.Image("Rim", body.Transform, Anchors.Top, Anchors.Top, new Vector2(0, 0f), new Vector2(72f, 14f), color.Shade(1.08f), 7f);
        rim.RaycastTarget = false;
    }

    private static void Jar(Transform shelf, Vector2 at, Color color)
    {
        var glass = UiBuilder.Image("Jar", shelf, Anchors.Center, Anchors.Center, at + new Vector2(0, 55f), new Vector2(86f, 110f), new Color(1f, 1f, 1f, 0.45f), 26f);
        glass.OutlineColor = new Color(1f, 1f, 1f, 0.8f);
        glass.OutlineWidth = 3f;
        glass.RaycastTarget = false;
        // Fills the glass to 62 % of its height. The offset and the negative size work together:
        // the beans stay 7 in from each side and 12 above the bottom, while their top edge stays
        // exactly on the 62 % line.
        var beans = UiBuilder.Image("Beans", glass.Transform, Vector2.Zero, new Vector2(1f, 0.62f), new Vector2(0, 6f), new Vector2(-14f, -12f), color.Shade(0.9f), 20f);
        beans.RaycastTarget = false;
        var lid = UiBuilder.Image("Lid", glass.Transform, Anchors.Top, Anchors.Top, new Vector2(0, 8f), new Vector2(70f, 24f), Color.FromHex("#C8473F"), 8f);
        lid.RaycastTarget = false;
    }

    private static void Carton(Transform shelf, Vector2 at)
    {
        var box = UiBuilder.Image("Carton", shelf, Anchors.Center, Anchors.Center, at + new Vector2(0, 44f), new Vector2(104f, 88f), Color.FromHex("#D9A86B"), 10f);
        box.GradientBottom = Color.FromHex("#C58F52");
        box.OutlineColor = Color.FromHex("#A8683A");
        box.OutlineWidth = 3f;
        box.RaycastTarget = false;
        var tape = UiBuilder.Image("Tape", box.Transform, new Vector2(0.4f, 0f), new Vector2(0.6f, 1f), Vector2.Zero, Vector2.Zero, Color.FromHex("#F3E6D3").WithAlpha(0.8f));
        tape.RaycastTarget = false;
        var heart = UiBuilder.Image("Mark", box.Transform, Anchors.Center, Anchors.Center, new Vector2(-28f, -8f), new Vector2(26f), Color.FromHex("#A8683A"), 0f, Icons.Heart);
        heart.RaycastTarget = false;
    }

    // A short striped awning along the top edge.
    private static void BuildAwning(Transform root)
    {
        // Hangs from the top edge over the full width of the window; the path ribbon stops 200
        // below the column's top to end under it.
        var band = UiBuilder.Rect("Awning", root, Anchors.TopLeft, Anchors.TopRight, Vector2.Zero, new Vector2(0, 150f), new Vector2(0.5f, 1f));
        const int stripes = 30;
        for (var i = 0; i < stripes; i++)
        {
            var color = i % 2 == 0 ? PlaceholderScene.Awning : PlaceholderScene.AwningLight;
            // The cast keeps the division from being done in whole numbers, which would put every
            // stripe's left edge at 0. The extra unit of width makes neighbours overlap a little,
            // so no gap shows where an edge falls between two pixels.
            var stripe = UiBuilder.Image("Stripe", band.Transform, new Vector2(i / (float)stripes, 0), new Vector2((i + 1) / (float)stripes, 1), Vector2.Zero, new Vector2(1f, 0), color);
            stripe.GradientBottom = color.Shade(0.93f);
            stripe.RaycastTarget = false;
            var scallop = UiBuilder.Image("Scallop", stripe.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(0, -22f), new Vector2(140f, 60f), color.Shade(0.93f), 30f);
            scallop.ShadowColor = new Color(0.45f, 0.22f, 0.08f, 0.2f);
            scallop.ShadowOffset = new Vector2(0, -10f);
            scallop.ShadowSoftness = 18f;
            scallop.RaycastTarget = false;
        }
    }

    // On the counter: a coffee machine at the left and a cake stand at the right, beside the start button.
    private static void BuildCounterThings(Transform root)
    {
        // A holder whose bottom edge lies at the counter's height. Things anchored to its bottom
        // stand on that line when they are raised by half their own height, as the machine is: 75
        // of 150.
        var things = UiBuilder.Rect("CounterThings", root, Anchors.Bottom, Anchors.Bottom, new Vector2(0, COUNTER_HEIGHT), new Vector2(COLUMN.X, 10f), new Vector2(0.5f, 0f));
        var machine = UiBuilder.Image("Machine", things.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(-430f, 75f), new Vector2(130f, 150f), Color.FromHex("#9AA7B0"), 20f);
        machine.GradientBottom = Color.FromHex("#7A8790");
        machine.OutlineColor = Color.FromHex("#66727A");
        machine.OutlineWidth = 4f;
        machine.RaycastTarget = false;
        var spout = UiBuilder.Image("Spout", machine.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 12f), new Vector2(40f, 30f), Color.FromHex("#4B555C"), 6f);
        spout.RaycastTarget = false;
        var light = UiBuilder.Image("Light", machine.Transform, Anchors.Top, Anchors.Top, new Vector2(-30f, -22f), new Vector2(18f), UiTheme.Green, 9f);
        light.RaycastTarget = false;
        // Cup anchors to the holder's middle, 5 above the line, so the cup's centre lands at 5 −
        // 40 + 36 = 1. It therefore reaches below the line and covers the foot of the machine.
        Cup(things.Transform, new Vector2(-430f, -40f) + new Vector2(0, 0), Color.FromHex("#FFF8EE"));
        var plate = UiBuilder.Image("Plate", things.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(430f, 8f), new Vector2(160f, 16f), Color.White, 8f);
        plate.RaycastTarget = false;
        var cake = UiBuilder.Image("Cake", things.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(430f, 52f), new Vector2(120f, 74f), Color.FromHex("#F48FB1"), 18f);
        cake.GradientBottom = Color.FromHex("#E07A9C");
        cake.RaycastTarget = false;
        var cream = UiBuilder.Image("Cream", cake.Transform, Anchors.Top, Anchors.Top, new Vector2(0, 2f), new Vector2(126f, 24f), Color.FromHex("#FFF8EE"), 12f);
        cream.RaycastTarget = false;
        var cherry = UiBuilder.Image("Cherry", cake.Transform, Anchors.Top, Anchors.Top, new Vector2(0, 22f), new Vector2(30f), UiTheme.Red, 15f);
        cherry.RaycastTarget = false;
    }

    // ---- the level path ----

    private static UILevelView BuildPath(Transform column, UserDataSO userData)
    {
        // Everything on the path is placed by level number: UILevelView.PathX gives the sideways
        // position and each level is 300 from the next. The view gets the finished parts and the
        // same user data.
        var path = UiBuilder.Stretch("Path", column);
        var view = path.GameObject.AddComponent<UILevelView>();
        view.userData = userData;
        view.contentParent = path;

        var ribbonRect = UiBuilder.Stretch("Ribbon", path.Transform);
        ribbonRect.OffsetMin = new Vector2(0, COUNTER_HEIGHT);
        ribbonRect.OffsetMax = new Vector2(0, -200f); // it ends under the awning
        var ribbon = ribbonRect.GameObject.AddComponent<LevelPathRibbon>();
        // The ribbon's own rect starts at the top of the counter, so the current level's height is
        // counted from there: 920 − 430 = 490.
        ribbon.currentY = CURRENT_Y - COUNTER_HEIGHT;
        view.ribbon = ribbon;

        // A record below the first level is lifted to it, so the current badge never stands for a
        // level that does not exist.
        var level = Math.Max(userData.Level, UILevelView.Start_Level);
        // The progress bar hangs from the current level down through the passed ones.
        var bar = UiBuilder.Rect("MinusProgressBar", path.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(UILevelView.PathX(level), CURRENT_Y), new Vector2(62f, 0f),
            new Vector2(0.5f, 1f));
        // Starts with no height and has its pivot at the top, so any height given to it later
        // grows downwards from the current badge.
        view.minusProgressBar = bar;

        var minuses = new List<GameObject>();
        var minusTexts = new List<Text>();
        for (var j = 0; j < 2; j++)
        {
            // Index 0 is the level just passed, at 920 − 300 = 620, and index 1 the one before it,
            // at 320. Both are built whatever the level: on the first level n lies below
            // Start_Level, and the badges still go to the view so that its arrays keep their
            // length.
            var n = level - 1 - j;
            var badge = LevelBadge(path.Transform, "Passed" + j, new Vector2(UILevelView.PathX(n), CURRENT_Y - 300f * (j + 1)), 140f, UiTheme.Green, UiTheme.GreenEdge,
                Color.White, out var text);
            minuses.Add(badge.GameObject);
            minusTexts.Add(text);
        }
        var texts = new List<Text>();
        // Runs from the farthest level down to the current one, so the current badge, its glow and
        // its star are made last and lie over the others.
        for (var i = UILevelView.Level_Max_Display - 1; i >= 0; i--)
        {
            var n = level + i;
            var current = i == 0;
            var pos = new Vector2(UILevelView.PathX(n), CURRENT_Y + 300f * i);
            RectTransform badge;
            Text text;
            if (current)
            {
                var glow = UiBuilder.Image("Glow", path.Transform, Anchors.Bottom, Anchors.Bottom, pos, new Vector2(420f), UiTheme.Gold.WithAlpha(0.7f), 0f, Icons.Glow);
                glow.RaycastTarget = false;
                glow.Transform.TweenScale(1.12f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(glow.GameObject);
                badge = LevelBadge(path.Transform, "Current", pos, 200f, UiTheme.Orange, UiTheme.OrangeEdge, Color.White, out text);
                var star = UiBuilder.Image("Star", badge.Transform, Anchors.Top, Anchors.Top, new Vector2(0, 38f), new Vector2(96f), Color.White, 0f, Icons.Star);
                star.RaycastTarget = false;
                star.Transform.TweenLocalMoveY(star.Transform.LocalPosition.Y + 14f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(star.GameObject);
            }
            else badge = LevelBadge(path.Transform, "Next" + i, pos, 140f, UiTheme.Panel, UiTheme.PanelEdge.Shade(0.85f), UiTheme.Title, out text);
            texts.Add(text);
        }
        // The texts were gathered farthest first; turned round, index 0 is the current level and
        // index i the one i levels ahead.
        texts.Reverse();
        view.levelText = texts.ToArray();
        view.levelMinuses = minuses.ToArray();
        view.levelMinusTxts = minusTexts.ToArray();
        return view;
    }

    // A round level badge: a soft shadow, a darker rim, the face and its number, in one holder that shows and hides whole.
    private static RectTransform LevelBadge(Transform parent, string name, Vector2 pos, float d, Color face, Color edge, Color textColor, out Text text)
    {
        // All measures are shares of the diameter d, so the 140 and the 200 badge have the same
        // look. The number stays at "1" here; the text goes out to the caller, which collects it
        // for the view.
        var holder = UiBuilder.Rect(name, parent, Anchors.Bottom, Anchors.Bottom, pos, new Vector2(d));
        var shadow = UiBuilder.Image("Shadow", holder.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -d * 0.1f), new Vector2(d * 1.3f), Color.White, 0f, LobbyArt.Shadow);
        shadow.RaycastTarget = false;
        var rim = UiBuilder.Image("Rim", holder.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, edge, d * 0.5f);
        rim.OutlineColor = Color.White;
        rim.OutlineWidth = d * 0.05f;
        rim.RaycastTarget = false;
        // Smaller than the rim and pushed up, which leaves more rim below and makes the badge look
        // raised. With d = 200 the face is 176 × 170 and 6 higher: the rim shows 12 at the sides,
        // 9 at the top and 21 at the bottom.
        var faceImg = UiBuilder.Image("Face", rim.Transform, Vector2.Zero, Vector2.One, new Vector2(0, d * 0.03f), new Vector2(-d * 0.12f, -d * 0.15f), face, d * 0.45f);
        faceImg.GradientBottom = face.Shade(0.92f);
        faceImg.RaycastTarget = false;
        var gloss = UiBuilder.Image("Gloss", faceImg.Transform, new Vector2(0.18f, 0.6f), new Vector2(0.82f, 0.92f), Vector2.Zero, Vector2.Zero, new Color(1f, 1f, 1f, 0.25f), d * 0.2f);
        gloss.RaycastTarget = false;
        text = UiBuilder.Text("Number", faceImg.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -2f), new Vector2(-d * 0.16f, -d * 0.2f), "1", d * 0.42f, textColor);
        text.AutoShrink = true;
        // White numbers stand on coloured faces and get a dark outline to stay readable; the dark
        // numbers on the pale next levels go without.
        if (textColor == Color.White)
        {
            text.OutlineColor = edge.Shade(0.7f);
            text.OutlineWidth = d * 0.025f;
        }
        return holder;
    }

    // ---- icons and bars ----

    // A side icon: a soft shadow, a round cream plate with the picture, and its name on a small coloured tag.
    private static Image SideIcon(Transform parent, string name, string label, Sprite picture, Vector2 pos, Vector2 anchor, Color tag, out Button? button)
    {
        // A clear 190-unit square that carries the button, larger than the 164-unit plate, so a
        // tap just beside the picture still counts. The pieces drawn on it take no raycasts and so
        // cannot catch the tap first.
        var slot = UiBuilder.Image("Icon" + name, parent, anchor, anchor, pos, new Vector2(190f), Color.Clear);
        var shadow = UiBuilder.Image("Shadow", slot.Transform, Anchors.Center, Anchors.Center, new Vector2(0, -22f), new Vector2(230f, 200f), Color.White, 0f, LobbyArt.Shadow);
        shadow.RaycastTarget = false;
        var plate = UiBuilder.Image("Plate", slot.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 8f), new Vector2(164f), UiTheme.Panel, 82f);
        plate.GradientBottom = UiTheme.PanelInset;
        plate.OutlineColor = tag.Shade(0.85f);
        plate.OutlineWidth = 7f;
        plate.RaycastTarget = false;
        var pic = UiBuilder.Image("Picture", plate.Transform, Anchors.Center, Anchors.Center, new Vector2(0, 6f), new Vector2(142f), Color.White, 0f, picture);
        pic.RaycastTarget = false;
        var chip = UiBuilder.Image("Tag", slot.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(0, 6f), new Vector2(176f, 52f), tag, 26f);
        chip.GradientBottom = tag.Shade(0.88f);
        chip.OutlineColor = Color.White;
        chip.OutlineWidth = 4f;
        chip.RaycastTarget = false;
        var text = UiBuilder.Text("Label", chip.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20f, -8f), label, 38f, Color.White);
        text.OutlineColor = tag.Shade(0.6f);
        text.OutlineWidth = 3f;
        text.AutoShrink = true;
        var btn = slot.GameObject.AddComponent<Button>();
        // The press feedback goes to the visible plate, since tinting the clear slot would show
        // nothing.
        btn.TargetGraphic = plate;
        btn.Colors = btn.Colors with { Normal = Color.White, Highlighted = Color.White };
        button = btn;
        // A gentle sway, each icon in its own time.
        var delay = (MathF.Abs(pos.Y) % 300f) / 300f;
        plate.Transform.TweenScale(1.05f, 0.9f).SetDelay(delay).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(plate.GameObject);
        return slot;
    }

    /// <summary>
    /// The badge component sits on the icon and not on the marker, because it turns the marker off:
    /// on the marker itself it would stop its own countdown. The two fields are set after
    /// AddComponent, which is early enough because the badge first reads them in Start.
    /// </summary>
    private static T AddNoti<T>(Image icon, UserDataSO userData) where T : LobbyNoti, new()
    {
        var marker = NotiMarker(icon.Transform, new Vector2(-26f, -22f));
        var noti = icon.GameObject.AddComponent<T>();
        noti.userData = userData;
        noti.notiRect = marker.GameObject;
        return noti;
    }

    // A red round marker with a white "!".
    private static Image NotiMarker(Transform parent, Vector2 pos)
    {
        // The holder keeps the corner offset so that the marker inside can rest at 0. ShopNoti
        // sets the marker's y to 0 and bounces it up to 36; without the holder that would throw it
        // off its corner. The marker is what is returned, hidden until a badge's check shows it.
        var holder = UiBuilder.Rect("NotiHolder", parent, Anchors.TopRight, Anchors.TopRight, pos, new Vector2(64f));
        var marker = UiBuilder.Image("Noti", holder.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(64f), UiTheme.Red, 32f);
        marker.OutlineColor = Color.White;
        marker.OutlineWidth = 5f;
        marker.ShadowColor = UiTheme.Shadow;
        marker.ShadowOffset = new Vector2(0, -5f);
        marker.ShadowSoftness = 8f;
        marker.RaycastTarget = false;
        var mark = UiBuilder.Text("Mark", marker.Transform, Vector2.Zero, Vector2.One, new Vector2(0, 2f), Vector2.Zero, "!", 48f, Color.White);
        mark.OutlineColor = UiTheme.RedEdge;
        mark.OutlineWidth = 2f;
        marker.GameObject.SetActive(false);
        return marker;
    }

    private static void BuildTopBar(Transform root, UILobby lobby, UILobbyDialog dialogs, UserDataSO userData)
    {
        var top = UiBuilder.Rect("TopBar", root, Anchors.Top, Anchors.Top, Vector2.Zero, new Vector2(COLUMN.X, 230f), new Vector2(0.5f, 1f));
        top.GameObject.AddComponent<SafeAreaFitter>();
        var bar = top.Transform;

        // The coins: a cream pill, the coin at its left end and a green "+" at its right.
        var pill = UiBuilder.Image("Coins", bar, Anchors.TopLeft, Anchors.TopLeft, new Vector2(180f, -92f), new Vector2(300f, 104f), UiTheme.PanelInset, 52f);
        pill.GradientBottom = UiTheme.PanelInset.Shade(0.96f);
        pill.OutlineColor = UiTheme.PanelEdge;
        pill.OutlineWidth = 4f;
        pill.ShadowColor = UiTheme.Shadow;
        pill.ShadowOffset = new Vector2(0, -8f);
        pill.ShadowSoftness = 16f;
        pill.RaycastTarget = false;
        var coin = UiBuilder.Image("Coin", pill.Transform, Anchors.Left, Anchors.Left, new Vector2(24f, 2f), new Vector2(118f), Color.White, 0f, Icons.Coin);
        coin.RaycastTarget = false;
        // The text has to fit between coin and plus. On the 300-wide pill the coin reaches to 24 +
        // 59 = 83 and the plus begins at 300 − 14 − 42 = 244; the text box takes 87 to 217. Longer
        // amounts shrink and do not run under either.
        var amount = UiBuilder.Text("Amount", pill.Transform, Anchors.Center, Anchors.Center, new Vector2(2f, 0f), new Vector2(130f, 70f), "0", 52f, UiTheme.Title);
        amount.AutoShrink = true;
        var tweener = pill.GameObject.AddComponent<GoldTweener>();
        tweener.goldTxt = amount;
        lobby.goldTweener = tweener;
        lobby.plusCoinBtn = PlusButton(pill.Transform);

        var hearts = HeartPanel.Create(bar, userData, new Vector2(75f, -92f), Anchors.Top);
        hearts.GetComponent<Image>()!.ShadowColor = UiTheme.Shadow;
        lobby.heartPanel = hearts;

        dialogs.settingBtn = RoundButton(bar, "SettingButton", new Vector2(-110f, -92f), UiTheme.Blue, UiTheme.BlueEdge, IconKind.Gear);
        // Stands on the same spot as the settings button, so just one of the two may show. The tab
        // bar asks for the back button on the shop tab and for the settings button on any other;
        // hiding this one here matches the home tab the lobby starts on.
        dialogs.lobbyBackBtn = RoundButton(bar, "BackButton", new Vector2(-110f, -92f), UiTheme.Orange, UiTheme.OrangeEdge, IconKind.Home);
        dialogs.lobbyBackBtn.GameObject.SetActive(false);
    }

    private static Button PlusButton(Transform pill)
    {
        var plus = UiTheme.MakeButton("PlusButton", pill, "", new Vector2(-14f, 0f), new Vector2(84f), UiTheme.Green, UiTheme.GreenEdge, null, UiTheme.ButtonTextSize, Anchors.Right);
        // Half of the 84-unit size, which turns the square button into a circle.
        plus.GetComponent<Image>()!.CornerRadius = 42f;
        var face = plus.Transform.Find("Face")!;
        face.GameObject.GetComponent<Image>()!.CornerRadius = 42f;
        face.Find("Gloss")!.GameObject.GetComponent<Image>()!.CornerRadius = 24f;
        var sign = UiBuilder.Image("Plus", face, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(50f), Color.White, 0f, Icons.Plus);
        sign.RaycastTarget = false;
        return plus;
    }

    private static Button RoundButton(Transform parent, string name, Vector2 pos, Color face, Color edge, IconKind kind) =>
        UiTheme.MakeRoundIconButton(name, parent, pos, 124f, face, edge, kind, 6f, 34f, 76f, Anchors.TopRight);

    private static LobbyLowerBar BuildLowerBar(Transform root, UserDataSO userData, UILobbyDialog dialogs, RectTransform homePage)
    {
        // Spans the window's full width, while the tabs below stay within the column's width in
        // its middle.
        var strip = UiBuilder.Image("LowerBar", root, Anchors.BottomLeft, Anchors.BottomRight, Vector2.Zero, new Vector2(0, BAR_HEIGHT), Color.FromHex("#8A5430"), 0f, null,
            new Vector2(0.5f, 0f));
        strip.GradientBottom = Color.FromHex("#6E4226");
        strip.ShadowColor = new Color(0.25f, 0.12f, 0.04f, 0.35f);
        strip.ShadowOffset = new Vector2(0, 10f);
        strip.ShadowSoftness = 26f;
        var lip = UiBuilder.Image("Lip", strip.Transform, Anchors.TopLeft, Anchors.TopRight, new Vector2(0, -6f), new Vector2(0, 14f), Color.FromHex("#B87A48"), 0f, null, new Vector2(0.5f, 1f));
        lip.RaycastTarget = false;
        var bar = strip.GameObject.AddComponent<LobbyLowerBar>();
        bar.userData = userData;
        bar.lobbyDialog = dialogs;

        var tabs = UiBuilder.Rect("Tabs", strip.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(COLUMN.X, BAR_HEIGHT));
        // Made before the tabs so it lies under their pictures, and placed over the home tab,
        // where the bar's Start puts it. It shares parent and anchors with the tabs because the
        // bar copies a tab's anchored x straight into it.
        var selected = UiBuilder.Image("Selected", tabs.Transform, Anchors.Center, Anchors.Center, new Vector2(270f, -6f), new Vector2(440f, 172f), Color.FromHex("#FFD873"), 48f);
        selected.GradientBottom = Color.FromHex("#F5B83D");
        selected.ShadowColor = new Color(0.2f, 0.1f, 0.02f, 0.35f);
        selected.ShadowOffset = new Vector2(0, -6f);
        selected.ShadowSoftness = 14f;
        selected.OutlineColor = Color.FromHex("#FFF3D6");
        selected.OutlineWidth = 5f;
        selected.RaycastTarget = false;
        bar.selectedRect = selected.RectTransform;

        var shop = Tab(tabs.Transform, "ShopTab", "Shop", LobbyArt.Stall, new Vector2(-270f, 0f));
        // No page rect is given here: for this type the bar looks up the shop dialog's page
        // through the dialogs each frame, and passes over it while there is none.
        shop.dialogType = LobbyDialogType.Shop;
        shop.lobbyDialog = dialogs;
        var shopNoti = shop.GameObject.AddComponent<ShopNoti>();
        shopNoti.userData = userData;
        // The tab is 500 wide but its picture stands in the middle, so the marker comes in 170
        // from the right edge, 80 to the right of the centre.
        shopNoti.notiRect = NotiMarker(shop.Transform, new Vector2(-170f, -30f)).GameObject;

        var home = Tab(tabs.Transform, "HomeTab", "Home", LobbyArt.House, new Vector2(270f, 0f));
        home.dialogType = LobbyLowerBar.HOME_PAGE;
        home.contentDialogRect = homePage;
        // The order is fixed by SHOP_INDEX = 0 and HOME_INDEX = 1, and it also decides which side
        // a page waits on and which way it slides. The bar's active index starts at 0, so
        // selecting home in its Start counts as a change and really sets up the tab.
        bar.buttons = new[] { shop, home };
        return bar;
    }

    private static TwoStateButton Tab(Transform parent, string name, string label, Sprite picture, Vector2 pos)
    {
        // A clear area of 500 units per tab. With centres at −270 and 270 the two end at −20 and
        // 20, so they never overlap.
        var hit = UiBuilder.Image(name, parent, Anchors.Center, Anchors.Center, pos, new Vector2(500f, BAR_HEIGHT), Color.Clear);
        var tab = hit.GameObject.AddComponent<TwoStateButton>();
        tab.rectTransform = hit.RectTransform;
        // Gets no click handler here; the bar's Start gives each tab its own through Initialize.
        var btn = hit.GameObject.AddComponent<Button>();
        btn.TargetGraphic = hit;
        btn.PressedScale = 0.97f;
        btn.Colors = btn.Colors with { Normal = Color.White, Highlighted = Color.White, Pressed = Color.White };
        tab.btn = btn;
        // The same picture is made twice, at the resting and at the raised place, both taken from
        // TwoStateButton, which switches between the two looks when the active tab changes.
        var normal = UiBuilder.Image("Normal", hit.Transform, Anchors.Center, Anchors.Center, TwoStateButton.oldPosition, TwoStateButton.oldScale, new Color(1f, 1f, 1f, 0.9f), 0f, picture);
        normal.PreserveAspect = true;
        normal.RaycastTarget = false;
        tab.normalImg = normal.RectTransform;
        var high = UiBuilder.Image("Highlight", hit.Transform, Anchors.Center, Anchors.Center, TwoStateButton.newPosition, TwoStateButton.newScale, Color.White, 0f, picture);
        high.PreserveAspect = true;
        high.RaycastTarget = false;
        tab.highlightImg = high.RectTransform;
        var text = UiBuilder.Text("Label", hit.Transform, Anchors.Bottom, Anchors.Bottom, new Vector2(0, 48f), new Vector2(300f, 56f), label, 42f, Color.White);
        text.OutlineColor = Color.FromHex("#8A5430");
        text.OutlineWidth = 4f;
        tab.selectedText = text;
        return tab;
    }
}

/// <summary>
/// Fits the lobby's canvas to the window: a portrait window is matched on its width, any wider one on its height, so
/// the 1080 × 1920 column always fits whole and readable.
/// </summary>
public sealed class LobbyCanvasFit : Component
{
    protected override void Awake() => Fit();

    /// <summary>
    /// Repeated each frame, so a resized window is followed at once with no resize event needed.
    /// </summary>
    protected override void Update() => Fit();

    private void Fit()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null) return;
        var w = (float)Host.Window.Width;
        var h = (float)Host.Window.Height;
        // The line between the two cases is the column's own shape, 1080 / 1920 = 0.5625, and not
        // the square. A 1080 × 2400 window (0.45) is matched on its width, a 768 × 1024 one (0.75)
        // already on its height though it is upright. A height of 0 skips the division and gives
        // 0.
        canvas.MatchWidthOrHeight = h > 0f && w / h > LobbyScene.COLUMN.X / LobbyScene.COLUMN.Y ? 1f : 0f;
    }
}

/// <summary>
/// Developer pictures of the lobby, asked for by the environment variable CARTON_CAFE_DEMO_OPEN once the doors are
/// open: "refill" opens the out-of-lives dialog, "doors" holds the doors half shut (their leaves half-way across the screen), "shop" shows the shop page,
/// "spin" the lucky spin's dialog, "banner" the ad banner as a level leaves it showing.
/// </summary>
public sealed class LobbyStills : Component
{
    /// <summary>
    /// Set by LobbyScene.Build right after the component is added; Start and the steps after it
    /// rely on it.
    /// </summary>
    public UILobby lobby = null!;

    protected override void Start()
    {
        // Unset or empty means an ordinary run, and nothing happens.
        var still = Environment.GetEnvironmentVariable(PlaceholderScene.DEMO_OPEN_ENV);
        if (!string.IsNullOrEmpty(still)) Show(still).Forget("lobby still");
    }

    private async Task Show(string what)
    {
        // Goes on when the doors are open and also when there is no transitioner at all, since
        // null does not match the pattern either; otherwise a lobby started without doors would
        // wait forever.
        await Tasks.WaitUntil(() => ScreenTransitioner.TryGetInstance() is not { IsOpen: false }, this);
        // Upper and lower case are the same here, and an unknown word does nothing.
        switch (what.ToLowerInvariant())
        {
            case "refill":
                lobby.lobbyDialog.OpenDialog(LobbyDialogType.OutOfLife);
                break;
            case "doors":
                ScreenTransitioner.TryGetInstance()?.Pose(0.65f);
                break;
            case "shop":
                // Takes the same way as a tap on the tab, so the page slides in and jumps to the
                // free claim if one is open.
                lobby.lowerBar.SelectShop();
                break;
            case "spin":
                lobby.lobbyDialog.OpenSpinWheelDialog();
                break;
            case "banner":
                ADBridge.instance.ShowBanner();
                break;
        }
    }
}
