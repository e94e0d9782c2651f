/*
 * Handles log-in, sign-up, account details, password change and log-out. Each handler reads its
 * input, checks it and either refuses through Answers.RefuseAsync and returns, or writes its own
 * success record. Log-in is where a session starts; the handlers for a signed-in user resolve
 * theirs with SessionAsync and refuse when it yields none. Password hashing and verifying run
 * through HashWorkAsync with the request's abort token, after the cheap checks. Failed log-ins are
 * kept in the store per account and client address, and they decide whether later tries are
 * refused, slowed or let through.
 */
using Dohyo.BackendServer.Limits;
using Dohyo.BackendServer.Records;
using Dohyo.BackendServer.Storage;

namespace Dohyo.BackendServer.Api;

internal sealed partial class BackendApi
{
    /// <summary>
    /// Shared by overlong input, an unknown address, an account without a password and a wrong
    /// password, so the text does not tell which it was.
    /// </summary>
    private const string LoginRefused = "The e-mail address or the password is not right.";

    public async Task LoginAsync(HttpContext context)
    {
        var form = await FormFields.ReadAsync(context);
        var email = form.Required("username");
        var password = form.Required("password");
        var limits = _settings.Limits;
        var locked = $"Too many failed log-ins. Please wait {limits.LockMinutes} minutes and try again.";
        // Overlong input is turned away before it costs a store lookup or a hash.
        if (email.Length > MaxEmailLength || password.Length > MaxPasswordLength)
        {
            await Answers.RefuseAsync(context, LoginRefused);
            return;
        }

        var user = await _store.FindUserByEmailAsync(EmailKey(email));
        if (user is null || user.PasswordHash is null)
        {
            // The result is dropped: verifying against a dummy hash makes an unknown address cost
            // hash work as a wrong password does, so a quick answer does not reveal which
            // addresses have accounts.
            await HashWorkAsync(() => _hasher.Verify(password, _hasher.DummyHash), context.RequestAborted);
            await Answers.RefuseAsync(context, LoginRefused);
            return;
        }

        // The guest password ships with every game, so failed tries on it prove nothing; locking it would only lock out everyone.
        var address = ClientAddress.Key(context);
        // Milliseconds, the unit Now is counted in: a window of 15 minutes would be 900,000, and
        // failures are looked up from Now minus that.
        var window = (long)TimeSpan.FromMinutes(limits.FailedLoginWindowMinutes).TotalMilliseconds;
        var throttle = user.IsGuest ? LoginThrottle.None : await _store.LoginThrottleAsync(user.Id, address, Now - window);
        // Checked before the password, so even the right one is refused from this address until
        // the lock runs out.
        if (throttle.AddressLockedUntil > Now)
        {
            await Answers.RefuseAsync(context, locked);
            return;
        }

        if (throttle.AccountFailures >= limits.AccountFailedLogins)
        {
            // Guesses from many addresses: every log-in to the account slows down, and none is locked out.
            var wait = Task.Delay(TimeSpan.FromMilliseconds(limits.SlowLoginMilliseconds), _clock, context.RequestAborted);
            _logger.LogInformation("log-in to account {UserId} slowed after {Failures} failed log-ins", user.Id, throttle.AccountFailures);
            await wait;
        }

        var outdated = false;
        // The lambda sets outdated while it verifies, so the value means something only after this
        // await.
        var ok = await HashWorkAsync(() => _hasher.Verify(password, user.PasswordHash, out outdated), context.RequestAborted);
        if (!ok)
        {
            // Guests are skipped here too, matching the throttle lookup above. The store records
            // the failure and returns whether this try brought on the lock, so the caller hears of
            // the lock at once instead of on the next try.
            var nowLocked = !user.IsGuest && await _store.RecordFailedLoginAsync(user.Id, address, Now, Now - window, limits.FailedLogins,
                (long)TimeSpan.FromMinutes(limits.LockMinutes).TotalMilliseconds);
            if (nowLocked)
            {
                _logger.LogWarning("an address locked out of account {UserId} after failed log-ins", user.Id);
            }

            await Answers.RefuseAsync(context, nowLocked ? locked : LoginRefused);
            return;
        }

        // Clears the failures of this address only; those from other addresses still count towards
        // the account's total.
        if (throttle.AddressHasFailures)
        {
            await _store.ClearFailedLoginsAsync(user.Id, address);
        }

        // The plain password is at hand only during a log-in, so this is where an old hash can be
        // replaced. The password itself stays the same, so existing sessions are kept.
        if (outdated)
        {
            var raised = await HashWorkAsync(() => _hasher.Hash(password), context.RequestAborted);
            await _store.SetPasswordAsync(user.Id, raised, endSessions: false);
        }

        var token = await StartSessionAsync(user);
        await Answers.WriteAsync(context, new LoginInfo { Success = true, Msg = "Logged in.", Token = token });
    }

