/*
 * Stands in for a real sound output in tests. Play creates a Voice record and files it twice, in a
 * dictionary by id and in a list in order of creation, and the later calls only change flags or
 * the volume on that record. Tests read the records back through the list or the indexer. Update
 * does nothing, so a voice stops playing only through Stop or Finish.
 */
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Audio;

/// <summary>A sound device that plays nothing but keeps every voice's state, for checking what sources ask of it.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public sealed class Voice
    {
        public required int Id { get; init; }
        public required AudioClip Clip { get; init; }
        public required float Pitch { get; init; }
        public required bool Loop { get; init; }
        public float Volume { get; set; }
        public bool Playing { get; set; } = true;
        public bool Paused { get; set; }
        public bool Stopped { get; set; }
    }

    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Incremented before use, so the first voice gets id 1 rather than 0.
    /// </summary>
    private int _next;

    public bool IsAvailable => true;
    public List<Voice> Voices { get; } = new();
    public Voice this[int id] => _voices[id];

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = new Voice { Id = ++_next, Clip = clip, Pitch = pitch, Loop = loop, Volume = volume };
        _voices[v.Id] = v;
        Voices.Add(v);
        return v.Id;
    }

    /// <summary>
    /// Sets Stopped as well as Playing, which lets a test tell a stop from a clip that ran out,
    /// since Finish clears Playing alone. An unknown id is ignored.
    /// </summary>
    public void Stop(int voice) { if (_voices.TryGetValue(voice, out var v)) { v.Stopped = true; v.Playing = false; } }
    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    /// <summary>
    /// A paused voice keeps Playing true and is masked here, so Resume has only one flag to clear.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing && !v.Paused;

    /// <summary>Lets a voice reach the end of its clip.</summary>
    public void Finish(int voice) => _voices[voice].Playing = false;

    public void Update() { }
    public void Dispose() { }
}
