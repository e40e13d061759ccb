using System.Globalization;
using System.Net;
using System.Text.Json;
using CartonCafe.Engine;
using Main.Scripts.Utils;

namespace Main.Scripts.Manager;

/// <summary>How the last fetch of the remote configuration ended.</summary>
public enum RemoteFetchStatus
{
    Success,
    /// <summary>The service asked to be left alone for a while (HTTP 429).</summary>
    Throttled,
    /// <summary>No answer, a bad answer, no service at all.</summary>
    Error,
    /// <summary>A failure the service could not name; nothing is applied.</summary>
    Failure,
    /// <summary>The fetch has not ended yet.</summary>
    Pending,
}

/// <summary>The last fetch's information: its outcome, when it ended, and until when the service throttles.</summary>
public sealed record RemoteFetchInfo(RemoteFetchStatus Status, DateTime FetchTimeUtc, DateTime ThrottledUntilUtc, string Detail);

/// <summary>
/// The remote configuration service as the controller sees it: a fetch of the values, their activation, and the
/// active value of a key. Called from background threads; answers nothing on the main thread.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Asks the service for its values (never throws; the outcome is in the result).</summary>
    Task<RemoteFetchInfo> FetchAsync();

    /// <summary>Makes the values of the last successful fetch the active ones.</summary>
    Task ActivateAsync();

    /// <summary>The active value of <paramref name="key"/> as text; empty when the service has none.</summary>
    string GetValue(string key);
}

/// <summary>
/// The remote configuration over HTTP: a JSON object of keys and values at an http or https address (the
/// deployment setting "remoteConfigUrl"), fetched with a time-out. HTTP 429 is the throttled case (until the
/// reply's Retry-After); any other failure (no address, no answer in time, another status, not a JSON object,
/// a document over <see cref="MAX_DOCUMENT_BYTES"/>) is the error case. Text values are taken as they are,
/// numbers and booleans by their JSON text, null as absent.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    /// <summary>The largest document accepted.</summary>
    public const int MAX_DOCUMENT_BYTES = 64 * 1024;

    private readonly string _url;
    private readonly HttpClient? _client;
    private readonly object _gate = new();
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);

    /// <summary>A service at <paramref name="url"/> (empty: no service) that waits at most <paramref name="timeout"/> for an answer.</summary>
    public HttpRemoteConfigService(string url, TimeSpan timeout)
    {
        _url = url ?? "";
        if (_url.Length == 0) return;
        if (!DeploymentSettings.IsWebAddress(_url))
        {
            Log.Warning($"Remote configuration address is not an http or https address: '{_url}'; no service");
            _url = "";
            return;
        }
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
        {
            Timeout = timeout,
            MaxResponseContentBufferSize = MAX_DOCUMENT_BYTES,
        };
    }

    /// <summary>The service of the deployment settings.</summary>
    public static HttpRemoteConfigService FromSettings(ServiceSettings settings) => new(settings.RemoteConfigUrl, settings.RemoteConfigTimeout);

    public async Task<RemoteFetchInfo> FetchAsync()
    {
        if (_client is null) return Ended(RemoteFetchStatus.Error, "no remote configuration address is set");
        try
        {
            using var response = await _client.GetAsync(_url, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                var until = DateTime.UtcNow;
                if (response.Headers.RetryAfter is { } retry)
                {
                    if (retry.Delta is { } delta && delta > TimeSpan.Zero) until += delta;
                    else if (retry.Date is { } date) until = date.UtcDateTime;
                }
                return new RemoteFetchInfo(RemoteFetchStatus.Throttled, DateTime.UtcNow, until, "HTTP 429");
            }
            if (!response.IsSuccessStatusCode)
                return Ended(RemoteFetchStatus.Error, $"HTTP {(int)response.StatusCode}");
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            var values = Parse(body, out var problem);
            if (values is null) return Ended(RemoteFetchStatus.Error, problem!);
            lock (_gate) _fetched = values;
            return Ended(RemoteFetchStatus.Success, $"{values.Count} value(s)");
        }
        catch (TaskCanceledException)
        {
            return Ended(RemoteFetchStatus.Error, $"no answer within {_client.Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            return Ended(RemoteFetchStatus.Error, e.Message);
        }
    }

    public Task ActivateAsync()
    {
        lock (_gate) _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
        return Task.CompletedTask;
    }

    public string GetValue(string key)
    {
        lock (_gate) return key is not null && _active.TryGetValue(key, out var v) ? v : "";
    }

    /// <summary>The keys and values of a JSON object document, or null with the reason.</summary>
    internal static Dictionary<string, string>? Parse(byte[] body, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the document is not a JSON object";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                switch (m.Value.ValueKind)
                {
                    case JsonValueKind.String: values[m.Name] = m.Value.GetString() ?? ""; break;
                    case JsonValueKind.Null: break;
                    case JsonValueKind.True: values[m.Name] = "True"; break;
                    case JsonValueKind.False: values[m.Name] = "False"; break;
                    default: values[m.Name] = m.Value.GetRawText(); break;
                }
            }
            return values;
        }
        catch (JsonException e)
        {
            problem = $"the document is not valid JSON (line {e.LineNumber + 1})";
            return null;
        }
    }

    private static RemoteFetchInfo Ended(RemoteFetchStatus status, string detail) =>
        new(status, DateTime.UtcNow, DateTime.MinValue, detail);

    public void Dispose() => _client?.Dispose();
}

/// <summary>
/// The push messaging service's two events. No push service is attached in this build, so neither is raised
/// by the game; the remote configuration only logs them, as it would a real service's.
/// </summary>
public static class PushMessaging
{
    public static event Action<string>? TokenReceived;
    public static event Action<string>? MessageReceived;

    /// <summary>A push service announces a new registration token.</summary>
    public static void RaiseTokenReceived(string token) => TokenReceived?.Invoke(token ?? "");

    /// <summary>A push service delivers a message from <paramref name="from"/>.</summary>
    public static void RaiseMessageReceived(string from) => MessageReceived?.Invoke(from ?? "");

    /// <summary>A registration token as the log shows it: its first characters only, the rest is private to the device.</summary>
    public static string Masked(string token) =>
        string.IsNullOrEmpty(token) ? "(empty)" : token.Length <= 6 ? new string('*', token.Length) : token[..6] + "…(" + token.Length + " characters)";
}
