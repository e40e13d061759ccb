using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// Starts the attribution service on its first frame. The attribution service of this game is the local event
/// store (<see cref="AnalyticsServices"/>): its events are stored under the service "attribution". The account
/// key and app identifier are deployment settings (<see cref="ServiceSettings"/>); the key is never logged.
/// </summary>
public class AttributionCustomObject : Component
{
    /// <summary>The attribution account key (a secret).</summary>
    public string devKey = "";

    /// <summary>The app's identifier at the attribution service.</summary>
    public string appID = "";

    public bool isDebug;

    /// <summary>Whether this component receives the service's conversion data.</summary>
    public bool getConversionData;

    /// <summary>Whether the attribution service has been started by this component.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Takes the account key and app identifier from the deployment settings.</summary>
    public void UseSettings(ServiceSettings settings)
    {
        devKey = settings.AttributionDevKey;
        appID = settings.AttributionAppId;
    }

    protected override void Start()
    {
        Log.Debug("RedFlag InitInfo!");
        if (string.IsNullOrEmpty(devKey))
            Log.Info("Attribution: no account key is set; events are kept in the local event store only");
        Log.Debug($"Attribution: debug {(isDebug ? "on" : "off")}, app '{appID}', conversion data {(getConversionData ? "received" : "not received")}");
        // The local service needs no further start-up: its events go to the event store with the analytics ones,
        // and its ad-revenue module is AdRevenueTracker's attribution report.
        IsStarted = true;
        Log.Debug("RedFlag Attribution started");
    }
}
