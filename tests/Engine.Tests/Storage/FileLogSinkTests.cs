/*
 * Checks FileLogSink, which appends timed lines to logs/game.log and moves a full file to
 * game.1.log, replacing the one there. A test opens a sink on a fresh temp folder, writes through
 * it and reads the files back with ReadLines, in some cases while the sink is still open. The
 * clock is fixed, so each line has a known text and length, and the tests on size limits and line
 * prefixes count on that.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace CartonCafe.Engine.Tests.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// Gives the stamp "2026-03-04T05:06:07.890Z", 24 characters long. With the space after it,
    /// that makes the 25 that several tests cut off.
    /// </summary>
    private static readonly DateTime Clock = new(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string LogPath => FileLogSink.PathIn(_dir.Path);

    private static string[] ReadLines(string path)
    {
        // Read while the sink may still hold the file open.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // A StreamReader silently skips a byte order mark, so the test for one looks at the raw
        // bytes instead.
        using var r = new StreamReader(f, Encoding.UTF8);
        // Dropping empty entries removes the piece after the last line break, and makes an empty
        // file an empty array.
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_entry_is_one_flushed_utf8_line_with_utc_time_and_level()
    {
        using var sink = new FileLogSink(LogPath, utcNow: () => Clock);
        sink.Write(LogLevel.Info, "Café ☕ opened");
        // A line break inside a message, "\r\n" or "\n", is written as a backslash and an n, so
        // one entry can't spread over several lines.
        sink.Write(LogLevel.Error, "first\r\nsecond\nthird");

        // Read before the sink is closed: every line is already on disk.
        Assert.Equal(new[]
        {
            "2026-03-04T05:06:07.890Z [Info] Café ☕ opened",
            "2026-03-04T05:06:07.890Z [Error] first\\nsecond\\nthird",
        }, ReadLines(LogPath));
        Assert.Equal(Path.Combine(_dir.Path, "logs", "game.log"), sink.Path);
        var bytes = File.ReadAllBytes(LogPath);
        Assert.NotEqual(0xEF, bytes[0]); // no byte order mark
    }

    [Fact]
    public void A_new_sink_appends_to_the_file_of_the_last_run()
    {
        using (var first = new FileLogSink(LogPath, utcNow: () => Clock)) first.Write(LogLevel.Info, "one");
        using (var second = new FileLogSink(LogPath, utcNow: () => Clock)) second.Write(LogLevel.Warning, "two");
        // Cuts off the stamp and its space, leaving the level and the message.
        Assert.Equal(new[] { "[Info] one", "[Warning] two" }, ReadLines(LogPath).Select(l => l[25..]));
    }

    [Theory]
    [InlineData(FileLogSink.DefaultRollBytes - 100, false)] // room left for the line
    [InlineData(FileLogSink.DefaultRollBytes + 1, true)]
    public void A_file_over_one_megabyte_at_start_becomes_the_one_old_file(long size, bool rolls)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        var rolled = FileLogSink.RolledPath(LogPath);
        // An old file is already there, so the test can tell whether it was replaced or left
        // alone.
        File.WriteAllText(rolled, "older run");
        // Each x is one byte in UTF-8, so the character count is the file size.
        File.WriteAllText(LogPath, new string('x', (int)size));

        using (var sink = new FileLogSink(LogPath, utcNow: () => Clock)) sink.Write(LogLevel.Info, "new run");

        Assert.Equal(Path.Combine(_dir.Path, "logs", "game.1.log"), rolled);
        if (rolls)
        {
            // The full file was moved whole over the older run, and the new line starts a fresh
            // file.
            Assert.Equal(size, new FileInfo(rolled).Length);
            Assert.Equal(new[] { "2026-03-04T05:06:07.890Z [Info] new run" }, ReadLines(LogPath));
        }
        else
        {
            Assert.Equal("older run", File.ReadAllText(rolled));
            // The new line adds 40 bytes, which fit into the 100 left, so the file just grows.
            Assert.Equal(size + "2026-03-04T05:06:07.890Z [Info] new run\n".Length, new FileInfo(LogPath).Length);
        }
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Length);
    }

    [Fact]
    public void Lines_from_many_threads_never_mix()
    {
        // The level has to be lowered, because a new sink leaves out Debug lines.
        using (var sink = new FileLogSink(LogPath, utcNow: () => Clock) { MinimumLevel = LogLevel.Debug })
            Parallel.For(0, 8, t =>
            {
                // The dots vary each line's length from 0 to 39 extra characters, so writes that
                // overlap would break the pattern checked below.
                for (var i = 0; i < 500; i++) sink.Write(LogLevel.Debug, $"thread {t} line {i} " + new string('.', i % 40));
            });

        var lines = ReadLines(LogPath);
        // 8 threads with 500 lines each. A line is at most 91 bytes, 364,000 in total, so they all
        // stay in one file without a rollover.
        Assert.Equal(4000, lines.Length);
        var shape = new Regex(@"^2026-03-04T05:06:07\.890Z \[Debug\] thread (\d) line (\d+) \.*$");
        Assert.All(lines, l => Assert.Matches(shape, l));
        Assert.Equal(4000, lines.Distinct().Count());
    }

    [Theory]
    [InlineData(78, 3, 0)] // two lines fill a file to the byte: "0 1" roll over, "2" starts the new file
    [InlineData(78, 8, 4)] // the third file replaces the first: "4 5" and "6 7" are kept
    [InlineData(77, 3, 1)] // a byte short of two lines: one line a file
    public void A_file_that_fills_up_while_written_becomes_the_old_file_and_no_file_grows_past_its_limit(long limit, int count, int firstKept)
    {
        // Every line is 39 bytes with its line break ("2026-…Z [Info] line N").
        using (var sink = new FileLogSink(LogPath, limit, () => Clock))
            for (var i = 0; i < count; i++) sink.Write(LogLevel.Info, "line " + i);

        var rolled = FileLogSink.RolledPath(LogPath);
        // The rolled file is the older one, so reading it first gives the order of writing. The 32
        // characters cut off are the time and "[Info] ".
        var kept = ReadLines(rolled).Concat(ReadLines(LogPath)).Select(l => l[32..]);
        Assert.Equal(Enumerable.Range(firstKept, count - firstKept).Select(i => "line " + i), kept);
        // The lower bound of 1 shows that a rollover waits for the next line, so it doesn't leave
        // an empty current file behind.
        Assert.All(new[] { LogPath, rolled }, p => Assert.InRange(new FileInfo(p).Length, 1, limit));
    }

    [Fact]
    public void A_line_longer_than_the_limit_still_goes_into_an_empty_file()
    {
        // The line takes 54 bytes against a limit of 10. Rolling over an empty file would gain no
        // room, so the line is written whole.
        using (var sink = new FileLogSink(LogPath, 10, () => Clock)) sink.Write(LogLevel.Info, "longer than ten bytes");
        Assert.Single(ReadLines(LogPath));
        Assert.False(File.Exists(FileLogSink.RolledPath(LogPath)), "an empty file was rolled over");
    }

    [Theory]
    [InlineData(LogLevel.Info, new[] { "[Info] b", "[Warning] c" })]
    [InlineData(LogLevel.Debug, new[] { "[Debug] a", "[Info] b", "[Warning] c" })]
    [InlineData(LogLevel.Error, new string[0])]
    public void The_file_keeps_the_lines_at_its_level_and_above(LogLevel level, string[] expected)
    {
        // The initialiser sets the level after the constructor and before the first Write, so it
        // applies to all three lines.
        using (var sink = new FileLogSink(LogPath, utcNow: () => Clock) { MinimumLevel = level })
        {
            sink.Write(LogLevel.Debug, "a");
            sink.Write(LogLevel.Info, "b");
            sink.Write(LogLevel.Warning, "c");
        }
        // For Error the list is empty, yet the file must exist, because ReadLines opens it without
        // creating it.
        Assert.Equal(expected, ReadLines(LogPath).Select(l => l[25..]));
    }

    [Fact]
    public void A_new_file_keeps_info_and_above()
    {
        using var sink = new FileLogSink(LogPath, utcNow: () => Clock);
        Assert.Equal(LogLevel.Info, sink.MinimumLevel);
    }

    [Fact]
    public void TryOpen_gives_null_when_the_log_folder_cannot_be_made()
    {
        var notAFolder = _dir["file"];
        File.WriteAllText(notAFolder, "x");
        // TryOpen takes the data folder, not the path of the log file. Here that folder is a plain
        // file, so logs can't be made below it.
        Assert.Null(FileLogSink.TryOpen(notAFolder));
        using var ok = FileLogSink.TryOpen(_dir.Path);
        Assert.NotNull(ok);
    }

    [Fact]
    public void Writes_after_dispose_are_dropped_quietly()
    {
        var sink = new FileLogSink(LogPath, utcNow: () => Clock);
        sink.Dispose();
        // The file was created when the sink was opened, so the check below finds it there and
        // empty.
        sink.Write(LogLevel.Info, "late");
        Assert.Empty(ReadLines(LogPath));
    }
}
