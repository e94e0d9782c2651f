using System.Globalization;
using System.Security.Cryptography;

namespace Dohyo.BackendServer.Security;

/// <summary>
/// PBKDF2-HMAC-SHA256 with a 16-byte random salt. The stored text is "pbkdf2-sha256$ITERATIONS$SALT$HASH",
/// so each hash keeps its own cost and a higher configured cost is applied at the next successful log-in.
/// </summary>
internal sealed class PasswordHasher
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public PasswordHasher(int iterations)
    {
        Iterations = iterations;
        // Verified against when an account is missing, so a refusal takes as long either way.
        DummyHash = Hash("not a password of anyone");
    }

    public int Iterations { get; }

    public string DummyHash { get; }

    public string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Create(CultureInfo.InvariantCulture, $"{Scheme}${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");
    }

    public bool Verify(string password, string stored) => Verify(password, stored, out _);

    /// <summary>Checks the password; <paramref name="outdated"/> says the hash was made with a lower cost than configured.</summary>
    public bool Verify(string password, string stored, out bool outdated)
    {
        outdated = false;
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
        {
            return false;
        }

        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }

        var actual = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        var ok = CryptographicOperations.FixedTimeEquals(actual, expected);
        outdated = ok && iterations < Iterations;
        return ok;
    }
}
