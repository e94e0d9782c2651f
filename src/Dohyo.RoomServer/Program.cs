/*
 * Turns Ctrl+C and SIGTERM into one cancellation that ends the server run.
 */
using System.Runtime.InteropServices;
using Dohyo.RoomServer;

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the process would end before Run returns.
    e.Cancel = true;
    stop.Cancel();
};
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});

return RoomServerHost.Run(args, Console.Out, Console.Error, stop.Token);
