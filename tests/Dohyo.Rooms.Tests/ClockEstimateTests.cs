namespace Dohyo.Rooms.Tests;

public class ClockEstimateTests
{
    /// <summary>
    /// Round trips (sent, where in the trip the server read its clock as a share of it, received) against a server
    /// whose clock runs 1,000 s ahead: wherever the server read it, the estimate is off by no more than its bound.
    /// </summary>
    public static TheoryData<double[]> Trips => new()
    {
        new[] { 0.0, 0.0, 0.040, 0.1, 1.0, 0.120, 0.2, 0.5, 0.204 },
        new[] { 0.0, 1.0, 0.010, 0.1, 0.0, 0.102, 0.2, 1.0, 0.201, 0.3, 0.0, 0.330 },
        new[] { 0.0, 0.5, 0.300, 0.5, 1.0, 0.520, 1.0, 0.0, 1.001, 1.5, 1.0, 1.502, 2.0, 0.3, 2.050 },
        new[] { 0.0, 0.0, 0.002, 1.0, 1.0, 1.200, 2.0, 1.0, 2.150, 3.0, 0.0, 3.100, 4.0, 1.0, 4.250 },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void The_estimate_stays_within_its_bound_wherever_in_the_round_trip_the_server_read_its_clock(double[] trips)
    {
        const double Ahead = 1000;
        var clock = new ClockEstimate();
        for (var i = 0; i < trips.Length; i += 3)
        {
            var (sent, share, received) = (trips[i], trips[i + 1], trips[i + 2]);
            clock.AddSample(sent, Ahead + sent + (share * (received - sent)), received);

            Assert.InRange(clock.Offset, Ahead - clock.Uncertainty - 1e-9, Ahead + clock.Uncertainty + 1e-9);
        }

        var shortest = Enumerable.Range(0, trips.Length / 3).Min(i => trips[(i * 3) + 2] - trips[i * 3]);
        Assert.InRange(clock.Uncertainty, shortest / 2, 0.25);
    }

    /// <summary>
    /// A first round trip slowed down (the connection just started, a busy machine) and then a quick one: the quick
    /// one, far less disturbed, is taken at once rather than approached over several seconds of samples.
    /// </summary>
    [Theory]
    [InlineData(0.030, 0.0, 0.0004)]
    [InlineData(0.030, 1.0, 0.0004)]
    [InlineData(0.200, 0.0, 0.002)]
    [InlineData(0.012, 1.0, 0.001)]
    public void A_much_quicker_round_trip_after_a_slow_first_one_is_taken_at_once(double firstRtt, double firstShare, double quickRtt)
    {
        const double Ahead = 1000;
        var clock = new ClockEstimate();
        clock.AddSample(0, Ahead + (firstShare * firstRtt), firstRtt);
        Assert.InRange(Math.Abs(clock.Offset - Ahead), (firstRtt / 2) - 1e-9, (firstRtt / 2) + 1e-9);

        // the server read its clock at the start of the quick trip: the worst place for it
        clock.AddSample(0.1, Ahead + 0.1, 0.1 + quickRtt);
        Assert.InRange(clock.Offset, Ahead - (quickRtt / 2) - 1e-9, Ahead + (quickRtt / 2) + 1e-9);
        Assert.InRange(clock.Uncertainty, firstRtt / 2, firstRtt / 2);
    }
}
