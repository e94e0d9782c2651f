namespace Dohyo.BackendServer.Settings;

/// <summary>How recovery codes leave the server: SMTP when a host is set, otherwise .eml files in the outbox folder.</summary>
public sealed class MailSettings
{
    public string SmtpHost { get; set; } = "";

    public int SmtpPort { get; set; } = 587;

    /// <summary>"starttls", "ssl" or "none".</summary>
    public string SmtpSecurity { get; set; } = "starttls";

    public string SmtpUser { get; set; } = "";

    public string SmtpPassword { get; set; } = "";

    public string From { get; set; } = "Dohyo <no-reply@dohyo.local>";

    /// <summary>Outbox folder; empty means "outbox" inside the data folder.</summary>
    public string OutboxDirectory { get; set; } = "";
}
