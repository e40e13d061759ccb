using CartonCafe.Engine.Storage;

namespace CartonCafe.KillTest;

/// <summary>
/// Whether a store found after a kill keeps every write the run had seen committed. For each key the store may hold
/// the last value whose write was reported committed, or a value written after it (a write whose commit was not
/// reported yet may or may not have reached the file), and nothing else: not an older value, not one from nowhere.
/// A key the run did not write must hold what it held before the run. Values that legitimately go down (coins spent)
/// are no trouble: what counts is the order of the writes, not the size of the values.
/// </summary>
public static class Ledger
{
    /// <summary>What is wrong with <paramref name="stored"/>, one line a key; empty when nothing is.</summary>
    /// <param name="before">The store as the run found it (empty for a new player).</param>
    /// <param name="run">The run's journal.</param>
    /// <param name="stored">The store as the kill left it.</param>
    public static List<string> Check(IReadOnlyDictionary<string, string> before, Journal run, IReadOnlyDictionary<string, string> stored)
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        keys.UnionWith(before.Keys);
        keys.UnionWith(stored.Keys);
        foreach (var w in run.Writes)
            if (w.Key != StoredValueText.AllKeys) keys.Add(w.Key);

        var breaches = new List<string>();
        foreach (var key in keys)
        {
            var allowed = Allowed(key, before, run, out var committed);
            var actual = stored.GetValueOrDefault(key, StoredValueText.Absent);
            if (allowed.Contains(actual)) continue;
            breaches.Add($"{key}: the store holds {actual}, but {committed}; it may hold only {string.Join(" or ", allowed)}");
        }
        return breaches;
    }

    /// <summary>The values <paramref name="key"/> may hold, the last committed one first.</summary>
    private static List<string> Allowed(string key, IReadOnlyDictionary<string, string> before, Journal run, out string committed)
    {
        var writes = run.Writes.Where(w => w.Key == key || w.Key == StoredValueText.AllKeys).ToList();
        var last = writes.FindLastIndex(w => run.Durable.Contains(w.Sequence));
        var allowed = new List<string>();
        if (last >= 0)
        {
            allowed.Add(writes[last].Value);
            committed = $"write {writes[last].Sequence} of {writes[last].Value} was reported committed";
        }
        else
        {
            allowed.Add(before.GetValueOrDefault(key, StoredValueText.Absent));
            committed = $"it held {allowed[0]} before the run" + (writes.Count > 0 ? " and no write of it was reported committed" : " and the run did not write it");
        }
        for (var i = last + 1; i < writes.Count; i++)
            if (!allowed.Contains(writes[i].Value)) allowed.Add(writes[i].Value);
        return allowed;
    }
}
