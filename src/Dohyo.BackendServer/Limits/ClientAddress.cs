using System.Net;

namespace Dohyo.BackendServer.Limits;

/// <summary>The source a client's limits are counted for: its IPv4 address, or the /64 network of an IPv6 one.</summary>
internal static class ClientAddress
{
    /// <summary>One host gets a whole /64 from its provider, so counting single IPv6 addresses would count nothing.</summary>
    public static string Key(HttpContext context)
    {
        var address = context.Connection.RemoteIpAddress;
        if (address is null)
        {
            return "";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
