namespace CartonCafe.Engine;

/// <summary>
/// Plays sounds for its object through the host's audio device: one main clip (music, a loop) and any
/// number of one-shots on top. Where there is no sound device every call quietly does nothing.
/// </summary>
/// <remarks>
/// <see cref="Mute"/> silences without stopping: sounds started while muted still start and run at
/// volume 0, so unmuting brings them back at the point they have reached. Disabling or destroying the
/// source stops its sounds.
/// </remarks>
public sealed class AudioSource : Component
{
    private readonly List<(int Voice, float Scale)> _oneShots = new();
    private int _voice;
    private bool _paused;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Loudness 0..1, times the master volume.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? MathX.Clamp01(value) : 1f; RefreshVolume(); }
    }

    /// <summary>Playback speed (1 is normal); takes effect from the next play.</summary>
    public float Pitch { get => _pitch; set => _pitch = ClampPitch(value); }

    /// <summary>Whether the main clip starts over when it ends; takes effect from the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source's sounds while they keep running (see the remarks on the class).</summary>
    public bool Mute
    {
        get => _mute;
        set { if (_mute == value) return; _mute = value; RefreshVolume(); }
    }

    /// <summary>Plays <see cref="Clip"/> when the object starts, and again whenever it is re-enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The main clip is sounding (false while paused and wherever there is no sound device).</summary>
    public bool IsPlaying => _voice != 0 && !_paused && Device.IsPlaying(_voice);

    public bool IsPaused => _paused;

    /// <summary>The volume handed to the device: 0 when muted, else Volume times the master volume.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * Host.Audio.MasterVolume;

    private IAudioDevice Device => Host.Audio.Device;

    /// <summary>Starts the main clip from the beginning (stopping it first if it was sounding).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"AudioSource on '{Name}' has no clip to play");
            return;
        }
        StopMain();
        _paused = false;
        _voice = Device.Play(Clip, EffectiveVolume, _pitch, Loop);
    }

    /// <summary>Plays a clip once on top of whatever this source is playing, at Volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{Name}' was asked to play a missing clip");
            return;
        }
        var scale = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f;
        PruneOneShots();
        var voice = Device.Play(clip, MathX.Clamp01(EffectiveVolume * scale), _pitch, false);
        if (voice != 0)
        {
            _oneShots.Add((voice, scale));
            if (_paused) Device.Pause(voice);
        }
    }

    /// <summary>Holds every sound of this source where it is.</summary>
    public void Pause()
    {
        if (_paused) return;
        _paused = true;
        if (_voice != 0) Device.Pause(_voice);
        foreach (var (v, _) in _oneShots) Device.Pause(v);
    }

    /// <summary>Carries on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (_voice != 0) Device.Resume(_voice);
        foreach (var (v, _) in _oneShots) Device.Resume(v);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _oneShots) Device.Stop(v);
        _oneShots.Clear();
        _paused = false;
    }

    protected internal override void OnEnable()
    {
        Host.Audio.Register(this);
        if (Started && PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        Host.Audio.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        Stop();
        Host.Audio.Unregister(this);
    }

    /// <summary>Hands the current effective volume to the sounds that are playing.</summary>
    internal void RefreshVolume()
    {
        if (GameObject is null) return;
        var v = EffectiveVolume;
        if (_voice != 0) Device.SetVolume(_voice, v);
        foreach (var (voice, scale) in _oneShots) Device.SetVolume(voice, MathX.Clamp01(v * scale));
    }

    internal static float ClampPitch(float pitch) => float.IsFinite(pitch) ? MathX.Clamp(pitch, 0.05f, 8f) : 1f;

    private void StopMain()
    {
        if (_voice == 0) return;
        Device.Stop(_voice);
        _voice = 0;
    }

    private void PruneOneShots()
    {
        if (_paused) return;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
            if (!Device.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
    }
}