    public async Task SignUpAsync(HttpContext context)
    {
        var form = await FormFields.ReadAsync(context);
        var name = form.Required("full_name").Trim();
        var email = form.Required("email").Trim();
        var password = form.Required("password");
        // The first failing check supplies the message, and null means the input passed.
        string? problem = name.Length == 0 ? "Please enter your name."
            : name.Length > MaxNameLength ? $"The name can have at most {MaxNameLength} characters."
            : !LooksLikeEmail(email) ? "Please enter a valid e-mail address."
            : PasswordProblem(password);
        if (problem is not null)
        {
            await Answers.RefuseAsync(context, problem);
            return;
        }

        var hash = await HashWorkAsync(() => _hasher.Hash(password), context.RequestAborted);
        // There is no lookup beforehand: the store returns null when the address is taken. The
        // address is stored as entered, trimmed, beside the EmailKey form that log-in searches by.
        var id = await _store.CreateUserAsync(new NewUser(name, email, EmailKey(email), hash, "email", "", null, false, Now));
        if (id is null)
        {
            await Answers.RefuseAsync(context, "An account with this e-mail address already exists.");
            return;
        }

        _logger.LogInformation("account {UserId} signed up", id);
        // No session is started here, so the new user still has to log in.
        await Answers.WriteAsync(context, new SigninInfo { Success = true, Msg = "Registration successful." });
    }

    public async Task UserDetailsAsync(HttpContext context)
    {
        var (session, _) = await SessionAsync(context);
        if (session is null)
        {
            await Answers.RefuseAsync(context, SessionEnded);
            return;
        }

        var user = session.User;
        // Level is one more than the whole tens of wins: 9 wins give level 1, 27 give level 3.
        // Points repeats the coin balance.
        await Answers.WriteAsync(context, new UserInfo
        {
            Success = true,
            Msg = "",
            Data = new UserData
            {
                Id = Int(user.Id),
                FullName = user.FullName,
                Email = user.Email,
                Username = user.Username,
                TotalWin = Int(user.TotalWin),
                TotalMatchPlayed = Int(user.TotalMatchPlayed),
                TotalLose = Int(user.TotalLose),
                Coin = Int(user.Coin),
                AuthKey = "",
                Status = user.Status,
                Level = Int(1 + (user.TotalWin / 10)),
                Points = Int(user.Coin),
                CreatedAt = Time(user.CreatedAt),
            },
            Todaybonus = session.ClaimedToday ? "clamed" : "",
            Daycount = session.ClaimCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Today = Today().Weekday,
        });
    }

    public async Task ChangePasswordAsync(HttpContext context)
    {
        var (session, _) = await SessionAsync(context);
        var form = await FormFields.ReadAsync(context);
        var old = form.Optional("oldpassword");
        var next = form.Optional("newpassword");
        var confirm = form.Optional("confirmpassword");
        if (session is null)
        {
            await Answers.RefuseAsync(context, SessionEnded);
            return;
        }

        var user = session.User;
        // The guest account is refused first, whatever was entered, because its password is shared
        // by all guests.
        string? problem = user.IsGuest ? "The guest account's password cannot be changed."
            : old.Length == 0 ? "Please enter your old password."
            : next.Length == 0 ? "Please enter the new password."
            : next != confirm ? "The new password and its confirmation do not match."
            : PasswordProblem(next);
        // The costly verify runs last, only if nothing else failed. An account without a password
        // gets the same message as a wrong old password.
        if (problem is null && (user.PasswordHash is null || old.Length > MaxPasswordLength
            || !await HashWorkAsync(() => _hasher.Verify(old, user.PasswordHash), context.RequestAborted)))
        {
            problem = "The old password is not right.";
        }

        if (problem is not null)
        {
            await Answers.RefuseAsync(context, problem);
            return;
        }

        var hash = await HashWorkAsync(() => _hasher.Hash(next), context.RequestAborted);
        // Ends the account's sessions, including the one that made this request, which is why the
        // answer asks for a new log-in.
        await _store.SetPasswordAsync(user.Id, hash, endSessions: true);
        _logger.LogInformation("account {UserId} changed its password", user.Id);
        await Answers.WriteAsync(context, new ChangePassword { Success = true, Msg = "Your password has been changed. Please log in again." });
    }

    /// <summary>
    /// Nothing here checks for a guest: a regular account's session is ended the same way.
    /// </summary>
    public async Task GuestLogoutAsync(HttpContext context)
    {
        var (session, tokenHash) = await SessionAsync(context);
        _ = await FormFields.ReadAsync(context);
        if (session is null)
        {
            await Answers.RefuseAsync(context, SessionEnded);
            return;
        }

        // Deletes by the hash of the token presented, so the user's other sessions stay open.
        await _store.DeleteSessionAsync(tokenHash);
        await Answers.WriteAsync(context, new GuestLogout { Success = true, Msg = "Signed out." });
    }
}
