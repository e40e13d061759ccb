using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>
/// The lobby's dialog manager in this build's small lobby: the settings, the shop (the in-level shop's dialog, which
/// has no offers to show), the out-of-lives dialog and the lives-full notice, at their <see cref="LobbyDialogType"/>
/// indices. The lobby's other dialogs are not in this build: their indices log and open nothing.
/// </summary>
public sealed class UILobbyDialog : DialogManagerBase, ILobbyShop
{
    public UILobbyDialog()
    {
        for (var i = 0; i <= (int)LobbyDialogType.PurchaseSuccess; i++) prefabs.Add(null);
        prefabs[(int)LobbyDialogType.Setting] = SettingDialog.Prefab;
        prefabs[(int)LobbyDialogType.Shop] = InGameShopDialog.Prefab;
        prefabs[(int)LobbyDialogType.OutOfLife] = RefillDialog.Prefab;
        prefabs[(int)LobbyDialogType.FullLives] = LivesFullDialog.Prefab;
    }

    public void OpenDialog(LobbyDialogType type) => OpenDialog((int)type);

    /// <summary>This lobby has no shop page: the shop opens as its dialog.</summary>
    public void SwitchToShop() => OpenDialog(LobbyDialogType.Shop);
}

/// <summary>
/// The small lobby of this build, "Lobby": the café's front with the next level's number, the hearts with their
/// countdown, the coins, the settings and a play button. It has none of the lobby's daily features, shop page or
/// pop-ups. The play button follows the start rule: a heart is needed, or infinite lives running; without either it
/// opens the out-of-lives dialog.
/// </summary>
public sealed class LobbyScreen : Component
{
    public UserDataSO userData = null!;
    public UILobbyDialog dialogs = null!;
    public Text levelTxt = null!;
    public Text coinTxt = null!;
    public Button playBtn = null!;
    public Button settingBtn = null!;
    public HeartPanel heartPanel = null!;

    protected override void Start()
    {
        playBtn.OnClick += Play;
        settingBtn.OnClick += () =>
        {
            AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
            dialogs.OpenDialog(LobbyDialogType.Setting);
        };
        heartPanel.onBuy = OfferLives;
        userData.gold.Subcribe(ShowCoins);
        ShowCoins(userData.gold.Value);
        levelTxt.Value = "Level " + userData.Level.ToString(CultureInfo.InvariantCulture);
        Log.Info($"Lobby: level {userData.Level} is next, {userData.HeartCount.Value} lives");
        var still = Environment.GetEnvironmentVariable(PlaceholderScene.DEMO_OPEN_ENV);
        if (!string.IsNullOrEmpty(still)) ShowStill(still).Forget("lobby still");
    }

    /// <summary>
    /// A developer's picture, asked for by the environment variable CARTON_CAFE_DEMO_OPEN once the doors are open:
    /// "refill" opens the out-of-lives dialog, "doors" holds the doors half shut (their leaves half-way across the screen).
    /// </summary>
    private async Task ShowStill(string what)
    {
        await Tasks.WaitUntil(() => ScreenTransitioner.TryGetInstance() is not { IsOpen: false }, this);
        if (string.Equals(what, "refill", StringComparison.OrdinalIgnoreCase)) dialogs.OpenDialog(LobbyDialogType.OutOfLife);
        else if (string.Equals(what, "doors", StringComparison.OrdinalIgnoreCase)) ScreenTransitioner.TryGetInstance()?.Pose(0.65f);
    }

    protected override void OnDestroy() => userData?.gold.UnSubcribe(ShowCoins);

    /// <summary>The play button: the next level starts when a heart is there or infinite lives run; otherwise the out-of-lives dialog opens.</summary>
    public void Play()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        userData.CalculateHeart();
        if (!userData.CanStartLevel)
        {
            Log.Info("Lobby: no life left to start a level");
            dialogs.OpenDialog(LobbyDialogType.OutOfLife);
            return;
        }
        ScenesManager.Instance.LoadSceneGamePlay();
    }

    // The hearts' "+": the out-of-lives dialog while a heart is missing, the lives-full notice otherwise.
    private void OfferLives()
    {
        userData.CalculateHeart();
        dialogs.OpenDialog(userData.IsHeartConsume ? LobbyDialogType.OutOfLife : LobbyDialogType.FullLives);
    }

    private void ShowCoins(int value) => coinTxt.Value = value.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>Builds the small lobby.</summary>
public static class LobbyScene
{
    public const string NAME = ScenesManager.LOBBY_SCENE;

    public static void Build(Scene scene)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread");
        var userData = GameAssets.For(host).userData;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Background = PlaceholderScene.WallBottom;
        _ = AudioManager.Instance;

