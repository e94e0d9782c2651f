/*
 * Resets a forgotten password in three requests that build on each other: one mails a code, the
 * next trades the code for a recovery key, and the last spends the key on a new password. Nothing
 * is kept in memory between them; the store holds the code and the key as hashes, with their
 * expiry times and the per-account limits. Refusals are worded so that they do not reveal whether
 * an account exists.
 */
using Dohyo.BackendServer.Mail;
using Dohyo.BackendServer.Records;
using Dohyo.BackendServer.Security;
using MimeKit;

namespace Dohyo.BackendServer.Api;

internal sealed partial class BackendApi
{
    /// <summary>
    /// Shared by an unknown address, an overlong code and a failed match, so the caller cannot tell
    /// these cases apart.
    /// </summary>
    private const string CodeRefused = "The code is not right or has expired. Please request a new code.";

    public async Task ForgetPasswordAsync(HttpContext context)
    {
        var form = await FormFields.ReadAsync(context);
        var email = form.Required("email").Trim();
        if (!LooksLikeEmail(email))
        {
            await Answers.RefuseAsync(context, "Please enter a valid e-mail address.");
            return;
        }

        // The answer is the same whether or not the address has an account, so it tells nobody who plays here.
        var user = await _store.FindUserByEmailAsync(EmailKey(email));
        // The shared guest account gets no code, so its password cannot be changed through
        // recovery; the caller still sees the usual answer.
        if (user is not null && !user.IsGuest)
        {
            var code = Secrets.NewCode();
            var recovery = _settings.Recovery;
            // The code is stored before it is mailed, so a code that arrives can be matched. The
            // expiry is in Unix milliseconds: a lifetime of 15 minutes adds 900,000 to Now. False
            // means the account has used up its codes for the current window.
            if (await _store.SaveRecoveryCodeAsync(user.Id, CodeHash(user.Id, code), Now + (long)TimeSpan.FromMinutes(recovery.CodeLifetimeMinutes).TotalMilliseconds,
                Now, AccountWindowStart, recovery.CodesPerAccount))
            {
                // The mail goes to the address stored with the account, not to the text typed into
                // the form.
                await SendCodeAsync(user.Id, user.FullName, user.Email, code, recovery.CodeLifetimeMinutes, context.RequestAborted);
            }
            else
            {
                _logger.LogWarning("account {UserId} asked for more recovery codes than it may have; none sent", user.Id);
            }
        }

        await Answers.WriteAsync(context, new ForgetOtp { Success = true, Msg = "If this e-mail address has an account, a code is on its way." });
    }

    public async Task MatchCodeAsync(HttpContext context)
    {
        var form = await FormFields.ReadAsync(context);
        var email = form.Required("email").Trim();
        var code = form.Required("code").Trim();
        // An overlong address skips the lookup and is then refused like an unknown one.
        var user = email.Length <= MaxEmailLength ? await _store.FindUserByEmailAsync(EmailKey(email)) : null;
        if (user is null || code.Length > 16)
        {
            await Answers.RefuseAsync(context, CodeRefused);
            return;
        }

        // The key is made before the match so that its hash can be stored in the same call that
        // accepts the code. The plain key leaves the server only if that call succeeds; otherwise
        // it is dropped.
        var key = Secrets.NewToken();
        var recovery = _settings.Recovery;
        var matched = await _store.MatchRecoveryCodeAsync(user.Id, CodeHash(user.Id, code), recovery.CodeAttempts, Now, Secrets.Hash(key),
            Now + (long)TimeSpan.FromMinutes(recovery.ResetKeyLifetimeMinutes).TotalMilliseconds, AccountWindowStart, recovery.TriesPerAccount);
        if (!matched)
        {
            await Answers.RefuseAsync(context, CodeRefused);
            return;
        }

        await Answers.WriteAsync(context, new MatchOtp { Success = true, Msg = "Code accepted.", AuthKey = key });
    }

    public async Task ResetPasswordAsync(HttpContext context)
    {
        // The recovery key travels in the header that otherwise carries the session key. Both come
        // from Secrets.NewToken, so the same shape check fits, and a misshapen key is a 401 before
        // the form is read.
        var key = HeaderToken(context);
        var form = await FormFields.ReadAsync(context);
        var password = form.Required("password");
        if (key.Length == 0)
        {
            throw new ApiRefusal(StatusCodes.Status401Unauthorized, "The header \"Authorizations\" must hold the recovery key.");
        }

        // Checked before the store sees the key, so a password of the wrong length does not use
        // the key up and the player can try again with it.
        var problem = PasswordProblem(password);
        if (problem is not null)
        {
            await Answers.RefuseAsync(context, problem);
            return;
        }

        // Hashing waits for a turn in the shared limiter. When its queue is full this throws a
        // 429, again before the key is touched.
        var hash = await HashWorkAsync(() => _hasher.Hash(password), context.RequestAborted);
        if (!await _store.ResetPasswordAsync(Secrets.Hash(key), Now, hash))
        {
            await Answers.RefuseAsync(context, "This recovery key has expired. Please request a new code.");
            return;
        }

        await Answers.WriteAsync(context, new NewPassword { Success = true, Msg = "Your password has been reset. Please log in." });
    }

    /// <summary>A per-account recovery window that began at or before this has ended.</summary>
    private long AccountWindowStart => Now - (long)TimeSpan.FromHours(_settings.Recovery.AccountWindowHours).TotalMilliseconds;

    // Bound to the account, so the same code of two users is stored differently.
    private static string CodeHash(long userId, string code) =>
        Secrets.Hash(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"recovery:{userId}:{code}"));

    private async Task SendCodeAsync(long userId, string name, string email, string code, int lifetimeMinutes, CancellationToken cancellationToken)
    {
        // The account id is passed along for the log lines, which name the account without its
        // address.
        if (MailAddresses.Mailbox(name, email) is not { } to)
        {
            // Kept from before sign-up checked addresses with the mailer's own parser.
            _logger.LogError("recovery mail to account {UserId} not sent: the mail library refuses its address", userId);
            return;
        }

        // Building the message is inside the try as well, so a sender address that does not parse
        // is logged like a failed send. Once the request is aborted, the filter lets the exception
        // through.
        try
        {
            var message = new MimeMessage();
            message.From.Add(MailboxAddress.Parse(_settings.Mail.From));
            message.To.Add(to);
            message.Subject = "Your Dohyo password code";
            message.Body = new TextPart("plain")
            {
                Text = $"Hello {name},\n\nyour code to set a new Dohyo password is {code}\n\n" +
                    $"It works once, for {lifetimeMinutes} minutes. If you did not ask for it, ignore this mail.\n",
            };
            await _mail.SendAsync(message, cancellationToken);
        }
        catch (Exception e) when (!cancellationToken.IsCancellationRequested)
        {
            // The answer stays the same whatever went wrong: a failed send must not tell whether the address has an
            // account. Only the kind of failure is logged; the message could carry the code or server credentials.
            _logger.LogError("recovery mail to account {UserId} could not be sent: {Error}", userId, e.GetType().Name);
        }
    }
}
