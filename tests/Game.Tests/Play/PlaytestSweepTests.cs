using System.IO.Compression;
using CartonCafe.Game.Tests.Board;
using CartonCafe.Playtest;
using Main.Scripts.Entity;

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

    /// <summary>
    /// The bot's mirror board must come to what the game's own board comes to for the same drop: the same trays packed,
    /// emptied and left (with their cups in the same slots), and the blockers beside the packed trays hit.
    /// Boards: cell key and six slots, "|" between cells; the drop is cell key and slots.
    /// </summary>
    [Theory]
    [InlineData("5 CCC... | 6 CCCVV.", "9 CCVV..", "")]           // Cream packs beside the drop, Violet gathers
    [InlineData("4 CVCVCV | 5 VVVV.. | 6 CCCC..", "9 CCVV..", "")] // a chain through three trays
    [InlineData("0 MMMMM. | 2 KK....", "1 MKK...", "3")]           // packs beside a box
    [InlineData("13 CCCCC. | 14 C.....", "15 PPPP..", "")]        // nothing of the drop's colour around: it stands alone
    [InlineData("8 CV.... | 10 VC....", "9 CCCVVV", "")]          // the drop shares both colours with both sides
    public void The_mirror_board_sorts_a_drop_as_the_game_does(string board, string drop, string boxes)
    {
        var boxCells = boxes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        using var f = new BoardFixture(boxCells.ToDictionary(k => k, _ => Main.Scripts.BlockerType.Box2));
        foreach (var part in board.Split('|', StringSplitOptions.TrimEntries))
        {
            var bits = part.Split(' ');
            f.Place(int.Parse(bits[0]), bits[1]);
        }
        var d = drop.Split(' ');
        var dropKey = int.Parse(d[0]);

        var mirror = BoardMirror.ForThread;
        mirror.Load(f.Board.AllBases);
        var outcome = new DropOutcome();
        var cups = BoardFixture.Slots(d[1]).Select(v => v < 0 ? new Cup(CupState.Empty, 0) : new Cup(CupState.Occupied, v)).ToArray();
        mirror.Drop(new[] { cups }, new[] { dropKey }, outcome);
        f.Drop(dropKey, d[1]);

        var packed = outcome.Packed.Select(p => p.cell).ToHashSet();
        for (var key = 0; key < f.Board.AllBases.Count; key++)
        {
            var real = f.Board[key];
            var mine = mirror[key];
            switch (real.State)
            {
                case BaseState.WaitingForDestroy when real.tray is { } t:
                    Assert.True(packed.Contains(key), $"cell {key} packs in the game, not on the mirror");
                    Assert.Contains((t.cups[0].typeId, key), outcome.Packed);
                    break;
                case BaseState.Occupied:
                    Assert.Equal(BaseState.Occupied, mine.State);
                    Assert.Equal(f.At(key), BoardFixture.Text(mine.tray!));
                    break;
                case BaseState.Available:
                    Assert.Equal(BaseState.Available, mine.State);
                    Assert.DoesNotContain(key, packed);
                    break;
            }
        }
        var hit = packed.SelectMany(k => f.Board.GetAdjacentBase(f.Board[k].Coordinate)).Where(b => boxCells.Contains(b.Key)).Select(b => b.Key);
        Assert.Equal(hit.OrderBy(k => k), outcome.BlockerHits.OrderBy(k => k));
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
