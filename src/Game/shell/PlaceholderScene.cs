/*
 * Builds a simple screen out of code-made UI and gives it one working control, the gear that opens
 * the settings dialog. Build lays down the wall, awning, counter and texts, then creates a
 * UIPlaceholderDialog on an object of its own and hands it the gear. From there the dialog
 * component takes over: its Start subscribes to the gear's click, and each click goes through
 * OpenSettingDialog to the inherited OpenDialog. The drawing helpers keep no state and work only
 * on the parent they are given.
 */
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.UIScript;

namespace Main.Scripts.Manager;

/// <summary>The dialogs of the placeholder screen: only the settings for now, at the settings' index.</summary>
public sealed class UIPlaceholderDialog : DialogManagerBase
{
    /// <summary>
    /// Index passed to OpenDialog, so it has to match the place of SettingDialog.Prefab in prefabs.
    /// </summary>
    public const int SETTING_DIALOG = 0;

    /// <summary>The gear button that opens the settings.</summary>
    public Button? settingBtn;

    /// <summary>
    /// Filled at construction, so the prefab is already listed when Start opens the dialog straight
    /// away.
    /// </summary>
    public UIPlaceholderDialog() => prefabs.Add(SettingDialog.Prefab);

    protected override void Start()
    {
        // The button is read here and not in the constructor because Build assigns it only after
        // AddComponent has returned. Without a button the environment variable can still open the
        // dialog.
        if (settingBtn is not null) settingBtn.OnClick += OpenSettingDialog;
        // A screenshot of the open dialog asks for it to be open from the start.
        if (string.Equals(Environment.GetEnvironmentVariable(PlaceholderScene.DEMO_OPEN_ENV), "settings", StringComparison.OrdinalIgnoreCase))
            OpenSettingDialog();
    }

    public void OpenSettingDialog()
    {
        AudioManager.Instance.PlaySoundFX(SoundFX.Click, false);
        OpenDialog(SETTING_DIALOG);
    }
}

/// <summary>
/// The café's waiting room until the lobby exists: the café backdrop, the game's name, and a gear
/// button at the top right that opens the settings.
/// </summary>
public static class PlaceholderScene
{
    /// <summary>
    /// SceneCatalog registers Build under this name, and its Add drops an earlier entry with the
    /// same name, so it must stay unique.
    /// </summary>
    public const string NAME = "Placeholder";

    /// <summary>Set to "settings" to open the settings dialog as the scene starts.</summary>
    public const string DEMO_OPEN_ENV = "CARTON_CAFE_DEMO_OPEN";

    public static readonly Color Wall = Color.FromHex("#F6DDB8");
    public static readonly Color WallBottom = Color.FromHex("#EBC190");
    public static readonly Color Awning = Color.FromHex("#E8604F");
    public static readonly Color AwningLight = Color.FromHex("#FFF3E2");
    public static readonly Color Counter = Color.FromHex("#A8683A");
    public static readonly Color CounterTop = Color.FromHex("#C98650");

