using System.Security.Cryptography;
using System.Text;

namespace Dohyo.Game.Platform.Social;

/// <summary>
/// Proof key for a code exchange (S256): the sign-in sends the verifier's SHA-256 as its challenge and only the
/// token exchange shows the verifier, so a code caught on its way back through the browser is worth nothing.
/// </summary>
internal static class Pkce
{
    /// <summary>43 characters of 256 random bits.</summary>
    public static string NewVerifier() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>128 random bits that tie the browser's answer to the sign-in this game started.</summary>
    public static string NewState() => Base64Url(RandomNumberGenerator.GetBytes(16));

    public static bool SameText(string? a, string b) =>
        a is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
