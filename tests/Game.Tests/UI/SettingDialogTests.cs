/*
 * Exercises the settings dialog from both the lobby and a level, checking its switches against the
 * preference store, the renderer and the audio device. The shared base registers both scenes with
 * the same dialog manager and opens the dialog; two classes build on it, one counting click sounds
 * and one following the music. Stored choices have to be seeded before Open is called, because the
 * switches are compared with them right after opening. Taps then go through the real pointer path,
 * and the results are read from recorded writes, plays and opened addresses.
 */
using System.Numerics;
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Libs.Scripts;
using Libs.Scripts.UI;
using Main.Scripts.Manager;
using Main.Scripts.Scriptables;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.UI;

/// <summary>The settings dialog opened in the lobby or in a level, over a store a test can prepare.</summary>
public abstract class SettingDialogTestBase : UiTestBase
{
    protected readonly RecordingStore Store;

    /// <summary>
    /// Both scenes get the same manager and prefab, so differences a test sees between them come
    /// from the dialog reacting to the scene it is in.
    /// </summary>
    protected SettingDialogTestBase(IAudioDevice audio, RecordingStore store) : base(audio, store)
    {
        Store = store;
        foreach (var scene in new[] { ScenesManager.LOBBY_SCENE, ScenesManager.GAME_PLAY_SCENE })
            Host.Scenes.Register(scene, _ => Manager(SettingDialog.Prefab));
    }

    protected TestDialogManager Dialogs => GameObject.FindObjectOfType<TestDialogManager>()!;

    /// <summary>Loads the scene, opens the settings and lets the opening finish.</summary>
    protected SettingDialog Open(string scene)
    {
        // The manager belongs to the loaded scene, so the order is fixed: load, step a frame, then
        // look it up and open index 0, the settings prefab. The 1.5 s let the opening end before
        // anything is tapped or counted.
        Host.Scenes.LoadScene(scene);
        Step();
        Dialogs.OpenDialog(0);
        var dialog = GameObject.FindObjectOfType<SettingDialog>()!;
        StepSeconds(1.5f);
        return dialog;
    }
}

public sealed class SettingDialogTests : SettingDialogTestBase
{
    private readonly NullAudioDevice _audio;
    private readonly ThreadLog _log = new();

