/*
 * Turns messages into bytes and provides the readers and writers that message bodies are built
 * from. Encode writes the op code and hands a writer to the message's WriteBody, which calls back
 * into the Write helpers here; decoding starts in WireDecoder and reaches the matching Read
 * helpers. Property and argument values go through WriteValue and ReadValue, which share the tag
 * constants. Readers of variable-length data take a WireLimits and throw InvalidMessageException
 * when it is exceeded. The encode buffer is the only mutable state, one per thread.
 */
using System.Buffers;
using System.Numerics;
using MessagePack;

namespace Dohyo.Rooms.Protocol;

/// <summary>
/// Typed values on the wire. MessagePack alone does not keep a 32-bit int apart from a 64-bit one,
/// and readers compare property types exactly, so every value carries a one-byte tag.
/// </summary>
internal static class Wire
{
    /// <summary>
    /// Tags are part of the wire format: renumbering one makes peers misread each other's values. A
    /// new type needs a tag, an arm in WriteValue, an arm in ReadValue and an entry in IsSupported.
    /// </summary>
    private const byte TagNull = 0;
    private const byte TagBool = 1;
    private const byte TagInt = 2;
    private const byte TagFloat = 3;
    private const byte TagDouble = 4;
    private const byte TagString = 5;
    private const byte TagLong = 6;
    private const byte TagBytes = 7;
    private const byte TagIntArray = 8;
    private const byte TagFloatArray = 9;
    private const byte TagDoubleArray = 10;
    private const byte TagBoolArray = 11;
    private const byte TagStringArray = 12;

    /// <summary>
    /// Starts null on each thread, since an initializer on a thread-static field would run on one
    /// thread alone; Encode creates it on first use. It keeps the capacity reached by the largest
    /// message encoded on that thread.
    /// </summary>
    [ThreadStatic]
    private static ArrayBufferWriter<byte>? _threadBuffer;

    /// <summary>True for the value types the service carries.</summary>
    public static bool IsSupported(object? value) => value is null or bool or int or float or double or string or long
        or byte[] or int[] or float[] or double[] or bool[] or string[];

    /// <summary>Encodes one message into a thread-local buffer, valid until the next call on this thread.</summary>
    public static ReadOnlyMemory<byte> Encode(IWireMessage message)
    {
        var buffer = _threadBuffer ??= new ArrayBufferWriter<byte>(512);
        // Reuses the storage, and also drops whatever a WriteBody that threw had left behind.
        // WriteBody itself must not call Encode, as that would reset the message being built.
        buffer.ResetWrittenCount();
        // The op code is a raw byte, committed by Advance before the writer is created, so the
        // MessagePack body begins at offset 1, where WireDecoder slices.
        buffer.GetSpan(1)[0] = (byte)message.Op;
        buffer.Advance(1);
        var writer = new MessagePackWriter(buffer);
        message.WriteBody(ref writer);
        // Commits the writer's pending bytes to the buffer; without it WrittenMemory could miss
        // the end of the body.
        writer.Flush();
        return buffer.WrittenMemory;
    }

    public static byte[] EncodeToArray(IWireMessage message) => Encode(message).ToArray();

