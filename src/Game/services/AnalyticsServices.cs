using CartonCafe.Engine;
using Libs.Scripts;

namespace Main.Scripts.Manager;

/// <summary>Where the events of <see cref="AnalyticsEvent"/> go: the event store, or a test's recorder.</summary>
public interface IAnalyticsSink
{
    /// <summary>Takes one event; must return at once (the caller is the frame loop).</summary>
    void Send(AnalyticsService service, string eventType, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>
/// The analytics and attribution services of the running game: one sink per game, set at start-up to the
/// event store in the data folder. A game without a sink (a tool that opens no data folder) drops its
/// events after their log line.
/// </summary>
public sealed class AnalyticsServices
{
    private static readonly PerGame<AnalyticsServices> ByGame = new(() => new AnalyticsServices { sink = launchSink });

    /// <summary>The sink that the games started on this thread begin with: the launcher's event store.</summary>
    [ThreadStatic] internal static IAnalyticsSink? launchSink;

    /// <summary>The services of the game running on this thread.</summary>
    public static AnalyticsServices instance
    {
        get => ByGame.Current;
        set => ByGame.Current = value;
    }

    /// <summary>The receiver of this game's events; null drops them.</summary>
    public IAnalyticsSink? sink;

    /// <summary>Hands one event to the running game's sink; with no game or no sink the event is dropped.</summary>
    internal static void Send(AnalyticsService service, string eventType, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (EngineHost.Current is null) return;
        try
        {
            instance.sink?.Send(service, eventType, parameters);
        }
        catch (Exception e)
        {
            // Fire and forget: a failing service never reaches play.
            Log.Warning($"Analytics event {eventType} could not be recorded: {e.Message}");
        }
    }
}
