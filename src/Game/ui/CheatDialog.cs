using System.Globalization;
using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;

namespace Main.Scripts.UIScript;

/// <summary>
/// The developer panel of a level: jump to a level, set the coins, refill the hearts, tint the board's floor, switch
/// the ads and the level's HUD for this run, and open the ad network's test screen. An entry that is not a whole
/// number in range, or a colour that is not hexadecimal, changes nothing; the line at the bottom says what happened.
/// </summary>
public sealed class CheatDialog : UIDialog
{
    public UserDataSO? userData;
    public CheatConfigSO? cheatConfig;

    /// <summary>The level number, the colour in hexadecimal and the coin amount.</summary>
    public InputField? inputField;
    public InputField? colorInputField;
    public InputField? coinInputField;

    public ToggleButton? adToggle;
    public ToggleButton? uxToggle;

    public Button? okBtn;
    public Button? setCoinBtn;
    public Button? setHeartBtn;
    public Button? setBGBtn;

    /// <summary>Opens the ad network's test screen.</summary>
    public Button? adDebuggerBtn;

    /// <summary>The line that says what the last control did, or why it did nothing.</summary>
    public Text? statusTxt;

    /// <summary>The ad network's test controls; the running game's when null.</summary>
    public IAdTestPanel? adTestPanel;

    public const int MIN_COINS = 0, MAX_COINS = int.MaxValue;

    public const string READY = "Type a value, then tap its button";

