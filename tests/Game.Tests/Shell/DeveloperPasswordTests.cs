/*
 * Follows the developer password from hashing to use: exact matching, refusal of malformed
 * settings, the --hash-password command, and the choice between environment and file. A setting is
 * text with fields split by $, starting with the scheme and the iteration count. The command is
 * run in-process on string readers and writers, and the settings are loaded from a temporary
 * folder with a lookup function in place of the real environment.
 */
using CartonCafe.Engine;
using Main.Scripts.Shell;
using Main.Scripts.UIScript;
using Main.Scripts.Utils;

namespace CartonCafe.Game.Tests.Shell;

/// <summary>The developer password's hash: made by --hash-password, read from the settings, checked exactly.</summary>
public sealed class DeveloperPasswordTests
{
    private const string Password = "Cafe@2024x";
    /// <summary>
    /// The cost of a hash grows with its iteration count, so the tests use the minimum, and the
    /// matching cases share this one.
    /// </summary>
    private static readonly string Hash = DeveloperPassword.Hash(Password, DeveloperPassword.MIN_ITERATIONS);

    /// <summary>
    /// Matching neither trims nor ignores case: a space on either side, a changed letter or a
    /// missing last character is enough to fail.
    /// </summary>
    [Theory]
    [InlineData("Cafe@2024x", true)]
    [InlineData("Cafe@2024y", false)]
    [InlineData("cafe@2024x", false)]
    [InlineData("CAFE@2024X", false)]
    [InlineData(" Cafe@2024x", false)]
    [InlineData("Cafe@2024x ", false)]
    [InlineData("Cafe@2024", false)]
    [InlineData("", false)]
    public void Only_the_exact_text_matches(string typed, bool matches) =>
        Assert.Equal(matches, DeveloperPassword.Matches(typed, Hash));

    /// <summary>
    /// The fields are spoiled in turn: an unsupported scheme, a count of 10, a count too large for
    /// a 32-bit integer, text that is not base64, and a missing last field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Cafe@2024x")]
    [InlineData("sha1$1000$c2FsdHNhbHQ=$aGFzaGhhc2hoYXNoaGFzaA==")]
    [InlineData("pbkdf2-sha256$10$c2FsdHNhbHQ=$aGFzaGhhc2hoYXNoaGFzaA==")]
    [InlineData("pbkdf2-sha256$99999999999$c2FsdHNhbHQ=$aGFzaGhhc2hoYXNoaGFzaA==")]
    [InlineData("pbkdf2-sha256$1000$not base64!$aGFzaGhhc2hoYXNoaGFzaA==")]
    [InlineData("pbkdf2-sha256$1000$c2FsdA==$aGFzaGhhc2hoYXNoaGFzaA==")]
    [InlineData("pbkdf2-sha256$1000$c2FsdHNhbHQ=")]
    public void A_setting_that_is_not_a_usable_hash_matches_nothing(string setting)
    {
        Assert.False(DeveloperPassword.IsValidSetting(setting, out var problem));
        Assert.NotEmpty(problem);
        // The setting is also tried as its own password, since a matcher that fell back to
        // comparing plain text would accept it.
        Assert.False(DeveloperPassword.Matches(setting, setting));
        Assert.False(DeveloperPassword.Matches(Password, setting));
        Assert.False(new DeveloperAccess(setting).Check(Password));
    }

    [Fact]
    public void Two_hashes_of_one_password_differ_by_their_salt_and_both_match()
    {
        var other = DeveloperPassword.Hash(Password, DeveloperPassword.MIN_ITERATIONS);
        Assert.NotEqual(Hash, other);
        // Matches is given nothing but the password and the setting, so the salt has to travel
        // inside the setting.
        Assert.True(DeveloperPassword.Matches(Password, other));
        Assert.DoesNotContain(Password, Hash, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The line end is dropped, be it \n or \r\n, but spaces belong to the password: the third case
    /// keeps two in front and one behind.
    /// </summary>
    [Theory]
    [InlineData("Cafe@2024x\n", "Cafe@2024x")]
    [InlineData("Cafe@2024x\r\n", "Cafe@2024x")]
    [InlineData("  spaced @ 1 \n", "  spaced @ 1 ")]
    public void Hash_password_reads_one_line_and_prints_a_setting_that_matches_it_exactly(string stdin, string password)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The callback would start the game; it throws so that a launch cannot pass unnoticed.
        var code = GameCommandLine.Run(new[] { "--hash-password" }, _ => throw new InvalidOperationException("the game must not start"),
            output, error, new StringReader(stdin));
        Assert.Equal(0, code);
        var setting = output.ToString().Trim();
        Assert.StartsWith(DeveloperPassword.SCHEME + "$", setting);
        Assert.True(DeveloperPassword.Matches(password, setting));
        Assert.False(DeveloperPassword.Matches(password.Trim() + "x", setting));
        // The trimmed text is searched for, so an echo that lost the outer spaces is caught too.
        Assert.DoesNotContain(password.Trim(), output.ToString() + error.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    public void Hash_password_without_a_password_is_a_usage_error(string stdin)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // This callback returns 0, so a launch by mistake would show up as the wrong exit code.
        var code = GameCommandLine.Run(new[] { "--hash-password" }, _ => 0, output, error, new StringReader(stdin));
        Assert.Equal(GameCommandLine.UsageError, code);
        Assert.Equal("", output.ToString());
        Assert.Contains("needs a password", error.ToString());
    }

    /// <summary>
    /// A blank environment value counts as unset and leaves the file's hash in force. A broken one
    /// does not fall back: the result is empty even though the file holds a good hash, unlike the
    /// privacy address, where a refused environment value gives way to the file.
    /// </summary>
    [Theory]
    [InlineData(null, null, "")]
    [InlineData("file", null, "file")]
    [InlineData(null, "env", "env")]
    [InlineData("file", "env", "env")]
    [InlineData("file", "  ", "file")]
    [InlineData("broken", null, "")]
    [InlineData("file", "broken", "")]
    public void The_setting_comes_from_the_environment_over_the_file_and_a_broken_one_locks_the_panel(string? inFile, string? inEnv, string wins)
    {
        var dir = Directory.CreateTempSubdirectory("cc-settings-").FullName;
        try
        {
            var fileHash = DeveloperPassword.Hash("FromFile@01", DeveloperPassword.MIN_ITERATIONS);
            var envHash = DeveloperPassword.Hash("FromEnv@002", DeveloperPassword.MIN_ITERATIONS);
            // Turns a case's word into a setting; null and blanks pass through as they are.
            string? Value(string? which) => which switch { "file" => fileHash, "env" => envHash, "broken" => "pbkdf2-sha256$oops", _ => which };
            var json = inFile is null ? "{}" : $"{{\"{DeploymentSettings.DEVELOPER_PASSWORD_HASH_KEY}\": \"{Value(inFile)}\"}}";
            File.WriteAllText(Path.Combine(dir, DeploymentSettings.FILE_NAME), json);
            var settings = DeploymentSettings.Load(dir, name => name == DeploymentSettings.DEVELOPER_PASSWORD_HASH_ENV ? Value(inEnv) : null);
            Assert.Equal(wins switch { "file" => fileHash, "env" => envHash, _ => "" }, settings.DeveloperPasswordHash);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
