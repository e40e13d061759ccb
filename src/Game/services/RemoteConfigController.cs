using System.Globalization;
using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>
/// The remote configuration: starts the service, fetches its values once per launch, keeps each key's last good
/// value as a stored string under the key's own name, and writes the values into <see cref="RemoteConfigData"/>,
/// which callers read through the members below each time they need them (a fetch that ends later takes effect
/// at the next read).
/// <para>
/// The service's work runs on background threads; every step that touches the game (the record, the stored
/// strings, the events, the callbacks) runs on the game's main thread, posted to its frame loop when it comes
/// from elsewhere. Play never waits for any of it: until a fetch ends, the asset's (or the cached) values hold.
/// </para>
/// </summary>
public class RemoteConfigController
{
    public const string KEYNAME_CONFIG_INTER_TIMESTEP = "inter_capping";
    public const string KEYNAME_CONFIG_INTER_START_LEVEL = "inter_start_level";
    public const string KEYNAME_CONFIG_RW_TIMESTEP = "inter_rw_interval";
    public const string KEYNAME_CONFIG_CONNECTION_ENABLE = "connection_enable";
    public const string KEYNAME_CONFIG_CONNECTION_ENABLE_START_LEVEL = "connection_enable_start_level";
    public const string KEYNAME_CONFIG_INTER_MIDDLE_START_LEVEL = "inter_middle_start_level";

    /// <summary>What the analytics platform's dependency check answers when all is well.</summary>
    public const string DEPENDENCY_AVAILABLE = "Available";

    /// <summary>The values in force; changed in place when a fetch brings new ones.</summary>
    public readonly RemoteConfigData remoteConfigData;

    /// <summary>Runs when a fetch has ended, with whether it succeeded.</summary>
    public readonly Action<bool>? fetchConfigCallback;

    /// <summary>Runs when the start-up of the service has ended; may be null.</summary>
    public readonly Action? initCallback;

    private readonly IRemoteConfigService _service;
    private readonly Func<string> _checkDependencies;
    private readonly EngineHost? _host;
    private Task _background = Task.CompletedTask;
    // The push service's events are the process's: one subscription (log lines only) serves every game.
    private static int _pushSubscribed;

    /// <summary>Whether the remote configuration service is available (its start-up found the analytics platform).</summary>
    public bool isInitialized { get; private set; }

    /// <summary>How many times the fetched values have been written into the record (for tools and tests).</summary>
    public int updatesApplied { get; private set; }

    /// <summary>The service's background work most recently started; complete once its result has been handed to the main thread.</summary>
    public Task BackgroundWork => _background;

    /// <summary>
    /// Takes the record to read and change, and starts the service of the deployment settings (the HTTP document
    /// at "remoteConfigUrl"; none when empty); <paramref name="initCallback"/> runs once the start-up has ended.
    /// </summary>
    public RemoteConfigController(RemoteConfigData configData, Action<bool>? configCallBack, Action? initCallback)
        : this(configData, configCallBack, initCallback, HttpRemoteConfigService.FromSettings(ServiceSettings.Current), DefaultDependencyCheck)
    {
    }

    /// <summary>
    /// The same with the service given, and the analytics platform's dependency check (run on a background thread;
    /// <see cref="DEPENDENCY_AVAILABLE"/> when the platform can be used, otherwise the reason).
    /// </summary>
    public RemoteConfigController(RemoteConfigData configData, Action<bool>? configCallBack, Action? initCallback,
        IRemoteConfigService service, Func<string> checkDependencies)
    {
        remoteConfigData = configData ?? new RemoteConfigData();
        fetchConfigCallback = configCallBack;
        this.initCallback = initCallback;
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _checkDependencies = checkDependencies ?? throw new ArgumentNullException(nameof(checkDependencies));
        _host = EngineHost.Current;
        StartUp();
    }

    /// <summary>The analytics platform of this game is its event store: available when the game has one.</summary>
    public static Func<string> DefaultDependencyCheck
    {
        get
        {
            var hasSink = EngineHost.Current is not null && AnalyticsServices.instance.sink is not null;
            return () => hasSink ? DEPENDENCY_AVAILABLE : "UnavailableOther (no analytics event store)";
        }
    }

