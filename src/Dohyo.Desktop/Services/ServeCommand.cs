/*
 * Hosts the backend and the room service from a console until Ctrl+C or SIGTERM. RunAsync starts
 * EmbeddedServices, prints its addresses and the start lines from ForPlayers, then waits on one
 * token that both signal handlers cancel. Leaving the try block disposes the services before the
 * Ctrl+C handler is removed. The exit code is 0 after a stop or when there is nothing to host, and
 * 1 when an IOException or InvalidOperationException ends the run.
 */
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Dohyo.Desktop.Services;

/// <summary><c>dohyo serve</c>: the backend and the room service on this machine, without a window, until stopped.</summary>
public static class ServeCommand
{
    public static async Task<int> RunAsync(EmbeddedServiceOptions options, TextWriter output)
    {
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            // Without this, Ctrl+C would end the process at once and the services would not be
            // disposed.
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCancel;
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });

        try
        {
            await using var services = await EmbeddedServices.StartAsync(options, output, stop.Token);
            if (!services.RunsBackend && !services.RunsRoomService)
            {
                output.WriteLine("serve: both services are already running or configured elsewhere; nothing to host");
                return 0;
            }

            output.WriteLine($"serve: backend {services.BackendAddress}  room service {services.RoomServiceAddress}  (Ctrl+C stops)");
            foreach (var line in ForPlayers(options, services))
            {
                output.WriteLine(line);
            }

            try
            {
                // The delay has no end of its own, so cancellation is the normal way out.
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                output.WriteLine("serve: stopping");
            }

            return 0;
        }
        catch (Exception error) when (error is IOException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync($"dohyo serve: {error.Message}");
            return 1;
        }
        finally
        {
            // CancelKeyPress is static: a handler left on it would outlive this call and cancel a
            // disposed source.
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>What players on other machines start the game with, for each address of this machine that they may reach.</summary>
    internal static IEnumerable<string> ForPlayers(EmbeddedServiceOptions options, EmbeddedServices services)
    {
        // A remote player needs both services, reachable beyond loopback; otherwise no lines are
        // printed.
        if (options.ListenAddress == "127.0.0.1" || !services.RunsBackend || !services.RunsRoomService)
        {
            yield break;
        }

        var hosts = options.ListenAddress == "0.0.0.0" ? MachineAddresses() : [options.ListenAddress];
        if (hosts.Count == 0)
        {
            hosts = ["THIS-MACHINE"];
        }

        var certificate = services.BackendCertificate is { } pin ? $" --backend-certificate {pin}" : "";
        yield return "serve: players on other machines start the game with:";
        foreach (var host in hosts)
        {
            yield return $"  dohyo --backend {services.BackendAddress.Scheme}://{host}:{services.BackendAddress.Port}/v1/{certificate} --rooms {host}:{services.RoomServiceAddress.Split(':')[^1]}";
        }
    }

    private static List<string> MachineAddresses() =>
    [
        .. NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Where(a => a.Address.AddressFamily == AddressFamily.InterNetwork)
            .Select(a => a.Address.ToString()),
    ];
}
