/*
 * Lets callers send a finished message without knowing its transport.
 */
using MimeKit;

namespace Dohyo.BackendServer.Mail;

internal interface IMailSender
{
    Task SendAsync(MimeMessage message, CancellationToken cancellationToken);
}
