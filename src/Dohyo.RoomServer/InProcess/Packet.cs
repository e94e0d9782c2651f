using System.Buffers;

namespace Dohyo.RoomServer.InProcess;

/// <summary>
/// A datagram of an in-process link, shared by everything that holds it (the sender's resend queue, datagrams in
/// flight, the receiver's reorder buffer, a client's inbox) and recycled when the last lets go.
/// </summary>
internal sealed class Packet
{
    public PacketKind Kind;

    public LinkControl Control;

    public long Sequence;

    /// <summary>When a reliable datagram was first sent, for the link's time-out.</summary>
    public long FirstSent;

    public bool Acknowledged;

    public int Holders;

    private byte[] _buffer = [];

    private int _length;

    public ReadOnlyMemory<byte> Data => new(_buffer, 0, _length);

    public void Fill(ReadOnlySpan<byte> data)
    {
        if (_buffer.Length < data.Length)
        {
            Return();
            _buffer = ArrayPool<byte>.Shared.Rent(data.Length);
        }

        data.CopyTo(_buffer);
        _length = data.Length;
    }

    public void Return()
    {
        if (_buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = [];
        }

        _length = 0;
    }
}