    /// <summary>Minimum seconds between two interstitials.</summary>
    public int GetSecondInterCapping() => remoteConfigData.interTimestep;

    /// <summary>Seconds after a granted rewarded ad during which no interstitial is shown.</summary>
    public int GetSecondInterRewardCapping() => remoteConfigData.rewardTimestep;

    /// <summary>First level at which interstitials are shown.</summary>
    public int InterStartLevel => remoteConfigData.levelStartShowingInter;

    /// <summary>Whether an internet connection is required to play.</summary>
    public bool IsForceInternet => remoteConfigData.connectionEnable;

    /// <summary>The connection requirement applies to the levels above this one.</summary>
    public int ForceInternetStartLevel => remoteConfigData.connectionEnableStartLevel;

    /// <summary>First level with the short ad break between stages.</summary>
    public int ShowInterMiddleStartLevel => remoteConfigData.showInterMidleStartLevel;

    private void StartUp()
    {
        InBackground(() => Task.FromResult(SafeCheck()), status =>
        {
            if (status != DEPENDENCY_AVAILABLE)
            {
                // A warning rather than an error: play goes on without the services, as it must.
                Log.Warning($"Could not resolve all analytics dependencies: {status}");
            }
            else
            {
                FetchDataAsync();
                isInitialized = true;
                OnMain(ReportFirstLaunch);
                AnalyticsEvent.LogEvent("open_app");
            }
            initCallback?.Invoke();
        });
    }

    private string SafeCheck()
    {
        try
        {
            return _checkDependencies() ?? "Unknown";
        }
        catch (Exception e)
        {
            return "Unknown (" + e.Message + ")";
        }
    }

    private static void ReportFirstLaunch()
    {
        if (ServiceData.playedGame) return;
        AnalyticsEvent.LogEvent("campaign_first_open");
        ServiceData.playedGame = true;
    }

    /// <summary>Fetches the values (always from the server) and applies them, on the main thread, by the fetch's outcome.</summary>
    public void FetchDataAsync()
    {
        Log.Debug("Fetching data...");
        InBackground(_service.FetchAsync, OnFetched);
        SubscribePush();
    }

