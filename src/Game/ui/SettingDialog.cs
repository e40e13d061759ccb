using System.Numerics;
using CartonCafe.Engine;
using Libs.Scripts;
using Libs.Scripts.Dialog;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.Utils;

namespace Main.Scripts.UIScript;

/// <summary>
/// The settings dialog, reached from the lobby and from a level: switches for music, sound,
/// vibration, the cups' colour marks and the picture's smooth edges, the way home (in a level), the privacy page, and a hidden developer button whose taps
/// it counts.
/// </summary>
public sealed class SettingDialog : UIDialog
{
    /// <summary>Index of the leave-the-level confirmation in the level's dialog list.</summary>
    public const int EXIT_LOBBY_DIALOG = 6;

    /// <summary>Where the privacy button goes in the lobby, where the home button is hidden.</summary>
    public static readonly Vector2 LobbyPrivacyPosition = new(0f, -318f);

    /// <summary>The settings being edited; the audio manager's when none was given.</summary>
    public MusicConfigSO? musicSettings;

    public ToggleButton? soundBtn;
    public ToggleButton? musicBtn;
    public ToggleButton? vibrationBtn;

    /// <summary>The cups' colour marks (the next cups built show the change).</summary>
    public ToggleButton? colorMarksBtn;

    /// <summary>The smoothing of the 3D picture's edges (off draws faster on a slow machine; the picture changes at once).</summary>
    public ToggleButton? smoothEdgesBtn;
    public Button? homeBtn;

    /// <summary>The hidden developer button.</summary>
    public Button? OpenCheatBtn;

    public Button? privacyBtn;

    /// <summary>Taps on the hidden developer button since this dialog opened.</summary>
    public int counter;

    /// <summary>A button of the layout that this dialog always hides.</summary>
    public Button? restoreBtn;

    private MusicConfigSO Settings => musicSettings ??= AudioManager.Instance.Settings;

    protected override void Start()
    {
        base.Start();
        restoreBtn?.GameObject.SetActive(false);

        soundBtn?.Register(Settings.IsSoundOn, OnSoundChanged);
        musicBtn?.Register(Settings.IsMusicOn, OnMusicChanged);
        vibrationBtn?.Register(Settings.IsVibrationOn, OnVibrationChanged);
        colorMarksBtn?.Register(ColorMarks.IsOn, state => ColorMarks.IsOn = state);
        smoothEdgesBtn?.Register(Settings.IsSmoothEdgesOn, Settings.ToogleSmoothEdges);

        if (homeBtn is not null) homeBtn.OnClick += GoHome;

        var inLobby = ScenesManager.Instance.IsInLobbyScene;
        if (inLobby)
        {
            homeBtn?.GameObject.SetActive(false);
            if (privacyBtn is not null) privacyBtn.RectTransform.AnchoredPosition = LobbyPrivacyPosition;
        }
        else homeBtn?.GameObject.SetActive(true);

        if (OpenCheatBtn is not null)
        {
            OpenCheatBtn.Interactable = !inLobby;
            OpenCheatBtn.OnClick += CountCheatTap;
        }

        if (privacyBtn is not null) privacyBtn.OnClick += OpenPrivacyPolicy;
    }

    /// <summary>Taps on the hidden developer button before it opens anything.</summary>
    public const int CHEAT_TAPS = 10;

    /// <summary>
    /// One tap on the hidden developer button. From the tenth on, every tap opens the developer panel once the password
    /// has been accepted on this device, the password dialog before; this dialog stays open.
    /// </summary>
    private void CountCheatTap()
    {
        counter++;
        if (counter < CHEAT_TAPS) return;
        var dialog = DeveloperAccess.Current.IsUnlocked ? InGameDialogType.Level : InGameDialogType.PasswordCheat;
        Log.Debug($"Developer button tapped {counter} times: opening {dialog}");
        dialogManager?.OpenDialog((int)dialog);
    }

    private void OnSoundChanged(bool state) => Settings.ToogleSound(state);

    private void OnMusicChanged(bool state)
    {
        Settings.ToogleMusic(state);
        var audio = AudioManager.Instance;
        if (!state) audio.PauseMusic();
        else if (ScenesManager.Instance.IsInLobbyScene) audio.PlayMusic();
    }

    // Stored and shown only: there is no vibrator to drive.
    private void OnVibrationChanged(bool state) => Settings.ToogleVibration(state);

    /// <summary>Closes this dialog and asks for the leave-the-level confirmation.</summary>
    private void GoHome()
    {
        Close();
        dialogManager?.OpenDialog(EXIT_LOBBY_DIALOG);
    }

    /// <summary>Opens the privacy page of this deployment in the system browser.</summary>
    private void OpenPrivacyPolicy()
    {
        var url = DeploymentSettings.Current.PrivacyPolicyUrl;
        if (!Host.Platform.OpenUrl(url)) Log.Warning($"RedFlag could not open the privacy page {url}");
    }

    // ---- the template ----

    /// <summary>The settings dialog's template.</summary>
    public static readonly Template Prefab = DialogBuilder.Create<SettingDialog>("SettingDialog",
        new DialogStyle { Title = "Settings", PanelSize = new Vector2(900f, 1340f), PanelOffset = new Vector2(0f, -50f) }, Fill);

    private static void Fill(SettingDialog d, DialogLayout ui)
    {
        var rowSize = new Vector2(770f, 136f);
        d.musicBtn = ui.SwitchRow("MusicRow", "Music", IconKind.Music, UiTheme.Purple, new Vector2(0, 470f), rowSize);
        d.soundBtn = ui.SwitchRow("SoundRow", "Sound", IconKind.Sound, UiTheme.Blue, new Vector2(0, 320f), rowSize);
        d.vibrationBtn = ui.SwitchRow("VibrationRow", "Vibration", IconKind.Vibration, UiTheme.Orange, new Vector2(0, 170f), rowSize);
        d.colorMarksBtn = ui.SwitchRow("ColorMarksRow", "Colour marks", IconKind.Star, UiTheme.Green, new Vector2(0, 20f), rowSize);
        d.smoothEdgesBtn = ui.SwitchRow("SmoothEdgesRow", "Smooth edges", IconKind.Smooth, UiTheme.Red, new Vector2(0, -130f), rowSize);

        d.homeBtn = ui.Pop(ui.Button("HomeButton", "Home", new Vector2(0, -290f), new Vector2(580f, 146f), UiTheme.Orange, UiTheme.OrangeEdge, IconKind.Home));
        d.privacyBtn = ui.Pop(ui.Button("PrivacyButton", "Privacy Policy", new Vector2(0, -440f), new Vector2(580f, 120f), UiTheme.Blue, UiTheme.BlueEdge, IconKind.Privacy));

        var version = ui.Label("Version", "Version " + EngineHost.Current!.Platform.AppVersion, new Vector2(0, -548f), new Vector2(420f, 56f), 38f, UiTheme.Muted);
        var cheat = version.GameObject.AddComponent<Image>();
        cheat.Color = Color.Clear; // the hidden developer button: the version line takes the taps
        var cheatBtn = version.GameObject.AddComponent<Button>();
        cheatBtn.TargetGraphic = cheat;
        cheatBtn.PressedScale = 1f;
        d.OpenCheatBtn = cheatBtn;
    }
}
