using System.Net;

namespace Dohyo.RoomServer;

/// <summary>
/// The refusals sent to connect attempts of the last few seconds, by address and attempt, so that the copies a
/// client sends until it hears back are answered alike without asking the room logic (or its authentication hook)
/// again. Bounded: when full, the oldest are forgotten first, and a forgotten attempt is only asked about again.
/// </summary>
internal sealed class RecentRefusals(TimeProvider time, TimeSpan keep, int capacity = 8192)
{
    private readonly Lock _lock = new();
    private readonly Dictionary<(IPEndPoint, long), byte[]> _answers = [];
    private readonly Queue<((IPEndPoint, long) Attempt, long At)> _order = new();
    private readonly long _keep = (long)(keep.TotalSeconds * time.TimestampFrequency);

    public byte[]? Recall((IPEndPoint Remote, long Attempt) attempt)
    {
        lock (_lock)
        {
            Expire();
            return _answers.GetValueOrDefault(attempt);
        }
    }

    public void Remember((IPEndPoint Remote, long Attempt) attempt, byte[] refusal)
    {
        lock (_lock)
        {
            Expire();
            while (_answers.Count >= capacity && _order.TryDequeue(out var oldest))
            {
                _answers.Remove(oldest.Attempt);
            }

            if (_answers.TryAdd(attempt, refusal))
            {
                _order.Enqueue((attempt, time.GetTimestamp()));
            }
        }
    }

    private void Expire()
    {
        var now = time.GetTimestamp();
        while (_order.TryPeek(out var oldest) && now - oldest.At >= _keep)
        {
            _order.Dequeue();
            _answers.Remove(oldest.Attempt);
        }
    }
}
