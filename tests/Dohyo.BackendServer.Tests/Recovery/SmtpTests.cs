/*
 * Runs account recovery against a fake SMTP server, checking both delivery and failure. Configure
 * points the settings at that server before the base class starts the host, so the first test uses
 * the host as it stands. The failure cases change Settings afterwards and must call StartAsync
 * again, because only a new host is started with the new values.
 */
using System.Text.RegularExpressions;
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Tests.Support;

namespace Dohyo.BackendServer.Tests.Recovery;

/// <summary>With an SMTP server configured the code goes out by SMTP and nothing lands in the outbox.</summary>
public sealed class SmtpTests(SqliteDatabase database) : BackendTestBase<SqliteDatabase>(database)
{
    private readonly FakeSmtpServer _smtp = new();

    protected override void Configure(BackendSettings settings)
    {
        settings.Mail.SmtpHost = "127.0.0.1";
        settings.Mail.SmtpPort = _smtp.Port;
        settings.Mail.SmtpSecurity = "none";
    }

    public override async Task DisposeAsync()
    {
        // The host stops first, so the mail server is still there for as long as the host might
        // use it.
        await base.DisposeAsync();
        await _smtp.DisposeAsync();
    }

    [Fact]
    public async Task The_code_is_sent_by_SMTP_and_works()
    {
        var (email, _) = await Api.NewPlayerAsync();
        (await Api.PostAsync("api/forget-password", null, ("email", email))).Ok();

        var mail = Assert.Single(_smtp.Messages);
        Assert.Contains(email, mail, StringComparison.Ordinal);
        // Takes the first run of exactly six digits; the word boundaries keep it from matching
        // inside a longer number.
        var code = Regex.Match(mail, @"\b\d{6}\b").Value;
        Assert.Empty(Outbox.MailsTo(Host.OutboxDirectory, email));
        (await Api.PostAsync("api/match-code", null, ("email", email), ("code", code))).Ok();
        Logs.AssertNeverLogged(code);
    }

    [Theory]
    [InlineData("unreachable", "none")]
    [InlineData("plain server, TLS from the start", "ssl")]
    [InlineData("plain server without STARTTLS", "starttls")]
    public async Task A_failing_mail_step_gives_the_same_answer_and_is_logged_without_secrets(string server, string security)
    {
        // Port 1 is expected to have no listener, so the connection itself fails; the other cases
        // reach the fake server and fail on the TLS step.
        Settings.Mail.SmtpPort = server == "unreachable" ? 1 : _smtp.Port;
        Settings.Mail.SmtpSecurity = security;
        Settings.Mail.SmtpUser = "mailer";
        Settings.Mail.SmtpPassword = "smtp-secret-42";
        await StartAsync();
        var (email, _) = await Api.NewPlayerAsync();
        var known = (await Api.PostAsync("api/forget-password", null, ("email", email))).Ok();
        var unknown = (await Api.PostAsync("api/forget-password", null, ("email", ApiClient.NewEmail()))).Ok();
        // A registered and an unregistered address must get identical JSON, so neither the
        // account's existence nor the mail failure shows in the answer.
        Assert.Equal(unknown.Json.ToString(), known.Json.ToString());
        Assert.Contains(Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("recovery mail", StringComparison.Ordinal));
        Logs.AssertNeverLogged("smtp-secret-42");
        Assert.Empty(_smtp.Messages);
    }
}
