/*
 * Runs whole level scenes without a display and works the developer tools through a scripted
 * pointer and keyboard, then checks the open dialogs, the player profile and the preference store.
 * DevPanelTests keeps one running level in a field, and a test that needs another start disposes
 * it and assigns a new one. The usual path is OpenSettings, TapTimes on the hidden button, then
 * Type into the password prompt; OpenPanel goes straight to the panel for tests of its controls.
 * DevPasswordSecrecyTests builds its own host on a real folder, because it must search the files
 * left after everything is closed.
 */
using System.Globalization;
using CartonCafe.Engine;
using Libs.Scripts.Dialog;
using CartonCafe.Game.Tests.Play;
using Main.Scripts.Manager;
using Main.Scripts.UIScript;

namespace CartonCafe.Game.Tests.UI;

/// <summary>
/// The way to the developer panel inside a level (ten taps on the settings' hidden button, the password the first
/// time) and each of the panel's controls, all through the pointer on the level scene.
/// </summary>
public sealed class DevPanelTests : IDisposable
{
    internal const string Password = "Cafe@2024x";
    /// <summary>
    /// Computed once for the class; Start uses it whenever a test passes no hash.
    /// </summary>
    internal static readonly string Hash = DeveloperPassword.Hash(Password, DeveloperPassword.MIN_ITERATIONS);

    /// <summary>
    /// Not readonly, because some tests replace the level part way. They dispose the old one first,
    /// and Dispose closes whichever is current.
    /// </summary>
    private LevelFixture _f;

    public DevPanelTests() => _f = Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Starts a level with preferences seeded by the callback. The unlock flag is written before
    /// the caller's own seeding runs, so the caller can override it.
    /// </summary>
    internal static LevelFixture Start(int level = 14, string? hash = null, bool unlocked = false, Action<MemoryPreferenceStore>? store = null)
    {
        var f = new LevelFixture(level, store: s =>
        {
            if (unlocked) s.SetInt("Unlock_Cheat", 1);
            store?.Invoke(s);
        });
        // The access object is static, so each start replaces the one left by an earlier test. It
        // is set after the fixture has been built.
        DeveloperAccess.Current = new DeveloperAccess(hash ?? Hash);
        return f;
    }

    internal static T? Find<T>() where T : class => GameObject.FindObjectOfType<T>();

    /// <summary>
    /// Leaves out dialogs that are on their way out; Find does not, so the two can disagree during
    /// a closing animation.
    /// </summary>
    internal static int Count<T>() where T : UIDialog => GameObject.FindObjectsOfType<T>().Count(d => !d.IsClosing);

    /// <summary>Opens the settings from the level's dialog manager and lets it settle.</summary>
    internal static SettingDialog OpenSettings(LevelFixture f)
    {
        f.Screen.uiDialog!.OpenSettingDialog();
        f.StepSeconds(1f);
        return Find<SettingDialog>()!;
    }

    internal static void TapTimes(LevelFixture f, Component target, int times)
    {
        for (var i = 0; i < times; i++) f.Tap(target);
        f.StepSeconds(0.5f);
    }

    internal static void Type(LevelFixture f, InputField field, string text)
    {
        // The tap gives the field the focus, so the keys that follow reach it.
        f.Tap(field);
        // Clear what is there, then type.
        while (field.Text.Length > 0)
        {
            // Each deletion takes two frames, key down and key up, so the next round counts as a
            // new press. The loop ends only when the field is empty, so it relies on each press
            // removing something.
            f.Pointer.KeysDown.Add(Key.Backspace);
            f.Step();
            f.Pointer.KeysDown.Remove(Key.Backspace);
            f.Step();
        }
        f.Pointer.TypedNextFrame.AddRange(text);
        f.Step();
    }