        var canvas = UiBuilder.Canvas("LobbyUI");
        var root = canvas.Transform;
        var wall = UiBuilder.Image("Wall", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, PlaceholderScene.Wall);
        wall.GradientBottom = PlaceholderScene.WallBottom;
        wall.RaycastTarget = false;
        PlaceholderScene.BuildAwning(root);
        PlaceholderScene.BuildCounter(root);
        var screen = canvas.GameObject.AddComponent<LobbyScreen>();
        screen.userData = userData;

        var safe = UiBuilder.Stretch("SafeArea", root);
        safe.GameObject.AddComponent<SafeAreaFitter>();
        var bar = safe.Transform;
        screen.heartPanel = HeartPanel.Create(bar, userData, new Vector2(215f, -320f), Anchors.TopLeft);
        screen.coinTxt = CoinPill(bar, new Vector2(-400f, -320f));
        screen.settingBtn = GearButton(bar, new Vector2(-120f, -320f));

        // The card of the next level, with the mascot peeking over it.
        var mascot = UiBuilder.Image("Mascot", root, Anchors.Center, Anchors.Center, new Vector2(-250f, 455f), new Vector2(360f), Color.White, 0f, StartupArt.Mascot);
        mascot.RaycastTarget = false;
        mascot.Transform.TweenScale(new Vector3(1.04f, 0.97f, 1f), 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(mascot.GameObject);
        var card = UiTheme.MakePanel("LevelCard", root, new Vector2(0f, 60f), new Vector2(780f, 520f), Anchors.Center);
        card.RaycastTarget = false;
        UiTheme.MakeLabel("Next", card.Transform, "Next up", new Vector2(0f, 150f), new Vector2(600f, 70f), 54f, TextAlignment.MiddleCenter, UiTheme.Muted);
        screen.levelTxt = UiTheme.MakeTitle("Level", card.Transform, "Level 1", new Vector2(0f, 20f), new Vector2(700f, 160f), 140f, Anchors.Center);
        var hint = UiTheme.MakeLabel("Hint", card.Transform, "Every level you give up or leave takes a heart.", new Vector2(0f, -150f), new Vector2(660f, 100f), 40f,
            TextAlignment.MiddleCenter, UiTheme.Muted);
        hint.Wrap = true;
        screen.playBtn = UiTheme.MakeButton("PlayButton", root, "Play", new Vector2(0f, -380f), new Vector2(600f, 200f), UiTheme.Green, UiTheme.GreenEdge,
            null, 90f, Anchors.Center);
        screen.playBtn.Transform.TweenScale(1.05f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(screen.playBtn.GameObject);

        screen.dialogs = new GameObject("DialogManager").AddComponent<UILobbyDialog>();
    }

    // The coins: a cream pill with the coin at its left end.
    private static Text CoinPill(Transform parent, Vector2 pos)
    {
        var pill = UiBuilder.Image("Coins", parent, Anchors.TopRight, Anchors.TopRight, pos, new Vector2(280f, 96f), UiTheme.PanelInset, 48f);
        pill.GradientBottom = UiTheme.PanelInset.Shade(0.96f);
        pill.OutlineColor = UiTheme.PanelEdge;
        pill.OutlineWidth = 4f;
        pill.RaycastTarget = false;
        var coin = UiBuilder.Image("Coin", pill.Transform, Anchors.Left, Anchors.Left, new Vector2(20f, 0f), new Vector2(110f), Color.White, 0f, Icons.Coin);
        coin.RaycastTarget = false;
        var text = UiBuilder.Text("Amount", pill.Transform, Anchors.Center, Anchors.Center, new Vector2(30f, 0f), new Vector2(180f, 70f), "0", 52f, UiTheme.Title);
        text.AutoShrink = true;
        return text;
    }

    private static Button GearButton(Transform parent, Vector2 pos)
    {
        var gear = UiTheme.MakeButton("SettingButton", parent, "", pos, new Vector2(130f), UiTheme.Blue, UiTheme.BlueEdge, null, UiTheme.ButtonTextSize, Anchors.TopRight);
        gear.GetComponent<Image>()!.CornerRadius = 65f;
        var face = gear.Transform.Find("Face")!.GameObject.GetComponent<Image>()!;
        face.CornerRadius = 65f;
        gear.Transform.Find("Face/Gloss")!.GameObject.GetComponent<Image>()!.CornerRadius = 36f;
        var outline = gear.GetComponent<Image>()!;
        outline.OutlineColor = Color.White;
        outline.OutlineWidth = 6f;
        var icon = UiBuilder.Rect("Icon", face.Transform, Anchors.Center, Anchors.Center, Vector2.Zero, new Vector2(80f)).GameObject.AddComponent<UiIcon>();
        icon.Kind = IconKind.Gear;
        icon.Color = Color.White;
        icon.BackColor = UiTheme.Blue;
        icon.ShadowColor = UiTheme.BlueEdge.WithAlpha(0.7f);
        return gear;
    }
}
