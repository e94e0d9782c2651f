namespace Dohyo.RoomServer;

/// <summary>
/// Reliable messages for one peer that its transport could not take yet, oldest first, with their size in bytes.
/// Not thread-safe: its link locks around it.
/// </summary>
internal sealed class ReliableBacklog
{
    private readonly LinkedList<(byte[] Data, PropertyKeys Keys)> _messages = new();

    public int Bytes { get; private set; }

    public int Count => _messages.Count;

    public void Add(ReadOnlySpan<byte> data, PropertyKeys keys)
    {
        _messages.AddLast((data.ToArray(), keys));
        Bytes += data.Length;
    }

    public byte[]? Peek() => _messages.First?.Value.Data;

    public void RemoveFirst()
    {
        if (_messages.First is { } first)
        {
            Bytes -= first.Value.Data.Length;
            _messages.RemoveFirst();
        }
    }

    /// <summary>
    /// Drops every property change whose keys later changes of the same table all write again: the peer ends with
    /// the same tables, having missed only values that were overwritten before it could read them.
    /// </summary>
    public void DropReplaced()
    {
        var written = new Dictionary<(object?, int), HashSet<string>>();
        for (var node = _messages.Last; node is not null;)
        {
            var previous = node.Previous;
            var (data, keys) = node.Value;
            if (keys.Keys is { } names)
            {
                if (!written.TryGetValue((keys.Room, keys.Table), out var later))
                {
                    written[(keys.Room, keys.Table)] = later = new HashSet<string>(StringComparer.Ordinal);
                }

                if (names.Length > 0 && Array.TrueForAll(names, later.Contains))
                {
                    Bytes -= data.Length;
                    _messages.Remove(node);
                }
                else
                {
                    later.UnionWith(names);
                }
            }

            node = previous;
        }
    }

    public void Clear()
    {
        _messages.Clear();
        Bytes = 0;
    }
}
