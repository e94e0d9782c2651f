/*
 * Loads the settings, starts the backend and serves until shutdown is requested. The exit code is
 * 2 when the settings cannot be loaded, 1 when the start fails and 0 after a normal stop;
 * exception types outside the two filters stay unhandled.
 */
using Dohyo.BackendServer;
using Dohyo.BackendServer.Settings;

// dohyo-backend --urls http://127.0.0.1:PORT --data DIR [--database CONNECTION] [--settings FILE] [--Section:Key=value]
BackendSettings settings;
try
{
    settings = SettingsLoader.Load(args);
}
catch (Exception e) when (e is InvalidOperationException or FormatException or IOException or TimeZoneNotFoundException or InvalidDataException)
{
    Console.Error.WriteLine($"dohyo-backend: {e.Message}");
    return 2;
}

BackendHost backend;
try
{
    backend = await BackendHost.StartAsync(settings);
}
catch (Exception e) when (e is InvalidOperationException or IOException or System.Data.Common.DbException or System.Net.Sockets.SocketException)
{
    Console.Error.WriteLine($"dohyo-backend: cannot start: {e.Message}");
    return 1;
}

// Disposes the host once the wait below ends.
await using var running = backend;
Console.WriteLine($"dohyo-backend: serving {backend.BaseAddress}");
await backend.WaitForShutdownAsync();
return 0;
