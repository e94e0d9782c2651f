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

await using var backend = await BackendHost.StartAsync(settings);
Console.WriteLine($"dohyo-backend: serving {backend.BaseAddress}");
await backend.WaitForShutdownAsync();
return 0;
