/*
 * Stores mail as files instead of sending it, creating the folder on each send if it is missing.
 */
using MimeKit;

namespace Dohyo.BackendServer.Mail;

/// <summary>The embedded default: each message becomes an .eml file in the outbox folder.</summary>
internal sealed class OutboxMailSender(string directory, ILogger<OutboxMailSender> logger) : IMailSender
{
    public string Directory { get; } = directory;

    public async Task SendAsync(MimeMessage message, CancellationToken cancellationToken)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var name = $"{DateTimeOffset.UtcNow:yyyyMMddTHHmmssfff}-{Guid.NewGuid():N}.eml";
        var path = Path.Combine(Directory, name);
        // Written under a temporary name and renamed when complete, so a reader looking for .eml
        // files does not pick up half a message.
        var temporary = path + ".tmp";
        await message.WriteToAsync(temporary, cancellationToken);
        File.Move(temporary, path);
        logger.LogInformation("mail written to {Path}", path);
    }
}
