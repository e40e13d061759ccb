/*
 * Checks SqliteEventLog, which takes events through Append, queues them and writes them to a
 * SQLite file. Flush waits until the queue is written, Dispose writes what is left, and ReadAll
 * reads a file back by its path, so the tests flush or close the log before they read. The
 * BeforeWrite hook and a short retry time let two tests simulate a disk that fails and recovers.
 * Others put damaged or foreign files in the log's place. The last test starts a separate probe
 * program that writes to the same folder, kills it and compares what it printed with what the log
 * holds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using CartonCafe.Engine.Storage;
using CartonCafe.StoreProbe;
using Microsoft.Data.Sqlite;

namespace CartonCafe.Engine.Tests.Storage;

/// <summary>The append-only event log: what goes in comes back, in order, and survives a kill.</summary>
public sealed class EventLogTests : IDisposable
{
    /// <summary>
    /// The same id the probe uses. A log with another application id is moved aside on opening, so
    /// the kill test depends on the two being equal.
    /// </summary>
    private const int AppId = ProbeValues.ApplicationId;
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A fixed UTC time, so that stored times can be compared exactly.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Events_come_back_in_order_with_their_time_service_name_and_parameters()
    {
        // Open returns null when it can't make a log, hence the "!". The block closes the log
        // before the file is read below.
        using (var log = SqliteEventLog.Open(_dir.Path, "events.db", AppId)!)
        {
            log.Append(T0, "analytics", "start_level", "{\"level\":\"12\"}");
            // The odd 1500 ms show that fractions of a second survive, and the empty parameters
            // are expected back as "{}".
            log.Append(T0.AddMilliseconds(1500), "attribution", "start_level_10", "");
            // A local time, which the log has to convert to UTC before storing it.
            log.Append(new DateTime(2026, 3, 1, 13, 0, 0, DateTimeKind.Local), "analytics", "x", "{}");
            // Append returns before the event is on disk, so the count is settled only after a
            // successful Flush.
            Assert.True(log.Flush(TimeSpan.FromSeconds(30)));
            Assert.Equal(3, log.WrittenCount);
        }
        var all = SqliteEventLog.ReadAll(_dir["events.db"]);
        Assert.Equal(new[] { "start_level", "start_level_10", "x" }, all.Select(e => e.Name));
        Assert.Equal(new[] { "analytics", "attribution", "analytics" }, all.Select(e => e.Service));
        Assert.Equal(new[] { "{\"level\":\"12\"}", "{}", "{}" }, all.Select(e => e.ParametersJson));
        Assert.Equal(T0, all[0].Utc);
        Assert.Equal(T0.AddMilliseconds(1500), all[1].Utc);
        // DateTime equality compares ticks and ignores the kind, so the expected value is
        // converted too. That way the check holds in whatever time zone the tests run.
        Assert.Equal(new DateTime(2026, 3, 1, 13, 0, 0, DateTimeKind.Local).ToUniversalTime(), all[2].Utc);
        Assert.Equal(new long[] { 1, 2, 3 }, all.Select(e => e.Id));
    }

    [Fact]
    public void A_reopened_log_keeps_its_events_and_appends_after_them()
    {
        // The using covers this one statement, so the first log is closed, and its event written,
        // before the next line opens the file again.
        using (var log = SqliteEventLog.Open(_dir.Path, "events.db", AppId)!) log.Append(T0, "analytics", "a", "{}");
        using (var log = SqliteEventLog.Open(_dir.Path, "events.db", AppId)!) log.Append(T0, "analytics", "b", "{}");
        Assert.Equal(new[] { "a", "b" }, SqliteEventLog.ReadAll(_dir["events.db"]).Select(e => e.Name));
    }

    [Fact]
    public void Closing_writes_what_is_still_queued_and_later_appends_are_ignored()
    {
        var log = SqliteEventLog.Open(_dir.Path, "events.db", AppId)!;
        // There is no Flush here: writing the 500 events is left to Dispose.
        for (var i = 0; i < 500; i++) log.Append(T0, "analytics", "e" + i, "{}");
        log.Dispose();
        // Must neither throw nor add a row; the exact list of names below would show an extra one.
        log.Append(T0, "analytics", "late", "{}");
        var names = SqliteEventLog.ReadAll(_dir["events.db"]).Select(e => e.Name).ToList();
        Assert.Equal(Enumerable.Range(0, 500).Select(i => "e" + i), names);
    }

    [Fact]
    public void Events_of_a_failing_write_wait_and_are_written_in_order_once_the_file_can_be_written_again()
    {
        using var log = SqliteEventLog.Open(_dir.Path, "events.db", AppId)!;
        // Retry soon, so the failing attempts don't slow the test down.
        log.RetryMilliseconds = 5;
        var failures = 3;
        // The hook runs ahead of a write attempt, and throwing makes that attempt fail. The
        // counter goes 3, 2, 1, 0 over three failures; the fourth call reaches -1 and lets the
        // write through. Interlocked is used because the hook need not run on the test's thread.
        log.BeforeWrite = () =>
        {
            if (Interlocked.Decrement(ref failures) >= 0) throw new SqliteException("disk I/O error", 10);
        };
        for (var i = 0; i < 20; i++) log.Append(T0, "analytics", "e" + i, "{}");
        Assert.True(log.Flush(TimeSpan.FromSeconds(30)));
        // A failed attempt must not lose events: all 20 are written and none counts as dropped.
        Assert.Equal((20L, 0L), (log.WrittenCount, log.DroppedCount));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "e" + i), SqliteEventLog.ReadAll(_dir["events.db"]).Select(e => e.Name));
    }

    [Fact]
    public void While_the_file_cannot_be_written_the_oldest_events_beyond_the_limit_are_dropped()
    {
        using var log = SqliteEventLog.Open(_dir.Path, "events.db", AppId)!;
        var broken = true;
        log.RetryMilliseconds = 5;
        // Fails each attempt until the test clears the flag. Volatile makes the change visible to
        // another thread that runs the hook.
        log.BeforeWrite = () => { if (Volatile.Read(ref broken)) throw new SqliteException("disk full", 13); };
        var total = SqliteEventLog.MaxQueued + 50;
        for (var i = 0; i < total; i++) log.Append(T0, "analytics", "e" + i, "{}");
        // Cleared after the last Append, so the queue goes past its limit while no write can
        // succeed.
        Volatile.Write(ref broken, false);
        Assert.True(log.Flush(TimeSpan.FromSeconds(60)));
        // Each event ends up either written or dropped, whatever the timing between appends and
        // retries.
        Assert.Equal(total, log.WrittenCount + log.DroppedCount);
        var names = SqliteEventLog.ReadAll(_dir["events.db"]).Select(e => e.Name).ToList();
        // A lower bound: with 50 events more than the queue holds, at most 50 may be lost.
        Assert.True(names.Count >= SqliteEventLog.MaxQueued, $"{names.Count} written");
        // The newest event survives, so the drops come from the old end of the queue.
        Assert.Equal("e" + (total - 1), names[^1]);
        // Retried writes must not store an event twice.
        Assert.Equal(names.Distinct().Count(), names.Count);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign table")]
    [InlineData("other application")]
    public void A_file_that_is_not_a_healthy_log_is_moved_aside_and_a_fresh_one_starts(string kind)
    {
        var path = _dir["events.db"];
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(path, Encoding.UTF8.GetBytes(new string('x', 5000)));
                break;
            default:
                // Without pooling the connection really closes at the end of the block, so no open
                // handle stands in the way of reading or moving the file.
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // The first file has the right application id but an events table with other
                    // columns, so checking the id alone would accept it. The second is a sound
                    // SQLite file with another id.
                    cmd.CommandText = kind == "foreign table"
                        ? $"PRAGMA application_id = {AppId}; PRAGMA user_version = 1; CREATE TABLE events (id INTEGER PRIMARY KEY, what TEXT)"
                        : "PRAGMA application_id = 1234; CREATE TABLE notes (x)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
        // Taken before Open touches the file, to prove below that the moved copy is the same byte
        // for byte.
        var before = File.ReadAllBytes(path);
        using (var log = SqliteEventLog.Open(_dir.Path, "events.db", AppId))
        {
            Assert.NotNull(log);
            log!.Append(T0, "analytics", "fresh", "{}");
        }
        // SQLite's "-wal" and "-shm" side files can match the same pattern, so they are left out
        // of the count.
        var moved = Assert.Single(Directory.GetFiles(_dir.Path, "events.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(before, File.ReadAllBytes(moved));
        Assert.Equal("fresh", Assert.Single(SqliteEventLog.ReadAll(path)).Name);
    }

    [Fact]
    public void A_folder_in_the_log_file_s_place_is_moved_aside_whole_and_a_fresh_log_starts()
    {
        Directory.CreateDirectory(_dir["events.db"]);
        // A file inside shows that the folder is moved with its content and not deleted.
        File.WriteAllText(Path.Combine(_dir["events.db"], "keep.txt"), "mine");
        using (var log = SqliteEventLog.Open(_dir.Path, "events.db", AppId))
        {
            Assert.NotNull(log);
            log!.Append(T0, "analytics", "fresh", "{}");
        }
        var moved = Assert.Single(Directory.GetDirectories(_dir.Path, "events.db.corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(moved, "keep.txt")));
        Assert.Equal("fresh", Assert.Single(SqliteEventLog.ReadAll(_dir["events.db"])).Name);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_gives_no_log_and_no_failure()
    {
        File.WriteAllText(_dir["plain-file"], "x");
        // The data folder's path is a plain file, so no folder can be made there. Open answers
        // with null, which callers must expect.
        Assert.Null(SqliteEventLog.Open(_dir["plain-file"], "events.db", AppId));
    }

    // -- Killed while writing -------------------------------------------------------------------------

    private static string ProbePath =>
        typeof(EventLogTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "StoreProbe").Value!;

    /// <summary>
    /// With three rounds, the probe in rounds two and three opens a log that the previous kill left
    /// behind.
    /// </summary>
    [Theory]
    [InlineData(1, 400)]
    [InlineData(3, 150)]
    public async Task Every_event_committed_before_a_kill_is_in_a_readable_log(int rounds, int eventsPerRound)
    {
        // Cancels the reads and waits below, so a probe that hangs fails the test instead of
        // blocking it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        Assert.True(File.Exists(ProbePath), $"the probe is not built at {ProbePath}");
        var printed = new List<int>();
        for (var round = 0; round < rounds; round++)
            printed.AddRange(await RunAndKill(eventsPerRound, timeout.Token));

        // A log cut off by a kill has to be recovered in place; treating it as corrupt would lose
        // committed events.
        Assert.Empty(Directory.GetFileSystemEntries(_dir.Path, "*.corrupt-*"));
        var all = SqliteEventLog.ReadAll(_dir[ProbeValues.EventLogFile]);
        // Filled through the indexer, so a name that occurs again replaces the earlier entry
        // instead of throwing as Add would.
        var byName = new Dictionary<string, EventLogEntry>();
        foreach (var e in all)
        {
            // Every row is whole: its parameters are a JSON object and its name one the probe wrote.
            using var doc = JsonDocument.Parse(e.ParametersJson);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            byName[e.Name] = e;
        }
        // The check goes one way: each printed index must be in the log, but the log may hold
        // more, since a kill can fall between the commit and the print.
        foreach (var i in printed)
        {
            Assert.True(byName.TryGetValue("e" + i, out var e), $"e{i} was committed but is missing");
            Assert.Equal(ProbeValues.EventService(i), e.Service);
            Assert.Equal(ProbeValues.EventParameters(i), e.ParametersJson);
        }
        // Reopening the log after the kills works and appends after what is there.
        using var again = SqliteEventLog.Open(_dir.Path, ProbeValues.EventLogFile, AppId)!;
        again.Append(T0, "analytics", "after", "{}");
        Assert.True(again.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal("after", SqliteEventLog.ReadAll(_dir[ProbeValues.EventLogFile]).Last().Name);
    }

    /// <summary>Runs the probe until it has printed <paramref name="lines"/> indexes, kills it; returns every index printed.</summary>
    private async Task<List<int>> RunAndKill(int lines, CancellationToken token)
    {
        // Runs the dotnet host with the probe's path as first argument, followed by the mode
        // "events" and the folder to write to.
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        psi.ArgumentList.Add(ProbePath);
        psi.ArgumentList.Add("events");
        psi.ArgumentList.Add(_dir.Path);

        using var probe = Process.Start(psi)!;
        // Reading starts at once, because a full error pipe would block the probe. The text is
        // used if the probe stops early.
        var stderr = probe.StandardError.ReadToEndAsync(token);
        var printed = new List<int>();
        try
        {
            while (printed.Count < lines)
            {
                var line = await probe.StandardOutput.ReadLineAsync(token);
                // Null means the output has ended, so the probe stopped by itself. ExitCode can be
                // read only after the process has exited, hence the wait.
                if (line is null)
                {
                    await probe.WaitForExitAsync(token);
                    Assert.Fail($"the probe stopped after {printed.Count} lines (exit {probe.ExitCode}): {await stderr}");
                }
                printed.Add(int.Parse(line, CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            // Process.Kill is SIGKILL on Linux: no handler of the probe runs.
            probe.Kill(entireProcessTree: true);
            // Wait until the process is gone, so that the next round or the final read doesn't
            // meet a probe still holding the log.
            await probe.WaitForExitAsync(token);
        }
        // Lines printed before the kill may still sit in the pipe, and their events have to be in
        // the log too. The last line may be cut off, so text that isn't plain digits is skipped
        // instead of failing the test.
        string? more;
        while ((more = await probe.StandardOutput.ReadLineAsync(token)) is not null)
            if (int.TryParse(more, NumberStyles.None, CultureInfo.InvariantCulture, out var index)) printed.Add(index);
        return printed;
    }

    /// <summary>
    /// Finds the dotnet program: first DOTNET_HOST_PATH if that file exists, then the current
    /// process if it is dotnet itself, and last the bare name, which the system looks up on the
    /// PATH. A test host with its own executable fails the second check.
    /// </summary>
    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}
