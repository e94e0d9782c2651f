namespace Dohyo.BackendServer.Api;

/// <summary>Player counts per (wins, matches) in table order, with running totals, so a place is a binary search.</summary>
internal sealed class StandingsSnapshot
{
    private readonly long[] _wins;
    private readonly long[] _matches;
    private readonly long[] _ahead;

    public StandingsSnapshot(IReadOnlyList<(long Wins, long Matches, long Users)> buckets)
    {
        _wins = new long[buckets.Count];
        _matches = new long[buckets.Count];
        _ahead = new long[buckets.Count + 1];
        for (var i = 0; i < buckets.Count; i++)
        {
            _wins[i] = buckets[i].Wins;
            _matches[i] = buckets[i].Matches;
            _ahead[i + 1] = _ahead[i] + buckets[i].Users;
        }
    }

    /// <summary>One more than the players with more wins, or as many wins and fewer matches.</summary>
    public long RankOf(long wins, long matches)
    {
        // First bucket that is not ahead of (wins, matches).
        int low = 0, high = _wins.Length;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            var ahead = _wins[middle] > wins || (_wins[middle] == wins && _matches[middle] < matches);
            if (ahead)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return 1 + _ahead[low];
    }
}
