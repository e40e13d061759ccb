namespace CartonCafe.Engine;

/// <summary>The shape of a tone's wave.</summary>
public enum Waveform { Sine, Square, Triangle, Sawtooth }

/// <summary>
/// Attack, decay, sustain, release: seconds to rise to full level, seconds to fall to the
/// <see cref="Sustain"/> level (0..1), and seconds to fade out at the end of the sound.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short clean edges and a full body: tones that should not click.</summary>
    public static Envelope Default => new(0.005f, 0f, 1f, 0.02f);

    /// <summary>A plucked note: instant attack, quick fall to a low level.</summary>
    public static Envelope Pluck => new(0.002f, 0.08f, 0.25f, 0.1f);

    /// <summary>Full level from the first to the last sample.</summary>
    public static Envelope Flat => new(0f, 0f, 1f, 0f);

    /// <summary>The level 0..1 at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        float a = MathF.Max(0, Attack), d = MathF.Max(0, Decay), r = MathF.Max(0, Release);
        var s = MathX.Clamp01(Sustain);
        // A sound shorter than its envelope squeezes all the stages to fit.
        var sum = a + d + r;
        if (sum > length && sum > 0) { var k = length / sum; a *= k; d *= k; r *= k; }
        float level;
        if (a > 0 && t < a) level = t / a;
        else if (d > 0 && t < a + d) level = 1f + (s - 1f) * ((t - a) / d);
        else level = s;
        var releaseStart = length - r;
        if (r > 0 && t > releaseStart) level *= MathX.Clamp01((length - t) / r);
        return level;
    }
}

/// <summary>
/// A tiny synthesiser for the game's sound design: tones, noise, sweeps, and ways to mix, chain, filter
/// and level them. Every clip is mono float samples at 44100 Hz.
/// </summary>
public static class AudioClipBuilder
{
    public const int SampleRate = 44100;