    private CheatDialog OpenPanel()
    {
        // Opens the panel directly, with no taps and no password, so these tests do not depend on
        // the unlock.
        _f.Screen.uiDialog!.OpenLevelDialog();
        _f.StepSeconds(1f);
        return Find<CheatDialog>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nine_taps_open_nothing_the_tenth_opens_the_password_dialog_or_once_unlocked_the_panel_and_the_eleventh_another(bool unlocked)
    {
        _f.Dispose();
        _f = Start(unlocked: unlocked);
        // The expected dialog depends on the stored unlock, so both helpers pick the type from the
        // test's parameter.
        int Opened() => unlocked ? Count<CheatDialog>() : Count<PasswordCheatDialog>();
        UIDialog? Open() => unlocked ? Find<CheatDialog>() : Find<PasswordCheatDialog>();
        var settings = OpenSettings(_f);

        TapTimes(_f, settings.OpenCheatBtn!, 9);
        Assert.Equal(0, Count<CheatDialog>() + Count<PasswordCheatDialog>());

        TapTimes(_f, settings.OpenCheatBtn!, 1);
        Assert.Equal(1, Opened());
        // The sum over both types shows that the other dialog did not open alongside the expected
        // one.
        Assert.Equal(1, Count<CheatDialog>() + Count<PasswordCheatDialog>());
        Assert.False(settings.IsClosing); // the settings stay open under it

        // Closed again, the settings' button is in reach: the eleventh tap opens another one.
        var first = Open()!;
        _f.Tap(first.closeBtnImg!);
        _f.StepSeconds(1f);
        Assert.True(first.IsDestroyed);
        TapTimes(_f, settings.OpenCheatBtn!, 1);
        // Opening a dialog does not reset the counter: 9 taps open nothing, the 10th opens one and
        // the 11th opens another.
        Assert.Equal(11, settings.counter);
        Assert.Equal(1, Opened());
        Assert.NotSame(first, Open());
    }

    /// <summary>
    /// The refused rows differ by the last character, by letter case, by spaces on both sides or by
    /// a trailing space, so the text must be neither trimmed nor case-folded.
    /// </summary>
    [Theory]
    [InlineData(Password, true)]
    [InlineData("Cafe@2024y", false)]
    [InlineData("cafe@2024X", false)]
    [InlineData(" Cafe@2024x ", false)]
    [InlineData("Cafe@2024x ", false)]
    public void The_password_dialog_opens_the_panel_and_remembers_the_unlock_only_for_the_exact_password(string typed, bool opens)
    {
        var settings = OpenSettings(_f);
        TapTimes(_f, settings.OpenCheatBtn!, 10);
        var prompt = Find<PasswordCheatDialog>()!;
        Type(_f, prompt.inputField!, typed);
        Assert.Equal(typed, prompt.inputField!.Text);
        // The field keeps the real text while the label shows one bullet per character, spaces
        // included.
        Assert.Equal(new string('•', typed.Length), prompt.inputField.TextComponent!.Value);
        _f.Tap(prompt.unlockBtn!);
        _f.StepSeconds(1f);

        Assert.Equal(opens ? 1 : 0, Count<CheatDialog>());
        // The prompt goes away only on success; after a wrong entry it stays open for another try.
        Assert.Equal(opens, prompt.IsDestroyed);
        Assert.Equal(opens ? 1 : 0, _f.Store.GetInt("Unlock_Cheat"));
        Assert.Equal(PasswordCheatDialog.PROMPT, prompt.messageTxt!.Value); // a wrong one says nothing
    }

    [Fact]
    public void With_no_hash_set_the_password_dialog_says_the_panel_cannot_be_unlocked()
    {
        _f.Dispose();
        // Null would fall back to the class's own hash, so this case has to pass a value that is
        // not null.
        _f = Start(hash: "");
        var settings = OpenSettings(_f);
        TapTimes(_f, settings.OpenCheatBtn!, 10);
        var prompt = Find<PasswordCheatDialog>()!;
        Assert.Equal(PasswordCheatDialog.LOCKED_MESSAGE, prompt.messageTxt!.Value);
        Assert.False(prompt.unlockBtn!.Interactable);
        prompt.inputField!.Text = "";
        // Called directly because the button is disabled: the handler itself must also refuse.
        prompt.ChooseLevel();
        _f.StepSeconds(0.5f);
        Assert.Equal(0, Count<CheatDialog>());
        Assert.False(prompt.IsClosing);
        Assert.Equal(0, _f.Store.GetInt("Unlock_Cheat"));
    }

    [Fact]
    public void Once_unlocked_the_panel_opens_directly_on_a_later_run_too()
    {
        var settings = OpenSettings(_f);
        TapTimes(_f, settings.OpenCheatBtn!, 10);
        var prompt = Find<PasswordCheatDialog>()!;
        Type(_f, prompt.inputField!, Password);
        _f.Tap(prompt.unlockBtn!);
        _f.StepSeconds(1f);
        Assert.Equal(1, Count<CheatDialog>());
        // Read before the fixture is disposed. Only this number passes to the next run, so the
        // later unlock can come from nowhere else.
        var stored = _f.Store.GetInt("Unlock_Cheat");
        _f.Dispose();

        // The next run starts on what the device stored.
        _f = Start(store: s => s.SetInt("Unlock_Cheat", stored));
        settings = OpenSettings(_f);
        TapTimes(_f, settings.OpenCheatBtn!, 10);
        Assert.Equal(0, Count<PasswordCheatDialog>());
        Assert.Equal(1, Count<CheatDialog>());
    }

    [Fact]
    public void Play_jumps_to_the_level_typed_in()
    {
        var panel = OpenPanel();
        Type(_f, panel.inputField!, "7");
        _f.Tap(panel.okBtn!);
        // The lookup may find nothing while scenes change, hence the pattern match. Waiting for
        // the intro as well means the new level has really started.
        _f.StepUntil(() => Find<LevelSceneObjects>() is { } s && s.gameManager.currentLevel == 7 && s.gameManager.IsIntroFinished, 15f, "level 7");
        Assert.Equal(7, _f.Assets.userData.Level);
        Assert.Equal(7, _f.Store.GetInt("Level_Key"));
    }

    /// <summary>
    /// The rows cover text that is no number, values below 1, a value too large for an int, and
    /// 100000, which fits an int but is still refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("100000")]
    [InlineData("99999999999")]
    public void A_level_that_is_not_a_whole_number_from_1_changes_nothing_and_says_so(string typed)
    {
        var panel = OpenPanel();
        // Loading a level would bring a new manager, so finding the same one afterwards shows that
        // no level was loaded.
        var manager = _f.Manager;
        Type(_f, panel.inputField!, typed);
        _f.Tap(panel.okBtn!);
        _f.StepSeconds(1.5f);
        Assert.Same(manager, _f.Manager);
        Assert.Equal(14, _f.Store.GetInt("Level_Key"));
        Assert.Contains("nothing changed", panel.statusTxt!.Value);
        Assert.StartsWith("Level:", panel.statusTxt.Value);
    }

    /// <summary>
    /// Both ends of the range are accepted, 0 and the largest int, and the value just outside each
    /// end is refused. A null expectation means the coins keep the 50 set at the start.
    /// </summary>
    [Theory]
    [InlineData("1234", 1234)]
    [InlineData("0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-1", null)]
    [InlineData("2147483648", null)]
    [InlineData("", null)]
    [InlineData("-", null)]
    public void Set_coins_makes_the_coins_the_amount_or_changes_nothing_out_of_range(string typed, int? coins)
    {
        _f.Assets.userData.gold.Value = 50;
        var panel = OpenPanel();
        Type(_f, panel.coinInputField!, typed);
        _f.Tap(panel.setCoinBtn!);
        Assert.Equal(coins ?? 50, _f.Assets.userData.gold.Value);
        // The store must agree with the profile in refused rows too.
        Assert.Equal(coins ?? 50, _f.Store.GetInt("Gold_Key"));
        Assert.Equal(coins is null, panel.statusTxt!.Value.Contains("nothing changed"));
    }

    /// <summary>
    /// Three, six or eight digits are accepted, with or without the hash sign. In the short form
    /// each digit is doubled, so 3a6 becomes 33AA66. A null expectation means the floor keeps its
    /// colour.
    /// </summary>
    [Theory]
    [InlineData("FF8800", "#FF8800")]
    [InlineData("#3a6", "#33AA66")]
    [InlineData("12345678", "#12345678")]
    [InlineData("GG0000", null)]
    [InlineData("12345", null)]
    [InlineData("", null)]
    [InlineData("#", null)]
    public void Set_background_tints_the_floor_with_a_hexadecimal_colour_and_nothing_else(string typed, string? colour)
    {
        var panel = OpenPanel();
        var map = _f.Scene.map;
        var before = map.FloorColor;
        Type(_f, panel.colorInputField!, typed);
        _f.Tap(panel.setBGBtn!);
        Assert.Equal(colour is null ? before : Color.FromHex(colour), map.FloorColor);
        Assert.Equal(colour is null, panel.statusTxt!.Value.Contains("nothing changed"));
    }

    [Fact]
    public void Refill_brings_every_heart_back()
    {
        var profile = _f.Assets.userData;
        // Two hearts are spent first, taking five down to three, so that the refill has something
        // to restore.
        profile.ConsumeHeart();
        profile.ConsumeHeart();
        Assert.Equal(3, profile.HeartCount.Value);
        var panel = OpenPanel();
        _f.Tap(panel.setHeartBtn!);
        Assert.Equal(5, profile.HeartCount.Value);
        Assert.Contains("5", panel.statusTxt!.Value);
    }

    [Fact]
    public void The_switches_turn_the_ads_and_the_level_hud_off_and_on_for_this_run()
    {
        var cheat = _f.Assets.cheatConfig;
        // Set before the panel opens, because the switch is expected to show the current state as
        // soon as it appears.
        cheat.isEnableAds = true;
        var panel = OpenPanel();
        Assert.True(panel.adToggle!.state);
        Assert.True(panel.uxToggle!.state);

        _f.Tap(panel.adToggle);
        Assert.False(cheat.isEnableAds);
        _f.Tap(panel.uxToggle);
        Assert.False(cheat.isShowUX.Value);
        _f.StepSeconds(1f);
        Assert.False(_f.Screen.mainUICanvas.GameObject.ActiveSelf); // the HUD's canvas is gone

        // This tap lands while the HUD's canvas is inactive, so the panel must stay usable without
        // it or the HUD could not be switched back on.
        _f.Tap(panel.uxToggle);
        _f.Tap(panel.adToggle);
        Assert.True(cheat.isEnableAds);
        Assert.True(cheat.isShowUX.Value);
    }

    [Fact]
    public void The_ad_test_screen_switches_failures_and_shows_test_ads()
    {
        var ads = new FakeAdPanel();
        var panel = OpenPanel();
        // Swapped in after the panel opens but before the ad screen is requested, so that screen
        // works on the fake.
        panel.adTestPanel = ads;
        _f.Tap(panel.adDebuggerBtn!);
        _f.StepSeconds(1f);
        var screen = Find<AdTestDialog>()!;
        _f.Tap(screen.failLoadsToggle!);
        _f.Tap(screen.failDisplaysToggle!);
        Assert.True(ads.FailLoads);
        Assert.True(ads.FailDisplays);
        // A second tap must clear the flag again, which shows the control toggles rather than only
        // switching on.
        _f.Tap(screen.failLoadsToggle!);
        Assert.False(ads.FailLoads);
        _f.Tap(screen.interstitialBtn!);
        _f.Tap(screen.rewardedBtn!);
        Assert.Equal(new[] { "interstitial", "rewarded" }, ads.Shown);
        Assert.Equal("rewarded shown", screen.statusTxt!.Value);
    }

    [Fact]
    public void Without_an_ad_network_the_test_screen_says_so_and_grants_nothing()
    {
        var panel = OpenPanel();
        panel.adTestPanel = new NoAdNetworkPanel();
        var coins = _f.Assets.userData.gold.Value;
        _f.Tap(panel.adDebuggerBtn!);
        _f.StepSeconds(1f);
        var screen = Find<AdTestDialog>()!;
        // The message is there as soon as the screen opens, before an ad button is tapped, and it
        // must still be there after the tap.
        Assert.Equal(NoAdNetworkPanel.NO_NETWORK, screen.statusTxt!.Value);
        _f.Tap(screen.rewardedBtn!);
        Assert.Equal(NoAdNetworkPanel.NO_NETWORK, screen.statusTxt.Value);
        Assert.Equal(coins, _f.Assets.userData.gold.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_dev_panel_scene_asks_for_the_password_until_the_device_is_unlocked(bool unlocked)
    {
        _f.Dispose();
        _f = Start(unlocked: unlocked);
        _f.Host.Scenes.LoadScene(DevPanelScene.Name);
        _f.StepUntil(() => Count<CheatDialog>() + Count<PasswordCheatDialog>() > 0, 15f, "a developer dialog");
        // The wait ends at the first dialog; one more second gives a second, unwanted one time to
        // show up.
        _f.StepSeconds(1f);
        Assert.Equal(unlocked ? 0 : 1, Count<PasswordCheatDialog>());
        Assert.Equal(unlocked ? 1 : 0, Count<CheatDialog>());
    }

    /// <summary>
    /// Records which ads were asked for and calls back at once, so no waiting is needed. The
    /// failure flags are only stored: an ad is reported as shown even while they are set.
    /// </summary>
    private sealed class FakeAdPanel : IAdTestPanel
    {
        public List<string> Shown { get; } = new();
        public bool IsAvailable => true;
        public bool FailLoads { get; set; }
        public bool FailDisplays { get; set; }

        public void ShowTestInterstitial(Action<string> onDone)
        {
            Shown.Add("interstitial");
            onDone("interstitial shown");
        }

        public void ShowTestRewarded(Action<string> onDone)
        {
            Shown.Add("rewarded");
            onDone("rewarded shown");
        }
    }
}

/// <summary>The developer password never reaches the log file or the stored preferences of a real data folder.</summary>
public sealed class DevPasswordSecrecyTests
{
    /// <summary>
    /// Enters a wrong and then the right password with real file logging and real storage, closes
    /// everything, and searches the raw bytes of each file in the folder for both.
    /// </summary>
    [Fact]
    public void Neither_a_wrong_nor_the_right_password_is_written_to_the_log_file_or_the_stored_preferences()
    {
        const string password = "Secr3t@Cafe";
        const string wrong = "Wr0ng@Guess";
        var dir = Directory.CreateTempSubdirectory("cc-devpanel-").FullName;
        var sink = FileLogSink.TryOpen(dir)!;
        // With the threshold at debug level, a password in a debug message would reach the file
        // and be found as well.
        sink.MinimumLevel = LogLevel.Debug;
        // Added before the host exists, so start-up messages are captured too. The log is shared
        // by the whole process, so the finally block must take the sink out again.
        Log.AddSink(sink);
        try
        {
            var store = CartonCafe.Engine.Storage.PreferenceStores.Open(dir, Main.Scripts.Shell.GameIdentity.STORE_APPLICATION_ID);
            // The inner block ends the host before the store is disposed, and both are finished
            // before the files are read.
            using (var host = new EngineHost(new HostOptions { Seed = 1, Preferences = store }))
            {
                store.SetInt("First_Time_Key", 0);
                SceneCatalog.RegisterAll(host);
                host.Scenes.LoadScene(MainGameScene.NAME);
                host.StepFrames(1, LevelFixture.Frame);
                // Set once the scene has run a frame, the same order as in Start, and before the
                // prompt is opened.
                DeveloperAccess.Current = new DeveloperAccess(DeveloperPassword.Hash(password, DeveloperPassword.MIN_ITERATIONS));
                host.StepSeconds(4f, LevelFixture.Frame);
                var screen = GameObject.FindObjectOfType<UIGamePlay>()!;
                screen.uiDialog!.OpenSettingDialog();
                host.StepSeconds(1f, LevelFixture.Frame);
                var pointer = (ScriptedInput)host.InputSource;
                void Tap(Component c)
                {
                    // Aims at the centre of the control, holds for one frame, then allows two
                    // frames for the release to take effect.
                    pointer.PointerPosition = c.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center;
                    pointer.PrimaryDown = true;
                    host.StepFrames(1, LevelFixture.Frame);
                    pointer.PrimaryDown = false;
                    host.StepFrames(2, LevelFixture.Frame);
                }
                var settings = GameObject.FindObjectOfType<SettingDialog>()!;
                for (var i = 0; i < 10; i++) Tap(settings.OpenCheatBtn!);
                host.StepSeconds(1f, LevelFixture.Frame);
                var prompt = GameObject.FindObjectOfType<PasswordCheatDialog>()!;
                // The wrong one has to come first, because the right one closes the prompt.
                foreach (var typed in new[] { wrong, password })
                {
                    Tap(prompt.inputField!);
                    // A refused guess may still be in the field, so it is emptied before the next
                    // text is typed.
                    prompt.inputField!.SetTextWithoutNotify("");
                    pointer.TypedNextFrame.AddRange(typed);
                    host.StepFrames(1, LevelFixture.Frame);
                    // Submits with the Enter key instead of the unlock button.
                    pointer.KeysDown.Add(Key.Enter);
                    host.StepFrames(1, LevelFixture.Frame);
                    pointer.KeysDown.Remove(Key.Enter);
                    host.StepSeconds(1f, LevelFixture.Frame);
                }
                // The open panel and the stored flag prove that the password was really processed.
                // Without them the search below could pass simply because nothing had been
                // entered.
                Assert.NotNull(GameObject.FindObjectOfType<CheatDialog>());
                Assert.Equal(1, store.GetInt("Unlock_Cheat"));
            }
            (store as IDisposable)?.Dispose();
        }
        finally
        {
            Log.RemoveSink(sink);
            // Disposing closes the log file, so its full content can be read below.
            sink.Dispose();
        }
        var files = Directory.GetFiles(dir, "*", SearchOption.AllDirectories);
        // Guards against an empty success: with no log file there would be nothing to search.
        Assert.Contains(files, f => f.EndsWith(".log", StringComparison.Ordinal));
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            // Each password is searched for as UTF-8 and as UTF-16, since a file may hold text in
            // either form.
            foreach (var secret in new[] { password, wrong })
            {
                Assert.False(Contains(bytes, System.Text.Encoding.UTF8.GetBytes(secret)), $"{secret} is in {Path.GetFileName(file)}");
                Assert.False(Contains(bytes, System.Text.Encoding.Unicode.GetBytes(secret)), $"{secret} is in {Path.GetFileName(file)} (UTF-16)");
            }
        }
        // Reached only when the checks above pass, so a failing run leaves its folder in place.
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Finds an unbroken run of bytes only; IndexOf returns -1 when there is none.
    /// </summary>
    private static bool Contains(byte[] haystack, byte[] needle) =>
        haystack.AsSpan().IndexOf(needle) >= 0;
}