    private void OnFetched(RemoteFetchInfo info)
    {
        switch (info.Status)
        {
            case RemoteFetchStatus.Success:
                InBackground(async () => { await _service.ActivateAsync().ConfigureAwait(false); return true; }, _ =>
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).",
                        info.FetchTimeUtc.ToString("u", CultureInfo.InvariantCulture)));
                    Log.Debug("Completed.");
                    UpdateData(true);
                    AnalyticsEvent.LogEvent("remote_config_load_success");
                });
                break;
            case RemoteFetchStatus.Throttled:
                Log.Warning("Fetch throttled until " + info.ThrottledUntilUtc.ToString("u", CultureInfo.InvariantCulture));
                UpdateData(false);
                Log.Debug("Faild.");
                AnalyticsEvent.LogEvent("remote_config_load_failed", "load_config_failed_message", "Throttled");
                break;
            case RemoteFetchStatus.Error:
                Log.Warning("Fetch failed for unknown reason" + (string.IsNullOrEmpty(info.Detail) ? "" : " (" + info.Detail + ")"));
                UpdateData(false);
                Log.Debug("Faild.");
                AnalyticsEvent.LogEvent("remote_config_load_failed", "load_config_failed_message", "Error");
                break;
            case RemoteFetchStatus.Pending:
                Log.Debug("Latest Fetch call still pending.");
                break;
            default:
                Log.Debug($"Remote configuration fetch ended without an outcome ({info.Detail}); the values stay as they are");
                break;
        }
    }

    private static void SubscribePush()
    {
        if (Interlocked.Exchange(ref _pushSubscribed, 1) == 1) return;
        PushMessaging.TokenReceived += token => Log.Debug("Received Registration Token: " + PushMessaging.Masked(token));
        PushMessaging.MessageReceived += from => Log.Debug("Received a new message from: " + from);
    }

    /// <summary>Runs the fetch action and writes the values (fetched, cached or current) into the record.</summary>
    public void UpdateData(bool isSuccess)
    {
        fetchConfigCallback?.Invoke(isSuccess);
        OnMain(() =>
        {
            Log.Debug("UpdateData");
            var d = remoteConfigData;
            TryParseIntData(KEYNAME_CONFIG_INTER_TIMESTEP, GetConfigValue(isSuccess, KEYNAME_CONFIG_INTER_TIMESTEP, Text(d.interTimestep)), v => d.interTimestep = v);
            TryParseIntData(KEYNAME_CONFIG_INTER_START_LEVEL, GetConfigValue(isSuccess, KEYNAME_CONFIG_INTER_START_LEVEL, Text(d.levelStartShowingInter)), v => d.levelStartShowingInter = v);
            TryParseIntData(KEYNAME_CONFIG_CONNECTION_ENABLE_START_LEVEL, GetConfigValue(isSuccess, KEYNAME_CONFIG_CONNECTION_ENABLE_START_LEVEL, Text(d.connectionEnableStartLevel)), v => d.connectionEnableStartLevel = v);
            TryParseIntData(KEYNAME_CONFIG_RW_TIMESTEP, GetConfigValue(isSuccess, KEYNAME_CONFIG_RW_TIMESTEP, Text(d.rewardTimestep)), v => d.rewardTimestep = v);
            TryParseBoolData(GetConfigValue(isSuccess, KEYNAME_CONFIG_CONNECTION_ENABLE, d.connectionEnable.ToString()), v => d.connectionEnable = v);
            TryParseIntData(KEYNAME_CONFIG_INTER_MIDDLE_START_LEVEL, GetConfigValue(isSuccess, KEYNAME_CONFIG_INTER_MIDDLE_START_LEVEL, Text(d.showInterMidleStartLevel)), v => d.showInterMidleStartLevel = v);
            updatesApplied++;
        });
    }

    /// <summary>
    /// The value of one key: the service's, when the fetch succeeded and it has one; otherwise the stored string
    /// of the last good fetch, or <paramref name="defaultValue"/>. After a successful fetch the value is stored.
    /// </summary>
    public string GetConfigValue(bool isSuccess, string key, string defaultValue)
    {
        var remote = isSuccess ? _service.GetValue(key) : "";
        string value;
        if (isSuccess && !string.IsNullOrEmpty(remote)) value = remote;
        else value = PlayerPrefs.GetString(key, defaultValue);
        if (isSuccess) OnMain(() => PlayerPrefs.SetString(key, value));
        Log.Debug("GetConfigValue: " + key + " value: " + value);
        return value;
    }

    /// <summary>Calls <paramref name="setter"/> with the number when <paramref name="text"/> is a 32-bit integer.</summary>
    public static void TryParseIntData(string key, string text, Action<int> setter)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) setter(value);
        Log.Debug("TryParseIntData: " + key + " value: " + text);
    }

    /// <summary>Calls <paramref name="setter"/> when <paramref name="text"/> is "True" or "False" in any letter case.</summary>
    public static void TryParseBoolData(string text, Action<bool> setter)
    {
        if (bool.TryParse(text, out var value)) setter(value);
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    // Runs work off the main thread and hands its result to the main thread; a failure of the work is logged.
    private void InBackground<T>(Func<Task<T>> work, Action<T> onMain)
    {
        _background = Task.Run(work).ContinueWith(t =>
        {
            if (t.IsFaulted)
            {
                Log.Warning($"Remote configuration: background work failed ({t.Exception?.GetBaseException().Message})");
                return;
            }
            var result = t.Result;
            OnMain(() => onMain(result));
        }, TaskScheduler.Default);
    }

    // On the main thread now, or posted to its frame loop from any other thread.
    private void OnMain(Action action)
    {
        if (_host is null || EngineHost.Current == _host) action();
        else _host.Scheduler.Post(action);
    }
}
