/*
 * Checks the ad settings that DeploymentSettings reads from its JSON file and from the
 * environment. Load writes the file into a temporary folder and passes a lookup function as the
 * environment, so each test controls both sources. The results are compared as tuples, and the
 * captured warnings show whether a value was refused. The last test reads the settings file next
 * to the test binaries instead of a written one.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Main.Scripts.Manager;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>The ad network's deployment settings: the SDK key, the ad units, and the café network's behaviour.</summary>
public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// Both keys are built from AdSdkKey.LENGTH, so they stay at the right length if that constant
    /// changes.
    /// </summary>
    private static readonly string FileKey = new string('f', AdSdkKey.LENGTH);
    /// <summary>
    /// Two places are kept free for the ending, so LENGTH - 2 letters plus "-_" give exactly LENGTH
    /// characters and also cover the two signs that are not letters.
    /// </summary>
    private static readonly string EnvKey = new string('e', AdSdkKey.LENGTH - 2) + "-_";

    private readonly TempFolder _folder = new();
    private readonly ThreadLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Overwrites the file at each call. A null from the lookup means that the variable is not set,
    /// so the value from the file or the default applies.
    /// </summary>
    private DeploymentSettings Load(string file, Dictionary<string, string>? env = null)
    {
        File.WriteAllText(Path.Combine(_folder.Path, DeploymentSettings.FILE_NAME), file);
        return DeploymentSettings.Load(_folder.Path, name => env is not null && env.TryGetValue(name, out var v) ? v : null);
    }

    /// <summary>
    /// Read afresh at each use, so it holds the warnings of all loads made so far in the test.
    /// </summary>
    private string[] Warnings => _log.At(LogLevel.Warning).ToArray();

    [Fact]
    public void The_environment_wins_over_the_file_for_every_ad_setting()
    {
        const string file = """
            { "adsEnabled": true, "adSdkKey": "KEY", "adBannerUnitId": "b-file", "adInterstitialUnitId": "i-file",
              "adRewardedUnitId": "r-file", "adLoadSeconds": 3, "adFailLoads": false, "adFailDisplays": true }
            """;
        // The key is put in at run time because the text is a constant and FileKey is not.
        var fromFile = Load(file.Replace("KEY", FileKey));
        Assert.Equal((true, FileKey, "b-file", "i-file", "r-file", 3f, false, true),
            (fromFile.AdsEnabled, fromFile.AdSdkKey, fromFile.AdBannerUnitId, fromFile.AdInterstitialUnitId, fromFile.AdRewardedUnitId,
             fromFile.AdLoadSeconds, fromFile.AdFailLoads, fromFile.AdFailDisplays));

        // Every variable differs from its value in the file, so a setting that ignored the
        // environment would show: adFailLoads is false in the file and "1" here, which must give
        // true.
        var fromEnv = Load(file.Replace("KEY", FileKey), new Dictionary<string, string>
        {
            [DeploymentSettings.ADS_ENABLED_ENV] = "off",
            [DeploymentSettings.AD_SDK_KEY_ENV] = " " + EnvKey + " ",
            [DeploymentSettings.AD_BANNER_ID_ENV] = "b.env",
            [DeploymentSettings.AD_INTER_ID_ENV] = "i_env",
            [DeploymentSettings.AD_REWARDED_ID_ENV] = "r-env",
            [DeploymentSettings.AD_LOAD_SECONDS_ENV] = "0.25",
            [DeploymentSettings.AD_FAIL_LOADS_ENV] = "1",
            [DeploymentSettings.AD_FAIL_DISPLAYS_ENV] = "false",
        });
        // The key was given with a blank on each side and must come back trimmed.
        Assert.Equal((false, EnvKey, "b.env", "i_env", "r-env", 0.25f, true, false),
            (fromEnv.AdsEnabled, fromEnv.AdSdkKey, fromEnv.AdBannerUnitId, fromEnv.AdInterstitialUnitId, fromEnv.AdRewardedUnitId,
             fromEnv.AdLoadSeconds, fromEnv.AdFailLoads, fromEnv.AdFailDisplays));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Without_ad_settings_ads_are_on_with_no_key_and_no_ad_units()
    {
        var s = Load("{ }");
        Assert.Equal((true, "", "", "", "", DeploymentSettings.DEFAULT_AD_LOAD_SECONDS, false, false),
            (s.AdsEnabled, s.AdSdkKey, s.AdBannerUnitId, s.AdInterstitialUnitId, s.AdRewardedUnitId, s.AdLoadSeconds, s.AdFailLoads, s.AdFailDisplays));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("\"adBannerUnitId\": \"../../etc/passwd\"")]
    [InlineData("\"adBannerUnitId\": \"two words\"")]
    [InlineData("\"adBannerUnitId\": 12")]
    [InlineData("\"adBannerUnitId\": \"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\"")] // 65 characters
    [InlineData("\"adLoadSeconds\": -1")]
    [InlineData("\"adLoadSeconds\": 121")]
    [InlineData("\"adLoadSeconds\": \"soon\"")]
    [InlineData("\"adFailLoads\": \"yes\"")]
    [InlineData("\"adsEnabled\": 0")]
    public void A_value_that_cannot_be_used_gives_its_default_with_one_warning(string member)
    {
        // The member stands alone in the object, so the settings not named are at their defaults
        // anyway, and the four checks below fit every row.
        var s = Load("{ " + member + " }");
        Assert.Equal("", s.AdBannerUnitId);
        Assert.Equal(DeploymentSettings.DEFAULT_AD_LOAD_SECONDS, s.AdLoadSeconds);
        Assert.False(s.AdFailLoads);
        Assert.True(s.AdsEnabled);
        // Exactly one warning: a refused value must be reported, and must not be reported twice.
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_key_that_is_not_text_is_left_out_without_being_quoted_in_the_log()
    {
        // The key is a JSON number here, so it has the wrong type whatever its digits are.
        var s = Load("{ \"adSdkKey\": 987654321987654321 }");
        Assert.Equal("", s.AdSdkKey);
        var warning = Assert.Single(Warnings);
        // The nine digits occur twice in the value, so a warning that quoted only its first or
        // second half would fail as well.
        Assert.DoesNotContain("987654321", warning);
    }

    [Fact]
    public void The_shipped_settings_hold_a_key_of_the_right_form_and_the_three_ad_units()
    {
        // The lookup answers null for every name, so variables set on the machine cannot hide what
        // the shipped file holds.
        var shipped = DeploymentSettings.Load(AppContext.BaseDirectory, _ => null);
        Assert.True(AdSdkKey.IsWellFormed(shipped.AdSdkKey));
        Assert.All(new[] { shipped.AdBannerUnitId, shipped.AdInterstitialUnitId, shipped.AdRewardedUnitId }, id => Assert.True(DeploymentSettings.IsAdUnitId(id)));
        Assert.True(shipped.AdsEnabled);
        Assert.Empty(Warnings);
    }
}
