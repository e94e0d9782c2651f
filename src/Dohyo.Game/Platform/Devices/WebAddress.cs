namespace Dohyo.Game.Platform.Devices;

/// <summary>Which links the game hands to the browser: absolute http and https addresses with a host, nothing else.</summary>
public static class WebAddress
{
    /// <summary>The address to open, or null and the reason it is refused.</summary>
    public static Uri? Check(string? link, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(link))
        {
            refusal = "the address is empty";
            return null;
        }

        if (link.Any(char.IsControl) || link.Any(char.IsWhiteSpace))
        {
            refusal = "the address holds spaces or control characters";
            return null;
        }

        if (!Uri.TryCreate(link, UriKind.Absolute, out var address))
        {
            refusal = "it is not an absolute address";
            return null;
        }

        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            refusal = $"only http and https addresses are opened, not {address.Scheme}";
            return null;
        }

        if (address.Host.Length == 0)
        {
            refusal = "the address names no host";
            return null;
        }

        return address;
    }
}
