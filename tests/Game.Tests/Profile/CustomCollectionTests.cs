/*
 * Checks a list-backed collection and a random draw of an integer that is not yet used. The
 * collection tests build their subject through one helper and compare the content both by
 * enumeration and through the list behind it. The draw tests run with a seeded engine host alive;
 * xUnit creates the class anew for each case, so each one gets its own host and disposes it. A
 * draw's range includes its minimum and excludes its maximum, and -1 means that no value is free.
 */
using CartonCafe.Engine;
using Libs.Scripts;

namespace CartonCafe.Game.Tests.Profile;

public sealed class CustomCollectionTests
{
    private static CustomCollection<int> Of(params int[] items)
    {
        var c = new CustomCollection<int>();
        c.AddRange(items);
        return c;
    }

    [Theory]
    [InlineData(new[] { 5, 1, 3, 2, 4 }, 2, new[] { 5, 3, 4 }, new[] { 1, 2 })]
    [InlineData(new[] { 1, 2 }, 2, new int[0], new[] { 1, 2 })]
    [InlineData(new[] { 9, 8, 7 }, 0, new[] { 9, 8, 7 }, new int[0])]
    [InlineData(new int[0], 0, new int[0], new int[0])]
    [InlineData(new[] { 3, 3, 1, 3 }, 2, new[] { 3, 3, 3 }, new[] { 1 })]
    public void PopWhere_takes_the_matches_out_in_their_order_and_keeps_the_rest_in_theirs(int[] items, int above, int[] popped, int[] left)
    {
        var c = Of(items);
        // The comparison is strict: with 5, 1, 3, 2, 4 and a limit of 2, the items 5, 3, 4 come
        // out while 1 and the 2 itself stay.
        Assert.Equal(popped, c.PopWhere(x => x > above));
        Assert.Equal(left, c.items);
        Assert.Equal(left, c);
        Assert.Equal(left.Length, c.Count);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void The_indexer_refuses_an_index_outside_the_items_and_changes_nothing(int index)
    {
        var c = Of(1, 2, 3);
        // With three items, index 3 is the first one past the end. Read and write are tried
        // separately because the two accessors must each check the index.
        var read = Assert.Throws<ArgumentOutOfRangeException>(() => c[index]);
        Assert.Equal("index", read.ParamName);
        var write = Assert.Throws<ArgumentOutOfRangeException>(() => c[index] = 9);
        Assert.Equal("index", write.ParamName);
        Assert.Equal(new[] { 1, 2, 3 }, c);
    }

    [Fact]
    public void The_indexer_reads_and_writes_and_GetItems_is_the_live_list()
    {
        var c = Of(1, 2, 3);
        // Taken before the changes below, so the later checks on it hold only if GetItems hands
        // out the collection's own list and Clear empties that list in place.
        var live = c.GetItems();
        c[1] = 20;
        c.Add(4);
        Assert.Equal(20, c[1]);
        Assert.Equal(new[] { 1, 20, 3, 4 }, live);
        c.Clear();
        Assert.Empty(live);
    }
}

public sealed class UniqueRandomIntTests : IDisposable
{
    private readonly EngineHost _host = new(new HostOptions { Seed = 1 });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 0, 3, new[] { -1 })]
    [InlineData(new int[0], 4, 5, new[] { 4 })]
    [InlineData(new[] { 4 }, 4, 5, new[] { -1 })]
    [InlineData(new[] { 0, 0, 1 }, 0, 3, new[] { 2 })]          // repeated values take one place
    [InlineData(new[] { 7, -1, 9 }, 0, 1, new[] { 0 })]         // values outside the range take none
    [InlineData(new[] { 0, 1, 5 }, 0, 2, new[] { -1 })]         // the range is full although the count differs
    [InlineData(new[] { 1, 2 }, 0, 2, new[] { 0 })]             // the maximum itself is outside the range
    [InlineData(new[] { 1, 1, 2, 2 }, 0, 4, new[] { 0, 3 })]    // ...and not full although the count matches
    [InlineData(new int[0], 5, 5, new[] { -1 })]                // an empty range has no value
    [InlineData(new[] { 1 }, 5, 2, new[] { -1 })]
    public void Degenerate_cases_end_with_a_free_value_or_minus_one(int[] used, int min, int max, int[] possible)
    {
        // Forty draws reduced to their distinct values show every possible result, not just one.
        // With 0 and 3 free, both must turn up; the fixed seed keeps the outcome repeatable.
        var results = Enumerable.Range(0, 40).Select(_ => PlayerPrefX.UniqueRandomInt(used, min, max)).Distinct().Order();
        Assert.Equal(possible, results);
    }

    [Fact]
    public void The_one_free_value_of_a_large_range_is_found()
    {
        var used = Enumerable.Range(0, 100_000).Where(v => v != 61_717).ToList();
        Assert.Equal(61_717, PlayerPrefX.UniqueRandomInt(used, 0, 100_000));
    }

    // Nearly every value of a large range used: the draws all miss and the free values are counted out.
    [Theory]
    [InlineData(new[] { 3, 99_998 }, "ascending")]
    [InlineData(new[] { 3, 99_998 }, "descending")]
    [InlineData(new[] { 0, 99_999 }, "shuffled")]
    [InlineData(new[] { 50_000 }, "descending")]
    public void The_few_free_values_of_a_large_range_are_all_found_whatever_the_order_of_the_used_ones(int[] free, string order)
    {
        var used = Enumerable.Range(0, 100_000).Where(v => !free.Contains(v)).ToList();
        if (order == "descending") used.Reverse();
        // The span covers the list's own storage, so the list itself is shuffled and must not
        // change size meanwhile. The fixed seed gives the same order in each run.
        if (order == "shuffled") new Random(3).Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(used));

        var results = Enumerable.Range(0, 40).Select(_ => PlayerPrefX.UniqueRandomInt(used, 0, 100_000)).Distinct().Order();

        Assert.Equal(free, results);
    }

    [Fact]
    public void The_whole_int_range_is_handled_without_overflow()
    {
        // The width of this range is 2^32 - 1, more than an int can hold, so the subtraction needs
        // a wider type.
        var v = PlayerPrefX.UniqueRandomInt(new[] { 0 }, int.MinValue, int.MaxValue);
        Assert.NotEqual(0, v);
        Assert.NotEqual(int.MaxValue, v);
    }

    [Fact]
    public void Draws_avoid_the_used_values_reach_every_free_one_and_repeat_with_the_seed()
    {
        int[] used = { 2, 5, 6, 9 };
        List<int> Draws()
        {
            using var host = new EngineHost(new HostOptions { Seed = 7 });
            // ToList forces the lazy draws to happen here, while the host with seed 7 is still
            // alive.
            return Enumerable.Range(0, 2000).Select(_ => PlayerPrefX.UniqueRandomInt(used, 0, 10)).ToList();
        }

        var first = Draws();
        Assert.All(first, v => Assert.True(v is >= 0 and < 10 && !used.Contains(v)));
        var counts = first.GroupBy(v => v).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { 0, 1, 3, 4, 7, 8 }, counts.Keys.Order());
        // Six free values share 2000 draws, about 333 each. Moving from a used value to the next
        // free one would fail: 7 would also collect the draws of 5 and 6, about 600.
        Assert.All(counts.Values, n => Assert.InRange(n, 250, 420));
        Assert.Equal(first, Draws());
    }

    [Fact]
    public void A_missing_list_of_used_values_is_a_plain_draw()
    {
        // The maximum 6 is excluded, whereas InRange includes both of its bounds, hence 5.
        Assert.InRange(PlayerPrefX.UniqueRandomInt(null, 3, 6), 3, 5);
    }
}
