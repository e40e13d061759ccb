namespace CartonCafe.StoreProbe;

/// <summary>What the probe writes under key "k&lt;i&gt;": ints, floats and strings in turn (shared with the tests).</summary>
public static class ProbeValues
{
    /// <summary>The mark the probe's stores carry in their header.</summary>
    public const int ApplicationId = 0x50524F42; // "PROB"

    public static object For(int i) => (i % 3) switch
    {
        0 => i * 31 - 100_000,
        1 => i / 7f + 0.1f,
        _ => $"wert-{i}-ü-\u2603",
    };
}
