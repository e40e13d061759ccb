using System.Collections;

/// <summary>A list that it owns, with a way to take out every item that matches a condition at once.</summary>
public class CustomCollection<T> : IEnumerable<T>
{
    public List<T> items;

    public CustomCollection() => items = new List<T>();

    public int Count => items.Count;

    public T this[int index]
    {
        get
        {
            CheckIndex(index);
            return items[index];
        }
        set
        {
            CheckIndex(index);
            items[index] = value;
        }
    }

    public void Add(T item) => items.Add(item);

    public void AddRange(IEnumerable<T> range) => items.AddRange(range);

    public void Clear() => items.Clear();

    /// <summary>The live list: later changes to the collection show through.</summary>
    public IEnumerable<T> GetItems() => items;

    /// <summary>
    /// Removes every item for which <paramref name="condition"/> holds and returns them in the order
    /// they stood in; the items left keep their order. The walk goes from the back so that a removal
    /// never shifts an item still to be visited.
    /// </summary>
    public List<T> PopWhere(Func<T, bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var popped = new List<T>();
        for (var i = items.Count - 1; i >= 0; i--)
        {
            if (!condition(items[i])) continue;
            popped.Add(items[i]);
            items.RemoveAt(i);
        }
        popped.Reverse();
        return popped;
    }

    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= items.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Index must be in [0, {items.Count}).");
    }
}
