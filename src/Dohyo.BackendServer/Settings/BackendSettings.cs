namespace Dohyo.BackendServer.Settings;

/// <summary>Everything the backend can be configured with. Defaults are a working embedded setup.</summary>
public sealed class BackendSettings
{
    /// <summary>Folder for the SQLite database and the mail outbox.</summary>
    public string DataDirectory { get; set; } = "data";

    /// <summary>A PostgreSQL connection string; empty keeps SQLite in <see cref="DataDirectory"/>.</summary>
    public string Database { get; set; } = "";

    /// <summary>Addresses Kestrel listens on, separated by ';'.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Time zone that decides "today" for the daily bonus and the weekday name (IANA id).</summary>
    public string TimeZone { get; set; } = "UTC";

    /// <summary>Entries answered by the leaderboard.</summary>
    public int LeaderboardSize { get; set; } = 50;

    /// <summary>How long one read of the top entries is served to everyone; 0 reads it for every request.</summary>
    public int LeaderboardCacheMilliseconds { get; set; } = 1000;

    public GuestSettings Guest { get; set; } = new();

    public PasswordSettings Passwords { get; set; } = new();

    public MailSettings Mail { get; set; } = new();

    public RecoverySettings Recovery { get; set; } = new();

    public GoogleSettings Google { get; set; } = new();

    public FacebookSettings Facebook { get; set; } = new();

    public EconomySettings Economy { get; set; } = new();

    public LimitSettings Limits { get; set; } = new();

    public SessionSettings Sessions { get; set; } = new();

    /// <summary>Throws with a readable message when a value cannot work.</summary>
    public void Validate()
    {
        if (Guest.Password.Length != 6 || !Guest.Password.All(char.IsAsciiDigit))
        {
            throw new InvalidOperationException("Guest:Password must be six decimal digits.");
        }

        if (string.IsNullOrWhiteSpace(Guest.Email) || !Guest.Email.Contains('@', StringComparison.Ordinal))
        {
            throw new InvalidOperationException("Guest:Email must be an e-mail address.");
        }

        if (Passwords.Iterations < 1)
        {
            throw new InvalidOperationException("Passwords:Iterations must be positive.");
        }

        if (Passwords.MaxConcurrentHashes < 0 || Passwords.HashQueue < 0)
        {
            throw new InvalidOperationException("Passwords:MaxConcurrentHashes and HashQueue must not be negative.");
        }

        if (Economy.Characters.Select(c => c.ProductId).Distinct().Count() != Economy.Characters.Count)
        {
            throw new InvalidOperationException("Economy:Characters has a product id twice.");
        }

        if (Economy.Characters.Any(c => c.Price < 0) || Economy.DailyBonus < 0 || Economy.WinCredit < 0
            || Economy.LossCredit < 0 || Economy.RewardCap < 0)
        {
            throw new InvalidOperationException("Economy amounts must not be negative.");
        }

        if (LeaderboardSize < 1 || LeaderboardCacheMilliseconds < 0)
        {
            throw new InvalidOperationException("LeaderboardSize must be at least 1 and LeaderboardCacheMilliseconds not negative.");
        }

        if (Recovery.CodesPerAccount < 1 || Recovery.TriesPerAccount < 1 || Recovery.AccountWindowHours < 1)
        {
            throw new InvalidOperationException("Recovery:CodesPerAccount, TriesPerAccount and AccountWindowHours must be at least 1.");
        }

        if (Sessions.IdleDays < 1 || Sessions.MaxPerAccount < 1 || Sessions.CleanupMinutes < 1)
        {
            throw new InvalidOperationException("Sessions:IdleDays, MaxPerAccount and CleanupMinutes must be at least 1.");
        }

        _ = TimeZoneInfo.FindSystemTimeZoneById(TimeZone);
    }
}
