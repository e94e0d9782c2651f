namespace Dohyo.BackendServer.Settings;

public sealed class LimitSettings
{
    /// <summary>Per client address and minute.</summary>
    public int LoginsPerMinute { get; set; } = 100;

    public int SignupsPerMinute { get; set; } = 50;

    public int RecoveryPerMinute { get; set; } = 20;

    /// <summary>Failed log-ins to one account from one address within <see cref="FailedLoginWindowMinutes"/> that lock that address out of the account.</summary>
    public int FailedLogins { get; set; } = 10;

    public int FailedLoginWindowMinutes { get; set; } = 15;

    /// <summary>How long an address stays locked out of an account.</summary>
    public int LockMinutes { get; set; } = 15;

    /// <summary>
    /// Failed log-ins to one account from all addresses within the window past which every log-in to it waits
    /// <see cref="SlowLoginMilliseconds"/> first; this never locks, so the owner still gets in.
    /// </summary>
    public int AccountFailedLogins { get; set; } = 100;

    public int SlowLoginMilliseconds { get; set; } = 2000;

    public int MaxBodyBytes { get; set; } = 64 * 1024;
}
