/*
 * Checks the clips that SoundBank hands out: their format and loudness, their quiet edges, the
 * music loop, their distinctness, their sharing and the WAV writer. ClipIds names the clips as
 * strings, AllClips turns those names into theory rows, and Clip resolves a name back to its
 * AudioClip. The per-clip theories and the distinctness test go through these helpers, so a new
 * SoundFX or BoosterFX member is tested without a change here. The remaining tests call SoundBank
 * directly.
 */
using System.Buffers.Binary;
using CartonCafe.Engine;
using Libs.Scripts;

namespace CartonCafe.Game.Tests.Audio;

public sealed class SoundBankTests
{
    /// <summary>
    /// The enum's name stands before the dot so that Clip knows which enum to parse, even if both
    /// enums had a member of the same name.
    /// </summary>
    private static IEnumerable<string> ClipIds()
    {
        foreach (var fx in Enum.GetValues<SoundFX>()) yield return $"SoundFX.{fx}";
        foreach (var fx in Enum.GetValues<BoosterFX>()) yield return $"BoosterFX.{fx}";
        yield return "LobbyMusic";
    }

    public static TheoryData<string> AllClips()
    {
        var data = new TheoryData<string>();
        foreach (var id in ClipIds()) data.Add(id);
        return data;
    }

    /// <summary>
    /// Splits at the dot: "BoosterFX.Rocket" gives the kind "BoosterFX" and the name "Rocket". The
    /// music has no dot, so it must be handled before the split, or index 1 would be out of range.
    /// </summary>
    private static AudioClip Clip(string id)
    {
        if (id == "LobbyMusic") return SoundBank.LobbyMusic;
        var (kind, name) = (id.Split('.')[0], id.Split('.')[1]);
        return kind == "SoundFX" ? SoundBank.Get(Enum.Parse<SoundFX>(name)) : SoundBank.Get(Enum.Parse<BoosterFX>(name));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_mono_44100_and_peaks_at_minus_three_dbfs_without_clipping(string id)
    {
        var clip = Clip(id);
        Assert.Equal(44100, clip.SampleRate);
        // At 44100 samples a second, 441 samples last 10 ms.
        Assert.True(clip.Samples.Length > 441, $"{id} is too short");
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        var peak = clip.Samples.Max(MathF.Abs);
        // A level of −3 dB is an amplitude of about 0.708, and the range allows roughly 0.700 to
        // 0.716. A silent clip fails too, because the logarithm of 0 is negative infinity.
        Assert.InRange(20 * Math.Log10(peak), -3.1, -2.9);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_starts_and_ends_in_silence_so_it_never_clicks(string id)
    {
        var s = Clip(id).Samples;
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{id} starts at {s[0]} and ends at {s[^1]}");
        // Four samples at each end must stay under 0.02, so a clip cannot pass with one quiet
        // sample followed by a jump.
        foreach (var v in s.Take(4).Concat(s.TakeLast(4)))
            Assert.True(MathF.Abs(v) < 0.02f, $"{id} jumps to {v} at an edge");
    }

    [Fact]
    public void The_music_is_a_loop_of_eight_to_sixteen_seconds_that_joins_without_a_seam()
    {
        var music = SoundBank.LobbyMusic;
        Assert.InRange(music.Length, 8f, 16f);
        var s = music.Samples;
        // The step across the join is no bigger than the steps just around it.
        var typical = 0f;
        // Takes the largest of 63 steps at each end of the clip; i = 1 compares the first two
        // samples and the last two. The extra 0.001 below keeps a nearly flat join from failing on
        // a tiny difference.
        for (var i = 1; i < 64; i++) typical = Math.Max(typical, Math.Max(MathF.Abs(s[i] - s[i - 1]), MathF.Abs(s[^i] - s[^(i + 1)])));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical + 1e-3f);
        // And it is music, not a one-shot: there is sound through the whole loop.
        var second = music.SampleRate;
        // Goes through whole seconds only; a remainder shorter than a second at the end is not
        // measured.
        for (var at = 0; at + second <= s.Length; at += second)
            Assert.True(s.AsSpan(at, second).ToArray().Max(MathF.Abs) > 0.05f, $"silent second at {at / second}");
    }

    [Fact]
    public void Clips_are_distinct_from_each_other()
    {
        var clips = ClipIds().Select(Clip).ToList();
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        for (var i = 0; i < clips.Count; i++)
        for (var j = i + 1; j < clips.Count; j++)
        {
            var a = clips[i].Samples;
            var b = clips[j].Samples;
            // Clips differ in length, so each pair is compared over the length of the shorter one.
            var n = Math.Min(a.Length, b.Length);
            double ab = 0, aa = 0, bb = 0;
            for (var k = 0; k < n; k++)
            {
                ab += a[k] * b[k];
                aa += a[k] * a[k];
                bb += b[k] * b[k];
            }
            // Normalised correlation: 1 means the same waveform at whatever volume, 0 means
            // unrelated. The absolute value makes an inverted copy count as alike, and 1e-20
            // prevents 0 / 0 when a clip is silent.
            var similarity = Math.Abs(ab) / Math.Sqrt(aa * bb + 1e-20);
            Assert.True(similarity < 0.8, $"{clips[i].Name} and {clips[j].Name} sound alike ({similarity:F2})");
        }
    }

    [Fact]
    public void Clips_are_made_once_and_shared()
    {
        Assert.Same(SoundBank.Get(SoundFX.Click), SoundBank.Get(SoundFX.Click));
        // The enum's number is the index into the list, so the order of the clips must follow the
        // enum's values.
        Assert.Same(SoundBank.SoundClips[(int)SoundFX.Win], SoundBank.Get(SoundFX.Win));
        Assert.Same(SoundBank.BoosterClips[(int)BoosterFX.Rocket], SoundBank.Get(BoosterFX.Rocket));
        Assert.Same(SoundBank.LobbyMusic, SoundBank.LobbyMusic);
        Assert.Equal(Enum.GetValues<SoundFX>().Length, SoundBank.SoundClips.Count);
        Assert.Equal(Enum.GetValues<BoosterFX>().Length, SoundBank.BoosterClips.Count);
    }

    [Fact]
    public void An_unknown_effect_is_refused_clearly()
    {
        // A cast lets undefined numbers into an enum, so Get has to refuse them itself, both above
        // the range and below zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Get((SoundFX)16));
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Get((BoosterFX)(-1)));
    }

    [Fact]
    public void A_clip_is_written_as_16_bit_mono_wav()
    {
        var clip = new AudioClip("test", new[] { 0f, 0.5f, -1f, 1f, 2f }, 22050);
        using var stream = new MemoryStream();
        SoundBank.WriteWav(stream, clip);
        var bytes = stream.ToArray();
        // A 44-byte header, then five samples of two bytes each.
        Assert.Equal(44 + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        var samples = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5, hence 16384. Full negative
        // scale is −32767, not −32768, and the 2 is held at 32767 instead of wrapping round.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 32767 }, samples);
    }
}
