/*
 * Checks how the service settings are built from a deployment file and from environment variables.
 * Each test writes its JSON into a temporary folder through Load, which passes a lookup function
 * in place of the real environment, and then compares the resulting properties. The log capture is
 * the second thing observed: a usable file must leave no warning, an unusable value must leave one
 * or more, and the attribution key must not show up in the lines. Folder and log belong to the
 * test instance and are released in Dispose.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Services;

/// <summary>The services' deployment settings: the remote configuration and review addresses, the attribution keys.</summary>
public sealed class ServiceSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ThreadLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Writes the file anew at each call, so a test can load twice with different input. Without
    /// env, or for a name it lacks, the lookup gives null, which means the variable is not set;
    /// variables of the machine running the tests have no influence.
    /// </summary>
    private ServiceSettings Load(string file, Dictionary<string, string>? env = null)
    {
        File.WriteAllText(Path.Combine(_folder.Path, DeploymentSettings.FILE_NAME), file);
        return ServiceSettings.Load(_folder.Path, name => env is not null && env.TryGetValue(name, out var v) ? v : null);
    }

    [Fact]
    public void Nothing_set_means_no_remote_configuration_and_no_store_page()
    {
        var s = Load("{ }");
        Assert.Equal("", s.RemoteConfigUrl);
        Assert.Equal("", s.ReviewUrl);
        // The default is held in seconds, so it is turned into a TimeSpan before comparing.
        Assert.Equal(TimeSpan.FromSeconds(ServiceSettings.DEFAULT_REMOTE_CONFIG_TIMEOUT_SECONDS), s.RemoteConfigTimeout);
        Assert.Equal(ServiceSettings.DEFAULT_AD_PLATFORM, s.AdPlatform);
        Assert.Empty(_log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_file_sets_every_value_and_the_environment_wins()
    {
        var file = "{ \"remoteConfigUrl\": \"http://127.0.0.1:8000/remote-config.json\", \"remoteConfigTimeoutSeconds\": 2.5, " +
                   "\"reviewUrl\": \"https://store.example.com/cafe\", \"attributionDevKey\": \"k-file\", \"attributionAppId\": \"id-file\", \"adPlatform\": \"mediator\" }";
        var s = Load(file);
        Assert.Equal(("http://127.0.0.1:8000/remote-config.json", 2.5, "https://store.example.com/cafe", "k-file", "id-file", "mediator"),
            (s.RemoteConfigUrl, s.RemoteConfigTimeout.TotalSeconds, s.ReviewUrl, s.AttributionDevKey, s.AttributionAppId, s.AdPlatform));

        // The same file is loaded again with three variables set. The app id has none, so it must
        // still be id-file, which shows that the environment replaces values one by one and not
        // the file as a whole.
        var e = Load(file, new Dictionary<string, string>
        {
            [ServiceSettings.REMOTE_CONFIG_URL_ENV] = "https://config.example.com/c.json",
            [ServiceSettings.REVIEW_URL_ENV] = "https://store.example.com/other",
            [ServiceSettings.ATTRIBUTION_DEV_KEY_ENV] = "k-env",
        });
        Assert.Equal(("https://config.example.com/c.json", "https://store.example.com/other", "k-env", "id-file"),
            (e.RemoteConfigUrl, e.ReviewUrl, e.AttributionDevKey, e.AttributionAppId));
    }

    [Theory]
    [InlineData("{ \"remoteConfigUrl\": \"file:///etc/passwd\" }")]
    [InlineData("{ \"remoteConfigUrl\": \"ftp://example.com/c.json\" }")]
    [InlineData("{ \"remoteConfigUrl\": 42 }")]
    [InlineData("{ \"reviewUrl\": \"javascript:alert(1)\" }")]
    [InlineData("{ \"remoteConfigTimeoutSeconds\": -1 }")]
    [InlineData("{ \"remoteConfigTimeoutSeconds\": 0 }")]
    [InlineData("{ \"remoteConfigTimeoutSeconds\": 300.5 }")]
    [InlineData("{ \"remoteConfigTimeoutSeconds\": \"soon\" }")]
    [InlineData("{ not json")]
    public void A_setting_that_is_not_usable_is_left_at_its_default_with_a_warning(string file)
    {
        // Each row spoils one setting or the whole file, and Load must still return instead of
        // throwing. The time-out rows lie at or outside the ends of the range: 0 and -1 are too
        // small, 300.5 is just above the 300 accepted by the next test.
        var s = Load(file);
        Assert.Equal("", s.RemoteConfigUrl);
        Assert.Equal("", s.ReviewUrl);
        Assert.Equal(TimeSpan.FromSeconds(ServiceSettings.DEFAULT_REMOTE_CONFIG_TIMEOUT_SECONDS), s.RemoteConfigTimeout);
        Assert.NotEmpty(_log.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData("0.1", 0.1)]
    [InlineData("300", 300)]
    public void A_time_out_within_its_range_is_taken(string value, double seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), Load("{ \"remoteConfigTimeoutSeconds\": " + value + " }").RemoteConfigTimeout);

    [Fact]
    public void The_attribution_key_never_reaches_the_log()
    {
        Load("{ \"attributionDevKey\": \"secret-key-123\", \"reviewUrl\": \"bad\" }");
        // The captured lines of the three levels are joined into one sequence, so a single check
        // covers them; a line that merely contains the key fails it.
        Assert.DoesNotContain(_log.At(LogLevel.Debug).Concat(_log.At(LogLevel.Info)).Concat(_log.At(LogLevel.Warning)), l => l.Contains("secret-key-123"));
    }
}
