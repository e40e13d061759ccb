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

    /// <summary>The name of the event log file the probe writes.</summary>
    public const string EventLogFile = "events.db";

    /// <summary>How many events the probe appends before it waits for them to be committed.</summary>
    public const int EventBurst = 5;

    /// <summary>The service of event "e&lt;i&gt;".</summary>
    public static string EventService(int i) => i % 4 == 3 ? "attribution" : "analytics";

    /// <summary>The parameters of event "e&lt;i&gt;" as a JSON object.</summary>
    public static string EventParameters(int i) => i % 2 == 0 ? "{\"level\":\"" + i + "\"}" : "{\"level\":" + i + ",\"text\":\"ü-\u2603\"}";
}
