namespace Dohyo.BackendServer.Settings;

/// <summary>How long log-ins last and how many one account keeps.</summary>
public sealed class SessionSettings
{
    /// <summary>A session not used for this long has ended.</summary>
    public int IdleDays { get; set; } = 30;

    /// <summary>Sessions one account keeps; a new log-in past it ends the one used longest ago. The shared guest account has no cap.</summary>
    public int MaxPerAccount { get; set; } = 10;

    /// <summary>How often ended sessions, spent recovery codes and old failed log-ins are deleted.</summary>
    public int CleanupMinutes { get; set; } = 60;
}
