namespace Dohyo.BackendServer.Settings;

/// <summary>Cost of the PBKDF2-HMAC-SHA256 password hash. Stored hashes keep their own count and are raised at the next log-in.</summary>
public sealed class PasswordSettings
{
    public const int ProductionIterations = 600_000;

    public int Iterations { get; set; } = ProductionIterations;
}
