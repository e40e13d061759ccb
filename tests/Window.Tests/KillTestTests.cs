using CartonCafe.KillTest;

namespace CartonCafe.Window.Tests;

/// <summary>The kill test: its check of a store against a run's journal, and a short run of it on the built game.</summary>
public sealed class KillTestTests
{
    private static Dictionary<string, string> Values(string text) =>
        text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);

    public static TheoryData<string, string, string, string?> Cases => new()
    {
        // before the run | the journal's lines (";" between) | the store after the kill | the key in breach, or null
        { "", "w 1 coins i:10;d 1;w 2 coins i:5;d 2", "coins=i:5", null },
        // Coins spent go down: the later value is the right one, the earlier is a value gone back.
        { "", "w 1 coins i:10;d 1;w 2 coins i:5;d 2", "coins=i:10", "coins" },
        // Killed after the commit, before it was reported: either value will do.
        { "", "w 1 coins i:10;d 1;w 2 coins i:5", "coins=i:5", null },
        { "", "w 1 coins i:10;d 1;w 2 coins i:5", "coins=i:10", null },
        { "coins=i:3", "w 1 coins i:10", "coins=i:3", null },
        // A value that was written once, acknowledged, overwritten and acknowledged again may not come back.
        { "", "w 1 level i:2;d 1;w 2 level i:3;d 2;w 3 level i:2", "level=i:2", null },
        { "", "w 1 level i:2;d 1;w 2 level i:3;d 2", "level=i:2", "level" },
        // An acknowledged write that is missing, an acknowledged deletion that came back.
        { "", "w 1 sound i:1;d 1", "", "sound" },
        { "sound=i:1", "w 1 sound -;d 1", "sound=i:1", "sound" },
        { "sound=i:1", "w 1 * -;d 1", "", null },
        { "sound=i:1", "w 1 * -;d 1", "sound=i:1", "sound" },
        // What the run did not write stays as it was, and nothing comes from nowhere.
        { "music=i:0", "", "music=i:1", "music" },
        { "", "", "ghost=i:1", "ghost" },
        { "music=i:0", "w 1 coins i:1;d 1", "music=i:0,coins=i:1", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_store_holds_the_last_acknowledged_value_or_a_later_one(string before, string lines, string stored, string? breach)
    {
        var journal = Journal.Parse(string.Join("\n", lines.Split(';', StringSplitOptions.RemoveEmptyEntries)) + "\n");
        Assert.Empty(journal.Unreadable);

        var breaches = Ledger.Check(Values(before), journal, Values(stored));

        if (breach is null) Assert.Empty(breaches);
        else Assert.Equal(breach, Assert.Single(breaches).Split(':')[0]);
    }

    [Fact]
    public void A_journal_line_cut_off_by_the_kill_is_not_read()
    {
        var journal = Journal.Parse("n store /data/prefs.db\nn phase level 3\nw 1 coins i:10\nd 1\nw 2 coins i:");

        Assert.Equal("/data/prefs.db", journal.Store);
        Assert.Equal("level 3", journal.Phase);
        Assert.Single(journal.Writes);
        Assert.False(journal.WriteInFlight);
        Assert.Equal(1, journal.DurableCount);
        Assert.Empty(journal.Unreadable);
        Assert.Equal(new[] { "d 3" }, Journal.Parse("d 3\n").Unreadable); // committed without being started
    }

    [Fact]
    public void The_game_killed_fifteen_times_while_it_plays_keeps_every_acknowledged_write()
    {
        using var temp = new TempFolder();
        var session = new KillSession(new KillOptions
        {
            Kills = 15, Seed = 11, Jobs = 3, FreshEvery = 5, LatestMs = 3000,
            GameDll = GameProcess.GameDll, WorkDir = temp.File("kills"),
        }, TextWriter.Null);

        session.Run(new CancellationTokenSource(TimeSpan.FromMinutes(3)).Token);

        var figures = Figures.Of(session);
        Assert.True(figures.Breaches == 0, figures.Text);
        Assert.Equal(15, session.Results.Count);
        Assert.Equal(3, session.Reopened);
        Assert.Contains(session.Results, r => r.Acknowledged > 0);
        Assert.Contains(session.Results, r => r.IntegrityChecks == 2);
    }
}
