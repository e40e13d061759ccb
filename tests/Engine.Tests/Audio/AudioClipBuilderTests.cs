/*
 * Checks the sounds AudioClipBuilder makes by measuring their samples, with no audio device.
 * Tones, sweeps and noise are built, then mixed, joined, filtered or normalised, and the results
 * are compared by length, peak, pitch and loudness. ZeroCrossings stands in for pitch and Rms for
 * loudness. Many tests ask for a flat envelope, so that the rise and fall of the default one does
 * not disturb the measurement.
 */
using CartonCafe.Engine;

namespace CartonCafe.Engine.Tests.Audio;

public sealed class AudioClipBuilderTests
{
    /// <summary>
    /// Counts changes of sign between neighbouring samples. Zero counts as positive, so -1, 0, 1 is
    /// one change and a run of zeros is none. A plain wave changes sign twice per cycle, so its
    /// pitch is half the count per second.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// The root of the mean square, which follows the level of the whole sound rather than its
    /// highest sample. It needs at least one sample.
    /// </summary>
    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    [Theory]
    [InlineData(Waveform.Sine, 440f, 0.25f, 0.8f)]
    [InlineData(Waveform.Square, 220f, 0.5f, 0.5f)]
    [InlineData(Waveform.Triangle, 330f, 0.1f, 1f)]
    [InlineData(Waveform.Sawtooth, 110f, 1f, 0.3f)]
    public void A_tone_has_its_length_pitch_and_peak_level(Waveform wave, float freq, float seconds, float volume)
    {
        // For the 440 Hz case of 0.25 s this means 11025 samples and about 220 sign changes, with
        // 8.6 allowed either way.
        var clip = AudioClipBuilder.Tone(freq, seconds, wave, volume: volume);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal((int)MathF.Round(seconds * 44100), clip.Samples.Length);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(volume, AudioClipBuilder.Peak(clip), 2);
        Assert.All(clip.Samples, s => Assert.InRange(s, -volume - 1e-4f, volume + 1e-4f));
        // Two sign changes per cycle (the sawtooth drops once and rises once too).
        Assert.Equal(2 * freq * seconds, ZeroCrossings(clip.Samples), 2 * freq * seconds * 0.03 + 2);
        // The default envelope starts and ends at silence, so the clip does not click.
        Assert.Equal(0f, clip.Samples[0], 3);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void The_envelope_shapes_the_level_over_the_sound()
    {
        // Over a 1 s sound the level rises to full by 0.1 s, falls to 0.5 by 0.2 s, holds until
        // 0.8 s and reaches zero at 1 s. So 0.15 s is half way down, at 0.75, and 0.9 s half way
        // out, at 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.LevelAt(0f, 1f));
        Assert.Equal(0.5f, env.LevelAt(0.05f, 1f), 4);
        Assert.Equal(1f, env.LevelAt(0.1f, 1f), 4);
        Assert.Equal(0.75f, env.LevelAt(0.15f, 1f), 4);
        Assert.Equal(0.5f, env.LevelAt(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.LevelAt(0.9f, 1f), 4);
        Assert.Equal(0f, env.LevelAt(1f, 1f), 4);
        // Too short for the envelope: the stages shrink to fit and the sound still rises and falls.
        Assert.Equal(1f, env.LevelAt(0.05f, 0.2f), 4);
        // The three timed stages need 0.4 s but the sound has 0.2 s, so each is halved: the peak
        // comes at 0.05 s and the release still ends in silence.
        Assert.Equal(0f, env.LevelAt(0.2f, 0.2f), 4);
    }

    [Fact]
    public void A_sweep_glides_between_its_pitches()
    {
        var up = AudioClipBuilder.Sweep(200, 1600, 1f, envelope: Envelope.Flat);
        // A tenth of a second, short enough for the pitch to change little within it.
        var tenth = up.Samples.Length / 10;
        var first = ZeroCrossings(up.Samples.AsSpan(0, tenth));
        var last = ZeroCrossings(up.Samples.AsSpan(up.Samples.Length - tenth));
        // Three octaves up in even musical steps: the first tenth is near 200 Hz, the last near 1600.
        Assert.InRange(first / 0.1f / 2f, 200f, 250f);
        // The pitch grows eightfold over the second, so by a factor of about 1.23 in each tenth.
        // The last tenth therefore starts near 1300 Hz, and the first one ends near 246 Hz.
        Assert.InRange(last / 0.1f / 2f, 1300f, 1600f);
    }

    [Fact]
    public void Mixing_lasts_as_long_as_the_longest_and_never_clips()
    {
        var a = AudioClipBuilder.Tone(440, 0.2f, envelope: Envelope.Flat);
        var b = AudioClipBuilder.Tone(440, 0.5f, envelope: Envelope.Flat);
        // Two tones of the same pitch add up where they overlap, yet the peak must come out at 1.
        var mix = AudioClipBuilder.Mix(a, b);
        Assert.Equal(b.Samples.Length, mix.Samples.Length);
        Assert.Equal(1f, AudioClipBuilder.Peak(mix), 3);

        // Each entry gives a clip, its volume and its start in seconds; 0.1 s is 4410 samples,
        // which is how much longer the mix becomes. The volumes add up to 0.5, so nothing needs
        // turning down.
        var quiet = AudioClipBuilder.Mix((a, 0.25f, 0f), (a, 0.25f, 0.1f));
        Assert.Equal(a.Samples.Length + 4410, quiet.Samples.Length);
        Assert.Equal(0.25f * a.Samples[100], quiet.Samples[100], 5);          // only the first plays yet
        // At 440 Hz a delay of 0.1 s is 44 whole cycles, so the late copy lines up with the first
        // and 0.25 + 0.25 gives 0.5.
        Assert.Equal(0.5f * a.Samples[1000], quiet.Samples[4410 + 1000], 4); // in phase once both play
    }

    [Fact]
    public void Concat_plays_one_after_another()
    {
        var a = AudioClipBuilder.Tone(440, 0.1f);
        var gap = AudioClipBuilder.Silence(0.05f);
        var b = AudioClipBuilder.Noise(0.2f);
        var all = AudioClipBuilder.Concat(a, gap, b);
        Assert.Equal(a.Samples.Length + gap.Samples.Length + b.Samples.Length, all.Samples.Length);
        // One sample from inside the noise shows that it was copied unchanged, right behind the
        // tone and the gap.
        Assert.Equal(b.Samples[77], all.Samples[a.Samples.Length + gap.Samples.Length + 77]);
        Assert.Equal(0f, all.Samples[a.Samples.Length + 10]);
    }

    [Fact]
    public void Low_pass_keeps_low_tones_and_softens_high_ones()
    {
        var low = AudioClipBuilder.Tone(100, 0.5f, envelope: Envelope.Flat);
        var high = AudioClipBuilder.Tone(8000, 0.5f, envelope: Envelope.Flat);
        Assert.True(Rms(AudioClipBuilder.LowPass(low, 1000).Samples) > Rms(low.Samples) * 0.95f);
        Assert.True(Rms(AudioClipBuilder.LowPass(high, 1000).Samples) < Rms(high.Samples) * 0.2f);
        // Passes multiply: one leaves less than a fifth of the high tone, so three leave less than
        // 0.2 * 0.2 * 0.2 = 0.008 of it.
        Assert.True(Rms(AudioClipBuilder.LowPass(high, 1000, passes: 3).Samples) < Rms(high.Samples) * 0.01f);
    }

    [Fact]
    public void Normalize_brings_the_peak_to_the_level_and_leaves_silence_alone()
    {
        // Quieter than the wanted level, so normalising has to raise it and not just hold it down.
        var quiet = AudioClipBuilder.Noise(0.2f, volume: 0.1f, seed: 3);
        Assert.Equal(0.9f, AudioClipBuilder.Peak(AudioClipBuilder.Normalize(quiet, 0.9f)), 5);
        // Silence has a peak of zero, and dividing by it would fill the clip with NaN.
        Assert.All(AudioClipBuilder.Normalize(AudioClipBuilder.Silence(0.1f)).Samples, s => Assert.Equal(0f, s));
        // The same seed must give the same noise sample for sample, and another seed a different
        // one.
        Assert.Equal(AudioClipBuilder.Noise(0.1f, seed: 3).Samples, AudioClipBuilder.Noise(0.1f, seed: 3).Samples);
        Assert.NotEqual(AudioClipBuilder.Noise(0.1f, seed: 3).Samples, AudioClipBuilder.Noise(0.1f, seed: 4).Samples);
    }

    /// <summary>
    /// Each call is wrapped in an Action, so that it throws inside the assertion and not while the
    /// table is being built.
    /// </summary>
    public static TheoryData<string, Action> BadArguments => new()
    {
        { "no length", () => AudioClipBuilder.Tone(440, 0) },
        { "negative length", () => AudioClipBuilder.Noise(-1) },
        { "endless", () => AudioClipBuilder.Tone(440, float.PositiveInfinity) },
        { "no pitch", () => AudioClipBuilder.Tone(0, 1) },
        { "negative sweep", () => AudioClipBuilder.Sweep(-5, 100, 1) },
        { "nothing to mix", () => AudioClipBuilder.Mix(Array.Empty<AudioClip>()) },
        { "mixed sample rates", () => AudioClipBuilder.Concat(AudioClipBuilder.Tone(440, 0.1f), new AudioClip("old", new float[10], 22050)) },
        { "missing clip", () => AudioClipBuilder.Normalize(null!) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_refused_with_a_message(string what, Action make)
    {
        // Accepts ArgumentException and the types derived from it, such as those for null and
        // out-of-range arguments.
        var e = Assert.ThrowsAny<ArgumentException>(make);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }
}
