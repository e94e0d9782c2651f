namespace Dohyo.BackendServer.Settings;

public sealed class LimitSettings
{
    /// <summary>Per client address and minute.</summary>
    public int LoginsPerMinute { get; set; } = 100;

    public int SignupsPerMinute { get; set; } = 50;

    public int RecoveryPerMinute { get; set; } = 20;

    /// <summary>Failed log-ins within <see cref="FailedLoginWindowMinutes"/> that lock an account.</summary>
    public int FailedLogins { get; set; } = 10;

    public int FailedLoginWindowMinutes { get; set; } = 15;

    public int LockMinutes { get; set; } = 15;

    public int MaxBodyBytes { get; set; } = 64 * 1024;
}
