using System.Text;
using System.Text.Json;
using CartonCafe.Engine;
using CartonCafe.Engine.Storage;
using Main.Scripts.Utils;
using Main.Scripts.Shell;

namespace Main.Scripts.Manager;

/// <summary>
/// The game's analytics and attribution services: every event is appended to "analytics.db" in the data folder
/// with its UTC time (the game clock), its service ("analytics" or "attribution") and its parameters as a JSON
/// object that keeps each value's kind (a level sent as text is "12", as an integer 12). The writing happens on
/// the log's own thread, so no frame waits for it; what has been committed survives the game being killed.
/// </summary>
public sealed class AnalyticsStore : IAnalyticsSink, IDisposable
{
    public const string FILE_NAME = "analytics.db";
    public const string SERVICE_ANALYTICS = "analytics";
    public const string SERVICE_ATTRIBUTION = "attribution";

    private readonly SqliteEventLog _log;

    private AnalyticsStore(SqliteEventLog log) => _log = log;

    /// <summary>The underlying log (its counters and <see cref="SqliteEventLog.Flush"/>).</summary>
    public SqliteEventLog EventLog => _log;

    /// <summary>The full path of "analytics.db".</summary>
    public string Path => _log.Path;

    /// <summary>The store in <paramref name="dataDir"/>, or null (after a warning) when none can be opened: the game runs on without it.</summary>
    public static AnalyticsStore? Open(string dataDir)
    {
        var log = SqliteEventLog.Open(dataDir, FILE_NAME, GameIdentity.STORE_APPLICATION_ID);
        return log is null ? null : new AnalyticsStore(log);
    }

    public void Send(AnalyticsService service, string eventType, IReadOnlyList<AnalyticsParameter> parameters) =>
        _log.Append(GameClock.UtcNow, ServiceName(service), eventType, ToJson(parameters));

    public static string ServiceName(AnalyticsService service) =>
        service == AnalyticsService.Attribution ? SERVICE_ATTRIBUTION : SERVICE_ANALYTICS;

    /// <summary>The parameters as one JSON object, in their order; a repeated name keeps its first value.</summary>
    public static string ToJson(IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in parameters)
            {
                if (!seen.Add(p.Name)) continue;
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Integer: w.WriteNumber(p.Name, p.IntegerValue); break;
                    case AnalyticsValueKind.Number:
                        // JSON has no NaN or infinity: such a value goes as its text.
                        if (double.IsFinite(p.NumberValue)) w.WriteNumber(p.Name, p.NumberValue);
                        else w.WriteString(p.Name, p.ValueText);
                        break;
                    default: w.WriteString(p.Name, p.TextValue ?? ""); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes what is still waiting and closes the file.</summary>
    public void Dispose() => _log.Dispose();
}
