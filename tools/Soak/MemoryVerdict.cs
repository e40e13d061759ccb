namespace CartonCafe.Soak;

/// <summary>
/// Whether one memory series stayed flat: after the warm-up, the end lies within <see cref="Tolerance"/> of the
/// start (or within <see cref="Slack"/> bytes, for small heaps), and the straight line through the last half of the
/// samples rises by less than the same margin over that half.
/// </summary>
public readonly record struct MemoryVerdict(string Name, long Start, long Peak, long End, double LastHalfRise, bool Flat, string Why)
{
    public const double Tolerance = 0.05;
    public const long Slack = 2L * 1024 * 1024;

    /// <param name="samples">(minute, bytes) in the order taken.</param>
    /// <param name="warmUpMinutes">Samples before this are the warm-up (the code compiled, the caches filled).</param>
    public static MemoryVerdict Of(string name, IReadOnlyList<(double minute, long bytes)> samples, double warmUpMinutes, double tolerance = Tolerance, long slack = Slack)
    {
        var after = samples.Where(s => s.minute >= warmUpMinutes).ToList();
        if (after.Count < 4) return new MemoryVerdict(name, 0, 0, 0, 0, false, "too few samples after the warm-up to judge");
        var start = after[0].bytes;
        var end = after[^1].bytes;
        var peak = after.Max(s => s.bytes);
        var margin = Math.Max(start * tolerance, slack);
        var half = after.Skip(after.Count / 2).ToList();
        var rise = Slope(half) * (half[^1].minute - half[0].minute);
        var endOk = end - start <= margin;
        var riseOk = rise <= margin;
        var why = (endOk, riseOk) switch
        {
            (true, true) => "flat",
            (false, _) => $"the end is {Mb(end - start)} above the start (allowed {Mb((long)margin)})",
            _ => $"the last half rises steadily by {Mb((long)rise)} (allowed {Mb((long)margin)})",
        };
        return new MemoryVerdict(name, start, peak, end, rise, endOk && riseOk, why);
    }

    /// <summary>Least-squares slope, bytes a minute.</summary>
    private static double Slope(IReadOnlyList<(double minute, long bytes)> s)
    {
        var n = s.Count;
        if (n < 2) return 0;
        var mx = s.Average(p => p.minute);
        var my = s.Average(p => (double)p.bytes);
        double num = 0, den = 0;
        foreach (var (x, y) in s)
        {
            num += (x - mx) * (y - my);
            den += (x - mx) * (x - mx);
        }
        return den == 0 ? 0 : num / den;
    }

    public static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " MB";
}
