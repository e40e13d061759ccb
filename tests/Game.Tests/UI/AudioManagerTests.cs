/*
 * Checks which sounds the audio manager starts, loops, pauses and cuts off, using a device that
 * records each started voice instead of making a sound. AudioManagerTests passes that device to
 * the base fixture, calls the manager, moves time on with Step or StepSeconds, then inspects the
 * recorded voices. Because those records are live, a voice kept in a local later shows whether it
 * was stopped or paused. MusicConfigTests covers the on/off settings separately: it starts its own
 * hosts on one shared preference store, so a second host acts as a restart.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Libs.Scripts;
using Main.Scripts.Scriptables;

namespace CartonCafe.Game.Tests.UI;

public sealed class AudioManagerTests : UiTestBase
{
    /// <summary>
    /// The base constructor takes the device before this field can be set, so it is read back from
    /// the host and cast.
    /// </summary>
    private readonly RecordingAudioDevice _device;

    public AudioManagerTests() : base(new RecordingAudioDevice()) => _device = (RecordingAudioDevice)Host.Audio.Device;

    private static AudioManager Audio => AudioManager.Instance;

    /// <summary>
    /// Newest voice by start order. It throws if nothing has played and moves on with each play, so
    /// tests copy it to a local before starting the next sound.
    /// </summary>
    private RecordingAudioDevice.Voice LastPlay => _device.Plays[^1];

    [Fact]
    public void Every_effect_and_booster_plays_its_own_non_empty_clip()
    {
        // Compares by reference, so only sharing the same clip object counts as a repeat. One set
        // serves both loops, so a booster that reuses an effect's clip fails too.
        var seen = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        foreach (var fx in Enum.GetValues<SoundFX>())
        {
            Audio.PlaySoundFX(fx, false);
            Assert.NotEmpty(LastPlay.Clip.Samples);
            Assert.Same(SoundBank.Get(fx), LastPlay.Clip);
            Assert.True(seen.Add(LastPlay.Clip), $"{fx} shares its clip");
        }
        foreach (var fx in Enum.GetValues<BoosterFX>())
        {
            Audio.PlayBoosterSoundFX(fx);
            Assert.NotEmpty(LastPlay.Clip.Samples);
            Assert.True(seen.Add(LastPlay.Clip), $"{fx} shares its clip");
        }
        // The loops prove that each enum value has a clip; the counts prove that the manager's
        // collections hold no extra entries.
        Assert.Equal(Enum.GetValues<SoundFX>().Length, Audio.soundClips.Count);
        Assert.Equal(Enum.GetValues<BoosterFX>().Length, Audio.boosterClips.Count);
        Assert.NotEmpty(Audio.bgMusic.Clip!.Samples);
    }

    [Fact]
    public void Effects_on_the_general_source_cut_each_other_off_but_not_those_on_their_own_sources()
    {
        Audio.PlaySoundFX(SoundFX.Win, false);
        var win = LastPlay;
        Audio.PlayPopTray();
        var pop = LastPlay;
        Audio.PlayCupPop();
        var cup = LastPlay;
        // Pop and cup started after the win sound and left it running, so neither uses the general
        // source.
        Assert.False(win.Stopped);
        Assert.True(Audio.IsPlayingFX());

        Audio.PlaySoundFX(SoundFX.Lose, false);
        Assert.True(win.Stopped);
        Assert.False(pop.Stopped);
        Assert.False(cup.Stopped);

        Audio.PlayBoosterSoundFX(BoosterFX.Hammer);
        Assert.True(_device.Plays[^2].Stopped); // the booster cut the lose sound off

        Audio.PlayPopTray();
        Assert.True(pop.Stopped); // its own source restarts for the next pop
        Assert.Same(SoundBank.Get(SoundFX.Pop), LastPlay.Clip);
    }

    [Fact]
    public void A_looping_effect_loops_on_the_general_source()
    {
        Audio.PlaySoundFX(SoundFX.SpinNeedle, true);
        Assert.True(LastPlay.Loop);
        Assert.Same(SoundBank.Get(SoundFX.SpinNeedle), Audio.soundFX.Clip);
        Audio.PlaySoundFX(SoundFX.Click, false);
        Assert.False(LastPlay.Loop);
        // The looping voice is second from last once the click has started; the click had to cut
        // it off.
        Assert.True(_device.Plays[^2].Stopped);
    }

    /// <summary>
    /// Each name must match a case in Call. An unknown name would play nothing, and the single-play
    /// check would then fail.
    /// </summary>
    public static TheoryData<string> EffectCalls() => new() { "general", "source", "pop", "cup", "grass", "booster" };

    private static void Call(string what)
    {
        switch (what)
        {
            case "general": Audio.PlaySoundFX(SoundFX.Win, false); break;
            case "source": Audio.PlaySoundFX(SoundFX.Lose, Audio.soundFX); break;
            case "pop": Audio.PlayPopTray(); break;
            case "cup": Audio.PlayCupPop(); break;
            case "grass": Audio.PlayGrassSound(); break;
            case "booster": Audio.PlayBoosterSoundFX(BoosterFX.Rocket); break;
        }
    }

    [Theory]
    [MemberData(nameof(EffectCalls))]
    public void With_sound_off_no_effect_plays(string what)
    {
        // Silence is checked first, so the one voice recorded at the end can only come from the
        // second call.
        Audio.Settings.ToogleSound(false);
        Call(what);
        Assert.Empty(_device.Plays);
        Audio.Settings.ToogleSound(true);
        StepSeconds(1f); // past the grass cool-down, which a silenced grass sound still starts
        Call(what);
        Assert.Single(_device.Plays);
    }

    /// <summary>
    /// The rows bracket the cool-down: a second call after 0.49 s is dropped, while one after 0.55
    /// s plays.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.49f, 1)]
    [InlineData(0.55f, 2)]
    [InlineData(1.2f, 2)]
    public void Grass_sounds_closer_than_the_cool_down_play_once(float gap, int expected)
    {
        var grass = SoundBank.Get(SoundFX.Grass);
        Audio.PlayGrassSound(); // the very first one plays, whenever it comes
        StepSeconds(gap);
        Audio.PlayGrassSound();
        Assert.Equal(expected, _device.CountOf(grass));
        Assert.All(_device.Plays, p => Assert.Same(grass, p.Clip));
    }

    /// <summary>
    /// Two seconds at time scale 0 add no game time, so the second call still falls inside the
    /// cool-down. With the scale back at 1, 0.6 s is enough to pass it.
    /// </summary>
    [Fact]
    public void The_grass_cool_down_runs_on_game_time()
    {
        Audio.PlayGrassSound();
        Time.TimeScale = 0f;
        StepSeconds(2f);
        Audio.PlayGrassSound();
        Assert.Single(_device.Plays);
        Time.TimeScale = 1f;
        StepSeconds(0.6f);
        Audio.PlayGrassSound();
        Assert.Equal(2, _device.Plays.Count);
    }

    [Fact]
    public void Music_pauses_resumes_where_it_was_and_ignores_the_music_setting()
    {
        // Music is switched off before the first play, so the voice that starts shows PlayMusic
        // does not consult this setting.
        Audio.Settings.ToogleMusic(false);
        Audio.PlayMusic();
        var music = LastPlay;
        Assert.Same(SoundBank.LobbyMusic, music.Clip);
        Assert.True(music.Loop);

        Audio.PauseMusic();
        Assert.True(music.Paused);
        Audio.PlayMusic();
        Assert.False(music.Paused);
        Audio.PlayMusic(); // already playing: it carries on
        // Resuming and playing again both kept the first voice; a restart would have recorded a
        // second one.
        Assert.Single(_device.Plays);
    }

    [Fact]
    public void Volume_down_fades_with_in_out_quad_then_pauses()
    {
        Audio.PlayMusic();
        var music = LastPlay;
        Audio.VolumeDown(1f);
        StepSeconds(0.25f);
        Assert.Equal(1f - 0.125f, Audio.bgMusic.Volume, 2); // in-out quad at a quarter: 2t² = 0.125
        Assert.Equal(Audio.bgMusic.Volume, music.Volume, 3);
        StepSeconds(0.25f);
        // Half way, the curve gives 2 × 0.5² = 0.5. The voice must not be paused yet, because the
        // pause belongs at the end of the fade.
        Assert.Equal(0.5f, Audio.bgMusic.Volume, 2);
        Assert.False(music.Paused);
        StepSeconds(0.5f);
        Assert.Equal(0f, Audio.bgMusic.Volume);
        Assert.True(music.Paused);
    }

    [Fact]
    public void Play_and_increase_volume_starts_the_music_only_when_music_is_on()
    {
        // Starting from silence makes both outcomes visible: the volume stays at 0 with music off
        // and climbs to 1 with it on.
        Audio.bgMusic.Volume = 0f;
        Audio.Settings.ToogleMusic(false);
        Audio.PlayAndIncreaseVolume(0.5f);
        StepSeconds(0.6f);
        Assert.Empty(_device.Plays);
        Assert.Equal(0f, Audio.bgMusic.Volume);

        Audio.Settings.ToogleMusic(true);
        Audio.PlayAndIncreaseVolume(0.5f);
        Assert.Same(SoundBank.LobbyMusic, LastPlay.Clip);
        StepSeconds(0.6f);
        Assert.Equal(1f, Audio.bgMusic.Volume);
    }

    [Fact]
    public void The_manager_persists_across_scene_loads()
    {
        // The next scene brings a second manager. The first must stay the instance, and after one
        // step the duplicate must be gone.
        Host.Scenes.Register("Next", _ => new GameObject("Second").AddComponent<AudioManager>());
        var first = Audio;
        Audio.PlayMusic();
        Host.Scenes.LoadScene("Next");
        Step();
        Assert.Same(first, AudioManager.Instance);
        Assert.False(LastPlay.Stopped); // the music plays on through the load
        Assert.Single(GameObject.FindObjectsOfType<AudioManager>());
    }
}

public sealed class MusicConfigTests : IDisposable
{
    private readonly RecordingStore _store = new();

    public void Dispose() { }

    /// <summary>
    /// Each call builds a new host over the same store, so only stored values pass from one to the
    /// next.
    /// </summary>
    private EngineHost Start() => new(new HostOptions { Seed = 1, Preferences = _store });

    [Fact]
    public void A_fresh_install_has_everything_on_and_stores_nothing_by_reading()
    {
        using var host = Start();
        var settings = new MusicConfigSO();
        settings.InitializeData();
        Assert.True(settings.IsMusicOn);
        Assert.True(settings.IsSoundOn);
        Assert.True(settings.IsVibrationOn);
        // The defaults come from missing keys and must not be written back.
        Assert.Empty(_store.Writes);
    }

    [Fact]
    public void Every_change_is_stored_at_once_under_its_key_and_survives_a_restart()
    {
        using (var host = Start())
        {
            var settings = new MusicConfigSO();
            settings.InitializeData();
            settings.ToogleMusic(false);
            settings.ToogleSound(false);
            settings.ToogleVibration(false);
            settings.ToogleSound(true);
        }
        // Sound appears twice, as 0 and then 1, so each toggle writes at once and in call order
        // rather than only the final state.
        Assert.Equal(new (string, object)[]
        {
            ("Toggle_Music_On", 0), ("Toggle_Sound_On", 0), ("Toggle_Vibration_On", 0), ("Toggle_Sound_On", 1),
        }, _store.Writes);

        using var again = Start();
        var reloaded = new MusicConfigSO();
        reloaded.InitializeData();
        Assert.False(reloaded.IsMusicOn);
        Assert.True(reloaded.IsSoundOn);
        Assert.False(reloaded.IsVibrationOn);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)] // only exactly 1 is true
    public void A_stored_setting_is_on_only_when_it_is_1(int stored, bool expected)
    {
        // The value must be in the store before InitializeData reads it. Music has no stored value
        // here and so stays on by default.
        _store.Seed(MusicConfigSO.TOGGLE_SOUND_ON, stored);
        using var host = Start();
        var settings = new MusicConfigSO();
        settings.InitializeData();
        Assert.Equal(expected, settings.IsSoundOn);
        Assert.True(settings.IsMusicOn);
    }
}