    protected override void Start()
    {
        base.Start();
        var assets = GameAssets.For(Host);
        userData ??= assets.userData;
        cheatConfig ??= assets.cheatConfig;

        if (okBtn is not null) okBtn.OnClick += ChooseLevel;
        if (setCoinBtn is not null) setCoinBtn.OnClick += SetGold;
        if (setHeartBtn is not null) setHeartBtn.OnClick += SetHeart;
        if (setBGBtn is not null) setBGBtn.OnClick += SetColorBG;
        if (adDebuggerBtn is not null) adDebuggerBtn.OnClick += OpenAdTestScreen;
        adToggle?.Register(cheatConfig.isEnableAds, state =>
        {
            cheatConfig.isEnableAds = state;
            Say(state ? "Ads on for this run" : "Ads off for this run: rewards are granted at once", true);
        });
        uxToggle?.Register(cheatConfig.isShowUX.Value, state =>
        {
            cheatConfig.isShowUX.Value = state;
            Say(state ? "Level HUD shown" : "Level HUD hidden", true);
        });
        if (coinInputField is not null) coinInputField.SetTextWithoutNotify(userData.gold.Value.ToString(CultureInfo.InvariantCulture));
        // The level on the board (a developer scene may play another than the stored one).
        var game = GameObject.FindObjectOfType<GameManager>();
        var playing = game is { currentLevel: > 0 } ? game.currentLevel : userData.Level;
        if (inputField is not null) inputField.SetTextWithoutNotify(playing.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>OK: plays the level typed in (stored as the player's level, the level scene reloaded).</summary>
    public void ChooseLevel()
    {
        if (!TryReadWhole(inputField?.Text, 1, GameConstant.LEVEL_CEILING, out var level, out var problem))
        {
            Say($"Level: {problem}", false);
            return;
        }
        var game = GameObject.FindObjectOfType<GameManager>();
        if (game is null)
        {
            Say("No level is open to jump from", false);
            return;
        }
        Log.Info($"Developer panel: playing level {level}");
        Say($"Loading level {level}", true);
        game.LoadLevel(level);
    }

    /// <summary>Set coins: the coins become the amount typed in.</summary>
    public void SetGold()
    {
        if (!TryReadWhole(coinInputField?.Text, MIN_COINS, MAX_COINS, out var coins, out var problem))
        {
            Say($"Coins: {problem}", false);
            return;
        }
        userData!.gold.Value = coins;
        Log.Info($"Developer panel: coins set to {coins}");
        Say($"Coins set to {coins:N0}", true);
    }

    /// <summary>Refill: every heart back.</summary>
    public void SetHeart()
    {
        userData!.ReFillHeart();
        Log.Info("Developer panel: hearts refilled");
        Say($"Hearts refilled: {userData.HeartCount.Value}", true);
    }

    /// <summary>Set background: tints the board's floor with the colour typed in (RGB, RGBA, RRGGBB or RRGGBBAA, "#" optional).</summary>
    public void SetColorBG()
    {
        if (!TryReadColor(colorInputField?.Text, out var hex))
        {
            Say("Colour: not a hexadecimal colour like F2D7B6", false);
            return;
        }
        var map = GameObject.FindObjectOfType<MapGenerator>();
        if (map is null)
        {
            Say("No board is open to paint", false);
            return;
        }
        map.ChangeBGColor(hex);
        Log.Info($"Developer panel: floor colour #{hex}");
        Say($"Floor painted #{hex.ToUpperInvariant()}", true);
    }

    /// <summary>The ad network's test screen, over this panel.</summary>
    public void OpenAdTestScreen()
    {
        var go = AdTestDialog.Prefab.Instantiate(Transform.Parent);
        var dialog = go.GetComponent<AdTestDialog>();
        if (dialog is null) return;
        dialog.panel = adTestPanel ?? DeveloperAccess.Current.AdTestPanel;
        dialog.Initialize(dialogManager);
    }

    /// <summary>
    /// Reads a whole number from <paramref name="min"/> to <paramref name="max"/> (spaces around it allowed); otherwise
    /// <paramref name="problem"/> says what is wrong with the text.
    /// </summary>
    public static bool TryReadWhole(string? text, int min, int max, out int value, out string problem)
    {
        value = 0;
        var t = (text ?? "").Trim();
        if (t.Length == 0)
        {
            problem = "type a whole number";
            return false;
        }
        if (!System.Numerics.BigInteger.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
        {
            problem = $"'{Shorten(t)}' is not a whole number";
            return false;
        }
        if (big < min || big > max)
        {
            problem = $"{Shorten(t)} is out of range ({min.ToString("N0", CultureInfo.InvariantCulture)} to {max.ToString("N0", CultureInfo.InvariantCulture)})";
            return false;
        }
        value = (int)big;
        problem = "";
        return true;
    }

    /// <summary>Reads a hexadecimal colour of 3, 4, 6 or 8 digits, with or without "#"; <paramref name="hex"/> is the digits.</summary>
    public static bool TryReadColor(string? text, out string hex)
    {
        hex = (text ?? "").Trim();
        if (hex.StartsWith('#')) hex = hex[1..];
        return hex.Length is 3 or 4 or 6 or 8 && hex.All(Uri.IsHexDigit) && MapGenerator.TryParseHtmlColor("#" + hex, out _);
    }

    private static string Shorten(string text) => text.Length <= 14 ? text : text[..12] + "…";

    private void Say(string message, bool ok)
    {
        if (!ok) Log.Info($"Developer panel: {message}; nothing changed");
        if (statusTxt is null) return;
        statusTxt.Value = ok ? message : message + " - nothing changed";
        statusTxt.Color = ok ? UiTheme.GreenEdge : UiTheme.RedEdge;
    }

    // ---- the template ----

    public static readonly Template Prefab = DialogBuilder.Create<CheatDialog>("CheatDialog",
        new DialogStyle { Title = "Developer", PanelSize = new Vector2(960f, 1560f), PanelOffset = new Vector2(0, -20f) }, Fill);

    private static void Fill(CheatDialog d, DialogLayout ui)
    {
        var rowSize = new Vector2(820f, 150f);
        (d.inputField, d.okBtn) = EntryRow(ui, "LevelRow", "Level", new Vector2(0, 560f), rowSize, "1", ContentType.IntegerNumber, 12, "Play", UiTheme.Green, UiTheme.GreenEdge);
        (d.coinInputField, d.setCoinBtn) = EntryRow(ui, "CoinRow", "Coins", new Vector2(0, 396f), rowSize, "0", ContentType.IntegerNumber, 12, "Set", UiTheme.Orange, UiTheme.OrangeEdge);
        (d.colorInputField, d.setBGBtn) = EntryRow(ui, "ColorRow", "Floor", new Vector2(0, 232f), rowSize, "F2D7B6", ContentType.Standard, 9, "Paint", UiTheme.Blue, UiTheme.BlueEdge);

        d.setHeartBtn = ui.Pop(ui.Button("HeartButton", "Refill hearts", new Vector2(0, 76f), new Vector2(560f, 136f), UiTheme.Red, UiTheme.RedEdge));

        d.adToggle = ui.SwitchRow("AdsRow", "Ads", IconKind.Sound, UiTheme.Orange, new Vector2(0, -84f), rowSize);
        d.uxToggle = ui.SwitchRow("HudRow", "Level HUD", IconKind.Star, UiTheme.Green, new Vector2(0, -248f), rowSize);

        d.adDebuggerBtn = ui.Pop(ui.Button("AdTestButton", "Ad network test", new Vector2(0, -410f), new Vector2(620f, 136f), UiTheme.Purple, UiTheme.Purple.Shade(0.75f), IconKind.Gear));

        var status = ui.Row("Status", new Vector2(0, -566f), new Vector2(820f, 120f));
        ui.Pop(status);
        d.statusTxt = UiBuilder.Text("Message", status.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, -16f),
            READY, 40f, UiTheme.Body);
        d.statusTxt.Wrap = true;
        d.statusTxt.AutoShrink = true;
        d.statusTxt.MinFontSize = 26f;
    }

    private static (InputField, Button) EntryRow(DialogLayout ui, string name, string label, Vector2 pos, Vector2 size, string placeholder,
        ContentType type, int limit, string action, Color face, Color edge)
    {
        var row = ui.Row(name, pos, size);
        ui.Pop(row);
        UiBuilder.Text("Label", row.Transform, Anchors.Left, Anchors.Left, new Vector2(110f, 0), new Vector2(190f, 80f), label, 50f, UiTheme.Title,
            TextAlignment.MiddleLeft).AutoShrink = true;
        var field = DevPanelWidgets.Field("Field", row.Transform, new Vector2(-10f, 0), new Vector2(340f, 108f), placeholder, type, limit);
        var button = DialogBuilder.MakeIconButton("Button", row.Transform, action, new Vector2(-116f, 0), new Vector2(200f, 112f), face, edge, null, null, Anchors.Right);
        return (field, button);
    }
}

/// <summary>
/// The ad network's test screen, over the developer panel: load and display failures switched on or off, a test
/// interstitial and a test rewarded ad (which grants nothing), and a line saying how the last test went.
/// </summary>
public sealed class AdTestDialog : UIDialog
{
    public IAdTestPanel? panel;

    public ToggleButton? failLoadsToggle;
    public ToggleButton? failDisplaysToggle;
    public Button? interstitialBtn;
    public Button? rewardedBtn;
    public Text? statusTxt;

    protected override void Start()
    {
        base.Start();
        panel ??= DeveloperAccess.Current.AdTestPanel;
        failLoadsToggle?.Register(panel.FailLoads, state => { panel.FailLoads = state; Show(state ? "Every load fails" : "Loads succeed"); });
        failDisplaysToggle?.Register(panel.FailDisplays, state => { panel.FailDisplays = state; Show(state ? "Every display fails" : "Displays succeed"); });
        if (interstitialBtn is not null) interstitialBtn.OnClick += () => panel.ShowTestInterstitial(Show);
        if (rewardedBtn is not null) rewardedBtn.OnClick += () => panel.ShowTestRewarded(Show);
        Show(panel.IsAvailable ? "Test ads come from the café's ad network" : NoAdNetworkPanel.NO_NETWORK);
    }

    private void Show(string line)
    {
        Log.Info($"Ad test: {line}");
        if (statusTxt is not null && statusTxt.Exists()) statusTxt.Value = line;
    }

    public static readonly Template Prefab = DialogBuilder.Create<AdTestDialog>("AdTestDialog",
        new DialogStyle { Title = "Ad Test", PanelSize = new Vector2(900f, 1010f), SortOrder = DialogBuilder.SORT_ORDER + 10 }, Fill);

    private static void Fill(AdTestDialog d, DialogLayout ui)
    {
        var rowSize = new Vector2(780f, 150f);
        d.failLoadsToggle = ui.SwitchRow("FailLoadsRow", "Fail loads", IconKind.Cross, UiTheme.Red, new Vector2(0, 318f), rowSize);
        d.failDisplaysToggle = ui.SwitchRow("FailDisplaysRow", "Fail displays", IconKind.Cross, UiTheme.Orange, new Vector2(0, 154f), rowSize);
        d.interstitialBtn = ui.Pop(ui.Button("InterstitialButton", "Test interstitial", new Vector2(0, -18f), new Vector2(620f, 136f), UiTheme.Blue, UiTheme.BlueEdge));
        d.rewardedBtn = ui.Pop(ui.Button("RewardedButton", "Test rewarded", new Vector2(0, -176f), new Vector2(620f, 136f), UiTheme.Green, UiTheme.GreenEdge, IconKind.Star));
        var status = ui.Row("Status", new Vector2(0, -326f), new Vector2(780f, 110f));
        ui.Pop(status);
        d.statusTxt = UiBuilder.Text("Message", status.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, -16f), "", 40f, UiTheme.Body);
        d.statusTxt.AutoShrink = true;
        d.statusTxt.Wrap = true;
    }
}
