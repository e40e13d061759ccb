using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Main.Scripts.UIScript;

/// <summary>
/// The developer password's check. The build holds no password, only a salted PBKDF2 (SHA-256) hash of it in
/// the form "pbkdf2-sha256$ITERATIONS$SALT$HASH" (salt and hash in base64), which <c>--hash-password</c>
/// prints. Typed text is derived with the same salt and count and compared in constant time; it is taken
/// exactly as typed (case and spaces count).
/// </summary>
public static class DeveloperPassword
{
    public const string SCHEME = "pbkdf2-sha256";

    /// <summary>The derivations of a new hash.</summary>
    public const int DEFAULT_ITERATIONS = 600_000;

    /// <summary>The fewest and most derivations a stored hash may ask for (a forged huge count would stall the check).</summary>
    public const int MIN_ITERATIONS = 1_000, MAX_ITERATIONS = 10_000_000;

    public const int SALT_BYTES = 16, HASH_BYTES = 32;

    /// <summary>The setting's value for <paramref name="password"/>, with a fresh random salt.</summary>
    public static string Hash(string password, int iterations = DEFAULT_ITERATIONS) =>
        Hash(password, RandomNumberGenerator.GetBytes(SALT_BYTES), iterations);

    public static string Hash(string password, byte[] salt, int iterations)
    {
        ArgumentNullException.ThrowIfNull(password);
        if (iterations is < MIN_ITERATIONS or > MAX_ITERATIONS) throw new ArgumentOutOfRangeException(nameof(iterations));
        var hash = Derive(password, salt, iterations, HASH_BYTES);
        return string.Join('$', SCHEME, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether <paramref name="setting"/> is a hash this check can use; <paramref name="problem"/> says why not.</summary>
    public static bool IsValidSetting(string? setting, out string problem) => TryParse(setting, out _, out _, out _, out problem);

    /// <summary>Whether <paramref name="typed"/> is the password whose hash is <paramref name="setting"/>; false for any unusable setting.</summary>
    public static bool Matches(string? typed, string? setting)
    {
        if (typed is null || !TryParse(setting, out var iterations, out var salt, out var expected, out _)) return false;
        var actual = Derive(typed, salt, iterations, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations, int length)
    {
        var bytes = Encoding.UTF8.GetBytes(password);
        try
        {
            return Rfc2898DeriveBytes.Pbkdf2(bytes, salt, iterations, HashAlgorithmName.SHA256, length);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(bytes);
        }
    }

    private static bool TryParse(string? setting, out int iterations, out byte[] salt, out byte[] hash, out string problem)
    {
        iterations = 0;
        salt = hash = Array.Empty<byte>();
        if (string.IsNullOrWhiteSpace(setting))
        {
            problem = "no password hash is set";
            return false;
        }
        var parts = setting.Trim().Split('$');
        if (parts.Length != 4 || parts[0] != SCHEME)
        {
            problem = $"it is not of the form {SCHEME}$ITERATIONS$SALT$HASH (run the game with --hash-password to make one)";
            return false;
        }
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations)
            || iterations is < MIN_ITERATIONS or > MAX_ITERATIONS)
        {
            problem = $"its iteration count must be a whole number from {MIN_ITERATIONS} to {MAX_ITERATIONS}";
            return false;
        }
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            problem = "its salt or hash is not base64";
            return false;
        }
        if (salt.Length < 8 || hash.Length < 16)
        {
            problem = "its salt or hash is too short";
            return false;
        }
        problem = "";
        return true;
    }
}
