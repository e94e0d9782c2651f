using MimeKit;

namespace Dohyo.BackendServer.Mail;

/// <summary>
/// The mailbox a stored address is mailed at, made by the mail library itself, so an address that sign-up
/// accepts is one the mailer can send to.
/// </summary>
internal static class MailAddresses
{
    /// <summary>The mailbox for <paramref name="address"/>, or null when the mail library refuses it or reads it as something else.</summary>
    public static MailboxAddress? Mailbox(string name, string address)
    {
        try
        {
            var mailbox = new MailboxAddress(name, address);
            return mailbox.Address == address ? mailbox : null;
        }
        catch (ParseException)
        {
            return null;
        }
    }
}
