using System.Text.RegularExpressions;
using MimeKit;

namespace Dohyo.BackendServer.Tests.Support;

/// <summary>Reads the mails that the backend wrote to its outbox folder.</summary>
public static partial class Outbox
{
    public static IReadOnlyList<MimeMessage> MailsTo(string directory, string email) =>
        !Directory.Exists(directory)
            ? []
            : Directory.GetFiles(directory, "*.eml").Order(StringComparer.Ordinal)
                .Select(f => MimeMessage.Load(f))
                .Where(m => m.To.Mailboxes.Any(a => string.Equals(a.Address, email, StringComparison.OrdinalIgnoreCase)))
                .ToList();

    /// <summary>The six-digit code of the newest mail to <paramref name="email"/>.</summary>
    public static string LatestCode(string directory, string email)
    {
        var mail = MailsTo(directory, email).LastOrDefault() ?? throw new InvalidOperationException($"no mail to {email}");
        return Code().Match(mail.TextBody ?? "").Value;
    }

    [GeneratedRegex(@"\b\d{6}\b")]
    private static partial Regex Code();
}
