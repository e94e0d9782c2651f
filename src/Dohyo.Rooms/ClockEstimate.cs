namespace Dohyo.Rooms;

/// <summary>
/// Offset from the local clock to the server's. Each round trip gives a sample (server time + half the round trip
/// − local time); the sample with the shortest round trip of the recent ones is the least disturbed by queueing,
/// and the estimate moves toward it gently so that service time does not jump, unless that sample is far less
/// disturbed than what the estimate rests on (a first round trip slowed by the connection's start): then the
/// estimate takes it at once.
/// </summary>
internal sealed class ClockEstimate
{
    private const int Window = 8;
    private readonly (double Rtt, double Offset)[] _samples = new (double, double)[Window];
    private int _count;
    private int _next;

    /// <summary>A round trip as long as the error the offset may carry: its sample's, then halved along with each smoothing step.</summary>
    private double _basisRtt;

    public bool Connected { get; set; }

    public bool HasEstimate { get; private set; }

    public double Offset { get; private set; }

    /// <summary>
    /// How far the offset may be from the truth, in seconds: a sample is off by at most half its round trip (the
    /// server read its clock somewhere inside it), and a smoothed offset lies between samples it was built from.
    /// </summary>
    public double Uncertainty { get; private set; }

    /// <summary>Changes whenever the offset is set afresh rather than smoothed, so readers know a jump was intended.</summary>
    public int Generation { get; private set; }

    public void Reset()
    {
        _count = 0;
        _next = 0;
        _basisRtt = 0;
        HasEstimate = false;
        Connected = false;
        Offset = 0;
        Uncertainty = 0;
        Generation++;
    }

    public void AddSample(double clientSent, double serverTime, double clientReceived)
    {
        var rtt = Math.Max(0, clientReceived - clientSent);
        _samples[_next] = (rtt, serverTime + (rtt / 2) - clientReceived);
        _next = (_next + 1) % Window;
        _count = Math.Min(_count + 1, Window);

        var best = _samples[0];
        for (var i = 1; i < _count; i++)
        {
            if (_samples[i].Rtt < best.Rtt)
            {
                best = _samples[i];
            }
        }

        if (!HasEstimate || Math.Abs(best.Offset - Offset) > 0.25)
        {
            Offset = best.Offset;
            Uncertainty = best.Rtt / 2;
            _basisRtt = best.Rtt;
            HasEstimate = true;
            Generation++;
        }
        else if (best.Rtt * 2 < _basisRtt)
        {
            // the readers' guard holds service time still while a lower offset catches up, so this never runs it
            // backwards; it stands still for no longer than the error it removes
            Offset = best.Offset;
            _basisRtt = best.Rtt;
            Uncertainty = Math.Max(Uncertainty, best.Rtt / 2);
        }
        else
        {
            Offset += (best.Offset - Offset) * 0.5;
            _basisRtt = (_basisRtt + best.Rtt) / 2;

            // the readers' guard against running backwards may hold a reading of an earlier offset, so the bound
            // keeps the earlier samples' too
            Uncertainty = Math.Max(Uncertainty, best.Rtt / 2);
        }
    }
}
