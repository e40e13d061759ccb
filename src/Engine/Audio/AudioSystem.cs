namespace CartonCafe.Engine;

/// <summary>The host's sound output and its master volume.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    private float _masterVolume = 1f;

    internal AudioSystem(EngineHost host, IAudioDevice device) { Host = host; Device = device; }

    internal EngineHost Host { get; }
    public IAudioDevice Device { get; }

    /// <summary>Scales every sound, 0..1; a change reaches the sounds already playing.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var v = float.IsFinite(value) ? MathX.Clamp01(value) : 1f;
            if (v == _masterVolume) return;
            _masterVolume = v;
            foreach (var s in _sources) s.RefreshVolume();
        }
    }

    /// <summary>Plays a clip once, not tied to any object (interface clicks and the like); returns the voice.</summary>
    public int PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Device.Play(clip, MathX.Clamp01(volume) * _masterVolume, AudioSource.ClampPitch(pitch), false);
    }

    internal void Register(AudioSource source) { if (!_sources.Contains(source)) _sources.Add(source); }
    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Update() => Device.Update();
}
