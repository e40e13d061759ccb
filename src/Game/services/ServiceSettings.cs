using System.Globalization;
using System.Text.Json;
using CartonCafe.Engine;

namespace Main.Scripts.Utils;

/// <summary>
/// The deployment settings of the outside services, read from "settings.json" beside the executable (the same
/// file as <see cref="DeploymentSettings"/>); an environment variable overrides a value of the file. A value
/// that is not usable gives its default with a warning. The attribution account key is never written to a log.
/// </summary>
public sealed class ServiceSettings
{
    public const string REMOTE_CONFIG_URL_KEY = "remoteConfigUrl";
    public const string REMOTE_CONFIG_URL_ENV = "CARTON_CAFE_REMOTE_CONFIG_URL";
    public const string REMOTE_CONFIG_TIMEOUT_KEY = "remoteConfigTimeoutSeconds";
    public const string REVIEW_URL_KEY = "reviewUrl";
    public const string REVIEW_URL_ENV = "CARTON_CAFE_REVIEW_URL";
    public const string ATTRIBUTION_DEV_KEY_KEY = "attributionDevKey";
    public const string ATTRIBUTION_DEV_KEY_ENV = "CARTON_CAFE_ATTRIBUTION_DEV_KEY";
    public const string ATTRIBUTION_APP_ID_KEY = "attributionAppId";
    public const string ATTRIBUTION_APP_ID_ENV = "CARTON_CAFE_ATTRIBUTION_APP_ID";
    public const string AD_PLATFORM_KEY = "adPlatform";

    /// <summary>How long a fetch of the remote configuration may take when nothing else says.</summary>
    public const double DEFAULT_REMOTE_CONFIG_TIMEOUT_SECONDS = 10;

    /// <summary>The name of the ad mediation platform when nothing else says.</summary>
    public const string DEFAULT_AD_PLATFORM = "local";

    private static readonly Lazy<ServiceSettings> Loaded =
        new(() => Load(AppContext.BaseDirectory), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The settings of this run, read once from the executable's folder and the environment.</summary>
    public static ServiceSettings Current => Loaded.Value;

    /// <summary>The settings with nothing configured: no remote configuration, no review page.</summary>
    public static ServiceSettings Defaults { get; } = new();

    /// <summary>The remote configuration document (http or https); empty when there is no service.</summary>
    public string RemoteConfigUrl { get; init; } = "";

    /// <summary>How long one fetch of the remote configuration may take.</summary>
    public TimeSpan RemoteConfigTimeout { get; init; } = TimeSpan.FromSeconds(DEFAULT_REMOTE_CONFIG_TIMEOUT_SECONDS);

    /// <summary>The game's store page for a review (http or https); empty when there is none.</summary>
    public string ReviewUrl { get; init; } = "";

    /// <summary>The attribution account key (may be empty); a secret, never logged.</summary>
    public string AttributionDevKey { get; init; } = "";

    /// <summary>The app's identifier at the attribution service (may be empty).</summary>
    public string AttributionAppId { get; init; } = "";

    /// <summary>The name of the ad mediation platform, sent with every ad impression.</summary>
    public string AdPlatform { get; init; } = DEFAULT_AD_PLATFORM;

    /// <summary>
    /// Reads "settings.json" in <paramref name="folder"/> and the environment (<paramref name="environment"/>
    /// answers a variable's value; the process environment when null). The environment wins over the file.
    /// </summary>
    public static ServiceSettings Load(string folder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var file = DeploymentSettings.ReadFile(Path.Combine(folder, DeploymentSettings.FILE_NAME));
        string? Text(string key, string? env)
        {
            string? value = null;
            if (file.TryGetValue(key, out var member))
            {
                if (member.ValueKind == JsonValueKind.String) value = member.GetString();
                else Log.Warning($"Deployment setting '{key}' in {DeploymentSettings.FILE_NAME} is not a text; ignored");
            }
            if (env is not null && environment!(env) is { } fromEnv && !string.IsNullOrWhiteSpace(fromEnv)) value = fromEnv;
            return value?.Trim();
        }
        string Address(string key, string env)
        {
            var value = Text(key, env);
            if (string.IsNullOrEmpty(value)) return "";
            if (DeploymentSettings.IsWebAddress(value)) return value;
            Log.Warning($"Deployment setting '{key}' is not an http or https address: '{value}'; left unset");
            return "";
        }

        var timeout = TimeSpan.FromSeconds(DEFAULT_REMOTE_CONFIG_TIMEOUT_SECONDS);
        if (file.TryGetValue(REMOTE_CONFIG_TIMEOUT_KEY, out var t))
        {
            if (t.ValueKind == JsonValueKind.Number && t.TryGetDouble(out var seconds) && seconds > 0 && seconds <= 300)
                timeout = TimeSpan.FromSeconds(seconds);
            else
                Log.Warning($"Deployment setting '{REMOTE_CONFIG_TIMEOUT_KEY}' must be a number of seconds above 0 and at most 300: {t.GetRawText()}; using {timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)}");
        }

        var platform = Text(AD_PLATFORM_KEY, null);
        return new ServiceSettings
        {
            RemoteConfigUrl = Address(REMOTE_CONFIG_URL_KEY, REMOTE_CONFIG_URL_ENV),
            RemoteConfigTimeout = timeout,
            ReviewUrl = Address(REVIEW_URL_KEY, REVIEW_URL_ENV),
            AttributionDevKey = Text(ATTRIBUTION_DEV_KEY_KEY, ATTRIBUTION_DEV_KEY_ENV) ?? "",
            AttributionAppId = Text(ATTRIBUTION_APP_ID_KEY, ATTRIBUTION_APP_ID_ENV) ?? "",
            AdPlatform = string.IsNullOrEmpty(platform) ? DEFAULT_AD_PLATFORM : platform,
        };
    }
}
