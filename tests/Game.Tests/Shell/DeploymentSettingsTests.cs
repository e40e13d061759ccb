/*
 * Checks where DeploymentSettings.Load takes the privacy policy address from: the environment,
 * else the settings file, else the built-in default. The tests write a settings file into a
 * temporary folder, load it back, and compare both the address and the number of warnings that
 * ThreadLog caught. Environment values go in through a lookup function, so the variables of the
 * machine running the tests play no part.
 */
using CartonCafe.Engine;
using CartonCafe.Game.Tests.Profile;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Shell;

public sealed class DeploymentSettingsTests : IDisposable
{
    private const string FileUrl = "https://cafe.example.org/privacy";
    private const string EnvUrl = "http://localhost:8080/privacy.html";

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so a case has its own folder and log
    /// and warning counts do not add up across cases.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly ThreadLog _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private void WriteFile(string text) => File.WriteAllText(Path.Combine(_folder.Path, DeploymentSettings.FILE_NAME), text);

    /// <summary>
    /// The lookup answers for the privacy variable and gives null, meaning unset, for other names.
    /// </summary>
    private DeploymentSettings Load(string? env = null) =>
        DeploymentSettings.Load(_folder.Path, name => name == DeploymentSettings.PRIVACY_URL_ENV ? env : null);

    private string[] Warnings => _log.At(LogLevel.Warning).ToArray();

    [Theory]
    [InlineData(true, true, EnvUrl)]
    [InlineData(true, false, FileUrl)]
    [InlineData(false, true, EnvUrl)]
    [InlineData(false, false, DeploymentSettings.DEFAULT_PRIVACY_URL)]
    public void The_environment_wins_over_the_file_and_the_file_over_the_default(bool inFile, bool inEnv, string expected)
    {
        // The file is present even when it holds no address, because a missing one would log a
        // warning of its own. The extra key "other" has to be passed over silently.
        WriteFile(inFile ? $"{{ \"other\": 3, \"privacyPolicyUrl\": \"{FileUrl}\" }}" : "{ }");
        Assert.Equal(expected, Load(inEnv ? EnvUrl : null).PrivacyPolicyUrl);
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("{ \"privacyPolicyUrl\": ")]                        // cut short
    [InlineData("not json at all")]
    [InlineData("[ \"https://a.example/\" ]")]                       // not an object
    [InlineData("")]
    [InlineData("{ \"privacyPolicyUrl\": 42 }")]                    // not text
    [InlineData("{ \"privacyPolicyUrl\": \"ftp://files.example/p\" }")]
    [InlineData("{ \"privacyPolicyUrl\": \"javascript:alert(1)\" }")]
    [InlineData("{ \"privacyPolicyUrl\": \"privacy.html\" }")]      // not absolute
    public void A_broken_file_or_value_gives_the_default_with_one_warning(string text)
    {
        WriteFile(text);
        Assert.Equal(DeploymentSettings.DEFAULT_PRIVACY_URL, Load().PrivacyPolicyUrl);
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_missing_file_gives_the_default_with_one_warning_and_the_environment_still_counts()
    {
        Assert.Equal(DeploymentSettings.DEFAULT_PRIVACY_URL, Load().PrivacyPolicyUrl);
        Assert.Single(Warnings);
        // The warning count is taken before this second load, so it covers the first load alone.
        Assert.Equal(EnvUrl, Load(EnvUrl).PrivacyPolicyUrl);
    }

    [Theory]
    [InlineData("   ", FileUrl, 0)]              // blank: as if unset
    [InlineData("file:///etc/passwd", FileUrl, 1)]
    [InlineData("  " + EnvUrl + " ", EnvUrl, 0)]  // spaces around are dropped
    public void An_unusable_environment_value_falls_back_to_the_file(string env, string expected, int warnings)
    {
        // The file is good here, so a warning can come only from the environment value: the file:
        // address is refused with one, the blank is passed over with none.
        WriteFile($"{{ \"privacyPolicyUrl\": \"{FileUrl}\" }}");
        Assert.Equal(expected, Load(env).PrivacyPolicyUrl);
        Assert.Equal(warnings, Warnings.Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_huge_unusable_value_is_quoted_in_its_warning_only_in_part(bool inFile)
    {
        var huge = "ftp://" + new string('a', 50 * 1024 * 1024); // 50 MB that is no web address
        WriteFile(inFile ? $"{{ \"privacyPolicyUrl\": \"{huge}\" }}" : "{ }");

        Assert.Equal(DeploymentSettings.DEFAULT_PRIVACY_URL, Load(inFile ? null : huge).PrivacyPolicyUrl);

        var warning = Assert.Single(Warnings);
        // The upper bound shows that the value was cut: quoted whole, it would add over 52 million
        // characters.
        Assert.InRange(warning.Length, 100, Log.MaxMessageLength + 100);
        Assert.Contains(" characters long]", warning);
    }

    [Fact]
    public void The_shipped_file_beside_the_executable_reads_without_a_warning()
    {
        // A missing file would still give an address, the default, so it is the empty warning list
        // below that shows the file was found and read.
        var shipped = DeploymentSettings.Load(AppContext.BaseDirectory, _ => null);
        Assert.True(DeploymentSettings.IsWebAddress(shipped.PrivacyPolicyUrl));
        Assert.Empty(Warnings);
    }
}
