using System.IO.Compression;
using CartonCafe.Playtest;

namespace CartonCafe.Game.Tests.Play;

/// <summary>
/// The playtest bot on the shipped levels: a short seeded sweep in which every level must be won at least once, so
/// that a level no player could finish is caught before it ships; and the bot's own pieces.
/// </summary>
public sealed class PlaytestSweepTests
{
    private const int MaxRunsPerLevel = 60;

    [Fact]
    public void Every_shipped_level_is_won_by_the_bot_in_a_short_seeded_sweep()
    {
        var results = new PlayResult?[GameConstantLevels];
        var next = 0;
        var threads = Enumerable.Range(0, Math.Clamp(Environment.ProcessorCount, 1, 8)).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) <= GameConstantLevels)
                results[i - 1] = Sweep.FirstWin(i, MaxRunsPerLevel, seed: 1);
        }, 16 * 1024 * 1024)).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        var failed = results.Select((r, i) => (level: i + 1, r))
            .Where(x => x.r is not { Won: true, Error: null })
            .Select(x => x.r?.Error is { } e ? $"level {x.level}: {e}" : $"level {x.level}: no win in {MaxRunsPerLevel} runs")
            .ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
    }

    private static int GameConstantLevels => GameConstant.MAX_LEVEL;

    [Theory]
    [InlineData(3, 5)]
    [InlineData(11, 2)]
    public void A_seeded_play_comes_out_the_same_every_time(int level, int seed)
    {
        var a = LevelPlayer.Play(level, seed);
        var b = LevelPlayer.Play(level, seed);
        Assert.Null(a.Error);
        Assert.Equal(a, b);
        Assert.True(a.Drops > 0);
    }

    [Theory]
    [InlineData("{ \"cellData\": ")]
    [InlineData("{}")]
    public void A_broken_level_file_is_reported_not_thrown(string text)
    {
        var root = Path.Combine(Path.GetTempPath(), "cc-playtest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "SavedLevel"));
        File.WriteAllText(Path.Combine(root, "SavedLevel", "1.json"), text);
        try
        {
            var r = LevelPlayer.Play(1, 1, root);
            Assert.False(r.Won);
            Assert.False(string.IsNullOrEmpty(r.Error));
            Assert.Equal(0, r.Drops);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("1-80", 80, 1, 80)]
    [InlineData("7", 1, 7, 7)]
    [InlineData("1-3, 10,2", 4, 1, 10)]
    public void Level_lists_are_read(string text, int count, int first, int last)
    {
        Assert.True(Program.TryParseLevels(text, out var levels, out var problem), problem);
        Assert.Equal(count, levels.Count);
        Assert.Equal(first, levels.Min());
        Assert.Equal(last, levels.Max());
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("5-2")]
    [InlineData("a")]
    [InlineData("1-")]
    public void Bad_level_lists_are_refused_with_a_reason(string text)
    {
        Assert.False(Program.TryParseLevels(text, out _, out var problem));
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void The_plot_is_a_valid_png_of_its_pixels()
    {
        var pic = new Picture(3, 2, (10, 20, 30));
        pic.Fill(1, 1, 5, 5, (200, 0, 0)); // clipped at the picture's edge
        var png = pic.EncodePng();

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        // Every chunk's CRC covers its type and data.
        var at = 8;
        var types = new List<string>();
        byte[] idat = Array.Empty<byte>();
        while (at < png.Length)
        {
            var len = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            var body = png.AsSpan(at + 4, 4 + len);
            var crc = (uint)((png[at + 8 + len] << 24) | (png[at + 9 + len] << 16) | (png[at + 10 + len] << 8) | png[at + 11 + len]);
            Assert.Equal(Picture.Crc32(body), crc);
            var type = System.Text.Encoding.ASCII.GetString(body[..4]);
            types.Add(type);
            if (type == "IDAT") idat = body[4..].ToArray();
            at += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, types);
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        Assert.Equal(new byte[] { 0, 10, 20, 30, 10, 20, 30, 10, 20, 30, 0, 10, 20, 30, 200, 0, 0, 200, 0, 0 }, raw.ToArray());
        Assert.Equal(0xAE426082u, Picture.Crc32("IEND"u8));
    }
}
