using System.Net;
using System.Net.Sockets;
using Dohyo.RoomServer;

namespace Dohyo.Rooms.Tests;

public class ListenTests
{
    /// <summary>An address of the loopback range no other test listens on, so the sockets held here disturb nobody.</summary>
    private static readonly IPAddress _address = IPAddress.Parse("127.0.0.3");

    [Fact]
    public void A_server_on_port_0_is_given_a_port_no_other_socket_holds_even_one_that_shares_its_port()
    {
        // sockets that share their ports as the shards do, as other servers of this machine hold them; Linux gives a
        // socket with the flag that asks for any port one of theirs about one time in ten
        var held = new List<Socket>();
        try
        {
            for (var i = 0; i < 3000; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                held.Add(s);
                s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
                s.Bind(new IPEndPoint(_address, 0));
            }

            var taken = held.Select(s => ((IPEndPoint)s.LocalEndPoint!).Port).ToHashSet();
            for (var i = 0; i < 30; i++)
            {
                using var server = new RoomServer.RoomServer(new RoomServerSettings { ListenAddress = _address.ToString(), Shards = 2 });
                server.Start();
                Assert.DoesNotContain(server.Port, taken);
            }
        }
        finally
        {
            foreach (var s in held)
            {
                s.Dispose();
            }
        }
    }
}
