using System.Globalization;
using System.Net.Mail;

namespace Dohyo.Desktop.Settings;

/// <summary>The checks behind the settings: what an address, a password or an id must look like.</summary>
internal static class SettingValues
{
    /// <summary>An absolute address that uses https, or plain http on this machine, so secrets never cross a network in the clear.</summary>
    public static Uri? SecureAddress(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
        {
            return null;
        }

        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback) ? uri : null;
    }

    /// <summary>A backend base address: a secure address whose path ends in "v1/".</summary>
    public static Uri? Backend(string text) =>
        SecureAddress(text) is { } uri && uri.AbsolutePath.EndsWith("v1/", StringComparison.Ordinal) && uri.Query.Length == 0 ? uri : null;

    public static string? HostAndPort(string text)
    {
        var colon = text.LastIndexOf(':');
        return colon > 0
            && Uri.CheckHostName(text[..colon].Trim('[', ']')) != UriHostNameType.Unknown
            && int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is > 0 and < 65536
                ? text
                : null;
    }

    public static string? SixDigits(string text) => text.Length == 6 && text.All(char.IsAsciiDigit) ? text : null;

    public static string? Email(string text) =>
        text.Length <= 254 && !text.Any(char.IsWhiteSpace) && MailAddress.TryCreate(text, out var address) && address.Address == text ? text : null;

    public static string? Domain(string text) =>
        text.Length is > 0 and <= 253 && Uri.CheckHostName(text) == UriHostNameType.Dns && text.Contains('.', StringComparison.Ordinal) ? text : null;

    /// <summary>Printable text without spaces (ids, keys); empty allowed.</summary>
    public static string? Token(string text) => text.Length <= 512 && !text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) ? text : null;

    /// <summary>A certificate's SHA-256 as 64 hexadecimal digits (colons between pairs are dropped), or empty.</summary>
    public static string? Fingerprint(string text)
    {
        var digits = text.Replace(":", "", StringComparison.Ordinal).Trim();
        return digits.Length == 0 || (digits.Length == 64 && digits.All(char.IsAsciiHexDigit)) ? digits.ToUpperInvariant() : null;
    }

    public static string? HexOrEmpty(string text) => text.Length == 0 || (text.Length == 32 && text.All(char.IsAsciiHexDigit)) ? text : null;

    public static bool? Switch(string text) => text.Trim().ToLowerInvariant() switch
    {
        "true" or "yes" or "on" or "1" => true,
        "false" or "no" or "off" or "0" => false,
        _ => null,
    };
}
