namespace Dohyo.BackendServer.Settings;

public sealed class RecoverySettings
{
    public int CodeLifetimeMinutes { get; set; } = 10;

    public int CodeAttempts { get; set; } = 5;

    public int ResetKeyLifetimeMinutes { get; set; } = 15;
}
