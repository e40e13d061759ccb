using CartonCafe.Engine;
using Main.Scripts.Scriptables;

namespace Libs.Scripts;

/// <summary>
/// Plays the lobby music and every sound effect. It lives for the whole run. Effects on the general
/// source cut each other off; the tray pop, the cup move and the grass have sources of their own so
/// that they do not cut off anything else. Effects obey the sound setting, the music switch is obeyed
/// by whoever starts the music. Where there is no sound device every play is quietly skipped.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>The player's sound settings; loaded from the stored preferences when none was given.</summary>
    public MusicConfigSO? musicSettings;

    /// <summary>The music source (the lobby loop).</summary>
    public AudioSource bgMusic = null!;

    /// <summary>The general effects source.</summary>
    public AudioSource soundFX = null!;

    /// <summary>Not used: effects that must not cut each other off have their own sources.</summary>
    public AudioSource normalFX = null!;

    public AudioSource popSource = null!;
    public AudioSource cupPopSource = null!;
    public AudioSource grassSource = null!;

    /// <summary>Effect clips, indexed by <see cref="SoundFX"/>.</summary>
    public List<AudioClip> soundClips = new();

    /// <summary>Booster clips, indexed by <see cref="BoosterFX"/>.</summary>
    public List<AudioClip> boosterClips = new();

    /// <summary>Not used: the lobby loop is the music source's clip.</summary>
    public List<AudioClip> musicClips = new();

    /// <summary>Least seconds of game time between two grass sounds.</summary>
    public float grassCooldown = 0.5f;

    /// <summary>Game time of the last grass sound (none yet: minus infinity).</summary>
    public float grassCounter = float.NegativeInfinity;

    /// <summary>The settings in use, loaded on first need.</summary>
    public MusicConfigSO Settings
    {
        get
        {
            if (musicSettings is null)
            {
                musicSettings = new MusicConfigSO();
                musicSettings.InitializeData();
            }
            return musicSettings;
        }
    }

    protected override void InitializeSingleton()
    {
        base.InitializeSingleton();
        if (!IsRegisteredInstance) return;
        bgMusic = MakeSource("BgMusic");
        bgMusic.Clip = SoundBank.LobbyMusic;
        bgMusic.Loop = true;
        soundFX = MakeSource("SoundFX");
        normalFX = MakeSource("NormalFX");
        popSource = MakeSource("PopSource");
        cupPopSource = MakeSource("CupPopSource");
        grassSource = MakeSource("GrassSource");
        grassSource.Volume = 0.8f;
        soundClips = SoundBank.SoundClips.ToList();
        boosterClips = SoundBank.BoosterClips.ToList();
        musicClips = new List<AudioClip> { SoundBank.LobbyMusic };
    }

    private AudioSource MakeSource(string name)
    {
        var source = new GameObject(name, Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    // ---- effects ----

    /// <summary>
    /// Plays an effect on the general source, unless sound is off. A looping effect becomes the source's
    /// clip; a single one stops whatever the source was playing first.
    /// </summary>
    public void PlaySoundFX(SoundFX soundFx, bool isLoop)
    {
        if (!Settings.IsSoundOn) return;
        var clip = Clip(soundClips, (int)soundFx);
        if (clip is null) return;
        soundFX.Stop();
        soundFX.Clip = clip;
        soundFX.Loop = isLoop;
        soundFX.Play();
    }

    /// <summary>Plays an effect once on the given source (stopping it first), unless sound is off.</summary>
    public void PlaySoundFX(SoundFX sound, AudioSource source)
    {
        if (!Settings.IsSoundOn || source is null) return;
        var clip = Clip(soundClips, (int)sound);
        if (clip is null) return;
        PlayOnce(source, clip);
    }

    /// <summary>A piece picked up or put down.</summary>
    public void PlayPopTray() => PlaySoundFX(SoundFX.Pop, popSource);

    /// <summary>A cup moving between trays.</summary>
    public void PlayCupPop() => PlaySoundFX(SoundFX.CupMovePop, cupPopSource);

    /// <summary>Grass shaking: at most once every <see cref="grassCooldown"/> seconds of game time.</summary>
    public void PlayGrassSound()
    {
        var now = Time.GameTime;
        if (!(now - grassCounter > grassCooldown)) return;
        grassCounter = now;
        PlaySoundFX(SoundFX.Grass, grassSource);
    }

    /// <summary>A booster's sound on the general source (stopping it first), unless sound is off.</summary>
    public void PlayBoosterSoundFX(BoosterFX fx)
    {
        if (!Settings.IsSoundOn) return;
        var clip = Clip(boosterClips, (int)fx);
        if (clip is null) return;
        PlayOnce(soundFX, clip);
    }

    /// <summary>Whether the general source is playing.</summary>
    public bool IsPlayingFX() => soundFX.IsPlaying;

    // ---- music ----

    /// <summary>Plays the music (carrying on where it was paused); does not look at the music setting.</summary>
    public void PlayMusic()
    {
        if (bgMusic.IsPaused) bgMusic.UnPause();
        else if (!bgMusic.IsPlaying) bgMusic.Play();
    }

    /// <summary>Pauses the music; does not look at the music setting.</summary>
    public void PauseMusic() => bgMusic.Pause();

    /// <summary>Moves the music's volume to <paramref name="targetVolume"/> over <paramref name="duration"/> seconds (in-out quad).</summary>
    public Tween TweenVolume(float targetVolume, float duration)
    {
        var source = bgMusic;
        Tweens.Kill(source);
        return Tweens.To(() => source.Volume, v => source.Volume = v, targetVolume, duration)
            .SetEase(Ease.InOutQuad).SetTarget(source).SetLink(source.GameObject);
    }

    /// <summary>When music is on: starts the music and brings its volume up to full.</summary>
    public void PlayAndIncreaseVolume(float duration)
    {
        if (!Settings.IsMusicOn) return;
        PlayMusic();
        TweenVolume(1f, duration);
    }

    /// <summary>Fades the music out, then pauses it.</summary>
    public void VolumeDown(float duration) => TweenVolume(0f, duration).OnComplete(PauseMusic);

    private static void PlayOnce(AudioSource source, AudioClip clip)
    {
        source.Stop();
        source.Clip = clip;
        source.Loop = false;
        source.Play();
    }

    private static AudioClip? Clip(List<AudioClip> clips, int index)
    {
        if (index >= 0 && index < clips.Count) return clips[index];
        Log.Warning($"RedFlag invalid index! No sound {index}");
        return null;
    }
}