    /// <summary>A tone of <paramref name="frequency"/> Hz lasting <paramref name="seconds"/>, peaking at <paramref name="volume"/>.</summary>
    public static AudioClip Tone(float frequency, float seconds, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 1f, string name = "Tone")
    {
        RequirePositive(frequency, nameof(frequency));
        var samples = new float[SampleCount(seconds)];
        var env = envelope ?? Envelope.Default;
        var length = samples.Length / (float)SampleRate;
        var vol = MathX.Clamp01(volume);
        var phase = 0.0;
        var step = frequency / (double)SampleRate;
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Wave(waveform, phase) * env.LevelAt(i / (float)SampleRate, length) * vol;
            phase += step; phase -= Math.Floor(phase);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// A tone whose pitch glides from <paramref name="freqFrom"/> to <paramref name="freqTo"/> Hz (evenly in
    /// musical steps, so an octave takes the same time anywhere): whooshes, pops and rising chimes.
    /// </summary>
    public static AudioClip Sweep(float freqFrom, float freqTo, float seconds, Waveform waveform = Waveform.Sine, Envelope? envelope = null, float volume = 1f, string name = "Sweep")
    {
        RequirePositive(freqFrom, nameof(freqFrom));
        RequirePositive(freqTo, nameof(freqTo));
        var samples = new float[SampleCount(seconds)];
        var env = envelope ?? Envelope.Default;
        var length = samples.Length / (float)SampleRate;
        var vol = MathX.Clamp01(volume);
        var ratio = Math.Log(freqTo / (double)freqFrom);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = samples.Length > 1 ? i / (double)(samples.Length - 1) : 0.0;
            var f = freqFrom * Math.Exp(ratio * t);
            samples[i] = Wave(waveform, phase) * env.LevelAt(i / (float)SampleRate, length) * vol;
            phase += f / SampleRate; phase -= Math.Floor(phase);
        }
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>White noise (the same for the same <paramref name="seed"/>): rustles, taps, shakers once filtered.</summary>
    public static AudioClip Noise(float seconds, Envelope? envelope = null, float volume = 1f, int seed = 1, string name = "Noise")
    {
        var samples = new float[SampleCount(seconds)];
        var env = envelope ?? Envelope.Default;
        var length = samples.Length / (float)SampleRate;
        var vol = MathX.Clamp01(volume);
        var rng = new Random(seed);
        for (var i = 0; i < samples.Length; i++)
            samples[i] = ((float)rng.NextDouble() * 2f - 1f) * env.LevelAt(i / (float)SampleRate, length) * vol;
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Quiet for <paramref name="seconds"/>.</summary>
    public static AudioClip Silence(float seconds, string name = "Silence") => new(name, new float[SampleCount(seconds, allowZero: true)], SampleRate);

    /// <summary>
    /// Plays the clips together, as long as the longest. Where the sum would go past full scale the whole
    /// mix is turned down to fit, so it never clips.
    /// </summary>
    public static AudioClip Mix(params AudioClip[] clips)
    {
        RequireClips(clips);
        var parts = new (AudioClip, float, float)[clips.Length];
        for (var i = 0; i < clips.Length; i++) parts[i] = (clips[i], 1f, 0f);
        return Mix(parts);
    }

    /// <summary>Plays the clips together, each with a gain and a start delay in seconds (see <see cref="Mix(AudioClip[])"/>).</summary>
    public static AudioClip Mix(params (AudioClip Clip, float Gain, float Delay)[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        if (parts.Length == 0) throw new ArgumentException("Nothing to mix", nameof(parts));
        var length = 0;
        foreach (var (clip, _, delay) in parts)
        {
            RequireSameRate(clip);
            length = Math.Max(length, DelaySamples(delay) + clip.Samples.Length);
        }
        var samples = new float[length];
        foreach (var (clip, gain, delay) in parts)
        {
            var offset = DelaySamples(delay);
            var g = float.IsFinite(gain) ? gain : 0f;
            for (var i = 0; i < clip.Samples.Length; i++) samples[offset + i] += clip.Samples[i] * g;
        }
        var peak = Peak(samples);
        if (peak > 1f) Scale(samples, 1f / peak);
        return new AudioClip("Mix", samples, SampleRate);
    }

    /// <summary>Plays the clips one after another.</summary>
    public static AudioClip Concat(params AudioClip[] clips)
    {
        RequireClips(clips);
        var length = 0;
        foreach (var c in clips) length += c.Samples.Length;
        var samples = new float[length];
        var at = 0;
        foreach (var c in clips) { Array.Copy(c.Samples, 0, samples, at, c.Samples.Length); at += c.Samples.Length; }
        return new AudioClip("Concat", samples, SampleRate);
    }

    /// <summary>Softens a clip above <paramref name="cutoff"/> Hz (a gentle one-pole filter, run <paramref name="passes"/> times for a steeper slope).</summary>
    public static AudioClip LowPass(AudioClip clip, float cutoff, int passes = 1)
    {
        RequireClip(clip);
        RequirePositive(cutoff, nameof(cutoff));
        var samples = (float[])clip.Samples.Clone();
        var rc = 1.0 / (2 * Math.PI * cutoff);
        var dt = 1.0 / clip.SampleRate;
        var alpha = (float)(dt / (rc + dt));
        for (var p = 0; p < Math.Max(1, passes); p++)
        {
            var y = 0f;
            for (var i = 0; i < samples.Length; i++) { y += alpha * (samples[i] - y); samples[i] = y; }
        }
        return new AudioClip(clip.Name, samples, clip.SampleRate);
    }

    /// <summary>Scales a clip so its loudest sample reaches <paramref name="peak"/> (0..1); silence stays silent.</summary>
    public static AudioClip Normalize(AudioClip clip, float peak = 1f)
    {
        RequireClip(clip);
        var samples = (float[])clip.Samples.Clone();
        var current = Peak(samples);
        if (current > 0) Scale(samples, MathX.Clamp01(peak) / current);
        return new AudioClip(clip.Name, samples, clip.SampleRate);
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/>, clamping to full scale.</summary>
    public static AudioClip Gain(AudioClip clip, float gain)
    {
        RequireClip(clip);
        var samples = new float[clip.Samples.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathX.Clamp(clip.Samples[i] * gain, -1f, 1f);
        return new AudioClip(clip.Name, samples, clip.SampleRate);
    }

    /// <summary>The loudest absolute sample of a clip.</summary>
    public static float Peak(AudioClip clip) { RequireClip(clip); return Peak(clip.Samples); }

    private static float Peak(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    private static void Scale(float[] samples, float k)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    private static float Wave(Waveform w, double phase)
    {
        var p = (float)phase;
        return w switch
        {
            Waveform.Sine => MathF.Sin(p * MathF.Tau),
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            Waveform.Sawtooth => 2f * p - 1f,
            _ => 0f,
        };
    }

    private static int SampleCount(float seconds, bool allowZero = false)
    {
        if (!float.IsFinite(seconds) || seconds < 0 || (!allowZero && seconds == 0))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound's length must be a positive number of seconds");
        if (seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound made in code may last ten minutes at most");
        return (int)MathF.Round(seconds * SampleRate);
    }

    private static int DelaySamples(float delay) =>
        float.IsFinite(delay) && delay > 0 ? (int)MathF.Round(MathF.Min(delay, 600f) * SampleRate) : 0;

    private static void RequirePositive(float v, string name)
    {
        if (!(v > 0) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "Must be a positive number");
    }

    private static void RequireClip(AudioClip? clip)
    {
        if (clip is null) throw new ArgumentNullException(nameof(clip), "A clip is missing");
    }

    /// <summary>Clips that are put together must share the builder's sample rate.</summary>
    private static void RequireSameRate(AudioClip clip)
    {
        RequireClip(clip);
        if (clip.SampleRate != SampleRate)
            throw new ArgumentException($"Clip '{clip.Name}' is at {clip.SampleRate} Hz; clips are put together at {SampleRate} Hz", nameof(clip));
    }

    private static void RequireClips(AudioClip[] clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) throw new ArgumentException("No clips given", nameof(clips));
        foreach (var c in clips) RequireSameRate(c);
    }
}
