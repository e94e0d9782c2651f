namespace Dohyo.Game.Platform.Social;

/// <summary>Which provider addresses a sign-in talks to: https, or plain http only on this machine (a local provider).</summary>
internal static class ProviderAddress
{
    /// <summary>Null when the address is fit; otherwise why not.</summary>
    public static string? Problem(Uri? address, string what)
    {
        if (address is null || !address.IsAbsoluteUri || address.Host.Length == 0)
        {
            return $"{what} is not an absolute address";
        }

        if (address.Scheme == Uri.UriSchemeHttps || (address.Scheme == Uri.UriSchemeHttp && address.IsLoopback))
        {
            return null;
        }

        return $"{what} must use https (plain http only on this machine), not {address.Scheme}://{address.Host}";
    }
}