    /// <summary>The camera and a canvas named <paramref name="canvasName"/> with the café wall over the whole window.</summary>
    public static Canvas BuildWall(string canvasName)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // Same colour as the lower end of the wall's gradient.
        camera.Background = WallBottom;
        var canvas = UiBuilder.Canvas(canvasName);
        var wall = UiBuilder.Image("Wall", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Wall);
        wall.GradientBottom = WallBottom;
        // Decoration takes no touches; the awning and counter pieces switch this off too.
        wall.RaycastTarget = false;
        return canvas;
    }

    public static void Build(Scene scene)
    {
        var canvas = BuildWall("PlaceholderUI");
        // Reading Instance is enough to bring up the audio manager with the scene, so the value is
        // discarded.
        _ = AudioManager.Instance;
        var root = canvas.Transform;
        BuildAwning(root);
        BuildCounter(root);

        var title = UiBuilder.Text("Title", root, Anchors.Center, Anchors.Center, new Vector2(0, 260f), new Vector2(960f, 220f), "Carton Cafe", 150f, Color.White);
        title.OutlineColor = Color.FromHex("#8E4A24");
        title.OutlineWidth = 7f;
        title.AutoShrink = true;
        var tagline = UiBuilder.Text("Tagline", root, Anchors.Center, Anchors.Center, new Vector2(0, 120f), new Vector2(900f, 80f),
            "Sort the cups, pack the cartons", 50f, Color.FromHex("#8E5A36"));
        tagline.AutoShrink = true;

        // Only the gear sits under the safe-area rectangle; the backdrop hangs on the canvas
        // itself and reaches the window's edges.
        var safe = UiBuilder.Stretch("SafeArea", root);
        safe.GameObject.AddComponent<SafeAreaFitter>();
        var gear = UiTheme.MakeRoundIconButton("SettingButton", safe.Transform, new Vector2(-110f, -250f), 150f, UiTheme.Blue, UiTheme.BlueEdge,
            IconKind.Gear, 7f, 40f, 92f, Anchors.TopRight);

        var manager = new GameObject("DialogManager").AddComponent<UIPlaceholderDialog>();
        manager.settingBtn = gear;
    }

    // A striped shop awning along the top, with a scalloped hem.
    internal static void BuildAwning(Transform root)
    {
        const int stripes = 9;
        var band = UiBuilder.Rect("Awning", root, Anchors.TopLeft, Anchors.TopRight, Vector2.Zero, new Vector2(0, 200f), new Vector2(0.5f, 1f));
        var shadow = UiBuilder.Image("Shadow", band.Transform, Vector2.Zero, Vector2.One, new Vector2(0, -30f), new Vector2(0, 0), Awning);
        shadow.FillCenter = false;
        shadow.ShadowColor = new Color(0.45f, 0.22f, 0.08f, 0.25f);
        shadow.ShadowOffset = new Vector2(0, -16f);
        shadow.ShadowSoftness = 40f;
        shadow.RaycastTarget = false;
        for (var i = 0; i < stripes; i++)
        {
            // Nine stripes, an odd number, put the Awning colour at both ends.
            var color = i % 2 == 0 ? Awning : AwningLight;
            // The float cast matters: integer division would give 0 for every left edge. Stripe 4
            // spans 4/9 to 5/9, about 0.444 to 0.556, and stripe 8 ends at exactly 1.
            var x0 = i / (float)stripes; var x1 = (i + 1) / (float)stripes;
            // One unit wider than its share, so neighbouring stripes overlap and leave no seam.
            var stripe = UiBuilder.Image("Stripe", band.Transform, new Vector2(x0, 0), new Vector2(x1, 1), Vector2.Zero, new Vector2(1f, 0), color);
            stripe.GradientBottom = color.Shade(0.93f);
            stripe.RaycastTarget = false;
            // Shaded like the stripe's lower end, so the two run together.
            var scallop = UiBuilder.Image("Scallop", stripe.Transform, Anchors.Bottom, Anchors.Bottom, Vector2.Zero, new Vector2(122f, 84f), color.Shade(0.93f), 42f);
            scallop.RaycastTarget = false;
        }
    }

    // The wooden café counter along the bottom.
    internal static void BuildCounter(Transform root)
    {
        var counter = UiBuilder.Image("Counter", root, Anchors.BottomLeft, Anchors.BottomRight, Vector2.Zero, new Vector2(0, 420f), Counter, 0f, null, new Vector2(0.5f, 0f));
        counter.GradientBottom = Counter.Shade(0.8f);
        counter.RaycastTarget = false;
        // The top is 40 units wider than the counter, which already spans the full width.
        var top = UiBuilder.Image("CounterTop", counter.Transform, Anchors.TopLeft, Anchors.TopRight, new Vector2(0, 10f), new Vector2(40f, 70f), CounterTop, 26f);
        top.GradientBottom = CounterTop.Shade(0.9f);
        top.ShadowColor = new Color(0.3f, 0.14f, 0.04f, 0.35f);
        top.ShadowOffset = new Vector2(0, -14f);
        top.ShadowSoftness = 20f;
        top.RaycastTarget = false;
        for (var i = 0; i < 4; i++)
        {
            // Each panel takes 0.20 of the width in steps of 0.24: the first spans 0.04 to 0.24,
            // the last 0.76 to 0.96, leaving equal margins. The -24 then narrows each one by a
            // fixed amount.
            var panel = UiBuilder.Image("Panel", counter.Transform, new Vector2(0.04f + i * 0.24f, 0.12f), new Vector2(0.24f + i * 0.24f, 0.72f), Vector2.Zero,
                new Vector2(-24f, 0), Counter.Shade(1.08f), 22f);
            panel.OutlineColor = Counter.Shade(0.82f);
            panel.OutlineWidth = 5f;
            panel.RaycastTarget = false;
        }
    }
}