    /// <summary>
    /// The device is created inside the call to the base constructor, so it is read back from the
    /// host afterwards to inspect what was played.
    /// </summary>
    public SettingDialogTests() : base(new NullAudioDevice(), new RecordingStore()) => _audio = (NullAudioDevice)Host.Audio.Device;

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Compares clips by reference, so other sounds that were played do not disturb the count.
    /// </summary>
    private int Clicks => _audio.Played.Count(c => ReferenceEquals(c, SoundBank.Get(SoundFX.Click)));

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void Opening_clicks_once_for_each_switch_being_set_up_unless_sound_is_off(bool soundOn, int clicks)
    {
        Store.Seed(MusicConfigSO.TOGGLE_SOUND_ON, soundOn ? 1 : 0);
        var dialog = Open(ScenesManager.GAME_PLAY_SCENE);
        // Five switches are set up: sound, music, vibration, colour marks and smooth edges. Each
        // plays one click, or none when sound was stored as off.
        Assert.Equal(clicks, Clicks);
        Assert.Equal(soundOn, dialog.soundBtn!.state);
        // Nothing was seeded for music, so this shows that it defaults to on.
        Assert.True(dialog.musicBtn!.state);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_colour_marks_switch_shows_the_stored_choice_and_a_tap_stores_the_other(int? stored, bool shown)
    {
        // A null row leaves the key unset and so covers the default, which is on.
        if (stored is { } value) Store.Seed(ColorMarks.TOGGLE_COLOR_MARKS_ON, value);
        var dialog = Open(ScenesManager.GAME_PLAY_SCENE);
        Assert.Equal(shown, dialog.colorMarksBtn!.state);

        Tap(dialog.colorMarksBtn!);
        Assert.Equal(!shown, dialog.colorMarksBtn!.state);
        Assert.Contains((ColorMarks.TOGGLE_COLOR_MARKS_ON, (object)(shown ? 0 : 1)), Store.Writes);
        Assert.Equal(!shown, ColorMarks.IsOn);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_smooth_edges_switch_follows_the_stored_choice_and_a_tap_switches_the_renderer_at_once(int? stored, bool shown)
    {
        if (stored is { } value) Store.Seed(MusicConfigSO.TOGGLE_SMOOTH_EDGES_ON, value);
        var dialog = Open(ScenesManager.GAME_PLAY_SCENE);
        Assert.Equal(shown, dialog.smoothEdgesBtn!.state);
        // The renderer already matches the stored choice before the switch is touched.
        Assert.Equal(shown, Host.Renderer.SmoothEdges);

        Tap(dialog.smoothEdgesBtn!);
        Assert.Equal(!shown, Host.Renderer.SmoothEdges); // no frame, no reopening needed
        Assert.Contains((MusicConfigSO.TOGGLE_SMOOTH_EDGES_ON, (object)(shown ? 0 : 1)), Store.Writes);

        Tap(dialog.smoothEdgesBtn!);
        Assert.Equal(shown, Host.Renderer.SmoothEdges);
        Assert.Equal(shown, AudioManager.Instance.Settings.IsSmoothEdgesOn);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_stored_smooth_edges_reach_the_renderer_when_the_settings_are_read(int stored, bool on)
    {
        Store.Seed(MusicConfigSO.TOGGLE_SMOOTH_EDGES_ON, stored);
        // Starts from the opposite value, so the check can pass only if reading the settings
        // changes the renderer. No dialog is involved here.
        Host.Renderer.SmoothEdges = !on;
        new MusicConfigSO().InitializeData();
        Assert.Equal(on, Host.Renderer.SmoothEdges);
    }

    [Fact]
    public void Turning_sound_off_silences_its_own_click_and_turning_it_on_clicks()
    {
        var dialog = Open(ScenesManager.GAME_PLAY_SCENE);
        // Taken after the opening, whose own clicks would otherwise be counted.
        var before = Clicks;

        Tap(dialog.soundBtn!);
        Assert.False(dialog.soundBtn!.state);
        // The new state applies before the click is played, which is why switching off is silent
        // and switching back on is heard.
        Assert.Equal(before, Clicks);
        Assert.Contains((MusicConfigSO.TOGGLE_SOUND_ON, (object)0), Store.Writes);
        Assert.False(AudioManager.Instance.Settings.IsSoundOn);

        Tap(dialog.musicBtn!); // every other switch is silent too
        Assert.Equal(before, Clicks);

        Tap(dialog.soundBtn);
        Assert.True(dialog.soundBtn.state);
        Assert.Equal(before + 1, Clicks);
    }

    [Fact]
    public void The_switch_shows_its_state_after_the_slide()
    {
        var dialog = Open(ScenesManager.GAME_PLAY_SCENE);
        var toggle = dialog.vibrationBtn!;
        Assert.Equal(new Vector2(39f, 0f), toggle.pointRect!.AnchoredPosition);
        Assert.Equal(toggle.onColor, toggle.backgroundImg!.Color);

        Tap(toggle);
        // Position and colour are animated, so they are compared once the slide has had 0.3 s.
        StepSeconds(0.3f);
        Assert.Equal(new Vector2(-39f, 0f), toggle.pointRect.AnchoredPosition);
        Assert.Equal(toggle.offColor, toggle.backgroundImg.Color);
        // Compares the whole list of writes, not just one entry: setting up the five switches on
        // opening must not store anything, and a tap must store exactly once.
        Assert.Equal(new (string, object)[] { (MusicConfigSO.TOGGLE_VIBRATION_ON, 0) }, Store.Writes);
        Assert.Equal(5 + 1, Clicks); // the five of the opening and this tap: nothing else sounds
    }

    [Theory]
    [InlineData(ScenesManager.LOBBY_SCENE, false)]
    [InlineData(ScenesManager.GAME_PLAY_SCENE, true)]
    public void The_layout_follows_the_scene(string scene, bool inLevel)
    {
        var dialog = Open(scene);
        Assert.Equal(inLevel, dialog.homeBtn!.GameObject.ActiveSelf);
        if (!inLevel) Assert.Equal(new Vector2(0f, -318f), dialog.privacyBtn!.RectTransform.AnchoredPosition);
        // Asks the interface for a hit at the button's centre, so a button that is moved out of
        // reach or covers nothing fails here.
        Assert.True(Host.Ui.IsPointerOverUi(dialog.privacyBtn!.RectTransform.ScreenRect.Center));

        // The hidden developer button counts taps only outside the lobby.
        for (var i = 0; i < 3; i++) Tap(dialog.OpenCheatBtn!);
        // Three taps in a level give 3. In the lobby the button is not interactable and the
        // counter stays at 0.
        Assert.Equal(inLevel ? 3 : 0, dialog.counter);
        Assert.Equal(inLevel, dialog.OpenCheatBtn!.Interactable);
    }

    [Fact]
    public void Home_closes_the_settings_and_asks_for_the_leave_confirmation()
    {
        var dialog = Open(ScenesManager.GAME_PLAY_SCENE);
        Tap(dialog.homeBtn!);
        // The list holds indexes in the order they were requested: the settings first, then the
        // leave confirmation.
        Assert.Equal(new[] { 0, SettingDialog.EXIT_LOBBY_DIALOG }, Dialogs.Opened);
        // Touches are let go as soon as closing begins, well before the dialog is destroyed, so a
        // second tap cannot reach it meanwhile.
        Assert.False(dialog.Group!.BlocksRaycasts);
        StepSeconds(0.7f);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(0, Dialogs.counter);
    }

    [Fact]
    public void Privacy_opens_the_configured_page_in_the_browser()
    {
        var dialog = Open(ScenesManager.LOBBY_SCENE);
        Tap(dialog.privacyBtn!);
        var platform = (HeadlessPlatform)Host.Platform;
        // The expected address comes from the deployment settings, so the test holds whichever
        // page is configured.
        Assert.Equal(new[] { DeploymentSettings.Current.PrivacyPolicyUrl }, platform.OpenedUrls);
        Assert.True(DeploymentSettings.IsWebAddress(platform.OpenedUrls[0]));
    }

    [Fact]
    public void The_close_button_closes_with_a_click_and_nothing_of_the_run_logs_an_error()
    {
        var dialog = Open(ScenesManager.GAME_PLAY_SCENE);
        // Switches all three off and then on again. Sound has to end up on, or the click of the
        // close button could not be counted.
        foreach (var toggle in new[] { dialog.soundBtn!, dialog.musicBtn!, dialog.vibrationBtn! }) Tap(toggle);
        foreach (var toggle in new[] { dialog.soundBtn!, dialog.musicBtn!, dialog.vibrationBtn! }) Tap(toggle);
        var before = Clicks;
        Tap(dialog.closeBtnImg!);
        StepSeconds(0.7f);
        Assert.True(dialog.IsDestroyed);
        Assert.Equal(before + 1, Clicks);
        Assert.Empty(_log.At(LogLevel.Error));
        Assert.Equal(0, Host.FailureCount);
    }
}

/// <summary>
/// Uses a device that records each play with its clip, start volume and paused state, which
/// counting clicks does not need.
/// </summary>
public sealed class SettingDialogMusicTests : SettingDialogTestBase
{
    private readonly RecordingAudioDevice _device;

    public SettingDialogMusicTests() : base(new RecordingAudioDevice(), new RecordingStore())
    {
        _device = (RecordingAudioDevice)Host.Audio.Device;
        // Music is stored as off before any scene is loaded, so the first tap on the switch is the
        // one that turns it on.
        Store.Seed(MusicConfigSO.TOGGLE_MUSIC_ON, 0);
    }

    [Theory]
    [InlineData(ScenesManager.LOBBY_SCENE, true)]
    [InlineData(ScenesManager.GAME_PLAY_SCENE, false)]
    public void Turning_music_on_starts_it_at_its_last_volume_in_the_lobby_only(string scene, bool starts)
    {
        var dialog = Open(scene);
        // Set while the music is off, to stand for the last volume used. Playback must begin at
        // 0.4 and still be there a second later.
        AudioManager.Instance.bgMusic.Volume = 0.4f;
        Tap(dialog.musicBtn!);
        Assert.True(AudioManager.Instance.Settings.IsMusicOn);
        var music = _device.Plays.Where(p => ReferenceEquals(p.Clip, SoundBank.LobbyMusic)).ToList();
        Assert.Equal(starts ? 1 : 0, music.Count);
        if (starts)
        {
            Assert.Equal(0.4f, music[0].StartVolume, 3);
            Assert.True(AudioManager.Instance.bgMusic.IsPlaying);
            StepSeconds(1f);
            Assert.Equal(0.4f, AudioManager.Instance.bgMusic.Volume, 3);
        }
    }

    [Fact]
    public void Turning_music_off_pauses_it_wherever_it_plays()
    {
        var dialog = Open(ScenesManager.LOBBY_SCENE);
        Tap(dialog.musicBtn!);
        // Exactly one play of the lobby music is expected, and its record is kept so that the same
        // playback can be followed through pausing and resuming.
        var music = _device.Plays.Single(p => ReferenceEquals(p.Clip, SoundBank.LobbyMusic));
        Tap(dialog.musicBtn!);
        Assert.True(music.Paused);
        Assert.False(AudioManager.Instance.Settings.IsMusicOn);
        Tap(dialog.musicBtn!);
        Assert.False(music.Paused); // picks up where it was paused
    }
}
