namespace Dohyo.BackendServer.Settings;

public sealed class RecoverySettings
{
    public int CodeLifetimeMinutes { get; set; } = 10;

    /// <summary>Tries on one code.</summary>
    public int CodeAttempts { get; set; } = 5;

    public int ResetKeyLifetimeMinutes { get; set; } = 15;

    /// <summary>Codes mailed to one account within <see cref="AccountWindowHours"/>; past it requests are answered as usual but mail nothing.</summary>
    public int CodesPerAccount { get; set; } = 5;

    /// <summary>Tries on the codes of one account within <see cref="AccountWindowHours"/>, whatever the number of codes.</summary>
    public int TriesPerAccount { get; set; } = 10;

    public int AccountWindowHours { get; set; } = 24;
}
