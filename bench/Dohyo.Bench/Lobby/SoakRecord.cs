using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Dohyo.Bench.Lobby;

/// <summary>
/// What one player saw of its match, in monotonic timestamps (<see cref="Stopwatch.GetTimestamp"/>, shared by every
/// process on the machine), written as one line by the load process and read back by the orchestrator.
/// </summary>
internal sealed class SoakRecord
{
    public string Player { get; set; } = "";

    public string Room { get; set; } = "";

    public bool Master { get; set; }

    public int Tries { get; set; }

    public long InRoomAt { get; set; }

    /// <summary>Start of the frame in which this player first saw two players in its room.</summary>
    public long SecondEnteredAt { get; set; }

    public long BeforeFightAt { get; set; }

    /// <summary>End of the first frame in the fight scene.</summary>
    public long FightSceneAt { get; set; }

    /// <summary>End of the first frame of the fight proper (the fighters released after the countdown).</summary>
    public long FightOnAt { get; set; }

    public long ResultAt { get; set; }

    public long BackInMenuAt { get; set; }

    /// <summary>Rounds this player won and lost, as its own round controller decided them.</summary>
    public int Won { get; set; }

    public int Lost { get; set; }

    public int Actions { get; set; }

    public string? Failure { get; set; }

    public bool HasResult => ResultAt != 0;

    public ServiceClockTrace Clock { get; } = new();

    public string Serialize()
    {
        static string N(long v) => v.ToString(CultureInfo.InvariantCulture);
        var failure = Failure is null ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(Failure));
        return string.Join(' ', Player, Room.Length == 0 ? "-" : Room, Master ? "1" : "0", N(Tries), N(InRoomAt), N(SecondEnteredAt), N(BeforeFightAt),
            N(FightSceneAt), N(FightOnAt), N(ResultAt), N(BackInMenuAt), N(Won), N(Lost), N(Actions), failure, Clock.Serialize(), N(Clock.Dropped));
    }

    public static SoakRecord Parse(string line)
    {
        var p = line.Split(' ');
        static long L(string v) => long.Parse(v, CultureInfo.InvariantCulture);
        var r = new SoakRecord
        {
            Player = p[0],
            Room = p[1] == "-" ? "" : p[1],
            Master = p[2] == "1",
            Tries = (int)L(p[3]),
            InRoomAt = L(p[4]),
            SecondEnteredAt = L(p[5]),
            BeforeFightAt = L(p[6]),
            FightSceneAt = L(p[7]),
            FightOnAt = L(p[8]),
            ResultAt = L(p[9]),
            BackInMenuAt = L(p[10]),
            Won = (int)L(p[11]),
            Lost = (int)L(p[12]),
            Actions = (int)L(p[13]),
            Failure = p[14] == "-" ? null : Encoding.UTF8.GetString(Convert.FromBase64String(p[14])),
        };
        r.Clock.Load(p.Length > 15 ? p[15] : "", p.Length > 16 ? (int)L(p[16]) : 0);
        return r;
    }
}

/// <summary>
/// A player's service time against the machine's monotonic clock: for every slice of monotonic time, the lowest and
/// highest (service time − monotonic time) read in it. Two peers' service times at one instant differ by the
/// difference of these offsets, so laying two traces over each other bounds their disagreement slice by slice.
/// </summary>
internal sealed class ServiceClockTrace
{
    /// <summary>Slices of a quarter of a second.</summary>
    public static readonly long SliceTicks = Stopwatch.Frequency / 4;

    /// <summary>
    /// The longest a reading may take, monotonic clock to monotonic clock, to count: the service time was read at
    /// some instant inside it, and a reading stretched by a pause of the load thread (the scheduler, a collection)
    /// would put the pause into the clock.
    /// </summary>
    public static readonly long MaxReadTicks = Stopwatch.Frequency / 1000;

    /// <summary>Readings dropped because they took longer than <see cref="MaxReadTicks"/> each time they were tried.</summary>
    public int Dropped { get; private set; }

    private readonly SortedDictionary<long, (double Low, double High)> _slices = [];

    public int Count => _slices.Count;

    public void Add(long timestamp, double serviceTime)
    {
        var offset = serviceTime - ((double)timestamp / Stopwatch.Frequency);
        var slice = timestamp / SliceTicks;
        _slices[slice] = _slices.TryGetValue(slice, out var s) ? (Math.Min(s.Low, offset), Math.Max(s.High, offset)) : (offset, offset);
    }

    /// <summary>
    /// Reads the service time between two readings of the monotonic clock and keeps it against their midpoint; a
    /// reading that took too long is tried again a few times, then dropped.
    /// </summary>
    /// <param name="now">The monotonic clock (tests give their own).</param>
    public void Read(Func<double> serviceTime, Func<long>? now = null)
    {
        now ??= Stopwatch.GetTimestamp;
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = now();
            var t = serviceTime();
            var after = now();
            if (after - before <= MaxReadTicks)
            {
                Add(before + ((after - before) / 2), t);
                return;
            }
        }

        Dropped++;
    }

    public void Clear()
    {
        _slices.Clear();
        Dropped = 0;
    }

    /// <summary>
    /// The largest disagreement between the two clocks over the slices both read, in seconds: in each slice the
    /// farthest apart any reading of one lies from any reading of the other. NaN when they share no slice.
    /// </summary>
    public double MaxSkew(ServiceClockTrace other)
    {
        var max = double.NaN;
        foreach (var (slice, mine) in _slices)
        {
            if (!other._slices.TryGetValue(slice, out var theirs))
            {
                continue;
            }

            var skew = Math.Max(Math.Abs(mine.High - theirs.Low), Math.Abs(theirs.High - mine.Low));
            max = double.IsNaN(max) ? skew : Math.Max(max, skew);
        }

        return max;
    }

    public string Serialize()
    {
        if (_slices.Count == 0)
        {
            return "-";
        }

        // offsets are written relative to the first slice's low, in microseconds, to keep the line short
        var origin = _slices.First().Value.Low;
        var sb = new StringBuilder();
        sb.Append(origin.ToString("R", CultureInfo.InvariantCulture));
        foreach (var (slice, (low, high)) in _slices)
        {
            sb.Append(';').Append(slice.ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(Math.Round((low - origin) * 1e6).ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(Math.Round((high - origin) * 1e6).ToString(CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }

    public void Load(string text, int dropped = 0)
    {
        _slices.Clear();
        Dropped = dropped;
        if (text is "" or "-")
        {
            return;
        }

        var parts = text.Split(';');
        var origin = double.Parse(parts[0], CultureInfo.InvariantCulture);
        foreach (var part in parts.Skip(1))
        {
            var f = part.Split(',');
            _slices[long.Parse(f[0], CultureInfo.InvariantCulture)] =
                (origin + (double.Parse(f[1], CultureInfo.InvariantCulture) / 1e6), origin + (double.Parse(f[2], CultureInfo.InvariantCulture) / 1e6));
        }
    }
}
