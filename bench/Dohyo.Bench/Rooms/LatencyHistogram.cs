/*
 * Counts latencies in fixed bins, so memory use does not grow with the number of samples.
 * Serialize and Parse carry the counts between processes and Merge adds them up bin by bin. Count
 * must stay equal to the sum of the bins, since Percentile relies on it.
 */
using System.Globalization;
using System.Text;

namespace Dohyo.Bench.Rooms;

/// <summary>Latencies in 10 µs bins up to 200 ms; merged across processes as text.</summary>
internal sealed class LatencyHistogram
{
    private const double BinMs = 0.01;
    private const int Bins = 20000;
    private readonly long[] _counts = new long[Bins + 1];

    public long Count { get; private set; }

    public void Add(double ms)
    {
        // 0.237 ms falls in bin 23, which Percentile reports as 0.24. The cap is applied before
        // the cast, so 250 ms lands in the extra last bin.
        var bin = ms <= 0 ? 0 : (int)Math.Min(Bins, ms / BinMs);
        _counts[bin]++;
        Count++;
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i <= Bins; i++)
        {
            _counts[i] += other._counts[i];
        }

        Count += other.Count;
    }

    /// <summary>Upper edge of the bin holding the given fraction of samples; the last bin means "200 ms or more".</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return double.NaN;
        }

        // The rank is rounded up: fraction 0.99 of 250 samples looks for the 248th.
        var target = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (var i = 0; i <= Bins; i++)
        {
            seen += _counts[i];
            if (seen >= target)
            {
                return (i + 1) * BinMs;
            }
        }

        return Bins * BinMs;
    }

    public string Serialize()
    {
        var sb = new StringBuilder();
        for (var i = 0; i <= Bins; i++)
        {
            if (_counts[i] != 0)
            {
                sb.Append(CultureInfo.InvariantCulture, $"{i}:{_counts[i]},");
            }
        }

        // The "-" keeps an empty histogram visible as a field in a line split at spaces.
        return sb.Length == 0 ? "-" : sb.ToString(0, sb.Length - 1);
    }

    public static LatencyHistogram Parse(string text)
    {
        var h = new LatencyHistogram();
        if (text == "-")
        {
            return h;
        }

        foreach (var part in text.Split(','))
        {
            var colon = part.IndexOf(':', StringComparison.Ordinal);
            var bin = int.Parse(part.AsSpan(0, colon), CultureInfo.InvariantCulture);
            var count = long.Parse(part.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            h._counts[bin] += count;
            h.Count += count;
        }

        return h;
    }
}
