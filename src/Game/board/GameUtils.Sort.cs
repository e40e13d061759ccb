namespace Main.Scripts.Utils;

public static partial class GameUtils
{
    /// <summary>
    /// The distinct values of <paramref name="inputs"/>, most frequent first; values that occur equally often
    /// keep the order of their first occurrence.
    /// </summary>
    public static List<int> Sort(List<int> inputs)
    {
        var counts = new Dictionary<int, int>();
        var order = new List<int>();
        foreach (var v in inputs)
        {
            if (counts.TryGetValue(v, out var n)) counts[v] = n + 1;
            else
            {
                counts[v] = 1;
                order.Add(v);
            }
        }
        // OrderByDescending is stable, so ties stay in first-occurrence order.
        return order.OrderByDescending(v => counts[v]).ToList();
    }
}
