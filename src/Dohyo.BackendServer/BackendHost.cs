/*
 * Builds, starts and tears down the whole backend inside the calling process. StartAsync prepares
 * the web application, migrates the store, creates the mail sender, token verifiers and API, maps
 * the routes, and only then opens the server for requests. The private constructor receives parts
 * that are already running, so an instance stands for a started backend. The instance owns the
 * application, store, HTTP client and cleaner, and DisposeAsync releases them in an order that
 * keeps the store usable until its users have stopped.
 */
using Dohyo.BackendServer.Api;
using Dohyo.BackendServer.Limits;
using Dohyo.BackendServer.Mail;
using Dohyo.BackendServer.Records;
using Dohyo.BackendServer.Security;
using Dohyo.BackendServer.Settings;
using Dohyo.BackendServer.Social;
using Dohyo.BackendServer.Storage;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Dohyo.BackendServer;

/// <summary>
/// The backend running in this process: <c>await using var backend = await BackendHost.StartAsync(settings)</c>,
/// then requests go to <see cref="BaseAddress"/> (it ends in "v1/"). With <c>Urls = "http://127.0.0.1:0"</c>
/// it takes a free port.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IBackendStore _store;
    private readonly HttpClient _providers;
    private readonly ExpiredRowCleaner _cleaner;

    private BackendHost(WebApplication app, IBackendStore store, HttpClient providers, ExpiredRowCleaner cleaner, Uri root, string outbox)
    {
        _app = app;
        _store = store;
        _providers = providers;
        _cleaner = cleaner;
        Root = root;
        // Root must end in a slash here, because a relative Uri replaces whatever follows the last
        // slash of its base.
        BaseAddress = new Uri(root, "v1/");
        OutboxDirectory = outbox;
    }

    /// <summary>The server's root, for example http://127.0.0.1:5080/; "health" lives here.</summary>
    public Uri Root { get; }

    /// <summary>The base of every endpoint: the log-in is <c>BaseAddress + "api/userlogin"</c>.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The store behind the endpoints, for tests and load generators.</summary>
    internal IBackendStore Store => _store;

    /// <summary>Where mails go when no SMTP server is configured.</summary>
    public string OutboxDirectory { get; }

    /// <param name="certificate">The certificate (with its private key) that the https addresses of <see cref="BackendSettings.Urls"/> present.</param>
    public static async Task<BackendHost> StartAsync(BackendSettings settings, TimeProvider? clock = null,
        Action<ILoggingBuilder>? logging = null, X509Certificate2? certificate = null, CancellationToken cancellationToken = default)
    {
        // Runs before any folder, store or server exists, so an exception from it leaves nothing
        // to release.
        settings.Validate();
        clock ??= TimeProvider.System;
        var dataDirectory = Path.GetFullPath(settings.DataDirectory);
        Directory.CreateDirectory(dataDirectory);
        // An empty setting puts the outbox below the data directory; a relative one is resolved
        // against the current directory, not against the data directory.
        var outbox = settings.Mail.OutboxDirectory.Length > 0 ? Path.GetFullPath(settings.Mail.OutboxDirectory) : Path.Combine(dataDirectory, "outbox");

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = dataDirectory });
        // Drops the default sources, so environment variables and appsettings files cannot change
        // the host behind the given settings. The in-memory source gives UseUrls a place to store
        // its value.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        // The providers were cleared above, so a caller's callback replaces the console and its
        // filter completely instead of adding to them.
        if (logging is null)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        }
        else
        {
            logging(builder.Logging);
        }

        builder.WebHost.UseUrls(settings.Urls);
        if (certificate is not null)
        {
            // the slim builder leaves https out until asked for
            builder.WebHost.UseKestrelHttpsConfiguration();
        }

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Pipeline refuses a declared Content-Length above this same limit; the server's own
            // check also stops a chunked body, which declares no length.
            k.Limits.MaxRequestBodySize = settings.Limits.MaxBodyBytes;
            if (certificate is not null)
            {
                k.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
            }
        });
        // Placed first in the chain because the first resolver that knows a type wins, so answers
        // get the snake_case names and relaxed escaping of this context.
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, BackendJsonContext.Answers));
        builder.Services.AddRateLimiter(o => RateLimits.Configure(o, settings.Limits, clock));

        var app = builder.Build();
        var loggers = app.Services.GetRequiredService<ILoggerFactory>();
        // A non-empty connection string selects PostgreSQL; otherwise the data lives in one SQLite
        // file in the data directory.
        IBackendStore store = settings.Database.Length > 0
            ? new PostgresBackendStore(settings.Database)
            : new SqliteBackendStore(Path.Combine(dataDirectory, "dohyo-backend.db"));
        // One client serves both token verifiers, and the timeout keeps a silent provider from
        // holding a log-in longer than ten seconds.
        var providers = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            // The migration comes before the guest is seeded and before the server listens, so no
            // request meets an old schema.
            await store.MigrateAsync(clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken);
            IMailSender mail = settings.Mail.SmtpHost.Length > 0
                ? new SmtpMailSender(settings.Mail, loggers.CreateLogger<SmtpMailSender>())
                : new OutboxMailSender(outbox, loggers.CreateLogger<OutboxMailSender>());
            var api = new BackendApi(settings, store, new PasswordHasher(settings.Passwords.Iterations), clock, mail,
                new GoogleTokenVerifier(settings.Google, providers, clock, loggers.CreateLogger<GoogleTokenVerifier>()),
                new FacebookTokenVerifier(settings.Facebook, providers, loggers.CreateLogger<FacebookTokenVerifier>()),
                loggers.CreateLogger("Dohyo.BackendServer"));
            await api.SeedGuestAsync();
            Pipeline.Build(app, api, settings.Limits, loggers.CreateLogger("Dohyo.BackendServer.Requests"));
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            // No BackendHost exists yet to own these, so a failed or cancelled start has to
            // release them here before the exception goes on to the caller.
            await app.DisposeAsync();
            await store.DisposeAsync();
            providers.Dispose();
            throw;
        }

        // Read only after the start, when the server has replaced port 0 with the port it really
        // took. With several addresses, only the first becomes Root.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var cleaner = new ExpiredRowCleaner(store, settings, clock, loggers.CreateLogger<ExpiredRowCleaner>());
        return new BackendHost(app, store, providers, cleaner, new Uri(address.TrimEnd('/') + "/"), outbox);
    }

    /// <summary>Completes when the host is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        // Stopping the server first lets running requests finish while the store is open. The
        // cleaner, which also works on the store, ends before the store is disposed.
        await _app.StopAsync();
        await _cleaner.DisposeAsync();
        await _app.DisposeAsync();
        await _store.DisposeAsync();
        _providers.Dispose();
    }
}
