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

    private static readonly Lazy<DeploymentSettings> Loaded =
        new(() => Load(AppContext.BaseDirectory), LazyThreadSafetyMode.ExecutionAndPublication);

    private DeploymentSettings(string privacyPolicyUrl) => PrivacyPolicyUrl = privacyPolicyUrl;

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
        return new DeploymentSettings(url) { DeveloperPasswordHash = ReadPasswordHash(file, environment) };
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
