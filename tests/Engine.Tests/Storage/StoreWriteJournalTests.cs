/*
 * Checks the journal that listens to the preference store against what ends up in the database
 * file. A write gives a "w" line with a number, key and value when it starts, and a "d" line with
 * the same number once it is committed; a missing "d" marks a write that did not go through. Tests
 * attach a StoreWriteJournal as the store's WriteListener, write, and compare the journal's lines
 * with expected text. StoreFileCheck then reads values and integrity from the file, in the same
 * text form that StoredValueText and the journal use.
 */
using CartonCafe.Engine.Storage;

namespace CartonCafe.Engine.Tests.Storage;

/// <summary>The store tells its journal of every write, and the journal's values are those read back from the file.</summary>
public sealed class StoreWriteJournalTests : IDisposable
{
    private const int AppId = 0x54455354;
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Lines end in a newline, so "a\nb\n" splits into "a", "b" and an empty rest, which the range
    /// drops.
    /// </summary>
    private string[] Lines() => File.ReadAllText(_dir["journal.txt"]).Split('\n')[..^1];

    [Fact]
    public void Each_write_is_journaled_as_it_starts_and_once_committed_with_the_value_read_back_from_the_file()
    {
        // Disposal runs in reverse order: the store closes first while its journal is still open,
        // and both are closed before the files are read.
        using (var journal = StoreWriteJournal.Create(_dir["journal.txt"]))
        using (var store = new SqlitePreferenceStore(_dir[SqlitePreferenceStore.FileName], AppId) { WriteListener = journal })
        {
            // The line break in the note must come out as a space, or one note would read as two
            // journal lines.
            journal.Note("store opened\nhere");
            store.SetInt("coins", 750);
            store.SetInt("coins", 0);
            store.SetFloat("volume", -0f);
            store.SetString("quest key", "{\"stars\":3,\"name\":\"Crème ☃\"}");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }

        // Numbers go up by one per write, deletes included, and a delete shows "-" as its value.
        // The space in the key becomes %20 so that it cannot be taken for a separator, and -0f
        // appears as its bits, 80000000, which keeps it apart from 0.
        Assert.Equal(new[]
        {
            "n store opened here",
            "w 1 coins i:750", "d 1",
            "w 2 coins i:0", "d 2",
            "w 3 volume f:80000000", "d 3",
            $"w 4 quest%20key {StoredValueText.Text("{\"stars\":3,\"name\":\"Crème ☃\"}")}", "d 4",
            "w 5 gone i:1", "d 5",
            "w 6 gone -", "d 6",
        }, Lines());
        // The deleted key is missing here, and coins has only its last value.
        var read = StoreFileCheck.PreferenceValues(_dir[SqlitePreferenceStore.FileName]);
        Assert.Equal(new Dictionary<string, string>
        {
            ["coins"] = "i:0",
            ["volume"] = "f:80000000",
            ["quest key"] = StoredValueText.Text("{\"stars\":3,\"name\":\"Crème ☃\"}"),
        }, read);
        Assert.Equal("ok", StoreFileCheck.Integrity(_dir[SqlitePreferenceStore.FileName]));
    }

    [Fact]
    public void A_write_the_disk_refuses_is_journaled_as_started_and_never_as_committed()
    {
        using var journal = StoreWriteJournal.Create(_dir["journal.txt"]);
        using var store = new SqlitePreferenceStore(_dir[SqlitePreferenceStore.FileName], AppId) { WriteListener = journal };
        store.SetInt("coins", 1);
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir[SqlitePreferenceStore.FileName]};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN IMMEDIATE"; // another writer holds the file until its store gives up waiting
            hold.ExecuteNonQuery();
            // The lock makes this write fail, yet SetInt returns normally; the only trace is a "w
            // 2" without a "d 2".
            store.SetInt("coins", 2);
        }
        // Disposing the other connection ended its open transaction and freed the file, so this
        // write commits, under number 3 as 2 is used up.
        store.SetInt("coins", 3);

        Assert.Equal(new[] { "w 1 coins i:1", "d 1", "w 2 coins i:2", "w 3 coins i:3", "d 3" }, Lines());
    }

    [Fact]
    public void A_wipe_is_journaled_under_the_all_keys_mark()
    {
        using (var journal = StoreWriteJournal.Create(_dir["journal.txt"]))
        using (var store = new SqlitePreferenceStore(_dir[SqlitePreferenceStore.FileName], AppId) { WriteListener = journal })
        {
            store.SetInt("a", 1);
            // The wipe counts as one write with one number, however many keys it removes.
            store.DeleteAll();
        }

        Assert.Equal(new[] { "w 1 a i:1", "d 1", "w 2 %2A -", "d 2" }, Lines()); // the mark, escaped as every key is
        Assert.Empty(StoreFileCheck.PreferenceValues(_dir[SqlitePreferenceStore.FileName]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("wert-ü-\u2603")]
    public void Texts_of_equal_strings_match_and_of_different_strings_differ(string text)
    {
        // Built from a char array so that equal content, not a shared string instance, makes the
        // texts match.
        Assert.Equal(StoredValueText.Text(text), StoredValueText.Text(new string(text.ToCharArray())));
        Assert.NotEqual(StoredValueText.Text(text), StoredValueText.Text(text + " "));
        // Any string contains the empty string, so for empty input the check looks for a NUL
        // character instead.
        Assert.DoesNotContain(text.Length > 0 ? text : "\u0000", StoredValueText.Text(text)); // compared, never shown
    }

    [Fact]
    public void A_store_killed_before_its_table_was_made_holds_no_values()
    {
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir["prefs.db"]};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Switching to WAL writes the database header, which leaves a valid file with no prefs
            // table in it.
            cmd.CommandText = "PRAGMA journal_mode = WAL";
            cmd.ExecuteNonQuery();
        }
        Assert.Equal("ok", StoreFileCheck.Integrity(_dir["prefs.db"]));
        Assert.Empty(StoreFileCheck.PreferenceValues(_dir["prefs.db"]));
    }

    [Fact]
    public void A_file_that_is_not_a_database_fails_the_integrity_check_with_a_reason()
    {
        File.WriteAllText(_dir["prefs.db"], new string('x', 5000));
        var verdict = StoreFileCheck.Integrity(_dir["prefs.db"]);
        Assert.NotEqual("ok", verdict);
        // 26 is SQLite's code for a file that is not a database. The check returns the error as
        // its verdict and does not throw.
        Assert.Contains("code 26", verdict);
    }
}
