/*
 * Records analytics events for tests to check: Send turns the parameters into JSON at once and
 * appends each event to one list in sending order, which the query methods then filter by service.
 */
using Main.Scripts.Manager;

namespace CartonCafe.Game.Tests.Services;

/// <summary>Keeps every event sent, as its service, name and parameters in JSON (the event store's form).</summary>
internal sealed class AnalyticsRecorder : IAnalyticsSink
{
    private readonly List<(AnalyticsService Service, string Name, string Json)> _events = new();

    public IReadOnlyList<(AnalyticsService Service, string Name, string Json)> Events => _events;

    public void Send(AnalyticsService service, string eventType, IReadOnlyList<AnalyticsParameter> parameters) =>
        _events.Add((service, eventType, AnalyticsStore.ToJson(parameters)));

    /// <summary>
    /// The filter runs when the result is enumerated, so a sequence kept across later sends or
    /// Clear shows the list as it is then.
    /// </summary>
    public IEnumerable<string> Names(AnalyticsService service = AnalyticsService.Analytics) =>
        _events.Where(e => e.Service == service).Select(e => e.Name);

    public int Count(string name, AnalyticsService service = AnalyticsService.Analytics) =>
        _events.Count(e => e.Name == name && e.Service == service);

    public void Clear() => _events.Clear();
}
