/*
 * Turns clips into raylib sounds on first use and tracks each playing instance under an integer
 * id. Play finds or loads the clip's sound, takes a free alias or makes a new one, and files it in
 * _voices; Stop, Pause, Resume and SetVolume look the id up there and ignore one they don't find.
 * Update has to be called regularly, since it restarts looping voices and retires ended ones,
 * whose aliases then return to the clip's free stack. With no device Play returns 0 before adding
 * a voice, so the other calls find nothing to act on.
 */
using Raylib_cs;

namespace CartonCafe.Engine.RaylibBackend;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes one sound; every voice plays an alias of
/// it, so the same clip can overlap itself. Without a device every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice
{
    /// <summary>
    /// Aliases share the sample data owned by Source, so Source must outlive them. AllAliases holds
    /// every alias for unloading; FreeAliases holds just those no voice is using.
    /// </summary>
    private sealed class ClipSound
    {
        public required Sound Source;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> AllAliases = new();
    }

    private sealed class Voice
    {
        public required ClipSound Clip;
        public required Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<int, ClipSound> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice;
    private bool _disposed;

    /// <param name="open">False makes a device that stays silent without touching the sound system.</param>
    public RaylibAudio(bool open = true)
    {
        if (open && SoundSystemPresent())
        {
            // Installed before the device opens, so raylib's messages from opening it already
            // reach the game's log.
            RaylibLog.Install();
            try
            {
                Raylib.InitAudioDevice();
                IsAvailable = Raylib.IsAudioDeviceReady();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                IsAvailable = false;
            }
        }
        if (!IsAvailable) Log.Info("No sound device; the game plays silently");
    }

    /// <summary>
    /// Whether a sound system could be there at all. On Linux without a sound server or a sound card
    /// (a build machine, a container) opening the device only fills the terminal with ALSA complaints.
    /// </summary>
    private static bool SoundSystemPresent()
    {
        // A true result only permits the attempt; IsAudioDeviceReady still decides IsAvailable.
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool IsAvailable { get; private set; }

    /// <summary>Voices that are playing, paused or waiting to loop.</summary>
    public int VoiceCount => _voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // 0 means nothing was started; real ids begin at 1.
        if (!IsAvailable || clip.Samples.Length == 0 || clip.SampleRate <= 0) return 0;
        var sound = ClipFor(clip);
        if (sound is null) return 0;
        var alias = sound.FreeAliases.Count > 0 ? sound.FreeAliases.Pop() : NewAlias(sound);
        // A reused alias keeps the settings of its previous voice, so volume and pitch are set on
        // every play.
        Raylib.SetSoundVolume(alias, MathX.Clamp01(volume));
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
        var id = ++_nextVoice;
        // Past int.MaxValue the counter wraps to a negative number, so numbering restarts at 1 and
        // ids stay positive.
        if (id <= 0) id = _nextVoice = 1;
        _voices[id] = new Voice { Clip = sound, Sound = alias, Loop = loop };
        return id;
    }

    private static Sound NewAlias(ClipSound sound)
    {
        var alias = Raylib.LoadSoundAlias(sound.Source);
        sound.AllAliases.Add(alias);
        return alias;
    }

    private ClipSound? ClipFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Id, out var known)) return known;
        Sound source;
        fixed (float* samples = clip.Samples)
        {
            // One channel of 32-bit floats, so the array length is also the frame count.
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            source = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        // A failed load is not cached, so the next Play of the clip tries again.
        if (source.FrameCount == 0)
        {
            Log.Warning($"Sound '{clip.Name}' could not be loaded");
            return null;
        }
        return _clips[clip.Id] = new ClipSound { Source = source };
    }

    public void Stop(int voice)
    {
        // Removing the entry first means a second Stop with the same id does nothing, so an alias
        // is pushed back once and two voices never share it.
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        v.Clip.FreeAliases.Push(v.Sound);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, MathX.Clamp01(volume));
    }

    /// <summary>True while the voice is sounding; a paused voice is not playing.</summary>
    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            // raylib reports a paused sound as not playing, so without the Paused check a paused
            // voice would be retired or restarted here.
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _finished.Add(id);
        }
        // Stop removes from _voices, so ended ids are gathered during the loop and stopped after
        // it.
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsAvailable) return;
        foreach (var v in _voices.Values) Raylib.StopSound(v.Sound);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            // Aliases go before the source whose samples they use, and the device closes last.
            foreach (var a in c.AllAliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Source);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }
}
