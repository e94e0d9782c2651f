
/*
 * Ties a client to a recorder from construction on, so later callbacks are logged.
 */
namespace Dohyo.Rooms.Tests;

internal sealed class Peer
{
    public Peer(RoomClient client)
    {
        Client = client;
        client.AddCallbackTarget(Events);
    }

    public RoomClient Client { get; }

    public Recorder Events { get; } = new();

    public int Actor => Client.LocalPlayer!.ActorNumber;
}
