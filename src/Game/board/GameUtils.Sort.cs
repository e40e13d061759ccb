namespace Main.Scripts.Utils;

public static partial class GameUtils
{
    /// <summary>
    /// The distinct values of <paramref name="inputs"/>, most frequent first; values that occur equally often
    /// keep the order of their first occurrence.
    /// </summary>
    public static List<int> Sort(List<int> inputs)
    {
        var order = new List<int>();
        Sort(inputs, order, new List<int>());
        return order;
    }

    /// <summary>
    /// <see cref="Sort(List{int})"/> into <paramref name="order"/> (cleared first), with <paramref name="counts"/> as
    /// scratch, so that a caller that keeps both lists allocates nothing.
    /// </summary>
    public static void Sort(List<int> inputs, List<int> order, List<int> counts)
    {
        // A handful of colours at most: counted in place, then an insertion sort that keeps equals in order.
        order.Clear();
        counts.Clear();
        foreach (var v in inputs)
        {
            var at = order.IndexOf(v);
            if (at >= 0) counts[at]++;
            else
            {
                order.Add(v);
                counts.Add(1);
            }
        }
        for (var i = 1; i < order.Count; i++)
        {
            var value = order[i];
            var count = counts[i];
            var j = i - 1;
            for (; j >= 0 && counts[j] < count; j--)
            {
                order[j + 1] = order[j];
                counts[j + 1] = counts[j];
            }
            order[j + 1] = value;
            counts[j + 1] = count;
        }
    }
}
