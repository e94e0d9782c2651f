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
            try
            {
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
            Console.CancelKeyPress -= onCancel;
        }
    }
}
