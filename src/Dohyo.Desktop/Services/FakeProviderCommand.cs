using System.Globalization;
using System.Runtime.InteropServices;
using Dohyo.FakeProvider;

namespace Dohyo.Desktop.Services;

/// <summary>
/// <c>dohyo fake-provider [--port N] [--failure NAME]</c>: both social login providers on this machine, for trying
/// social log-in without the internet, until stopped. It prints the settings that point the game and the backend at it.
/// </summary>
public static class FakeProviderCommand
{
    public const int DefaultPort = 5090;

    public const string Usage = "usage: dohyo fake-provider [--port N (default 5090; 0 takes a free one)] [--failure NAME]";

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors, CancellationToken stop = default)
    {
        var port = DefaultPort;
        var failure = ProviderFailure.None;
        for (var i = 0; i < args.Count; i++)
        {
            // Null after the last argument, which both parsers reject, so a trailing "--port" ends
            // in the default case.
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                // NumberStyles.None takes digits only, so "-1" and "+80" fail as "70000" does by
                // range. When an option is repeated, the last value wins.
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 0 and < 65536:
                    port = p;
                    i++;
                    break;
                // Enum.TryParse also accepts plain numbers, even ones that name no member;
                // IsDefined turns those away.
                case "--failure" when Enum.TryParse<ProviderFailure>(value, ignoreCase: true, out var f) && Enum.IsDefined(f):
                    failure = f;
                    i++;
                    break;
                default:
                    await errors.WriteLineAsync($"dohyo fake-provider: '{args[i]}' is not understood; the failures are {string.Join(", ", Enum.GetNames<ProviderFailure>())}").ConfigureAwait(false);
                    await errors.WriteLineAsync(Usage).ConfigureAwait(false);
                    return 2;
            }
        }

        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(stop);
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Keeps the runtime from ending the process at once, so the wait below can finish and
            // the provider be disposed.
            e.Cancel = true;
            stopping.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stopping.Cancel();
        });
        try
        {
            await using var provider = await FakeSocialProvider.StartAsync(new FakeProviderOptions { Port = port }, stopping.Token).ConfigureAwait(false);
            provider.Failure = failure;
            await output.WriteLineAsync($"fake-provider: serving {provider.Root} (Ctrl+C stops); every sign-in fails as '{failure}' unless its page picks another").ConfigureAwait(false);
            await output.WriteAsync(provider.SettingsText()).ConfigureAwait(false);
            // Pushes the settings out before the endless wait, so a reader on a pipe gets them
            // while the provider runs.
            await output.FlushAsync(CancellationToken.None).ConfigureAwait(false);
            try
            {
                // The delay ends only by cancellation, which makes the catch below the normal way
                // out.
                await Task.Delay(Timeout.Infinite, stopping.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                await output.WriteLineAsync("fake-provider: stopping").ConfigureAwait(false);
            }

            return 0;
        }
        catch (Exception error) when (error is IOException or InvalidOperationException)
        {
            await errors.WriteLineAsync($"dohyo fake-provider: cannot start on port {port}: {error.Message} (--port 0 takes a free one)").ConfigureAwait(false);
            return 1;
        }
        finally
        {
            // CancelKeyPress is static and would otherwise keep the handler, and the disposed
            // source it cancels, after this method returns.
            Console.CancelKeyPress -= onCancel;
        }
    }
}
