namespace CartonCafe.Engine;

/// <summary>Mono sound samples in -1..1 at a sample rate, made in code or loaded.</summary>
public sealed class AudioClip
{
    private static int _nextId;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

/// <summary>The sound output. Where there is no device every call is a harmless no-op.</summary>
public interface IAudioDevice : IDisposable
{
    bool IsAvailable { get; }

    /// <summary>Starts a clip; returns a voice handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);

    /// <summary>Called once a frame (restarts loops, frees finished voices).</summary>
    void Update();
}
