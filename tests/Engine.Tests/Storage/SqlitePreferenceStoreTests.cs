/*
 * Checks the SQLite preference store by writing through one instance, disposing it and opening
 * another on the same path, so that values must come from the file and not from memory. Raw SQLite
 * connections play the outsider: they change rows behind an open store, plant malformed rows, or
 * inspect the journal mode and table layout. The helpers Set and AssertReads pick the typed
 * accessor from the runtime type of a boxed value, which lets one theory cover ints, floats and
 * strings. The test class owns a temp folder, and disposing a store before the next open is part
 * of what the tests rely on.
 */
using CartonCafe.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace CartonCafe.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The three defaults differ from the values stored under the same kind, so a read that returns
    /// one of them proves that nothing of that kind was found.
    /// </summary>
    private const int IntDefault = 424242;
    private const float FloatDefault = -8.25f;
    private const string StringDefault = "<default>";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts in an empty
    /// folder with no database in it.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir[SqlitePreferenceStore.FileName];

    /// <summary>
    /// The same path and application id on each call, so a second call reopens the file the first
    /// one left behind.
    /// </summary>
    private SqlitePreferenceStore OpenStore() => new(DbPath, TestApp.StoreId);

    /// <summary>
    /// The boxed type of the second column decides which kind is written: 0 is stored as an int,
    /// 0.1f as a float. The first column is the key itself, so the last two rows test keys rather
    /// than values: an empty one, and one with spaces and non-Latin letters.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "zero", 0 },
        { "minus one", -1 },
        { "int min", int.MinValue },
        { "int max", int.MaxValue },
        { "tenth", 0.1f },
        { "third", 1f / 3f },
        { "negative zero", -0f },
        { "smallest subnormal", float.Epsilon },
        { "float max", float.MaxValue },
        { "float lowest", float.MinValue },
        { "infinity", float.PositiveInfinity },
        { "minus infinity", float.NegativeInfinity },
        { "nan", float.NaN },
        { "all seven digits", 1234.5677f },
        { "empty", "" },
        { "unicode", "Ünïcødé ☃ 日本語 𝄞 emoji 🧁" },
        { "controls", "line\nbreak\ttab\0nul\r\n" },
        { "sql-looking", "'); DROP TABLE prefs; --" },
        { "long", new string('x', 200_000) },
        { "", 7 },
        { "ключ ☕ with spaces", "value" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_round_trips_through_close_and_reopen_and_other_kinds_read_as_default(string key, object value)
    {
        using (var store = OpenStore())
        {
            Set(store, key, value);
            AssertReads(store, key, value);
        }
        // The first store is disposed by now, so these reads can be answered only from what
        // reached the file.
        using (var reopened = OpenStore())
        {
            Assert.True(reopened.HasKey(key));
            AssertReads(reopened, key, value);
        }
    }

    [Fact]
    public void Writing_another_kind_replaces_the_value_and_the_old_kind_reads_as_default()
    {
        using (var store = OpenStore())
        {
            // The key "level" goes from int to string and "speed" from float to int. After the
            // reopen, GetInt("level", 424242) has to give 424242, not the old 3.
            store.SetInt("level", 3);
            store.SetString("level", "three");
            store.SetFloat("speed", 1.5f);
            store.SetInt("speed", 2);
        }
        using var reopened = OpenStore();
        AssertReads(reopened, "level", "three");
        AssertReads(reopened, "speed", 2);
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_persist_across_reopen()
    {
        using (var store = OpenStore())
        {
            store.SetInt("a", 1);
            store.SetFloat("b", 2f);
            store.SetString("c", "3");
            store.DeleteKey("b");
            // Deleting a key that does not exist must pass quietly.
            store.DeleteKey("never there");
            Assert.False(store.HasKey("b"));
        }
        using (var store = OpenStore())
        {
            Assert.True(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            Assert.Equal(FloatDefault, store.GetFloat("b", FloatDefault));
            Assert.True(store.HasKey("c"));
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
        }
        using (var store = OpenStore())
        {
            // This open shows that DeleteAll reached the file and not just the cache; the write
            // that follows shows the emptied store still takes values.
            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("c"));
            store.SetInt("after", 9);
        }
        using (var store = OpenStore())
            Assert.Equal(9, store.GetInt("after"));
    }

    [Fact]
    public void Reads_come_from_the_cache_loaded_at_open()
    {
        using var store = OpenStore();
        store.SetInt("coins", 10);
        // Someone else changes the file behind the store's back: the open store does not see it.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // The ghost row is well formed, an int of kind 0, so a store that went back to the
            // file would find it. Its absence, and coins still reading 10, can only come from the
            // cache.
            cmd.CommandText = "UPDATE prefs SET value = 99 WHERE key = 'coins'; INSERT INTO prefs VALUES ('ghost', 0, 1)";
            cmd.ExecuteNonQuery();
        }
        Assert.Equal(10, store.GetInt("coins"));
        Assert.False(store.HasKey("ghost"));
    }

    [Fact]
    public void Rows_that_make_no_sense_are_skipped_and_the_rest_loads()
    {
        using (var store = OpenStore())
            store.SetInt("good", 5);
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var cmd = raw.CreateCommand();
            // Each row breaks a different rule: text under kind 0, a number above int.MaxValue
            // (2147483647), a REAL under kind 1, a kind that is not known, and a NULL value.
            cmd.CommandText =
                "INSERT INTO prefs VALUES ('text as int', 0, 'abc'); " +
                "INSERT INTO prefs VALUES ('too big', 0, 5000000000); " +
                "INSERT INTO prefs VALUES ('real as float', 1, 1.5); " +
                "INSERT INTO prefs VALUES ('unknown kind', 7, 1); " +
                "INSERT INTO prefs VALUES ('null', 2, NULL)";
            cmd.ExecuteNonQuery();
        }
        using var reopened = OpenStore();
        // Six rows are in the table; the five bad ones are counted, and the good one loads as if
        // they were not there.
        Assert.Equal(5, reopened.SkippedRows);
        Assert.Equal(5, reopened.GetInt("good"));
        Assert.False(reopened.HasKey("text as int"));
        Assert.Equal(IntDefault, reopened.GetInt("too big", IntDefault));
    }

    [Fact]
    public void Dispose_checkpoints_and_releases_the_file()
    {
        // No using here, because the test has to look at the files after Dispose and then call the
        // disposed store.
        var store = OpenStore();
        for (var i = 0; i < 100; i++) store.SetInt("k" + i, i);
        Assert.True(File.Exists(DbPath + "-wal"));
        store.Dispose();
        // A second Dispose must do nothing and not throw.
        store.Dispose();

        // Passes if the log file is gone or if it is left with zero length; only leftover content
        // fails.
        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 0);
        // Everything is in the main file now: it alone makes a complete store.
        var copy = _dir["copy"];
        Directory.CreateDirectory(copy);
        File.Copy(DbPath, Path.Combine(copy, SqlitePreferenceStore.FileName));
        using var fromCopy = new SqlitePreferenceStore(Path.Combine(copy, SqlitePreferenceStore.FileName), TestApp.StoreId);
        Assert.Equal(99, fromCopy.GetInt("k99"));
        // A write after Dispose has to throw instead of being lost without a word.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));
    }

    [Fact]
    public void The_file_is_in_wal_mode_with_our_schema()
    {
        // Opening and closing is enough to create the file with its table; no value needs to be
        // written.
        using (OpenStore()) { }
        using var raw = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        raw.Open();
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
        // The inner query sorts by column position, so the joined names also pin the order, on
        // which the INSERT statements without column names in this class depend.
        cmd.CommandText = "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('prefs') ORDER BY cid)";
        Assert.Equal("key,kind,value", cmd.ExecuteScalar() as string);
        cmd.CommandText = "SELECT pk FROM pragma_table_info('prefs') WHERE name = 'key'";
        // SQLite integers arrive as long, hence 1L; pk is 1 for the first column of the primary
        // key and 0 for a column outside it.
        Assert.Equal(1L, cmd.ExecuteScalar());
    }

    private static void Set(IPreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i: store.SetInt(key, i); break;
            case float f: store.SetFloat(key, f); break;
            case string s: store.SetString(key, s); break;
            // A test value of a type without a case fails here instead of passing with nothing
            // written.
            default: throw new ArgumentException(value.GetType().Name);
        }
    }

    /// <summary>The value reads back under its own kind and as the caller's default under the other two.</summary>
    private static void AssertReads(IPreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i:
                Assert.Equal(i, store.GetInt(key, IntDefault));
                Assert.Equal(FloatDefault, store.GetFloat(key, FloatDefault));
                Assert.Equal(StringDefault, store.GetString(key, StringDefault));
                break;
            case float f:
                // Compared by bits because -0f == 0f is true for floats, so a lost sign would go
                // unnoticed: the bits are 80000000 against 00000000.
                Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(store.GetFloat(key, FloatDefault)));
                Assert.Equal(IntDefault, store.GetInt(key, IntDefault));
                Assert.Equal(StringDefault, store.GetString(key, StringDefault));
                break;
            case string s:
                Assert.Equal(s, store.GetString(key, StringDefault));
                Assert.Equal(IntDefault, store.GetInt(key, IntDefault));
                Assert.Equal(FloatDefault, store.GetFloat(key, FloatDefault));
                break;
        }
    }
}
