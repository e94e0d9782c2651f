/*
 * Runs the fake provider command inside the test process, with its output caught in string
 * writers. One test lets it serve, reads its address from the output, queries it and stops it
 * through the cancellation token; the other passes bad arguments and expects it to end by itself.
 */
using System.Text.RegularExpressions;
using Dohyo.Desktop.Services;

namespace Dohyo.Desktop.Tests.Services;

public sealed partial class FakeProviderCommandTests
{
    [Fact]
    public async Task The_command_serves_until_stopped_and_prints_the_settings_that_reach_it()
    {
        using var stop = new CancellationTokenSource();
        var output = new StringWriter();
        // Port 0 leaves the choice to the system, so the address can be learned only from the
        // output. The failure is given in lower case and printed as 'ExpiredToken' below, so its
        // case is ignored.
        var run = FakeProviderCommand.RunAsync(["--port", "0", "--failure", "expiredtoken"], TextWriter.Synchronized(output), TextWriter.Null, stop.Token);

        var started = DateTime.UtcNow;
        Match served;
        // Polls until the serving line appears, failing at once if the command ends early and
        // after 20 seconds if it says nothing.
        while (!(served = Serving().Match(output.ToString())).Success)
        {
            Assert.False(run.IsCompleted, "the command ended before it served");
            Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(20), "the command did not start");
            await Task.Delay(20);
        }

        // The captured address ends in a slash, so paths are appended without one.
        var root = served.Groups[1].Value;
        Assert.Contains("'ExpiredToken'", output.ToString(), StringComparison.Ordinal);
        Assert.Contains($"--google-authority {root}google", output.ToString(), StringComparison.Ordinal);
        Assert.Contains($"--Google:JwksUrl={root}google/jwks", output.ToString(), StringComparison.Ordinal);

        using var http = new HttpClient();
        var discovery = await http.GetStringAsync(new Uri(root + "google/.well-known/openid-configuration"));
        Assert.Contains($"\"issuer\":\"{root}google\"", discovery, StringComparison.Ordinal);

        // Being cancelled is the normal way to stop, hence exit code 0.
        await stop.CancelAsync();
        Assert.Equal(0, await run);
    }

    [Theory]
    [InlineData("--port", "http")]
    [InlineData("--failure", "Sometimes")]
    [InlineData("--colour", "red")]
    public async Task An_argument_it_does_not_understand_ends_it_with_the_usage(string flag, string value)
    {
        var errors = new StringWriter();
        // No token is passed, so the call returns only because the arguments are refused before
        // serving starts.
        Assert.Equal(2, await FakeProviderCommand.RunAsync([flag, value], TextWriter.Null, errors));
        Assert.Contains(FakeProviderCommand.Usage, errors.ToString(), StringComparison.Ordinal);
    }

    [GeneratedRegex("fake-provider: serving (http://127\\.0\\.0\\.1:[0-9]+/)")]
    private static partial Regex Serving();
}
