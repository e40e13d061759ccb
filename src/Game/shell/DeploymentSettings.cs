using System.Text.Json;
using CartonCafe.Engine;

namespace Main.Scripts.Utils;

/// <summary>
/// Settings of one deployment of the game, read from "settings.json" beside the executable; an
/// environment variable overrides a value of the file. A missing or broken file, or a value that is
/// not usable, gives the built-in default with a warning: the game always starts.
/// </summary>
public sealed class DeploymentSettings
{
    public const string FILE_NAME = "settings.json";
    public const string PRIVACY_URL_KEY = "privacyPolicyUrl";
    public const string PRIVACY_URL_ENV = "CARTON_CAFE_PRIVACY_URL";

    /// <summary>Where the privacy page is when nothing else says.</summary>
    public const string DEFAULT_PRIVACY_URL = "https://example.com/carton-cafe/privacy-policy";

    /// <summary>The developer password's salted hash (see <see cref="Main.Scripts.UIScript.DeveloperPassword"/>); never the password itself.</summary>
    public const string DEVELOPER_PASSWORD_HASH_KEY = "developerPasswordHash";
    public const string DEVELOPER_PASSWORD_HASH_ENV = "CARTON_CAFE_DEVELOPER_PASSWORD_HASH";

    // The ad network: its SDK key, the three ad units, and how the café's own ad network behaves (its load time,
    // and failing every load or every display, so that each path of the ads can be seen).
    public const string ADS_ENABLED_KEY = "adsEnabled";
    public const string ADS_ENABLED_ENV = "CARTON_CAFE_ADS";
    public const string AD_SDK_KEY_KEY = "adSdkKey";
    public const string AD_SDK_KEY_ENV = "CARTON_CAFE_AD_SDK_KEY";
    public const string AD_BANNER_ID_KEY = "adBannerUnitId";
    public const string AD_BANNER_ID_ENV = "CARTON_CAFE_AD_BANNER_ID";
    public const string AD_INTER_ID_KEY = "adInterstitialUnitId";
    public const string AD_INTER_ID_ENV = "CARTON_CAFE_AD_INTERSTITIAL_ID";
    public const string AD_REWARDED_ID_KEY = "adRewardedUnitId";
    public const string AD_REWARDED_ID_ENV = "CARTON_CAFE_AD_REWARDED_ID";
    public const string AD_LOAD_SECONDS_KEY = "adLoadSeconds";
    public const string AD_LOAD_SECONDS_ENV = "CARTON_CAFE_AD_LOAD_SECONDS";
    public const string AD_FAIL_LOADS_KEY = "adFailLoads";
    public const string AD_FAIL_LOADS_ENV = "CARTON_CAFE_AD_FAIL_LOADS";
    public const string AD_FAIL_DISPLAYS_KEY = "adFailDisplays";
    public const string AD_FAIL_DISPLAYS_ENV = "CARTON_CAFE_AD_FAIL_DISPLAYS";

    /// <summary>The mean time the café's own ad network takes to load an ad, when nothing else says.</summary>
    public const float DEFAULT_AD_LOAD_SECONDS = 1.5f;

    /// <summary>The longest load time a setting may ask for.</summary>
    public const float MAX_AD_LOAD_SECONDS = 120f;

    /// <summary>The longest ad unit identifier taken.</summary>
    public const int MAX_AD_UNIT_ID_LENGTH = 64;

    private static readonly Lazy<DeploymentSettings> Loaded =
        new(() => Load(AppContext.BaseDirectory), LazyThreadSafetyMode.ExecutionAndPublication);

    private DeploymentSettings(string privacyPolicyUrl) => PrivacyPolicyUrl = privacyPolicyUrl;

    /// <summary>
    /// The ad SDK's key as configured (empty when none is): checked for its form when the ads start, never written to
    /// the log. See <see cref="Main.Scripts.Manager.AdSdkKey"/>.
    /// </summary>
    public string AdSdkKey { get; init; } = "";

    /// <summary>
    /// Whether this deployment shows ads at all; false is the developer switch with ads off for the whole run (a
    /// rewarded ad pays at once, no interstitial and no banner). On unless the setting says "false".
    /// </summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>The banner's ad unit (letters, digits, '-', '_' and '.'; empty when none is configured).</summary>
    public string AdBannerUnitId { get; init; } = "";

    /// <summary>The interstitials' ad unit.</summary>
    public string AdInterstitialUnitId { get; init; } = "";

    /// <summary>The rewarded ads' ad unit.</summary>
    public string AdRewardedUnitId { get; init; } = "";

    /// <summary>The mean seconds the café's own ad network takes to load an ad (0 to 120).</summary>
    public float AdLoadSeconds { get; init; } = DEFAULT_AD_LOAD_SECONDS;

