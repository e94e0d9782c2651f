using System.Text.RegularExpressions;
using System.Threading.RateLimiting;
using Dohyo.BackendServer.Mail;
using Dohyo.BackendServer.Records;
using Dohyo.BackendServer.Security;
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Social;
using Dohyo.BackendServer.Storage;

namespace Dohyo.BackendServer.Api;

/// <summary>The endpoint handlers. Each reads its own form, so every refusal is answered in the endpoint's record.</summary>
internal sealed partial class BackendApi
{
    public const string HeaderName = "Authorizations";
    public const string HeaderPrefix = "barear ";

    private const string SessionEnded = "Your session has ended. Please log in again.";
    private const string GuestRefused = "Please login with the registered account.";
    private const int MaxNameLength = 50;
    private const int MinPasswordLength = 8;
    private const int MaxPasswordLength = 128;
    private const int MaxEmailLength = 254;

    // A session's last use is written at most this often, so reading with it stays a read.
    private const long SessionTouchMilliseconds = 60 * 60 * 1000;

    private readonly BackendSettings _settings;
    private readonly IBackendStore _store;
    private readonly PasswordHasher _hasher;
    private readonly TimeProvider _clock;
    private readonly IMailSender _mail;
    private readonly GoogleTokenVerifier _google;
    private readonly FacebookTokenVerifier _facebook;
    private readonly ILogger _logger;
    private readonly TimeZoneInfo _zone;
    private readonly Dictionary<int, CharacterSettings> _catalogue;
    private volatile TopEntries? _top;

    // Password hashing is deliberately slow and takes a whole core; bounding it, with a short queue, leaves cores
    // to the other endpoints however many log-ins arrive.
    private readonly ConcurrencyLimiter _hashing;

    public BackendApi(BackendSettings settings, IBackendStore store, PasswordHasher hasher, TimeProvider clock, IMailSender mail,
        GoogleTokenVerifier google, FacebookTokenVerifier facebook, ILogger logger)
    {
        _settings = settings;
        _store = store;
        _hasher = hasher;
        _clock = clock;
        _mail = mail;
        _google = google;
        _facebook = facebook;
        _logger = logger;
        _zone = TimeZoneInfo.FindSystemTimeZoneById(settings.TimeZone);
        _catalogue = settings.Economy.Characters.ToDictionary(c => c.ProductId);
        _hashing = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = settings.Passwords.ConcurrentHashes,
            QueueLimit = settings.Passwords.HashQueue,
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Today's date and weekday name in the configured time zone.</summary>
    private (string Day, string Weekday) Today()
    {
        var local = TimeZoneInfo.ConvertTime(_clock.GetUtcNow(), _zone);
        return (local.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), local.DayOfWeek.ToString());
    }

    /// <summary>Creates the shared guest account from the settings, or brings its password up to them.</summary>
    public async Task SeedGuestAsync()
    {
        var guest = _settings.Guest;
        var key = EmailKey(guest.Email);
        var existing = await _store.FindUserByEmailAsync(key);
        if (existing is null)
        {
            await _store.CreateUserAsync(new NewUser(guest.FullName, guest.Email, key, _hasher.Hash(guest.Password), "guest", "", null, true, Now));
            _logger.LogInformation("guest account created");
        }
        else if (!existing.IsGuest)
        {
            // Taking over a player's account with a password that ships in every game would hand it to anyone.
            throw new InvalidOperationException("Guest:Email belongs to a registered account; choose another guest address.");
        }
        else if (existing.PasswordHash is null || !_hasher.Verify(guest.Password, existing.PasswordHash))
        {
            await _store.SetPasswordAsync(existing.Id, _hasher.Hash(guest.Password), endSessions: false);
            _logger.LogInformation("guest account password set from the settings");
        }
    }

    /// <summary>
    /// The session behind the "Authorizations" header. Null (answered as a 200 refusal) when the header is empty or
    /// the session has ended; a header of the wrong shape is malformed.
    /// </summary>
    private async Task<(SessionUser? Session, string TokenHash)> SessionAsync(HttpContext context)
    {
        var token = HeaderToken(context);
        if (token.Length == 0)
        {
            return (null, "");
        }

        var hash = Secrets.Hash(token);
        var session = await _store.GetSessionUserAsync(hash, Today().Day, Now - IdleMilliseconds);
        if (session is not null && Now - session.LastUsedAt >= SessionTouchMilliseconds)
        {
            await _store.TouchSessionAsync(hash, Now);
        }

        return (session, hash);
    }

    /// <summary>The token after "barear ", "" when there is none; throws on a header no client of ours sends.</summary>
    private static string HeaderToken(HttpContext context)
    {
        var values = context.Request.Headers[HeaderName];
        if (values.Count > 1)
        {
            throw new ApiRefusal(StatusCodes.Status400BadRequest, "The header \"Authorizations\" is given more than once.");
        }

        var header = values.Count == 1 ? values[0] ?? "" : "";
        if (header.Length == 0 || header == HeaderPrefix || header == HeaderPrefix.TrimEnd())
        {
            return "";
        }

        if (!header.StartsWith(HeaderPrefix, StringComparison.Ordinal) || !Secrets.IsTokenShaped(header[HeaderPrefix.Length..]))
        {
            throw new ApiRefusal(StatusCodes.Status401Unauthorized, "The header \"Authorizations\" is not a session key.");
        }

        return header[HeaderPrefix.Length..];
    }

    private static string EmailKey(string email) => email.Trim().ToLowerInvariant();

    /// <summary>A plain address with a dotted domain that the mailer can also send to.</summary>
    private static bool LooksLikeEmail(string email) =>
        email.Length <= MaxEmailLength && EmailPattern().IsMatch(email.Trim()) && MailAddresses.Mailbox("", email.Trim()) is not null;

    [GeneratedRegex(@"^[^@\s""'<>(),;:\\\[\]]+@[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,61}[A-Za-z0-9])?)*\.[A-Za-z]{2,63}$", RegexOptions.CultureInvariant, 200)]
    private static partial Regex EmailPattern();

    private static string? PasswordProblem(string password) =>
        password.Length < MinPasswordLength ? $"The password must have at least {MinPasswordLength} characters."
        : password.Length > MaxPasswordLength ? $"The password can have at most {MaxPasswordLength} characters."
        : null;

    private async Task<T> HashWorkAsync<T>(Func<T> work, CancellationToken cancellationToken)
    {
        using var turn = await _hashing.AcquireAsync(1, cancellationToken);
        if (!turn.IsAcquired)
        {
            throw new ApiRefusal(StatusCodes.Status429TooManyRequests, "The server is busy. Please try again in a moment.") { RetryAfterSeconds = 1 };
        }

        return work();
    }

    private async Task<string> StartSessionAsync(UserRow user)
    {
        var token = Secrets.NewToken();
        // Every installation shares the guest account, so capping its sessions would log other guests out.
        await _store.CreateSessionAsync(Secrets.Hash(token), user.Id, Now, user.IsGuest ? 0 : _settings.Sessions.MaxPerAccount);
        return token;
    }

    private long IdleMilliseconds => (long)TimeSpan.FromDays(_settings.Sessions.IdleDays).TotalMilliseconds;

    private static string Time(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    private static int Int(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static UserFigures Figures(UserRow user) => new()
    {
        Id = Int(user.Id),
        FullName = user.FullName,
        Email = user.Email,
        Coin = Int(user.Coin),
        TotalMatchPlayed = Int(user.TotalMatchPlayed),
        TotalWin = Int(user.TotalWin),
        TotalLose = Int(user.TotalLose),
    };
}
