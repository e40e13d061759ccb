using System.Buffers.Binary;
using CartonCafe.Engine;

namespace Libs.Scripts;

/// <summary>The effect clips, by the moment they belong to.</summary>
public enum SoundFX
{
    CupMovePop = 0,
    Pop = 1,
    BoxClose = 2,
    BoxFly = 3,
    ShowText = 4,
    ClearMission = 5,
    BoxExplosion = 6,
    TableCloth = 7,
    Grass = 8,
    Click = 9,
    SpinReward = 10,
    Win = 11,
    Lose = 12,
    IntroBooster = 13,
    IntroMission = 14,
    SpinNeedle = 15,
}

/// <summary>The booster clips, in the boosters' order.</summary>
public enum BoosterFX
{
    ReRoll = 0,
    Hammer = 1,
    Rocket = 2,
    Swap = 3,
}

/// <summary>
/// Every sound of the café, made in code: the effects and the lobby's music loop. Each clip is built
/// the first time any clip is asked for and kept for the rest of the run. All clips are mono at
/// 44100 Hz, peak at −3 dBFS, and start and end at silence (the music loop joins its end to its
/// start without a seam).
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample of every clip: −3 dBFS.</summary>
    public const float PeakLevel = 0.70794576f;

    private static readonly Lazy<Bank> Built = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Starts making the clips on a worker thread, so that the first sound of a run (a piece landing) does not wait
    /// the tenth of a second their synthesis takes. Whoever asks for a clip before it is done waits for it.
    /// </summary>
    public static void PrepareInBackground() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try { _ = Built.Value; }
        catch (Exception) { /* the same failure comes back to whoever asks for a clip, and is reported there */ }
    });

    /// <summary>The effect clips, indexed by <see cref="SoundFX"/>.</summary>
    public static IReadOnlyList<AudioClip> SoundClips => Built.Value.Sounds;

    /// <summary>The booster clips, indexed by <see cref="BoosterFX"/>.</summary>
    public static IReadOnlyList<AudioClip> BoosterClips => Built.Value.Boosters;

    /// <summary>The lobby's café music: a 12-second loop of four bars at 80 beats a minute.</summary>
    public static AudioClip LobbyMusic => Built.Value.Music;

    public static AudioClip Get(SoundFX fx)
    {
        var clips = SoundClips;
        if ((int)fx < 0 || (int)fx >= clips.Count) throw new ArgumentOutOfRangeException(nameof(fx), fx, "No such sound effect");
        return clips[(int)fx];
    }

    public static AudioClip Get(BoosterFX fx)
    {
        var clips = BoosterClips;
        if ((int)fx < 0 || (int)fx >= clips.Count) throw new ArgumentOutOfRangeException(nameof(fx), fx, "No such booster sound");
        return clips[(int)fx];
    }

    /// <summary>Writes a clip as a 16-bit PCM mono WAV file (for listening to the sounds outside the game).</summary>
    public static void WriteWav(Stream output, AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var header = new byte[44];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(24), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(28), clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(header.AsSpan(34), 16);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(40), dataBytes);
        output.Write(header);
        var data = new byte[dataBytes];
        for (var i = 0; i < samples.Length; i++)
        {
            var v = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), v);
        }
        output.Write(data);
    }

    /// <summary>Writes every clip as a WAV file into <paramref name="folder"/>; returns the paths.</summary>
    public static List<string> ExportWav(string folder)
    {
        Directory.CreateDirectory(folder);
        var paths = new List<string>();
        foreach (var clip in SoundClips.Concat(BoosterClips).Append(LobbyMusic))
        {
            var path = Path.Combine(folder, clip.Name + ".wav");
            using var file = File.Create(path);
            WriteWav(file, clip);
            paths.Add(path);
        }
        return paths;
    }

    private sealed record Bank(AudioClip[] Sounds, AudioClip[] Boosters, AudioClip Music);

    private static Bank Build()
    {
        var sounds = new AudioClip[Enum.GetValues<SoundFX>().Length];
        foreach (var fx in Enum.GetValues<SoundFX>()) sounds[(int)fx] = MakeEffect(fx);
        var boosters = new AudioClip[Enum.GetValues<BoosterFX>().Length];
        foreach (var fx in Enum.GetValues<BoosterFX>()) boosters[(int)fx] = MakeBooster(fx);
        return new Bank(sounds, boosters, CafeMusic.Make());
    }

    private static AudioClip MakeEffect(SoundFX fx) => fx switch
    {
        SoundFX.CupMovePop => Effects.CupPop(),
        SoundFX.Pop => Effects.PiecePop(),
        SoundFX.BoxClose => Effects.BoxClose(),
        SoundFX.BoxFly => Effects.BoxFly(),
        SoundFX.ShowText => Effects.ShowText(),
        SoundFX.ClearMission => Effects.ClearMission(),
        SoundFX.BoxExplosion => Effects.BoxExplosion(),
        SoundFX.TableCloth => Effects.TableCloth(),
        SoundFX.Grass => Effects.Grass(),
        SoundFX.Click => Effects.Click(),
        SoundFX.SpinReward => Effects.SpinReward(),
        SoundFX.Win => Effects.Win(),
        SoundFX.Lose => Effects.Lose(),
        SoundFX.IntroBooster => Effects.CoinJingle(),
        SoundFX.IntroMission => Effects.IntroMission(),
        SoundFX.SpinNeedle => Effects.SpinNeedle(),
        _ => throw new ArgumentOutOfRangeException(nameof(fx), fx, "No such sound effect"),
    };

    private static AudioClip MakeBooster(BoosterFX fx) => fx switch
    {
        BoosterFX.ReRoll => Effects.ReRollShuffle(),
        BoosterFX.Hammer => Effects.HammerKnock(),
        BoosterFX.Rocket => Effects.RocketWhoosh(),
        BoosterFX.Swap => Effects.SwapSwish(),
        _ => throw new ArgumentOutOfRangeException(nameof(fx), fx, "No such booster sound"),
    };

    // ---------------------------------------------------------------------------------------------
    // The sounds themselves. Times are in seconds, frequencies in hertz, levels before the final
    // normalisation (only their ratios matter within one clip).
    // ---------------------------------------------------------------------------------------------
    private static class Effects
    {
        // A soft ceramic pop: a quick downward blip with a faint bright overtone.
        public static AudioClip CupPop()
        {
            var t = new Take(0.11);
            t.Tone(0, 0.1, x => Synth.Glide(1150, 520, x, 0.025), Synth.Sine, x => Synth.Perc(x, 0.0015, 0.02), 1.0);
            t.Tone(0, 0.05, x => Synth.Glide(2500, 1250, x, 0.02), Synth.Sine, x => Synth.Perc(x, 0.001, 0.008), 0.18);
            t.Noise(0, 0.006, 11, new Filter(FilterMode.High, _ => 3000, 0.7), x => Synth.Perc(x, 0.0005, 0.0015), 0.15);
            return t.Finish("CupMovePop");
        }

        // A rounder, rising "bloop" for picking up or dropping a piece, with a small wooden tap under it.
        public static AudioClip PiecePop()
        {
            var t = new Take(0.16);
            t.Tone(0, 0.15, x => Synth.Glide(260, 640, x, 0.05), Synth.Sine, x => Synth.Perc(x, 0.003, 0.035), 1.0);
            t.Tone(0, 0.06, _ => 190, Synth.Triangle, x => Synth.Perc(x, 0.001, 0.015), 0.35);
            t.Noise(0, 0.01, 12, new Filter(FilterMode.Band, _ => 1800, 1.2), x => Synth.Perc(x, 0.0005, 0.003), 0.2);
            return t.Finish("Pop");
        }

        // Two cardboard flaps meeting: dull low thumps with a papery rustle.
        public static AudioClip BoxClose()
        {
            var t = new Take(0.34);
            foreach (var (at, level) in new[] { (0.0, 0.8), (0.075, 1.0) })
            {
                t.Tone(at, 0.2, x => Synth.Glide(120, 58, x, 0.06), Synth.Sine, x => Synth.Perc(x, 0.002, 0.06), level);
                t.Noise(at, 0.16, 21 + (int)(at * 100), new Filter(FilterMode.Low, _ => 900, 0.8), x => Synth.Perc(x, 0.001, 0.035), 0.7 * level);
                t.Noise(at, 0.05, 31 + (int)(at * 100), new Filter(FilterMode.Band, _ => 2400, 1.5), x => Synth.Perc(x, 0.0008, 0.01), 0.15 * level);
            }
            return t.Finish("BoxClose");
        }

        // A carton flying off: a band of air sweeping up and falling away.
        public static AudioClip BoxFly()
        {
            var t = new Take(0.5);
            t.Noise(0, 0.5, 41, new Filter(FilterMode.Band, x => 350 + 2600 * Synth.Bump(x, 0.2, 0.5), 1.4),
                x => Synth.Bump(x, 0.17, 0.5), 1.0);
            t.Noise(0, 0.45, 42, new Filter(FilterMode.Low, x => 500 + 1200 * Synth.Bump(x, 0.2, 0.45), 0.7),
                x => Synth.Bump(x, 0.2, 0.45), 0.5);
            return t.Finish("BoxFly");
        }

        // A light sparkle: four quick bell notes climbing.
        public static AudioClip ShowText()
        {
            var t = new Take(0.55);
            var notes = new[] { 88, 91, 95, 100 };
            for (var i = 0; i < notes.Length; i++) t.Bell(i * 0.045, 0.4, Synth.Midi(notes[i]), 0.22, 0.55 - 0.08 * i);
            return t.Finish("ShowText");
        }

        // A bright chime for a finished objective: C6, G6, C7 rung one after the other.
        public static AudioClip ClearMission()
        {
            var t = new Take(1.05);
            t.Bell(0.0, 0.9, Synth.Midi(84), 0.5, 0.9);
            t.Bell(0.09, 0.85, Synth.Midi(91), 0.45, 0.85);
            t.Bell(0.18, 0.85, Synth.Midi(96), 0.4, 0.8);
            t.Tone(0.18, 0.8, _ => Synth.Midi(88), Synth.Sine, x => Synth.Perc(x, 0.01, 0.3), 0.25);
            return t.Finish("ClearMission");
        }

        // A box bursting: a crunchy burst that darkens as it dies, a low thump and a few cardboard cracks.
        public static AudioClip BoxExplosion()
        {
            var t = new Take(0.5);
            t.Noise(0, 0.48, 61, new Filter(FilterMode.Low, x => 300 + 4500 * Math.Exp(-x / 0.07), 0.9), x => Synth.Perc(x, 0.002, 0.1), 1.0);
            t.Tone(0, 0.3, x => Synth.Glide(95, 40, x, 0.12), Synth.Sine, x => Synth.Perc(x, 0.002, 0.09), 0.9);
            var rng = new Rng(62);
            for (var i = 0; i < 9; i++)
            {
                var at = 0.01 + rng.Next01() * 0.22;
                var crack = 1500 + 2500 * rng.Next01();
                t.Noise(at, 0.012, 63 + i, new Filter(FilterMode.Band, _ => crack, 2.0), x => Synth.Perc(x, 0.0005, 0.003), 0.5);
            }
            return t.Finish("BoxExplosion");
        }

        // A towel flung open: two soft cloth flaps.
        public static AudioClip TableCloth()
        {
            var t = new Take(0.42);
            t.Noise(0, 0.18, 71, new Filter(FilterMode.Band, x => 900 + 1400 * Synth.Bump(x, 0.05, 0.18), 0.9), x => Synth.Bump(x, 0.035, 0.18), 1.0);
            t.Noise(0.14, 0.26, 72, new Filter(FilterMode.Band, x => 700 + 1800 * Synth.Bump(x, 0.07, 0.26), 0.9), x => Synth.Bump(x, 0.05, 0.26), 0.8);
            return t.Finish("TableCloth");
        }

        // Grass rustling: many tiny bright grains.
        public static AudioClip Grass()
        {
            var t = new Take(0.3);
            var rng = new Rng(81);
            for (var i = 0; i < 38; i++)
            {
                var at = rng.Next01() * 0.24;
                var shape = Synth.Bump(at, 0.08, 0.26);
                var len = 0.006 + rng.Next01() * 0.012;
                var blade = 3500 + 3500 * rng.Next01();
                t.Noise(at, len, 82 + i, new Filter(FilterMode.Band, _ => blade, 1.5), x => Synth.Bump(x, len * 0.3, len), 0.3 + 0.7 * shape);
            }
            return t.Finish("Grass");
        }

        // A crisp button click: a tick and a short body.
        public static AudioClip Click()
        {
            var t = new Take(0.05);
            t.Noise(0, 0.004, 91, new Filter(FilterMode.High, _ => 2500, 0.7), x => Synth.Perc(x, 0.0003, 0.001), 0.6);
            t.Tone(0, 0.04, _ => 1700, Synth.Sine, x => Synth.Perc(x, 0.0005, 0.006), 0.8);
            t.Tone(0, 0.045, _ => 620, Synth.Triangle, x => Synth.Perc(x, 0.0008, 0.01), 0.5);
            return t.Finish("Click");
        }

        // The wheel landing on a prize: a fast climbing arpeggio and a shimmering chord.
        public static AudioClip SpinReward()
        {
            var t = new Take(1.3);
            var notes = new[] { 79, 84, 88, 91, 96 };
            for (var i = 0; i < notes.Length; i++) t.Bell(i * 0.07, 0.5, Synth.Midi(notes[i]), 0.3, 0.45);
            foreach (var n in new[] { 84, 88, 91, 96 })
                t.Partials(0.36, 0.9, Synth.Midi(n), new[] { (1.0, 1.0, 0.35) }, 0.01, 0.2, tremoloHz: 7, tremoloDepth: 0.4);
            return t.Finish("SpinReward");
        }

        // A short brass fanfare: G4 C5 E5 and a held C major chord.
        public static AudioClip Win()
        {
            var t = new Take(1.9);
            var lead = new[] { (0.0, 67, 0.14), (0.15, 72, 0.14), (0.3, 76, 0.14), (0.45, 79, 1.3) };
            foreach (var (at, note, len) in lead) t.Brass(at, len, Synth.Midi(note), 0.6);
            foreach (var note in new[] { 60, 64, 67, 72 }) t.Brass(0.45, 1.3, Synth.Midi(note), 0.3);
            t.Bell(0.45, 1.0, Synth.Midi(91), 0.2, 0.9);
            return t.Finish("Win");
        }

        // A gentle falling "aww": four soft notes stepping down, the last one wavering.
        public static AudioClip Lose()
        {
            var t = new Take(1.5);
            var notes = new[] { (0.0, 67, 0.26), (0.28, 66, 0.26), (0.56, 65, 0.26), (0.84, 64, 0.6) };
            foreach (var (at, note, len) in notes)
            {
                var f = Synth.Midi(note);
                var wobble = len > 0.5 ? 0.012 : 0.0;
                t.Tone(at, len, x => f * (1 + wobble * Math.Sin(2 * Math.PI * 5.5 * x) * Math.Min(1, x / 0.2)), Synth.Triangle,
                    x => Synth.Adsr(x, len, 0.02, 0.1, 0.7, 0.12), 0.7, lowpass: 1800);
                t.Tone(at, len, x => f * 0.5, Synth.Sine, x => Synth.Adsr(x, len, 0.02, 0.1, 0.7, 0.12), 0.35);
            }
            return t.Finish("Lose");
        }

        // Coins: the classic two-step ding, with a few small coins clinking around it.
        public static AudioClip CoinJingle()
        {
            var t = new Take(0.55);
            t.Tone(0, 0.08, _ => Synth.Midi(83), Synth.SoftSquare, x => Synth.Perc(x, 0.001, 0.05), 0.45);
            t.Tone(0.07, 0.42, _ => Synth.Midi(88), Synth.SoftSquare, x => Synth.Perc(x, 0.001, 0.16), 0.5);
            var rng = new Rng(131);
            for (var i = 0; i < 5; i++)
            {
                var at = 0.03 + rng.Next01() * 0.3;
                var f = 3200 + rng.Next01() * 1800;
                t.Partials(at, 0.2, f, new[] { (1.0, 1.0, 0.05), (2.41, 0.5, 0.03), (3.93, 0.3, 0.02) }, 0.0005, 0.25);
            }
            return t.Finish("IntroBooster");
        }

        // The big objective banner: a rising swoosh into an open chime.
        public static AudioClip IntroMission()
        {
            var t = new Take(1.0);
            t.Noise(0, 0.45, 141, new Filter(FilterMode.Band, x => 400 + 3500 * (x / 0.45) * (x / 0.45), 1.3), x => Synth.Bump(x, 0.33, 0.45), 0.8);
            t.Bell(0.36, 0.62, Synth.Midi(88), 0.45, 0.8);
            t.Bell(0.36, 0.62, Synth.Midi(95), 0.35, 0.7);
            return t.Finish("IntroMission");
        }

        // The wheel's needle passing a peg: a tiny plastic tick.
        public static AudioClip SpinNeedle()
        {
            var t = new Take(0.03);
            t.Tone(0, 0.025, _ => 3400, Synth.Sine, x => Synth.Perc(x, 0.0003, 0.003), 0.8);
            t.Tone(0, 0.028, _ => 1150, Synth.Sine, x => Synth.Perc(x, 0.0004, 0.006), 0.6);
            t.Noise(0, 0.003, 151, new Filter(FilterMode.High, _ => 4000, 0.7), x => Synth.Perc(x, 0.0002, 0.0008), 0.4);
            return t.Finish("SpinNeedle");
        }

        // Re-roll: a quick card shuffle, faster and faster, ending in a rising blip.
        public static AudioClip ReRollShuffle()
        {
            var t = new Take(0.62);
            var at = 0.0;
            for (var i = 0; i < 8; i++)
            {
                t.Noise(at, 0.035, 161 + i, new Filter(FilterMode.Band, _ => 2600 + 180 * i, 1.1), x => Synth.Perc(x, 0.001, 0.01), 0.7);
                at += 0.065 - 0.004 * i;
            }
            t.Tone(at + 0.01, 0.12, x => Synth.Glide(600, 1250, x, 0.08), Synth.Sine, x => Synth.Adsr(x, 0.12, 0.005, 0.03, 0.6, 0.05), 0.6);
            return t.Finish("BoosterReRoll");
        }

        // Hammer: one solid knock on wood, with a faint metallic ring.
        public static AudioClip HammerKnock()
        {
            var t = new Take(0.5);
            t.Noise(0, 0.008, 171, new Filter(FilterMode.Band, _ => 2200, 0.9), x => Synth.Perc(x, 0.0003, 0.002), 0.6);
            t.Partials(0, 0.3, 175, new[] { (1.0, 1.0, 0.06), (2.35, 0.6, 0.03), (4.1, 0.25, 0.015) }, 0.0008, 0.9);
            t.Tone(0, 0.35, x => Synth.Glide(110, 55, x, 0.08), Synth.Sine, x => Synth.Perc(x, 0.001, 0.1), 0.9);
            t.Partials(0.002, 0.45, 2350, new[] { (1.0, 1.0, 0.14), (2.76, 0.4, 0.07) }, 0.001, 0.1);
            return t.Finish("BoosterHammer");
        }

        // Rocket: a roaring whoosh that brightens as it takes off, over a low rumble and a rising whistle.
        public static AudioClip RocketWhoosh()
        {
            var t = new Take(1.0);
            t.Noise(0, 1.0, 181, new Filter(FilterMode.Low, x => 250 + 5500 * x * x, 0.8), x => Synth.Bump(x, 0.55, 1.0), 1.0);
            t.Noise(0, 0.8, 182, new Filter(FilterMode.Low, _ => 120, 0.9), x => Synth.Bump(x, 0.2, 0.8), 1.4);
            t.Tone(0.05, 0.8, x => 380 * Math.Pow(4.5, x / 0.8), Synth.Sine, x => 0.5 * Synth.Bump(x, 0.5, 0.8), 0.25);
            return t.Finish("BoosterRocket");
        }

        // Swap: swish up, swish down, with two soft notes trading places.
        public static AudioClip SwapSwish()
        {
            var t = new Take(0.46);
            t.Noise(0, 0.2, 191, new Filter(FilterMode.Band, x => 600 + 2800 * (x / 0.2), 1.6), x => Synth.Bump(x, 0.11, 0.2), 0.9);
            t.Noise(0.2, 0.22, 192, new Filter(FilterMode.Band, x => 3400 - 2800 * (x / 0.22), 1.6), x => Synth.Bump(x, 0.1, 0.22), 0.9);
            t.Tone(0.04, 0.14, _ => Synth.Midi(81), Synth.Sine, x => Synth.Perc(x, 0.004, 0.05), 0.3);
            t.Tone(0.24, 0.18, _ => Synth.Midi(76), Synth.Sine, x => Synth.Perc(x, 0.004, 0.06), 0.3);
            return t.Finish("BoosterSwap");
        }
    }

    // The lobby loop: I–vi–ii–V in C with an electric piano, a round bass, a soft kick, brushes,
    // a shaker and a sparse vibraphone line. Every note ends inside the loop, so its start and
    // end are silent and it repeats without a seam.
    private static class CafeMusic
    {
        private const double Beat = 60.0 / 80.0;
        private const int Bars = 4;

        private static readonly int[] Bass = { 48, 45, 50, 43 };

        private static readonly int[][] Chords =
        {
            new[] { 64, 67, 71, 74 }, // Cmaj9
            new[] { 60, 64, 67, 71 }, // Am9
            new[] { 65, 69, 72, 76 }, // Dm9
            new[] { 65, 69, 71, 76 }, // G13
        };

        private static readonly (int Bar, double At, int Note, double Len)[] Melody =
        {
            (0, 1.0, 79, 1.0), (0, 2.0, 76, 0.5), (0, 2.5, 74, 1.25),
            (1, 1.0, 72, 0.5), (1, 1.5, 76, 1.0), (1, 2.5, 79, 1.25),
            (2, 1.0, 77, 0.5), (2, 1.5, 76, 0.5), (2, 2.0, 74, 0.5), (2, 2.5, 72, 1.25),
            (3, 1.0, 74, 1.0), (3, 2.0, 71, 1.0), (3, 3.0, 67, 0.7),
        };

        public static AudioClip Make()
        {
            var t = new Take(Bars * 4 * Beat, loop: true);
            for (var bar = 0; bar < Bars; bar++)
            {
                var b0 = bar * 4 * Beat;

                // Electric piano comping: long, short and medium hits, lightly strummed.
                foreach (var (at, len, vel) in new[] { (0.0, 1.5, 1.0), (1.5, 0.45, 0.5), (2.5, 1.25, 0.75) })
                {
                    var chord = Chords[bar];
                    for (var i = 0; i < chord.Length; i++)
                        t.Piano(b0 + at * Beat + i * 0.012, len * Beat, Synth.Midi(chord[i]), 0.2 * vel);
                }

                // Bass: root, fifth, and the octave leading into the next bar.
                var root = Bass[bar];
                t.BassNote(b0, 1.5 * Beat, Synth.Midi(root), 0.55);
                t.BassNote(b0 + 2 * Beat, 1.0 * Beat, Synth.Midi(root + 7), 0.45);
                t.BassNote(b0 + 3.5 * Beat, 0.45 * Beat, Synth.Midi(root + 12), 0.35);

                // Soft kick on 1 and 3, brushes on 2 and 4, shaker on every eighth.
                for (var beat = 0; beat < 4; beat++)
                {
                    var at = b0 + beat * Beat;
                    if (beat % 2 == 0) t.Tone(at, 0.25, x => Synth.Glide(95, 48, x, 0.05), Synth.Sine, x => Synth.Perc(x, 0.002, 0.08), 0.5);
                    else t.Noise(at, 0.2, 500 + bar * 4 + beat, new Filter(FilterMode.Band, _ => 2800, 0.8), x => Synth.Perc(x, 0.004, 0.06), 0.13);
                }
                for (var e = 0; e < 8; e++)
                    t.Noise(b0 + e * Beat / 2, 0.05, 600 + bar * 8 + e, new Filter(FilterMode.High, _ => 6500, 0.7),
                        x => Synth.Perc(x, 0.006, 0.014), e % 2 == 1 ? 0.07 : 0.045);
            }

            foreach (var (bar, at, note, len) in Melody)
                t.Vibes((bar * 4 + at) * Beat, len * Beat, Synth.Midi(note), 0.16);

            return t.Finish("LobbyMusic");
        }
    }

    // ---------------------------------------------------------------------------------------------
    // Synthesis: a buffer that voices are added into, oscillators, envelopes, seeded noise and a
    // state-variable filter.
    // ---------------------------------------------------------------------------------------------

    private enum FilterMode { Low, Band, High }

    /// <summary>A filter whose cutoff may follow the note's own time (in seconds).</summary>
    private readonly record struct Filter(FilterMode Mode, Func<double, double> Cutoff, double Q);

    private static class Synth
    {
        public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

        public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

        public static double Triangle(double phase)
        {
            var p = phase - Math.Floor(phase);
            return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
        }

        // A square with rounded edges: bright but not harsh.
        public static double SoftSquare(double phase) => Math.Tanh(2.5 * Math.Sin(2 * Math.PI * phase)) / Math.Tanh(2.5);

        /// <summary>A frequency gliding exponentially from <paramref name="from"/> to <paramref name="to"/> in about <paramref name="time"/>.</summary>
        public static double Glide(double from, double to, double t, double time) => to + (from - to) * Math.Exp(-t / (time / 3));

        /// <summary>A struck envelope: a smooth rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="tau"/>.</summary>
        public static double Perc(double t, double attack, double tau)
        {
            if (t < 0) return 0;
            if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
            return Math.Exp(-(t - attack) / tau);
        }

        /// <summary>A held note: attack, decay to the sustain level, then release at the end of <paramref name="length"/>.</summary>
        public static double Adsr(double t, double length, double attack, double decay, double sustain, double release)
        {
            if (t < 0 || t >= length) return 0;
            double level;
            if (t < attack) level = t / attack;
            else if (t < attack + decay) level = 1 - (1 - sustain) * (t - attack) / decay;
            else level = sustain;
            var untilEnd = length - t;
            return untilEnd < release ? level * untilEnd / release : level;
        }

        /// <summary>A smooth hump that rises from 0 to 1 at <paramref name="peak"/> and falls back to 0 at <paramref name="length"/>.</summary>
        public static double Bump(double t, double peak, double length)
        {
            if (t <= 0 || t >= length) return 0;
            return t < peak
                ? 0.5 - 0.5 * Math.Cos(Math.PI * t / peak)
                : 0.5 + 0.5 * Math.Cos(Math.PI * (t - peak) / (length - peak));
        }
    }

    /// <summary>A small xorshift generator: the same noise every run, apart from the game's own random draws.</summary>
    private struct Rng(int seed)
    {
        private uint _state = (uint)seed * 2654435761u | 1u;

        public uint NextUInt()
        {
            var x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            return _state = x;
        }

        public double Next01() => NextUInt() / 4294967296.0;

        public double NextSigned() => NextUInt() / 2147483648.0 - 1.0;
    }

    /// <summary>A slow sine for tremolo and vibrato, by recursion instead of a sine per sample.</summary>
    private struct Lfo
    {
        private readonly double _c;
        private double _s1, _s2;

        public Lfo(double hz)
        {
            var w = 2 * Math.PI * hz / SampleRate;
            _c = 2 * Math.Cos(w);
            _s1 = 0;
            _s2 = -Math.Sin(w);
        }

        /// <summary>sin(2π·hz·n / rate) for n = 0, 1, 2…</summary>
        public double Next()
        {
            var s0 = _c * _s1 - _s2;
            _s2 = _s1;
            _s1 = s0;
            return _s2;
        }
    }

    /// <summary>The state of a zero-delay-feedback state-variable filter (stable for any cutoff).</summary>
    private struct Svf
    {
        private double _ic1, _ic2;
        private double _cutoff, _q, _k, _a1, _a2, _a3;

        public double Process(double x, FilterMode mode, double cutoff, double q)
        {
            if (cutoff != _cutoff || q != _q)
            {
                _cutoff = cutoff;
                _q = q;
                var g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, SampleRate * 0.45) / SampleRate);
                _k = 1 / Math.Max(0.1, q);
                _a1 = 1 / (1 + g * (g + _k));
                _a2 = g * _a1;
                _a3 = g * _a2;
            }
            var (k, a1, a2, a3) = (_k, _a1, _a2, _a3);
            var v3 = x - _ic2;
            var v1 = a1 * _ic1 + a2 * v3;
            var v2 = _ic2 + a2 * _ic1 + a3 * v3;
            _ic1 = 2 * v1 - _ic1;
            _ic2 = 2 * v2 - _ic2;
            return mode switch
            {
                FilterMode.Low => v2,
                FilterMode.Band => v1,
                _ => x - k * v1 - v2,
            };
        }
    }

    /// <summary>A clip being made: voices are mixed into it, then it is levelled and edged.</summary>
    private sealed class Take
    {
        // Every voice fades over its last few milliseconds, so a cut-off tail never clicks.
        private const double VoiceFade = 0.004;

        private readonly double[] _mix;
        private readonly bool _loop;

        /// <summary>A one-shot of <paramref name="seconds"/>, or a loop whose voices wrap round from its end to its start.</summary>
        public Take(double seconds, bool loop = false)
        {
            _mix = new double[(int)Math.Round(seconds * SampleRate)];
            _loop = loop;
        }

        private int Length => _mix.Length;

        private static int Start(double at) => (int)Math.Round(at * SampleRate);

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        private void Add(int i, double value)
        {
            if (_loop && i >= Length) i -= Length;
            if ((uint)i < (uint)Length) _mix[i] += value;
        }

        private static int Count(double seconds) => (int)Math.Round(seconds * SampleRate);

        private static double EdgeFade(int n, int count)
        {
            var left = count - n;
            var fade = VoiceFade * SampleRate;
            return left < fade ? left / fade : 1;
        }

        /// <summary>An oscillator whose frequency and level follow the note's time; optionally darkened by a low-pass.</summary>
        public void Tone(double at, double dur, Func<double, double> freq, Func<double, double> wave, Func<double, double> env,
            double amp, double lowpass = 0)
        {
            var count = Count(dur);
            var start = Start(at);
            var phase = 0.0;
            var filter = new Svf();
            for (var n = 0; n < count; n++)
            {
                var t = n / (double)SampleRate;
                var v = wave(phase) * env(t) * EdgeFade(n, count);
                if (lowpass > 0) v = filter.Process(v, FilterMode.Low, lowpass, 0.707);
                Add(start + n, amp * v);
                phase += freq(t) / SampleRate;
                if (phase >= 1) phase -= Math.Floor(phase);
            }
        }

        /// <summary>Seeded white noise through a filter, shaped by an envelope.</summary>
        public void Noise(double at, double dur, int seed, Filter filter, Func<double, double> env, double amp)
        {
            var count = Count(dur);
            var start = Start(at);
            var rng = new Rng(seed);
            var svf = new Svf();
            for (var n = 0; n < count; n++)
            {
                var t = n / (double)SampleRate;
                var v = svf.Process(rng.NextSigned(), filter.Mode, filter.Cutoff(t), filter.Q);
                Add(start + n, amp * v * env(t) * EdgeFade(n, count));
            }
        }

        /// <summary>
        /// Fixed partials of <paramref name="f0"/> (ratio, level, decay time constant), each a cheap
        /// recursive sine, all starting with the same short attack.
        /// </summary>
        public void Partials(double at, double dur, double f0, (double Ratio, double Level, double Tau)[] partials, double attack, double amp,
            double tremoloHz = 0, double tremoloDepth = 0)
        {
            var audible = partials.Where(p => f0 * p.Ratio < SampleRate * 0.45).ToArray();
            for (var first = 0; first < audible.Length; first += 4)
                PartialsUpToFour(at, dur, f0, audible.AsSpan(first, Math.Min(4, audible.Length - first)), attack, amp, tremoloHz, tremoloDepth);
        }

        // Four partials at most, held in locals: their recursions are independent, so the processor
        // runs them side by side. A missing partial has level 0.
        private void PartialsUpToFour(double at, double dur, double f0, ReadOnlySpan<(double Ratio, double Level, double Tau)> partials,
            double attack, double amp, double tremoloHz, double tremoloDepth)
        {
            double c0 = 0, c1 = 0, c2 = 0, c3 = 0, a0 = 0, a1 = 0, a2 = 0, a3 = 0, b0 = 0, b1 = 0, b2 = 0, b3 = 0;
            double g0 = 0, g1 = 0, g2 = 0, g3 = 0, d0 = 1, d1 = 1, d2 = 1, d3 = 1;
            for (var p = 0; p < partials.Length; p++)
            {
                var (ratio, level, tau) = partials[p];
                var w = 2 * Math.PI * f0 * ratio / SampleRate;
                var c = 2 * Math.Cos(w);
                var prev = -Math.Sin(w);
                var decay = Math.Exp(-1.0 / (tau * SampleRate));
                switch (p)
                {
                    case 0: (c0, b0, g0, d0) = (c, prev, level, decay); break;
                    case 1: (c1, b1, g1, d1) = (c, prev, level, decay); break;
                    case 2: (c2, b2, g2, d2) = (c, prev, level, decay); break;
                    default: (c3, b3, g3, d3) = (c, prev, level, decay); break;
                }
            }
            var count = Math.Min(Count(dur), Length);
            var start = Start(at);
            var lfo = new Lfo(tremoloHz);
            var attackN = Math.Max(1, attack * SampleRate);
            var fadeN = VoiceFade * SampleRate;
            for (var n = 0; n < count; n++)
            {
                // a = sin at this sample, b = at the one before.
                var sum = g0 * a0 + g1 * a1 + g2 * a2 + g3 * a3;
                (a0, b0) = (c0 * a0 - b0, a0);
                (a1, b1) = (c1 * a1 - b1, a1);
                (a2, b2) = (c2 * a2 - b2, a2);
                (a3, b3) = (c3 * a3 - b3, a3);
                g0 *= d0;
                g1 *= d1;
                g2 *= d2;
                g3 *= d3;
                var gain = amp;
                if (n < attackN) gain *= 0.5 - 0.5 * Math.Cos(Math.PI * n / attackN);
                var left = count - n;
                if (left < fadeN) gain *= left / fadeN;
                if (tremoloDepth > 0) gain *= 1 - tremoloDepth * (0.5 + 0.5 * lfo.Next());
                Add(start + n, gain * sum);
            }
        }

        /// <summary>A struck bell: the partials of a small chime, the high ones dying first.</summary>
        public void Bell(double at, double dur, double f0, double amp, double tau) =>
            Partials(at, dur, f0, new[] { (1.0, 1.0, tau), (2.0, 0.35, tau * 0.5), (2.76, 0.3, tau * 0.35), (5.4, 0.12, tau * 0.15) }, 0.0015, amp);

        /// <summary>An electric piano note: a warm body and a short metallic tine at the attack.</summary>
        public void Piano(double at, double dur, double f0, double amp) =>
            Partials(at, dur, f0, new[] { (1.0, 1.0, 1.1), (2.0, 0.28, 0.5), (3.0, 0.08, 0.3), (7.0, 0.06, 0.03) }, 0.004, amp);

        /// <summary>A round bass note with a little body from its second and third harmonics.</summary>
        public void BassNote(double at, double dur, double f0, double amp) =>
            Partials(at, dur, f0, new[] { (1.0, 1.0, 0.7), (2.0, 0.45, 0.35), (3.0, 0.15, 0.2) }, 0.008, amp);

        /// <summary>A vibraphone note with its slow tremolo.</summary>
        public void Vibes(double at, double dur, double f0, double amp) =>
            Partials(at, dur, f0, new[] { (1.0, 1.0, 0.9), (4.0, 0.22, 0.12), (10.0, 0.05, 0.03) }, 0.002, amp, 4.5, 0.3);

        /// <summary>
        /// A brass-like note: a soft saw (harmonics at 1/n) that opens up with its envelope, read from
        /// two one-cycle tables (dark and bright), with a late, gentle vibrato.
        /// </summary>
        public void Brass(double at, double dur, double f0, double amp)
        {
            const int TableSize = 1024;
            var count = Math.Min(Count(dur), Length);
            var start = Start(at);
            var harmonics = Math.Min(10, (int)(SampleRate * 0.4 / f0));
            var dark = new double[TableSize + 1];
            var bright = new double[TableSize + 1];
            for (var k = 1; k <= harmonics; k++)
            {
                var darkLevel = Math.Pow(0.78 * 0.35, k - 1) / k;
                var brightLevel = Math.Pow(0.78, k - 1) / k;
                for (var i = 0; i <= TableSize; i++)
                {
                    var v = Math.Sin(2 * Math.PI * k * i / TableSize);
                    dark[i] += darkLevel * v;
                    bright[i] += brightLevel * v;
                }
            }
            var lfo = new Lfo(5.2);
            var phase = 0.0;
            var fadeN = VoiceFade * SampleRate;
            for (var n = 0; n < count; n++)
            {
                var t = n / (double)SampleRate;
                var env = Synth.Adsr(t, dur, 0.025, 0.12, 0.75, Math.Min(0.25, dur * 0.4));
                var pos = phase * TableSize;
                var i = (int)pos;
                var frac = pos - i;
                var d = dark[i] + (dark[i + 1] - dark[i]) * frac;
                var b = bright[i] + (bright[i + 1] - bright[i]) * frac;
                var v = d + (b - d) * env;
                var left = count - n;
                var edge = left < fadeN ? left / fadeN : 1;
                Add(start + n, amp * v * env * edge);
                var vib = 1 + 0.006 * lfo.Next() * Math.Clamp((t - 0.15) / 0.2, 0, 1);
                phase += f0 * vib / SampleRate;
                if (phase >= 1) phase -= 1;
            }
        }

        /// <summary>
        /// Levels the clip to <see cref="PeakLevel"/>. A one-shot gets short fades at both ends; a
        /// loop is left whole, since its voices already start and end in silence.
        /// </summary>
        public AudioClip Finish(string name)
        {
            var fadeIn = _loop ? 0 : Math.Min(Length / 4, Count(0.001));
            var fadeOut = _loop ? 0 : Math.Min(Length / 4, Count(0.005));
            for (var i = 0; i < fadeIn; i++) _mix[i] *= i / (double)fadeIn;
            for (var i = 0; i < fadeOut; i++) _mix[Length - 1 - i] *= i / (double)fadeOut;
            var peak = 0.0;
            foreach (var v in _mix) peak = Math.Max(peak, Math.Abs(v));
            var gain = peak > 0 ? PeakLevel / peak : 0;
            var samples = new float[Length];
            for (var i = 0; i < Length; i++) samples[i] = (float)Math.Clamp(_mix[i] * gain, -1, 1);
            return new AudioClip(name, samples, SampleRate);
        }
    }
}
