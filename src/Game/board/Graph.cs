using CartonCafe.Engine;

namespace Main.Scripts.Entity;

/// <summary>
/// The board's geometry for the rules: the four neighbours of every cell, in the order row above, row below,
/// column left, column right (the order the sorting visits and breaks ties in), and the cells a piece covers.
/// </summary>
public class Graph
{
    public readonly List<Base> baseData = new();
    public readonly int row;
    public readonly int col;
    public readonly Dictionary<(int, int), List<Base>> graphs = new();
    public readonly Dictionary<(int, int), Base> cachedBases = new();

    public Graph(List<Base>? bases, (int row, int col) size)
    {
        if (bases is null)
        {
            Log.Error("RedFlag wrong base setup");
            return;
        }
        baseData = bases;
        row = size.row;
        col = size.col;
        BuildGraph();
    }

    private void BuildGraph()
    {
        if (col <= 0) return;
        for (var i = 0; i < baseData.Count; i++)
        {
            var r = i / col;
            var c = i % col;
            var neighbours = new List<Base>(4);
            if (IsValidCell(r - 1, c, out var up)) neighbours.Add(up);
            if (IsValidCell(r + 1, c, out var down)) neighbours.Add(down);
            if (IsValidCell(r, c - 1, out var left)) neighbours.Add(left);
            if (IsValidCell(r, c + 1, out var right)) neighbours.Add(right);
            graphs[(r, c)] = neighbours;
            cachedBases[(r, c)] = baseData[i];
        }
    }

    /// <summary>The stored neighbour list of a coordinate (not a copy; do not change it), or a new empty list.</summary>
    public List<Base> GetAdjacentTable((int, int) coordinate) =>
        graphs.TryGetValue(coordinate, out var list) ? list : new List<Base>();

    public bool IsValidCell(int r, int c, out Base b)
    {
        b = null!;
        if (r < 0 || r >= row || c < 0 || c >= col) return false;
        var index = r * col + c;
        if (index >= baseData.Count) return false;
        b = baseData[index];
        return true;
    }

    /// <summary>
    /// The cells a piece of type <paramref name="t"/> covers with its first tray on <paramref name="coordinate"/>,
    /// and whether it can be dropped there: every cell must be free or hold an ad tile.
    /// </summary>
    public bool GetPair((int, int) coordinate, GrabType t, out List<Base> result)
    {
        var (r, c) = coordinate;
        (int, int)[] needed = t switch
        {
            GrabType.Single => new[] { (r, c) },
            GrabType.Horizontal => new[] { (r, c), (r, c + 1) },
            GrabType.Vertical => new[] { (r, c), (r - 1, c) },
            _ => Array.Empty<(int, int)>(),
        };
        result = new List<Base>();
        if (needed.Length == 0) return false;
        foreach (var (nr, nc) in needed)
        {
            if (!IsValidCell(nr, nc, out var b))
            {
                result = new List<Base>();
                return false;
            }
            result.Add(b);
        }
        return result.TrueForAll(b => b.IsAvailable || b.IsAdBlockerBase);
    }
}
