/*
 * Delivers a message in one pass: connect, log in if a user is set, send, disconnect. A failure at
 * any step reaches the caller as an exception, and the client is disposed either way.
 */
using Dohyo.BackendServer.Settings;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;

namespace Dohyo.BackendServer.Mail;

/// <summary>Sends through the configured SMTP server, one connection per message.</summary>
internal sealed class SmtpMailSender(MailSettings settings, ILogger<SmtpMailSender> logger) : IMailSender
{
    public async Task SendAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        // Letter case is ignored, and any other value, even an empty one, means StartTls, which
        // fails when the server does not offer it.
        var security = settings.SmtpSecurity.ToUpperInvariant() switch
        {
            "SSL" => SecureSocketOptions.SslOnConnect,
            "NONE" => SecureSocketOptions.None,
            _ => SecureSocketOptions.StartTls,
        };
        using var client = new SmtpClient();
        await client.ConnectAsync(settings.SmtpHost, settings.SmtpPort, security, cancellationToken);
        if (settings.SmtpUser.Length > 0)
        {
            await client.AuthenticateAsync(settings.SmtpUser, settings.SmtpPassword, cancellationToken);
        }

        await client.SendAsync(message, cancellationToken);
        await client.DisconnectAsync(true, cancellationToken);
        logger.LogInformation("mail {MessageId} sent through {Host}", message.MessageId, settings.SmtpHost);
    }
}