    /// <summary>
    /// Writes a tag followed by the payload. An int 5 becomes 02 05 and a long 5 becomes 06 05: the
    /// payloads are the same and the tag alone preserves the type.
    /// </summary>
    public static void WriteValue(ref MessagePackWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.Write(TagNull);
                w.WriteNil();
                break;
            case bool b:
                w.Write(TagBool);
                w.Write(b);
                break;
            case int i:
                w.Write(TagInt);
                w.Write(i);
                break;
            case float f:
                w.Write(TagFloat);
                w.Write(f);
                break;
            case double d:
                w.Write(TagDouble);
                w.Write(d);
                break;
            case string s:
                w.Write(TagString);
                w.Write(s);
                break;
            case long l:
                w.Write(TagLong);
                w.Write(l);
                break;
            case byte[] bytes:
                w.Write(TagBytes);
                w.Write(bytes);
                break;
            case int[] ints:
                w.Write(TagIntArray);
                w.WriteArrayHeader(ints.Length);
                foreach (var x in ints)
                {
                    w.Write(x);
                }

                break;
            case float[] floats:
                w.Write(TagFloatArray);
                w.WriteArrayHeader(floats.Length);
                foreach (var x in floats)
                {
                    w.Write(x);
                }

                break;
            case double[] doubles:
                w.Write(TagDoubleArray);
                w.WriteArrayHeader(doubles.Length);
                foreach (var x in doubles)
                {
                    w.Write(x);
                }

                break;
            case bool[] bools:
                w.Write(TagBoolArray);
                w.WriteArrayHeader(bools.Length);
                foreach (var x in bools)
                {
                    w.Write(x);
                }

                break;
            case string[] strings:
                w.Write(TagStringArray);
                w.WriteArrayHeader(strings.Length);
                // Elements have to be non-null: a null would be written as nil, which ReadString
                // refuses.
                foreach (var x in strings)
                {
                    w.Write(x);
                }

                break;
            default:
                // The patterns match the boxed type without numeric conversion, so a short or an
                // enum value ends up here. Values written earlier stay in the writer, so the
                // message has to be abandoned.
                throw new ArgumentException($"values of type {value.GetType().Name} cannot be sent", nameof(value));
        }
    }

    public static object? ReadValue(ref MessagePackReader r, WireLimits limits)
    {
        var tag = r.ReadByte();
        switch (tag)
        {
            case TagNull:
                r.ReadNil();
                return null;
            case TagBool:
                return r.ReadBoolean();
            case TagInt:
                return r.ReadInt32();
            case TagFloat:
                return r.ReadSingle();
            case TagDouble:
                return r.ReadDouble();
            case TagString:
                return ReadString(ref r, limits);
            case TagLong:
                return r.ReadInt64();
            case TagBytes:
            {
                var seq = r.ReadBytes() ?? throw new InvalidMessageException("null byte array");
                // Byte arrays have their own bound, sixteen times the element limit: with a
                // MaxArrayLength of 100, 1600 bytes pass and 1601 are refused. It is checked on
                // the sequence, before ToArray copies the bytes out of the message.
                if (seq.Length > limits.MaxArrayLength * 16)
                {
                    throw new InvalidMessageException("byte array too long");
                }

                return seq.ToArray();
            }

            case TagIntArray:
            {
                // ReadArrayLength checks the length before the allocation; a zero length gives an
                // empty array. The other array arms below work the same way.
                var a = new int[ReadArrayLength(ref r, limits)];
                for (var i = 0; i < a.Length; i++)
                {
                    a[i] = r.ReadInt32();
                }

                return a;
            }

            case TagFloatArray:
            {
                var a = new float[ReadArrayLength(ref r, limits)];
                for (var i = 0; i < a.Length; i++)
                {
                    a[i] = r.ReadSingle();
                }

                return a;
            }

            case TagDoubleArray:
            {
                var a = new double[ReadArrayLength(ref r, limits)];
                for (var i = 0; i < a.Length; i++)
                {
                    a[i] = r.ReadDouble();
                }

                return a;
            }

            case TagBoolArray:
            {
                var a = new bool[ReadArrayLength(ref r, limits)];
                for (var i = 0; i < a.Length; i++)
                {
                    a[i] = r.ReadBoolean();
                }

                return a;
            }

            case TagStringArray:
            {
                var a = new string[ReadArrayLength(ref r, limits)];
                for (var i = 0; i < a.Length; i++)
                {
                    a[i] = ReadString(ref r, limits);
                }

                return a;
            }

            default:
                throw new InvalidMessageException($"unknown value tag {tag}");
        }
    }

    public static string ReadString(ref MessagePackReader r, WireLimits limits)
    {
        // Nil is refused here, so a field that may be null has to test for it first, as
        // JoinedEvent does for its level. The length is counted in UTF-16 units after decoding,
        // not in encoded bytes.
        var s = r.ReadString() ?? throw new InvalidMessageException("null string");
        if (s.Length > limits.MaxStringLength)
        {
            throw new InvalidMessageException("string too long");
        }

        return s;
    }

    public static int ReadArrayLength(ref MessagePackReader r, WireLimits limits)
    {
        var n = r.ReadArrayHeader();
        if (n > limits.MaxArrayLength)
        {
            throw new InvalidMessageException("array too long");
        }

        return n;
    }

    /// <summary>A property table; a null value removes the key when merged.</summary>
    public static void WriteProperties(ref MessagePackWriter w, IReadOnlyDictionary<string, object?>? props)
    {
        // A null table is sent as an empty one, so ReadProperties gives back an empty dictionary,
        // not null.
        if (props is null)
        {
            w.WriteMapHeader(0);
            return;
        }

        w.WriteMapHeader(props.Count);
        foreach (var (key, value) in props)
        {
            w.Write(key);
            WriteValue(ref w, value);
        }
    }

    public static Dictionary<string, object?> ReadProperties(ref MessagePackReader r, WireLimits limits)
    {
        var n = r.ReadMapHeader();
        if (n > limits.MaxProperties)
        {
            throw new InvalidMessageException("too many properties");
        }

        var props = new Dictionary<string, object?>(n, StringComparer.Ordinal);
        for (var i = 0; i < n; i++)
        {
            var key = ReadString(ref r, limits);
            // The indexer lets the last of several equal keys win, where Add would throw: a=1
            // followed by a=2 leaves one entry holding 2. Null values are stored, so removals are
            // not lost in decoding.
            props[key] = ReadValue(ref r, limits);
        }

        return props;
    }

    public static void WriteArguments(ref MessagePackWriter w, object?[]? args)
    {
        if (args is null)
        {
            w.WriteArrayHeader(0);
            return;
        }

        w.WriteArrayHeader(args.Length);
        foreach (var a in args)
        {
            WriteValue(ref w, a);
        }
    }

    public static object?[] ReadArguments(ref MessagePackReader r, WireLimits limits)
    {
        var n = r.ReadArrayHeader();
        if (n > limits.MaxArguments)
        {
            throw new InvalidMessageException("too many arguments");
        }

        if (n == 0)
        {
            return [];
        }

        var args = new object?[n];
        for (var i = 0; i < n; i++)
        {
            args[i] = ReadValue(ref r, limits);
        }

        return args;
    }

    /// <summary>
    /// Untagged, because the message fixes the field's type; the string array arm of WriteValue
    /// uses the same layout behind a tag.
    /// </summary>
    public static void WriteStrings(ref MessagePackWriter w, IReadOnlyList<string> strings)
    {
        w.WriteArrayHeader(strings.Count);
        foreach (var s in strings)
        {
            w.Write(s);
        }
    }

    public static string[] ReadStrings(ref MessagePackReader r, WireLimits limits)
    {
        var a = new string[ReadArrayLength(ref r, limits)];
        for (var i = 0; i < a.Length; i++)
        {
            a[i] = ReadString(ref r, limits);
        }

        return a;
    }

    public static void WriteVector(ref MessagePackWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    public static Vector3 ReadVector(ref MessagePackReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    public static void WriteQuaternion(ref MessagePackWriter w, Quaternion q)
    {
        w.Write(q.X);
        w.Write(q.Y);
        w.Write(q.Z);
        w.Write(q.W);
    }

    /// <summary>
    /// Arguments evaluate left to right, so the floats arrive as X, Y, Z, W, the order
    /// WriteQuaternion uses.
    /// </summary>
    public static Quaternion ReadQuaternion(ref MessagePackReader r) =>
        new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
