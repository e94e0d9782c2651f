using System.Security.Cryptography;
using System.Text;

namespace Dohyo.BackendServer.Security;

/// <summary>Random tokens and the hashes under which they are stored.</summary>
internal static class Secrets
{
    /// <summary>Length of a token: 32 random bytes in unpadded base64url.</summary>
    public const int TokenLength = 43;

    /// <summary>256 random bits, base64url without padding.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>Six decimal digits from the cryptographic random source.</summary>
    public static string NewCode() => RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>SHA-256 of the text, hex. Tokens carry 256 random bits, so a fast hash is enough for them.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>True for text that can be a token of ours; anything else is refused before the store is asked.</summary>
    public static bool IsTokenShaped(string text)
    {
        if (text.Length != TokenLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return false;
            }
        }

        return true;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
