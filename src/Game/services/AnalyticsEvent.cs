using System.Globalization;
using System.Text;
using CartonCafe.Engine;

namespace Main.Scripts.Manager;

/// <summary>
/// The door to the analytics service: every analytics event of the game is sent through these operations.
/// Each writes one debug log line ("eventname: " with the event name and one line per parameter) and hands the
/// event to the running game's analytics services (<see cref="AnalyticsServices"/>), which append it to the
/// event store without the caller waiting. Fire and forget: nothing here fails or blocks.
/// </summary>
public static class AnalyticsEvent
{
    /// <summary>An event without parameters.</summary>
    public static void LogEvent(string eventType) => Send(eventType);

    /// <summary>An event with one text parameter.</summary>
    public static void LogEvent(string eventType, string paramName, string paramValue) =>
        Send(eventType, AnalyticsParameter.Text(paramName, paramValue));

    /// <summary>An event with one integer parameter, sent as its decimal text.</summary>
    public static void LogEvent(string eventType, string paramName, int paramValue) =>
        Send(eventType, AnalyticsParameter.Text(paramName, paramValue.ToString(CultureInfo.InvariantCulture)));

    /// <summary>An event with a text parameter and an integer parameter.</summary>
    public static void LogEvent(string eventType, string paramName, string paramValue, string paramName2, int paramValue2) =>
        Send(eventType, AnalyticsParameter.Text(paramName, paramValue), AnalyticsParameter.Integer(paramName2, paramValue2));

    /// <summary>An event with two text parameters.</summary>
    public static void LogEvent(string eventType, string paramName, string paramValue, string paramName2, string paramValue2) =>
        Send(eventType, AnalyticsParameter.Text(paramName, paramValue), AnalyticsParameter.Text(paramName2, paramValue2));

    /// <summary>An event with any list of parameters, in the order given (the ad impressions carry six).</summary>
    public static void LogEvent(string eventType, params AnalyticsParameter[] parameters) => Send(eventType, parameters);

    /// <summary>
    /// An event for the attribution service (the milestones, "af_inters", "af_rewarded"), with its values as
    /// texts; logged the same way and stored under the attribution service.
    /// </summary>
    public static void LogAttributionEvent(string eventType, params AnalyticsParameter[] values) =>
        Send(AnalyticsService.Attribution, eventType, values);

    private static void Send(string eventType, params AnalyticsParameter[] parameters) =>
        Send(AnalyticsService.Analytics, eventType, parameters);

    internal static void Send(AnalyticsService service, string eventType, AnalyticsParameter[] parameters)
    {
        Log.Debug(Describe(eventType, parameters));
        AnalyticsServices.Send(service, eventType ?? "", parameters ?? Array.Empty<AnalyticsParameter>());
    }

    /// <summary>The log line of an event: "eventname: " and the name, then "name: value" per parameter on its own line.</summary>
    public static string Describe(string eventType, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var line = new StringBuilder("eventname: ").Append(eventType);
        foreach (var p in parameters) line.Append('\n').Append(p.Name).Append(": ").Append(p.ValueText);
        return line.ToString();
    }
}
