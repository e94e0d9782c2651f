/*
 * Encodes and decodes the two small payloads used around connecting: a three-element MessagePack
 * array for the request and a two-element array for a disconnect reason. Unlike room messages they
 * carry no op code and do not go through Wire. Each decoder mirrors the write order of its encoder
 * and reports malformed bytes as null instead of throwing, so callers test the result.
 */
using System.Buffers;
using MessagePack;

namespace Dohyo.Rooms.Protocol;

/// <summary>The connect request and the reason a peer is refused or dropped, both carried by the transport's handshake.</summary>
internal static class ConnectCodec
{
    public static byte[] EncodeRequest(string appKey, int protocolVersion, string? authToken)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        var w = new MessagePackWriter(buffer);
        w.WriteArrayHeader(3);
        w.Write(appKey);
        w.Write(protocolVersion);
        // A null token is written as nil, so the array keeps its three elements; key "ab", version
        // 1 and no token give 93 A2 61 62 01 C0.
        w.Write(authToken);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Null when the bytes are not a connect request.</summary>
    public static (string AppKey, int Version, string? AuthToken)? DecodeRequest(ReadOnlyMemory<byte> data, int maxStringLength)
    {
        try
        {
            var r = new MessagePackReader(data);
            if (r.ReadArrayHeader() != 3)
            {
                return null;
            }

            var key = r.ReadString();
            var version = r.ReadInt32();
            var token = r.ReadString();
            // A missing token passes because comparing a null length yields false. Unread bytes
            // after the third element make the request invalid.
            if (key is null || key.Length > maxStringLength || token?.Length > maxStringLength || !r.End)
            {
                return null;
            }

            return (key, version, token);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return null;
        }
    }

    public static byte[] EncodeReason(DisconnectCause cause, string message)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        var w = new MessagePackWriter(buffer);
        w.WriteArrayHeader(2);
        w.Write((int)cause);
        w.Write(message);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static (DisconnectCause Cause, string Message)? DecodeReason(ReadOnlyMemory<byte> data)
    {
        // An empty payload gives null without relying on a reader exception.
        if (data.IsEmpty)
        {
            return null;
        }

        try
        {
            var r = new MessagePackReader(data);
            if (r.ReadArrayHeader() != 2)
            {
                return null;
            }

            var cause = (DisconnectCause)r.ReadInt32();
            var message = r.ReadString() ?? string.Empty;
            return (cause, message);
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return null;
        }
    }
}