    /// <summary>The café's own ad network fails every load (to see the retries).</summary>
    public bool AdFailLoads { get; init; }

    /// <summary>The café's own ad network fails every display.</summary>
    public bool AdFailDisplays { get; init; }

    /// <summary>The settings of this run, read once from the executable's folder and the environment.</summary>
    public static DeploymentSettings Current => Loaded.Value;

    /// <summary>The privacy-policy page (an absolute http or https address).</summary>
    public string PrivacyPolicyUrl { get; }

    /// <summary>The developer password's hash; empty when none is set (or the one set is unusable): the developer panel then stays locked.</summary>
    public string DeveloperPasswordHash { get; private init; } = "";

    /// <summary>The settings with nothing configured.</summary>
    public static DeploymentSettings Defaults { get; } = new(DEFAULT_PRIVACY_URL);

    /// <summary>
    /// Reads "settings.json" in <paramref name="folder"/> and the environment (<paramref name="environment"/>
    /// answers a variable's value; the process environment when null). The environment wins over the
    /// file, the file over the default.
    /// </summary>
    public static DeploymentSettings Load(string folder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var file = ReadFile(Path.Combine(folder, FILE_NAME));

        var url = DEFAULT_PRIVACY_URL;
        if (file.TryGetValue(PRIVACY_URL_KEY, out var member))
        {
            var fromFile = member.ValueKind == JsonValueKind.String ? member.GetString() : member.GetRawText();
            if (IsWebAddress(fromFile)) url = fromFile!;
            else Log.Warning($"Deployment setting '{PRIVACY_URL_KEY}' in {FILE_NAME} is not an http or https address: {member.GetRawText()}; using {url}");
        }
        var fromEnv = environment(PRIVACY_URL_ENV);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            if (IsWebAddress(fromEnv.Trim())) url = fromEnv.Trim();
            else Log.Warning($"Environment variable {PRIVACY_URL_ENV} is not an http or https address: '{fromEnv}'; using {url}");
        }
        return new DeploymentSettings(url)
        {
            AdsEnabled = ReadSwitch(file, environment, ADS_ENABLED_KEY, ADS_ENABLED_ENV, true),
            AdSdkKey = ReadText(file, environment, AD_SDK_KEY_KEY, AD_SDK_KEY_ENV, secret: true),
            AdBannerUnitId = ReadAdUnit(file, environment, AD_BANNER_ID_KEY, AD_BANNER_ID_ENV),
            AdInterstitialUnitId = ReadAdUnit(file, environment, AD_INTER_ID_KEY, AD_INTER_ID_ENV),
            AdRewardedUnitId = ReadAdUnit(file, environment, AD_REWARDED_ID_KEY, AD_REWARDED_ID_ENV),
            AdLoadSeconds = ReadSeconds(file, environment, AD_LOAD_SECONDS_KEY, AD_LOAD_SECONDS_ENV),
            AdFailLoads = ReadSwitch(file, environment, AD_FAIL_LOADS_KEY, AD_FAIL_LOADS_ENV),
            AdFailDisplays = ReadSwitch(file, environment, AD_FAIL_DISPLAYS_KEY, AD_FAIL_DISPLAYS_ENV),
            DeveloperPasswordHash = ReadPasswordHash(file, environment),
        };
    }

    /// <summary>
    /// A text setting: the environment's value over the file's, trimmed; empty when neither has one. A value that is
    /// not text is left out with a warning; a <paramref name="secret"/> is never quoted in the log.
    /// </summary>
    private static string ReadText(Dictionary<string, JsonElement> file, Func<string, string?> environment, string key, string env, bool secret = false)
    {
        var value = "";
        if (file.TryGetValue(key, out var member))
        {
            if (member.ValueKind == JsonValueKind.String) value = member.GetString()!.Trim();
            else Log.Warning($"Deployment setting '{key}' in {FILE_NAME} is not text{(secret ? "" : ": " + member.GetRawText())}; it is left out");
        }
        var fromEnv = environment(env);
        if (!string.IsNullOrWhiteSpace(fromEnv)) value = fromEnv.Trim();
        return value;
    }

    /// <summary>An ad unit identifier: letters, digits, '-', '_' and '.', at most 64 of them; anything else is left out with a warning.</summary>
    private static string ReadAdUnit(Dictionary<string, JsonElement> file, Func<string, string?> environment, string key, string env)
    {
        var value = ReadText(file, environment, key, env);
        if (value.Length == 0 || IsAdUnitId(value)) return value;
        Log.Warning($"Deployment setting '{key}' ({env}) is not an ad unit identifier (up to {MAX_AD_UNIT_ID_LENGTH} letters, digits, '-', '_' or '.'); that ad unit is left out");
        return "";
    }

    /// <summary>Up to 64 letters, digits, '-', '_' and '.'.</summary>
    public static bool IsAdUnitId(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= MAX_AD_UNIT_ID_LENGTH
        && text.All(c => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or '.');

    private static float ReadSeconds(Dictionary<string, JsonElement> file, Func<string, string?> environment, string key, string env)
    {
        var seconds = DEFAULT_AD_LOAD_SECONDS;
        if (file.TryGetValue(key, out var member))
        {
            if (member.ValueKind == JsonValueKind.Number && member.TryGetDouble(out var d) && d is >= 0 and <= MAX_AD_LOAD_SECONDS) seconds = (float)d;
            else Log.Warning($"Deployment setting '{key}' in {FILE_NAME} is not a number of seconds from 0 to {MAX_AD_LOAD_SECONDS}: {member.GetRawText()}; using {seconds}");
        }
        var fromEnv = environment(env);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            if (double.TryParse(fromEnv.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d)
                && d is >= 0 and <= MAX_AD_LOAD_SECONDS) seconds = (float)d;
            else Log.Warning($"Environment variable {env} is not a number of seconds from 0 to {MAX_AD_LOAD_SECONDS}: '{fromEnv}'; using {seconds}");
        }
        return seconds;
    }

    private static bool ReadSwitch(Dictionary<string, JsonElement> file, Func<string, string?> environment, string key, string env, bool byDefault = false)
    {
        var on = byDefault;
        if (file.TryGetValue(key, out var member))
        {
            if (member.ValueKind is JsonValueKind.True or JsonValueKind.False) on = member.GetBoolean();
            else Log.Warning($"Deployment setting '{key}' in {FILE_NAME} is not true or false: {member.GetRawText()}; using {(on ? "true" : "false")}");
        }
        var fromEnv = environment(env)?.Trim();
        if (!string.IsNullOrEmpty(fromEnv))
        {
            if (fromEnv is "1" || fromEnv.Equals("true", StringComparison.OrdinalIgnoreCase) || fromEnv.Equals("on", StringComparison.OrdinalIgnoreCase)) on = true;
            else if (fromEnv is "0" || fromEnv.Equals("false", StringComparison.OrdinalIgnoreCase) || fromEnv.Equals("off", StringComparison.OrdinalIgnoreCase)) on = false;
            else Log.Warning($"Environment variable {env} is not true or false: '{fromEnv}'; using {on.ToString().ToLowerInvariant()}");
        }
        return on;
    }

    // The environment's value wins over the file's; an unusable value is warned about (without showing it) and dropped.
    private static string ReadPasswordHash(Dictionary<string, JsonElement> file, Func<string, string?> environment)
    {
        string? value = null, from = null;
        if (file.TryGetValue(DEVELOPER_PASSWORD_HASH_KEY, out var member) && member.ValueKind == JsonValueKind.String
            && !string.IsNullOrWhiteSpace(member.GetString()))
            (value, from) = (member.GetString(), $"Deployment setting '{DEVELOPER_PASSWORD_HASH_KEY}' in {FILE_NAME}");
        else if (file.ContainsKey(DEVELOPER_PASSWORD_HASH_KEY) && member.ValueKind != JsonValueKind.String)
            Log.Warning($"Deployment setting '{DEVELOPER_PASSWORD_HASH_KEY}' in {FILE_NAME} is not a text; the developer panel stays locked");
        var fromEnv = environment(DEVELOPER_PASSWORD_HASH_ENV);
        if (!string.IsNullOrWhiteSpace(fromEnv)) (value, from) = (fromEnv, $"Environment variable {DEVELOPER_PASSWORD_HASH_ENV}");
        if (value is null) return "";
        if (Main.Scripts.UIScript.DeveloperPassword.IsValidSetting(value, out var problem)) return value.Trim();
        Log.Warning($"{from} is not a usable password hash: {problem}; the developer panel stays locked");
        return "";
    }

    /// <summary>An absolute http or https address.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    // The members of the file's top-level object; empty (after one warning) when there is no usable file.
    internal static Dictionary<string, JsonElement> ReadFile(string path)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"No deployment settings at {path}; using the defaults");
                return values;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Deployment settings at {path} could not be read ({e.Message}); using the defaults");
            return values;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Deployment settings at {path} are not a JSON object; using the defaults");
                return values;
            }
            foreach (var member in doc.RootElement.EnumerateObject()) values[member.Name] = member.Value.Clone();
        }
        catch (JsonException e)
        {
            Log.Warning($"Deployment settings at {path} are not valid JSON (line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}); using the defaults");
            values.Clear();
        }
        return values;
    }
}
