using System.Security.Cryptography;
using System.Text;

namespace Dohyo.Game.Platform.Devices;

/// <summary>
/// Device unique identifiers: 32 lowercase hexadecimal digits (128 bits). The desktop makes a random one once and
/// keeps it; a headless game derives a fixed one from its name, so a test repeats and two named peers differ.
/// </summary>
public static class DeviceIdentifier
{
    public const int Length = 32;

    public static string NewRandom() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));

    public static string FromName(string name) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("dohyo device " + name)))[..Length];

    /// <summary>True for an identifier this game would make or accept: 32 hexadecimal digits.</summary>
    public static bool IsWellFormed(string? text) => text is { Length: Length } && text.All(char.IsAsciiHexDigit);
}
