/*
 * Separates packets resent until acknowledged from sequenced ones and from acknowledgements.
 */
namespace Dohyo.RoomServer.InProcess;

internal enum PacketKind : byte
{
    Reliable,
    Sequenced,
    Acknowledgement,
}
