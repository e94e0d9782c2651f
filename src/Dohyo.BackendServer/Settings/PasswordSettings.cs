namespace Dohyo.BackendServer.Settings;

/// <summary>Cost of the PBKDF2-HMAC-SHA256 password hash. Stored hashes keep their own count and are raised at the next log-in.</summary>
public sealed class PasswordSettings
{
    public const int ProductionIterations = 600_000;

    public int Iterations { get; set; } = ProductionIterations;

    /// <summary>Passwords hashed at once; 0 means half the cores (at least one), so the other endpoints keep the rest.</summary>
    public int MaxConcurrentHashes { get; set; }

    /// <summary>Hashes waiting for a turn; past them a request is answered 429 with Retry-After.</summary>
    public int HashQueue { get; set; } = 16;

    /// <summary>The number of hashes at once that <see cref="MaxConcurrentHashes"/> stands for on this machine.</summary>
    public int ConcurrentHashes => MaxConcurrentHashes > 0 ? MaxConcurrentHashes : Math.Max(1, Environment.ProcessorCount / 2);
}
